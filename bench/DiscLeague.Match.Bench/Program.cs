using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

// Whole headless 180-s two-player matches with a full flick every turn: how fast game time runs,
// and how long one frame of game logic plus physics takes. Usage: [matches] (default 5, after one warm-up).
int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;

Play(seed: 99, frameTimes: null);
var frameTimes = new List<double>(matches * 11000);
double gameSeconds = 0, wallSeconds = 0;
int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
long allocated = GC.GetAllocatedBytesForCurrentThread();
for (int m = 0; m < matches; m++)
{
    var (game, wall, score) = Play(seed: m + 1, frameTimes);
    gameSeconds += game;
    wallSeconds += wall;
    Console.WriteLine($"match {m + 1}: {score}, {game:F1} game s in {wall * 1000:F0} ms wall");
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

frameTimes.Sort();
double P(double q) => frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * frameTimes.Count))];
Console.WriteLine();
Console.WriteLine($"game seconds per wall second: {gameSeconds / wallSeconds:F0}x");
Console.WriteLine($"frames: {frameTimes.Count}; frame time (game logic + physics) p50 {P(0.50) * 1e3:F1} us, p90 {P(0.90) * 1e3:F1} us, p99 {P(0.99) * 1e3:F1} us, max {frameTimes[^1] * 1e3:F1} us");
Console.WriteLine($"allocated {allocated / (double)frameTimes.Count:F0} bytes a frame; GCs gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");

static (double game, double wall, string score) Play(int seed, List<double>? frameTimes)
{
    var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions
    {
        Seed = seed,
        Settings = new Dictionary<string, object> { ["GameMode"] = 1, ["PlayerFlag"] = seed % 11, ["Player2Flag"] = (seed * 7) % 11 },
    });
    host.LoadScene("Game");
    var runtime = host.Runtime;
    var input = host.InputState;
    var clock = Stopwatch.StartNew();
    // The first frame runs the scene start, which resets the last match's state.
    runtime.Frame(host.FrameTime);

    void Frame()
    {
        long t0 = Stopwatch.GetTimestamp();
        runtime.Frame(host.FrameTime);
        long t1 = Stopwatch.GetTimestamp();
        frameTimes?.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
    }

    void PointAt(Vector3 world)
    {
        var s = host.Camera.WorldToScreenPoint(world);
        input.Pointer = new Vector2(s.X, s.Y);
    }

    while (!GlobalGameManager.gameIsFinished && runtime.Time.SceneSeconds < 200)
    {
        if (GlobalGameManager.goalHappened || GlobalGameManager.shootHappened || !playerController.canShoot || runtime.Time.SceneSeconds < 1.2)
        {
            Frame();
            continue;
        }
        // The unit nearest the ball, flicked straight at it as hard as it goes.
        string tag = GlobalGameManager.playersTurn ? "Player" : "Player_2";
        var ball = runtime.Objects.FindWithTag("ball")!.Transform.Position;
        GameObject? best = null;
        foreach (var unit in runtime.Objects.FindAllWithTag(tag))
            if (best is null || Vector3.Distance(unit.Transform.Position, ball) < Vector3.Distance(best.Transform.Position, ball)) best = unit;
        var at = best!.Transform.Position;
        var away = -Vector3.Normalize(ball - at) * 3f;
        PointAt(at);
        input.MouseButtons[0] = true;
        Frame();
        for (int i = 1; i <= 6; i++)
        {
            PointAt(at + away * (i / 6f));
            Frame();
        }
        Frame();
        input.MouseButtons[0] = false;
        Frame();
        if (!GlobalGameManager.shootHappened) Frame();
    }
    clock.Stop();
    return (runtime.Time.SceneSeconds, clock.Elapsed.TotalSeconds, $"{GlobalGameManager.playerGoals}-{GlobalGameManager.opponentGoals}");
}
