using System.Diagnostics;
using System.Globalization;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Testing;

// The real "Game" scene headless, whole 180-s matches one after another: how fast game time runs
// against the wall clock, how long one frame of game logic plus physics takes, and how much of that
// the physics step is, so a slower frame shows at once whether the world or the game grew. Both sides are the
// scripted nearest-unit player (two people on one device), or with "cpu" player 1 against the CPU.
// Pin it to one core for a figure that does not depend on the machine's load elsewhere:
//   taskset -c 2 dotnet bench/DiscLeague.Match.Bench/bin/Release/net10.0/DiscLeague.Match.Bench.dll 20
// Usage: [matches] [cpu] (default 5 matches, after one warm-up match that also paints the art).
int matches = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int m) ? m : 5;
bool againstCpu = args.Contains("cpu");

Play(seed: 99, frameTimes: null, physicsTimes: null);
var frameTimes = new List<double>(matches * 11000);
var physicsTimes = new List<double>(matches * 11000);
double gameSeconds = 0, wallSeconds = 0;
int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
long allocated = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < matches; i++)
{
    var (game, wall, score, shots) = Play(seed: i + 1, frameTimes, physicsTimes);
    gameSeconds += game;
    wallSeconds += wall;
    Console.WriteLine($"match {i + 1}: {score}, {shots} flicks, {game:F1} game s in {wall * 1000:F0} ms wall");
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

double physicsTotal = physicsTimes.Sum(), frameTotal = frameTimes.Sum();
frameTimes.Sort();
physicsTimes.Sort();
double P(double q) => frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * frameTimes.Count))];
double Q(double q) => physicsTimes[Math.Min(physicsTimes.Count - 1, (int)(q * physicsTimes.Count))];
Console.WriteLine();
Console.WriteLine($"{(againstCpu ? "player 1 against the CPU" : "two players")}, {Environment.ProcessorCount} core(s) available to the process");
Console.WriteLine($"game seconds per wall second: {gameSeconds / wallSeconds:F0}x");
Console.WriteLine($"frames: {frameTimes.Count}; frame time (game logic + physics) p50 {P(0.50) * 1e6:F1} us, p90 {P(0.90) * 1e6:F1} us, p99 {P(0.99) * 1e6:F1} us, max {frameTimes[^1] * 1e6:F1} us");
Console.WriteLine($"of which the physics step p50 {Q(0.50) * 1e6:F1} us, p90 {Q(0.90) * 1e6:F1} us, p99 {Q(0.99) * 1e6:F1} us, max {physicsTimes[^1] * 1e6:F1} us; {physicsTotal / frameTotal * 100:F0}% of all frame time");
Console.WriteLine($"allocated {allocated / (double)frameTimes.Count:F0} bytes a frame; GCs gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");

(double game, double wall, string score, int shots) Play(int seed, List<double>? frameTimes, List<double>? physicsTimes)
{
    var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions
    {
        Seed = seed,
        Settings = new Dictionary<string, object>
        {
            ["GameMode"] = againstCpu ? 0 : 1,
            ["PlayerFlag"] = seed % 11,
            ["Player2Flag"] = (seed * 7) % 11,
            ["OpponentFormation"] = seed % 5,
        },
    });
    var physics = host.Runtime.Physics;
    var stepped = physics.StepTime;
    if (frameTimes is not null && physicsTimes is not null)
        host.FrameTimed += t =>
        {
            frameTimes.Add(t.TotalSeconds);
            physicsTimes.Add((physics.StepTime - stepped).TotalSeconds);
            stepped = physics.StepTime;
        };
    var clock = Stopwatch.StartNew();
    host.LoadScene("Game");
    int shots = new NearestUnitPlayer(host, playsPlayer2: !againstCpu).PlayMatch();
    clock.Stop();
    return (host.Runtime.Time.SceneSeconds, clock.Elapsed.TotalSeconds, $"{GlobalGameManager.playerGoals}-{GlobalGameManager.opponentGoals}", shots);
}
