/*
 * Runs one match as a cycle of turns: Start clears the match state and opens the first turn,
 * Update checks the clock and drains the bar of the side on turn, and a turn ends through an empty
 * bar, a shot or a goal. Each of those sets round and then calls roundTurnManager, which turns the
 * parity of round into the turn flags the rest of the scene reads. The routines overlap in time,
 * so goalHappened, shootHappened and gameIsFinished decide which may act, and they are tested
 * again after waits. A shoot-out uses the same cycle without bars or a clock ending, and moves
 * units and ball between kicks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Match;

/// <summary>
/// The referee of a match on one device. The class-wide fields are the one match state of the scene:
/// units, ball and the CPU side read them directly every frame. Each scene start resets them.
/// This file holds the state and the turn cycle: whose turn it is, the shoot-time bars, the clock and
/// the half-time after a shot. Goals and the end of the match are in GlobalGameManager.Goals.cs.
/// </summary>
public sealed partial class GlobalGameManager : Component
{
    public static GlobalGameManager? instance;
    public static string player1Name = "Player_1";
    public static string player2Name = "Player_2";
    public static string cpuName = "CPU";
    public static Vector3 penaltyKickStartPosition = new(0, -1, -0.5f);
    public static Vector3 penaltyKickGKPosition = new(13, -1, -0.5f);
    public static Vector3 penaltyKickBallPosition = new(5, -1, -0.5f);
    /// <summary>
    /// Where each side's unit goes for the next kick of a shoot-out; derived from round, so it is
    /// only right if setDestinationForPenaltyMode runs after round changes.
    /// </summary>
    public static Vector3 playerDestination;
    public static Vector3 AIDestination;
    public static int gameMode;
    public static bool isPenaltyKick;
    /// <summary>
    /// Only its parity is read: odd puts player 1's side on turn, even the other side. It is set to
    /// 1 or 2, not counted up.
    /// </summary>
    public static int round;
    public static float baseShootTime = 15.0f;
    public static float maxDistance = 3.0f;
    public static bool playersTurn;
    public static bool opponentsTurn;
    /// <summary>
    /// Seconds waited after a release before the turn is handed on; managePostShoot adds another
    /// 0.5 s, which gives 3.0 + 0.5 = 3.5 s.
    /// </summary>
    public static float timeStepToAdvanceRound = 3.0f;
    public static bool goalHappened;
    /// <summary>
    /// True from a release until the next turn opens or a goal sequence begins; meanwhile the
    /// shoot-time bars stand still.
    /// </summary>
    public static bool shootHappened;
    public static bool gameIsFinished;
    public static int goalLimit = 10;
    public static float gameTimer;
    public static int playerGoals;
    public static int opponentGoals;
    public static int playerPasses;
    public static int playerShoots;
    public static int playerShootToGate;
    public static int opponentPasses;
    public static int opponentShoots;
    public static int opponentShootToGate;
    public static string? whosTurn;

    // The in-match formation buttons belong to the formation panel; a scene without them is fine.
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
    public GameObject ball = null!;
    public Vector3 ballStartingPosition;
    public AudioClip? startWistle;
    public AudioClip? finishWistle;
    public AudioClip[] goalSfx = [];
    public AudioClip[] goalHappenedSfx = [];
    public AudioClip[] crowdChants = [];
    /// <summary>
    /// Closed while a chant routine runs and reopened at its end, so Update can ask every frame
    /// without chants piling up.
    /// </summary>
    public bool canPlayCrowdChants;
    public GameObject gameStatusPlane = null!;
    public GameObject continueTournamentBtn = null!;
    public GameObject statusTextureObject = null!;
    public Texture2D[] statusModes = [];
    /// <summary>
    /// Set when the ball is put back on the centre after a goal. While it is true the ball keeps
    /// both goal triggers disabled, except in a shoot-out, and a hit on a post clears it.
    /// </summary>
    public bool GameStartingHit;
    public GameObject[] player2Team = [];
    public GameObject[] cpuTeam = [];
    public GameObject? timeText;
    public GameObject? playerGoalsText;
    public GameObject? opponentGoalsText;
    public GameObject? playerOneName;
    public GameObject? playerTwoName;
    /// <summary>The shoot-out's line under its kick count: how many kicks are left.</summary>
    public GameObject? kicksLeftText;

    // Player 1's label: the name the player gave, or the default one until a name is given.
    private string player1Label = player1Name;

    private AudioSource? source;
    /// <summary>
    /// Lets the end of the match through once, however many of the clock, the goal limit and the
    /// shoot-out's board ask for it.
    /// </summary>
    private readonly MatchEnd end = new();
    private readonly MatchClock scoreboard = new();

    protected override void Start()
    {
        instance = this;
        // These flags are static and outlive the scene. One left true from the last match would
        // make roundTurnManager return early, and the first turn would not open.
        goalHappened = false;
        shootHappened = false;
        gameIsFinished = false;
        playerGoals = 0;
        opponentGoals = 0;
        round = 1;
        seconds = 0;
        minutes = 0;
        canPlayCrowdChants = true;
        playerPasses = playerShoots = playerShootToGate = 0;
        opponentPasses = opponentShoots = opponentShootToGate = 0;

        // Either the saved choice or the scene itself makes this a shoot-out. It must be settled
        // before the time bars and the formation button are handled below.
        isPenaltyKick = Prefs.GetInt(SavedKeys.IsPenalty) == 1 || Scenes.ActiveSceneName == SceneNames.Penalty;
        setDestinationForPenaltyMode();

        // The team's Y setting is added to the 15 s base, so a team with Y = 2 has 17 s to shoot.
        p1ShootTime = baseShootTime + TeamsManager.getTeamSettings(Prefs.GetInt(SavedKeys.PlayerFlag)).Y;
        p2ShootTime = baseShootTime + TeamsManager.getTeamSettings(Prefs.GetInt(SavedKeys.Player2Flag)).Y;
        Log("P1 shoot time: " + p1ShootTime.ToString(CultureInfo.InvariantCulture) + " // P2 shoot time: " + p2ShootTime.ToString(CultureInfo.InvariantCulture));

        gameStatusPlane.SetActive(false);
        continueTournamentBtn.SetActive(false);

        gameTimer = MatchClock.Length(Prefs.GetInt(SavedKeys.GameTime));

        if (!isPenaltyKick)
        {
            // The width is read before the scale is overwritten below; it is the full length that
            // fillTimeBar goes back to. A shoot-out skips the bars here, in Update and in
            // roundTurnManager, so it can do without them.
            p1TimeBarInitScale = p1TimeBarCurrentScale = p1TimeBar.Transform.LocalScale.X;
            p2TimeBarInitScale = p2TimeBarCurrentScale = p2TimeBar.Transform.LocalScale.X;
            p1TimeBar.Transform.LocalScale = Vector3.One;
            p2TimeBar.Transform.LocalScale = Vector3.One;
        }

        gameMode = Prefs.HasKey(SavedKeys.GameMode) ? Prefs.GetInt(SavedKeys.GameMode) : 0;
        // Trimmed after cleaning, so a nickname of nothing but spaces counts as not given and the
        // default name is shown.
        string nick = Network.OnlineText.CleanNickname(Prefs.GetString(SavedKeys.Player_Nick)).Trim();
        player1Label = nick.Length > 0 ? nick : player1Name;
        playerAIController = FindWithTag("playerAI");
        opponentAIController = FindWithTag("opponentAI");
        ball = FindWithTag("ball") ?? ball;
        ballStartingPosition = new Vector3(0, -0.81f, -0.7f);
        source = GetComponent<AudioSource>();

        // Needs gameMode and the AI controller found above, because it switches off the side that
        // does not play.
        manageGameModes();
        StartCoroutine(sceneStartRoutine());
    }

    private IEnumerator sceneStartRoutine()
    {
        // Player 1 may shoot before the whistle.
        roundTurnManager();
        yield return new WaitForSeconds(1.5f);
        playSfx(startWistle);
    }

    protected override void Update()
    {
        // The clock, score and bars freeze once the match is over; the chants below are outside
        // this test and go on.
        if (!gameIsFinished)
        {
            manageGameStatus();
            if (!isPenaltyKick) updateTimeBars();
        }
        // A chant routine started while one is waiting ends at once, so only start one when it can play.
        if (canPlayCrowdChants) StartCoroutine(playCrowdChants());
    }

    public void manageGameModes()
    {
        if (gameMode == 1)
        {
            cpuTeam = FindGameObjectsWithTag("Opponent");
            foreach (var unit in cpuTeam) unit.SetActive(false);
            opponentAIController?.SetActive(false);
        }
        else if (gameMode == 0)
        {
            player2Team = FindGameObjectsWithTag("Player_2");
            foreach (var unit in player2Team) unit.SetActive(false);
            if (!isPenaltyKick) p2FormationButton?.SetActive(false);
        }
    }

    public void roundTurnManager()
    {
        // Stops a routine that was still waiting, such as the one after a shot, from opening a
        // turn during a goal sequence or after the end. The goal sequence therefore clears
        // goalHappened before it calls here.
        if (gameIsFinished || goalHappened) return;
        shootHappened = false;
        if (!isPenaltyKick)
        {
            fillTimeBar(1);
            fillTimeBar(2);
        }
        bool p = round % 2 == 1;
        playersTurn = p;
        opponentsTurn = !p;
        playerController.canShoot = p;
        OpponentAI.opponentCanShoot = !p;
        whosTurn = p ? "player" : "opponent";
        // Both people shoot through the same units' controller; it checks the side against the turn.
        if (gameMode == 1) playerController.canShoot = true;
    }

    public void setNewRound(int _ID)
    {
        // The ID is the side whose time ran out, so the turn goes to the other: 1 gives round 2, 2
        // gives round 1. Another value leaves round alone and restarts the same side's turn.
        if (_ID == 1) round = 2;
        else if (_ID == 2) round = 1;
        roundTurnManager();
    }

    public void updateTimeBars()
    {
        if (gameIsFinished || goalHappened || shootHappened) return;
        // An empty bar is noticed on the frame after it ran out. The new turn refills both bars,
        // so this test does not fire again on the next frame.
        if (p1TimeBarCurrentScale <= 0f)
        {
            p1TimeBarCurrentScale = 0f;
            setNewRound(1);
            return;
        }
        if (p2TimeBarCurrentScale <= 0f)
        {
            p2TimeBarCurrentScale = 0f;
            setNewRound(2);
            return;
        }
        if (playersTurn)
        {
            ShootTimeBar.Drain(ref p1TimeBarCurrentScale, p1TimeBar, p1ShootTime, Time.DeltaTime);
            fillTimeBar(2);
        }
        else
        {
            ShootTimeBar.Drain(ref p2TimeBarCurrentScale, p2TimeBar, p2ShootTime, Time.DeltaTime);
            fillTimeBar(1);
        }
    }

    public void fillTimeBar(int _ID)
    {
        if (_ID == 1) ShootTimeBar.Fill(ref p1TimeBarCurrentScale, p1TimeBarInitScale, p1TimeBar);
        else ShootTimeBar.Fill(ref p2TimeBarCurrentScale, p2TimeBarInitScale, p2TimeBar);
    }

    /// <summary>After a release: the turn is handed on 3.5 s of game time later, whatever is still moving.</summary>
    public IEnumerator managePostShoot(string _shootBy)
    {
        shootHappened = true;
        // The wait is given a test for a goal as well as a time, and a goal may have come by the
        // time it returns, hence the check that follows.
        yield return ShootTimeBar.AfterShot(Time, timeStepToAdvanceRound, static () => goalHappened);
        // The goal sequence decides the next turn.
        if (goalHappened) yield break;
        if (_shootBy == "Player") round = 2;
        else if (_shootBy == "Player_2" || _shootBy == "Opponent") round = 1;

        if (isPenaltyKick)
        {
            var board = GetComponent<PenaltyController>();
            // Records the kick as 0, no goal; the goal sequence records 1. A goal during the wait
            // has already left this routine above.
            if (board is not null) StartCoroutine(board.updateResultArray(_shootBy, 0));
            // Must follow the change of round: the new parity decides who kicks and who keeps
            // goal, and both moves below use the result.
            setDestinationForPenaltyMode();
            var opponentAI = opponentAIController?.GetComponent<OpponentAI>();
            if (gameMode != 1 && opponentAI is not null) StartCoroutine(opponentAI.goToPosition(OpponentAI.myTeam, AIDestination, 1.0f));
            var playerAI = playerAIController?.GetComponent<PlayerAI>();
            if (playerAI is not null) StartCoroutine(playerAI.goToPosition(PlayerAI.playerTeam, playerDestination, 1.0f));
            // Switched off before the ball is moved, or the trail would draw a streak across the
            // pitch to the penalty spot. It comes back on after the half second below.
            SetBallTrail(false);
            HaltBall();
            ball.Transform.Position = penaltyKickBallPosition;
        }

        yield return new WaitForSeconds(0.5f);
        if (isPenaltyKick) SetBallTrail(true);
        // If a goal fell or the match ended during the last half second, this call does nothing
        // and the turn is left to that sequence.
        roundTurnManager();
    }

    public void manageGameStatus()
    {
        // Whole seconds left, split for display: 125 gives 2 minutes and 5 seconds.
        int r = MatchClock.Remaining(gameTimer, Time.SceneSeconds);
        seconds = r % 60;
        minutes = r / 60;

        if (isPenaltyKick)
        {
            // A shoot-out is not ended by the clock, so these are fixed values and the display
            // shows kicks instead.
            seconds = 0;
            minutes = 90;
        }
        else if (r == 0)
        {
            // Setting the flag first does not block the call below, which relies on its own
            // once-only latch and not on this flag.
            gameIsFinished = true;
            manageGameFinishState();
        }

        // The shoot-out counts its kicks where a match shows its clock.
        remainingTime = isPenaltyKick
            ? scoreboard.ShowKicks(timeText, kicksLeftText, PenaltyController.penaltyRound - 1, PenaltyController.kicks, remainingTime)
            : scoreboard.ShowClock(timeText, minutes, seconds, remainingTime);
        scoreboard.ShowScore(playerGoalsText, opponentGoalsText, playerGoals, opponentGoals);
        if (gameMode == 0)
        {
            TextDisplay.Show(playerOneName, player1Label);
            TextDisplay.Show(playerTwoName, cpuName);
        }
        else if (gameMode == 1)
        {
            TextDisplay.Show(playerOneName, player1Label);
            TextDisplay.Show(playerTwoName, player2Name);
        }
    }

    public void playSfx(AudioClip? _clip)
    {
        if (_clip is null || source is null) return;
        source.PlayIfIdle(_clip);
    }

    public void setDestinationForPenaltyMode()
    {
        // Round 1 sends player 1's unit to the kicking place at x = 0 and the CPU's to the goal at
        // x = 13; round 2 swaps them.
        if (round % 2 == 1)
        {
            playerDestination = penaltyKickStartPosition;
            AIDestination = penaltyKickGKPosition;
        }
        else
        {
            playerDestination = penaltyKickGKPosition;
            AIDestination = penaltyKickStartPosition;
        }
        Log("playerDestination: " + playerDestination + " - & AIDestination: " + AIDestination);
    }

    private void SetBallTrail(bool on)
    {
        var trail = ball.GetComponent<TrailRenderer>();
        if (trail is not null) trail.Enabled = on;
    }

    private void HaltBall()
    {
        var body = ball.GetComponent<Rigidbody>();
        if (body is null) return;
        // Both velocities are cleared because changing the position alone would leave the ball
        // rolling off its new spot.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
