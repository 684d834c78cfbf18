/*
 * Tests how log lines are stamped, filtered and kept within bounds. The file tests write through
 * FileLog into a temporary folder, with a hand-set clock for exact time stamps, and read the files
 * back. The console test sends one fixed sequence to a StringWriter and compares what got through.
 * The last test runs a Runtime frame by frame on a store whose Flush throws, and looks in a
 * MemoryLog for the failure and its end.
 */
using DiscLeague.Engine.Testing;
namespace DiscLeague.Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("discleague-log-").FullName;
    private readonly ManualDeviceClock clock = new(new DateTime(2026, 6, 15, 12, 30, 5, 250));

    private string PathOf => Path.Combine(dir, "DiscLeague", "log.txt");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Each_line_is_kept_with_its_time_and_level_across_sessions()
    {
        // The first log is disposed before the second opens the same path, so its line survives
        // only if opening appends instead of truncating.
        using (var first = new FileLog(PathOf, clock)) first.Write("GAME IS FINISHED.");
        using (var second = new FileLog(PathOf, clock))
        {
            second.Write("Audio: no sound device", LogLevel.Warning);
            second.Write("Update threw", LogLevel.Error);
        }
        Assert.Equal(
            [
                "2026-06-15 12:30:05.250 INFO  GAME IS FINISHED.",
                "2026-06-15 12:30:05.250 WARN  Audio: no sound device",
                "2026-06-15 12:30:05.250 ERROR Update threw",
            ],
            File.ReadAllLines(PathOf));
    }

    [Fact]
    public void A_full_file_becomes_the_one_old_copy_so_the_log_stays_small()
    {
        const int limit = 4096;
        string line = new('x', 100);
        using (var log = new FileLog(PathOf, clock, limit))
        {
            // A line is 23 characters of time, a space, the level padded to 5, a space, 4 digits,
            // a space and 100 letters: 135 plus the line end. About 30 fit in 4,096 bytes, so 500
            // lines replace the old copy many times, and the number sits at 30..34.
            for (int i = 0; i < 500; i++) log.Write($"{i:D4} {line}");
        }
        Assert.True(new FileInfo(PathOf).Length < limit);
        Assert.True(new FileInfo(PathOf + ".1").Length < limit + 200);
        Assert.Equal(["log.txt", "log.txt.1"], Directory.GetFiles(Path.GetDirectoryName(PathOf)!).Select(Path.GetFileName).Order());
        // The old copy and the new file together end with the newest lines, none missing between them.
        var numbers = File.ReadLines(PathOf + ".1").Concat(File.ReadLines(PathOf)).Select(l => int.Parse(l[30..34])).ToList();
        Assert.Equal(499, numbers[^1]);
        // The first number left is well above 0, since older copies were replaced; from there on
        // the numbers must run without a gap.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);

        // A file already over the limit when the game starts is put aside before the first line.
        File.WriteAllText(PathOf, new string('y', 2 * limit));
        using (var log = new FileLog(PathOf, clock, limit)) log.Write("fresh");
        Assert.Single(File.ReadAllLines(PathOf));
    }

    /// <summary>
    /// In the second row the last "warn a" is missing although "error b" came in between: a text
    /// already shown is held back, not just an immediate repeat.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, false, new[] { "warn a", "error b" })]
    [InlineData(LogLevel.Info, false, new[] { "info", "warn a", "error b" })]
    [InlineData(LogLevel.Info, true, new[] { "info", "warn a", "warn a", "error b", "warn a" })]
    public void The_console_shows_lines_from_its_level_up_and_repeats_only_when_asked(LogLevel minimum, bool repeats, string[] shown)
    {
        var writer = new StringWriter();
        var console = new ConsoleLog(minimum, repeats, writer);
        console.Write("info");
        console.Write("warn a", LogLevel.Warning);
        console.Write("warn a", LogLevel.Warning);
        console.Write("error b", LogLevel.Error);
        console.Write("warn a", LogLevel.Warning);
        Assert.Equal(shown, writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_reported_once_and_its_recovery_once()
    {
        var store = new FailingStore();
        var log = new MemoryLog();
        var rt = new Runtime(new RuntimeServices { Settings = store, Log = log });
        rt.Scenes.Register("S", _ => { });
        rt.LoadSceneNow("S");
        for (int i = 0; i < 30; i++) rt.Frame(1 / 60f);
        store.Broken = false;
        for (int i = 0; i < 30; i++) rt.Frame(1 / 60f);

        Assert.Equal(["Saving settings failed: IOException: disk full"], log.At(LogLevel.Error));
        Assert.Single(log.Lines, l => l == "Saving settings works again");
    }

    private sealed class FailingStore : SettingsStoreBase
    {
        public bool Broken { get; set; } = true;

        public override void Flush()
        {
            if (Broken) throw new IOException("disk full");
        }
    }
}
