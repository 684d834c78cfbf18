using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// The automatic goalkeeper of the shoot-out: while its side keeps goal the unit swings from one half
/// of the goal to the other at random widths. Outside a shoot-out it switches itself off.
/// </summary>
public sealed class GoalKeeperController : Component
{
    public bool isGoalkeeper;
    public float moveSpeed = 1.2f;
    public bool canMove;
    public float startDelay = 3f;

    protected override void Start()
    {
        if (!GlobalGameManager.isPenaltyKick) Enabled = false;
        StartCoroutine(waitForStart());
    }

    private IEnumerator waitForStart()
    {
        yield return new WaitForSeconds(startDelay);
        canMove = true;
    }

    protected override void Update()
    {
        checkIsGoalKeeper();
        if (isGoalkeeper && canMove && !GlobalGameManager.goalHappened && !GlobalGameManager.gameIsFinished)
            StartCoroutine(moveGoalkeeper());
    }

    /// <summary>Player 1 kicks on odd kicks, so the other side keeps goal then, and player 1 on even ones.</summary>
    public void checkIsGoalKeeper()
    {
        isGoalkeeper = PenaltyController.penaltyRound % 2 == 1
            ? Tag is "Opponent" or "Player_2"
            : Tag == "Player";
    }

    /// <summary>One swing along the goal line; a swing under way always finishes.</summary>
    public IEnumerator moveGoalkeeper()
    {
        canMove = false;
        var cPos = Transform.Position;
        var dest = getNewDestination(cPos);
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime * moveSpeed;
            Transform.Position = new Vector3(dest.X, Mathx.Smoothstep(cPos.Y, dest.Y, t), dest.Z);
            yield return null;
            if (t >= 1f)
            {
                canMove = true;
                yield break;
            }
        }
    }

    /// <summary>A point on the keeper's line in the other half of the goal (y = 0 counts as the upper half).</summary>
    public Vector3 getNewDestination(Vector3 p)
    {
        float r = MathF.Abs(Random.Range(-4f, 4f));
        return new Vector3(GlobalGameManager.penaltyKickGKPosition.X, p.Y < 0f ? r : -r, p.Z);
    }
}
