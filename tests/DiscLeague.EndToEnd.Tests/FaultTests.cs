using System.Globalization;
using System.Net;
using DiscLeague.Net.Testing;

namespace DiscLeague.EndToEnd.Tests;

/// <summary>
/// One match of two game processes through the real server, each player on its own relay, with
/// one fault put in while it plays. Each case is a class of its own, so the cases run side by side.
/// </summary>
internal sealed class FaultMatch : IDisposable
{
    public const int Money = 5000;
    public const int Stake = 500;

    private readonly List<IDisposable> parts = [];

    public FaultMatch(string[]? creatorOptions = null, string[]? joinerOptions = null)
    {
        Server = Child.Server();
        var target = new IPEndPoint(IPAddress.Loopback, Server.Port);
        CreatorLine = new DelayRelay(target, 5, 20, seed: 3);
        JoinerLine = new DelayRelay(target, 5, 20, seed: 5);
        parts.AddRange([CreatorLine, JoinerLine]);
        Creator = Child.Player(CreatorLine.Port, "Ann", seed: 1, creatorOptions ?? []);
        parts.Add(Creator);
        Assert.Equal("room master=true", Creator.WaitForLine("room ", 60));
        Joiner = Child.Player(JoinerLine.Port, "Bo", seed: 2, joinerOptions ?? []);
        parts.Add(Joiner);
        Assert.Equal("room master=false", Joiner.WaitForLine("room ", 60));
        Creator.WaitForLine("match ", 60);
        Joiner.WaitForLine("match ", 60);
    }

    public Child Server { get; set; }

    public DelayRelay CreatorLine { get; }

    public DelayRelay JoinerLine { get; }

    public Child Creator { get; }

    public Child Joiner { get; }

    /// <summary>Both players' results, and everything they printed for a failure's message.</summary>
    public (Dictionary<string, string> Creator, Dictionary<string, string> Joiner, string All) Results()
    {
        string all() => $"creator's {Creator.Output}\njoiner's {Joiner.Output}\nserver's {Server.Output}";
        try
        {
            return (Fields(Creator.WaitForLine("result ", 150)), Fields(Joiner.WaitForLine("result ", 150)), all());
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "\n" + all(), e);
        }
    }

    public static Dictionary<string, string> Fields(string line) =>
        line.Split(' ').Skip(1).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f.Length > 1 ? f[1] : "");

    public static int Int(Dictionary<string, string> fields, string key) => int.Parse(fields[key], CultureInfo.InvariantCulture);

    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        foreach (var part in parts) part.Dispose();
        Server.Dispose();
    }
}

public sealed class FrozenJoinerTests
{
    [Fact]
    public void A_player_whose_game_freezes_for_eight_seconds_is_told_its_line_was_lost_and_gets_nothing_and_the_other_wins_once()
    {
        using var m = new FaultMatch();
        FaultMatch.Pause(8);
        m.Joiner.Freeze();
        FaultMatch.Pause(8);
        m.Joiner.Resume();
        var (creator, joiner, all) = m.Results();
        Assert.True(creator["ended"] == "opponent-left", all);
        Assert.True(joiner["ended"] == "stopped", all);
        Assert.True(FaultMatch.Int(creator, "money") == FaultMatch.Money - FaultMatch.Stake + 2 * FaultMatch.Stake, all);
        Assert.True(FaultMatch.Int(joiner, "money") == FaultMatch.Money, all);
        Assert.Contains("Connection lost mid-match", m.Joiner.Output);
    }
}

public sealed class CutLineTests
{
    [Fact]
    public void A_creator_whose_line_is_cut_for_ten_seconds_gets_nothing_back_and_the_joiner_wins_once()
    {
        using var m = new FaultMatch();
        FaultMatch.Pause(8);
        m.CreatorLine.Blackhole = true;
        FaultMatch.Pause(10);
        m.CreatorLine.Blackhole = false;
        var (creator, joiner, all) = m.Results();
        Assert.True(creator["ended"] == "stopped", all);
        Assert.True(joiner["ended"] == "opponent-left", all);
        Assert.True(FaultMatch.Int(creator, "money") == FaultMatch.Money - FaultMatch.Stake, all);
        Assert.True(FaultMatch.Int(joiner, "money") == FaultMatch.Money + 2 * FaultMatch.Stake, all);
    }
}

public sealed class ServerRestartTests
{
    /// <summary>The server goes mid-match, asked to stop (it says goodbye) or killed (it says nothing), and a new one starts on its port.</summary>
    internal static void ServerGoesAndComesBack(bool killed)
    {
        using var m = new FaultMatch();
        FaultMatch.Pause(8);
        int port = m.Server.Port;
        if (killed) m.Server.Dispose();
        else
        {
            m.Server.Terminate();
            Assert.Equal(0, m.Server.WaitForExit(20));
            m.Server.Dispose();
        }
        m.Server = Child.Server(port);
        var (creator, joiner, all) = m.Results();
        Assert.True(creator["ended"] == "stopped" && joiner["ended"] == "stopped", all);
        Assert.True(FaultMatch.Int(creator, "money") == FaultMatch.Money, all);
        Assert.True(FaultMatch.Int(joiner, "money") == FaultMatch.Money, all);
        Assert.Contains("the match is void", m.Creator.Output);
        Assert.Contains("the match is void", m.Joiner.Output);
    }

    [Fact]
    public void A_server_stopped_mid_match_voids_the_match_the_creator_gets_its_stake_back_and_nobody_wins() => ServerGoesAndComesBack(killed: false);
}

public sealed class ServerKilledTests
{
    [Fact]
    public void A_server_killed_mid_match_and_started_again_voids_the_match_the_creator_gets_its_stake_back_and_nobody_wins() =>
        ServerRestartTests.ServerGoesAndComesBack(killed: true);
}

public sealed class ModifiedJoinerTests
{
    [Fact]
    public void A_joiner_that_reports_a_shot_on_every_one_of_the_creators_turns_takes_none_of_them()
    {
        using var m = new FaultMatch(joinerOptions: ["--cheat", "post-shoot"]);
        var (creator, joiner, all) = m.Results();
        Assert.True(creator["ended"] == "clock" && joiner["ended"] == "clock", all);
        Assert.True((creator["p1"], creator["p2"]) == (joiner["p1"], joiner["p2"]), "the players disagree on the score\n" + all);
        // Every report of the joiner's on the creator's turn was refused, and the creator kept its shots.
        Assert.True(FaultMatch.Int(creator, "refused") >= 5, all);
        // Each refusal is one of the creator's turns beginning: it shot in most of them (not in the
        // quiet end of the match, nor where the turn ran out), where the old referee left it one.
        int refused = FaultMatch.Int(creator, "refused"), shots = FaultMatch.Int(creator, "shots");
        Assert.True(shots >= 5 && 2 * shots >= refused, all);
    }
}

public sealed class LateLeaverAndChatTests
{
    [Fact]
    public void Chat_goes_both_ways_and_an_opponent_who_closes_the_game_just_before_the_whistle_hands_a_win_paid_once()
    {
        // The creator's clock runs out two seconds after the joiner has gone, before it is back on the menu.
        using var m = new FaultMatch(creatorOptions: ["--chat", "0"], joinerOptions: ["--chat", "1", "--quit-at", "177.5"]);
        Assert.Equal("quit", m.Joiner.WaitForLine("quit", 150));
        string creator = m.Creator.WaitForLine("result ", 60), all = m.Creator.Output + "\n" + m.Joiner.Output;
        var result = FaultMatch.Fields(creator);
        Assert.True(result["ended"] == "opponent-left", all);
        Assert.True(FaultMatch.Int(result, "money") == FaultMatch.Money - FaultMatch.Stake + 2 * FaultMatch.Stake, all);
        // Each side's message in its own bubble on the creator's screen.
        var said = FaultMatch.Fields(m.Creator.WaitForLine("said ", 10));
        Assert.True(said["p1"] == "Nice_shot!" && said["p2"] == "Good_luck!", all);
    }
}

public sealed class SilentJoinerTests
{
    [Fact]
    public void A_joiner_that_never_creates_its_side_costs_the_creator_nothing_and_the_search_goes_on()
    {
        using var m = new FaultMatch(joinerOptions: ["--silent"]);
        string line = m.Creator.WaitForLine("result ", 60), all = m.Creator.Output;
        var creator = FaultMatch.Fields(line);
        Assert.True(creator["ended"] == "stopped", all);
        Assert.True(FaultMatch.Int(creator, "money") == FaultMatch.Money, all);
        Assert.Contains("Stake given back: 500", all);
    }
}
