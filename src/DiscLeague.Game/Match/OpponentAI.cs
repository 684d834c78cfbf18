using System.Collections;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>
/// The CPU side: prepares its five units (names, flag, formation) and glides them like the human
/// sides. On its turn it waits a moment, picks the unit best placed behind the ball, aims beside the
/// ball so the ball runs toward player 1's goal, and fires one impulse. No memory between turns:
/// every shot is decided from the positions at the moment of shooting.
/// </summary>
public sealed class OpponentAI : Component
{
    public List<Texture2D> availableFlags = new();
    public List<Texture2D> purchasedFlags = new();
    public GameObject? target;
    public Vector3 directionToTarget;
    public float shootPower = 40f;
    public bool isReadyToShoot;
    public GameObject? gameController;
    public GameObject? PlayerBasketCenter;
    public int opponentFormation;
    public bool canChangeFormation;
    public GameObject? bestShooter;

    public static GameObject[] myTeam = [];
    public static bool opponentCanShoot;

    private static readonly Color Cyan = new(0f, 1f, 1f);

#if DEBUG
    // The development overlay, one at a time however many shots are fired.
    private Routine? overlay;
#endif

    protected override void Awake()
    {
        FlagList.AppendPurchased(availableFlags, purchasedFlags, Prefs);
        gameController = FindWithTag("GameController");
        target = FindWithTag("ball");
        PlayerBasketCenter = FindWithTag("PlayerBasketCenter");
        isReadyToShoot = false;
        opponentCanShoot = true;
        canChangeFormation = true;
        opponentFormation = Prefs.HasKey(SavedKeys.OpponentFormation) ? Prefs.GetInt(SavedKeys.OpponentFormation) : 0;

        myTeam = FindGameObjectsWithTag("Opponent");
        TeamSetup.prepare(myTeam, "Opponent-Player-", FlagList.Pick(availableFlags, Prefs.GetInt(SavedKeys.OpponentFlag, 1)));
    }

    protected override void Start()
    {
        if (GlobalGameManager.isPenaltyKick)
        {
            StartCoroutine(goToPosition(myTeam, GlobalGameManager.AIDestination, 1f));
            return;
        }
        StartCoroutine(changeFormation(opponentFormation, 1f));
        canChangeFormation = false;
    }

    protected override void Update()
    {
        // Clearing the flag first means one turn starts exactly one shot.
        if (GlobalGameManager.opponentsTurn && opponentCanShoot)
        {
            opponentCanShoot = false;
            StartCoroutine(shoot());
        }
    }

    /// <summary>One CPU shot: a pause for the player to see whose turn it is, then choose, aim and fire.</summary>
    public IEnumerator shoot()
    {
        yield return new WaitForSeconds(1f);
        if (GlobalGameManager.isPenaltyKick) yield return new WaitForSeconds(Random.Range(2.5f, 5f));
        // The final whistle may have gone while the CPU waited.
        if (GlobalGameManager.gameIsFinished) yield break;

        var ggm = gameController?.GetComponent<GlobalGameManager>();
        bestShooter = null;
        if (myTeam.Length == 0 || target is null)
        {
            // Only broken scene data gets here: pass the turn on as after a shot rather than stall the match.
            Log("OpponentAI has no unit to shoot with; the turn passes.");
            if (ggm is not null) StartCoroutine(ggm.managePostShoot("Opponent"));
            yield break;
        }

        bestShooter = chooseShooter(myTeam, target.Transform.Position);
        var s = bestShooter.Transform.Position;
        var b = target.Transform.Position;
        var g = PlayerBasketCenter?.Transform.Position ?? b;
        float a = Mathx.Angle(g - s, b - s);
        Log("straightAngleDifferential: " + a.ToString(CultureInfo.InvariantCulture));
        float dy = s.Y - b.Y;
        Log("Y differential for shooter is: " + dy.ToString(CultureInfo.InvariantCulture));
        float size = bestShooter.Transform.LocalScale.Z;

        Vector3 force;
        if (GlobalGameManager.isPenaltyKick)
        {
            // Penalties go at the ball with a random sideways offset, to either side with equal chance.
            float side = Random.Range(0f, 1f) > 0.5f ? 1f : -1f;
            float k = Random.Range(1.55f, 4.75f);
            directionToTarget = b - side * new Vector3(0, size / k, 0) - s;
            force = Vector3.Normalize(directionToTarget) * shootPower * 0.95f;
        }
        else
        {
            directionToTarget = aimPoint(b, a, dy, size) - s;
            force = ShotStrength.damped(Vector3.Normalize(directionToTarget) * shootPower * ShotStrength.teamFactor(Prefs.GetInt(SavedKeys.Player2Flag)), ShotStrength.cpuDamping);
        }

        bestShooter.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Impulse);
        float strength = force.Length();
        Log(bestShooter.Name + " shot the ball with a power of " + strength.ToString(CultureInfo.InvariantCulture));
#if DEBUG
        if (overlay is null || overlay.IsDone) overlay = StartCoroutine(visualDebug());
#endif
        ShotStrength.count(byPlayer1: false, strength);

        if (ggm is not null) StartCoroutine(ggm.managePostShoot("Opponent"));
    }

    /// <summary>
    /// The nearest unit more than 1.5 behind the ball (seen from the CPU's end); among equals the later
    /// one. With nobody behind the ball, any unit, even if it can only knock the ball backward.
    /// </summary>
    public GameObject chooseShooter(GameObject[] team, Vector3 ball)
    {
        GameObject? best = null;
        float nearest = 1000f;
        foreach (var unit in team)
        {
            var p = unit.Transform.Position;
            if (p.X <= ball.X + 1.5f) continue;
            float d = Vector3.Distance(p, ball);
            if (d <= nearest)
            {
                nearest = d;
                best = unit;
            }
        }
        return best ?? team[Random.Range(0, team.Length)];
    }

    /// <summary>
    /// Where to strike: the ball's centre when shooter, ball and goal nearly line up or the shooter is
    /// level with the ball; otherwise beside the ball, away from the shooter's side, by more the further
    /// off-line the shooter stands, so the ball is turned toward the goal.
    /// </summary>
    public static Vector3 aimPoint(Vector3 ball, float angle, float dy, float unitSize)
    {
        float ady = MathF.Abs(dy);
        if (angle <= 10f || ady <= 0.5f) return ball;
        float d = ady switch
        {
            <= 1f => unitSize / 2.5f,
            <= 2f => unitSize * 0.5f,
            <= 3f => unitSize / 1.6f,
            _ => unitSize / 1.25f,
        };
        return dy > 0f ? ball - new Vector3(0, d, 0) : ball + new Vector3(0, d, 0);
    }

    /// <summary>Development lines for the last shot: shooter, ball, their edges and the goal.</summary>
    public IEnumerator visualDebug()
    {
        while (!isReadyToShoot)
        {
            // Lines last one frame of game time; while paused the last ones stay, so draw none.
            if (bestShooter is not null && target is not null && Time.DeltaTime > 0f)
            {
                var s = bestShooter.Transform.Position;
                var b = target.Transform.Position;
                var ballEdge = new Vector3(0, 0.5f * target.Transform.LocalScale.Z, 0);
                var unitEdge = new Vector3(0, 0.5f * bestShooter.Transform.LocalScale.Z, 0);
                Render.DrawLine(s, b, Color.Green);
                Render.DrawLine(b, b + (b - s), Color.Gray);
                Render.DrawLine(s, b + ballEdge, Color.Red);
                Render.DrawLine(s, b - ballEdge, Color.Red);
                Render.DrawLine(s, b + unitEdge, Color.Yellow);
                Render.DrawLine(s, b - unitEdge, Color.Yellow);
                if (PlayerBasketCenter is not null)
                {
                    Render.DrawLine(s, PlayerBasketCenter.Transform.Position, Cyan);
                    Render.DrawLine(b, PlayerBasketCenter.Transform.Position, Color.Green);
                }
            }
            yield return null;
        }
    }

    /// <summary>The CPU team glides into a formation, always mirrored into the positive-x half.</summary>
    public IEnumerator changeFormation(int formationIndex, float speed) =>
        UnitMoves.Formation(this, myTeam, formationIndex, speed, -1, "Opponent Team Formation", () => canChangeFormation = true);

    public IEnumerator goToPosition(GameObject[] unit, Vector3 pos, float speed) => UnitMoves.Single(this, unit, pos, speed);
}
