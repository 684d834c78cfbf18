using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>A CPU unit: shows its ring while the CPU is on turn, kicks when it strikes the ball and knocks on units and boards.</summary>
public sealed class OpponentUnitController : Component
{
    public int unitIndex;
    public bool canShowSelectionCircle;
    public GameObject? selectionCircle;
    public AudioClip? unitsBallHit;
    public AudioClip? unitsGeneralHit;
    public AudioClip? unitsDiscHit;

    private Renderer? selectionRenderer;
    private AudioSource? source;

    protected override void Start()
    {
        canShowSelectionCircle = true;
        selectionRenderer = selectionCircle?.GetComponent<Renderer>();
        source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (selectionRenderer is null) return;
        selectionRenderer.Enabled = GlobalGameManager.opponentsTurn && canShowSelectionCircle && !GlobalGameManager.goalHappened;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == "ball")
        {
            if (unitsBallHit is not null) source?.PlayIfIdle(unitsBallHit);
            return;
        }
        Knocks.Play(GameObject, source, collision, unitsDiscHit, unitsGeneralHit);
    }
}
