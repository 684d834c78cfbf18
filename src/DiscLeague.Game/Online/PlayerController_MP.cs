using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// A unit online, one copy in each game. Only the owner's game aims it, with the same slingshot
/// as on one device; the shot goes to both players as an impulse, so each simulates it itself.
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
    /// <summary>
    /// The full length of the pull, uncapped; it also decides on release whether the pull counts as
    /// a shot.
    /// </summary>
    public float currentDistance;
    /// <summary>
    /// The pull capped at maxDistance, from which power and the size of the aim are worked out.
    /// </summary>
    public float safeDistance;
    public float pwr;
    /// <summary>
    /// Unit vector from the unit towards the anchor, so the shot goes the opposite way.
    /// </summary>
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

    /// <summary>
    /// Forgets the last pull, so a tap without a drag stays under the release threshold and shoots
    /// nothing.
    /// </summary>
    protected override void OnMouseDown() => currentDistance = 0f;

    private bool SideOnTurn =>
        (GlobalGameManager_MP.playersTurn && side == "Player") || (GlobalGameManager_MP.opponentsTurn && side == "Player_2");

    protected override void OnMouseDrag()
    {
        if (!IsMine || !canShoot || !SideOnTurn || GlobalGameManager_MP.gameIsFinished) return;
        var drag = Aiming.Measure(Transform.Position, helperBegin.Transform.Position, GlobalGameManager_MP.maxDistance);
        (currentDistance, safeDistance, pwr) = (drag.CurrentDistance, drag.SafeDistance, drag.Power);
        manageArrowTransform();
        helperEnd.Transform.Position = drag.HelperEnd;
        shootDirectionVector = drag.Direction;
    }

    public void manageArrowTransform()
    {
        if (!IsMine) return;
        ShowAim(true);
        Aiming.PlaceArrow(Transform, helperBegin.Transform.Position, currentDistance, safeDistance, GlobalGameManager_MP.maxDistance, arrowPlane, shootCircle);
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
        if (currentDistance < Aiming.ShortestShot || !SideOnTurn || GlobalGameManager_MP.gameIsFinished)
        {
            ShowAim(false);
            return;
        }
        if (!canShoot) return;

        ShowAim(false);
        var force = Aiming.Force(shootDirectionVector, pwr, Prefs.GetInt(SavedKeys.PlayerFlag));
        float strength = force.Length();
        View!.Rpc(nameof(TestAddForceOther), force);
        if (side == "Player") ShotStrength.count(ref GlobalGameManager_MP.playerShoots, ref GlobalGameManager_MP.playerPasses, strength);
        else ShotStrength.count(ref GlobalGameManager_MP.opponentShoots, ref GlobalGameManager_MP.opponentPasses, strength);
        GlobalGameManager_MP.instance?.View?.Rpc(nameof(GlobalGameManager_MP.PostShoot), side);
        if (GlobalGameManager_MP.instance?.IsPlayer1 ?? true) SpawnManager?.DisablePlayer_1_Darg();
        else SpawnManager?.DisablePlayer_2_Darg();
        currentDistance = 0f;
    }

    /// <summary>The shot, on each player's copy. Only the unit's owner may send it.</summary>
    [NetCall(From = NetCaller.Owner)]
    public void TestAddForceOther(Vector3 x)
    {
        // A value that is not a number would poison the physics of both players' pitch.
        if (!float.IsFinite(x.X) || !float.IsFinite(x.Y) || !float.IsFinite(x.Z)) return;
        // A copy made in this very poll has not had its start step yet: the shot must not be lost.
        (body ??= GetComponent<Rigidbody>())?.AddForce(x, ForceMode.Impulse);
        GlobalGameManager_MP.instance?.ShotArrived(GetComponent<EnablePlayerControl>()?.PlayerTag ?? side);
    }

    private void ShowAim(bool on)
    {
        if (arrowRenderer is not null) arrowRenderer.Enabled = on;
        if (circleRenderer is not null) circleRenderer.Enabled = on;
    }
}
