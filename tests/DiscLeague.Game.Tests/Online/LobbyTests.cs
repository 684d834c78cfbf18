/*
 * Drives headless players through choosing a stake, choosing a team and finding an opponent, and
 * checks the stored money, the shown objects and the network state on the way. Each test owns one
 * Network.Online, which makes the game's players and the bare protocol clients and moves them
 * along through Frame, For and Until. A test enters the flow by its start scene: ConfigRoomMpScene
 * begins at the stake, while FindingPlayerScene begins at the search and takes its stake from the
 * saved values. Whoever is in the room first becomes its creator, so the order in which players
 * and clients start decides who pays.
 */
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

    /// <summary>
    /// The room and its cost are preset to room 2 and 1000 for tests that start in
    /// FindingPlayerScene, where no stake is tapped. Raw opponents in those tests must therefore
    /// join with "Soccer_MP_Room_2" to be matched. A tap on the stake screen overwrites these
    /// values.
    /// </summary>
    private static Dictionary<string, object> Saved(int money, string nick = "", int gameTime = 0) => new()
    {
        ["PlayerMoney"] = money,
        ["Player_Nick"] = nick,
        ["GameTime"] = gameTime,
        ["Sected_Room"] = 2,
        ["GameCost"] = 1000,
        ["GameReward"] = 1000,
    };

    private static string Scene(HeadlessHost player) => player.Runtime.Scenes.ActiveSceneName;

    private static int Money(HeadlessHost player) => player.Store.GetInt("PlayerMoney");

    /// <summary>
    /// The null-forgiving operator adds no check: in a scene without an OnlineFindPlayer this
    /// yields null, and the caller's read of its phase throws.
    /// </summary>
    private static OnlineFindPlayer Finder(HeadlessHost player) => player.Runtime.Objects.FindObjectOfType<OnlineFindPlayer>()!;

    private static Player2Flag Flags(HeadlessHost player) => player.Runtime.Objects.FindObjectOfType<Player2Flag>()!;

    /// <summary>
    /// False means just that Find returned nothing, which covers a closed panel and an unknown name
    /// alike. When an object is renamed in a scene, the Assert.False checks on its old name keep
    /// passing, so change them together.
    /// </summary>
    private static bool Shown(HeadlessHost player, string name) => player.Runtime.Objects.Find(name) is not null;

    private static string Text(HeadlessHost player, string name) => player.Object(name).GetComponent<TextMesh>()!.Text;

    /// <summary>From the stake screen, with this stake, to the team screen.</summary>
    private static void ToTeamScreen(Network.Online online, HeadlessHost player, string stake)
    {
        // A frame runs before the tap, so that a stake screen that has just been loaded has had a
        // turn.
        online.Frame();
        player.Tap(stake);
        online.Until(() => Scene(player) == ConfigFlagMpScene.Name, what: "the team screen");
    }

    /// <summary>
    /// Each stake is tried one coin short and with the exact amount: 1999 is refused for Room_3,
    /// 2000 is accepted. The last argument is the room expected in the store, and 0 stands for a
    /// refusal.
    /// </summary>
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
        // The stored room starts at 3 so that a refused tap on another stake can be seen to leave
        // it alone. The nickname ends in a control character, which must be gone by the time it
        // reaches the network.
        var player = online.Player(Scenes, ConfigRoomMpScene.Name, new Dictionary<string, object> { ["PlayerMoney"] = money, ["Sected_Room"] = 3, ["Player_Nick"] = "Ann\u0007" });
        online.Frame();
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(player, "PlayerMoney"));
        var network = Multiplayer.Of(player.Runtime);
        // On loopback the service can answer within the tap's own frame: its answer waits until the
        // spinner has been seen.
        network.Client.IsMessageQueueRunning = false;
        player.Tap(button);
        if (room == 0)
        {
            Assert.True(Shown(player, "NotEnoughCoinsPanel"));
            Assert.False(Shown(player, "ConnectionAnimation"));
            Assert.Equal(3, player.Store.GetInt("Sected_Room"));
            // The balance is checked before the network is touched: a refused stake does not even
            // begin to connect.
            Assert.False(network.IsConnecting || network.IsConnected);
            online.For(0.5f);
            player.Tap("CloseNotEnoughCoins");
            Assert.False(Shown(player, "NotEnoughCoinsPanel"));
            return;
        }
        // Rooms count from 1 and the stakes array from 0, so room 2 reads Stakes[1], which is
        // 1000. The same number is expected as cost and as reward.
        int stake = RoomSelection.Stakes[room - 1];
        Assert.Equal((room, stake, stake), (player.Store.GetInt("Sected_Room"), player.Store.GetInt("GameCost"), player.Store.GetInt("GameReward")));
        Assert.True(Shown(player, "ConnectionAnimation"));
        // Lets the held answer through. This has to follow the spinner check, because handling the
        // answer leads on to the team screen.
        network.Client.IsMessageQueueRunning = true;
        online.Until(() => Scene(player) == ConfigFlagMpScene.Name, what: "the team screen");
        Assert.Equal("Soccer_MP_Room_" + room, network.GameVersion);
        Assert.Equal(1, network.LocalPeer.GetProperty(PeerMessages.PlayerId));
        Assert.Equal("Ann", network.NickName);
        Assert.Contains(player.Log.Lines, l => l.EndsWith("Player With ID 1 is Connected", StringComparison.Ordinal));
        // Choosing a stake and connecting charge nothing; the money is taken when a match starts.
        Assert.Equal(money, Money(player));
    }

    /// <summary>
    /// The game version carries the room number, and matchmaking pairs equal versions, so the
    /// version alone keeps the stakes apart. A goes through two stakes to show that the version
    /// follows the latest choice and not the first connection.
    /// </summary>
    [Fact]
    public void A_second_stake_reconnects_with_its_version_and_players_of_different_stakes_never_meet()
    {
        using var online = new Network.Online();
        var a = online.Player(Scenes, ConfigRoomMpScene.Name, Saved(5000, "Ann"));
        var b = online.Player(Scenes, ConfigRoomMpScene.Name, Saved(5000, "Bo"));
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
        // Three seconds with both players searching give a wrong pairing time to happen; checked
        // at once, the empty peer lists would prove little.
        online.For(3f);
        Assert.All([a, b], p => Assert.Equal(OnlineFindPlayer.Phase.Searching, Finder(p).phase));
        Assert.Empty(Multiplayer.Of(a.Runtime).OtherPeers);
        Assert.Empty(Multiplayer.Of(b.Runtime).OtherPeers);
        // Just the start of the label is compared, since the last digit depends on how long the
        // waits above took.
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
        // Nothing listens on the port yet, but the port is already chosen: the error text names
        // it, and the server started later in this test must use the same one.
        using var online = new Network.Online(startServer: false);
        var player = online.Player(Scenes, ConfigRoomMpScene.Name, Saved(5000, "Ann"));
        online.Frame();
        var rooms = player.Runtime.Objects.FindObjectOfType<RoomSelection>()!;
        rooms.connectTimeout = 1.5f;
        player.Tap("Room_1");
        online.For(0.5f);
        // Another stake while the first is still connecting replaces it.
        player.Tap("Room_2");
        // This is 1.5 seconds after the first tap, which is the whole timeout, but 1 second after
        // the second. The spinner still showing proves that the second tap started the wait
        // afresh.
        online.For(1f);
        Assert.True(Shown(player, "ConnectionAnimation"));
        Assert.False(Shown(player, "ConnectionFailedPanel"));
        online.Until(() => Shown(player, "ConnectionFailedPanel"), what: "the message");
        Assert.False(Shown(player, "ConnectionAnimation"));
        Assert.Equal("Can't reach the game server", Text(player, "ConnectionFailedTitle"));
        Assert.EndsWith($"Server: 127.0.0.1:{online.Port}", Text(player, "ConnectionFailedText"));
        var network = Multiplayer.Of(player.Runtime);
        // When the wait runs out the attempt itself is dropped too, so no late answer can move the
        // player on behind the message.
        Assert.False(network.IsConnecting);

        // Back closes the message; the stakes are there to pick again.
        online.For(0.5f);
        player.Tap("Btn-CloseFailed");
        Assert.False(Shown(player, "ConnectionFailedPanel"));
        Assert.Equal(ConfigRoomMpScene.Name, Scene(player));
        online.For(0.5f);
        // This makes Room_2 the last stake chosen, which is the one that trying again must use
        // further down.
        player.Tap("Room_2");
        online.Until(() => Shown(player, "ConnectionFailedPanel"), what: "the message again");

        // Once the server is up, trying again gets through, with the last stake chosen. The wait is
        // the game's own again: the short one counts frames, which run far faster here than the
        // handshake on a loaded machine.
        using var server = new DiscLeague.Net.Service.RoomService(new() { Port = online.Port, Transports = 1, Log = _ => { } });
        server.Start();
        rooms.connectTimeout = ConfigRoomMpScene.ConnectTimeout;
        online.For(0.5f);
        network.Client.IsMessageQueueRunning = false;
        player.Tap("Btn-Retry");
        Assert.True(Shown(player, "ConnectionAnimation"));
        network.Client.IsMessageQueueRunning = true;
        online.Until(() => Scene(player) == ConfigFlagMpScene.Name, what: "the team screen");
        Assert.Equal("Soccer_MP_Room_2", network.GameVersion);
        // Ends the connection while the server is still up. The using declarations are disposed in
        // reverse order, so the server goes before the player's side does.
        network.Disconnect();
    }

    [Fact]
    public void A_server_address_that_is_not_valid_is_told_at_once()
    {
        using var online = new Network.Online(startServer: false);
        // The settings are static and shared, so the bad address has to be in place before the tap
        // that connects.
        PlatformSettings.Current = PlatformSettings.Current with { ServerAddress = "no such host" };
        var player = online.Player(Scenes, ConfigRoomMpScene.Name, Saved(5000, "Ann"));
        online.Frame();
        player.Tap("Room_1");
        // The one-second limit is what tests "at once": the default wait is long enough to accept
        // a connection that merely timed out, as in the test above.
        online.Until(() => Shown(player, "ConnectionFailedPanel"), seconds: 1, what: "the message");
        Assert.Equal("The server address is not valid", Text(player, "ConnectionFailedTitle"));
        Assert.EndsWith("Server: no such host", Text(player, "ConnectionFailedText"));
    }

    /// <summary>
    /// Runs two complete games against each other. Their balances, match lengths, teams and
    /// formations all differ, so a value taken from the wrong player shows up in the checks.
    /// </summary>
    [Fact]
    public void The_start_charges_only_the_rooms_creator_shows_each_the_other_and_loads_the_match_on_both()
    {
        using var online = new Network.Online();
        var first = online.Player(Scenes, ConfigRoomMpScene.Name, Saved(1800, "Ann", gameTime: 1));
        var second = online.Player(Scenes, ConfigRoomMpScene.Name, Saved(1200, "Bo", gameTime: 2));
        ToTeamScreen(online, first, "Room_2");
        ToTeamScreen(online, second, "Room_2");
        // Different teams and formations on the two players.
        for (int i = 0; i < 3; i++) { first.Tap("p1-TBR"); online.For(0.3f); }
        for (int i = 0; i < 2; i++) { first.Tap("p1-FBR"); online.For(0.3f); }
        second.Tap("p1-TBL");
        online.For(0.3f);
        // Six taps end on formation 4, as checked below, so the choice stops there and does not
        // start over.
        for (int i = 0; i < 6; i++) { second.Tap("p1-FBR"); online.For(0.3f); }
        // Read back from the store, so that the flag check below holds whichever team the tap led
        // to.
        int secondTeam = second.Store.GetInt("SelectedTeam_ID");
        Assert.Equal((3, 2), (first.Store.GetInt("SelectedTeam_ID"), first.Store.GetInt("Selected_Formation")));
        Assert.Equal(4, second.Store.GetInt("Selected_Formation"));

        // The first player searches alone until it has a room. Its random join finds none and
        // fails, so it creates one and becomes the master; if both tapped together, either could
        // end up as the creator.
        first.Tap("NextButton");
        online.Until(() => Multiplayer.Of(first.Runtime).InRoom, what: "the first opens a room");
        Assert.True(Multiplayer.Of(first.Runtime).IsMasterClient);
        Assert.Contains(first.Log.Lines, l => l.Contains("Joining to random room has failed!"));
        Assert.True(Shown(first, "ConnectingImage"));
        second.Tap("NextButton");

        // Both show the other as soon as player 1 says so; nobody has paid yet.
        online.Until(() => Flags(first).shownOpponent is not null && Flags(second).shownOpponent is not null, what: "both show the opponent");
        Assert.Equal(("Bo", "Ann"), (Text(first, "OpponentName"), Text(second, "OpponentName")));
        // Assert.Same compares references, so it relies on MatchArt.Flag handing out the same
        // texture for the same team each time.
        Assert.Same(MatchArt.Flag(secondTeam), first.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(MatchArt.Flag(3), second.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(MatchArt.Flag(3), first.Object("OwnFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal((ConfigScene.FormationNames[4], ConfigScene.FormationNames[2]), (Text(first, "OpponentFormation"), Text(second, "OpponentFormation")));
        // The joiner's own GameTime is 2, which would read 8 minutes. It shows 5 because the
        // creator's GameTime of 1 counts for both.
        Assert.Equal("5 min match", Text(second, "MatchLength"));
        Assert.False(Shown(first, "ConnectingImage"));
        Assert.False(Shown(first, "Btn-Back"));
        Assert.Equal((1800, 1200), (Money(first), Money(second)));
        Assert.Equal(2, Multiplayer.Of(first.Runtime).OtherPeers[0].GetProperty(PeerMessages.PlayerId));

        // The creator's 1800 less the stake of 1000 leaves 800. The joiner keeps its 1200 and is
        // still on the search screen at this moment, so the payment comes before the match loads.
        online.Until(() => Money(first) == 800, what: "the stake paid");
        Assert.True(first.Runtime.Objects.FindObjectOfType<CoinsPaidAnimation>()!.Played);
        Assert.False(second.Runtime.Objects.FindObjectOfType<CoinsPaidAnimation>()!.Played);
        Assert.Equal(FindingPlayerScene.Name, Scene(second));

        online.Until(() => Scene(first) == PeerMessages.MatchScene && Scene(second) == PeerMessages.MatchScene, what: "the match on both");
        Assert.Equal((800, 1200), (Money(first), Money(second)));
        // Both play the creator's five minutes, not the joiner's eight: the room carries it.
        Assert.All([first, second], p => Assert.Equal(300f, PeerMessages.RoomMatchSeconds(Multiplayer.Of(p.Runtime), p.Store.GetInt("GameTime"))));
        Assert.Equal([true, false], new[] { first, second }.Select(p => Multiplayer.Of(p.Runtime).IsMasterClient));
        // The peer's scene travels over the network, so it can arrive after both games have
        // already changed scene; hence the wait.
        online.Until(() => Multiplayer.Of(first.Runtime).OtherPeers[0].Inner.Scene == PeerMessages.MatchScene, what: "the load told to the other player");
    }

    /// <summary>
    /// The two times lie on either side of the payment: after 1 second the stake is still in the
    /// balance, after 3 seconds it has been taken.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(3.0f)]
    public void An_opponent_who_leaves_before_the_match_costs_nothing_and_the_search_goes_on(float leavesAfter)
    {
        using var online = new Network.Online();
        var player = online.Player(Scenes, FindingPlayerScene.Name, Saved(3000, "Ann"));
        var network = Multiplayer.Of(player.Runtime);
        online.Until(() => network.InRoom, what: "a room of its own");

        var quitter = Opponent(online, "Quitter");
        online.Until(() => Flags(player).shownOpponent is not null, what: "the opponent shown");
        online.For(leavesAfter);
        Assert.Equal(leavesAfter > 2f ? 2000 : 3000, Money(player));
        quitter.Disconnect();
        online.Until(() => Finder(player).phase == OnlineFindPlayer.Phase.Searching, what: "searching again");
        // Both cases must end at 3000: the early one never paid, and the late one gets its 1000
        // back on top of 2000.
        Assert.Equal(3000, Money(player));
        Assert.Null(Flags(player).shownOpponent);
        Assert.True(Shown(player, "ConnectingImage"));
        // Gives a start that was not called off when the opponent left time to show itself as a
        // scene change.
        online.For(4f);
        Assert.Equal(FindingPlayerScene.Name, Scene(player));

        // The room is open again: the next player gets the whole start, and the stake is paid once.
        var calls = new List<string>();
        var next = Opponent(online, "Next", calls);
        online.Until(() => Scene(player) == PeerMessages.MatchScene, what: "the match with the next player");
        // One stake off 3000. A second charge, or a refund that was missed, would leave 1000.
        Assert.Equal(2000, Money(player));
        online.Until(() => calls.Contains(PeerMessages.StartMpGame), what: "the start in the other player's game");
        Assert.Equal(network.RoomName, next.RoomName);
    }

    /// <summary>The other player as the protocol: its team published, then the search; it notes the lobby's calls it gets.</summary>
    private static RoomClient Opponent(Network.Online online, string nick, List<string>? calls = null, int flag = 5, int formation = 1)
    {
        // Joining is held back until the properties are set and the views registered. The creator
        // reacts as soon as someone enters, so a client that joined first could be shown without
        // its team or miss the creator's calls.
        var client = online.Raw("Soccer_MP_Room_2", nick, join: false);
        client.SetProperty(PeerMessages.SelectedTeamId, flag);
        client.SetProperty(PeerMessages.FlagId, flag);
        client.SetProperty(PeerMessages.FormationId, formation);
        var find = new NetView(PeerMessages.FindPlayerId);
        var flags = new NetView(PeerMessages.FlagsSetupRpcId);
        // Without a list the handler is still registered, but it notes nothing.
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
        // The player has its room before the other client connects, which makes it the creator,
        // actor 1, and the newcomer actor 2, the number expected in the log line below.
        var player = online.Player(Scenes, FindingPlayerScene.Name, Saved(3000, "Ann"));
        var network = Multiplayer.Of(player.Runtime);
        online.Until(() => network.InRoom, what: "a room of its own");

        // A name that would break the label and forge log lines, a flag and formation no list holds,
        // and the creator's calls sent by the joiner.
        var evil = online.Raw("Soccer_MP_Room_2", "Evil\nName\u0007\u001b[2J", join: false);
        evil.SetProperty(PeerMessages.FlagId, 999);
        evil.SetProperty(PeerMessages.FormationId, -5);
        evil.JoinRandomRoom();
        online.Until(() => evil.InRoom, what: "the opponent in the room");
        // Sending needs no registered view: the view's id alone addresses the object in the
        // player's game.
        evil.Rpc(new NetView(PeerMessages.FindPlayerId), PeerMessages.StartMpGame);
        evil.Rpc(new NetView(PeerMessages.FlagsSetupRpcId), PeerMessages.SetPlayer2Flag, RpcArg.Of("junk"));
        // Waiting for the refusal in the log makes sure the call has been handled; without it the
        // scene check below could pass before the call arrived.
        online.Until(() => player.Log.Lines.Any(l => l.Contains("\"Start_MP_Game\" from actor 2, who may not send it")), what: "the joiner's start refused");
        Assert.NotNull(Flags(player).shownOpponent);
        Assert.Equal(FindingPlayerScene.Name, Scene(player));
        // The line break, the bell and the escape character are removed. The "[2J" that followed
        // the escape is printable text and stays.
        Assert.Equal("EvilName[2J", Text(player, "OpponentName"));
        // Flag 999 is in no list and falls back to flag 0, while formation -5 gives an empty
        // label. Neither may throw, since the start has to go on.
        Assert.Same(MatchArt.Flag(0), player.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal("", Text(player, "OpponentFormation"));

        // The creator's own start still runs to the end, and pays once.
        online.Until(() => Scene(player) == PeerMessages.MatchScene, what: "the match");
        Assert.Equal(2000, Money(player));
    }

    [Fact]
    public void The_joiner_waits_for_the_creator_and_loads_the_match_without_paying()
    {
        using var online = new Network.Online();
        // Joins before the player exists, so this client holds the room and the player enters as
        // the joiner. Its flag and match length are set before the player arrives.
        var creator = online.Raw("Soccer_MP_Room_2", "Host");
        creator.SetProperty(PeerMessages.FlagId, 7);
        creator.SetProperty(PeerMessages.GameTime, 2);
        var player = online.Player(Scenes, FindingPlayerScene.Name, Saved(1000, "Ann"));
        var network = Multiplayer.Of(player.Runtime);
        online.Until(() => network.InRoom, what: "joined");
        Assert.False(network.IsMasterClient);
        // Both are in the room by now, yet the joiner keeps searching: it shows nobody until the
        // creator's SetPlayer2Flag call arrives.
        online.For(1f);
        Assert.Equal(OnlineFindPlayer.Phase.Searching, Finder(player).phase);

        creator.Rpc(new NetView(PeerMessages.FlagsSetupRpcId), PeerMessages.SetPlayer2Flag);
        online.Until(() => Flags(player).shownOpponent is not null, what: "the creator shown");
        Assert.Equal(OnlineFindPlayer.Phase.Found, Finder(player).phase);
        Assert.Same(MatchArt.Flag(7), player.Object("OpponentFlag").GetComponent<Renderer>()!.Material.MainTexture);
        // The creator's GameTime of 2 gives 8 minutes; the player's own saved value is 0.
        Assert.Equal("8 min match", Text(player, "MatchLength"));
        creator.Rpc(new NetView(PeerMessages.FindPlayerId), PeerMessages.StartMpGame);
        online.Until(() => Scene(player) == PeerMessages.MatchScene, what: "the match");
        // One more frame after the scene change lets the match scene run before its static timer
        // is read.
        online.Frame();
        // The balance equals the stake exactly, so any charge to the joiner would show here.
        Assert.Equal(1000, Money(player));
        // The match's referee plays the creator's eight minutes.
        Assert.Equal(480f, GlobalGameManager_MP.gameTimer);
    }
}
