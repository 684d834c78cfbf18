using System.Collections;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>
/// Places the human sides: finds, names and paints their units, and glides them into formation at
/// the scene start and, when the match manager asks, after every goal.
/// </summary>
public sealed class PlayerAI : Component
{
    public List<Texture2D> availableFlags = new();
    public List<Texture2D> purchasedFlags = new();
    public bool canChangeFormation;

    public static GameObject[] playerTeam = [];
    public static int playerFormation;
    public static int playerFlag;
    public static GameObject[] player2Team = [];
    public static int player2Formation;
    public static int player2Flag;

    public void init()
    {
        canChangeFormation = true;
        FlagList.AppendPurchased(availableFlags, purchasedFlags, Prefs);

        playerFormation = Prefs.HasKey(SavedKeys.PlayerFormation) ? Prefs.GetInt(SavedKeys.PlayerFormation) : 0;
        playerFlag = Prefs.HasKey(SavedKeys.PlayerFlag) ? Prefs.GetInt(SavedKeys.PlayerFlag) : 0;
        playerTeam = FindGameObjectsWithTag("Player");
        TeamSetup.prepare(playerTeam, "PlayerUnit-", FlagList.Pick(availableFlags, playerFlag));

        // A team of an earlier match must not linger into this one.
        player2Team = [];
        if (GlobalGameManager.gameMode != 1) return;

        player2Formation = Prefs.HasKey(SavedKeys.Player2Formation) ? Prefs.GetInt(SavedKeys.Player2Formation) : 0;
        player2Flag = Prefs.HasKey(SavedKeys.Player2Flag) ? Prefs.GetInt(SavedKeys.Player2Flag) : 1;
        player2Team = FindGameObjectsWithTag("Player_2");
        TeamSetup.prepare(player2Team, "Player2Unit-", FlagList.Pick(availableFlags, player2Flag));
    }

    protected override void Start()
    {
        init();
        if (GlobalGameManager.isPenaltyKick) StartCoroutine(goToPosition(playerTeam, GlobalGameManager.playerDestination, 1f));
        else StartCoroutine(changeFormation(playerTeam, playerFormation, 1f, 1));
        if (GlobalGameManager.gameMode == 1)
        {
            if (GlobalGameManager.isPenaltyKick) StartCoroutine(goToPosition(player2Team, GlobalGameManager.AIDestination, 1f));
            else StartCoroutine(changeFormation(player2Team, player2Formation, 1f, -1));
        }
        canChangeFormation = false;
    }

    /// <summary>The whole team glides into a formation; <paramref name="dir"/> -1 mirrors it into the other half.</summary>
    public IEnumerator changeFormation(GameObject[] team, int formationIndex, float speed, int dir) =>
        UnitMoves.Formation(this, team, formationIndex, speed, dir, "Player Team Formation", () => canChangeFormation = true);

    /// <summary>The first unit of <paramref name="unit"/> glides to a spot, keeping its own depth.</summary>
    public IEnumerator goToPosition(GameObject[] unit, Vector3 pos, float speed) => UnitMoves.Single(this, unit, pos, speed);
}
