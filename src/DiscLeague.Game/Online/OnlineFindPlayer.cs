using System.Collections;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// Matchmaking: the player publishes its team, asks for a random room of its stake and, when there is
/// none, opens one and waits, showing how long. When the second player comes, the room's creator
/// (player 1) runs the start: both players show the opponent, player 1 alone pays its stake, and both
/// load the match. An opponent who leaves before the match scene is asked for costs nothing: a stake
/// already paid is given back and the search goes on. A connection lost on the way is made again.
/// <para>Playing a friend (<see cref="FriendMatch"/>), the player opens a private room instead and shows
/// its code on the opponent's card with the time it has left, or enters the friend's room by its
/// code; a code that lets nobody in says why. The start is the same as for a random opponent.</para>
/// </summary>
public sealed class OnlineFindPlayer : ScreenController, IOnConnectedToService, IOnJoinRandomFailed, IOnJoinedRoom, IOnPeerEntered, IOnPeerLeft, IOnDisconnected,
    IOnPrivateRoomOpened, IOnPrivateRoomRefused
{
    public CoinsPaidAnimation? CurrencyAnimator;
    public GameObject? ConnectingImage;
    public GameObject? FlagsSetupRPC;

    // What the player sees of the search.
    public GameObject? statusText;
    public GameObject? waitedText;
    public GameObject? backButton;
    public GameObject? stakeLabel;
    public float reconnectDelay = 3f;

    // The code of a private room, shown where the friend will appear, and what to do when it runs out.
    public GameObject? friendCodePanel;
    public GameObject? friendCodeText;
    public GameObject? friendCodeTime;
    public GameObject? newCodeButton;
    public GameObject? unknownMark;

    public enum Phase { Connecting, Searching, Found, Starting }

    private Multiplayer network = null!;
    private NetIdentity? view;
    private Routine? sequence;
    private bool joinAsked;
    private bool charged;
    private float waited;
    private float reconnectIn = -1f;
    private int shownSeconds = -1;
    private FriendMatch friend = null!;
    // Seconds the shown code has left; below zero when none is shown.
    private float codeLeft = -1f;
    private int shownCodeSeconds = -1;
    // The friend's code let nobody in, or the friend has gone: nothing more is asked for.
    private bool givenUp;

    public Phase phase { get; private set; } = Phase.Connecting;

    /// <summary>Seconds spent looking for an opponent so far.</summary>
    public float Waited => waited;

    // Once an opponent is here the start runs to its end; leaving then would strand the other player.
    protected override string? backScene => phase is Phase.Found or Phase.Starting ? null : SceneNames.ConfigRoomMp;

    protected override void Awake()
    {
        base.Awake();
        addButton(new("Btn-Back", Delay: 0.3f, Then: back));
        addButton(new("Btn-NewCode", Now: newCode));
    }

    protected override void Start()
    {
        network = Multiplayer.Of(Runtime);
        friend = FriendMatch.Of(Runtime);
        view = GetComponent<NetIdentity>();
        friendCodePanel?.SetActive(false);
        newCodeButton?.SetActive(false);
        network.SetProperty(PeerMessages.SelectedTeamId, Prefs.GetInt(SavedKeys.SelectedTeam_ID));
        network.SetProperty(PeerMessages.FormationId, Prefs.GetInt(SavedKeys.Selected_Formation));
        network.SetProperty(PeerMessages.GameTime, Prefs.GetInt(SavedKeys.GameTime));
        int stake = Prefs.GetInt(SavedKeys.GameCost);
        if (stake > 0)
            TextDisplay.Show(stakeLabel, "Stake " + stake.ToString("N0", CultureInfo.InvariantCulture) + "  -  win " + (2 * Prefs.GetInt(SavedKeys.GameReward)).ToString("N0", CultureInfo.InvariantCulture));
        if (network.InRoom) network.LeaveRoom();
        if (network.IsConnected) setPhase(Phase.Searching);
        else connect();
    }

    protected override void Update()
    {
        base.Update();
        // Every start step of the scene has run by now, so both of the team's properties are set
        // before the join reaches the service.
        if (phase == Phase.Searching && !joinAsked && !givenUp && network.IsConnected)
        {
            joinAsked = true;
            _ = friend.kind switch
            {
                FriendMatch.Kind.Invite => network.CreatePrivateRoom(),
                FriendMatch.Kind.Join => network.JoinPrivateRoom(friend.code),
                _ => network.JoinRandomRoom(),
            };
        }
        if (phase == Phase.Searching && !givenUp) waited += Time.UnscaledDeltaTime;
        if (codeLeft > 0f && phase == Phase.Searching) countDown();
        if (reconnectIn > 0f && (reconnectIn -= Time.UnscaledDeltaTime) <= 0f) connect();
        int seconds = (int)waited;
        if (seconds != shownSeconds && !givenUp)
        {
            shownSeconds = seconds;
            TextDisplay.Show(waitedText, phase == Phase.Searching ? "Waiting " + MinutesAndSeconds(seconds) : "");
        }
    }

    private static string MinutesAndSeconds(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    // ---- playing a friend ----

    public void OnPrivateRoomOpened(string code, int lifeSeconds)
    {
        if (friend.kind != FriendMatch.Kind.Invite) return;
        codeLeft = lifeSeconds;
        shownCodeSeconds = -1;
        TextDisplay.Show(friendCodeText, FriendMatch.Shown(code));
        newCodeButton?.SetActive(false);
        showCode(true);
        Log("Private room opened; its code is on the screen");
    }

    /// <summary>The code's life, on the screen; when it is over the friend can no longer come, and a new code is offered.</summary>
    private void countDown()
    {
        codeLeft -= Time.UnscaledDeltaTime;
        int seconds = (int)Math.Ceiling(Math.Max(0f, codeLeft));
        if (seconds == shownCodeSeconds) return;
        shownCodeSeconds = seconds;
        if (seconds > 0)
        {
            TextDisplay.Show(friendCodeTime, "Good for " + MinutesAndSeconds(seconds));
            return;
        }
        codeLeft = -1f;
        TextDisplay.Show(friendCodeTime, "This code has expired");
        newCodeButton?.SetActive(true);
    }

    /// <summary>The old room goes, and a new one with a new code comes.</summary>
    private void newCode()
    {
        if (phase != Phase.Searching || friend.kind != FriendMatch.Kind.Invite) return;
        newCodeButton?.SetActive(false);
        TextDisplay.Show(friendCodeTime, "");
        network.LeaveRoom();
        joinAsked = false;
    }

    public void OnPrivateRoomRefused(string code, PrivateCodeRefusal why, string gameVersion)
    {
        if (friend.kind != FriendMatch.Kind.Join || code != friend.code) return;
        giveUp(RoomSelection.ExplainCode(why).Title, "Go back to try another code.");
    }

    /// <summary>Nothing more to wait for on this screen: it says why, and the way back stays.</summary>
    private void giveUp(string why, string then)
    {
        givenUp = true;
        ConnectingImage?.SetActive(false);
        TextDisplay.Show(statusText, why);
        TextDisplay.Show(waitedText, then);
        Log("Playing a friend: " + why);
    }

    private void showCode(bool shown)
    {
        friendCodePanel?.SetActive(shown);
        unknownMark?.SetActive(!shown);
        if (shown) ConnectingImage?.SetActive(false);
    }

    // ---- the client's events ----

    public void OnConnectedToService()
    {
        network.SetProperty(PeerMessages.PlayerId, 1);
        network.NickName = Prefs.GetString(SavedKeys.Player_Nick);
        setPhase(Phase.Searching);
    }

    public void OnJoinRandomFailed()
    {
        Log("Joining to random room has failed!");
        network.CreateRoom(2);
    }

    public void OnJoinedRoom() => Log(network.IsMasterClient ? "Opened a room; waiting for an opponent" : "Joined a room; waiting for the start");

    public void OnPeerEntered(OnlinePeer peer)
    {
        if (!network.IsMasterClient || phase != Phase.Searching) return;
        network.SetProperty(peer, PeerMessages.PlayerId, 2);
        if (Prefs.GetInt(SavedKeys.PlayerMoney) < Prefs.GetInt(SavedKeys.GameCost))
        {
            // Nobody plays on credit: the room is left and the stake chosen again.
            network.LeaveRoom();
            FindObjectOfType<ScreenNotice>()?.Show("You no longer have the coins for this stake", 4f);
            Invoke(() => loadScene(SceneNames.ConfigRoomMp), 2f);
            return;
        }
        sequence = StartCoroutine(startSequence());
    }

    public void OnPeerLeft(OnlinePeer peer)
    {
        if (phase == Phase.Starting) return;
        abortStart("the opponent left before the match began");
    }

    public void OnDisconnected(OnlineDisconnectCause cause)
    {
        if (cause == OnlineDisconnectCause.ClientDisconnect || phase == Phase.Starting) return;
        abortStart("the connection was lost");
        setPhase(Phase.Connecting);
        reconnectIn = reconnectDelay;
    }

    // ---- the start, in player 1's game ----

    private IEnumerator startSequence()
    {
        setPhase(Phase.Found);
        FlagsSetupRPC?.GetComponent<NetIdentity>()?.Rpc(PeerMessages.SetPlayer2Flag);
        yield return new WaitForSeconds(2f);
        PlayeCurrencyAnimation();
        yield return new WaitForSeconds(2f);
        view?.Rpc(PeerMessages.StartMpGame);
    }

    /// <summary>Player 1 pays its stake, with the coins flying off its balance.</summary>
    public void PlayeCurrencyAnimation()
    {
        int cost = Prefs.GetInt(SavedKeys.GameCost);
        int before = Prefs.GetInt(SavedKeys.PlayerMoney);
        Coins.Add(Prefs, -cost);
        charged = true;
        if (CurrencyAnimator is not null) CurrencyAnimator.Play(before, Prefs.GetInt(SavedKeys.PlayerMoney));
        Log("Paid the stake of " + cost.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The opponent is on the screen (player 2 learns it from player 1's call): the search is over.</summary>
    public void OpponentShown()
    {
        if (phase == Phase.Searching) setPhase(Phase.Found);
    }

    /// <summary>Both players, on player 1's word: the match scene, loaded as part of the room.</summary>
    [NetCall(From = NetCaller.Master)]
    public void Start_MP_Game()
    {
        if (phase == Phase.Starting) return;
        setPhase(Phase.Starting);
        network.LoadLevel(PeerMessages.MatchScene);
    }

    /// <summary>An opponent gone before the match scene was asked for: any stake paid comes back and the search goes on.</summary>
    private void abortStart(string why)
    {
        if (sequence is not null)
        {
            StopCoroutine(sequence);
            sequence = null;
        }
        if (charged)
        {
            charged = false;
            Coins.Add(Prefs, Prefs.GetInt(SavedKeys.GameCost));
            CurrencyAnimator?.Show(Prefs.GetInt(SavedKeys.PlayerMoney));
            Log("Stake given back: " + why);
        }
        FlagsSetupRPC?.GetComponent<Player2Flag>()?.ClearOpponent();
        if (phase == Phase.Found)
        {
            Log("Searching again: " + why);
            if (friend.kind == FriendMatch.Kind.Join)
            {
                // The friend's room is the friend's: without them there is nobody to wait for.
                network.LeaveRoom();
                setPhase(Phase.Searching);
                giveUp("Your friend left", "Go back to play someone else.");
                return;
            }
            FindObjectOfType<ScreenNotice>()?.Show(friend.kind == FriendMatch.Kind.Invite ? "Your friend left. Their code works again." : "Your opponent left. Searching again...", 3f);
            setPhase(Phase.Searching);
            // The room goes back to matching, or its code lets one in again; whoever stays waits there.
            joinAsked = network.InRoom;
        }
    }

    private void connect()
    {
        reconnectIn = -1f;
        joinAsked = false;
        // A private room went with the connection; the next one has a code of its own.
        codeLeft = -1f;
        newCodeButton?.SetActive(false);
        setPhase(Phase.Connecting);
        if (PeerMessages.VersionOf(Prefs.GetInt(SavedKeys.Sected_Room)) is { } version) network.Connect(version);
        else loadScene(SceneNames.ConfigRoomMp);
    }

    private void back()
    {
        if (phase is Phase.Found or Phase.Starting) return;
        if (FlagsSetupRPC?.GetComponent<Player2Flag>() is { } flags) flags.Back();
        else loadScene(SceneNames.ConfigRoomMp);
    }

    private void setPhase(Phase next)
    {
        phase = next;
        bool codeShown = next == Phase.Searching && friend?.kind == FriendMatch.Kind.Invite && codeLeft > 0f;
        ConnectingImage?.SetActive(next is Phase.Connecting or Phase.Searching && !codeShown);
        backButton?.SetActive(next is Phase.Connecting or Phase.Searching);
        if (friend is not null) showCode(codeShown);
        TextDisplay.Show(statusText, next switch
        {
            Phase.Connecting => "Connecting to the game server...",
            Phase.Searching when friend?.kind == FriendMatch.Kind.Invite => "Waiting for your friend...",
            Phase.Searching when friend?.kind == FriendMatch.Kind.Join => "Joining your friend's match...",
            Phase.Searching => "Searching for an opponent...",
            Phase.Found => "Opponent found!",
            _ => "Kick-off!",
        });
        shownSeconds = -1;
    }
}
