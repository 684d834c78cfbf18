using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Platform;

namespace DiscLeague.Game.Online;

/// <summary>
/// A unit online, one copy on each phone. Only the owner's phone aims it, with the same slingshot
/// as on one device; the shot goes to both phones as an impulse, so each simulates it itself.
/// Permission is per unit: the turn messages make a side's units shooters or waiters.
/// </summary>
public sealed class PlayerController_MP : NetBehaviour
{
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
    public bool canShoot;
    public OnlineSpawnManager? SpawnManager;

    private Renderer? selectionRenderer;
    private Renderer? arrowRenderer;
    private Renderer? circleRenderer;
    private Rigidbody? body;
    private string side = "";

    /// <summary>The side tag of this unit, from its template.</summary>
    public string Side => side;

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
        SpawnManager = FindObjectOfType<OnlineSpawnManager>();
        arrowRenderer = arrowPlane.GetComponent<Renderer>();
        circleRenderer = shootCircle.GetComponent<Renderer>();
        selectionRenderer = selectionCircle?.GetComponent<Renderer>();
        body = GetComponent<Rigidbody>();
        side = GetComponent<EnablePlayerControl>()?.PlayerTag ?? Tag;
        NameUnit();
        ShowAim(false);
    }

    /// <summary>Units are numbered per side in the order they came.</summary>
    private void NameUnit()
    {
        var same = FindGameObjectsWithTag(Tag);
        int n = Array.IndexOf(same, GameObject) + 1;
        GameObject.Name = (side == "Player" ? "PlayerUnit-" : "Player2Unit-") + n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (selectionRenderer is null) return;
        selectionRenderer.Enabled = !GlobalGameManager_MP.goalHappened
            && ((GlobalGameManager_MP.playersTurn && side == "Player") || (GlobalGameManager_MP.opponentsTurn && side == "Player_2"));
    }

    public void MakeShooter() => canShoot = true;

    public void MakeWaiter() => canShoot = false;

    protected override void OnMouseDown() => currentDistance = 0f;

    private bool SideOnTurn =>
        (GlobalGameManager_MP.playersTurn && side == "Player") || (GlobalGameManager_MP.opponentsTurn && side == "Player_2");

    protected override void OnMouseDrag()
    {
        if (!IsMine || !canShoot || !SideOnTurn || GlobalGameManager_MP.gameIsFinished) return;
        var unit = Transform.Position;
        var anchor = helperBegin.Transform.Position;
        currentDistance = Vector3.Distance(anchor, unit);
        safeDistance = Math.Min(currentDistance, GlobalGameManager_MP.maxDistance);
        pwr = MathF.Abs(safeDistance) * 12f;
        manageArrowTransform();
        var toAnchor = Direction(unit, anchor);
        helperEnd.Transform.Position = (unit - toAnchor * currentDistance) with { Z = -0.5f };
        shootDirectionVector = toAnchor;
    }

    public void manageArrowTransform()
    {
        if (!IsMine) return;
        ShowAim(true);
        var unit = Transform.Position;
        var anchor = helperBegin.Transform.Position;
        float max = GlobalGameManager_MP.maxDistance;
        arrowPlane.Transform.Position = currentDistance <= max
            ? new Vector3(2f * unit.X - anchor.X, 2f * unit.Y - anchor.Y, -1.5f)
            : (unit - Direction(unit, anchor) * max) with { Z = -1.5f };
        shootCircle.Transform.Position = unit + new Vector3(0, 0, 0.05f);
        var d = anchor - unit;
        float a = Mathx.Angle(d, -Transform.Up);
        float b = Mathx.Angle(d, Transform.Right);
        arrowPlane.Transform.EulerAngles = new Vector3(0, 0, a > 90f ? b : -b);
        float k = 2.2f * MathF.Log2(safeDistance * 0.5f + 1f);
        arrowPlane.Transform.LocalScale = new Vector3(k + 1f, k + 1f, 0.001f);
        shootCircle.Transform.LocalScale = new Vector3(3f * k + 1f, 3f * k + 1f, 0.001f);
    }

    protected override void OnMouseUp()
    {
        if (!IsMine) return;
        if ((GlobalGameManager_MP.playersTurn && side == "Player_2") || (GlobalGameManager_MP.opponentsTurn && side == "Player"))
        {
            ShowAim(false);
            return;
        }
        Log("currentDistance: " + currentDistance.ToString(CultureInfo.InvariantCulture));
        if (currentDistance < 0.75f || !SideOnTurn || GlobalGameManager_MP.gameIsFinished)
        {
            ShowAim(false);
            return;
        }
        if (!canShoot) return;

        ShowAim(false);
        var force = shootDirectionVector * pwr * -1f;
        force = ShotStrength.damped(force * ShotStrength.teamFactor(Prefs.GetInt("PlayerFlag")), ShotStrength.playerDamping);
        float strength = force.Length();
        Log("shoot power: " + strength.ToString(CultureInfo.InvariantCulture));
        View!.Rpc("TestAddForceOther", force);
        bool shot = ShotStrength.isShot(strength);
        if (side == "Player")
        {
            if (shot) GlobalGameManager_MP.playerShoots++;
            else GlobalGameManager_MP.playerPasses++;
        }
        else
        {
            if (shot) GlobalGameManager_MP.opponentShoots++;
            else GlobalGameManager_MP.opponentPasses++;
        }
        GlobalGameManager_MP.instance?.View?.Rpc("PostShoot", side);
        if (Network.IsMasterClient || !Network.InRoom) SpawnManager?.DisablePlayer_1_Darg();
        else SpawnManager?.DisablePlayer_2_Darg();
        currentDistance = 0f;
    }

    /// <summary>The shot, on each phone's copy. Only the unit's owner may send it.</summary>
    [NetCall(From = NetCaller.Owner)]
    public void TestAddForceOther(Vector3 x)
    {
        // A value that is not a number would poison the physics of both phones' pitch.
        if (!float.IsFinite(x.X) || !float.IsFinite(x.Y) || !float.IsFinite(x.Z)) return;
        body?.AddForce(x, ForceMode.Impulse);
    }

    private void ShowAim(bool on)
    {
        if (arrowRenderer is not null) arrowRenderer.Enabled = on;
        if (circleRenderer is not null) circleRenderer.Enabled = on;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }
}
