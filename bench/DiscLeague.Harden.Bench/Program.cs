/*
 * Runs one of four stress checks chosen by the first argument and returns 0 when the check held, 1
 * when it did not and 2 for a missing or unknown mode. Three of them exercise FileSettingsStore on
 * a file in a temporary directory; Kills also starts this same assembly as a child in writer mode,
 * whose console lines tell the parent which saves were finished. Datagrams runs a RoomService in
 * this process and lets two RoomClients play through it while a raw UDP socket sends noise. The
 * random seeds are fixed, so the generated inputs repeat while the timing varies.
 */
#pragma warning disable RS0030 // a benchmark harness, not game code: seeded System.Random and plain sleeps are what it needs
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DiscLeague.Engine;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;

// What a hostile or unlucky world does to the saved settings and the room server, measured:
//   kills N        a writer process killed at random moments mid-save, N times
//   damaged N      N randomly damaged settings files opened
//   oversize MB    the time and memory to refuse a settings file of that size
//   datagrams N    N random datagrams at a server while a bystander match plays
//   writer PATH    (spawned by kills)
string mode = args.Length > 0 ? args[0] : "";
// The writer's second argument is a path, so it must not reach int.Parse. For oversize the number
// means megabytes, and leaving it out asks for 1000.
int count = args.Length > 1 && mode != "writer" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
return mode switch
{
    "writer" => Writer(args[1]),
    "kills" => Kills(count),
    "damaged" => Damaged(count),
    "oversize" => Oversize(count),
    "datagrams" => Datagrams(count),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: kills N | damaged N | oversize MB | datagrams N");
    return 2;
}

static int Writer(string path)
{
    using var store = new FileSettingsStore(path, new MemoryLog());
    // Goes on from the stored counter, so the numbers keep rising over restarts and Kills can
    // compare the stored value with the last one printed.
    for (int i = store.GetInt("Counter") + 1; ; i++)
    {
        store.SetInt("Counter", i);
        store.SetString("Player_Nick", $"nick {i}");
        store.Flush();
        // Printed only once Flush has returned: the line is the acknowledgement that Kills holds
        // the store to. Printed earlier, it would announce saves that a kill could still cut off.
        Console.WriteLine(i);
    }
}

static int Kills(int runs)
{
    string dir = Directory.CreateTempSubdirectory("harden-kills-").FullName;
    string path = Path.Combine(dir, "settings.json");
    var random = new Random(7);
    int lost = 0, unreadable = 0, noBackup = 0, repaired = 0;
    string self = typeof(Program).Assembly.Location;
    for (int run = 0; run < runs; run++)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(self);
        psi.ArgumentList.Add("writer");
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        int last = 0, saves = 0;
        // Drains the child's output while this thread sleeps; the loop ends when ReadLine returns
        // null, after the child is gone and its pipe is closed.
        var reader = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                // Written before saves is raised, so once the wait below sees a first save, last
                // already holds its number.
                Volatile.Write(ref last, int.Parse(line, CultureInfo.InvariantCulture));
                Interlocked.Increment(ref saves);
            }
        });
        // Wait for the first save, then a random moment among the following ones.
        while (Volatile.Read(ref saves) == 0 && !p.HasExited)
            Thread.Sleep(1);
        Thread.Sleep(random.Next(1, 40));
        p.Kill();
        p.WaitForExit();
        // Lines printed just before the kill may still sit in the pipe. Only when the reader has
        // finished is last the final acknowledged number.
        reader.Wait();
        int acknowledged = Volatile.Read(ref last);

        // Looked at before the store opens the files, so it shows what the kill itself left
        // behind.
        bool backupThere = File.Exists(path + ".bak");
        var log = new MemoryLog();
        using (var store = new FileSettingsStore(path, log))
        {
            if (store.RecoveryNotice is not null) repaired++;
            int counter = store.GetInt("Counter");
            // The writer counts from 1, so a 0 read here means that no saved value came back.
            if (counter == 0) unreadable++;
            // A save acknowledged on the console must be there (the one after it may be too).
            if (counter < acknowledged) lost++;
            // A counter of 1 means a single save, when there was no earlier file to keep as a
            // backup; from 2 on, one is expected.
            if (!backupThere && counter > 1) noBackup++;
        }
    }
    Directory.Delete(dir, true);
    Console.WriteLine($"kills: {runs} runs; saves lost {lost}; files unreadable {unreadable}; repaired from backup {repaired}; moments with no backup {noBackup}");
    // Repairs from the backup are reported but do not fail the run, because the acknowledged value
    // is checked separately.
    return lost + unreadable + noBackup == 0 ? 0 : 1;
}

static int Damaged(int runs)
{
    string dir = Directory.CreateTempSubdirectory("harden-damaged-").FullName;
    string path = Path.Combine(dir, "settings.json");
    var random = new Random(11);
    int threw = 0, fromBackup = 0, empty = 0, clean = 0;
    for (int run = 0; run < runs; run++)
    {
        // Removes the backup of the previous run too, so a restored value can only come from the
        // two saves below.
        foreach (string f in Directory.GetFiles(dir)) File.Delete(f);
        using (var s = new FileSettingsStore(path, new MemoryLog()))
        {
            // Two saves with different amounts: 800 ends up in the main file and 700 is what its
            // backup should hold, which is how a restore is recognised further down.
            s.SetInt("PlayerMoney", 700);
            s.Flush();
            s.SetInt("PlayerMoney", 800);
            s.SetString("Player_Nick", "Kim");
            s.Flush();
        }
        byte[] bytes = File.ReadAllBytes(path);
        switch (random.Next(4))
        {
            case 0: bytes = bytes[..random.Next(bytes.Length)]; break;
            // The limit is drawn anew on each pass: the first byte is always written, a second
            // follows with chance 3/4, a third with 1/2 and a fourth with 1/4. A drawn value can
            // equal the old one, so the file may even stay the same.
            case 1: for (int i = 0; i < 1 + random.Next(4); i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256); break;
            case 2: random.NextBytes(bytes); break;
            // Appends 1 to 63 bytes from 0x80 to 0xFF. They lie outside ASCII, so none can pass
            // for the whitespace that JSON allows after a value.
            default: bytes = [.. bytes, .. new byte[random.Next(1, 64)].Select(_ => (byte)random.Next(0x80, 0x100))]; break;
        }
        // In about one run in five the backup is overwritten as well, which gives the case where
        // neither copy is good.
        if (random.Next(5) == 0) File.WriteAllBytes(path + ".bak", bytes.Reverse().ToArray());
        File.WriteAllBytes(path, bytes);
        try
        {
            using var s = new FileSettingsStore(path, new MemoryLog());
            int money = s.GetInt("PlayerMoney");
            // No notice means the file was accepted, whatever amount it held: a changed byte
            // inside a value can still leave valid JSON. With a notice, 700 points to the backup
            // and another amount to a fresh start.
            if (s.RecoveryNotice is null) clean++;
            else if (money == 700) fromBackup++;
            else empty++;
        }
        catch (Exception e)
        {
            threw++;
            Console.WriteLine($"threw {e.GetType().Name}: {e.Message}");
        }
    }
    Directory.Delete(dir, true);
    Console.WriteLine($"damaged: {runs} runs; threw {threw}; restored from the backup {fromBackup}; no good copy (told, kept aside) {empty}; still read as valid {clean}");
    return threw == 0 ? 0 : 1;
}

static int Oversize(int megabytes)
{
    string dir = Directory.CreateTempSubdirectory("harden-oversize-").FullName;
    string path = Path.Combine(dir, "settings.json");
    using (var f = new FileStream(path, FileMode.Create))
    {
        // The file is well-formed JSON, one object with a single long string, so a refusal cannot
        // come from a syntax error.
        f.Write("{\"Player_Nick\": \""u8);
        var chunk = new byte[1 << 20];
        Array.Fill(chunk, (byte)'a');
        for (int i = 0; i < megabytes; i++) f.Write(chunk);
        f.Write("\"}"u8);
    }
    GC.Collect();
    // This total only grows and also counts memory already collected, so the difference is all
    // that was allocated while opening, not what stayed alive.
    long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
    long peakBefore = Process.GetCurrentProcess().PeakWorkingSet64;
    var clock = Stopwatch.StartNew();
    string? notice;
    using (var s = new FileSettingsStore(path, new MemoryLog()))
        notice = s.RecoveryNotice;
    double ms = clock.Elapsed.TotalMilliseconds;
    long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
    // A Process object caches its figures, so a new one is fetched for the second reading. The
    // peak never falls; a rise means that the open went beyond everything before it.
    long peak = Process.GetCurrentProcess().PeakWorkingSet64;
    Directory.Delete(dir, true);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"oversize: a {megabytes} MB file refused in {ms:F2} ms, {allocated / 1024.0:F0} KiB allocated, peak working set {peakBefore / 1048576.0:F0} -> {peak / 1048576.0:F0} MiB; told: {notice is not null}"));
    return notice is not null ? 0 : 1;
}

static int Datagrams(int datagrams)
{
    long lines = 0;
    // The log callback only counts, and does so with Interlocked because it may be called from
    // another thread than this one.
    using var service = new RoomService(new RoomServiceOptions { Log = _ => Interlocked.Increment(ref lines), Transports = 1 });
    // The transport's own complaints go through the server's log, as the server program sends them.
    LiteNetLib.NetDebug.Logger = new TransportLog(service.LogTransport);
    service.Start();
    var a = new RoomClient();
    var b = new RoomClient();
    bool aIn = false, bIn = false;
    var seen = new List<int>();
    int disconnects = 0;
    a.JoinedRoom += () => aIn = true;
    b.JoinedRoom += () => bIn = true;
    a.Disconnected += _ => disconnects++;
    b.Disconnected += _ => disconnects++;
    // The requests are sent from the connect handlers, so these must be attached before Connect is
    // called.
    a.ConnectedToService += () => a.CreateRoom(2);
    b.ConnectedToService += () => b.JoinRandomRoom();
    a.Connect("127.0.0.1", service.Port, "bystanders");
    Pump(a, b, () => aIn);
    // The second client connects only after the first is in its room, so its random join has a
    // room to find.
    b.Connect("127.0.0.1", service.Port, "bystanders");
    Pump(a, b, () => bIn && a.OtherPeers.Count == 1);
    var viewA = new NetView(20).On("manageGameStatus", _ => { });
    a.Register(viewA);
    b.Register(new NetView(20).On("manageGameStatus", c => seen.Add(int.Parse(c.Arg.Text!, CultureInfo.InvariantCulture))));

    long linesBefore = Interlocked.Read(ref lines);
    var random = new Random(1234);
    using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    var target = new IPEndPoint(IPAddress.Loopback, service.Port);
    var buffer = new byte[1400];
    int ticks = 0;
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < datagrams; i++)
    {
        var d = buffer.AsSpan(0, random.Next(1, buffer.Length));
        random.NextBytes(d);
        socket.SendTo(d, target);
        // The bystanders tick at a game's pace, one clock call a frame.
        if (clock.Elapsed.TotalSeconds * 60 >= ticks)
        {
            // ticks is both the number of calls sent and the payload, so the payloads run from 1
            // without holes. When the loop falls behind 60 a second, it catches up by one tick per
            // datagram.
            a.Rpc(viewA, "manageGameStatus", RpcArg.Of($"{++ticks}"));
            a.Poll();
            b.Poll();
        }
    }
    double seconds = clock.Elapsed.TotalSeconds;
    // Gives the last calls up to 10 s to arrive; if they do not, Pump throws and no summary is
    // printed.
    Pump(a, b, () => seen.Count >= ticks, 10);
    // Wait for the summaries of the last interval to be written.
    Thread.Sleep(11_000);
    a.Poll();
    b.Poll();
    long written = Interlocked.Read(ref lines) - linesBefore;
    // One comparison with 1..ticks catches lost, repeated and reordered calls alike.
    bool inOrder = seen.SequenceEqual(Enumerable.Range(1, ticks));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"datagrams: {datagrams} random datagrams in {seconds:F1} s; bystander: {seen.Count} of {ticks} ticks, in order {inOrder}, disconnects {disconnects}, still paired {a.OtherPeers.Count == 1 && b.InRoom}; server log lines {written} ({written * 1000.0 / datagrams:F3} per 1,000 datagrams); server running {service.IsRunning}"));
    a.Dispose();
    b.Dispose();
    return inOrder && disconnects == 0 ? 0 : 1;
}

// Polls both clients on the calling thread until done holds, and throws TimeoutException when time
// runs out. The condition is tested first, so one that already holds returns without polling.
static void Pump(RoomClient a, RoomClient b, Func<bool> done, double seconds = 10)
{
    var clock = Stopwatch.StartNew();
    while (!done())
    {
        if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException();
        a.Poll();
        b.Poll();
        Thread.Sleep(1);
    }
}

internal sealed class TransportLog(Action<string> log) : LiteNetLib.INetLogger
{
    public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
    {
        // Lower levels are dropped. Text without arguments is passed on as it is, because
        // string.Format would throw on a stray brace in it.
        if (level is LiteNetLib.NetLogLevel.Warning or LiteNetLib.NetLogLevel.Error)
            log(args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args));
    }
}
