/*
 * Start turns each formation parent into an array of spots, picks one array by the saved formation
 * number and creates this game's own units on it through the network. After a goal, resetPlayers
 * only raises a flag; the next Update starts the re-formation of the ReFormation_MP objects in the
 * scene and launches SyncPoses, which later snaps the copies. NewFormation saves another number
 * and rewrites the MyPos of this game's units, so the spots created or chosen here steer where
 * ReFormation_MP brings them.
 */
using System.Collections;
using DiscLeague.Engine;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// Creates each player's own side at the start (the master also the ball), on the spots of the
/// formation it saved; re-forms every object after a goal and snaps the copies 2 s later; takes a
/// formation chosen during play as the spots of the next re-formation.
/// </summary>
public sealed class OnlineSpawnManager : NetBehaviour, Match.IFormationSpawner
{
    /// <summary>How many units each side creates: the spots of a formation.</summary>
    public const int UnitsPerSide = 5;

    /// <summary>
    /// Child order matters under these parents: child k is the spot of unit k, both at creation and
    /// when a formation changes.
    /// </summary>
    public Transform PlayerSpawnParent_F1 = null!;
    public Transform PlayerSpawnParent_F2 = null!;
    public Transform PlayerSpawnParent_F3 = null!;
    public Transform PlayerSpawnParent_F4 = null!;
    public Transform PlayerSpawnParent_F5 = null!;
    public Transform OpponentSpawnParent_F1 = null!;
    public Transform OpponentSpawnParent_F2 = null!;
    public Transform OpponentSpawnParent_F3 = null!;
    public Transform OpponentSpawnParent_F4 = null!;
    public Transform OpponentSpawnParent_F5 = null!;
    public Transform BallSpawnPoint = null!;
    public string PlayerTemplate = "PlayerTemplate";
    public string Playe_2Template = "Playe_2Template";
    public string BallTemplate = "BallTemplate";
    public string BallTemplate_P2 = "";
    public Transform?[] P1Spawn_F1 = [];
    public Transform?[] P1Spawn_F2 = [];
    public Transform?[] P1Spawn_F3 = [];
    public Transform?[] P1Spawn_F4 = [];
    public Transform?[] P1Spawn_F5 = [];
    public Transform?[] P2Spawn_F1 = [];
    public Transform?[] P2Spawn_F2 = [];
    public Transform?[] P2Spawn_F3 = [];
    public Transform?[] P2Spawn_F4 = [];
    public Transform?[] P2Spawn_F5 = [];
    /// <summary>
    /// Filled only in the master's game, as Player2 is only in the other player's; the units the
    /// opponent created are not entered here, so these slots stay null.
    /// </summary>
    public GameObject?[] Player1 = new GameObject?[5];
    public GameObject?[] Player2 = new GameObject?[5];
    public GameObject?[] P1Info = new GameObject?[5];
    public GameObject?[] P2Info = new GameObject?[5];
    public GameObject? Ball;
    public GameObject? BallP2;
    public GlobalGameManager_MP? GGMMP;
    public int Selected_Formation_Number;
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
        P1Info = new GameObject?[5];
        P2Info = new GameObject?[5];
        GGMMP = FindObjectOfType<GlobalGameManager_MP>();
        // The spot arrays must be read before a Select_Formation call, which hands out one of
        // them.
        P1Spawn_F1 = Spots(PlayerSpawnParent_F1);
        P1Spawn_F2 = Spots(PlayerSpawnParent_F2);
        P1Spawn_F3 = Spots(PlayerSpawnParent_F3);
        P1Spawn_F4 = Spots(PlayerSpawnParent_F4);
        P1Spawn_F5 = Spots(PlayerSpawnParent_F5);
        P2Spawn_F1 = Spots(OpponentSpawnParent_F1);
        P2Spawn_F2 = Spots(OpponentSpawnParent_F2);
        P2Spawn_F3 = Spots(OpponentSpawnParent_F3);
        P2Spawn_F4 = Spots(OpponentSpawnParent_F4);
        P2Spawn_F5 = Spots(OpponentSpawnParent_F5);
        if (!Network.InRoom)
        {
            Log("Game-MP started outside a room: nothing is created");
            return;
        }
        if (Network.IsMasterClient)
        {
            Select_Formation_p1();
            Ball = Network.Instantiate(BallTemplate, BallSpawnPoint.Position, BallSpawnPoint.EulerAngles);
            // The first formation's child count bounds the loop while the index goes into the
            // chosen one, so every formation needs as many spots as the first, up to five. An
            // empty spot creates no unit but keeps its index.
            for (int k = 0; k < PlayerSpawnParent_F1.ChildCount && k < 5; k++)
                if (P_1_Formation_transform[k] is { } spot)
                    Player1[k] = Network.Instantiate(PlayerTemplate, spot.Position, spot.EulerAngles);
        }
        else
        {
            Select_Formation_p2();
            for (int k = 0; k < OpponentSpawnParent_F1.ChildCount && k < 5; k++)
                if (P_2_Formation_transform[k] is { } spot)
                    Player2[k] = Network.Instantiate(Playe_2Template, spot.Position, spot.EulerAngles);
        }
    }

    /// <summary>
    /// The array is as long as the parent's child list, but only the first five entries are filled:
    /// seven children give seven entries, the last two null.
    /// </summary>
    private static Transform?[] Spots(Transform parent)
    {
        var spots = new Transform?[parent.ChildCount];
        for (int i = 0; i < spots.Length && i < 5; i++) spots[i] = parent.Children[i];
        return spots;
    }

    /// <summary>
    /// Saved numbers count from 0, so 3 picks P1Spawn_F4. A number outside 0 to 4 keeps the current
    /// spots, which at the start are five nulls, and then no unit is created.
    /// </summary>
    public void Select_Formation_p1()
    {
        Selected_Formation_Number = Prefs.GetInt(SavedKeys.Selected_Formation);
        P_1_Formation_transform = Selected_Formation_Number switch
        {
            0 => P1Spawn_F1,
            1 => P1Spawn_F2,
            2 => P1Spawn_F3,
            3 => P1Spawn_F4,
            4 => P1Spawn_F5,
            _ => P_1_Formation_transform,
        };
    }

    public void Select_Formation_p2()
    {
        Selected_Formation_Number = Prefs.GetInt(SavedKeys.Selected_Formation);
        P_2_Formation_transform = Selected_Formation_Number switch
        {
            0 => P2Spawn_F1,
            1 => P2Spawn_F2,
            2 => P2Spawn_F3,
            3 => P2Spawn_F4,
            4 => P2Spawn_F5,
            _ => P_2_Formation_transform,
        };
    }

    protected override void Update()
    {
        if (!Formation) return;
        foreach (var r in Runtime.Objects.FindObjectsOfType<ReFormation_MP>()) r.StartRerformimg();
        // Lowered at once, so one goal gives one re-formation and one SyncPoses, even if
        // resetPlayers ran twice before this update.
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
        // Saved first because the Select_Formation methods read the number back from the
        // preferences.
        Prefs.SetInt(SavedKeys.Selected_Formation, x);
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
        for (int i = 0; i < spots.Length && i < units.Length; i++)
        {
            var r = units[i]?.GetComponent<ReFormation_MP>();
            // MyPos is also what the owner streams, so the other player's copy learns the new spot
            // without a separate call. ReFormation_MP's Start sets MyPos to where the unit stands,
            // so a spot assigned before that is lost.
            if (r is not null && spots[i] is { } spot) r.MyPos = spot.Position;
        }
    }

    /// <summary>
    /// PlayerController_MP calls this after a shot: one unit's shot bars the whole side until
    /// MakeShooter allows it again.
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
        // Leaves time for the glide, which halves the remaining distance each update: 10 units
        // fall below the 0.00001 limit after about 20 updates. The snap then moves only copies
        // that have received a position, never the owner's objects.
        yield return new WaitForSeconds(2f);
        foreach (var c in Runtime.Objects.FindObjectsOfType<OnlineNetworkController>()) c.Update_TransForm();
    }
}
