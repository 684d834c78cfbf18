using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Game.Tests.Online;

/// <summary>The stake screen, the team screen and matchmaking, over the real room service on loopback.</summary>
public class LobbyTests
{
    private static void Scenes(SceneManager scenes) => SceneOrder.Register(scenes);

    private static Dictionary<string, object> Player(int money, string nick = "", int gameTime = 0) => new()
    {
        ["PlayerMoney"] = money,
        ["Player_Nick"] = nick,
        ["GameTime"] = gameTime,
        ["Sected_Room"] = 2,
        ["GameCost"] = 1000,
        ["GameReward"] = 1000,
    };

    private static string Scene(HeadlessHost phone) => phone.Runtime.Scenes.ActiveSceneName;

    private static int Money(HeadlessHost phone) => phone.Store.GetInt("PlayerMoney");

    private static OnlineFindPlayer Finder(HeadlessHost phone) => phone.Runtime.Objects.FindObjectOfType<OnlineFindPlayer>()!;

    private static Player2Flag Flags(HeadlessHost phone) => phone.Runtime.Objects.FindObjectOfType<Player2Flag>()!;

    private static bool Shown(HeadlessHost phone, string name) => phone.Runtime.Objects.Find(name) is not null;

    private static string Text(HeadlessHost phone, string name) => phone.Object(name).GetComponent<TextMesh>()!.Text;

    /// <summary>From the stake screen, with this stake, to the team screen.</summary>
    private static void ToTeamScreen(Network.Online online, HeadlessHost phone, string stake)
    {
        online.Frame();
        phone.Tap(stake);
        online.Until(() => Scene(phone) == ConfigFlagMpScene.Name, what: "the team screen");
    }

    [Theory]
    [InlineData(499, "Room_1", 0)]
    [InlineData(500, "Room_1", 1)]
    [InlineData(999, "Room_2", 0)]
    [InlineData(1000, "Room_2", 2)]
    [InlineData(1999, "Room_3", 0)]
    [InlineData(2000, "Room_3", 3)]
    public void A_stake_needs_a_balance_at_least_as_large_and_connects_with_its_own_version(int money, string button, int room)
    {
        using var online = new Network.Online();
        var phone = online.Phone(Scenes, ConfigRoomMpScene.Name, new Dictionary<string, object> { ["PlayerMoney"] = money, ["Sected_Room"] = 3, ["Player_Nick"] = "Ann\u0007" });
        online.Frame();
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(phone, "PlayerMoney"));
        var network = Multiplayer.Of(phone.Runtime);
        // On loopback the service can answer within the tap's own frame: its answer waits until the
        // spinner has been seen.
        network.Client.IsMessageQueueRunning = false;
        phone.Tap(button);
        if (room == 0)
        {
            Assert.True(Shown(phone, "NotEnoughCoinsPanel"));
            Assert.False(Shown(phone, "ConnectionAnimation"));
            Assert.Equal(3, phone.Store.GetInt("Sected_Room"));
            Assert.False(network.IsConnecting || network.IsConnected);
            online.For(0.5f);
            phone.Tap("CloseNotEnoughCoins");
            Assert.False(Shown(phone, "NotEnoughCoinsPanel"));
            return;
        }
        int stake = RoomSelection.Stakes[room - 1];
        Assert.Equal((room, stake, stake), (phone.Store.GetInt("Sected_Room"), phone.Store.GetInt("GameCost"), phone.Store.GetInt("GameReward")));
        Assert.True(Shown(phone, "ConnectionAnimation"));
        network.Client.IsMessageQueueRunning = true;
        online.Until(() => Scene(phone) == ConfigFlagMpScene.Name, what: "the team screen");
        Assert.Equal("Soccer_MP_Room_" + room, network.GameVersion);
        Assert.Equal(1, network.LocalPeer.GetProperty(PeerMessages.PlayerId));
        Assert.Equal("Ann", network.NickName);
        Assert.Contains(phone.Log.Lines, l => l.EndsWith("Player With ID 1 is Connected", StringComparison.Ordinal));
        Assert.Equal(money, Money(phone));
    }

    [Fact]
    public void A_second_stake_reconnects_with_its_version_and_players_of_different_stakes_never_meet()
    {
        using var online = new Network.Online();
        var a = online.Phone(Scenes, ConfigRoomMpScene.Name, Player(5000, "Ann"));
        var b = online.Phone(Scenes, ConfigRoomMpScene.Name, Player(5000, "Bo"));
        ToTeamScreen(online, a, "Room_1");
        Assert.Equal("Soccer_MP_Room_1", Multiplayer.Of(a.Runtime).GameVersion);
        // Back on the stake screen the connection ends; another stake makes a new one with its own version.
        a.Tap("BackButton");
        online.Until(() => Scene(a) == ConfigRoomMpScene.Name, what: "A back on the stake screen");
        online.Frame();
        Assert.False(Multiplayer.Of(a.Runtime).IsConnected);
        Assert.Contains(a.Log.Lines, l => l.EndsWith("Disconnected from the server", StringComparison.Ordinal));
        ToTeamScreen(online, a, "Room_3");
        Assert.Equal("Soccer_MP_Room_3", Multiplayer.Of(a.Runtime).GameVersion);
        Assert.Equal(2000, a.Store.GetInt("GameCost"));
        ToTeamScreen(online, b, "Room_2");

        a.Tap("NextButton");
        b.Tap("NextButton");
        online.Until(() => Multiplayer.Of(a.Runtime).InRoom && Multiplayer.Of(b.Runtime).InRoom, what: "both in rooms");
        online.For(3f);
        Assert.All([a, b], p => Assert.Equal(OnlineFindPlayer.Phase.Searching, Finder(p).phase));
        Assert.Empty(Multiplayer.Of(a.Runtime).OtherPeers);
        Assert.Empty(Multiplayer.Of(b.Runtime).OtherPeers);
        Assert.StartsWith("Waiting 0:0", Text(a, "Waited"));

        // A player of A's stake finds A at once.
        var c = online.Raw("Soccer_MP_Room_3", nick: "Cy");
        online.Until(() => Multiplayer.Of(a.Runtime).OtherPeers.Count == 1, what: "the same stake meets");
        Assert.Equal(Multiplayer.Of(a.Runtime).RoomName, c.RoomName);
        Assert.Empty(Multiplayer.Of(b.Runtime).OtherPeers);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_is_told_after_a_bounded_wait_with_back_and_try_again()
    {
        using var online = new Network.Online(startServer: false);
        var phone = online.Phone(Scenes, ConfigRoomMpScene.Name, Player(5000, "Ann"));
        online.Frame();
        var rooms = phone.Runtime.Objects.FindObjectOfType<RoomSelection>()!;
        rooms.connectTimeout = 1.5f;
        phone.Tap("Room_1");
        online.For(0.5f);
        // Another stake while the first is still connecting replaces it.
        phone.Tap("Room_2");
        online.For(1f);
        Assert.True(Shown(phone, "ConnectionAnimation"));
        Assert.False(Shown(phone, "ConnectionFailedPanel"));
        online.Until(() => Shown(phone, "ConnectionFailedPanel"), what: "the message");
        Assert.False(Shown(phone, "ConnectionAnimation"));
        Assert.Equal("Can't reach the game server", Text(phone, "ConnectionFailedTitle"));
        Assert.EndsWith($"Server: 127.0.0.1:{online.Port}", Text(phone, "ConnectionFailedText"));
        var network = Multiplayer.Of(phone.Runtime);
        Assert.False(network.IsConnecting);

        // Back closes the message; the stakes are there to pick again.
        online.For(0.5f);
        phone.Tap("Btn-CloseFailed");
        Assert.False(Shown(phone, "ConnectionFailedPanel"));
        Assert.Equal(ConfigRoomMpScene.Name, Scene(phone));
        online.For(0.5f);
        phone.Tap("Room_2");
        online.Until(() => Shown(phone, "ConnectionFailedPanel"), what: "the message again");

        // Once the server is up, trying again gets through, with the last stake chosen. The wait is
        // the game's own again: the short one counts frames, which run far faster here than the
        // handshake on a loaded machine.
        using var server = new DiscLeague.Net.Service.RoomService(new() { Port = online.Port, Transports = 1, Log = _ => { } });
        server.Start();
        rooms.connectTimeout = ConfigRoomMpScene.ConnectTimeout;
        online.For(0.5f);
        network.Client.IsMessageQueueRunning = false;
        phone.Tap("Btn-Retry");
        Assert.True(Shown(phone, "ConnectionAnimation"));
        network.Client.IsMessageQueueRunning = true;
        online.Until(() => Scene(phone) == ConfigFlagMpScene.Name, what: "the team screen");
        Assert.Equal("Soccer_MP_Room_2", network.GameVersion);
        network.Disconnect();
    }

    [Fact]
    public void A_server_address_that_is_not_valid_is_told_at_once()
    {
        using var online = new Network.Online(startServer: false);
        PlatformSettings.Current = PlatformSettings.Current with { ServerAddress = "no such host" };
        var phone = online.Phone(Scenes, ConfigRoomMpScene.Name, Player(5000, "Ann"));
        online.Frame();
        phone.Tap("Room_1");
        online.Until(() => Shown(phone, "ConnectionFailedPanel"), seconds: 1, what: "the message");
        Assert.Equal("The server address is not valid", Text(phone, "ConnectionFailedTitle"));
        Assert.EndsWith("Server: no such host", Text(phone, "ConnectionFailedText"));
    }

    [Fact]
    public void The_start_charges_only_the_rooms_creator_shows_each_the_other_and_loads_the_match_on_both()
    {
        using var online = new Network.Online();
        var first = online.Phone(Scenes, ConfigRoomMpScene.Name, Player(1800, "Ann", gameTime: 1));
        var second = online.Phone(Scenes, ConfigRoomMpScene.Name, Player(1200, "Bo", gameTime: 2));
        ToTeamScreen(online, first, "Room_2");
        ToTeamScreen(online, second, "Room_2");
        // Different teams and formations on the two phones.
        for (int i = 0; i < 3; i++) { first.Tap("p1-TBR"); online.For(0.3f); }
        for (int i = 0; i < 2; i++) { first.Tap("p1-FBR"); online.For(0.3f); }
        second.Tap("p1-TBL");
        online.For(0.3f);
        for (int i = 0; i < 6; i++) { second.Tap("p1-FBR"); online.For(0.3f); }
        int secondTeam = second.Store.GetInt("SelectedTeam_ID");
        Assert.Equal((3, 2), (first.Store.GetInt("SelectedTeam_ID"), first.Store.GetInt("Selected_Formation")));
        Assert.Equal(4, second.Store.GetInt("Selected_Formation"));

        first.Tap("NextButton");
        online.Until(() => Multiplayer.Of(first.Runtime).InRoom, what: "the first opens a room");
        Assert.True(Multiplayer.Of(first.Runtime).IsMasterClient);
        Assert.Contains(first.Log.Lines, l => l.Contains("Joining to random room has failed!"));
        Assert.True(Shown(first, "ConnectingImage"));
        second.Tap("NextButton");

        // Both show the other as soon as player 1 says so; nobody has paid yet.
        online.Until(() => Flags(first).shownOpponent is not null && Flags(second).shownOpponent is not null, what: "both show the opponent");
        Assert.Equal(("Bo", "Ann"), (Text(first, "OpponentName"), Text(second, "OpponentName")));
        Assert.Same(MatchArt.Flag(secondTeam), first.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(MatchArt.Flag(3), second.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(MatchArt.Flag(3), first.Object("OwnFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal((ConfigScene.FormationNames[4], ConfigScene.FormationNames[2]), (Text(first, "OpponentFormation"), Text(second, "OpponentFormation")));
        Assert.Equal("5 min match", Text(second, "MatchLength"));
        Assert.False(Shown(first, "ConnectingImage"));
        Assert.False(Shown(first, "Btn-Back"));
        Assert.Equal((1800, 1200), (Money(first), Money(second)));
        Assert.Equal(2, Multiplayer.Of(first.Runtime).OtherPeers[0].GetProperty(PeerMessages.PlayerId));

        online.Until(() => Money(first) == 800, what: "the stake paid");
        Assert.True(first.Runtime.Objects.FindObjectOfType<CoinsPaidAnimation>()!.Played);
        Assert.False(second.Runtime.Objects.FindObjectOfType<CoinsPaidAnimation>()!.Played);
        Assert.Equal(FindingPlayerScene.Name, Scene(second));

        online.Until(() => Scene(first) == PeerMessages.MatchScene && Scene(second) == PeerMessages.MatchScene, what: "the match on both");
        Assert.Equal((800, 1200), (Money(first), Money(second)));
        // Both play the creator's five minutes, not the joiner's eight: the room carries it.
        Assert.All([first, second], p => Assert.Equal(300f, PeerMessages.RoomMatchSeconds(Multiplayer.Of(p.Runtime), p.Store.GetInt("GameTime"))));
        Assert.Equal([true, false], new[] { first, second }.Select(p => Multiplayer.Of(p.Runtime).IsMasterClient));
        online.Until(() => Multiplayer.Of(first.Runtime).OtherPeers[0].Inner.Scene == PeerMessages.MatchScene, what: "the load told to the other phone");
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(3.0f)]
    public void An_opponent_who_leaves_before_the_match_costs_nothing_and_the_search_goes_on(float leavesAfter)
    {
        using var online = new Network.Online();
        var phone = online.Phone(Scenes, FindingPlayerScene.Name, Player(3000, "Ann"));
        var network = Multiplayer.Of(phone.Runtime);
        online.Until(() => network.InRoom, what: "a room of its own");

        var quitter = Opponent(online, "Quitter");
        online.Until(() => Flags(phone).shownOpponent is not null, what: "the opponent shown");
        online.For(leavesAfter);
        Assert.Equal(leavesAfter > 2f ? 2000 : 3000, Money(phone));
        quitter.Disconnect();
        online.Until(() => Finder(phone).phase == OnlineFindPlayer.Phase.Searching, what: "searching again");
        Assert.Equal(3000, Money(phone));
        Assert.Null(Flags(phone).shownOpponent);
        Assert.True(Shown(phone, "ConnectingImage"));
        online.For(4f);
        Assert.Equal(FindingPlayerScene.Name, Scene(phone));

        // The room is open again: the next player gets the whole start, and the stake is paid once.
        var calls = new List<string>();
        var next = Opponent(online, "Next", calls);
        online.Until(() => Scene(phone) == PeerMessages.MatchScene, what: "the match with the next player");
        Assert.Equal(2000, Money(phone));
        online.Until(() => calls.Contains(PeerMessages.StartMpGame), what: "the start on the other phone");
        Assert.Equal(network.RoomName, next.RoomName);
    }

    /// <summary>The other phone as the protocol: its team published, then the search; it notes the lobby's calls it gets.</summary>
    private static RoomClient Opponent(Network.Online online, string nick, List<string>? calls = null, int flag = 5, int formation = 1)
    {
        var client = online.Raw("Soccer_MP_Room_2", nick, join: false);
        client.SetProperty(PeerMessages.SelectedTeamId, flag);
        client.SetProperty(PeerMessages.FlagId, flag);
        client.SetProperty(PeerMessages.FormationId, formation);
        var find = new NetView(PeerMessages.FindPlayerId);
        var flags = new NetView(PeerMessages.FlagsSetupRpcId);
        find.On(PeerMessages.StartMpGame, c => calls?.Add(c.Method));
        flags.On(PeerMessages.SetPlayer2Flag, c => calls?.Add(c.Method));
        client.Register(find);
        client.Register(flags);
        client.JoinRandomRoom();
        online.Until(() => client.InRoom, what: nick + " in the room");
        return client;
    }

    [Fact]
    public void A_hostile_opponent_cannot_start_the_match_nor_spoil_the_screen()
    {
        using var online = new Network.Online();
        var phone = online.Phone(Scenes, FindingPlayerScene.Name, Player(3000, "Ann"));
        var network = Multiplayer.Of(phone.Runtime);
        online.Until(() => network.InRoom, what: "a room of its own");

        // A name that would break the label and forge log lines, a flag and formation no list holds,
        // and the creator's calls sent by the joiner.
        var evil = online.Raw("Soccer_MP_Room_2", "Evil\nName\u0007\u001b[2J", join: false);
        evil.SetProperty(PeerMessages.FlagId, 999);
        evil.SetProperty(PeerMessages.FormationId, -5);
        evil.JoinRandomRoom();
        online.Until(() => evil.InRoom, what: "the opponent in the room");
        evil.Rpc(new NetView(PeerMessages.FindPlayerId), PeerMessages.StartMpGame);
        evil.Rpc(new NetView(PeerMessages.FlagsSetupRpcId), PeerMessages.SetPlayer2Flag, RpcArg.Of("junk"));
        online.Until(() => phone.Log.Lines.Any(l => l.Contains("\"Start_MP_Game\" from actor 2, who may not send it")), what: "the joiner's start refused");
        Assert.NotNull(Flags(phone).shownOpponent);
        Assert.Equal(FindingPlayerScene.Name, Scene(phone));
        Assert.Equal("EvilName[2J", Text(phone, "OpponentName"));
        Assert.Same(MatchArt.Flag(0), phone.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal("", Text(phone, "OpponentFormation"));

        // The creator's own start still runs to the end, and pays once.
        online.Until(() => Scene(phone) == PeerMessages.MatchScene, what: "the match");
        Assert.Equal(2000, Money(phone));
    }

    [Fact]
    public void The_joiner_waits_for_the_creator_and_loads_the_match_without_paying()
    {
        using var online = new Network.Online();
        var creator = online.Raw("Soccer_MP_Room_2", "Host");
        creator.SetProperty(PeerMessages.FlagId, 7);
        creator.SetProperty(PeerMessages.GameTime, 2);
        var phone = online.Phone(Scenes, FindingPlayerScene.Name, Player(1000, "Ann"));
        var network = Multiplayer.Of(phone.Runtime);
        online.Until(() => network.InRoom, what: "joined");
        Assert.False(network.IsMasterClient);
        online.For(1f);
        Assert.Equal(OnlineFindPlayer.Phase.Searching, Finder(phone).phase);

        creator.Rpc(new NetView(PeerMessages.FlagsSetupRpcId), PeerMessages.SetPlayer2Flag);
        online.Until(() => Flags(phone).shownOpponent is not null, what: "the creator shown");
        Assert.Equal(OnlineFindPlayer.Phase.Found, Finder(phone).phase);
        Assert.Same(MatchArt.Flag(7), phone.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal("8 min match", Text(phone, "MatchLength"));
        creator.Rpc(new NetView(PeerMessages.FindPlayerId), PeerMessages.StartMpGame);
        online.Until(() => Scene(phone) == PeerMessages.MatchScene, what: "the match");
        online.Frame();
        Assert.Equal(1000, Money(phone));
        // The match's referee plays the creator's eight minutes.
        Assert.Equal(480f, GlobalGameManager_MP.gameTimer);
    }
}
