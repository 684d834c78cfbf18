using System.Collections;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Online;

/// <summary>
/// Each player's copy of the ball: friction, the pitch plane, shots to goal and the post sound as on
/// one device (with its knock on the boards). The owner's copy (the master's) reports a goal to both
/// players; the referee counts it once.
/// </summary>
public sealed class BallManager_MP : Component
{
    public GameObject gameController = null!;
    public AudioClip? ballHitPost;
    public AudioClip? ballHitBoard;
    public bool canCheck;
    public float threshold = 8f;
    public GameObject playerGate = null!;
    public GameObject opponentGate = null!;
    public float distanceToPlayerGate;
    public float distanceToOpponentGate;
    public float ballSpeed;

    private Rigidbody? body;
    private AudioSource? source;
    private NetIdentity? identity;

    protected override void Start()
    {
        gameController = FindWithTag("GameController")!;
        playerGate = FindWithTag("playerGoalTrigger")!;
        opponentGate = FindWithTag("opponentGoalTrigger")!;
        canCheck = true;
        body = GetComponent<Rigidbody>();
        source = GetComponent<AudioSource>();
        identity = GetComponent<NetIdentity>();
    }

    protected override void Update()
    {
        if (body is not null) ballSpeed = BallRules.Friction(body);
        var p = Transform.Position;
        distanceToPlayerGate = Vector3.Distance(p, playerGate.Transform.Position);
        distanceToOpponentGate = Vector3.Distance(p, opponentGate.Transform.Position);
        if (canCheck && !GlobalGameManager_MP.goalHappened) checkForShootToGoal();
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (p.Z != -0.5f) Transform.Position = p with { Z = -0.5f };
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == "gatePost")
        {
            if (ballHitPost is not null) source?.PlayIfIdle(ballHitPost);
        }
        // Units sound their own blows on the ball; the ball sounds the boards.
        else if (!Knocks.IsUnit(collision.Tag)) Knocks.Play(GameObject, source, collision, null, ballHitBoard);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var referee = GlobalGameManager_MP.instance?.View;
        if (referee is null || GlobalGameManager_MP.goalHappened || GlobalGameManager_MP.gameIsFinished) return;
        // The ball's owner says where it is (the other player's copy is moved to its word after each
        // shot), so its copy alone reports goals: two pitches that drift apart must not score two
        // different goals at once, one in each game.
        if (identity is { IsMine: false } && Multiplayer.Of(Runtime).InRoom) return;
        if (other.Tag == "opponentGoalTrigger") referee.Rpc(nameof(GlobalGameManager_MP.Player_1_Scored_goal));
        else if (other.Tag == "playerGoalTrigger") referee.Rpc(nameof(GlobalGameManager_MP.Player_2_Scored_goal));
    }

    public void checkForShootToGoal()
    {
        if (!BallRules.CountShotToGoal(Runtime.Log, distanceToOpponentGate, distanceToPlayerGate, threshold, GlobalGameManager_MP.playersTurn,
                GlobalGameManager_MP.opponentsTurn, ref GlobalGameManager_MP.playerShootToGate, ref GlobalGameManager_MP.opponentShootToGate)) return;
        canCheck = false;
        StartCoroutine(reactiveCheck());
    }

    public IEnumerator reactiveCheck()
    {
        yield return new WaitForSeconds(5f);
        canCheck = true;
    }
}
