/*
 * Checks how a player opens a room under a code, how a friend looks it up and enters by it, and
 * which refusal each bad attempt gets. Each Player is wrapped in a Codes, which records what the
 * client's private-room events report. The tests then send a request and pump the Net until the
 * recorded value appears. Expiry tests hand the server's directory a TestClock, so a code's life
 * passes by Advance and not by waiting.
 */
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;

namespace DiscLeague.Net.Tests;

/// <summary>Private rooms on one server, with its own directory: what the game's embedded service and a lone server do.</summary>
public class PrivateRoomTests
{
    [Fact]
    public void A_code_lets_one_friend_in_and_random_matching_never_fills_the_room()
    {
        // The directory reads this clock, which the test does not advance, so no refusal below
        // comes from the code's life running out.
        var clock = new TestClock();
        using var net = new Net(new RoomServiceOptions { Directory = new MemoryRoomDirectory(clock), PrivateCodeLifeMs = 60_000 });
        var host = Codes.Of(net.NewPlayer(nick: "Ann"));
        var friend = Codes.Of(net.NewPlayer(nick: "Bob"));
        var stranger = Codes.Of(net.NewPlayer(nick: "Cy"));
        var other = Codes.Of(net.NewPlayer(Net.Stake2, nick: "Dee"));
        net.PumpUntil(() => net.Players.All(p => p.Connected), what: "connected");

        host.Player.Client.CreatePrivateRoom();
        net.PumpUntil(() => host.Code is not null, what: "code");
        // The life is set in milliseconds and reported in seconds: 60,000 becomes 60.
        Assert.Equal(60, host.Life);
        Assert.Equal(host.Code, host.Player.Client.RoomCode);
        stranger.Player.Client.JoinRandomRoom();
        net.PumpUntil(() => stranger.Player.JoinFailed, what: "random search answered");

        // The guess changes its last letter if the host happened to draw ACDEFH, so it can never
        // be the real code.
        Assert.Equal(CodeRefusal.Unknown, Refusal(net, friend, "ACDEFH" == host.Code ? "ACDEFJ" : "ACDEFH"));
        Assert.Equal(CodeRefusal.Unknown, Refusal(net, friend, host.Code![..5]));
        Assert.Equal(CodeRefusal.OtherStake, Refusal(net, other, host.Code!));
        Assert.Equal(Net.Stake1, other.Version);

        // Finding only reports the room's version and leaves the friend outside; entering takes
        // the separate join below.
        friend.Player.Client.FindPrivateRoom(host.Code!);
        net.PumpUntil(() => friend.Found is not null, what: "found");
        Assert.Equal(Net.Stake1, friend.Found);
        friend.Player.Client.JoinPrivateRoom(host.Code!.ToLowerInvariant());
        net.PumpUntil(() => friend.Player.Client.InRoom && host.Player.Client.OtherPeers.Count == 1, what: "friend in");
        Assert.Equal(CodeRefusal.Used, Refusal(net, stranger, host.Code!));

        // Once the match has begun the code is spent, even if the friend then goes.
        friend.Player.Client.LoadScene("Game-MP");
        // Nothing observable here marks the scene load's arrival, so it gets a fixed moment to
        // reach the server before the friend leaves.
        net.PumpFor(0.2);
        friend.Player.Client.LeaveRoom();
        net.PumpUntil(() => host.Player.Client.OtherPeers.Count == 0, what: "friend gone");
        Assert.Equal(CodeRefusal.Expired, Refusal(net, stranger, host.Code!));
    }

    [Fact]
    public void A_code_expires_with_its_life()
    {
        var clock = new TestClock();
        using var net = new Net(new RoomServiceOptions { Directory = new MemoryRoomDirectory(clock), PrivateCodeLifeMs = 60_000 });
        var host = Codes.Of(net.NewPlayer(nick: "Ann"));
        var friend = Codes.Of(net.NewPlayer(nick: "Bob"));
        net.PumpUntil(() => net.Players.All(p => p.Connected), what: "connected");
        host.Player.Client.CreatePrivateRoom();
        net.PumpUntil(() => host.Code is not null, what: "code");

        // 59,900 ms of the 60,000 are gone, so the code still works. The further 100 reach the
        // life exactly, and at that point it must already be refused.
        clock.Advance(59_900);
        // Looked up and not joined: a join would use the code, and the later refusal could then be
        // for that reason.
        friend.Player.Client.FindPrivateRoom(host.Code!);
        net.PumpUntil(() => friend.Found is not null, what: "found just before the end");
        clock.Advance(100);
        Assert.Equal(CodeRefusal.Expired, Refusal(net, friend, host.Code!));
        Assert.False(friend.Player.Client.InRoom);
    }

    [Fact]
    public void Wrong_codes_past_the_budget_cut_the_guesser_off()
    {
        using var net = new Net(new RoomServiceOptions { WrongCodesPerWindow = 3 });
        var guesser = Codes.Of(net.NewPlayer(nick: "Eve"));
        net.PumpUntil(() => guesser.Player.Connected, what: "connected");
        // Three different wrong codes use up the budget of 3 and are still answered; the fourth,
        // below, ends the connection.
        for (int i = 0; i < 3; i++)
            Assert.Equal(CodeRefusal.Unknown, Refusal(net, guesser, "AAAAA" + PrivateCodes.Alphabet[i]));
        // Sent directly because Refusal waits for an answer, and here the expected outcome is a
        // disconnect.
        guesser.Player.Client.JoinPrivateRoom("AAAAAF");
        net.PumpUntil(() => guesser.Player.Disconnects.Count > 0, what: "cut off");
        Assert.Contains(net.ServerLog, l => l.StartsWith("cut off") && l.Contains("more than 3 wrong codes"));
    }

    /// <summary>
    /// Case, spaces and hyphens are forgiven, but six characters of the alphabet must remain: five,
    /// seven, a 0 or an O give null.
    /// </summary>
    [Theory]
    [InlineData("ACDEFH", "ACDEFH")]
    [InlineData("acd efh", "ACDEFH")]
    [InlineData("ACD-EFH", "ACDEFH")]
    [InlineData("ACDEF", null)]
    [InlineData("ACDEFHJ", null)]
    [InlineData("ACDEF0", null)]
    [InlineData("ACDEFO", null)]
    [InlineData("", null)]
    public void What_is_typed_is_read_as_a_code_or_not(string typed, string? code) => Assert.Equal(code, PrivateCodes.Normalise(typed));

    /// <summary>
    /// Tries to join and returns the reason given. Use it only where a refusal is expected, since a
    /// join that succeeds never meets the wait.
    /// </summary>
    private static CodeRefusal Refusal(Net net, Codes who, string code)
    {
        // Cleared first, or the reason left by an earlier attempt would end the wait at once.
        who.Refused = null;
        who.Player.Client.JoinPrivateRoom(code);
        net.PumpUntil(() => who.Refused is not null, what: $"{code} answered");
        return who.Refused!.Value;
    }

    /// <summary>
    /// Keeps the latest value from each private-room event, so that a test can poll for it. A null
    /// Code, Found or Refused means that no such answer has been recorded.
    /// </summary>
    private sealed class Codes
    {
        private Codes(Player player)
        {
            Player = player;
            player.Client.PrivateRoomOpened += (code, life) => (Code, Life) = (code, life);
            player.Client.PrivateRoomFound += (_, version) => Found = version;
            player.Client.PrivateRoomRefused += (_, why, version) => (Refused, Version) = (why, version);
        }

        public Player Player { get; }
        public string? Code { get; private set; }
        public int Life { get; private set; }
        public string? Found { get; private set; }
        public CodeRefusal? Refused { get; set; }
        public string Version { get; private set; } = "";

        public static Codes Of(Player player) => new(player);
    }
}
