/*
 * Plays one warm-up match, then the requested number with seeds from 1 upward, and prints a line
 * per match followed by time percentiles, win counts and goal histograms. Play builds a new
 * HeadlessHost for each match, runs the "Game" scene to its end and takes the score from
 * GlobalGameManager's static members, so matches run one after another and each score is read
 * before the next begins.
 */
using System.Diagnostics;
using System.Globalization;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Testing;

// Whole headless 180-s matches of the scripted nearest-unit player 1 against the CPU, one seed each:
// how long a match takes on the wall clock and how the goals fall for each side.
// Usage: [matches] (default 50, after one warm-up).
int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;

// The result is dropped: this run takes the cost of JIT compilation and first loading, which would
// otherwise fall on match 1.
Play(seed: 1000);
var results = new List<(int p1, int cpu, double wall, int p1Shots, int cpuShots)>();
for (int m = 0; m < matches; m++)
{
    var r = Play(seed: m + 1);
    results.Add(r);
    Console.WriteLine($"match {m + 1,2}: player 1 {r.p1,2} - {r.cpu,2} CPU   ({r.p1Shots} and {r.cpuShots} shots, {r.wall * 1000:F0} ms wall)");
}

var walls = results.Select(r => r.wall).OrderBy(w => w).ToList();
// Reads the sorted list by rank: with 50 matches P(0.9) takes index 45, the 46th shortest time.
// Min keeps q = 1 inside the list.
double P(double q) => walls[Math.Min(walls.Count - 1, (int)(q * walls.Count))];
Console.WriteLine();
Console.WriteLine($"wall time per 180-s match: mean {walls.Average() * 1000:F0} ms, p50 {P(0.5) * 1000:F0} ms, p90 {P(0.9) * 1000:F0} ms, max {walls[^1] * 1000:F0} ms");
Console.WriteLine($"results: CPU wins {results.Count(r => r.cpu > r.p1)}, draws {results.Count(r => r.cpu == r.p1)}, player 1 wins {results.Count(r => r.p1 > r.cpu)}");
Console.WriteLine($"goals a match: player 1 mean {results.Average(r => r.p1):F2}, CPU mean {results.Average(r => r.cpu):F2}");
Histogram("player 1 goals", results.Select(r => r.p1));
Histogram("CPU goals     ", results.Select(r => r.cpu));

static void Histogram(string label, IEnumerable<int> goals)
{
    // Goals 2, 0, 2 come out as "0:1  2:2"; a goal count that no match reached is left out.
    var counts = goals.GroupBy(g => g).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}");
    Console.WriteLine($"{label} (goals:matches) {string.Join("  ", counts)}");
}

static (int p1, int cpu, double wall, int p1Shots, int cpuShots) Play(int seed)
{
    // The varied settings derive from the seed: seed 12 gives PlayerFlag 1, Player2Flag 84 % 11 =
    // 7 and OpponentFormation 2.
    var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions
    {
        Seed = seed,
        Settings = new Dictionary<string, object>
        {
            ["GameMode"] = 0,
            ["GameTime"] = 0,
            ["PlayerFlag"] = seed % 11,
            ["Player2Flag"] = (seed * 7) % 11,
            ["OpponentFormation"] = seed % 5,
        },
    });
    // Started after the host is built, so the wall time covers loading the scene and playing it.
    var clock = Stopwatch.StartNew();
    host.LoadScene("Game");
    int shots = new NearestUnitPlayer(host, playsPlayer2: false).PlayMatch();
    clock.Stop();
    int cpuShots = GlobalGameManager.opponentShoots + GlobalGameManager.opponentPasses;
    return (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals, clock.Elapsed.TotalSeconds, shots, cpuShots);
}
