using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DiscLeague.Engine;
using DiscLeague.Engine.Desktop;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

// What a frame of each screen costs the machine in a real window: the process's CPU time per drawn
// frame (every thread, the software rasteriser's among them) and the driver draws per frame, against a
// bare Raylib window drawing one full-screen texture per frame, run in turn in the same run.
// Each round runs the bare window, then the game through its screens one after another (the advert
// question of a first start, the splash, the menu, the setup screen, a match in play, the match
// paused, its end panel), each settling for a second (the splash less, as it lasts two) and then measured over the same number of frames.
// Usage (under a display): FrameCost EMPTYWINDOW [frames] [rounds]; EMPTYWINDOW is the bare window's
// program (a .dll runs through dotnet). "--game FRAMES" is the child that plays the screens.


if (args.Length >= 2 && args[0] == "--game") return Game.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: FrameCost EMPTYWINDOW [frames] [rounds]");
    return 2;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("FrameCost needs a display: run it under xvfb-run or set DISPLAY");
    return 2;
}
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;

var bare = new List<double>();
var screens = new Dictionary<string, (List<double> cpu, List<double> draws, List<double> wall)>();
var order = new List<string>();
for (int r = 0; r < rounds; r++)
{
    var b = Parse(RunChild(args[0], "--textured", frames.ToString(CultureInfo.InvariantCulture)));
    bare.Add(b["bare window"].cpu);
    foreach (var (name, (cpu, draws, wall)) in Parse(RunChild(Environment.ProcessPath!, Self(), "--game", frames.ToString(CultureInfo.InvariantCulture))))
    {
        if (!screens.TryGetValue(name, out var lists))
        {
            screens[name] = lists = (new(), new(), new());
            order.Add(name);
        }
        lists.cpu.Add(cpu);
        lists.draws.Add(draws);
        lists.wall.Add(wall);
    }
}

double anchor = Median(bare);
Console.WriteLine($"{frames} frames a screen, {rounds} rounds, medians; load average {File.ReadAllText("/proc/loadavg").Trim()}");
Console.WriteLine($"  {"bare window, one full-screen texture",-38} CPU {anchor,6:F2} ms a frame                    (runs: {Runs(bare)})");
foreach (var name in order)
{
    var (cpu, draws, wall) = screens[name];
    double c = Median(cpu);
    Console.WriteLine($"  {name,-38} CPU {c,6:F2} ms a frame, {c / anchor,4:F2} times; {Median(draws),5:F0} draws, {Median(wall),5:F1} ms wall   (runs: {Runs(cpu)})");
}
Console.WriteLine("  goal: every screen 2 times the bare window or less");
return 0;

static string Runs(List<double> v) => string.Join(" ", v.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)));

static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

// The entry assembly when run through dotnet; nothing when the bench is its own executable.
static string Self()
{
    string dll = typeof(Game).Assembly.Location;
    return Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? dll : "";
}

static string RunChild(string program, params string[] rest)
{
    bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
    var psi = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (dll) psi.ArgumentList.Add(program);
    foreach (var a in rest)
        if (a.Length > 0) psi.ArgumentList.Add(a);
    string home = Directory.CreateTempSubdirectory("discleague-framecost-").FullName;
    psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
    psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
    using var p = Process.Start(psi)!;
    var stdout = p.StandardOutput.ReadToEndAsync();
    var stderr = p.StandardError.ReadToEndAsync();
    if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
    {
        p.Kill(entireProcessTree: true);
        throw new TimeoutException($"{program} did not finish within five minutes");
    }
    Directory.Delete(home, recursive: true);
    string output = stdout.GetAwaiter().GetResult();
    if (p.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {p.ExitCode}:\n{output}{stderr.GetAwaiter().GetResult()}");
    return output;
}

// Lines "frame cost: NAME: CPU X ms, D draws, W ms wall" that each child prints.
static Dictionary<string, (double cpu, double draws, double wall)> Parse(string output)
{
    var found = new Dictionary<string, (double, double, double)>();
    foreach (Match m in Regex.Matches(output, @"^frame cost: (.+?): CPU ([\d.]+) ms, ([\d.]+) draws, ([\d.]+) ms wall", RegexOptions.Multiline))
        found[m.Groups[1].Value] = (Num(m.Groups[2].Value), Num(m.Groups[3].Value), Num(m.Groups[4].Value));
    if (found.Count == 0) throw new InvalidOperationException("a child printed no frame costs:\n" + output);
    return found;
}

static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

/// <summary>The game in its window, walked through the screens by a script that runs between frames.</summary>
internal sealed class Game(int frames) : IFrameWatcher
{
    private sealed record Screen(string Name, Action<Runtime> Enter, Func<bool>? Ready = null, int Settle = 60, int? Frames = null);

    private readonly Screen[] screens =
    [
        new("advert question", _ => { }),
        // It moves on to the menu by itself after two seconds: it is measured for what it shows.
        new("splash", rt => rt.LoadSceneNow(SplashScene.Name), Settle: 10, Frames: 90),
        // A returning player's: the question answered and a nickname given.
        new("menu", rt =>
        {
            rt.Settings.SetInt("GDPR", 3);
            rt.Settings.SetString("Player_Nick", "Sam");
            rt.LoadSceneNow(MenuScene.Name);
        }),
        new("setup", rt => rt.LoadSceneNow(ConfigScene.Name)),
        new("match in play", rt => rt.LoadSceneNow(GameScene.Name)),
        new("paused match", rt => rt.Objects.FindObjectOfType<PauseManager>()!.PauseGame()),
        new("end panel", rt =>
        {
            rt.Objects.FindObjectOfType<PauseManager>()!.UnPauseGame();
            // The clock runs out a moment from now.
            GlobalGameManager.gameTimer = (float)rt.Time.SceneSeconds + 0.1f;
        }, Ready: () => GlobalGameManager.gameIsFinished),
    ];

    private int screen = -1;
    private long entered;
    private long draws;
    private TimeSpan cpuStart;
    private long wallStart;

    public static int Run(int frames)
    {
        var game = new Game(frames);
        return new DesktopHost(new DesktopOptions(), game).Run(SceneOrder.Register, SceneOrder.StartScene);
    }

    public void Drawn(Runtime runtime, long frame, int drawCalls)
    {
        if (runtime.QuitRequested) return;
        if (screen < 0) Enter(runtime, 0, frame);
        var now = screens[screen];
        // Settling starts once the screen is up.
        if (now.Ready is { } ready && !ready()) entered = frame;
        int measured = Math.Min(frames, now.Frames ?? frames);
        long at = frame - entered;
        if (at == now.Settle)
        {
            draws = 0;
            cpuStart = Cpu();
            wallStart = Stopwatch.GetTimestamp();
        }
        else if (at > now.Settle) draws += drawCalls;
        if (at < now.Settle + measured) return;

        double cpu = (Cpu() - cpuStart).TotalMilliseconds / measured;
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds / measured;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame cost: {now.Name}: CPU {cpu:F2} ms, {draws / (double)measured:F1} draws, {wall:F2} ms wall"));
        if (screen + 1 == screens.Length) runtime.Quit();
        else Enter(runtime, screen + 1, frame);
    }

    private void Enter(Runtime runtime, int index, long frame)
    {
        screen = index;
        entered = frame;
        screens[index].Enter(runtime);
    }

    private static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
