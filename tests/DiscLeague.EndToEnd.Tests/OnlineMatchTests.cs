using System.Globalization;
using System.Net;
using DiscLeague.Net.Testing;
using Xunit.Abstractions;

namespace DiscLeague.EndToEnd.Tests;

/// <summary>
/// The real room server and two game processes with no window, each on its own bad line (a tenth
/// of the datagrams lost each way, 50 to 150 ms of delay), going from the stake screen through
/// matchmaking to the final whistle of a whole match, their turns played by a script.
/// </summary>
public sealed class OnlineMatchTests(ITestOutputHelper output)
{
    private const int Money = 5000;
    // The first stake: 500 paid by the room's creator, 2 × 500 to the winner.
    private const int Stake = 500;
    // The gap, in pitch units, between a copy and its owner's streamed position at the snaps: each
    // player simulates every shot itself, a network delay later on the other (four times longer in
    // match time at this speed), so the pitches part between snaps. The median of a match's largest
    // gaps stays well inside the pitch (34 by 19); no gap leaves it (its diagonal is 39).
    private const double MedianDrift = 15.0;
    private const double MaxDrift = 39.0;

    [Fact]
    public void Two_game_processes_play_a_whole_match_through_loss_and_delay_and_end_with_one_score_and_the_right_coins()
    {
        using var server = Child.Server();
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var lineA = new DelayRelay(target, 50, 150, seed: 11) { LossRate = 0.10 };
        using var lineB = new DelayRelay(target, 50, 150, seed: 23) { LossRate = 0.10 };

        using var ann = Child.Player(lineA.Port, "Ann", seed: 1);
        // The second looks once the first has its room: two searches at the same instant would each open one.
        Assert.Equal("room master=true", ann.WaitForLine("room ", 60));
        using var bo = Child.Player(lineB.Port, "Bo", seed: 2);
        Assert.Equal("room master=false", bo.WaitForLine("room ", 60));

        var first = Result.Parse(ann.WaitForLine("result ", 150), ann);
        var second = Result.Parse(bo.WaitForLine("result ", 150), bo);
        int exits = ann.WaitForExit(30) * 10 + bo.WaitForExit(30);
        string both = $"creator: {first}\njoiner: {second}\ncreator's {ann.Output}\njoiner's {bo.Output}\nserver's {server.Output}";
        Assert.True(exits == 0, both);
        Assert.True(first.EndedByClock && second.EndedByClock, both);
        Assert.True(first.Master && !second.Master, both);
        Assert.True((first.Player1, first.Player2) == (second.Player1, second.Player2), "the players disagree on the score\n" + both);
        // Each side really played: its shots went out and came back as turns.
        Assert.True(first.Shots >= 5 && second.Shots >= 5, both);
        int p1 = first.Player1, p2 = first.Player2;
        Assert.Equal(Money - Stake + (p1 > p2 ? 2 * Stake : 0), first.Money);
        Assert.Equal(Money + (p2 > p1 ? 2 * Stake : 0), second.Money);
        // The lines really were bad.
        Assert.True(lineA.Dropped > 100 && lineB.Dropped > 100, $"{lineA.Dropped} and {lineB.Dropped} datagrams dropped");
        // How far the two pitches disagreed at the snaps after the shots: each player's copies against their owner's word.
        foreach (var (player, name) in new[] { (ann, "creator"), (bo, "joiner") })
        {
            string drift = player.WaitForLine("drift ", 5);
            output.WriteLine(name + "'s " + drift);
            var fields = drift.Split(' ').Skip(1).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture));
            Assert.True(fields["snaps"] >= 5, name + ": " + drift);
            Assert.True(fields["median"] < MedianDrift && fields["max"] < MaxDrift, name + ": " + drift + "\n" + both);
        }
    }

    private sealed record Result(int Player1, int Player2, int Money, bool Master, bool EndedByClock, int Shots, string Line)
    {
        public static Result Parse(string line, Child from)
        {
            var fields = line.Split(' ').Skip(1).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f.Length > 1 ? f[1] : "");
            int Int(string key) => fields.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                ? n : throw new InvalidDataException($"no {key} in \"{line}\"\n{from.Output}");
            return new Result(Int("p1"), Int("p2"), Int("money"), fields.GetValueOrDefault("master") == "true", fields.GetValueOrDefault("ended") == "clock", Int("shots"), line);
        }

        public override string ToString() => Line;
    }
}
