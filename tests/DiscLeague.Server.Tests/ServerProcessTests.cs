using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using DiscLeague.Net.Client;

namespace DiscLeague.Server.Tests;

/// <summary>The real server process, as an operator or a service manager runs it.</summary>
public sealed class ServerProcessTests
{
    /// <summary>
    /// Bounds each wait for the server to exit, so a hung process fails the test instead of
    /// stalling the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("--port", "abc")]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--bind", "not-an-address")]
    [InlineData("--transports", "0")]
    [InlineData("--idle-timeout-s", "-5")]
    [InlineData("--redis", "rooms.example:99999")]
    [InlineData("--redis", "bad host:6379")]
    [InlineData("--announce", "no/such/host")]
    [InlineData("--lease-ms", "10")]
    [InlineData("--frobnicate")]
    public void Bad_arguments_print_the_usage_line_and_exit_2(params string[] args)
    {
        var (exit, output, error) = Run(args);
        Assert.Equal(2, exit);
        Assert.Contains("usage: DiscLeague.Server", error);
        Assert.Contains(args[0], error);
        // Stack trace lines begin with this text, so its absence shows that the user gets a plain
        // message and not a crash dump.
        Assert.DoesNotContain("   at ", error);
        Assert.DoesNotContain("Exception", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (exit, output, _) = Run("--help");
        Assert.Equal(0, exit);
        foreach (string option in new[] { "--port", "--bind", "--transports", "--max-per-address", "--idle-timeout-s" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    public void A_port_already_in_use_is_refused(string transports)
    {
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free UDP port, which stays taken until the socket is
        // disposed at the end of the test.
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)holder.LocalEndPoint!).Port;

        var (exit, output, error) = Run("--port", $"{port}", "--transports", transports);
        Assert.Equal(1, exit);
        // This failure is reported on standard output with exit code 1, whereas bad arguments go
        // to standard error with exit code 2.
        Assert.Contains($"cannot start: cannot listen on 127.0.0.1:{port}: in use", output);
        Assert.DoesNotContain("listening", output);
        Assert.DoesNotContain("   at ", output + error);
    }

    [Fact]
    public async Task A_redis_that_cannot_be_reached_stops_the_start_and_its_password_is_never_shown()
    {
        var nothing = new TcpListener(IPAddress.Loopback, 0);
        nothing.Start();
        int port = ((IPEndPoint)nothing.LocalEndpoint).Port;
        nothing.Stop();
        using var p = Start(["--port", "0", "--redis", $"127.0.0.1:{port}"], defaultSignals: false, environment: new() { ["DISCLEAGUE_REDIS_PASSWORD"] = "hunter2-secret" });
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Limit), "the server did not give up");
        string said = await output + await error;
        Assert.Equal(1, p.ExitCode);
        Assert.Contains($"cannot start: cannot reach Redis at 127.0.0.1:{port}", said);
        Assert.DoesNotContain("hunter2-secret", said);
        Assert.DoesNotContain("listening", said);
    }

    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    public void A_signal_stops_it_cleanly_and_its_clients_hear_at_once(int signal, string name)
    {
        // A test run started in the background inherits an ignored SIGINT, and a child keeps what it
        // inherits; the server is started with both signals back at their defaults, as a terminal gives them.
        using var server = Start(["--port", "0"], defaultSignals: true);
        // ReadLine blocks until the server reports its address, so the client below never connects
        // too early.
        string first = server.StandardOutput.ReadLine() ?? "";
        Assert.StartsWith("room server listening on 127.0.0.1:", first);
        int port = int.Parse(first.Split(':')[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        using var client = new RoomClient();
        var causes = new List<DisconnectCause>();
        bool connected = false;
        client.ConnectedToService += () => connected = true;
        // Collecting causes in a list lets the final check prove that the client was told exactly
        // once.
        client.Disconnected += causes.Add;
        client.Connect("127.0.0.1", port, "Soccer_MP_Room_1");
        PumpUntil(client, () => connected, "connected");

        Assert.Equal(0, Kill(server.Id, signal));
        // The cause, not a stopwatch, shows the goodbye came before the client's own 5 s time-out
        // (that would be TimedOut); a loaded machine may take a few seconds to stop the host.
        PumpUntil(client, () => causes.Count > 0, "told the server closed");
        Assert.True(server.WaitForExit(Limit), $"still running after {name}");
        string rest = server.StandardOutput.ReadToEnd();

        Assert.Equal([DisconnectCause.ServerClosed], causes);
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("stopping", rest);
        Assert.Contains("stopped", rest);
    }

    internal static void PumpUntil(RoomClient client, Func<bool> done, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what} not reached within {seconds} s");
            client.Poll();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The path comes from metadata built into this test assembly; Single throws if the
    /// "ServerAssembly" entry is missing or duplicated.
    /// </summary>
    private static string ServerDll() =>
        Path.GetFullPath(typeof(ServerProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerAssembly").Value!);

    internal static Process Start(params string[] args) => Start(args, defaultSignals: false);

    internal static Process Start(Dictionary<string, string> environment, params string[] args) => Start(args, defaultSignals: false, environment);

    private static Process Start(string[] args, bool defaultSignals, Dictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(defaultSignals ? "env" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var (key, value) in environment ?? [])
            psi.Environment[key] = value;
        if (defaultSignals)
        {
            psi.ArgumentList.Add("--default-signal=INT,TERM");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(ServerDll());
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int exit, string output, string error) Run(params string[] args)
    {
        using var p = Start(args);
        // Both streams are read while the process runs; otherwise a full pipe could block the
        // server and make it look hung.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            // Killing the whole tree leaves no child behind to hold a port or an output pipe open.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the server did not exit within {Limit.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The C library's kill returns 0 once the signal is sent and -1 on failure, so the signal test
    /// needs a Unix system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static int Kill(int pid, int signal) => kill(pid, signal);
}
