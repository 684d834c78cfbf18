/*
 * Checks the drawn lettering from three sides: the strokes of each painted character, what happens
 * to characters that have none, and the titles that the registered scenes put up. The tests work
 * through the static Glyphs class, so its Log is shared state that a test must put back after
 * swapping it. The title test loads each scene in its own headless host and collects titles from
 * texture names, not from pixels.
 */
using System.Collections.Concurrent;
using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Art;

public class LetteringTests
{
    /// <summary>Lines from the painting threads.</summary>
    private sealed class SharedLog : ILog
    {
        public readonly ConcurrentQueue<string> Lines = new();

        public void Write(string line, LogLevel level = LogLevel.Info) => Lines.Enqueue(line);
    }

    [Fact]
    public void Every_capital_digit_and_mark_is_painted_inside_its_own_box_and_no_two_alike()
    {
        // Small letters count here too, so listing any in Painted beside the capitals would break
        // the sum.
        Assert.Equal(26 + 10, Glyphs.Painted.Count(char.IsAsciiLetterOrDigit));
        var seen = new Dictionary<string, char>();
        foreach (char c in Glyphs.Painted)
        {
            Assert.True(Glyphs.Has(c), $"'{c}'");
            var (width, paths) = Glyphs.Skeleton(c);
            Assert.InRange(width, 0.2f, 1.2f);
            // A space has a width but no strokes, so it skips the path checks and the search for
            // twins.
            if (c == ' ') continue;
            Assert.NotEmpty(paths);
            foreach (var path in paths)
                for (int i = 0; i < path.Length; i += 2)
                {
                    // A path is a flat run of x, y pairs: x stays within the character's own
                    // width, y within 0 to 1.
                    Assert.InRange(path[i], 0f, width);
                    Assert.InRange(path[i + 1], 0f, 1f);
                }
            string key = Key(c);
            Assert.False(seen.TryGetValue(key, out char twin), $"'{c}' is painted as '{twin}'");
            seen[key] = c;
        }
        // Small letters come out as capitals.
        Assert.Equal(Key('Q'), Key('q'));
    }

    /// <summary>
    /// Three decimals decide what counts as alike: a width of 0.6 with one path 0, 1 gives
    /// "0.600:0.000,1.000". The invariant culture keeps decimal commas from blurring into the
    /// separators.
    /// </summary>
    private static string Key(char c)
    {
        var (width, paths) = Glyphs.Skeleton(c);
        return width.ToString("F3", CultureInfo.InvariantCulture) + ":" + string.Join("|", paths.Select(p => string.Join(",", p.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)))));
    }

    [Fact]
    public void A_character_the_lettering_lacks_leaves_a_gap_and_is_told_once()
    {
        var log = new SharedLog();
        var before = Glyphs.Log;
        Glyphs.Log = log;
        try
        {
            float plain = Glyphs.Measure("CAF", 60f);
            float accented = Glyphs.Measure("CAF\u00C9", 60f);
            Assert.True(accented > plain + 20f);
            var shape = Glyphs.Centred("CAF\u00C9 #1", 200f, 50f, 60f);
            Assert.NotNull(shape);
            _ = FrontendArt.Title("CAF\u00C9 #1", ButtonStyle.Blue).Pixels;
            Assert.Single(log.Lines, l => l.Contains("'\u00C9'", StringComparison.Ordinal));
            Assert.Single(log.Lines, l => l.Contains("'#'", StringComparison.Ordinal));
            // É is met in three calls and # in two, yet each leaves a single line.
            Assert.Equal(2, log.Lines.Count);
        }
        finally
        {
            Glyphs.Log = before;
        }
    }

    [Fact]
    public void Every_title_a_screen_shows_is_painted_whole()
    {
        var titles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string scene in Registered())
        {
            // This static outlives a host, so it is reset before each scene.
            MenuController.canTap = false;
            var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Settings = new Dictionary<string, object> { ["Player_Nick"] = "Ann" } });
            host.LoadScene(scene);
            foreach (var go in host.Runtime.Objects.All)
                if (go.GetComponent<Renderer>()?.Material.MainTexture?.Name is { } name && name.StartsWith("title-", StringComparison.Ordinal))
                    titles.Add(name["title-".Length..]);
        }
        // Without this, an empty set would pass the loop below unchecked.
        Assert.Contains("PRIZE WHEEL", titles);
        foreach (string title in titles)
            Assert.True(title.All(Glyphs.Has), $"\"{title}\" has a letter the lettering lacks");
    }

    private static IReadOnlyList<string> Registered()
    {
        // This runtime only takes the registrations, so a newly registered scene joins the title
        // check by itself.
        var probe = new Runtime();
        SceneOrder.Register(probe.Scenes);
        return probe.Scenes.SceneOrder;
    }
}
