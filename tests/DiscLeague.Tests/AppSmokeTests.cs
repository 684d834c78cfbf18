using System.Diagnostics;
using System.Reflection;
using System.Text;
using Raylib_cs;

namespace DiscLeague.Tests;

/// <summary>The real app in a real window: it must open on the pitch, draw it, and quit cleanly.</summary>
public sealed class AppSmokeTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void The_app_opens_on_the_pitch_and_runs_silent_without_a_sound_device()
    {
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);

        string dir = Directory.CreateTempSubdirectory("discleague-smoke-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shots", "last.png");
            var (exit, output) = RunApp(display.Name, dir, null, "--frames", "90", "--screenshot", shot);

            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            Assert.Contains("First frame drawn", output);
            Assert.Contains("no sound device could be opened", output);
            Assert.True(File.Exists(shot), $"no screenshot was saved:\n{output}");

            var (grass, chalk, distinct) = Census(shot);
            Assert.True(grass > 0.45, $"only {grass:P0} of the picture is grass");
            Assert.InRange(chalk, 0.01, 0.25);
            Assert.True(distinct > 200, $"the picture has only {distinct} distinct colours: a blank frame?");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_save_folder_that_cannot_be_made_does_not_stop_the_game()
    {
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);

        string dir = Directory.CreateTempSubdirectory("discleague-nosave-").FullName;
        try
        {
            // The data folder's place is taken by a file, so the settings folder cannot be created.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            var (exit, output) = RunApp(display.Name, dir, blocked, "--frames", "5");
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            Assert.Contains("nothing will be saved this session", output);
            Assert.Contains("First frame drawn", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_malformed_command_line_is_refused_with_the_usage()
    {
        string dir = Directory.CreateTempSubdirectory("discleague-args-").FullName;
        var (exit, output) = RunApp(null, dir, null, "--frames", "soon");
        Directory.Delete(dir, recursive: true);
        Assert.Equal(2, exit);
        Assert.Contains("usage:", output);
    }

    /// <summary>Runs the app to its end; <paramref name="xdgDataHome"/> is where it keeps its settings, by default <paramref name="dataHome"/>.</summary>
    private static (int exit, string output) RunApp(string? display, string dataHome, string? xdgDataHome, params string[] args)
    {
        string app = typeof(AppSmokeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppAssembly").Value!;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.GetFullPath(app));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = xdgDataHome ?? dataHome;
        // No sound server and no sound card, whatever this machine has: the game must carry on silent.
        string noAlsa = Path.Combine(dataHome, "no-alsa.conf");
        File.WriteAllText(noAlsa, "");
        psi.Environment["ALSA_CONFIG_PATH"] = noAlsa;
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dataHome, "no-pulse-here");

        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
            Assert.Fail($"the app was still running after {Limit.TotalSeconds} s:\n{output}");
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    /// <summary>Shares of grass-green and chalk-white pixels, and how many colours there are.</summary>
    private static unsafe (double grass, double chalk, int distinct) Census(string png)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0 && image.Height > 0, "the screenshot is not a readable PNG");
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int n = image.Width * image.Height, grass = 0, chalk = 0;
            var seen = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                if (c.G > 90 && c.G > c.R + 25 && c.G > c.B + 25) grass++;
                if (c.R > 215 && c.G > 215 && c.B > 215) chalk++;
                if (seen.Count < 100_000) seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            return (grass / (double)n, chalk / (double)n, seen.Count);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
