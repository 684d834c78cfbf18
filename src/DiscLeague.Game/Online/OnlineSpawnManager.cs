/*
 * Builds this phone's side of an online match and puts the pieces back on their spots between
 * plays. Start collects the spots of five formations per side, picks the saved one and, inside a
 * room, creates only what this phone owns. resetPlayers merely raises a flag; the next Update
 * starts the re-formation and the SyncPoses wait that ends in the position snap. NewFormation
 * rewrites the targets held by the units, so it relies on the arrays that Start fills.
 */
using System.Collections;
using DiscLeague.Engine;
using DiscLeague.Game.Platform;

namespace DiscLeague.Game.Online;

/// <summary>
/// Creates each phone's own side at the start (the master also the ball), on the spots of the
/// formation it saved; re-forms every object after a goal and snaps the copies 2 s later; takes a
/// formation chosen during play as the spots of the next re-formation.
/// </summary>
public sealed class OnlineSpawnManager : NetBehaviour, Match.IFormationSpawner
{
    public Transform[] PlayerSpawnParents = new Transform[5];
    public Transform[] OpponentSpawnParents = new Transform[5];
    public Transform BallSpawnPoint = null!;
    public string PlayerTemplate = "PlayerTemplate";
    public string Playe_2Template = "Playe_2Template";
    public string BallTemplate = "BallTemplate";
    /// <summary>
    /// The first index is the formation, 0 to 4, and the second the spot within it.
    /// </summary>
    public Transform?[][] P1Spawn = new Transform?[5][];
    public Transform?[][] P2Spawn = new Transform?[5][];
    /// <summary>
    /// Start fills only the own side: on the master Player2 stays all null, on the other phone
    /// Player1 does, so loops over either must accept null.
    /// </summary>
    public GameObject?[] Player1 = new GameObject?[5];
    public GameObject?[] Player2 = new GameObject?[5];
    public GameObject? Ball;
    public GlobalGameManager_MP? GGMMP;
    public int Selected_Formation_Number;
    /// <summary>
    /// Once a formation is selected this is the chosen P1Spawn row itself, not a copy, so its
    /// length follows that formation's child count.
    /// </summary>
    public Transform?[] P_1_Formation_transform = new Transform?[5];
    public Transform?[] P_2_Formation_transform = new Transform?[5];
    public int p1count;
    public int P2count;
    public bool Formation;

    protected override void Start()
    {
        Player1 = new GameObject?[5];
        Player2 = new GameObject?[5];
        P_1_Formation_transform = new Transform?[5];
        P_2_Formation_transform = new Transform?[5];
        GGMMP = FindObjectOfType<GlobalGameManager_MP>();
        for (int f = 0; f < 5; f++)
        {
            P1Spawn[f] = Spots(PlayerSpawnParents[f]);
            P2Spawn[f] = Spots(OpponentSpawnParents[f]);
        }
        if (!Network.InRoom)
        {
            Log("Game-MP started outside a room: nothing is created");
            return;
        }
        if (Network.IsMasterClient)
        {
            // Selection has to come before creation. With a saved number outside 0 to 4 the spots
            // are still the five nulls set above, and no unit is created.
            Select_Formation_p1();
            Ball = Network.Instantiate(BallTemplate, BallSpawnPoint.Position, BallSpawnPoint.EulerAngles);
            for (int k = 0; k < PlayerSpawnParents[0].ChildCount && k < 5; k++)
                if (P_1_Formation_transform[k] is { } spot)
                    Player1[k] = Network.Instantiate(PlayerTemplate, spot.Position, spot.EulerAngles);
        }
        else
        {
            Select_Formation_p2();
            for (int k = 0; k < OpponentSpawnParents[0].ChildCount && k < 5; k++)
                if (P_2_Formation_transform[k] is { } spot)
                    Player2[k] = Network.Instantiate(Playe_2Template, spot.Position, spot.EulerAngles);
        }
    }

    private static Transform?[] Spots(Transform parent)
    {
        var spots = new Transform?[parent.ChildCount];
        // A parent with 7 children gives 7 entries with the last two null; one with 3 gives just
        // 3.
        for (int i = 0; i < spots.Length && i < 5; i++) spots[i] = parent.Children[i];
        return spots;
    }

    public void Select_Formation_p1()
    {
        Selected_Formation_Number = Prefs.GetInt("Selected_Formation");
        // A number outside 0 to 4 keeps the spots already in use, although
        // Selected_Formation_Number still takes it.
        if (Selected_Formation_Number is >= 0 and <= 4) P_1_Formation_transform = P1Spawn[Selected_Formation_Number];
    }

    public void Select_Formation_p2()
    {
        Selected_Formation_Number = Prefs.GetInt("Selected_Formation");
        if (Selected_Formation_Number is >= 0 and <= 4) P_2_Formation_transform = P2Spawn[Selected_Formation_Number];
    }

    protected override void Update()
    {
        if (!Formation) return;
        foreach (var r in Runtime.Objects.FindObjectsOfType<ReFormation_MP>()) r.StartRerformimg();
        // Clearing the flag here makes several resetPlayers calls before one Update count as a
        // single re-formation.
        Formation = false;
        StartCoroutine(SyncPoses());
    }

    public void resetPlayers()
    {
        p1count = P2count = 0;
        Formation = true;
    }

    public void NewFormation(int x)
    {
        // Saved first, because the Select methods read the choice back from Prefs.
        Prefs.SetInt("Selected_Formation", x);
        if (Network.IsMasterClient)
        {
            Select_Formation_p1();
            AssignPositions(Player1, P_1_Formation_transform);
        }
        else
        {
            Select_Formation_p2();
            AssignPositions(Player2, P_2_Formation_transform);
        }
    }

    public void AssignPositionsToP_1Players() => AssignPositions(Player1, P_1_Formation_transform);

    public void AssignPositionsToP_2Players() => AssignPositions(Player2, P_2_Formation_transform);

    private static void AssignPositions(GameObject?[] units, Transform?[] spots)
    {
        // Stops at the shorter array: with 5 units and 3 spots, units 0 to 2 get a new MyPos and
        // the rest keep theirs. Nothing moves here.
        for (int i = 0; i < spots.Length && i < units.Length; i++)
        {
            var r = units[i]?.GetComponent<ReFormation_MP>();
            if (r is not null && spots[i] is { } spot) r.MyPos = spot.Position;
        }
    }

    /// <summary>
    /// PlayerController_MP calls this after a shot, so one shot takes aiming away from the whole
    /// side.
    /// </summary>
    public void DisablePlayer_1_Darg()
    {
        foreach (var unit in Player1) unit?.GetComponent<PlayerController_MP>()?.MakeWaiter();
    }

    public void DisablePlayer_2_Darg()
    {
        foreach (var unit in Player2) unit?.GetComponent<PlayerController_MP>()?.MakeWaiter();
    }

    public IEnumerator SyncPoses()
    {
        yield return new WaitForSeconds(2f);
        // Looked up after the wait, so it covers the objects present then; those this phone owns
        // ignore the call.
        foreach (var c in Runtime.Objects.FindObjectsOfType<OnlineNetworkController>()) c.Update_TransForm();
    }
}
