/*
 * Runs the built app as a separate process and judges it by its exit code, console output, log
 * file, saved files, screenshots and recorded sound. A test makes a temporary folder, puts any
 * settings in it, and goes through RunApp, which waits for the end, or StartApp, when it must act
 * while the game runs. StartApp points the app's home, data and state folders there and takes
 * sound away unless given a server. Output arrives on other threads in a StringBuilder that
 * doubles as its own lock. HueShares and Census turn screenshots into numbers with broad limits,
 * not exact pictures.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace DiscLeague.Tests;

/// <summary>The real app in a real window: it must ask about adverts on a first run, open on the splash and reach the menu, open on a match when asked, draw it, and quit cleanly.</summary>
public sealed class AppSmokeTests
{
    /// <summary>
    /// The longest RunApp waits before it kills the app and fails the test. The longest run made
    /// through it is 240 frames, about four seconds of play, so the rest is room for a slow
    /// machine.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void The_app_opens_on_the_splash_and_reaches_the_menu()
    {
        // Acquire gives either a display or the reason there is none, and the reason becomes the
        // skip message. Being in a using, the display is given up after the app has ended.
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);

        string dir = Directory.CreateTempSubdirectory("discleague-menu-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shots", "last.png");
            // A returning player: the advert question answered and a name given on an earlier run, so the menu shows at once.
            Directory.CreateDirectory(Path.Combine(dir, "DiscLeague"));
            // RunApp makes this folder the app's data home, so the file must be in place before
            // the start.
            File.WriteAllText(Path.Combine(dir, "DiscLeague", "settings.json"), """{ "GDPR": 3, "GDPRConsent": 1, "Player_Nick": "Sam" }""");
            // The splash shows for two seconds; four is well into the menu.
            var (exit, output) = RunApp(display.Name, dir, null, "--frames", "240", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot was saved:\n{output}");

            // The five cards of the ways to play, each its own colour.
            var shares = HueShares(shot);
            // Every colour has to pass by itself, so one missing card fails the test even if the
            // others are large. In a picture of 1280 by 720 the limit of 1% is 9,216 pixels. The
            // message lists all five shares, to tell a missing card from a wholly different
            // screen.
            foreach (var (name, share) in shares)
                Assert.True(share > 0.01, $"the menu shows almost no {name} ({share:P1}): " + string.Join(", ", shares.Select(s => $"{s.name} {s.share:P1}")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_first_run_opens_on_the_advert_question_and_asks_for_no_advert_before_an_answer()
    {
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);

        string dir = Directory.CreateTempSubdirectory("discleague-consent-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shots", "last.png");
            // No settings file is written beforehand, which is what makes this a first run.
            var (exit, output) = RunApp(display.Name, dir, null, "--frames", "240", "--screenshot", shot);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");

            // Still on the question after four seconds: its two blue answers, and none of the menu's cards.
            var shares = HueShares(shot).ToDictionary(h => h.name, h => h.share);
            Assert.True(shares["blue"] > 0.03, $"the two answers are not on the screen: blue {shares["blue"]:P1}");
            // The menu test wants more than 1% of green and of red, and this one less than 0.5%,
            // so no picture can satisfy both.
            Assert.True(shares["green"] < 0.005 && shares["red"] < 0.005, $"the menu shows: green {shares["green"]:P1}, red {shares["red"]:P1}");
            Assert.DoesNotContain("House adverts ready", File.ReadAllText(LogFile(dir)));
            // Either there is no settings file, or it holds no answer yet. The existence check
            // comes first because reading a missing file would throw. Searching for "GDPR" finds
            // "GDPRConsent" as well.
            Assert.False(File.Exists(Path.Combine(dir, "DiscLeague", "settings.json")) && File.ReadAllText(Path.Combine(dir, "DiscLeague", "settings.json")).Contains("GDPR"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void The_app_opens_on_the_match_and_runs_silent_and_quiet_without_a_sound_device()
    {
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);

        string dir = Directory.CreateTempSubdirectory("discleague-smoke-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shots", "last.png");
            var (exit, output) = RunApp(display.Name, dir, null, "--scene", "Game", "--frames", "90", "--screenshot", shot);

            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            // The console says the one thing a player needs; the libraries' chatter and the match's own lines stay in the log.
            Assert.Equal(["Audio: no sound device could be opened; the game runs without sound"], Lines(output));
            // Read after the app has ended, so the log is complete. It must hold what the console
            // was spared: the match's line and the library's audio message, both at INFO.
            string log = File.ReadAllText(LogFile(dir));
            Assert.Contains("First frame drawn", log);
            Assert.Contains("INFO  P1 shoot time: 20 // P2 shoot time: 20", log);
            Assert.Contains("WARN  Audio: no sound device could be opened", log);
            Assert.Contains("INFO  Raylib: AUDIO: Failed to initialize playback device", log);
            Assert.True(File.Exists(shot), $"no screenshot was saved:\n{output}");

            var c = Census(shot);
            Assert.True(c.Grass > 0.45, $"only {c.Grass:P0} of the picture is grass");
            // Bounded on both sides: too little white means the pitch's lines are missing, too
            // much means a washed-out or blank picture.
            Assert.InRange(c.Chalk, 0.01, 0.25);
            Assert.True(c.Distinct > 200, $"the picture has only {c.Distinct} distinct colours: a blank frame?");
            // Player 1's blue discs stand in the left half, the CPU's red ones in the right.
            Assert.True(c.BlueLeft > 0.0015 && c.BlueLeft > 20 * c.BlueRight, $"blue discs: {c.BlueLeft:P2} left, {c.BlueRight:P2} right");
            Assert.True(c.RedRight > 0.0015 && c.RedRight > 20 * c.RedLeft, $"red discs: {c.RedLeft:P2} left, {c.RedRight:P2} right");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void Folders_that_cannot_be_made_for_saves_and_the_log_do_not_stop_the_game()
    {
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);

        string dir = Directory.CreateTempSubdirectory("discleague-nosave-").FullName;
        try
        {
            // Files stand where the data and state folders should be, so neither folder can be created.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            // The one file blocks both the data home and the state home. The home folder remains
            // the real temporary one, where StartApp still has to write its own sound
            // configuration.
            var (exit, output) = RunApp(display.Name, dir, blocked, ["--scene", "Game", "--frames", "5", "--verbose"], stateHome: blocked);
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            Assert.Contains("nothing will be saved this session", output);
            Assert.Contains("this session keeps no log file", output);
            // Verbose: the information lines come to the console as well.
            Assert.Contains("First frame drawn", output);
            Assert.Contains("P1 shoot time", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Real key and button events from the X server, each press and its release under 2 ms apart,
    /// well inside one frame: P pauses the match, and a click on "Play vs CPU" opens the setup screen.
    /// </summary>
    [SkippableTheory]
    [InlineData("Game", "keydown p keyup p", "Game is Paused...")]
    [InlineData("Menu", "mousemove --window {window} 125 280 sleep 0.3 mousedown 1 mouseup 1", "Scene 'Config' on screen")]
    public void A_key_tap_and_a_click_quicker_than_a_frame_still_count(string scene, string gesture, string seen)
    {
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);
        string? xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (Debian package xdotool)");

        string dir = Directory.CreateTempSubdirectory("discleague-quick-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "DiscLeague"));
        File.WriteAllText(Path.Combine(dir, "DiscLeague", "settings.json"), """{ "GDPR": 3, "GDPRConsent": 1, "Player_Nick": "Sam" }""");
        // At 60 frames a second 3000 frames last 50 seconds, long enough for the game to be
        // running when the gesture comes, and it would still end by itself. Verbose brings the
        // lines waited for to the console.
        var (app, output) = StartApp(display.Name, dir, null, ["--scene", scene, "--frames", "3000", "--verbose"], null);
        try
        {
            Assert.True(WaitFor(output, "First frame drawn", TimeSpan.FromSeconds(60)), $"the game never drew:\n{output}");
            // Looked for once, without waiting: the app must have said it by its first frame. The
            // row with the key does not depend on it.
            if (gesture.Contains("mousedown")) Assert.Contains("Input: every mouse button event is read", Text(output));
            // --sync makes xdotool wait until a matching window exists, and the anchors keep out
            // longer titles. The ids come one to a line and the first is taken.
            string window = Xdotool(xdotool!, display.Name, "search --sync --name ^DiscLeague$").Split('\n')[0].Trim();
            // The menu takes taps a second after it opens; the match takes P at once.
            Thread.Sleep(2000);
            // The whole gesture goes to a single xdotool process; a process for each step would
            // put its starting time between press and release. The key gesture has no {window}, so
            // the replacement leaves it as it is.
            Xdotool(xdotool!, display.Name, gesture.Replace("{window}", window));
            Assert.True(WaitFor(output, seen, TimeSpan.FromSeconds(10)), $"'{seen}' never came:\n{output}");
        }
        finally
        {
            // The frames are not played out once the answer is known. The app is ended before the
            // folder it writes to is deleted.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(5000);
            app.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Text(StringBuilder output)
    {
        // The same lock as the output handlers in StartApp take, since a StringBuilder must not be
        // read while another thread appends.
        lock (output) return output.ToString();
    }

    /// <summary>
    /// Searches everything printed so far, not just what is new, so a text that is to prove the
    /// effect of a gesture must not be one the app prints earlier. Returns false when the time is
    /// up and leaves the failure message to the caller.
    /// </summary>
    private static bool WaitFor(StringBuilder output, string text, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (Text(output).Contains(text)) return true;
            Thread.Sleep(50);
        }
        // One more look, for a text that came during the last sleep.
        return Text(output).Contains(text);
    }

    private static string Xdotool(string xdotool, string display, string commands)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Split at spaces with no regard for quotes, so no single argument can contain a space.
        foreach (var a in commands.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), $"xdotool {commands} did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {commands} failed: {error}");
        return text;
    }

    /// <summary>
    /// A pipe in the settings file's place is never opened, so the game does not wait on it for ever
    /// before its first frame; a file the game may not read is left as it is and not saved over. As
    /// root, who may read anything, the game is played as another user.
    /// </summary>
    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("forbidden")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_settings_file_that_is_a_pipe_or_may_not_be_read_does_not_stop_the_game_nor_is_written_over(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and permissions as Linux has them");
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);
        bool root = Environment.UserName == "root";
        string? setpriv = root ? VirtualDisplay.FindOnPath("setpriv") : null;
        // The pipe case runs as root without setpriv, because it does not rest on permissions.
        Skip.If(what == "forbidden" && root && setpriv is null, "root reads every file, and setpriv is not installed to play as another user");

        string dir = Directory.CreateTempSubdirectory("discleague-oddfile-").FullName;
        try
        {
            string folder = Path.Combine(dir, "DiscLeague");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, "settings.json");
            const string Saved = """{ "GDPR": 3, "GDPRConsent": 1, "PlayerMoney": 4321 }""";
            // 0x1A4 is octal 644, which C# cannot write as such: the owner reads and writes,
            // others read. mkfifo returns 0 when the pipe was made.
            if (what == "pipe") Assert.Equal(0, MakeFifo(file, 0x1A4));
            else
            {
                File.WriteAllText(file, Saved);
                // Taken away after the writing, as the file could not be opened for it afterwards.
                // With no permission bits even the owner is refused, and only root still gets
                // through.
                File.SetUnixFileMode(file, UnixFileMode.None);
                // The other user writes the log and may write the folder; only the file is out of reach.
                if (root)
                    foreach (var d in new[] { dir, folder })
                        File.SetUnixFileMode(d, (UnixFileMode)0x1FF);
            }
            string[] args = ["--scene", "Menu", "--frames", "5", "--verbose"];
            // setpriv changes user and group, drops the extra groups and runs what follows "--".
            // StartApp puts the app's path after "dotnet", which gives: setpriv --reuid=65534
            // --regid=65534 --clear-groups -- dotnet APP --scene Menu, and so on.
            if (what == "forbidden" && root) args = ["--reuid=65534", "--regid=65534", "--clear-groups", "--", "dotnet", .. args];
            var (exit, output) = RunApp(display.Name, dir, null, args, stateHome: null, program: what == "forbidden" && root ? setpriv : null);

            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            Assert.Contains("First frame drawn", output);
            if (what == "pipe")
            {
                Assert.Contains("pipe, socket or device, and was not opened", output);
                // Exactly one entry of this name must stand in the folder after the run, whatever
                // the star matches.
                Assert.Single(Directory.GetFileSystemEntries(folder, "settings.json.not-a-file-*"));
            }
            else
            {
                Assert.Contains("not allowed to read", output);
                // An unreadable file must be reported as forbidden and not taken for one with
                // broken contents.
                Assert.DoesNotContain("damaged", output);
                // Permission is given back so that the test itself can read the file when it is
                // not root.
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(Saved, File.ReadAllText(file));
                // The full list of files, so a backup, a temporary file or a second settings file
                // would fail it. It is sorted because GetFiles promises no order.
                Assert.Equal(["settings.json", "settings.json.lock"], Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order().ToArray());
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure; the path is handed over as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// What the game plays, recorded from a sound server's silent sink: the menus' music on the menu,
    /// nothing at a music volume of 0, and no music under a match (its own sounds turned off).
    /// </summary>
    [SkippableFact]
    public void The_menu_plays_its_music_at_the_saved_volume_and_a_match_plays_none()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the sound server is Linux's");
        using var display = VirtualDisplay.Acquire(out string why);
        Skip.If(display is null, why);
        string? pulseaudio = VirtualDisplay.FindOnPath("pulseaudio"), parec = VirtualDisplay.FindOnPath("parec");
        Skip.If(pulseaudio is null || parec is null, "pulseaudio and parec are not installed (Debian packages pulseaudio, pulseaudio-utils)");

        string dir = Directory.CreateTempSubdirectory("discleague-sound-").FullName;
        string socket = Path.Combine(dir, "pulse-native");
        var server = new ProcessStartInfo(pulseaudio!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Kept in the foreground, so the process started here is the server itself and can be
        // killed at the end. It does not leave when idle, and -n skips the default start-up
        // script, so just the two modules named are loaded: a sink that goes nowhere and a socket
        // the game and the recorder connect to.
        foreach (var a in new[] { "--daemonize=no", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=heard", $"--load=module-native-protocol-unix auth-anonymous=1 socket={socket}" })
            server.ArgumentList.Add(a);
        server.Environment["HOME"] = dir;
        server.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "pulse-runtime");
        using var sound = Process.Start(server)!;
        // What the server prints is of no interest, but it has to be read: a pipe left to fill up
        // would stall the server.
        sound.OutputDataReceived += (_, _) => { };
        sound.ErrorDataReceived += (_, _) => { };
        sound.BeginOutputReadLine();
        sound.BeginErrorReadLine();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && DateTime.UtcNow < until) Thread.Sleep(50);
            Skip.IfNot(File.Exists(socket), "the sound server did not start");

            // Plays one scene with the given extra settings and returns the loudness of two
            // seconds of it as a root mean square: 0 is silence, and a sine wave at full scale
            // would give about 0.71.
            double Heard(string scene, string saved)
            {
                // The length of the extra settings keeps the runs apart: the three calls below use
                // Menu0, Menu18 and Game37, so no run finds the files of another.
                string data = Path.Combine(dir, scene + saved.Length, "DiscLeague");
                Directory.CreateDirectory(data);
                // With two dollar signs single braces are plain text and only {{saved}} is filled
                // in. That text has to begin with a comma to continue the object.
                File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "GDPR": 3, "GDPRConsent": 1, "Player_Nick": "Sam"{{saved}} }""");
                var (app, output) = StartApp(display.Name, Path.GetDirectoryName(data)!, null, ["--scene", scene, "--frames", "3000", "--verbose"], null, pulseServer: "unix:" + socket);
                try
                {
                    Assert.True(WaitFor(output, "First frame drawn", TimeSpan.FromSeconds(60)), $"the game never drew:\n{Text(output)}");
                    // The music has faded in well within two seconds of the first frame; the match's has faded out.
                    Thread.Sleep(2500);
                    var record = new ProcessStartInfo(parec!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    // Records the sink's monitor, which carries whatever is played into it. Mono
                    // samples of 16 bits at 44,100 a second make 88,200 bytes a second.
                    foreach (var a in new[] { "-d", "heard.monitor", "--format=s16le", "--rate=44100", "--channels=1", "--raw" }) record.ArgumentList.Add(a);
                    record.Environment["PULSE_SERVER"] = "unix:" + socket;
                    using var rec = Process.Start(record)!;
                    var bytes = new MemoryStream();
                    var copy = rec.StandardOutput.BaseStream.CopyToAsync(bytes);
                    Thread.Sleep(2000);
                    // The recorder has no end of its own. Killing it closes its output, which lets
                    // the copy finish before the bytes are taken.
                    rec.Kill();
                    rec.WaitForExit(5000);
                    copy.Wait(5000);
                    var pcm = bytes.ToArray();
                    // More than 44,100 bytes is more than half a second of the two asked for.
                    // Without this check a recorder that delivered nothing could pass for silence.
                    Assert.True(pcm.Length > 44100, $"too little was recorded ({pcm.Length} bytes)");
                    double sum = 0;
                    // Two bytes make a sample, and the condition leaves out an odd byte at the
                    // end. Dividing by 32768 brings the values between -1 and 1: 16384 becomes 0.5
                    // and adds 0.25 to the sum.
                    for (int i = 0; i + 1 < pcm.Length; i += 2)
                    {
                        double v = BitConverter.ToInt16(pcm, i) / 32768.0;
                        sum += v * v;
                    }
                    return Math.Sqrt(sum / (pcm.Length / 2));
                }
                finally
                {
                    if (!app.HasExited) app.Kill(entireProcessTree: true);
                    app.WaitForExit(5000);
                    app.Dispose();
                }
            }

            // One after another, because they share the sink and would hear each other. The first
            // run shows that music can be heard at all, which gives the two silent ones their
            // meaning. The match has its music volume at 10, so its silence comes from the scene
            // and not from the setting.
            double menu = Heard("Menu", "");
            double silenced = Heard("Menu", """, "MusicVolume": 0""");
            double match = Heard("Game", """, "SoundVolume": 0, "MusicVolume": 10""");
            Assert.True(menu > 0.01, $"the menu's music was not heard (rms {menu:F4})");
            Assert.True(silenced < 0.001, $"music at volume 0 was heard (rms {silenced:F4})");
            Assert.True(match < 0.001, $"a match played music, or its own sound at volume 0 (rms {match:F4})");
        }
        finally
        {
            if (!sound.HasExited) sound.Kill();
            sound.WaitForExit(5000);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_the_app_says_how_to_run_it_and_exits_1(bool displayNamed)
    {
        string dir = Directory.CreateTempSubdirectory("discleague-nodisplay-").FullName;
        try
        {
            // Two different failures: no DISPLAY in the environment at all, or one that names a
            // display nobody answers on. Neither needs a display, so this test is not skipped
            // without one.
            var (exit, output) = RunApp(displayNamed ? UnusedDisplay() : null, dir, null);
            Assert.True(exit == 1, $"the app exited with {exit}:\n{output}");
            var line = Assert.Single(Lines(output));
            Assert.Contains(displayNamed ? "could not reach the display" : "DISPLAY is not set", line);
            Assert.Contains("xvfb-run", line);
            Assert.Contains(line, File.ReadAllText(LogFile(dir)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(2, "--frames needs a whole number of frames, at least 1, not 'soon'", "--frames", "soon")]
    [InlineData(2, "Unrecognized command or argument '--fullscreen'", "--fullscreen")]
    [InlineData(0, "--screenshot <FILE.png>", "--help")]
    [InlineData(2, "--scene needs the name of one of the game's scenes (Consent, Splash, Menu, Config, Game, Game-MP, Penalty, Tournament, Shop, ShopTeam, ShopFormation, Wheel, Config-room-MP, Config-Flag-MP, FindingPlayer), not 'Pitch'", "--scene", "Pitch")]
    [InlineData(0, "--server <HOST[:PORT]>", "--help")]
    [InlineData(2, "--server needs HOST or HOST:PORT: 'x' is not a port number from 1 to 65535", "--server", "rooms.example.org:x")]
    public void The_command_line_is_explained_or_refused_before_any_window_opens(int expectedExit, string expectedText, params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("discleague-args-").FullName;
        // Started without a display, so an app that looked for one first would complain about
        // DISPLAY. That the word is missing shows the arguments were dealt with before.
        var (exit, output) = RunApp(null, dir, null, args);
        Directory.Delete(dir, recursive: true);
        Assert.True(exit == expectedExit, $"the app exited with {exit}:\n{output}");
        Assert.Contains(expectedText, output);
        Assert.DoesNotContain("DISPLAY", output);
    }

    [Fact]
    public void The_version_names_the_build_and_its_commit_and_every_session_of_the_log_opens_with_it()
    {
        string dir = Directory.CreateTempSubdirectory("discleague-version-").FullName;
        try
        {
            var (exit, output) = RunApp(null, dir, null, "--version");
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            string version = output.Trim();
            // Built from a clone, the commit is part of it, and it is one of this repository's.
            string? repository = Git(".", "rev-parse", "--show-toplevel");
            var m = Regex.Match(version, repository is null ? @"^\d+\.\d+\.\d+(\+[0-9a-f]{12})?$" : @"^\d+\.\d+\.\d+\+([0-9a-f]{12})$");
            Assert.True(m.Success, $"'{version}' is not a version with its commit");
            if (repository is not null) Assert.Equal("commit", Git(repository, "cat-file", "-t", m.Groups[1].Value));

            // Without a display the game stops at once, but its log has said which build it is.
            Assert.Equal(1, RunApp(null, dir, null).exit);
            Assert.Equal(1, RunApp(null, dir, null).exit);
            string[] lines = File.ReadAllLines(LogFile(dir));
            // Two fields without spaces, then the level. The version is escaped because its dots
            // and plus sign mean something else in a pattern.
            string start = @"^\S+ \S+ INFO  DiscLeague " + Regex.Escape(version) + @" starting \(";
            Assert.Matches(start, lines[0]);
            Assert.Equal(2, lines.Count(l => Regex.IsMatch(l, start)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>What git prints, or null when it cannot run there (no git, not a clone, no such object).</summary>
    private static string? Git(string where, params string[] args)
    {
        var psi = new ProcessStartInfo("git") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = where };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            // Process.Start throws a Win32Exception when there is no such program; every other
            // trouble shows in the exit code, and both end as null.
            using var p = Process.Start(psi)!;
            string text = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? text.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Holds for runs that leave the state home at its default; a test that passes its own has its
    /// log elsewhere.
    /// </summary>
    private static string LogFile(string dir) => Path.Combine(dir, "state", "DiscLeague", "log.txt");

    /// <summary>
    /// Blank lines are dropped and ends trimmed, so counting and comparing lines does not depend on
    /// the line ending.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A display number no X server answers on.</summary>
    private static string UnusedDisplay()
    {
        // A server in use leaves a lock file, a socket or both, so a number counts as free when
        // neither exists. If 400 is taken and 401 is not, the answer is ":401".
        for (int n = 400; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
    }

    /// <summary>Runs the app to its end; <paramref name="xdgDataHome"/> is where it keeps its settings, by default <paramref name="dataHome"/>.</summary>
    private static (int exit, string output) RunApp(string? display, string dataHome, string? xdgDataHome, params string[] args) =>
        RunApp(display, dataHome, xdgDataHome, args, stateHome: null);

    /// <summary>The log goes to <paramref name="stateHome"/>, by default the folder "state" in <paramref name="dataHome"/>.</summary>
    private static (int exit, string output) RunApp(string? display, string dataHome, string? xdgDataHome, string[] args, string? stateHome, string? program = null)
    {
        var (p, output) = StartApp(display, dataHome, xdgDataHome, args, stateHome, program);
        using (p)
        {
            if (!p.WaitForExit(Limit))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
                Assert.Fail($"the app was still running after {Limit.TotalSeconds} s:\n{output}");
            }
            // The wait with a limit can return while output is still on its way. The one without
            // also waits until both redirected streams have been read to the end, so the text
            // returned is whole.
            p.WaitForExit();
            lock (output) return (p.ExitCode, output.ToString());
        }
    }

    /// <summary>
    /// Starts the app with dotnet, or with <paramref name="program"/> whose arguments lead to dotnet:
    /// the app's path goes in after the "dotnet" among them.
    /// </summary>
    private static (Process process, StringBuilder output) StartApp(string? display, string dataHome, string? xdgDataHome, string[] args, string? stateHome, string? program = null, string? pulseServer = null)
    {
        // The path is read from an attribute on the test assembly with the key "AppAssembly";
        // Single throws unless there is exactly one.
        string app = typeof(AppSmokeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppAssembly").Value!;
        var psi = new ProcessStartInfo(program ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // How many arguments belong before the app's path. For setpriv with four options and
        // "dotnet" the index is 4 and this is 5, so those five go first, then the path, then the
        // app's own arguments. Without a program it is 0 and the path comes first.
        int at = program is null ? 0 : Array.IndexOf(args, "dotnet") + 1;
        for (int i = 0; i < at; i++) psi.ArgumentList.Add(args[i]);
        psi.ArgumentList.Add(Path.GetFullPath(app));
        foreach (var a in args[at..]) psi.ArgumentList.Add(a);
        // The child inherits the test's environment, so what could lead it to the real user's
        // folders or screen is replaced, and DISPLAY is removed when none is wanted.
        psi.Environment["HOME"] = dataHome;
        if (display is not null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = xdgDataHome ?? dataHome;
        psi.Environment["XDG_STATE_HOME"] = stateHome ?? Path.Combine(dataHome, "state");
        // No sound server and no sound card, whatever this machine has: the game must carry on silent.
        string noAlsa = Path.Combine(dataHome, "no-alsa.conf");
        File.WriteAllText(noAlsa, "");
        psi.Environment["ALSA_CONFIG_PATH"] = noAlsa;
        // By default the address is a socket in the temporary folder that nobody creates, so
        // connecting fails. The sound test passes its live server instead, while ALSA stays cut
        // off.
        psi.Environment["PULSE_SERVER"] = pulseServer ?? "unix:" + Path.Combine(dataHome, "no-pulse-here");

        var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // Error output and normal output are joined in one text, line by line, from handlers on
        // other threads. The lock keeps a line whole, but the order between the two streams is not
        // certain. A null marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, output);
    }

    /// <summary>Shares of vivid pixels in each of the menu cards' colours.</summary>
    private static unsafe List<(string name, double share)> HueShares(string png)
    {
        (string name, float from, float to)[] hues = [("green", 95, 150), ("blue", 205, 228), ("gold", 30, 52), ("red", 345, 368), ("purple", 262, 292)];
        var image = Raylib.LoadImage(png);
        // A file raylib cannot load gives an image of size 0, not an exception.
        Assert.True(image.Width > 0 && image.Height > 0, "the screenshot is not a readable PNG");
        // The colours are a second block of native memory beside the image; the garbage collector
        // knows neither, so both are freed in the finally.
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int n = image.Width * image.Height;
            var counts = new int[hues.Length];
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
                float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
                // Bright and saturated: the cards' faces, not the darker grass and stands behind them.
                if (max < 0.75f || max - min < 0.45f * max) continue;
                // The usual conversion from RGB to hue. Greys, where max equals min, were passed
                // over above, so the division is never by zero. For (40, 120, 240) blue is the
                // largest: 240 + 60 * (40 - 120) / 200 = 216, which counts as blue.
                float h = max == r ? 60f * (g - b) / (max - min) : max == g ? 120f + 60f * (b - r) / (max - min) : 240f + 60f * (r - g) / (max - min);
                // Moves reds to the upper end, where their range lies: (230, 40, 60) gives about
                // -6 and becomes 354, and a hue of 5 becomes 365.
                if (h < 20f) h += 360f;
                for (int k = 0; k < hues.Length; k++)
                    if (h >= hues[k].from && h < hues[k].to) counts[k]++;
            }
            // A share of the whole picture, including the pixels passed over as too dark or too
            // pale.
            return hues.Select((x, k) => (x.name, counts[k] / (double)n)).ToList();
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The shares run from 0 to 1 and are of the whole picture, also those for a left or right
    /// half: a half filled with blue would give 0.5.
    /// </summary>
    private readonly record struct Picture(double Grass, double Chalk, int Distinct, double BlueLeft, double BlueRight, double RedLeft, double RedRight);

    /// <summary>Shares of grass-green and chalk-white pixels, how many colours there are, and where the team colours stand.</summary>
    private static unsafe Picture Census(string png)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0 && image.Height > 0, "the screenshot is not a readable PNG");
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int w = image.Width, h = image.Height, n = w * h, grass = 0, chalk = 0;
            int blueL = 0, blueR = 0, redL = 0, redR = 0;
            var seen = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                // Pixels lie row after row, so the remainder by the width is the column and the
                // quotient the row. At a width of 1280, columns 0 to 639 are the left half.
                bool left = i % w < w / 2;
                // The bands above and below the pitch are the stands, the scoreboard and the line saying
                // whose turn it is, in every colour.
                bool pitch = i / w > h / 6 && i / w < h * 15 / 16;
                // Green must lead both other channels by more than 25, so greys and whites do not
                // count: (60, 140, 50) is grass, (130, 140, 130) is not. This count and the
                // chalk's take in the whole picture, not just the pitch band.
                if (c.G > 90 && c.G > c.R + 25 && c.G > c.B + 25) grass++;
                if (c.R > 215 && c.G > 215 && c.B > 215) chalk++;
                // Wide margins keep out grass, chalk and bluish greys. For a height of 720 the
                // band is rows 121 to 674.
                if (pitch && c.B > c.R + 80 && c.B > c.G + 40)
                {
                    if (left) blueL++;
                    else blueR++;
                }
                // The same for red, with its own margins: (210, 60, 70) leads by 150 and 140 and
                // counts.
                if (pitch && c.R > c.G + 90 && c.R > c.B + 70)
                {
                    if (left) redL++;
                    else redR++;
                }
                // The three channels are packed into one number, without the alpha. The set stops
                // growing at 100,000, so Distinct is exact below that, far above the 200 the match
                // test asks for.
                if (seen.Count < 100_000) seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            double Share(int k) => k / (double)n;
            return new Picture(Share(grass), Share(chalk), seen.Count, Share(blueL), Share(blueR), Share(redL), Share(redR));
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
