using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.match;

/// <summary>
/// The CPU side: prepares its five units (names, flag, formation) and glides them like the human
/// sides. Its turn permission is <see cref="opponentCanShoot"/>, which the match manager sets at
/// every turn change; choosing and firing a shooter hangs off that flag.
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

    protected override void Awake()
    {
        FlagList.AppendPurchased(availableFlags, purchasedFlags, Prefs);
        gameController = FindWithTag("GameController");
        target = FindWithTag("ball");
        PlayerBasketCenter = FindWithTag("PlayerBasketCenter");
        isReadyToShoot = false;
        opponentCanShoot = true;
        canChangeFormation = true;
        opponentFormation = Prefs.HasKey("OpponentFormation") ? Prefs.GetInt("OpponentFormation") : 0;

        myTeam = FindGameObjectsWithTag("Opponent");
        var texture = FlagList.Pick(availableFlags, Prefs.GetInt("OpponentFlag", 1));
        for (int i = 0; i < myTeam.Length; i++)
        {
            int n = i + 1;
            myTeam[i].Name = "Opponent-Player-" + n;
            var controller = myTeam[i].GetComponent<OpponentUnitController>();
            if (controller is not null) controller.unitIndex = n;
            var look = myTeam[i].GetComponent<Renderer>();
            if (look is not null) look.Material.MainTexture = texture;
        }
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

    /// <summary>The CPU team glides into a formation, always mirrored into the positive-x half.</summary>
    public IEnumerator changeFormation(int formationIndex, float speed) =>
        UnitMoves.Formation(this, myTeam, formationIndex, speed, -1, "Opponent Team Formation", () => canChangeFormation = true);

    public IEnumerator goToPosition(GameObject[] unit, Vector3 pos, float speed) => UnitMoves.Single(this, unit, pos, speed);
}
