using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Time from process start to the first drawn frame, and the peak resident memory, of the app against
// a bare Raylib window, run in turn so both see the same machine. Each program prints
// "First frame drawn N ms after process start" and, as it quits, "Peak memory N MiB" (the app with --verbose).
// The app runs four times a round: as a player starts it the first time (its first frame asks the
// advert-consent question); as a returning player starts it (the question answered, its first frame
// is the splash); as a returning player plays it, for six seconds: the splash, then the menu with its
// adverts loaded and its art on screen; and opening straight on a match, the heaviest scene. The
// game's peak is the largest of these.
// Usage: Startup APP EMPTY [runs]; either program may be a .dll (run through dotnet) or an executable.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Startup APP EMPTY [runs]");
    return 2;
}
int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 9;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Startup needs a display: run it under xvfb-run or set DISPLAY");
    return 2;
}

string home = Directory.CreateTempSubdirectory("discleague-startup-").FullName;
string returningHome = Directory.CreateTempSubdirectory("discleague-startup-returning-").FullName;
var app = new List<(double frame, double peak)>();
var returning = new List<(double frame, double peak)>();
var menu = new List<(double frame, double peak)>();
var match = new List<(double frame, double peak)>();
var empty = new List<(double frame, double peak)>();
for (int i = 0; i < runs; i++)
{
    app.Add(Measure(args[0], "--frames", "1", "--verbose"));
    returning.Add(MeasureIn(args[0], Returning(), "--frames", "1", "--verbose"));
    // Six seconds at 60 frames a second: the two-second splash, then the menu until well after its
    // banner and interstitial are loaded and every picture it shows is up.
    menu.Add(MeasureIn(args[0], Returning(), "--frames", "360", "--verbose"));
    // A second of the match: its pictures are up and the loading is settled.
    match.Add(Measure(args[0], "--scene", "Game", "--frames", "60", "--verbose"));
    empty.Add(Measure(args[1]));
}
Directory.Delete(home, recursive: true);
Directory.Delete(returningHome, recursive: true);

Report("first frame", "app", "ms", app.Select(r => r.frame).ToList(), empty.Select(r => r.frame).ToList());
Report("first frame of a returning player", "app", "ms", returning.Select(r => r.frame).ToList(), empty.Select(r => r.frame).ToList());
Report("first frame of a match", "match", "ms", match.Select(r => r.frame).ToList(), empty.Select(r => r.frame).ToList());
Report("peak memory in a match", "match", "MiB", match.Select(r => r.peak).ToList(), empty.Select(r => r.peak).ToList());
Report("peak memory at the first frame", "app", "MiB", app.Select(r => r.peak).ToList(), empty.Select(r => r.peak).ToList());
Report("peak memory on the menu, six seconds of a returning player", "menu", "MiB", menu.Select(r => r.peak).ToList(), empty.Select(r => r.peak).ToList());
// Each run's worst: the game as a whole is as heavy as its heaviest path.
var worst = Enumerable.Range(0, runs).Select(i => new[] { app[i].peak, returning[i].peak, menu[i].peak, match[i].peak }.Max()).ToList();
Report("peak memory of the game, the largest of the four", "game", "MiB", worst, empty.Select(r => r.peak).ToList());
return 0;

// A returning player's saved settings, written afresh for every run so that none sees what the one
// before it saved: the consent question answered long ago and a nickname given.
string Returning()
{
    string dir = Path.Combine(returningHome, "data", "DiscLeague");
    Directory.CreateDirectory(dir);
    File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"GDPR\": 3, \"GDPRConsent\": 0, \"Player_Nick\": \"Sam\" }");
    return returningHome;
}

(double frame, double peak) Measure(string program, params string[] extra) => MeasureIn(program, home, extra);

(double frame, double peak) MeasureIn(string program, string under, params string[] extra)
{
    bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
    var psi = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (dll) psi.ArgumentList.Add(program);
    foreach (var a in extra) psi.ArgumentList.Add(a);
    psi.Environment["XDG_DATA_HOME"] = Path.Combine(under, "data");
    psi.Environment["XDG_STATE_HOME"] = Path.Combine(under, "state");
    using var p = Process.Start(psi)!;
    var stdout = p.StandardOutput.ReadToEndAsync();
    var stderr = p.StandardError.ReadToEndAsync();
    if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
    {
        p.Kill(entireProcessTree: true);
        throw new TimeoutException($"{program} did not finish within a minute");
    }
    string all = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
    return (Find(all, @"First frame drawn (\d+) ms after process start", program), Find(all, @"Peak memory (\d+) MiB", program));
}

static double Find(string output, string pattern, string program)
{
    var m = Regex.Match(output, pattern);
    if (!m.Success) throw new InvalidOperationException($"{program} printed no line matching '{pattern}':\n{output}");
    return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
}

static void Report(string what, string name, string unit, List<double> app, List<double> empty)
{
    double a = Median(app), e = Median(empty);
    string Runs(List<double> v) => string.Join(" ", v.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)));
    Console.WriteLine($"{what}:");
    Console.WriteLine($"  {name + ":",-13} median {a:F0} {unit}  (runs: {Runs(app)})");
    Console.WriteLine($"  empty window: median {e:F0} {unit}  (runs: {Runs(empty)})");
    Console.WriteLine($"  ratio: {a / e:F2} (goal 1.5 or less)");
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted[sorted.Count / 2];
}
