using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Online;

/// <summary>
/// The stake screen: three stakes, each allowed from a balance at least as large. A stake is saved
/// with its reward and connects with its version string, so only players of one stake meet. Once
/// the service says it is ready, the peer gets its identity and the team screen opens. A connection
/// that cannot be made ends the spinner after a bounded wait with a message and the choice of
/// trying again or going back. No coins change hands here.
/// <para>"Play a friend" opens a panel: a stake to invite a friend for (matchmaking then opens a
/// private room and shows its code), or a friend's code to join. A code is looked up first, so the
/// stake it plays for is checked against the balance as a stake button would, and saved the same way.</para>
/// </summary>
public sealed class RoomSelection : ScreenController, IOnConnectedToService, IOnDisconnected, IOnPrivateRoomFound, IOnPrivateRoomRefused
{
    /// <summary>The stakes by "Sected_Room": minimum balance, cost and reward are all the stake.</summary>
    public static readonly int[] Stakes = [500, 1000, 2000];

    public GameObject? coins;
    public GameObject? NotEnoughCoinsPanel;
    public GameObject? ConnectionAnimation;

    // The message when no connection can be made, and how long the spinner may turn before it.
    public GameObject? ConnectionFailedPanel;
    public GameObject? ConnectionFailedTitle;
    public GameObject? ConnectionFailedText;
    public float connectTimeout = 10f;

    // "Play a friend": the panel, the code typed into it and what is wrong with it; the spinner's
    // line, which says what it waits for; and the message for a code that lets nobody in.
    public GameObject? FriendPanel;
    public TextField? FriendCodeField;
    public GameObject? FriendCodeError;
    public GameObject? ConnectionText;
    public GameObject? CodeRefusedPanel;
    public GameObject? CodeRefusedTitle;
    public GameObject? CodeRefusedText;


    private bool connecting;
    private float connectingFor;
    private int shownMoney = int.MinValue;
    // A friend's code is being looked up before the team screen.
    private bool lookingUp;

    // Escape closes the friend's panels first, and leaves only once they are closed.
    protected override string? backScene => FriendPanelOpen ? null : SceneNames.Menu;

    private bool FriendPanelOpen => FriendPanel?.ActiveSelf == true || CodeRefusedPanel?.ActiveSelf == true;

    private Multiplayer Network => Multiplayer.Of(Runtime);

    protected override void Awake()
    {
        base.Awake();
        addButton(new("Room_1", Now: SelectRoom_1));
        addButton(new("Room_2", Now: SelectRoom_2));
        addButton(new("Room_3", Now: SelectRoom_3));
        addButton(new("Btn-Back", Delay: 0.5f, Then: Back_Button));
        addButton(new("CloseNotEnoughCoins", Now: HideNotEnoughCoinsPanel));
        addButton(new("Btn-Retry", Now: TryAgain));
        addButton(new("Btn-CloseFailed", Now: CloseConnectionFailed));
        addButton(new("Btn-Friend", Now: OpenFriendPanel));
        for (int room = 1; room <= Stakes.Length; room++)
        {
            int n = room;
            addButton(new("Friend-Room_" + room.ToString(CultureInfo.InvariantCulture), Now: () => InviteFor(n)));
        }
        addButton(new("Btn-JoinCode", Now: JoinWithCode));
        addButton(new("Btn-CloseFriend", Now: CloseFriendPanel));
        addButton(new("Btn-CloseCodeRefused", Now: CloseCodeRefused));
    }

    protected override void Start()
    {
        ConnectionAnimation?.SetActive(false);
        NotEnoughCoinsPanel?.SetActive(false);
        ConnectionFailedPanel?.SetActive(false);
        FriendPanel?.SetActive(false);
        CodeRefusedPanel?.SetActive(false);
        FriendMatch.Of(Runtime).Random();
    }

    protected override void Update()
    {
        bool panelWasOpen = FriendPanelOpen;
        base.Update();
        if (panelWasOpen && Input.GetKeyDown(Key.Escape))
        {
            FriendPanel?.SetActive(false);
            CodeRefusedPanel?.SetActive(false);
        }
        int money = Prefs.GetInt(SavedKeys.PlayerMoney);
        if (money != shownMoney)
        {
            shownMoney = money;
            TextDisplay.Show(coins, money.ToString(CultureInfo.InvariantCulture));
        }
        // Only the letters a code can have, in capitals, six at most, shown in two threes as the host sees it.
        if (FriendCodeField is { } field && field.text.Length > 0)
        {
            string letters = new(field.text.ToUpperInvariant().Where(c => Multiplayer.CodeLetters.Contains(c)).Take(6).ToArray());
            string kept = letters.Length > 3 ? letters[..3] + " " + letters[3..] : letters;
            if (kept != field.text) field.text = kept;
        }
        if (!connecting) return;
        // Real time: the wait is the player's, whatever the game's clock does.
        connectingFor += Time.UnscaledDeltaTime;
        if (connectingFor >= connectTimeout) ConnectionFailed(OnlineDisconnectCause.Timeout);
    }

    public void SelectRoom_1() => SelectRoom(1);

    public void SelectRoom_2() => SelectRoom(2);

    public void SelectRoom_3() => SelectRoom(3);

    private void SelectRoom(int room)
    {
        if (!Affords(room)) return;
        FriendMatch.Of(Runtime).Random();
        Choose(room);
    }

    private bool Affords(int room)
    {
        if (Prefs.GetInt(SavedKeys.PlayerMoney) >= Stakes[room - 1]) return true;
        NotEnoughCoinsPanel?.SetActive(true);
        return false;
    }

    /// <summary>The stake saved with its reward, and a connection with its version string.</summary>
    private void Choose(int room)
    {
        lookingUp = false;
        SaveStake(room);
        ConnectionFailedPanel?.SetActive(false);
        ShowConnecting("Connecting to the game server...");
        ConnectToServer();
    }

    // ---- "Play a friend" ----

    private void OpenFriendPanel()
    {
        if (FriendCodeField is not null) FriendCodeField.text = "";
        TextDisplay.Show(FriendCodeError, "");
        FriendPanel?.SetActive(true);
    }

    private void CloseFriendPanel() => FriendPanel?.SetActive(false);

    /// <summary>A stake to play a friend for: the rules of a random match, then a private room in matchmaking.</summary>
    private void InviteFor(int room)
    {
        if (!Affords(room)) return;
        FriendPanel?.SetActive(false);
        FriendMatch.Of(Runtime).Invite();
        Choose(room);
    }

    public void JoinWithCode()
    {
        if (Multiplayer.ReadCode(FriendCodeField?.text ?? "") is not { } code)
        {
            TextDisplay.Show(FriendCodeError, "A code has six letters, like KMN RTX");
            return;
        }
        FriendPanel?.SetActive(false);
        FriendMatch.Of(Runtime).Join(code);
        lookingUp = true;
        ConnectionFailedPanel?.SetActive(false);
        ShowConnecting("Looking for your friend's match...");
        // Any stake's connection can look a code up; the one it plays for is known from the answer.
        if (PeerMessages.VersionOf(Prefs.GetInt(SavedKeys.Sected_Room)) is null) Prefs.SetInt(SavedKeys.Sected_Room, 1);
        ConnectToServer();
    }

    public void OnPrivateRoomFound(string code, string gameVersion)
    {
        if (!lookingUp || code != FriendMatch.Of(Runtime).code) return;
        lookingUp = false;
        int room = Array.FindIndex([1, 2, 3], r => PeerMessages.VersionOf(r) == gameVersion) + 1;
        if (room == 0)
        {
            CodeRefused(PrivateCodeRefusal.Unknown);
            return;
        }
        if (!Affords(room))
        {
            Network.Disconnect();
            ConnectionAnimation?.SetActive(false);
            return;
        }
        Log("Friend's match found, stake " + Stakes[room - 1].ToString(CultureInfo.InvariantCulture));
        if (Network.GameVersion == gameVersion)
        {
            SaveStake(room);
            Scenes.LoadScene(SceneNames.ConfigFlagMp);
            return;
        }
        // Connected for another stake: again with the friend's, so matchmaking finds the room.
        Choose(room);
        ShowConnecting("Looking for your friend's match...");
    }

    public void OnPrivateRoomRefused(string code, PrivateCodeRefusal why, string gameVersion)
    {
        if (!lookingUp || code != FriendMatch.Of(Runtime).code) return;
        lookingUp = false;
        CodeRefused(why);
    }

    private void CodeRefused(PrivateCodeRefusal why)
    {
        Network.Disconnect();
        ConnectionAnimation?.SetActive(false);
        var (title, detail) = ExplainCode(why);
        Log($"Friend's code refused ({why})");
        TextDisplay.Show(CodeRefusedTitle, title);
        TextDisplay.Show(CodeRefusedText, detail);
        CodeRefusedPanel?.SetActive(true);
    }

    /// <summary>What the player is told when a friend's code lets nobody in.</summary>
    public static (string Title, string Detail) ExplainCode(PrivateCodeRefusal why) => why switch
    {
        PrivateCodeRefusal.Expired => ("That code has expired", "A code works for a few minutes.\nAsk your friend for a new one."),
        PrivateCodeRefusal.Used => ("That code has been used", "Someone has already joined with it.\nAsk your friend for a new one."),
        PrivateCodeRefusal.OtherStake => ("That match is for another stake", "Ask your friend for a new code."),
        _ => ("No match has that code", "Check the letters with your friend\nand try again."),
    };

    private void CloseCodeRefused()
    {
        CodeRefusedPanel?.SetActive(false);
        FriendPanel?.SetActive(true);
    }

    private void SaveStake(int room)
    {
        int stake = Stakes[room - 1];
        Prefs.SetInt(SavedKeys.Sected_Room, room);
        Prefs.SetInt(SavedKeys.GameCost, stake);
        Prefs.SetInt(SavedKeys.GameReward, stake);
    }

    private void ShowConnecting(string what)
    {
        TextDisplay.Show(ConnectionText, what);
        ConnectionAnimation?.SetActive(true);
    }

    public void Back_Button() => loadScene(SceneNames.Menu);

    public void HideNotEnoughCoinsPanel() => NotEnoughCoinsPanel?.SetActive(false);

    /// <summary>Connects for the saved stake; an open connection is closed first.</summary>
    public void ConnectToServer()
    {
        var network = Network;
        if (network.IsConnected || network.IsConnecting)
        {
            connecting = false;
            network.Disconnect();
            Log("Disconnected from the server to connect again");
        }
        if (PeerMessages.VersionOf(Prefs.GetInt(SavedKeys.Sected_Room)) is not { } version) return;
        connecting = true;
        connectingFor = 0f;
        network.Connect(version);
    }

    public void OnConnectedToService()
    {
        connecting = false;
        ConnectionAnimation?.SetActive(false);
        var network = Network;
        network.SetProperty(PeerMessages.PlayerId, 1);
        network.NickName = Prefs.GetString(SavedKeys.Player_Nick);
        Log("Player With ID " + network.LocalPeer.GetProperty(PeerMessages.PlayerId, 0).ToString(CultureInfo.InvariantCulture) + " is Connected");
        if (lookingUp)
        {
            // The stake comes with the answer; the spinner turns on until then.
            network.FindPrivateRoom(FriendMatch.Of(Runtime).code);
            return;
        }
        Scenes.LoadScene(SceneNames.ConfigFlagMp);
    }

    public void OnDisconnected(OnlineDisconnectCause cause)
    {
        // Our own disconnect, to reconnect with another stake, is not a failure.
        if (connecting && cause != OnlineDisconnectCause.ClientDisconnect) ConnectionFailed(cause);
    }

    private void ConnectionFailed(OnlineDisconnectCause cause)
    {
        connecting = false;
        lookingUp = false;
        Network.Disconnect();
        ConnectionAnimation?.SetActive(false);
        var (title, detail) = Explain(cause, Network.Server?.ToString() ?? PlatformSettings.Current.ServerAddress);
        Log($"Connection failed ({cause}): {title}", LogLevel.Warning);
        TextDisplay.Show(ConnectionFailedTitle, title);
        TextDisplay.Show(ConnectionFailedText, detail);
        ConnectionFailedPanel?.SetActive(true);
    }

    /// <summary>What the player is told, in the game's words, for each way a connection fails.</summary>
    public static (string Title, string Detail) Explain(OnlineDisconnectCause cause, string server)
    {
        string where = "Server: " + OnlineText.Clean(server, 40);
        return cause switch
        {
            OnlineDisconnectCause.HostNotFound => ("Can't find the game server", "Its name could not be looked up.\n" + where),
            OnlineDisconnectCause.BadAddress => ("The server address is not valid", "Check DISCLEAGUE_SERVER or --server.\n" + where),
            OnlineDisconnectCause.ServerClosed => ("The game server closed the connection", "It may be full or restarting.\n" + where),
            _ => ("Can't reach the game server", "Check your connection and try again.\n" + where),
        };
    }

    private void TryAgain()
    {
        ConnectionFailedPanel?.SetActive(false);
        if (FriendMatch.Of(Runtime).kind == FriendMatch.Kind.Join)
        {
            lookingUp = true;
            ShowConnecting("Looking for your friend's match...");
        }
        else
            ShowConnecting("Connecting to the game server...");
        ConnectToServer();
    }

    private void CloseConnectionFailed() => ConnectionFailedPanel?.SetActive(false);
}
