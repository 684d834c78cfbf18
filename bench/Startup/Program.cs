#pragma warning disable RS0030 // a benchmark harness, not game code: it waits on the wall clock between taps
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Time from process start to the first drawn frame, and the peak resident memory, of the app against
// a bare Raylib window, run in turn so both see the same machine. Each program prints
// "First frame drawn N ms after process start" and, as it quits, "Peak memory N MiB" (the app with --verbose).
// The app runs four times a round: as a player starts it the first time (its first frame asks the
// advert-consent question); as a returning player starts it (the question answered, its first frame
// is the splash); as a returning player plays it, for six seconds: the splash, then the menu with its
// adverts loaded and its art on screen; and opening straight on a match, the heaviest scene. Then
// the path most players take, played with real taps (xdotool, installed when missing): a returning
// player's menu, "Play vs CPU", then "Start Match", with the peak on each screen and how long the match
// took to come on screen after the frame that opened it. The game's peak is the largest of these.
// Usage: Startup APP EMPTY [runs]; either program may be a .dll (run through dotnet) or an executable.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Startup APP EMPTY [runs]");
    return 2;
}
// Against an empty window built the way the game is (both native, or both on the JIT), the game's
// first frame, a first start's and a returning player's, should come at most this much later, and
// its peak memory be at most this much larger.
const double FirstFrameGoal = 1.15, MemoryGoal = 1.5;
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
var path = new List<(double menu, double setup, double match, double onScreen)>();
EnsureXdotool();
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
    path.Add(MenuToMatch(args[0]));
}
Directory.Delete(home, recursive: true);
Directory.Delete(returningHome, recursive: true);

Report("first frame", "app", "ms", app.Select(r => r.frame).ToList(), empty.Select(r => r.frame).ToList(), FirstFrameGoal);
Report("first frame of a returning player", "app", "ms", returning.Select(r => r.frame).ToList(), empty.Select(r => r.frame).ToList(), FirstFrameGoal);
Report("first frame of a match", "match", "ms", match.Select(r => r.frame).ToList(), empty.Select(r => r.frame).ToList(), null);
Report("peak memory in a match", "match", "MiB", match.Select(r => r.peak).ToList(), empty.Select(r => r.peak).ToList(), MemoryGoal);
Report("peak memory at the first frame", "app", "MiB", app.Select(r => r.peak).ToList(), empty.Select(r => r.peak).ToList(), MemoryGoal);
Report("peak memory on the menu, six seconds of a returning player", "menu", "MiB", menu.Select(r => r.peak).ToList(), empty.Select(r => r.peak).ToList(), MemoryGoal);
Report("peak memory on the way to a match, on the menu", "menu", "MiB", path.Select(r => r.menu).ToList(), empty.Select(r => r.peak).ToList(), MemoryGoal);
Report("peak memory on the way to a match, on the setup screen", "setup", "MiB", path.Select(r => r.setup).ToList(), empty.Select(r => r.peak).ToList(), MemoryGoal);
Report("peak memory on the way to a match, the match up", "match", "MiB", path.Select(r => r.match).ToList(), empty.Select(r => r.peak).ToList(), MemoryGoal);
Console.WriteLine($"the match on screen after the frame that opened it: median {Median(path.Select(r => r.onScreen).ToList()):F0} ms  (runs: {string.Join(" ", path.Select(r => r.onScreen.ToString("F0", CultureInfo.InvariantCulture)))})");
// Each run's worst: the game as a whole is as heavy as its heaviest path.
var worst = Enumerable.Range(0, runs).Select(i => new[] { app[i].peak, returning[i].peak, menu[i].peak, match[i].peak, path[i].match }.Max()).ToList();
Report("peak memory of the game, the largest of the five", "game", "MiB", worst, empty.Select(r => r.peak).ToList(), MemoryGoal);
return 0;

// A returning player's way to a match with real taps at points of the 1024 x 600 window: the menu
// with its adverts loaded, "Play vs CPU", the setup screen, "Start Match". The peak (the high-water
// mark, so each is the peak of the path so far) is read on each screen.
(double menu, double setup, double match, double onScreen) MenuToMatch(string program)
{
    bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
    var psi = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (dll) psi.ArgumentList.Add(program);
    string under = Returning();
    psi.Environment["XDG_DATA_HOME"] = Path.Combine(under, "data");
    psi.Environment["XDG_STATE_HOME"] = Path.Combine(under, "state");
    string log = Path.Combine(under, "state", "DiscLeague", "log.txt");
    if (File.Exists(log)) File.Delete(log);
    using var p = Process.Start(psi)!;
    _ = p.StandardOutput.ReadToEndAsync();
    _ = p.StandardError.ReadToEndAsync();
    try
    {
        // The splash, then the menu with its adverts loaded.
        Thread.Sleep(5000);
        string window = Xdotool("search", "--sync", "--pid", p.Id.ToString(CultureInfo.InvariantCulture), "--name", "DiscLeague").Trim().Split('\n')[^1];
        double atMenu = PeakOf(p.Id);
        Tap(window, 124, 280);
        Thread.Sleep(1500);
        double atSetup = PeakOf(p.Id);
        Tap(window, 902, 556);
        Thread.Sleep(2500);
        double atMatch = PeakOf(p.Id);
        var shown = Regex.Match(File.ReadAllText(log), @"Scene 'Game' on screen (\d+) ms");
        if (!shown.Success) throw new InvalidOperationException("the taps did not reach the match: " + log);
        return (atMenu, atSetup, atMatch, double.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture));
    }
    finally
    {
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }
}

// A tap as a finger makes it: down, held a moment, up.
static void Tap(string window, int x, int y)
{
    Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
    Thread.Sleep(150);
    Xdotool("mouseup", "1");
}

static string Xdotool(params string[] args)
{
    var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
    foreach (var a in args) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    string output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed with {p.ExitCode}");
    return output;
}

// The taps are played by xdotool; a machine without it gets it from its packages, as the tests' virtual screen does.
static void EnsureXdotool()
{
    if (Runs("xdotool", "--version")) return;
    Console.WriteLine("Installing xdotool, which plays the taps ...");
    bool root = Environment.UserName == "root";
    if (!(root ? Runs("apt-get", "install", "-y", "-qq", "xdotool") : Runs("sudo", "apt-get", "install", "-y", "-qq", "xdotool")))
        throw new InvalidOperationException("xdotool is needed to play the taps and could not be installed");
}

static bool Runs(string program, params string[] args)
{
    try
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return false;
    }
}

// Linux's high-water mark of a process's resident memory, in MiB.
static double PeakOf(int pid)
{
    foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    throw new InvalidOperationException($"no VmHWM for process {pid}");
}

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

static void Report(string what, string name, string unit, List<double> app, List<double> empty, double? goal)
{
    double a = Median(app), e = Median(empty);
    string Runs(List<double> v) => string.Join(" ", v.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)));
    Console.WriteLine($"{what}:");
    Console.WriteLine($"  {name + ":",-13} median {a:F0} {unit}  (runs: {Runs(app)})");
    Console.WriteLine($"  empty window: median {e:F0} {unit}  (runs: {Runs(empty)})");
    Console.WriteLine(goal is { } g ? $"  ratio: {a / e:F2} (goal {g:F2} or less)" : $"  ratio: {a / e:F2}");
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted[sorted.Count / 2];
}
