/*
 * Turns a press, drag and release on a unit into one impulse. Each permitted drag frame measures
 * from the unit to the shared begin helper, stores distance, power and direction, and redraws the
 * arrow and circle. The release measures nothing itself: it fires with what the last such frame
 * stored, counts the shot or pass, then starts the game manager's managePostShoot. The static
 * canShoot is one flag for both sides' units; a shot clears it, and in this class only Start sets
 * it.
 */
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// A human unit, flicked like a slingshot: press on it, drag away, release; it is pushed away from
/// the pointer. Player 1's units ("Player") and player 2's ("Player_2") share one set of aiming objects.
/// </summary>
public sealed class playerController : Component
{
    public int unitIndex;
    public GameObject? selectionCircle;
    public GameObject helperBegin = null!;
    public GameObject helperEnd = null!;
    public GameObject arrowPlane = null!;
    public GameObject shootCircle = null!;
    public GameObject gameController = null!;
    public float currentDistance;
    /// <summary>
    /// currentDistance capped at maxDistance: power and drawn size use this one, the minimum-drag
    /// check on release uses the uncapped one.
    /// </summary>
    public float safeDistance;
    public float pwr;
    /// <summary>
    /// Unit-length direction from the unit towards the pointer, or zero when the two coincide; the
    /// shot goes the opposite way.
    /// </summary>
    public Vector3 shootDirectionVector;
    public static bool canShoot;

    private Renderer? selectionRenderer;
    private Renderer? arrowRenderer;
    private Renderer? circleRenderer;
    private Rigidbody? body;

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
        bool show = !GlobalGameManager.goalHappened
            && ((GlobalGameManager.playersTurn && Tag == "Player") || (GlobalGameManager.opponentsTurn && Tag == "Player_2"));
        selectionRenderer.Enabled = show;
    }

    // A quick tap gets no drag frame; without this it would re-fire this unit's last aim.
    protected override void OnMouseDown() => currentDistance = 0f;

    protected override void OnMouseDrag()
    {
        // A press out of turn stores nothing, so currentDistance stays at the 0 set on press and
        // the release stops at the minimum-drag check.
        if (!canShoot || !MayAim) return;
        var unit = Transform.Position;
        var anchor = helperBegin.Transform.Position;
        currentDistance = Vector3.Distance(anchor, unit);
        safeDistance = currentDistance <= GlobalGameManager.maxDistance ? currentDistance : GlobalGameManager.maxDistance;
        // Power is 12 per unit of capped drag: 0.75 gives 9, 2 gives 24.
        pwr = MathF.Abs(safeDistance) * 12f;
        manageArrowTransform();
        var toAnchor = Direction(unit, anchor);
        // The end helper mirrors the pointer through the unit at the full, uncapped distance.
        var end = unit - toAnchor * currentDistance;
        helperEnd.Transform.Position = end with { Z = -0.5f };
        shootDirectionVector = toAnchor;
        // As soon as a human aims, the goals that were shut for the kick-off open again.
        if (GlobalGameManager.instance is { } ggm) ggm.GameStartingHit = false;
    }

    public void manageArrowTransform()
    {
        ShowAim(true);
        var unit = Transform.Position;
        var anchor = helperBegin.Transform.Position;
        float max = GlobalGameManager.maxDistance;
        // Within the cap the arrow sits at the pointer's mirror point (unit x 1, pointer x 3 gives
        // -1); beyond it, it stops at maxDistance from the unit.
        if (currentDistance <= max)
            arrowPlane.Transform.Position = new Vector3(2f * unit.X - anchor.X, 2f * unit.Y - anchor.Y, -1.5f);
        else
            arrowPlane.Transform.Position = (unit - Direction(unit, anchor) * max) with { Z = -1.5f };
        shootCircle.Transform.Position = unit + new Vector3(0, 0, 0.05f);

        // Units stand with their forward axis along -y in the pitch; the arrow picture points to -x.
        var d = anchor - unit;
        // The angles carry no sign, so b gives the size of the turn and a decides its side: a 120
        // with b 30 turns by +30, a 60 with b 30 by -30.
        float a = Mathx.Angle(d, -Transform.Up);
        float b = Mathx.Angle(d, Transform.Right);
        arrowPlane.Transform.EulerAngles = new Vector3(0, 0, a > 90f ? b : -b);

        // The logarithm slows the growth on long drags: a distance of 2 gives k 2.2, so scales of
        // 3.2 and 7.6; a distance of 6 only doubles k to 4.4.
        float k = 2.2f * MathF.Log2(safeDistance * 0.5f + 1f);
        arrowPlane.Transform.LocalScale = new Vector3(k + 1f, k + 1f, 0.001f);
        shootCircle.Transform.LocalScale = new Vector3(3f * k + 1f, 3f * k + 1f, 0.001f);
    }

    protected override void OnMouseUp()
    {
        // The turn may have passed to the other side during the drag; then the aim is only hidden.
        if ((GlobalGameManager.playersTurn && Tag == "Player_2") || (GlobalGameManager.opponentsTurn && Tag == "Player"))
        {
            ShowAim(false);
            return;
        }
        Log("currentDistance: " + currentDistance.ToString(CultureInfo.InvariantCulture));
        if (currentDistance < 0.75f)
        {
            ShowAim(false);
            return;
        }
        if (!canShoot) return;

        canShoot = false;
        ShowAim(false);
        // With flag 0 the factor is 1 + 7 / 50 = 1.14: a pwr of 24 becomes 27.36 and is kept
        // whole, while 36 would become 41.04, reach the damping threshold of 40 and drop to about
        // 34.9.
        var force = shootDirectionVector * pwr * -1f;
        // Both human sides shoot with player 1's team factor.
        force = ShotStrength.damped(force * ShotStrength.teamFactor(Prefs.GetInt("PlayerFlag")), ShotStrength.playerDamping);
        // Taken after factor and damping, so the team matters to the count: a pwr of 22 is a shot
        // at factor 1.14 (25.08) but a pass at 1.06 (23.32).
        float strength = force.Length();
        Log("shoot power: " + strength.ToString(CultureInfo.InvariantCulture));
        body?.AddForce(force, ForceMode.Impulse);

        if (GlobalGameManager.gameMode == 0 || Tag == "Player") ShotStrength.count(byPlayer1: true, strength);
        else if (Tag == "Player_2") ShotStrength.count(byPlayer1: false, strength);

        var ggm = gameController.GetComponent<GlobalGameManager>();
        if (ggm is null) return;
        if (GlobalGameManager.gameMode == 0) StartCoroutine(ggm.managePostShoot("Player"));
        else if (GlobalGameManager.gameMode == 1) StartCoroutine(ggm.managePostShoot(Tag));
    }

    private bool MayAim =>
        (GlobalGameManager.playersTurn && Tag == "Player") || (GlobalGameManager.opponentsTurn && Tag == "Player_2");

    private void ShowAim(bool on)
    {
        if (arrowRenderer is not null) arrowRenderer.Enabled = on;
        if (circleRenderer is not null) circleRenderer.Enabled = on;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        // Dividing by a length near zero would give an unusable direction, so coinciding points
        // yield zero.
        return len > 1e-5f ? d / len : Vector3.Zero;
    }
}
