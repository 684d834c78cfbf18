using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Testing;

/// <summary>
/// A scripted player for tests and benchmarks: on every turn of a side it plays, the unit nearest the
/// ball flicks at full strength through a point just behind the ball, so that the ball runs on toward
/// the goal that side attacks. It plays through the host as a person would: press, drag, let go.
/// </summary>
public sealed class NearestUnitPlayer
{
    /// <summary>How far behind the ball's centre, seen from the goal, the unit aims.</summary>
    public const float StrikeBehind = 0.6f;

    private readonly HeadlessHost host;
    private readonly bool playsPlayer2;

    /// <param name="host">The host running the match scene.</param>
    /// <param name="playsPlayer2">Also play player 2's turns in a match of two people.</param>
    public NearestUnitPlayer(HeadlessHost host, bool playsPlayer2)
    {
        this.host = host;
        this.playsPlayer2 = playsPlayer2;
    }

    /// <summary>
    /// Takes the turn if one of its sides may shoot now and returns true once the shot is away;
    /// otherwise returns false without running a frame.
    /// </summary>
    public bool TryPlayTurn()
    {
        if (GlobalGameManager.gameIsFinished || GlobalGameManager.goalHappened || GlobalGameManager.shootHappened || !playerController.canShoot)
            return false;
        string? tag = GlobalGameManager.playersTurn ? "Player" : GlobalGameManager.opponentsTurn && playsPlayer2 ? "Player_2" : null;
        if (tag is null) return false;
        var objects = host.Runtime.Objects;
        var ball = objects.FindWithTag("ball");
        // Player 1 attacks the goal whose trigger counts for player 1, and player 2 the other one.
        var goal = objects.FindWithTag(tag == "Player" ? "opponentGoalTrigger" : "playerGoalTrigger");
        if (ball is null || goal is null) return false;

        var b = ball.Transform.Position;
        GameObject? shooter = null;
        foreach (var unit in objects.FindAllWithTag(tag))
            if (shooter is null || Vector3.Distance(unit.Transform.Position, b) < Vector3.Distance(shooter.Transform.Position, b)) shooter = unit;
        // A unit still gliding into formation has its collider off: a press would find nothing.
        if (shooter?.GetComponent<Collider>() is not { Enabled: true }) return false;

        var s = shooter.Transform.Position;
        var toGoal = Flat(goal.Transform.Position - b);
        var strike = b - new Vector3(toGoal, 0) * StrikeBehind;
        var drag = -Flat(strike - s) * GlobalGameManager.maxDistance;
        host.Flick(shooter.Name, drag);
        return GlobalGameManager.shootHappened;
    }

    /// <summary>Plays on, a turn or a frame at a time, until the match is over or this much scene time has passed.</summary>
    public int PlayMatch(double untilSceneSeconds = 200)
    {
        // The match state is the last scene's until the scene's first frame has run its start steps.
        if (host.Runtime.Time.SceneSeconds == 0) host.Step();
        int shots = 0;
        while (!GlobalGameManager.gameIsFinished && host.Runtime.Time.SceneSeconds < untilSceneSeconds)
        {
            if (TryPlayTurn()) shots++;
            else host.Step();
        }
        return shots;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var d = new Vector2(v.X, v.Y);
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector2.UnitX;
    }
}
