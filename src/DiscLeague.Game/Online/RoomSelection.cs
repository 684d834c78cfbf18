using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Platform;

namespace DiscLeague.Game.Online;

/// <summary>
/// The stake screen: three stakes, each allowed from a balance at least as large. A stake is saved
/// with its reward and connects with its version string, so only players of one stake meet. Once
/// the service says it is ready, the peer gets its identity and the team screen opens. A connection
/// that cannot be made ends the spinner after a bounded wait with a message and the choice of
/// trying again or going back. No coins change hands here.
/// </summary>
public sealed class RoomSelection : ScreenController, IOnConnectedToService, IOnDisconnected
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

    public bool canTap = true;

    private bool connecting;
    private float connectingFor;
    private int shownMoney = int.MinValue;

    protected override bool tapsAllowed
    {
        get => canTap;
        set => canTap = value;
    }

    protected override string? backScene => "Menu";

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
    }

    protected override void Start()
    {
        ConnectionAnimation?.SetActive(false);
        NotEnoughCoinsPanel?.SetActive(false);
        ConnectionFailedPanel?.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        int money = Prefs.GetInt("PlayerMoney");
        if (money != shownMoney)
        {
            shownMoney = money;
            TextDisplay.Show(coins, money.ToString(CultureInfo.InvariantCulture));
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
        int stake = Stakes[room - 1];
        if (Prefs.GetInt("PlayerMoney") < stake)
        {
            NotEnoughCoinsPanel?.SetActive(true);
            return;
        }
        Prefs.SetInt("Sected_Room", room);
        Prefs.SetInt("GameCost", stake);
        Prefs.SetInt("GameReward", stake);
        ConnectionFailedPanel?.SetActive(false);
        ConnectionAnimation?.SetActive(true);
        ConnectToServer();
    }

    public void Back_Button() => loadScene("Menu");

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
        if (PeerMessages.VersionOf(Prefs.GetInt("Sected_Room")) is not { } version) return;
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
        network.NickName = Prefs.GetString("Player_Nick");
        Log("Player With ID " + network.LocalPeer.GetProperty(PeerMessages.PlayerId, 0).ToString(CultureInfo.InvariantCulture) + " is Connected");
        Scenes.LoadScene("Config-Flag-MP");
    }

    public void OnDisconnected(OnlineDisconnectCause cause)
    {
        // Our own disconnect, to reconnect with another stake, is not a failure.
        if (connecting && cause != OnlineDisconnectCause.ClientDisconnect) ConnectionFailed(cause);
    }

    private void ConnectionFailed(OnlineDisconnectCause cause)
    {
        connecting = false;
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
        ConnectionAnimation?.SetActive(true);
        ConnectToServer();
    }

    private void CloseConnectionFailed() => ConnectionFailedPanel?.SetActive(false);
}
