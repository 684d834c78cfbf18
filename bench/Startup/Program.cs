using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Time from process start to the first drawn frame, the app against a bare Raylib window, run in
// turn so both see the same machine. Each program prints "First frame drawn N ms after process start".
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

string data = Directory.CreateTempSubdirectory("discleague-startup-").FullName;
var app = new List<double>();
var empty = new List<double>();
for (int i = 0; i < runs; i++)
{
    app.Add(FirstFrame(args[0], "--frames", "1"));
    empty.Add(FirstFrame(args[1]));
}
Directory.Delete(data, recursive: true);

double appMedian = Median(app), emptyMedian = Median(empty);
Console.WriteLine($"app:          median {appMedian:F0} ms  (runs: {string.Join(" ", app.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"empty window: median {emptyMedian:F0} ms  (runs: {string.Join(" ", empty.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"ratio: {appMedian / emptyMedian:F2} (goal 1.5 or less)");
return 0;

double FirstFrame(string program, params string[] extra)
{
    bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
    var psi = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (dll) psi.ArgumentList.Add(program);
    foreach (var a in extra) psi.ArgumentList.Add(a);
    psi.Environment["XDG_DATA_HOME"] = data;
    using var p = Process.Start(psi)!;
    var stdout = p.StandardOutput.ReadToEndAsync();
    var stderr = p.StandardError.ReadToEndAsync();
    if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
    {
        p.Kill(entireProcessTree: true);
        throw new TimeoutException($"{program} did not finish within a minute");
    }
    string all = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
    var m = Regex.Match(all, @"First frame drawn (\d+) ms after process start");
    if (!m.Success) throw new InvalidOperationException($"{program} printed no first-frame line:\n{all}");
    return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted[sorted.Count / 2];
}
