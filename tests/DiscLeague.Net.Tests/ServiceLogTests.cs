/*
 * Checks how the service log treats what clients send it, in content and in volume. One test feeds
 * strings straight to ServiceLog.Quote; the other runs a server through Net, has raw peers refused
 * with hostile nicks, and reads the lines back from ServerLog. The second depends on waiting first
 * for the refusals and then for the summary, which is written later.
 */
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;
using DiscLeague.Net.Testing;

namespace DiscLeague.Net.Tests;

public class ServiceLogTests
{
    /// <summary>
    /// The last two rows fix the cut: 40 UTF-16 units are kept before the dots, but with 39 digits
    /// and an emoji the cut would fall inside the surrogate pair, so only the 39 stay.
    /// </summary>
    [Theory]
    [InlineData("Soccer_MP_Room_1", "\"Soccer_MP_Room_1\"")]
    [InlineData("a\nroom closed room-1", "\"a\\u000aroom closed room-1\"")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", "\"\\u001b[2J\\u001b]0;owned\\u0007\"")]
    [InlineData("line\u2028sep\u202Eevil", "\"line\\u2028sep\\u202eevil\"")]
    [InlineData("say \"hi\" \\", "\"say \\\"hi\\\" \\\\\"")]
    [InlineData("0123456789012345678901234567890123456789TAIL", "\"0123456789012345678901234567890123456789...\"")]
    [InlineData("012345678901234567890123456789012345678\U0001F600", "\"012345678901234567890123456789012345678...\"")]
    public void Client_text_is_quoted_escaped_and_cut_short(string text, string shown)
    {
        Assert.Equal(shown, ServiceLog.Quote(text));
        // Half a surrogate pair cannot travel through the table above intact, so it is checked here.
        Assert.Equal("\"bad \\ud800 half\"", ServiceLog.Quote("bad \ud800 half"));
    }

    [Fact]
    public void A_flood_of_refused_hellos_writes_a_few_lines_and_one_summary()
    {
        using var net = new Net(new RoomServiceOptions { LogBurst = 5, LogIntervalMs = 3000 });
        var peers = new List<RawPeer>();
        // Each nick carries a newline and an escape character, which gives the control-character
        // check at the end something to catch.
        for (int i = 0; i < 50; i++)
            peers.Add(new RawPeer(net.Port, Codec.Encode(new Hello($"Evil\n{i}\u001b[31m", "v"))));
        net.PumpUntil(() => peers.All(p => p.DisconnectReason is not null), 10, "all refused");
        net.PumpUntil(() => net.ServerLog.Any(l => l.StartsWith("refused: ")), 8, "summary written");
        foreach (var p in peers)
            p.Dispose();

        var lines = net.ServerLog.ToList();
        // Equals LogBurst: refusals beyond the first five are only counted.
        Assert.Equal(5, lines.Count(l => l.StartsWith("refused 127.0.0.1")));
        // At least the other 45 (a client may knock more than once before its refusal reaches it).
        var summary = Assert.Single(lines, l => l.StartsWith("refused: "));
        var more = System.Text.RegularExpressions.Regex.Match(summary, @"^refused: (\d+) more lines like this in the last \d+ s$");
        Assert.True(more.Success, summary);
        Assert.InRange(int.Parse(more.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 45, 500);
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
    }
}
