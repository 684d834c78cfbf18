using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.scenes;

// How fast the sandbox simulates with no window: game seconds per wall second with all eleven
// bodies kept moving, and the process's peak memory. Single-threaded by nature; pin it to one core
// with taskset to measure one core.
double gameSeconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 300;
int trials = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;

var ratios = new List<double>();
for (int trial = 0; trial < trials; trial++)
{
    var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Seed = 7 + trial });
    host.LoadScene("Sandbox");
    var bodies = host.Runtime.Objects.All.Where(go => go.GetComponent<Rigidbody>() is not null).ToList();
    var discs = bodies.Where(b => b.Name.StartsWith("Disc-", StringComparison.Ordinal)).ToList();
    var random = new SeededRandomSource(trial);
    long moving = 0, samples = 0;

    void KeepMoving(int round)
    {
        // One disc shot through the real pointer path, and a shove towards the middle for the rest,
        // so nothing settles against the boards.
        var shooter = discs[round % discs.Count];
        host.Flick(shooter.Name, new Vector2(random.Range(-2f, 2f), random.Range(-2f, 2f)), dragSeconds: 0.05f);
        foreach (var b in bodies)
        {
            if (b == shooter) continue;
            var p = b.Transform.Position;
            var towards = new Vector2(-p.X, -p.Y) * 0.4f + new Vector2(random.Range(-4f, 4f), random.Range(-4f, 4f));
            var body = b.GetComponent<Rigidbody>()!;
            body.AddForce(new Vector3(towards * body.Mass, 0f), ForceMode.Impulse);
        }
    }

    for (int i = 0; i < 5; i++) { KeepMoving(i); host.Run(1.5f); }

    var sw = Stopwatch.StartNew();
    double start = host.Runtime.Time.GameSeconds;
    int round2 = 0;
    while (host.Runtime.Time.GameSeconds - start < gameSeconds)
    {
        KeepMoving(round2++);
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            if (f % 15 == 0)
            {
                foreach (var b in bodies) if (b.GetComponent<Rigidbody>()!.Speed > 0.05f) moving++;
                samples++;
            }
        }
    }
    sw.Stop();
    double simulated = host.Runtime.Time.GameSeconds - start;
    double ratio = simulated / sw.Elapsed.TotalSeconds;
    ratios.Add(ratio);
    Console.WriteLine($"trial {trial + 1}: {simulated:F0} game s in {sw.Elapsed.TotalSeconds:F2} wall s = {ratio:F0}x real time, " +
                      $"{bodies.Count} bodies, {moving / (double)samples:F1} moving on average");
}

ratios.Sort();
using var self = Process.GetCurrentProcess();
Console.WriteLine($"median: {ratios[ratios.Count / 2]:F0}x real time (goal 1000x); peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB");
