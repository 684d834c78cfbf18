using System.Diagnostics;
using System.Globalization;
using System.Net;
using DiscLeague.Net.Client;
using DiscLeague.Net.Testing;

namespace DiscLeague.Net.Bench;

/// <summary>
/// Honest players looking for each other while a hostile generator runs against the server as it
/// ships (its own bounds per address and in all), everything on loopback and bounded in time:
/// <list type="bullet">
/// <item><c>flood</c>: a connection request a client really sent, sent again and again from 1,300
/// loopback addresses of 16 ports each that never answer, as forged sources do;</item>
/// <item><c>churn</c>: clients that join the oldest waiting room and leave it again, as fast as the
/// server lets them, 16 from each of several addresses.</item>
/// </list>
/// Meanwhile pair after pair of honest players (from an address of their own) connect and search,
/// every other pair at the same instant (two phones pressing "Next" in one frame), the rest with the
/// second 0.3 s after the first; each pair has ten seconds to meet.
/// </summary>
internal sealed class HostileRun(BenchOptions options)
{
    private const string Version = "Soccer_MP_Room_1";
    private static readonly IPAddress HonestAddress = IPAddress.Parse("127.0.0.2");
    // Never set: waits on it are pauses.
    private static readonly ManualResetEventSlim Pause = new();

    public int Run()
    {
        string dll = options.ServerDll ?? LoadRun.FindServerDll();
        using var server = new ServerProcess($"\"{dll}\" --port {options.Port}", options.ServerCpus);
        var target = new IPEndPoint(IPAddress.Loopback, options.Port);
        Console.WriteLine($"{options.Mode}: {options.Seconds} s against the server's own bounds, port {options.Port}, server cores {options.ServerCpus ?? "any"}");
        // One honest pair first, so the memory before includes serving them.
        Trial(false, out _, out _);
        long rssBefore = server.RssBytes, rssPeak = rssBefore;
        double cpuStart = server.CpuSeconds;

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var attack = options.Mode == "flood" ? new Thread(() => Flood(target, stop.Token)) : new Thread(() => Churn(stop.Token));
        attack.Start();
        var pairTimes = new List<double>();
        var welcomeTimes = new List<double>();
        int trials = 0, strangers = 0;
        var sampler = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            trials++;
            var (paired, seen) = Trial(trials % 2 == 0, out double welcomed, out double met);
            strangers += seen;
            if (welcomed >= 0)
                welcomeTimes.Add(welcomed);
            if (paired)
                pairTimes.Add(met);
            else
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pair {trials} did not meet: {(welcomed < 0 ? "not both welcomed" : $"welcomed after {welcomed * 1000:F0} ms")} ({_lastState})"));
                foreach (string line in server.Lines.TakeLast(20))
                    Console.WriteLine("  server: " + line);
            }
            rssPeak = Math.Max(rssPeak, server.RssBytes);
        }
        attack.Join();
        double cpu = server.CpuSeconds - cpuStart;
        Pause.Wait(2000);
        long rssAfter = server.RssBytes;

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(_attackLine);
        Console.WriteLine(string.Create(ci, $"honest pairs matched: {pairTimes.Count} of {trials}; time to meet after the first searched ms: {Summary(pairTimes)}"));
        Console.WriteLine(string.Create(ci, $"honest pairs both welcomed: {welcomeTimes.Count} of {trials}; time from connecting until both were ms: {Summary(welcomeTimes)}"));
        if (options.Mode == "churn")
            Console.WriteLine(string.Create(ci, $"strangers that entered an honest player's room: {strangers} ({(double)strangers / Math.Max(1, trials):F1} a pair)"));
        Console.WriteLine(string.Create(ci, $"server: CPU {cpu / options.Seconds * 100:F0}% of one core; RSS {rssBefore / 1048576.0:F0} MiB before, {rssPeak / 1048576.0:F0} peak, {rssAfter / 1048576.0:F0} 2 s after"));
        return 0;
    }

    private string _attackLine = "";
    private string _lastState = "";

    private static string Summary(List<double> ms)
    {
        if (ms.Count == 0)
            return "none";
        ms.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"p50 {ms[ms.Count / 2] * 1000:F0}, max {ms[^1] * 1000:F0}");
    }

    /// <summary>Two honest players connect, search at one instant and have ten seconds to meet.</summary>
    private (bool Paired, int Strangers) Trial(bool stagger, out double welcomed, out double met)
    {
        welcomed = met = -1;
        var a = new Honest();
        var b = new Honest();
        try
        {
            var clock = Stopwatch.StartNew();
            a.Client.Connect("127.0.0.1", options.Port, Version);
            b.Client.Connect("127.0.0.1", options.Port, Version);
            double searchedAt = -1;
            bool bSearched = false;
            while (clock.Elapsed.TotalSeconds < 10)
            {
                a.Client.Poll();
                b.Client.Poll();
                if (searchedAt < 0 && a.Connected && b.Connected)
                {
                    welcomed = clock.Elapsed.TotalSeconds;
                    searchedAt = welcomed;
                    a.Client.JoinRandomRoom();
                }
                // Every other pair's second player comes a little later, so the first waits in
                // its room as a creator does, open to whoever else comes.
                if (searchedAt >= 0 && !bSearched && clock.Elapsed.TotalSeconds - searchedAt >= (stagger ? 0.3 : 0))
                {
                    bSearched = true;
                    b.Client.JoinRandomRoom();
                }
                if (a.Client.InRoom && a.Client.RoomName == b.Client.RoomName && a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1)
                {
                    met = clock.Elapsed.TotalSeconds - searchedAt;
                    return (true, a.Strangers(paired: true) + b.Strangers(paired: true));
                }
                Pause.Wait(1);
            }
            _lastState = $"a {a.Describe()}, b {b.Describe()}";
            return (false, a.Strangers(paired: false) + b.Strangers(paired: false));
        }
        finally
        {
            a.Client.Dispose();
            b.Client.Dispose();
        }
    }

    private void Flood(IPEndPoint target, CancellationToken stop)
    {
        byte[] request = ConnectionFlood.CaptureRequest(Version);
        var clock = Stopwatch.StartNew();
        long sent = 0;
        int rounds = 0;
        while (!stop.IsCancellationRequested)
        {
            sent += ConnectionFlood.Send(target, request, addresses: 1300, ports: 16, seconds: Math.Max(0, options.Seconds - clock.Elapsed.TotalSeconds));
            rounds++;
        }
        _attackLine = string.Create(CultureInfo.InvariantCulture,
            $"flood: {sent} connection requests of {request.Length} bytes in {clock.Elapsed.TotalSeconds:F1} s ({sent / clock.Elapsed.TotalSeconds:F0}/s), {rounds} rounds over 1,300 addresses x 16 ports");
    }

    private void Churn(CancellationToken stop)
    {
        int addresses = Math.Max(1, options.ChurnAddresses);
        var churners = new List<Churner>();
        for (int i = 0; i < 16 * addresses; i++)
        {
            var c = new Churner(new IPAddress(new byte[] { 127, 2, (byte)(i / 16), 1 }));
            c.Client.Connect("127.0.0.1", options.Port, Version);
            churners.Add(c);
        }
        var clock = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            foreach (var c in churners)
                c.Step();
            Thread.Yield();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long asked = churners.Sum(c => c.Asked), entered = churners.Sum(c => c.Entered);
        _attackLine = string.Create(CultureInfo.InvariantCulture,
            $"churn: {churners.Count(c => c.Welcomed)} of {churners.Count} churners from {addresses} address(es) connected; {asked} join requests ({asked / seconds:F0}/s), {entered} rooms entered and left ({entered / seconds:F0}/s) in {seconds:F1} s");
        foreach (var c in churners)
            c.Client.Dispose();
    }

    private sealed class Honest
    {
        public Honest()
        {
            Client = new RoomClient(new RoomClientOptions { BindAddress = HonestAddress });
            Client.ConnectedToService += () => Connected = true;
            // As the game does: nothing found, a room of its own.
            Client.JoinRandomFailed += () => Client.CreateRoom();
            Client.PeerEntered += _ => Entered++;
            Client.Disconnected += cause => Lost = cause.ToString();
        }

        private string Lost { get; set; } = "";

        public RoomClient Client { get; }
        public bool Connected { get; private set; }
        private int Entered { get; set; }

        public string Describe() => Client.InRoom ? $"in {Client.RoomName} with {Client.OtherPeers.Count} other(s)" : Lost.Length > 0 ? $"disconnected: {Lost}" : Connected ? "connected, in no room" : "not connected";

        /// <summary>Who entered its room but its partner: a master that met its partner heard it enter once.</summary>
        public int Strangers(bool paired) => Math.Max(0, Entered - (paired && Client.IsMaster ? 1 : 0));
    }

    /// <summary>Joins the oldest waiting room and leaves it at once, again and again.</summary>
    private sealed class Churner
    {
        private bool _asked;

        public Churner(IPAddress from)
        {
            Client = new RoomClient(new RoomClientOptions { BindAddress = from });
            Client.ConnectedToService += () => Welcomed = true;
            Client.JoinRandomFailed += () => _asked = false;
            Client.JoinedRoom += () => Entered++;
        }

        public RoomClient Client { get; }
        public bool Welcomed { get; private set; }
        public long Asked { get; private set; }
        public long Entered { get; private set; }

        public void Step()
        {
            Client.Poll();
            if (!Client.IsConnected)
                return;
            if (Client.InRoom)
            {
                Client.LeaveRoom();
                _asked = false;
            }
            if (!_asked)
            {
                _asked = true;
                Asked++;
                Client.JoinRandomRoom();
            }
        }
    }
}
