using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// The ball: slows hard once nearly still, stays on the pitch plane, reports goals with the side that
/// scored, sounds on posts, counts shots to goal, and keeps the goals shut after a kick-off reset.
/// </summary>
public sealed class BallManager : Component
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
    private BoxCollider? playerGateBox;
    private BoxCollider? opponentGateBox;
    private bool guardLogged;

    protected override void Start()
    {
        gameController = FindWithTag("GameController")!;
        playerGate = FindWithTag("playerGoalTrigger")!;
        opponentGate = FindWithTag("opponentGoalTrigger")!;
        canCheck = true;
        body = GetComponent<Rigidbody>();
        source = GetComponent<AudioSource>();
        playerGateBox = playerGate.GetComponent<BoxCollider>();
        opponentGateBox = opponentGate.GetComponent<BoxCollider>();
    }

    protected override void Update()
    {
        bool shut = GlobalGameManager.instance is { GameStartingHit: true };
        if (shut && !guardLogged) Log("GameStartingHit True");
        guardLogged = shut;
        // In a shoot-out the board keeps only the kicking side's trigger live; the guard stays out of it.
        if (!GlobalGameManager.isPenaltyKick)
        {
            if (playerGateBox is not null) playerGateBox.Enabled = !shut;
            if (opponentGateBox is not null) opponentGateBox.Enabled = !shut;
        }

        manageBallFriction();

        var p = Transform.Position;
        distanceToPlayerGate = Vector3.Distance(p, playerGate.Transform.Position);
        distanceToOpponentGate = Vector3.Distance(p, opponentGate.Transform.Position);

        if (canCheck && !GlobalGameManager.goalHappened) checkForShootToGoal();
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (p.Z != -0.5f) Transform.Position = p with { Z = -0.5f };
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "gatePost")
        {
            // Units sound their own blows on the ball; the ball sounds the boards.
            if (!Knocks.IsUnit(collision.Tag)) Knocks.Play(GameObject, source, collision, null, ballHitBoard);
            return;
        }
        if (GlobalGameManager.instance is { } ggm) ggm.GameStartingHit = false;
        Log("GameStartingHit False");
        playSfx(ballHitPost);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ggm = gameController.GetComponent<GlobalGameManager>();
        if (ggm is null) return;
        // Who touched it last does not matter: a ball in a goal counts against that goal's side.
        if (other.Tag == "opponentGoalTrigger") StartCoroutine(ggm.managePostGoal("Player"));
        else if (other.Tag == "playerGoalTrigger") StartCoroutine(ggm.managePostGoal("Opponent"));
    }

    public void manageBallFriction()
    {
        if (body is not null) ballSpeed = BallRules.Friction(body);
    }

    /// <summary>Counts for the side on turn while the ball is near the other goal, at most once every 5 s.</summary>
    public void checkForShootToGoal()
    {
        if (!BallRules.CountShotToGoal(Runtime.Log, distanceToOpponentGate, distanceToPlayerGate, threshold, GlobalGameManager.playersTurn,
                GlobalGameManager.opponentsTurn, ref GlobalGameManager.playerShootToGate, ref GlobalGameManager.opponentShootToGate)) return;
        canCheck = false;
        StartCoroutine(reactiveCheck());
    }

    public IEnumerator reactiveCheck()
    {
        yield return new WaitForSeconds(5f);
        canCheck = true;
    }

    public void playSfx(AudioClip? _clip)
    {
        if (_clip is not null) source?.PlayIfIdle(_clip);
    }
}
