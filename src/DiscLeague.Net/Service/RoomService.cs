using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using DiscLeague.Net.Protocol;
using LiteNetLib;

namespace DiscLeague.Net.Service;

/// <summary>
/// The room server: pools by game version, rooms of at most two, relaying of calls, streams and
/// creations with the sender stamped by us. Runs on each transport's receive thread and its send
/// thread (<see cref="TransportLoop"/>), with several transports sharing the port so the kernel
/// spreads clients over their receive threads, and matchmaking on a thread of its own.
/// Locking: the gate guards pools, matchmaking and everything but the hot relay; each room's own
/// lock guards its members, master and objects, and is all a call or stream write takes. The gate
/// is always taken before a room's lock, and no peer is disconnected and no line logged while
/// either is held: both wait for the end of the event.
/// </summary>
public sealed class RoomService : IDisposable
{
    private readonly RoomServiceOptions _options;
    private readonly WireLimits _limits;
    private readonly Shard[] _shards;
    private readonly object _gate = new();
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Room> _roomsByName = new(StringComparer.Ordinal);
    private readonly IRoomDirectory _directory;
    private readonly TimeProvider _clock = TimeProvider.System;
    // Names this server in the directory's tickets.
    private readonly string _serverId;
    // Wrong codes by address: a guesser is slowed down whichever connection it comes on.
    private readonly Dictionary<IPAddress, CodeGuesses> _guesses = [];
    private readonly AdmissionCookies _cookies;
    // One unreliable answer so an honest client stops retrying at once; no state kept for it.
    private static readonly byte[] Refusal = [WireVersion.Current];
    // Peers whose room entry waits for their entry budget, and the timer that lets them in.
    private readonly List<Session> _waitingEntries = [];
    private long _entryTimerDue = long.MaxValue;
    private readonly Dictionary<IPEndPoint, string> _pending = [];
    // Control messages are written under the gate; relayed bytes on each thread's own buffer.
    private readonly WireWriter _out = new(512);
    [ThreadStatic] private static byte[]? t_stamp;
    [ThreadStatic] private static List<Session>? t_toCut;
    [ThreadStatic] private static List<(string Kind, string Line)>? t_toLog;
    private readonly ServiceLog _log;
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private readonly HashSet<Session> _roomless = [];
    // Matchmaking runs on one thread of the service's own, the chores thread: every search, creation,
    // seat, code and leaving, in the order each peer sent them, with the sweep and the slowed
    // entries between. A transport's receive thread only queues them, so it never waits for the
    // directory (a round trip to Redis when it is shared) and goes on answering connections, pings
    // and acknowledgements while a burst of searches is matched; nor does the thread pool, on which
    // the Redis client finishes its calls, and whose few threads on a small machine, once each
    // waited for the gate, left every call to run into its time-out with the gate held.
    private readonly ConcurrentQueue<Chore> _choreQueue = new();
    private readonly AutoResetEvent _chores = new(false);
    private Thread? _choresThread;
    private volatile bool _sweeping;
    private volatile bool _stopped;
    private int _connections;
    private long _challenges;
    // Drawn once per service: a client that comes back tells a restarted server by it.
    private readonly long _instance = BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
    private int _roomCount;
    private int _peerCount;
    private long _roomSerial;

    public RoomService(RoomServiceOptions? options = null)
    {
        _options = options ?? new RoomServiceOptions();
        _limits = _options.Limits;
        _log = new ServiceLog(_options.Log, _options.LogBurst, TimeSpan.FromMilliseconds(Math.Max(1, _options.LogIntervalMs)));
        _directory = _options.Directory ?? new MemoryRoomDirectory();
        _serverId = _directory.ServerId;
        if (_directory is ISharedRoomDirectory shared)
            shared.ClaimLapsed += OnClaimLapsed;
        _cookies = new AdmissionCookies(_options.ChallengeLifetimeMs);
        int count = Math.Clamp(_options.Transports, 1, 32);
        _shards = new Shard[count];
        for (int i = 0; i < count; i++)
        {
            var shard = new Shard(this);
            var manager = new TransportLoop.Manager(shard, _options.PacketLayer)
            {
                ChannelsCount = NetDefaults.ChannelCount,
                UnsyncedEvents = true,
                IPv6Enabled = false,
                DisconnectTimeout = _options.DisconnectTimeoutMs,
                // A whole message is at most a few KiB, so a handful of fragments; refusing more keeps
                // a sender from making us buffer megabytes of pieces.
                MaxFragmentsCount = (ushort)(_limits.MaxMessageBytes / 512 + 2),
                AutoRecycle = true,
                // Direct socket calls: markedly cheaper per datagram on a busy server.
                UseNativeSockets = _options.NativeSockets,
                // On Linux this also sets SO_REUSEPORT, which is what lets the transports share the port.
                ReuseAddress = count > 1,
            };
            manager.UpdateTime = Math.Max(1, _options.SendTickMs > 0 ? _options.SendTickMs : _options.TimersTickMs);
            shard.Loop = new TransportLoop(manager, LogTransport);
            _shards[i] = shard;
        }
    }

    public int Port => _shards[0].Manager.LocalPort;

    public bool IsRunning => _shards[0].Manager.IsRunning;

    /// <summary>How many transports share the port.</summary>
    public int Transports => _shards.Length;

    public void Start()
    {
        int port = _options.Port;
        // Asked for any port, transports that share one would let the kernel hand them a port another
        // server's transports already share (sharing is no conflict to it), and the two would split
        // each other's clients: take one nobody holds first.
        if (_shards.Length > 1 && port == 0)
            port = UnsharedPort(_options.BindAddress);
        // Sharing the port must not let a second server, started by mistake on the same port,
        // quietly take half of the first one's clients: refuse a port someone already holds.
        if (_shards.Length > 1 && !PortIsFree(_options.BindAddress, port))
            throw new InvalidOperationException($"cannot listen on {_options.BindAddress}:{port}: in use");
        for (int i = 0; i < _shards.Length; i++)
        {
            if (!_shards[i].Loop.Start(_options.BindAddress, IPAddress.IPv6Loopback, port))
            {
                Stop();
                throw new InvalidOperationException($"cannot listen on {_options.BindAddress}:{port}: in use, or not an address of this machine");
            }
            port = _shards[0].Manager.LocalPort;
        }
        _sweeping = true;
        _choresThread = new Thread(DoChores) { Name = "RoomMatching", IsBackground = true };
        _choresThread.Start();
    }

    /// <summary>
    /// Does what was queued, sweeps four times a second, and lets in whoever has waited out its entry
    /// budget, until stopped; what was queued by then is done before it ends.
    /// </summary>
    private void DoChores()
    {
        long sweepEvery = Stopwatch.Frequency / 4, nextSweep = Stopwatch.GetTimestamp() + sweepEvery;
        while (!_stopped || !_choreQueue.IsEmpty)
        {
            // One at a time, so that a burst of searches does not hold back the sweep.
            if (_choreQueue.TryDequeue(out var chore))
                Do(chore);
            long now = Stopwatch.GetTimestamp();
            if (_sweeping && now >= nextSweep)
            {
                Sweep();
                nextSweep = now + sweepEvery;
            }
            if (Volatile.Read(ref _entryTimerDue) <= Stopwatch.GetTimestamp())
                LetWaitingIn();
            long until = Math.Min(nextSweep, Volatile.Read(ref _entryTimerDue));
            if (_choreQueue.IsEmpty)
                _chores.WaitOne((int)Math.Clamp((until - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency + 1, 1, 250));
        }
    }

    /// <summary>For the chores thread; a peer's own come after whatever of its was queued before.</summary>
    private void Queue(Chore chore)
    {
        if (chore.Session is { } s)
            Interlocked.Increment(ref s.Chores);
        _choreQueue.Enqueue(chore);
        _chores.Set();
    }

    private void Do(Chore chore)
    {
        var s = chore.Session;
        try
        {
            switch (chore.What)
            {
                case ChoreKind.Message:
                    lock (_gate)
                    {
                        if (!s!.Gone && !s.CutOff)
                            Handle(s, chore.Message!, chore.Raw);
                    }
                    break;
                case ChoreKind.Relay:
                    if (!s!.Gone && !s.CutOff)
                        RelayInRoom(s, chore.Relayed, chore.ViewId, chore.Raw);
                    break;
                case ChoreKind.Leave:
                    lock (_gate)
                    {
                        if (s!.Room is not null)
                            LeaveRoom(s);
                    }
                    break;
                case ChoreKind.Lapsed:
                    lock (_gate)
                        RematchLapsed(chore.Room!);
                    break;
            }
            Finish();
        }
        catch (Exception e)
        {
            // An exception would end matchmaking for good; the next one is done as ever.
            _log.Write("matching", $"matchmaking failed: {e.GetType().Name}: {ServiceLog.Quote(e.Message, 120)}");
        }
        finally
        {
            if (s is not null)
                Interlocked.Decrement(ref s.Chores);
        }
    }

    /// <summary>A port no socket holds at this moment, by binding one that does not share.</summary>
    private static int UnsharedPort(IPAddress address)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(address, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static bool PortIsFree(IPAddress address, int port)
    {
        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Stop()
    {
        _sweeping = false;
        // Every client hears the goodbye while every socket still listens: once one transport's
        // socket closes, the kernel hands its share of the port to the others, and a client's next
        // datagram would reach a transport that does not know it and be answered as a stranger.
        foreach (var shard in _shards)
        {
            if (shard.Manager.IsRunning)
                shard.Manager.DisconnectAll();
        }
        // Side by side: a transport's stop waits out its receive thread's socket time-out, half a
        // second when nothing comes in, and one after another that grew with the transports.
        var stopping = _shards.Select(shard => new Thread(() =>
        {
            shard.Loop.StopSending();
            shard.Manager.Stop(true);
        })
        { IsBackground = true }).ToArray();
        foreach (var thread in stopping)
            thread.Start();
        foreach (var thread in stopping)
            thread.Join();
        // Only now: until the transports stopped, a request could still be made to wait.
        _stopped = true;
        _chores.Set();
        _choresThread?.Join();
        _log.FlushSummaries();
    }

    public void Dispose() => Stop();

    public RoomServiceStats GetStats()
    {
        long messagesIn = 0, messagesOut = 0, bytesIn = 0, bytesOut = 0;
        foreach (var shard in _shards)
        {
            messagesIn += Interlocked.Read(ref shard.MessagesIn);
            messagesOut += Interlocked.Read(ref shard.MessagesOut);
            bytesIn += Interlocked.Read(ref shard.BytesIn);
            bytesOut += Interlocked.Read(ref shard.BytesOut);
        }
        // Read without the gate, which a search may hold while it waits for a shared directory.
        return new RoomServiceStats(Volatile.Read(ref _roomCount), Volatile.Read(ref _peerCount), messagesIn, messagesOut, bytesIn, bytesOut);
    }

    /// <summary>Every room with its pool and members' actor numbers, for tests and diagnostics.</summary>
    public IReadOnlyList<RoomInfo> GetRooms()
    {
        lock (_gate)
        {
            var rooms = new List<RoomInfo>();
            foreach (var pool in _pools.Values)
            {
                foreach (var room in pool.Rooms)
                    rooms.Add(new RoomInfo(room.Name, pool.Version, room.Members.Select(m => m.Actor).ToArray(), room.Master?.Actor ?? 0));
            }
            return rooms;
        }
    }

    /// <summary>The server's log lines written so far, summaries included.</summary>
    public long LogLinesWritten => _log.LinesWritten;

    /// <summary>The transport's own warnings, through the same escaping and summing up as ours.</summary>
    public void LogTransport(string line)
    {
        // Its exceptions come with their stack: the first line says what happened.
        int end = line.IndexOfAny(['\r', '\n']);
        _log.Write("transport", "transport: " + ServiceLog.Quote(end < 0 ? line : line[..end], 160));
    }

    /// <summary>Kept until the event ends, so that no lock is held while the line is written.</summary>
    private static void Log(string kind, string line) => (t_toLog ??= []).Add((kind, line));

    private static string Shown(string? text) => ServiceLog.Quote(text);

    /// <summary>Drops connections that have sat outside any room too long, and writes due log summaries.</summary>
    private void Sweep()
    {
        try
        {
            if (_options.IdleTimeoutMs > 0)
            {
                long limit = Stopwatch.GetTimestamp() - _options.IdleTimeoutMs * Stopwatch.Frequency / 1000;
                lock (_gate)
                {
                    foreach (var s in _roomless)
                    {
                        if (s.RoomlessSince < limit && !s.CutOff)
                            CutOff(s, $"no room joined within {_options.IdleTimeoutMs / 1000.0:0.#} s", "idle");
                    }
                }
                Finish();
            }
            lock (_gate)
            {
                long old = Stopwatch.GetTimestamp() - (long)(_options.WrongCodeWindowMs / 1000.0 * Stopwatch.Frequency);
                foreach (var (address, guesses) in _guesses)
                {
                    if (guesses.Since < old)
                        _guesses.Remove(address);
                }
            }
            _log.FlushSummaries();
        }
        catch (Exception e)
        {
            // An exception would end the chores for good; the next tick tries again.
            _log.Write("sweep", $"sweep failed: {e.GetType().Name}: {ServiceLog.Quote(e.Message, 120)}");
        }
    }

    // ---- transport events ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        var from = request.RemoteEndPoint;
        if (!Codec.TryDecode(data, _limits, out var message) || message is not Hello hello)
        {
            Log("refused", $"refused {from}: malformed or wrong-version hello");
            request.RejectForce(Refusal);
            Finish();
            return;
        }
        if (hello.AppId != _options.AppId || hello.GameVersion.Length == 0)
        {
            Log("refused", $"refused {from}: app {Shown(hello.AppId)} version {Shown(hello.GameVersion)}");
            request.RejectForce(Refusal);
            Finish();
            return;
        }
        // Nothing counts, and nothing is kept, until the sender shows it receives at its address by
        // bringing back the cookie this answer carries: a forged source never gets that far.
        if (!_cookies.IsValid(from, hello.Cookie))
        {
            Span<byte> challenge = stackalloc byte[16];
            request.RejectForce(Codec.WriteChallenge(_cookies.Issue(from), challenge));
            Interlocked.Increment(ref _challenges);
            Finish();
            return;
        }
        string? full = null;
        lock (_gate)
        {
            var key = new IPEndPoint(from.Address, from.Port);
            if (!_pending.ContainsKey(key))
            {
                int fromAddress = _perAddress.GetValueOrDefault(from.Address);
                if (_connections >= _options.MaxConnections)
                    full = $"{_options.MaxConnections} connections in all";
                else if (fromAddress >= _options.MaxConnectionsPerAddress)
                    full = $"{_options.MaxConnectionsPerAddress} connections from its address";
                else
                {
                    _connections++;
                    _perAddress[from.Address] = fromAddress + 1;
                }
            }
            // The connected event can come from inside Accept, so the version waits here for it.
            if (full is null)
                _pending[key] = hello.GameVersion;
        }
        if (full is not null)
        {
            Log("refused", $"refused {from}: already {full}");
            request.RejectForce(Refusal);
            Finish();
            return;
        }
        request.Accept();
    }

    /// <summary>Under the gate: one connection fewer from that address.</summary>
    private void Forget(IPAddress address)
    {
        _connections--;
        if (_perAddress.TryGetValue(address, out int n) && n > 1)
            _perAddress[address] = n - 1;
        else
            _perAddress.Remove(address);
    }

    private void OnPeerConnected(Shard shard, NetPeer peer)
    {
        lock (_gate)
        {
            if (!_pending.Remove(new IPEndPoint(peer.Address, peer.Port), out string? version))
                return;
            var session = new Session(peer, shard, version, new SenderBudget(_options));
            peer.Tag = session;
            _peerCount++;
            session.RoomlessSince = Stopwatch.GetTimestamp();
            _roomless.Add(session);
            Send(session, new Welcome());
            Send(session, new ServerInstance(_instance));
        }
        Finish();
    }

    private void OnPeerDisconnected(NetPeer peer)
    {
        if (peer.Tag is not Session session)
        {
            lock (_gate)
            {
                if (_pending.Remove(new IPEndPoint(peer.Address, peer.Port)))
                    Forget(peer.Address);
            }
            return;
        }
        lock (_gate)
        {
            if (session.Gone)
                return;
            session.Gone = true;
            _peerCount--;
            Forget(peer.Address);
            _roomless.Remove(session);
            // Its room is left on the chores thread, after anything of its own still queued there.
            if (session.Room is not null)
                Queue(new Chore(ChoreKind.Leave, session));
        }
        Finish();
    }

    private void OnNetworkReceive(Shard shard, NetPeer peer, NetPacketReader reader)
    {
        if (peer.Tag is not Session session)
            return;
        var data = reader.GetRemainingBytesSpan();
        Interlocked.Increment(ref shard.MessagesIn);
        Interlocked.Add(ref shard.BytesIn, data.Length);
        // A peer's messages all arrive on its own transport's receive thread, so its rate bucket
        // and decoding need no lock.
        if (session.Gone || session.CutOff)
            return;
        if (!session.Budget.TakeMessage())
            CutOff(session, $"more than {_options.MessagesPerSecond} messages a second");
        else if (data.Length > _limits.MaxMessageBytes)
            CutOff(session, $"message of {data.Length} bytes, limit {_limits.MaxMessageBytes}");
        // Nearly everything is a call or a stream write, relayed as it came: read without building it.
        else if (Codec.TryReadRelayed(data, _limits, out var kind, out int viewId))
        {
            // While a search of its own is queued, what the peer sent after it waits its turn too.
            if (Volatile.Read(ref session.Chores) > 0)
                Queue(new Chore(ChoreKind.Relay, session, Raw: data.ToArray(), Relayed: kind, ViewId: viewId));
            else
                RelayInRoom(session, kind, viewId, data);
        }
        else if (!Codec.TryDecode(data, _limits, out var message))
            CutOff(session, $"malformed message of {data.Length} bytes (kind {(data.Length > 1 ? data[1] : 0)})", "malformed");
        else if (IsMatching(message!) || Volatile.Read(ref session.Chores) > 0)
            Queue(new Chore(ChoreKind.Message, session, message, data.ToArray()));
        else
        {
            lock (_gate)
            {
                if (!session.Gone && !session.CutOff)
                    Handle(session, message!, data);
            }
        }
        Finish();
    }

    // ---- messages ----

    /// <summary>What asks the directory, and is therefore done on the chores thread.</summary>
    private static bool IsMatching(NetMessage message) =>
        message is JoinRandom or CreateRoom or CreatePrivate or JoinPrivate or TakeSeat or FindPrivate or Protocol.LeaveRoom;

    /// <summary>Calls and stream writes: only the sender's room is locked, so rooms relay side by side.</summary>
    private void RelayInRoom(Session s, MessageKind kind, int viewId, ReadOnlySpan<byte> raw)
    {
        var room = s.Room;
        if (room is null)
            return;
        lock (room)
        {
            // Left (or moved) between the read above and the lock: the message is for no room now.
            if (s.Room != room || s.CutOff)
                return;
            if (kind == MessageKind.Rpc)
                RelayCall(s, room, viewId, raw);
            else
                RelayStream(s, room, viewId, raw);
        }
    }

    private void RelayCall(Session s, Room room, int viewId, ReadOnlySpan<byte> raw)
    {
        if (!NetDefaults.IsSceneId(viewId) && !room.Objects.ContainsKey(viewId))
        {
            // Decoded only to name the call in the line.
            string method = Codec.TryDecode(raw, _limits, out var message) && message is Rpc call ? call.Method : "";
            CutOff(s, $"call {Shown(method)} to object {viewId}, which is not in its room");
            return;
        }
        RelayStamped(s, raw, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void RelayStream(Session s, Room room, int viewId, ReadOnlySpan<byte> raw)
    {
        int owner = OwnerOf(room, viewId);
        // Streams are unreliable: one may overtake the reliable creation of the sender's own
        // object, lost or late on a bad line. That creation is on its way; only this update goes.
        if (owner == -1 && NetDefaults.ActorOfId(viewId) == s.Actor)
            return;
        if (owner != s.Actor)
        {
            CutOff(s, $"stream for object {viewId}, which it does not own");
            return;
        }
        RelayStamped(s, raw, NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
    }

    private void Handle(Session s, NetMessage message, ReadOnlySpan<byte> raw)
    {
        var room = s.Room;
        if (room is null)
        {
            HandleLocked(s, message, raw);
            return;
        }
        lock (room)
            HandleLocked(s, message, raw);
    }

    private void HandleLocked(Session s, NetMessage message, ReadOnlySpan<byte> raw)
    {
        switch (message)
        {
            case SetNickname m:
                s.Nickname = m.Nickname;
                if (s.Room is not null)
                    RelayStamped(s, raw, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
                break;
            case SetProperty m:
                SetPropertyOf(s, m);
                break;
            case JoinRandom:
                AskToEnter(s, new Entry(EntryKind.Join));
                break;
            case CreateRoom m:
                AskToEnter(s, new Entry(m.MaxPeers <= 1 ? EntryKind.CreateAlone : EntryKind.Create));
                break;
            case CreatePrivate:
                AskToEnter(s, new Entry(EntryKind.CreatePrivate));
                break;
            case JoinPrivate m:
                AskToEnter(s, new Entry(EntryKind.JoinPrivate, m.Code));
                break;
            case TakeSeat m:
                AskToEnter(s, new Entry(EntryKind.Seat, m.Seat));
                break;
            case FindPrivate m:
                LookUpCode(s, m.Code);
                break;
            case Protocol.LeaveRoom:
                if (s.Room is not null)
                {
                    LeaveRoom(s);
                    Send(s, new RoomLeft());
                }
                break;
            case Instantiate m:
                if (s.Room is null)
                    return;
                int serial = m.ViewId & 0xFFFF;
                if (NetDefaults.ActorOfId(m.ViewId) != s.Actor || serial < 1 || serial > _options.MaxObjectsPerPeer
                    || s.Room.Objects.ContainsKey(m.ViewId))
                {
                    CutOff(s, $"creation with id {m.ViewId}, outside its own free ids");
                    return;
                }
                s.Room.Objects.Add(m.ViewId, s.Actor);
                RelayStamped(s, raw, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
                break;
            case LoadScene m:
                s.Scene = m.Scene;
                if (s.Room is not null)
                {
                    // The match has begun: whoever leaves from now on leaves a match, not a waiting room.
                    if (!s.Room.Started && s.Room.Private)
                        _directory.ClosePrivate(s.Room.Code!);
                    s.Room.Started = true;
                    RelayStamped(s, raw, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
                }
                break;
            default:
                CutOff(s, $"{message.Kind} is not a message a client sends");
                break;
        }
    }

    private static int OwnerOf(Room room, int viewId)
    {
        if (NetDefaults.IsSceneId(viewId))
            return room.Master?.Actor ?? 0;
        return room.Objects.TryGetValue(viewId, out int owner) ? owner : -1;
    }

    private void SetPropertyOf(Session s, SetProperty m)
    {
        Session target = s;
        if (m.Target != 0 && m.Target != s.Actor)
        {
            if (s.Room is null || s.Room.Master != s)
            {
                CutOff(s, $"set {Shown(m.Key)} of actor {m.Target} without being the room's master");
                return;
            }
            var found = s.Room.Members.Find(p => p.Actor == m.Target);
            if (found is null)
                return; // the peer left while the message was on its way
            target = found;
        }
        if (!target.Properties.ContainsKey(m.Key) && target.Properties.Count >= _limits.MaxProperties)
        {
            CutOff(s, $"more than {_limits.MaxProperties} properties");
            return;
        }
        target.Properties[m.Key] = m.Value;
        if (s.Room is null)
            return;
        var relayed = new SetProperty(target.Actor, m.Key, m.Value, s.Actor);
        // A send can cut a member off, which takes it out of the list: walk a copy.
        foreach (var member in s.Room.Members.ToArray())
        {
            if (member == s)
                continue;
            _out.Reset();
            Codec.Write(_out, relayed);
            if (!Charge(s, _out.Length, reliable: true))
                return;
            SendRaw(member, _out.Written, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered, s);
        }
    }

    // ---- matchmaking ----

    /// <summary>
    /// A join (maxPeers 0) or a creation, at once when the peer's entry budget allows, else when it
    /// will: a peer that keeps entering and leaving rooms is slowed, and nobody else.
    /// </summary>
    private void AskToEnter(Session s, Entry entry)
    {
        if (s.Room is not null || s.WaitingEntry is not null)
        {
            string what = entry.Kind switch
            {
                EntryKind.Join => "join",
                EntryKind.JoinPrivate => "join by code",
                EntryKind.Seat => "seat",
                _ => "create",
            };
            CutOff(s, $"{what} while {(s.Room is not null ? "already in a room" : "its last request waits")}");
            return;
        }
        long wait = s.Budget.TakeRoomEntry();
        if (wait == 0)
        {
            EnterAsAsked(s, entry);
            return;
        }
        s.WaitingEntry = entry;
        s.EntryDue = Stopwatch.GetTimestamp() + wait;
        _waitingEntries.Add(s);
        ScheduleEntries(s.EntryDue);
        Log("slowed", $"slowed {s.Peer.Address}:{s.Peer.Port}: asks to enter rooms more than {_options.RoomEntriesPerSecond:0.#} times a second");
    }

    private void EnterAsAsked(Session s, Entry entry)
    {
        switch (entry.Kind)
        {
            case EntryKind.Join or EntryKind.Create:
                // A creator of a room of two is as good as a searcher: a room already waiting is its
                // match, so two who searched at the same moment, found nothing and both created, still meet.
                if (ClaimRoom(s.Version) is { } claim)
                {
                    EnterClaimed(s, claim);
                    return;
                }
                if (entry.Kind == EntryKind.Join)
                {
                    Send(s, new JoinRandomFailed());
                    return;
                }
                var room = OpenRoom(s, 2, isPrivate: false);
                // Another server's room may have come in the meantime: then it is the match, and this
                // one was never anybody's.
                if (OfferOrClaim(room) is { } other)
                {
                    Discard(room);
                    EnterClaimed(s, other);
                    return;
                }
                lock (room)
                    Enter(room, s);
                return;
            case EntryKind.CreateAlone:
                var alone = OpenRoom(s, 1, isPrivate: false);
                lock (alone)
                    Enter(alone, s);
                return;
            case EntryKind.CreatePrivate:
                var own = OpenRoom(s, 2, isPrivate: true);
                own.Code = _directory.OpenPrivate(own.Ticket, TimeSpan.FromMilliseconds(_options.PrivateCodeLifeMs));
                lock (own)
                    Enter(own, s);
                Send(s, new PrivateOpened(own.Code, (int)Math.Ceiling(_options.PrivateCodeLifeMs / 1000.0)));
                return;
            case EntryKind.JoinPrivate:
                EnterByCode(s, entry.Arg!);
                return;
            case EntryKind.Seat:
                EnterBySeat(s, entry.Arg!);
                return;
        }
    }

    /// <summary>A new room of this server, not yet offered to anyone and with nobody in it.</summary>
    private Room OpenRoom(Session s, int maxPeers, bool isPrivate)
    {
        if (!_pools.TryGetValue(s.Version, out var pool))
            _pools.Add(s.Version, pool = new Pool(s.Version));
        long serial = ++_roomSerial;
        // Named for this server too: in a shared directory every server's rooms are side by side.
        var ticket = new RoomTicket($"room-{_serverId[..6]}-{serial:x}", s.Version, _clock.GetUtcNow().ToUnixTimeMilliseconds() * 1000 + serial % 1000, _serverId);
        var room = new Room(ticket, pool, maxPeers) { Private = isPrivate };
        pool.Rooms.Add(room);
        _roomsByName.Add(room.Name, room);
        _roomCount++;
        Log("room", $"{(isPrivate ? "private room" : "room")} opened {room.Name} pool {Shown(pool.Version)}");
        return room;
    }

    /// <summary>A room opened for a searcher who is going elsewhere after all: it goes with nobody having seen it.</summary>
    private void Discard(Room room)
    {
        lock (room)
            Close(room);
    }

    /// <summary>Into a room claimed for it: here at once, or on the server that holds it, with a seat there.</summary>
    private void EnterClaimed(Session s, RoomClaim claim)
    {
        if (claim.Elsewhere)
        {
            Log("seat", $"sent {s.Peer.Address}:{s.Peer.Port} to {Shown(claim.Address)} for room {claim.Room.Room}");
            Send(s, new Redirect(claim.Address!, claim.Seat!));
            return;
        }
        var room = _roomsByName[claim.Room.Room];
        lock (room)
            Enter(room, s);
    }

    /// <summary>A seat another server gave for one of our rooms: honoured once, while it is good and the room still waits.</summary>
    private void EnterBySeat(Session s, string seat)
    {
        string? name = seat.Length > 0 ? _directory.TakeSeat(seat) : null;
        if (name is not null && _roomsByName.TryGetValue(name, out var room) && Waiting(room) && room.Pool.Version == s.Version)
        {
            CloseForMatching(room);
            lock (room)
                Enter(room, s);
            return;
        }
        Log("seat", $"refused a seat to {s.Peer.Address}:{s.Peer.Port}: {(name is null ? "taken, too late or never given" : "its room no longer waits")}");
        Send(s, new JoinRandomFailed());
    }

    private void EnterByCode(Session s, string typed)
    {
        if (!TakeGuess(s))
            return;
        string? code = PrivateCodes.Normalise(typed);
        var claim = code is null ? new PrivateClaim(null, CodeRefusal.Unknown) : _directory.ClaimPrivate(code, s.Version);
        if (claim.Claim is { } found)
        {
            if (found.Elsewhere)
            {
                EnterClaimed(s, found);
                return;
            }
            if (_roomsByName.TryGetValue(found.Room.Room, out var room) && room.Private && Waiting(room))
            {
                lock (room)
                    Enter(room, s);
                return;
            }
            claim = new PrivateClaim(null, CodeRefusal.Expired);
        }
        Refused(s, typed, claim.Refused, claim.Version);
    }

    private void LookUpCode(Session s, string typed)
    {
        if (!TakeGuess(s))
            return;
        string? code = PrivateCodes.Normalise(typed);
        var found = code is null ? new CodeLookup(CodeRefusal.Unknown) : _directory.FindPrivate(code);
        if (found.Refused == CodeRefusal.None)
            Send(s, new PrivateFound(typed, found.Version));
        else
            Refused(s, typed, found.Refused, found.Version);
    }

    private void Refused(Session s, string typed, CodeRefusal why, string version)
    {
        if (why != CodeRefusal.OtherStake)
            version = "";
        Send(s, new PrivateRefused(typed, (byte)why, version));
        if (why == CodeRefusal.Unknown && _guesses.TryGetValue(s.Peer.Address, out var guesses))
            guesses.Wrong++;
    }

    /// <summary>
    /// Codes tried from one address: a friend mistypes a few, a guesser tries thousands. Past the
    /// budget of wrong ones the connection is cut off, and the address is slowed for a while.
    /// </summary>
    private bool TakeGuess(Session s)
    {
        long now = Stopwatch.GetTimestamp();
        if (!_guesses.TryGetValue(s.Peer.Address, out var guesses))
            _guesses[s.Peer.Address] = guesses = new CodeGuesses { Since = now };
        // The budget fills again over the window.
        double windowTicks = _options.WrongCodeWindowMs / 1000.0 * Stopwatch.Frequency;
        if (now - guesses.Since > windowTicks)
        {
            guesses.Since = now;
            guesses.Wrong = 0;
        }
        if (guesses.Wrong < _options.WrongCodesPerWindow)
            return true;
        CutOff(s, $"more than {_options.WrongCodesPerWindow} wrong codes from its address in {_options.WrongCodeWindowMs / 1000} s");
        return false;
    }

    private static bool Waiting(Room room) => !room.Started && room.Members.Count == 1 && room.Members.Count < room.MaxPeers;

    /// <summary>The oldest room waiting for a second player, taken out of matching; one of another server's comes with a seat.</summary>
    private RoomClaim? ClaimRoom(string version)
    {
        while (_directory.Claim(version) is { } claim)
        {
            if (Usable(claim))
                return claim;
        }
        return null;
    }

    /// <summary>The room offered, or the room already waiting that it is paired with instead.</summary>
    private RoomClaim? OfferOrClaim(Room room)
    {
        while (_directory.OfferOrClaim(room.Ticket) is { } claim)
        {
            if (Usable(claim))
                return claim;
        }
        room.Offered = true;
        return null;
    }

    /// <summary>Offered as it is, even beside another waiting room of its version.</summary>
    private void Offer(Room room)
    {
        room.Offered = true;
        _directory.Offer(room.Ticket);
    }

    /// <summary>One of ours must still be waiting, as the directory believed; if so it is no longer offered.</summary>
    private bool Usable(RoomClaim claim)
    {
        if (claim.Elsewhere)
            return true;
        if (_roomsByName.TryGetValue(claim.Room.Room, out var room) && room.Offered && !room.Private && Waiting(room))
        {
            room.Offered = false;
            return true;
        }
        return false;
    }

    private void CloseForMatching(Room room)
    {
        if (!room.Offered)
            return;
        room.Offered = false;
        _directory.Withdraw(room.Ticket);
    }

    /// <summary>
    /// A room left with one player before its match: paired with another room of one of its version
    /// if there is such a room (its player moves into the other, here or on another server), else
    /// offered again at the place its age gives it. So no two rooms of one version ever wait side by
    /// side. A private room waits for its friend instead, whose code lets one in again.
    /// </summary>
    private void Rematch(Room room)
    {
        if (!Waiting(room) || room.Offered)
            return;
        if (room.Private)
        {
            _directory.ReopenPrivate(room.Code!);
            return;
        }
        if (OfferOrClaim(room) is not { } other)
            return;
        // Here, the younger's player moves into the older; another server's room takes ours.
        Room from = room;
        Room? to = other.Elsewhere ? null : _roomsByName[other.Room.Room];
        if (to is not null && to.Ticket.Opened > room.Ticket.Opened)
            (from, to) = (to, room);
        // Objects a player created belong to its room and carry its actor number: one who has any
        // stays where it is (the game creates none before its match), and two such stay apart.
        if (from.Objects.Count > 0 && to is not null)
            (from, to) = (to, from);
        if (from.Objects.Count > 0)
        {
            // Both wait, each at its age's place; another server's room claimed for us goes back to
            // matching when its seat lapses.
            Offer(room);
            if (!other.Elsewhere)
                Offer(_roomsByName[other.Room.Room]);
            return;
        }
        Session moved;
        lock (from)
        {
            moved = from.Members[0];
            from.Members.Clear();
            from.Master = null;
            moved.Room = null;
            moved.Actor = 0;
            Close(from);
        }
        if (to is null)
        {
            Log("room", $"room {from.Name} closed: its one player sent to {other.Room.Room} on another server");
            moved.RoomlessSince = Stopwatch.GetTimestamp();
            _roomless.Add(moved);
            Send(moved, new Redirect(other.Address!, other.Seat!));
            return;
        }
        Log("room", $"room {from.Name} joined {to.Name}: its one player paired");
        lock (to)
            Enter(to, moved);
    }

    /// <summary>A seat another server's searcher had for one of our rooms was never taken: the room is matched again.</summary>
    private void OnClaimLapsed(string name) => Queue(new Chore(ChoreKind.Lapsed, Room: name));

    /// <summary>Under the gate, on the chores thread.</summary>
    private void RematchLapsed(string name)
    {
        if (_roomsByName.TryGetValue(name, out var room) && room.Offered && !room.Private)
        {
            room.Offered = false;
            if (Waiting(room))
                Rematch(room);
        }
    }

    /// <summary>Under the gate and the room's lock, with nobody left in it.</summary>
    private void Close(Room room)
    {
        CloseForMatching(room);
        if (room.Private)
            _directory.ClosePrivate(room.Code!);
        room.Pool.Rooms.Remove(room);
        if (room.Pool.Rooms.Count == 0)
            _pools.Remove(room.Pool.Version);
        _roomsByName.Remove(room.Name);
        _roomCount--;
        Log("room", $"room closed {room.Name}");
    }

    private void ScheduleEntries(long due)
    {
        if (due >= _entryTimerDue)
            return;
        Volatile.Write(ref _entryTimerDue, due);
        _chores.Set();
    }

    /// <summary>The entry timer: whoever has waited out its entry budget goes in now.</summary>
    private void LetWaitingIn()
    {
        try
        {
            lock (_gate)
            {
                Volatile.Write(ref _entryTimerDue, long.MaxValue);
                long now = Stopwatch.GetTimestamp(), next = long.MaxValue;
                for (int i = 0; i < _waitingEntries.Count; i++)
                {
                    var s = _waitingEntries[i];
                    if (!s.Gone && !s.CutOff && s.Room is null && s.EntryDue > now)
                    {
                        next = Math.Min(next, s.EntryDue);
                        continue;
                    }
                    _waitingEntries[i] = _waitingEntries[^1];
                    _waitingEntries.RemoveAt(_waitingEntries.Count - 1);
                    i--;
                    var asked = s.WaitingEntry;
                    s.WaitingEntry = null;
                    if (s.Gone || s.CutOff || s.Room is not null || asked is null)
                        continue;
                    AskToEnter(s, asked);
                }
                if (next != long.MaxValue)
                    ScheduleEntries(next);
            }
            Finish();
        }
        catch (Exception e)
        {
            // An exception would end the chores for good; the next entry tries again.
            _log.Write("entries", $"room entries failed: {e.GetType().Name}: {ServiceLog.Quote(e.Message, 120)}");
        }
    }

    private void Enter(Room room, Session s)
    {
        s.Room = room;
        _roomless.Remove(s);
        // The lowest number free: a place given up before the match is taken again as it was.
        int actor = 1;
        while (room.Members.Exists(m => m.Actor == actor))
            actor++;
        s.Actor = actor;
        room.Master ??= s;
        var entered = new PeerEntered(s.Snapshot());
        foreach (var member in room.Members.ToArray())
            Send(member, entered);
        room.Members.Add(s);
        Send(s, new RoomJoined(room.Name, s.Actor, room.Master.Actor, room.Members.Select(m => m.Snapshot()).ToArray()));
    }

    private void LeaveRoom(Session s)
    {
        var room = s.Room!;
        lock (room)
            LeaveRoomLocked(s, room);
        // Left before the match began: the one still waiting is matched again, as if it had never
        // been found, rather than left in a room nobody is offered.
        if (room.Members.Count == 1 && !room.Started)
            Rematch(room);
    }

    private void LeaveRoomLocked(Session s, Room room)
    {
        room.Members.Remove(s);
        s.Room = null;
        int actor = s.Actor;
        s.Actor = 0;
        s.Scene = "";
        if (!s.Gone)
        {
            s.RoomlessSince = Stopwatch.GetTimestamp();
            _roomless.Add(s);
        }
        foreach (var member in room.Members.ToArray())
            Send(member, new PeerLeft(actor));
        if (room.Master == s)
        {
            room.Master = room.Members.Count > 0 ? room.Members[0] : null;
            if (room.Master is not null)
            {
                foreach (var member in room.Members.ToArray())
                    Send(member, new MasterChanged(room.Master.Actor));
            }
        }
        if (room.Members.Count == 0)
            Close(room);
        else if (!room.Started)
        {
            // The one who left takes its objects with it; its place is free for the next.
            foreach (var id in room.Objects.Where(o => o.Value == actor).Select(o => o.Key).ToArray())
                room.Objects.Remove(id);
        }
        else
        {
            // One whose match has started is never offered again, so nobody walks into a match
            // that has lost a player.
            CloseForMatching(room);
        }
    }

    /// <summary>
    /// After an event, with no lock held: write the lines it kept and cut off whoever earned it.
    /// </summary>
    private void Finish()
    {
        var lines = t_toLog;
        if (lines is { Count: > 0 })
        {
            var list = lines.ToArray();
            lines.Clear();
            foreach (var (kind, line) in list)
                _log.Write(kind, line);
        }
        var cut = t_toCut;
        if (cut is { Count: > 0 })
        {
            // Disconnecting can raise the peer's disconnected event right here, which takes the gate.
            var list = cut.ToArray();
            cut.Clear();
            foreach (var s in list)
                s.Shard.Manager.DisconnectPeer(s.Peer);
        }
    }

    // ---- sending ----

    /// <summary>Forwards the client's own bytes to the rest of its room with the real sender written in.</summary>
    private void RelayStamped(Session s, ReadOnlySpan<byte> raw, byte channel, DeliveryMethod method)
    {
        var stamp = t_stamp ??= new byte[512];
        if (stamp.Length < raw.Length)
            t_stamp = stamp = new byte[Math.Max(raw.Length, stamp.Length * 2)];
        raw.CopyTo(stamp);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(stamp.AsSpan(Codec.StampOffset), s.Actor);
        var bytes = stamp.AsSpan(0, raw.Length);
        var members = s.Room!.Members;
        if (!Charge(s, raw.Length * (members.Count - 1), method == DeliveryMethod.ReliableOrdered))
            return;
        // Sending can cut a member off, which takes it out of this list: walk it by index.
        for (int i = members.Count - 1; i >= 0 && !s.CutOff; i--)
        {
            if (i >= members.Count)
                continue;
            var member = members[i];
            if (member != s)
                SendRaw(member, bytes, channel, method, s);
        }
    }

    /// <summary>What a sender may put toward its room, in messages and in bytes; past it, it is cut off.</summary>
    private bool Charge(Session s, int bytes, bool reliable)
    {
        var over = s.Budget.ChargeRelay(bytes, reliable);
        if (over == Overrun.None)
            return true;
        CutOff(s, over == Overrun.RelayMessages
            ? $"more than {_options.RelayMessagesPerSecond} reliable messages a second relayed to its room"
            : $"more than {_options.RelayBytesPerSecond} bytes a second relayed to its room");
        return false;
    }

    private void Send(Session to, NetMessage message)
    {
        _out.Reset();
        Codec.Write(_out, message);
        SendRaw(to, _out.Written, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void SendRaw(Session to, ReadOnlySpan<byte> bytes, byte channel, DeliveryMethod method, Session? from = null)
    {
        if (to.Gone || to.CutOff)
            return;
        if (method == DeliveryMethod.ReliableOrdered && to.Peer.GetPacketsCountInReliableQueue(channel, true) >= _options.MaxUnsentReliable)
        {
            // Whoever filled the queue pays for it: a partner that has been sending far more than a
            // game does, not the peer it buried. A receiver that does not drain even a modest flow
            // is the one that cannot keep up.
            if (from is not null && from.Budget.IsHeavy)
                CutOff(from, $"filled the queue of actor {to.Actor} to {_options.MaxUnsentReliable} reliable messages waiting unsent");
            else
                CutOff(to, $"{_options.MaxUnsentReliable} reliable messages waiting unsent");
            return;
        }
        to.Peer.Send(bytes, channel, method);
        Interlocked.Increment(ref to.Shard.MessagesOut);
        Interlocked.Add(ref to.Shard.BytesOut, bytes.Length);
        if (_options.SendTickMs <= 0)
            to.Shard.Loop.Due(to);
    }

    /// <summary>Nothing more goes to or comes from the peer; the transport drops it once no lock is held.</summary>
    private void CutOff(Session s, string reason, string kind = "cut off")
    {
        if (s.CutOff)
            return;
        s.CutOff = true;
        var room = s.Room;
        string where = room is null ? "no room" : $"actor {s.Actor} of {room.Name}";
        Log(kind, $"cut off {s.Peer.Address}:{s.Peer.Port} ({where}): {reason}");
        (t_toCut ??= []).Add(s);
    }

    /// <summary>One transport of the several sharing the port, and the traffic counted on it.</summary>
    private sealed class Shard(RoomService service) : INetEventListener
    {
        public TransportLoop Loop = null!;

        public NetManager Manager => Loop.Transport;
        public long MessagesIn, MessagesOut, BytesIn, BytesOut;

        public void OnConnectionRequest(ConnectionRequest request) => service.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer) => service.OnPeerConnected(this, peer);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => service.OnPeerDisconnected(peer);

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
        {
            // Its ack goes out with the next flush, as soon as with the library's own loop.
            if (deliveryMethod is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered && peer.Tag is Session s)
                Loop.Due(s);
            service.OnNetworkReceive(this, peer, reader);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
            Log("socket", $"socket error {socketError} from {endPoint}");
            service.Finish();
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }
    }

    private sealed class Pool(string version)
    {
        public string Version { get; } = version;
        public HashSet<Room> Rooms { get; } = [];
    }

    private sealed class Room(RoomTicket ticket, Pool pool, int maxPeers)
    {
        public RoomTicket Ticket { get; } = ticket;
        public string Name => Ticket.Room;

        /// <summary>A member has loaded the match scene; the room is never matched again.</summary>
        public bool Started { get; set; }
        public Pool Pool { get; } = pool;
        public int MaxPeers { get; } = maxPeers;
        public List<Session> Members { get; } = new(2);
        public Session? Master { get; set; }

        /// <summary>In the directory, waiting for a second player (under the gate).</summary>
        public bool Offered { get; set; }

        /// <summary>Found only by its code, never by random matching.</summary>
        public bool Private { get; init; }

        public string? Code { get; set; }

        /// <summary>Created objects and their owner's actor number.</summary>
        public Dictionary<int, int> Objects { get; } = [];
    }

    /// <summary>One piece of matchmaking for the chores thread; Raw is the message as it came, Room a room's name.</summary>
    private sealed record Chore(ChoreKind What, Session? Session = null, NetMessage? Message = null, byte[]? Raw = null,
        MessageKind Relayed = default, int ViewId = 0, string? Room = null);

    private sealed class Session(NetPeer peer, Shard shard, string version, SenderBudget budget) : LoopPeer(peer)
    {
        private volatile Room? _room;
        private volatile bool _gone;
        private volatile bool _cutOff;

        public Shard Shard { get; } = shard;
        public string Version { get; } = version;
        public SenderBudget Budget { get; } = budget;
        public string Nickname { get; set; } = "";
        public Dictionary<string, int> Properties { get; } = new(StringComparer.Ordinal);
        // Read without a lock by the relay and by other transports' threads; written under locks.
        public Room? Room { get => _room; set => _room = value; }
        public int Actor { get; set; }
        public string Scene { get; set; } = "";
        public bool Gone { get => _gone; set => _gone = value; }
        public bool CutOff { get => _cutOff; set => _cutOff = value; }

        /// <summary>When it last was outside any room (under the gate).</summary>
        public long RoomlessSince { get; set; }

        /// <summary>A room entry waiting for its budget (under the gate).</summary>
        public Entry? WaitingEntry { get; set; }

        public long EntryDue { get; set; }

        /// <summary>Its messages and leaving queued for the chores thread and not yet done.</summary>
        internal int Chores;

        public PeerSnapshot Snapshot() => new(Actor, Nickname, Properties.ToArray());
    }
}

internal enum ChoreKind
{
    /// <summary>A message of a peer's, handled under the gate.</summary>
    Message,

    /// <summary>A call or stream write of a peer's that came while something of its was queued.</summary>
    Relay,

    /// <summary>A peer that has gone leaves its room.</summary>
    Leave,

    /// <summary>A room of ours whose seat elsewhere was never taken is matched again.</summary>
    Lapsed,
}

/// <summary>What a peer asked for to enter a room; Arg is the code or the seat.</summary>
internal sealed record Entry(EntryKind Kind, string? Arg = null);

internal enum EntryKind
{
    Join,
    Create,
    CreateAlone,
    CreatePrivate,
    JoinPrivate,
    Seat,
}

internal sealed class CodeGuesses
{
    public long Since;
    public int Wrong;
}

public readonly record struct RoomServiceStats(int Rooms, int Peers, long MessagesIn, long MessagesOut, long BytesIn, long BytesOut);

public sealed record RoomInfo(string Name, string Pool, int[] Actors, int MasterActor);
