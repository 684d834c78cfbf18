using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Network;
using DiscLeague.Game.Online;
using DiscLeague.Game.Scenes;
using DiscLeague.Net.Service;

namespace DiscLeague.Game.Tests.Online;

/// <summary>"Play a friend": a private room by its code, from the stake screen to the match, over the real room service.</summary>
public class FriendTests
{
    private static void Scenes(SceneManager scenes) => SceneOrder.Register(scenes);

    private static Dictionary<string, object> Saved(int money, string nick, int room = 1) => new()
    {
        ["PlayerMoney"] = money,
        ["Player_Nick"] = nick,
        ["Sected_Room"] = room,
        ["GameCost"] = RoomSelection.Stakes[room - 1],
        ["GameReward"] = RoomSelection.Stakes[room - 1],
    };

    private static string Scene(HeadlessHost player) => player.Runtime.Scenes.ActiveSceneName;

    private static bool Shown(HeadlessHost player, string name) => player.Runtime.Objects.Find(name) is not null;

    private static string Text(HeadlessHost player, string name) => player.Object(name).GetComponent<TextMesh>()!.Text;

    /// <summary>
    /// A player on the stake screen whose wait for the server is counted in its frames, which run far
    /// faster here than a handshake on a loaded machine: long enough not to give up on a slow one.
    /// </summary>
    private static HeadlessHost Player(Network.Online online, Dictionary<string, object> settings)
    {
        var player = online.Player(Scenes, ConfigRoomMpScene.Name, settings);
        player.Runtime.Objects.FindObjectOfType<RoomSelection>()!.connectTimeout = 600f;
        return player;
    }

    /// <summary>The host invites for a stake and, through the team screen, shows the code in matchmaking.</summary>
    private static string Invite(Network.Online online, HeadlessHost host, string stake)
    {
        online.Frame();
        host.Tap("Btn-Friend");
        Assert.True(Shown(host, "FriendPanel"));
        // Each press closes the taps while it plays.
        online.For(0.5f);
        host.Tap(stake);
        online.Until(() => Scene(host) == ConfigFlagMpScene.Name, what: "the host's team screen");
        host.Tap("NextButton");
        online.Until(() => Scene(host) == FindingPlayerScene.Name && Shown(host, "FriendCode") && Text(host, "FriendCode").Length == 7, what: "the code on the screen");
        return Text(host, "FriendCode");
    }

    /// <summary>The friend opens the panel, types a code and presses Join.</summary>
    private static void TypeCode(Network.Online online, HeadlessHost friend, string typed)
    {
        online.For(0.5f);
        friend.Tap("Btn-Friend");
        friend.Type(typed);
        online.For(0.5f);
        friend.Tap("Btn-JoinCode");
    }

    [Fact]
    public void A_friend_who_types_the_code_plays_the_host_for_the_hosts_stake_and_only_the_host_pays()
    {
        using var online = new Network.Online();
        var host = Player(online, Saved(5000, "Ann"));
        // The friend last played another stake: the code's decides.
        var friend = Player(online, Saved(1500, "Bo", room: 3));
        string shown = Invite(online, host, "Friend-Room_2");
        Assert.Matches("^[" + Multiplayer.CodeLetters + "]{3} [" + Multiplayer.CodeLetters + "]{3}$", shown);
        Assert.Equal("Waiting for your friend...", Text(host, "Status"));
        Assert.Matches("^Good for (5:00|4:5[0-9])$", Text(host, "FriendCodeTime"));
        Assert.False(Shown(host, "ConnectingImage"));

        // A stranger searching the same stake never walks in.
        var stranger = online.Raw("Soccer_MP_Room_2", nick: "Cy");
        online.For(0.5f);
        Assert.Empty(Multiplayer.Of(host.Runtime).OtherPeers);
        stranger.Disconnect();

        TypeCode(online, friend, shown.ToLowerInvariant());
        online.Until(() => Scene(friend) == ConfigFlagMpScene.Name, what: "the friend's team screen");
        Assert.Equal((2, 1000, 1000), (friend.Store.GetInt("Sected_Room"), friend.Store.GetInt("GameCost"), friend.Store.GetInt("GameReward")));
        Assert.Equal("Soccer_MP_Room_2", Multiplayer.Of(friend.Runtime).GameVersion);
        friend.Tap("NextButton");
        online.Until(() => Scene(host) == GameMpScene.Name && Scene(friend) == GameMpScene.Name, what: "both in the match");
        Assert.Equal((4000, 1500), (host.Store.GetInt("PlayerMoney"), friend.Store.GetInt("PlayerMoney")));
        Assert.True(Multiplayer.Of(host.Runtime).IsMasterClient);
    }

    [Fact]
    public void A_code_that_lets_nobody_in_says_why_and_the_stake_rules_hold()
    {
        using var online = new Network.Online();
        var host = Player(online, Saved(5000, "Ann"));
        var friend = Player(online, Saved(800, "Bo"));
        string shown = Invite(online, host, "Friend-Room_2");

        // Too short: said in the panel, and nothing is asked of the server.
        TypeCode(online, friend, "KMN");
        Assert.Equal("A code has six letters, like KMN RTX", Text(friend, "FriendCodeError"));
        Assert.False(Multiplayer.Of(friend.Runtime).IsConnecting || Multiplayer.Of(friend.Runtime).IsConnected);
        // Escape closes the panel, not the screen.
        friend.PressKey(Key.Escape);
        Assert.False(Shown(friend, "FriendPanel"));
        Assert.Equal(ConfigRoomMpScene.Name, Scene(friend));

        // Unknown.
        string wrong = shown[0] == 'A' ? "CCC CCC" : "AAA AAA";
        TypeCode(online, friend, wrong);
        online.Until(() => Shown(friend, "CodeRefusedPanel"), what: "the wrong code refused");
        Assert.Equal("No match has that code", Text(friend, "CodeRefusedTitle"));
        Assert.False(Multiplayer.Of(friend.Runtime).IsConnected);
        online.For(0.5f);
        friend.Tap("Btn-CloseCodeRefused");
        Assert.True(Shown(friend, "FriendPanel"));
        online.For(0.5f);
        friend.Tap("Btn-CloseFriend");

        // The right code for a stake the friend cannot afford: as a stake button would say.
        TypeCode(online, friend, shown);
        online.Until(() => Shown(friend, "NotEnoughCoinsPanel"), what: "too few coins");
        Assert.Equal(ConfigRoomMpScene.Name, Scene(friend));
        Assert.Equal((1, 500), (friend.Store.GetInt("Sected_Room"), friend.Store.GetInt("GameCost")));
        Assert.Empty(Multiplayer.Of(host.Runtime).OtherPeers);
    }

    [Fact]
    public void A_code_past_its_life_is_refused_and_the_host_is_offered_a_new_one()
    {
        using var online = new Network.Online(options: new RoomServiceOptions { PrivateCodeLifeMs = 2000 });
        var host = Player(online, Saved(5000, "Ann"));
        var friend = Player(online, Saved(5000, "Bo"));
        string shown = Invite(online, host, "Friend-Room_1");
        var life = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(Shown(host, "Btn-NewCode"));
        online.Until(() => Shown(host, "Btn-NewCode"), what: "the host told the code expired");
        Assert.Equal("This code has expired", Text(host, "FriendCodeTime"));
        // The players' frames run faster than the clock here; the server counts the code's life in real time.
        online.Until(() => life.Elapsed.TotalSeconds > 2.2, what: "the code's life over");

        TypeCode(online, friend, shown);
        online.Until(() => Shown(friend, "CodeRefusedPanel"), what: "the expired code refused");
        Assert.Equal("That code has expired", Text(friend, "CodeRefusedTitle"));

        online.For(0.5f);
        host.Tap("Btn-NewCode");
        online.Until(() => Text(host, "FriendCode").Length == 7 && Text(host, "FriendCode") != shown && Shown(host, "FriendCodeTime") && Text(host, "FriendCodeTime").StartsWith("Good for", StringComparison.Ordinal),
            what: "a new code");
        online.For(0.5f);
        friend.Tap("Btn-CloseCodeRefused");
        online.For(0.5f);
        friend.Tap("Btn-CloseFriend");
        TypeCode(online, friend, Text(host, "FriendCode"));
        online.Until(() => Scene(friend) == ConfigFlagMpScene.Name, what: "the friend's team screen");
        friend.Tap("NextButton");
        online.Until(() => Multiplayer.Of(host.Runtime).OtherPeers.Count == 1, what: "the friend in the host's room");
    }
}
