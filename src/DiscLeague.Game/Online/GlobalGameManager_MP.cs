using System.Collections;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Match;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The referee of an online match. Each player runs its own copy on the scene's networked
/// "GameController" (the master's object): the master hands out the turns, either player hands the
/// turn on when a shoot-time bar runs out on it, both players count the goals the master's ball reports,
/// and each player ends its own match by its own clock. This file holds the state, the turns, the
/// bars and the clock; goals, the end and a leaving opponent are in GlobalGameManager_MP.Goals.cs.
/// </summary>
public sealed partial class GlobalGameManager_MP : NetBehaviour, IOnPeerLeft, IOnDisconnected
{
    /// <summary>The scene id of the game controller, the same in both games.</summary>
    public const int SceneId = 1;

    /// <summary>The master's custom property that carries the room's match length (0, 1, 2).</summary>
    public const string MatchLengthProperty = "GameTime";

    // A time-out from the other player is honoured only when this player's bar of the side on turn is
    // nearly empty too; the slack covers the network delay between the two players' bars.
    private const float TimeOutSlack = 0.25f;

    public static GlobalGameManager_MP? instance;
    public static string player1Name = "Player_1";
    public static string player2Name = "Player_2";
    public static int round;
    public static float baseShootTime = 15.0f;
    public static float maxDistance = 3.0f;
    public static bool playersTurn;
    public static bool opponentsTurn;
    public static float timeStepToAdvanceRound = 3.0f;
    public static bool goalHappened;
    public static bool shootHappened;
    public static bool gameIsFinished;
    public static int goalLimit = 10;
    public static float gameTimer;
    public static int playerGoals;
    public static int opponentGoals;
    public static float gameTime;
    public static int playerPasses;
    public static int playerShoots;
    public static int playerShootToGate;
    public static int opponentPasses;
    public static int opponentShoots;
    public static int opponentShootToGate;
    public static string? whosTurn;

    public GameObject? p1FormationButton;
    public GameObject? p2FormationButton;
    public float p1ShootTime;
    public float p2ShootTime;
    public GameObject p1TimeBar = null!;
    public GameObject p2TimeBar = null!;
    public float p1TimeBarInitScale;
    public float p1TimeBarCurrentScale;
    public float p2TimeBarInitScale;
    public float p2TimeBarCurrentScale;
    public string remainingTime = "";
    public int seconds;
    public int minutes;
    public GameObject? playerAIController;
    public GameObject? opponentAIController;
    public Template goalPlane = null!;
    public GameObject? ball;
    public Vector3 ballStartingPosition;
    public AudioClip? startWistle;
    public AudioClip? finishWistle;
    public AudioClip[] goalSfx = [];
    public AudioClip[] goalHappenedSfx = [];
    public AudioClip[] crowdChants = [];
    public bool canPlayCrowdChants;
    public GameObject gameStatusPlane = null!;
    public GameObject? continueTournamentBtn;
    public GameObject statusTextureObject = null!;
    public Texture2D[] statusModes = [];
    public string p1Nick = "";
    public string p2Nick = "";
    public GameObject[] player2Team = [];
    public bool turnOverTop2;
    public bool turnOverTop1;
    public OnlineNetworkController[] PNC = [];
    public int tern = 1;
    public GameObject? timeText;
    public GameObject? playerGoalsText;
    public GameObject? opponentGoalsText;
    public GameObject? playerOneName;
    public GameObject? playerTwoName;
    public GameObject? GameRewarsText;
    public int matchResult = -1;
    public PlayerController_MP?[] Player1 = new PlayerController_MP?[5];
    public PlayerController_MP?[] Player2 = new PlayerController_MP?[5];
    public int p1;
    public int p2;
    public GameObject PlayerLeftPanel = null!;
    public GameObject? PlayerLeftText;

    /// <summary>How long player 2's game, its own clock out, waits at most for the master's whistle.</summary>
    public float masterWhistleWait = 2f;

    /// <summary>How long this player waits, from the scene's start, for the other player to create its side.</summary>
    public float opponentWait = 10f;

    /// <summary>How long a player whose line was lost tries to reach the server again, to tell whether the server restarted.</summary>
    public float serverCheckWait = 5f;

    /// <summary>The panel that says this player's match has stopped without a result: the line lost, or no opponent came.</summary>
    public GameObject? ConnectionLostPanel;
    public GameObject? ConnectionLostText;

    private AudioSource? source;
    private readonly MatchClock scoreboard = new();
    // The clock second this player last told the other player about.
    private int sentClock = int.MinValue;
    // This turn's shot: the side whose unit's impulse came (0 none yet), and whether its "PostShoot" has been taken.
    private int shotFrom;
    private bool shotTaken;
    // The other player's side has been created here, so the match is on.
    private bool opponentArrived;
    private string opponentName = "";
    // The server the match began on, by the number it drew when it started.
    private long serverAtStart;
    // Clock messages heard from the master: one per second of its clock, the last (for 0) its whistle.
    // Counted from the first one, which may come before this player's start steps.
    private int masterClockMessages;

    /// <summary>How many clock messages this player has sent in this scene.</summary>
    public int ClockMessagesSent { get; private set; }

    /// <summary>Whether this player plays player 1: the room's master as the match began, even if the room passes to it later.</summary>
    public bool IsPlayer1 { get; private set; } = true;

    /// <summary>This player's side: 1 for player 1, 2 for player 2.</summary>
    public int MySide => IsPlayer1 ? 1 : 2;

    /// <summary>Whether the other player's side has been created here.</summary>
    public bool OpponentArrived => opponentArrived;

    protected override void Start()
    {
        instance = this;
        IsPlayer1 = Network.IsMasterClient || !Network.InRoom;
        serverAtStart = Network.ServerInstance;
        tern = 1;
        goalHappened = false;
        shootHappened = false;
        gameIsFinished = false;
        playerGoals = 0;
        opponentGoals = 0;
        gameTime = 0;
        round = 1;
        seconds = 0;
        minutes = 0;
        canPlayCrowdChants = true;
        playerPasses = playerShoots = playerShootToGate = 0;
        opponentPasses = opponentShoots = opponentShootToGate = 0;
        playersTurn = opponentsTurn = false;
        whosTurn = null;
        p1ShootTime = p2ShootTime = 10.0f;
        Log("P1 shoot time: " + p1ShootTime.ToString(CultureInfo.InvariantCulture) + " // P2 shoot time: " + p2ShootTime.ToString(CultureInfo.InvariantCulture));
        gameStatusPlane.SetActive(false);
        continueTournamentBtn?.SetActive(false);
        PlayerLeftPanel.SetActive(false);
        ConnectionLostPanel?.SetActive(false);
        GameRewarsText?.SetActive(false);
        shotFrom = 0;
        shotTaken = false;
        opponentArrived = false;
        gameTimer = MatchSeconds();
        source = GetComponent<AudioSource>();
        StartCoroutine(sceneStartRoutine());
    }

    /// <summary>
    /// Both players play the room creator's length, which it carries as a custom property; each
    /// player reading its own saved length would end one match at two moments.
    /// </summary>
    private float MatchSeconds()
    {
        int? length = Network.InRoom ? Network.MasterPeer?.GetProperty(MatchLengthProperty) : null;
        if (length is null)
        {
            length = Prefs.GetInt(SavedKeys.GameTime);
            if (Network.InRoom && !Network.IsMasterClient) Log("The room's creator sent no match length; playing this phone's own");
        }
        return MatchClock.Length(length.Value);
    }

    private IEnumerator sceneStartRoutine()
    {
        playerAIController = FindWithTag("playerAI");
        opponentAIController = FindWithTag("opponentAI");
        ball = FindWithTag("ball");
        ballStartingPosition = new Vector3(0, -0.81f, -0.7f);
        p1TimeBarCurrentScale = p2TimeBarCurrentScale = 1f;
        whosTurn = "player";
        SetPlayerNames();
        Invoke(FindAllPlayers, 2f);
        roundTurnManager(round);
        yield return new WaitForSeconds(1.5f);
        playSfx(startWistle);
        InitPlayers();
    }

    protected override void Update()
    {
        if (!gameIsFinished)
        {
            // The handler runs here every frame; the other player only needs to hear of a new second,
            // and its handler reads its own time anyway.
            if (ClockValue() != sentClock && View is not null)
            {
                sentClock = ClockValue();
                ClockMessagesSent++;
                View.Rpc(nameof(manageGameStatus));
            }
            else ClockTick();
        }
        if (canPlayCrowdChants) StartCoroutine(playCrowdChants());
        updateTimeBars();
        if (!opponentArrived) watchForOpponent();
    }

    private int ClockValue() => MatchClock.Remaining(gameTimer, Time.SceneSeconds);

    /// <summary>
    /// The clock message carries nothing: each player shows its own time. From the master it also
    /// counts toward the master's whistle.
    /// </summary>
    [NetCall]
    public void manageGameStatus(NetCallInfo info)
    {
        if (!info.IsLocal && info.Sender is { IsMaster: true })
        {
            masterClockMessages++;
            if (awaitingMasterWhistle && MasterWhistleHeard) EndHeldMatch("the master's whistle");
        }
        ClockTick();
    }

    /// <summary>
    /// The master sends its clock once for every second from the match length down to 0 (a frame is
    /// never longer than a third of a second, so none is skipped), all on the ordered channel of calls.
    /// </summary>
    private bool MasterWhistleHeard => masterClockMessages >= (int)Math.Ceiling(gameTimer) + 1;

    private void ClockTick()
    {
        if (gameIsFinished) return;
        int r = ClockValue();
        seconds = r % 60;
        minutes = r / 60;
        if (r == 0)
        {
            gameIsFinished = true;
            if (MustAwaitMasterWhistle()) HoldResult();
            else manageGameFinishState();
        }
        remainingTime = scoreboard.ShowClock(timeText, minutes, seconds, remainingTime);
        ShowScore();
    }

    private void ShowScore() => scoreboard.ShowScore(playerGoalsText, opponentGoalsText, playerGoals, opponentGoals);

    public void roundTurnManager(int index)
    {
        if (gameIsFinished || goalHappened) return;
        shootHappened = false;
        if (!IsMine) return;
        View!.Rpc(index == 1 ? nameof(Player_1Turn) : nameof(Player_2Turn));
        round = index == 1 ? 2 : 1;
    }

    [NetCall]
    public void Player_1Turn(NetCallInfo info)
    {
        if (!Accepted(1, info)) return;
        InitPlayers();
        playersTurn = true;
        opponentsTurn = false;
        foreach (var unit in Player1) unit?.MakeShooter();
        foreach (var unit in Player2) unit?.MakeWaiter();
        whosTurn = "player";
        // A side that gets the turn back may lose it again by time-out.
        turnOverTop1 = false;
        NewTurn();
    }

    [NetCall]
    public void Player_2Turn(NetCallInfo info)
    {
        if (!Accepted(2, info)) return;
        InitPlayers();
        playersTurn = false;
        opponentsTurn = true;
        foreach (var unit in Player1) unit?.MakeWaiter();
        foreach (var unit in Player2) unit?.MakeShooter();
        whosTurn = "Player_2";
        turnOverTop2 = false;
        NewTurn();
    }

    /// <summary>A turn handed out: its one shot is still to come.</summary>
    private void NewTurn()
    {
        shotFrom = 0;
        shotTaken = false;
    }

    /// <summary>
    /// The master's turn messages always count. The other player may only pass on a turn that has
    /// run out here as well, and a repeat of the turn already being played once its shot is away is
    /// a late copy of a time-out: it must not hand the shooter a second shot.
    /// </summary>
    private bool Accepted(int side, NetCallInfo info)
    {
        if (shootHappened && whosTurn == (side == 1 ? "player" : "Player_2"))
        {
            Log($"Turn message for player {side} ignored: that side's shot is already running");
            return false;
        }
        if (info.IsLocal || info.Sender is null || info.Sender.IsMaster) return true;
        // Player 2's game may give its own turn away, or repeat the turn it already has.
        if (side == 1 || whosTurn == "Player_2") return true;
        if (whosTurn == "player" && p1TimeBarCurrentScale <= TimeOutSlack) return true;
        Log($"Turn message for player {side} from {info.Sender} refused: player 1's time has not run out here");
        return false;
    }

    public void InitPlayers()
    {
        Player1 = new PlayerController_MP?[5];
        Player2 = new PlayerController_MP?[5];
        p1 = p2 = 0;
        foreach (var control in Runtime.Objects.FindObjectsOfType<EnablePlayerControl>())
        {
            var unit = control.GetComponent<PlayerController_MP>();
            if (unit is null) continue;
            if (control.PlayerTag == "Player" && p1 < Player1.Length) Player1[p1++] = unit;
            else if (control.PlayerTag == "Player_2" && p2 < Player2.Length) Player2[p2++] = unit;
        }
    }

    public void updateTimeBars()
    {
        if (gameIsFinished || goalHappened || shootHappened) return;
        if (p1TimeBarCurrentScale <= 0f)
        {
            p1TimeBarCurrentScale = 0f;
            if (!turnOverTop1 && whosTurn == "player")
            {
                turnOverTop2 = false;
                turnOverTop1 = true;
                View?.Rpc(nameof(Player_2Turn));
            }
        }
        if (p2TimeBarCurrentScale <= 0f)
        {
            p2TimeBarCurrentScale = 0f;
            if (!turnOverTop2 && whosTurn == "Player_2")
            {
                turnOverTop2 = true;
                turnOverTop1 = false;
                View?.Rpc(nameof(Player_1Turn));
            }
        }
        if (whosTurn == "player")
        {
            ShootTimeBar.Drain(ref p1TimeBarCurrentScale, p1TimeBar, p1ShootTime, Time.DeltaTime);
            fillTimeBar(2);
        }
        else if (whosTurn == "Player_2")
        {
            ShootTimeBar.Drain(ref p2TimeBarCurrentScale, p2TimeBar, p2ShootTime, Time.DeltaTime);
            fillTimeBar(1);
        }
    }

    public void fillTimeBar(int _ID)
    {
        if (_ID == 1) ShootTimeBar.Fill(ref p1TimeBarCurrentScale, 1f, p1TimeBar);
        else ShootTimeBar.Fill(ref p2TimeBarCurrentScale, 1f, p2TimeBar);
    }

    /// <summary>A unit's impulse has come, from its owner: the shot that its side's "PostShoot" may follow in its turn.</summary>
    public void ShotArrived(string side)
    {
        int from = side == "Player" ? 1 : side == "Player_2" ? 2 : 0;
        if (from != 0) shotFrom = from;
    }

    /// <summary>
    /// Taken only from the side on turn, once a turn, after an impulse of one of its own units. The
    /// shooter is then told by this player's own alternation, not by the message: both players agree.
    /// </summary>
    [NetCall]
    public void PostShoot(string x, NetCallInfo info)
    {
        int from = info.IsLocal ? MySide : 3 - MySide;
        // The master's word on its own shot stands here as its turns do: the turns are its to give.
        // Checked in player 2's game it would only split the two players' alternation when a late
        // turn message crosses a shot.
        bool masters = !info.IsLocal && !IsPlayer1;
        string? refused = masters ? null
            : whosTurn != (from == 1 ? "player" : "Player_2") ? "it is not that side's turn"
            : shotTaken ? "that side has already shot this turn"
            : shotFrom != from ? "no shot of that side's came before it"
            : gameIsFinished ? "the match is over here"
            : null;
        if (refused is not null)
        {
            Log($"PostShoot from player {from} refused: {refused}");
            return;
        }
        shotTaken = true;
        string shooter;
        if (tern == 1)
        {
            tern = 2;
            shooter = "Player";
        }
        else
        {
            tern = 1;
            shooter = "Player_2";
        }
        StartCoroutine(managePostShoot(shooter));
    }

    public IEnumerator managePostShoot(string _shootBy)
    {
        shootHappened = true;
        yield return ShootTimeBar.AfterShot(Time, timeStepToAdvanceRound, static () => goalHappened);
        if (goalHappened) yield break;
        round = _shootBy == "Player" ? 2 : 1;
        yield return new WaitForSeconds(0.5f);
        roundTurnManager(round);
        UpdatePlayersPositions();
    }

    public void SetPlayerNames()
    {
        if (!Network.InRoom)
        {
            TextDisplay.Show(playerOneName, player1Name);
            TextDisplay.Show(playerTwoName, player2Name);
            return;
        }
        // The opponent may have left during the load: its slot keeps the plain side name.
        var other = Network.OtherPeers.FirstOrDefault();
        string mine = OnlineText.CleanNickname(Network.NickName);
        string theirs = other?.NickName ?? "";
        if (mine.Length == 0) mine = Network.IsMasterClient ? player1Name : player2Name;
        if (theirs.Length == 0) theirs = Network.IsMasterClient ? player2Name : player1Name;
        opponentName = other?.NickName ?? "";
        TextDisplay.Show(playerOneName, Network.IsMasterClient ? mine : theirs);
        TextDisplay.Show(playerTwoName, Network.IsMasterClient ? theirs : mine);
    }

    public void FindAllPlayers() => PNC = [.. Runtime.Objects.FindObjectsOfType<OnlineNetworkController>()];

    public void UpdatePlayersPositions()
    {
        // How far the two pitches had drifted apart by this snap: the largest gap of a copy to its owner's word.
        float drift = 0f;
        foreach (var controller in PNC)
            if (controller.IsActiveAndEnabled) drift = Math.Max(drift, controller.Gap);
        Log("Snap drift: " + drift.ToString("0.0000", CultureInfo.InvariantCulture));
        foreach (var controller in PNC)
            if (controller.IsActiveAndEnabled) controller.Update_TransForm();
    }

    public void playSfx(AudioClip? _clip)
    {
        if (_clip is not null) source?.PlayIfIdle(_clip);
    }
}
