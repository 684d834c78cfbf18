using System.Diagnostics;

namespace DiscLeague.Tests;

/// <summary>./play on a fresh copy of the repository: it builds the game once, and again only when a file it is built from changed.</summary>
public sealed class PlayScriptTests
{
    private const string FirstBuild = "Building the game for the first time";
    private const string Rebuild = "The sources changed";

    [SkippableFact]
    public void Two_starts_on_a_fresh_clone_build_once_and_an_edited_or_added_source_builds_again()
    {
        string? root = RepositoryRoot();
        Skip.If(root is null, "the tests do not run inside the repository");
        string[]? files = TrackedFiles(root!);
        Skip.If(files is null, "git is not installed or this is not a git checkout");

        string clone = Directory.CreateTempSubdirectory("discleague-play-").FullName;
        try
        {
            foreach (var f in files!)
            {
                string to = Path.Combine(clone, f);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Path.Combine(root!, f), to);
            }

            Assert.Contains(FirstBuild, Play(clone));
            StartsAtOnce(clone);

            // An edit after the build: newer than the stamp.
            File.SetLastWriteTimeUtc(Path.Combine(clone, "src", "DiscLeague", "Program.cs"), DateTime.UtcNow);
            Assert.Contains(Rebuild, Play(clone));
            StartsAtOnce(clone);

            // A file added with an old date, as a checkout or an unpacked archive gives it: only the list of files tells.
            string added = Path.Combine(clone, "src", "DiscLeague.Game", "Added.cs");
            File.WriteAllText(added, "namespace DiscLeague.Game;\n\ninternal static class Added;\n");
            File.SetLastWriteTimeUtc(added, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            Assert.Contains(Rebuild, Play(clone));
            StartsAtOnce(clone);
        }
        finally
        {
            Directory.Delete(clone, recursive: true);
        }
    }

    private static void StartsAtOnce(string dir)
    {
        string said = Play(dir);
        Assert.DoesNotContain(FirstBuild, said);
        Assert.DoesNotContain(Rebuild, said);
    }

    /// <summary>Runs ./play --help in the folder; what it said on both streams.</summary>
    private static string Play(string dir)
    {
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        psi.ArgumentList.Add("play");
        psi.ArgumentList.Add("--help");
        // The test runner's own build settings would steer the build inside.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(name);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(300_000), "./play did not finish");
        string all = output + error.Result;
        Assert.True(p.ExitCode == 0, $"./play exited with {p.ExitCode}:\n{all}");
        Assert.Contains("--screenshot", output);
        return all;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "play")) && File.Exists(Path.Combine(dir.FullName, "DiscLeague.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The files a clone of this working tree would have: the tracked ones and the new ones not ignored.</summary>
    private static string[]? TrackedFiles(string root)
    {
        try
        {
            var psi = new ProcessStartInfo("git") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
            foreach (var a in new[] { "ls-files", "-z", "--cached", "--others", "--exclude-standard" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string list = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) return null;
            return list.Split('\0', StringSplitOptions.RemoveEmptyEntries).Where(f => File.Exists(Path.Combine(root, f))).ToArray();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
