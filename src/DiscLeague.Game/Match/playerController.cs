/*
 * Turns a press, drag and release on a human unit into one impulse, and shows the ring on units
 * whose side is on turn. Each drag frame measures the pull and stores distance, power and
 * direction in fields; the release measures nothing itself but fires from those stored values. It
 * then counts the shot in the statistics and hands the turn over to
 * GlobalGameManager.managePostShoot. The turn flags and the static canShoot decide whether a unit
 * may aim, so a shot by one unit blocks the others too.
 */
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>
/// A human unit, flicked like a slingshot: press on it, drag away, release; it is pushed away from
/// the pointer. Player 1's units ("Player") and player 2's ("Player_2") share one set of aiming objects.
/// </summary>
public sealed class playerController : Component
{
    /// <summary>
    /// Set by TeamSetup.prepare, counting from 1; the unit's formation slot is one less.
    /// </summary>
    public int unitIndex;
    public GameObject? selectionCircle;
    public GameObject helperBegin = null!;
    public GameObject helperEnd = null!;
    public GameObject arrowPlane = null!;
    public GameObject shootCircle = null!;
    public GameObject gameController = null!;
    public float currentDistance;
    public float safeDistance;
    public float pwr;
    public Vector3 shootDirectionVector;
    /// <summary>
    /// Shared by both sides: a release that fires clears it, and aiming stays shut for every human
    /// unit until it is true again.
    /// </summary>
    public static bool canShoot;

    private Renderer? selectionRenderer;
    private Renderer? arrowRenderer;
    private Renderer? circleRenderer;
    private Rigidbody? body;

    /// <summary>
    /// The aiming objects are found by tag, so the scene must hold the arrow and the circle before
    /// this runs: their renderers are fetched without a null check.
    /// </summary>
    protected override void Start()
    {
        helperBegin = FindWithTag("mouseHelperBegin")!;
        helperEnd = FindWithTag("mouseHelperEnd")!;
        arrowPlane = FindWithTag("helperArrow")!;
        gameController = FindWithTag("GameController")!;
        shootCircle = FindWithTag("shootCircle")!;
        currentDistance = 0f;
        pwr = 0.1f;
        shootDirectionVector = Vector3.Zero;
        canShoot = true;
        arrowRenderer = arrowPlane.GetComponent<Renderer>();
        circleRenderer = shootCircle.GetComponent<Renderer>();
        selectionRenderer = selectionCircle?.GetComponent<Renderer>();
        body = GetComponent<Rigidbody>();
        ShowAim(false);
    }

    protected override void Update()
    {
        if (selectionRenderer is null) return;
        // Follows the turn flags and not canShoot, so the ring can stay lit after a shot until the
        // turn changes.
        bool show = !GlobalGameManager.goalHappened
            && ((GlobalGameManager.playersTurn && Tag == "Player") || (GlobalGameManager.opponentsTurn && Tag == "Player_2"));
        selectionRenderer.Enabled = show;
    }

    // A quick tap gets no drag frame; without this it would re-fire this unit's last aim.
    protected override void OnMouseDown() => currentDistance = 0f;

    protected override void OnMouseDrag()
    {
        if (!canShoot || !MayAim) return;
        var anchor = helperBegin.Transform.Position;
        var drag = Aiming.Measure(Transform.Position, anchor, GlobalGameManager.maxDistance);
        (currentDistance, safeDistance, pwr) = (drag.CurrentDistance, drag.SafeDistance, drag.Power);
        manageArrowTransform();
        helperEnd.Transform.Position = drag.HelperEnd;
        shootDirectionVector = drag.Direction;
        // As soon as a human aims, the goals that were shut for the kick-off open again.
        if (GlobalGameManager.instance is { } ggm) ggm.GameStartingHit = false;
    }

    public void manageArrowTransform()
    {
        ShowAim(true);
        Aiming.PlaceArrow(Transform, helperBegin.Transform.Position, currentDistance, safeDistance, GlobalGameManager.maxDistance, arrowPlane, shootCircle);
    }

    protected override void OnMouseUp()
    {
        // Stops a release only when the other side is on turn; with neither flag set it falls
        // through to the distance and canShoot checks.
        if ((GlobalGameManager.playersTurn && Tag == "Player_2") || (GlobalGameManager.opponentsTurn && Tag == "Player"))
        {
            ShowAim(false);
            return;
        }
        Log("currentDistance: " + currentDistance.ToString(CultureInfo.InvariantCulture));
        // A press without a drag frame ends here, because OnMouseDown left the distance at 0.
        if (currentDistance < Aiming.ShortestShot)
        {
            ShowAim(false);
            return;
        }
        if (!canShoot) return;

        // Cleared before the push, so no second release can fire during the same shot.
        canShoot = false;
        ShowAim(false);
        // Both human sides shoot with player 1's team factor.
        var force = Aiming.Force(shootDirectionVector, pwr, Prefs.GetInt(SavedKeys.PlayerFlag));
        float strength = force.Length();
        body?.AddForce(force, ForceMode.Impulse);

        // Against the CPU every human shot is player 1's; otherwise the tag decides. A strength of
        // exactly 24 counts as a pass, 24.5 as a shot.
        if (GlobalGameManager.gameMode == 0 || Tag == "Player") ShotStrength.count(byPlayer1: true, strength);
        else if (Tag == "Player_2") ShotStrength.count(byPlayer1: false, strength);

        var ggm = gameController.GetComponent<GlobalGameManager>();
        if (ggm is null) return;
        if (GlobalGameManager.gameMode == 0) StartCoroutine(ggm.managePostShoot("Player"));
        else if (GlobalGameManager.gameMode == 1) StartCoroutine(ggm.managePostShoot(Tag));
    }

    private bool MayAim =>
        (GlobalGameManager.playersTurn && Tag == "Player") || (GlobalGameManager.opponentsTurn && Tag == "Player_2");

    /// <summary>
    /// Switches only the renderers; the objects stay active and keep their last position.
    /// </summary>
    private void ShowAim(bool on)
    {
        if (arrowRenderer is not null) arrowRenderer.Enabled = on;
        if (circleRenderer is not null) circleRenderer.Enabled = on;
    }
}
