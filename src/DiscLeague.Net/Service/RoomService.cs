using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using DiscLeague.Net.Protocol;
using LiteNetLib;

namespace DiscLeague.Net.Service;

/// <summary>
/// The room server: pools by game version, rooms of at most two, relaying of calls, streams and
/// creations with the sender stamped by us. Runs on LiteNetLib's own threads, with several
/// transports sharing the port so the kernel spreads clients over their receive threads.
/// Locking: the gate guards pools, matchmaking and everything but the hot relay; each room's own
/// lock guards its members, master and objects, and is all a call or stream write takes. The gate
/// is always taken before a room's lock, and no peer is disconnected while either is held.
/// </summary>
public sealed class RoomService : IDisposable
{
    private readonly RoomServiceOptions _options;
    private readonly WireLimits _limits;
    private readonly Shard[] _shards;
    private readonly object _gate = new();
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    // One unreliable answer so an honest client stops retrying at once; no state kept for it.
    private static readonly byte[] Refusal = [WireVersion.Current];
    private readonly Dictionary<IPEndPoint, string> _pending = [];
    // Control messages are written under the gate; relayed bytes on each thread's own buffer.
    private readonly WireWriter _out = new(512);
    [ThreadStatic] private static byte[]? t_stamp;
    [ThreadStatic] private static List<LiteNetManager>? t_toFlush;
    [ThreadStatic] private static List<Session>? t_toCut;
    private int _roomCount;
    private int _peerCount;
    private long _roomSerial;

    public RoomService(RoomServiceOptions? options = null)
    {
        _options = options ?? new RoomServiceOptions();
        _limits = _options.Limits;
        int count = Math.Clamp(_options.Transports, 1, 32);
        _shards = new Shard[count];
        for (int i = 0; i < count; i++)
        {
            var shard = new Shard(this);
            shard.Manager = new NetManager(shard, _options.PacketLayer)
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
            if (_options.SendTickMs > 0)
                shard.Manager.UpdateTime = _options.SendTickMs;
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
        // Sharing the port must not let a second server, started by mistake on the same port,
        // quietly take half of the first one's clients: refuse a port someone already holds.
        if (_shards.Length > 1 && port != 0 && !PortIsFree(_options.BindAddress, port))
            throw new InvalidOperationException($"cannot listen on {_options.BindAddress}:{port}: in use");
        for (int i = 0; i < _shards.Length; i++)
        {
            if (!_shards[i].Manager.Start(_options.BindAddress, IPAddress.IPv6Loopback, port))
            {
                Stop();
                throw new InvalidOperationException($"cannot listen on {_options.BindAddress}:{port}");
            }
            port = _shards[0].Manager.LocalPort;
        }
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
        foreach (var shard in _shards)
            shard.Manager.Stop(true);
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
        lock (_gate)
            return new RoomServiceStats(_roomCount, _peerCount, messagesIn, messagesOut, bytesIn, bytesOut);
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

    private void Log(string line) => _options.Log?.Invoke(line);

    // ---- transport events ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        if (!Codec.TryDecode(data, _limits, out var message) || message is not Hello hello)
        {
            Log($"refused {request.RemoteEndPoint}: malformed or wrong-version hello");
            request.RejectForce(Refusal);
            return;
        }
        if (hello.AppId != _options.AppId || hello.GameVersion.Length == 0)
        {
            Log($"refused {request.RemoteEndPoint}: app \"{hello.AppId}\" version \"{hello.GameVersion}\"");
            request.RejectForce(Refusal);
            return;
        }
        // The connected event can come from inside Accept, so the version waits here for it.
        lock (_gate)
            _pending[new IPEndPoint(request.RemoteEndPoint.Address, request.RemoteEndPoint.Port)] = hello.GameVersion;
        request.Accept();
    }

    private void OnPeerConnected(Shard shard, NetPeer peer)
    {
        lock (_gate)
        {
            if (!_pending.Remove(new IPEndPoint(peer.Address, peer.Port), out string? version))
                return;
            var session = new Session(peer, shard, version, _options.MessageBurst);
            peer.Tag = session;
            _peerCount++;
            Send(session, new Welcome());
        }
        Finish();
    }

    private void OnPeerDisconnected(NetPeer peer)
    {
        if (peer.Tag is not Session session)
        {
            lock (_gate)
                _pending.Remove(new IPEndPoint(peer.Address, peer.Port));
            return;
        }
        lock (_gate)
        {
            if (session.Gone)
                return;
            session.Gone = true;
            _peerCount--;
            if (session.Room is not null)
                LeaveRoom(session);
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
        if (!session.TakeToken(_options.MessagesPerSecond, _options.MessageBurst))
            CutOff(session, $"more than {_options.MessagesPerSecond} messages a second");
        else if (data.Length > _limits.MaxMessageBytes)
            CutOff(session, $"message of {data.Length} bytes, limit {_limits.MaxMessageBytes}");
        else if (!Codec.TryDecode(data, _limits, out var message))
            CutOff(session, $"malformed message of {data.Length} bytes (kind {(data.Length > 1 ? data[1] : 0)})");
        else if (message is Rpc or StreamUpdate)
            HandleInRoom(session, message, data);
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

    /// <summary>Calls and stream writes: only the sender's room is locked, so rooms relay side by side.</summary>
    private void HandleInRoom(Session s, NetMessage message, ReadOnlySpan<byte> raw)
    {
        var room = s.Room;
        if (room is null)
            return;
        lock (room)
        {
            // Left (or moved) between the read above and the lock: the message is for no room now.
            if (s.Room != room || s.CutOff)
                return;
            Handle(s, message, raw);
        }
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
                if (s.Room is not null)
                {
                    CutOff(s, "join while already in a room");
                    return;
                }
                JoinRandomRoom(s);
                break;
            case CreateRoom m:
                if (s.Room is not null)
                {
                    CutOff(s, "create while already in a room");
                    return;
                }
                CreateRoomFor(s, Math.Clamp((int)m.MaxPeers, 1, 2));
                break;
            case Protocol.LeaveRoom:
                if (s.Room is not null)
                {
                    LeaveRoom(s);
                    Send(s, new RoomLeft());
                }
                break;
            case Rpc m:
                if (s.Room is null)
                    return;
                if (!NetDefaults.IsSceneId(m.ViewId) && !s.Room.Objects.ContainsKey(m.ViewId))
                {
                    CutOff(s, $"call \"{Trim(m.Method)}\" to object {m.ViewId}, which is not in its room");
                    return;
                }
                RelayStamped(s, raw, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
                break;
            case StreamUpdate m:
                if (s.Room is null)
                    return;
                if (OwnerOf(s.Room, m.ViewId) != s.Actor)
                {
                    CutOff(s, $"stream for object {m.ViewId}, which it does not own");
                    return;
                }
                RelayStamped(s, raw, NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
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
                    RelayStamped(s, raw, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
                break;
            default:
                CutOff(s, $"{message.Kind} is not a message a client sends");
                break;
        }
    }

    private static string Trim(string text) => text.Length <= 32 ? text : text[..32] + "...";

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
                CutOff(s, $"set \"{Trim(m.Key)}\" of actor {m.Target} without being the room's master");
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
            if (member != s)
                Send(member, relayed);
        }
    }

    private void JoinRandomRoom(Session s)
    {
        // The oldest open room first, so whoever has waited longest is matched first.
        if (_pools.TryGetValue(s.Version, out var pool) && pool.Open.Count > 0)
        {
            var room = pool.Open.First!.Value;
            lock (room)
                Enter(room, s);
            return;
        }
        Send(s, new JoinRandomFailed());
    }

    private void CreateRoomFor(Session s, int maxPeers)
    {
        if (!_pools.TryGetValue(s.Version, out var pool))
            _pools.Add(s.Version, pool = new Pool(s.Version));
        var room = new Room($"room-{++_roomSerial:x}", pool, maxPeers);
        pool.Rooms.Add(room);
        room.OpenNode = pool.Open.AddLast(room);
        _roomCount++;
        Log($"room opened {room.Name} pool \"{pool.Version}\"");
        lock (room)
            Enter(room, s);
    }

    private void Enter(Room room, Session s)
    {
        s.Room = room;
        s.Actor = ++room.LastActor;
        room.Master ??= s;
        var entered = new PeerEntered(s.Snapshot());
        foreach (var member in room.Members.ToArray())
            Send(member, entered);
        room.Members.Add(s);
        // A room is matched once: after it has been full it is not offered again, so nobody walks
        // into a match that has already started and lost a player.
        if (room.Members.Count >= room.MaxPeers)
            CloseForMatching(room);
        Send(s, new RoomJoined(room.Name, s.Actor, room.Master.Actor, room.Members.Select(m => m.Snapshot()).ToArray()));
    }

    private void LeaveRoom(Session s)
    {
        var room = s.Room!;
        lock (room)
            LeaveRoomLocked(s, room);
    }

    private void LeaveRoomLocked(Session s, Room room)
    {
        room.Members.Remove(s);
        s.Room = null;
        int actor = s.Actor;
        s.Actor = 0;
        s.Scene = "";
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
        {
            CloseForMatching(room);
            room.Pool.Rooms.Remove(room);
            if (room.Pool.Rooms.Count == 0)
                _pools.Remove(room.Pool.Version);
            _roomCount--;
            Log($"room closed {room.Name}");
        }
    }

    /// <summary>
    /// After an event, with no lock held: cut off whoever earned it, then wake the transports that
    /// have something to send (unless they send on a tick of their own).
    /// </summary>
    private void Finish()
    {
        var cut = t_toCut;
        if (cut is { Count: > 0 })
        {
            // Disconnecting can raise the peer's disconnected event right here, which takes the gate.
            var list = cut.ToArray();
            cut.Clear();
            foreach (var s in list)
                s.Shard.Manager.DisconnectPeer(s.Peer);
        }
        var flush = t_toFlush;
        if (flush is null || flush.Count == 0)
            return;
        foreach (var manager in flush)
            manager.TriggerUpdate();
        flush.Clear();
    }

    private static void CloseForMatching(Room room)
    {
        if (room.OpenNode is null)
            return;
        room.Pool.Open.Remove(room.OpenNode);
        room.OpenNode = null;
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
        // Sending can cut a member off, which takes it out of this list: walk it by index.
        var members = s.Room!.Members;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            if (i >= members.Count)
                continue;
            var member = members[i];
            if (member != s)
                SendRaw(member, bytes, channel, method);
        }
    }

    private void Send(Session to, NetMessage message)
    {
        _out.Reset();
        Codec.Write(_out, message);
        SendRaw(to, _out.Written, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void SendRaw(Session to, ReadOnlySpan<byte> bytes, byte channel, DeliveryMethod method)
    {
        if (to.Gone || to.CutOff)
            return;
        if (method == DeliveryMethod.ReliableOrdered && to.Peer.GetPacketsCountInReliableQueue(channel, true) >= _options.MaxUnsentReliable)
        {
            CutOff(to, $"{_options.MaxUnsentReliable} reliable messages waiting unsent");
            return;
        }
        to.Peer.Send(bytes, channel, method);
        Interlocked.Increment(ref to.Shard.MessagesOut);
        Interlocked.Add(ref to.Shard.BytesOut, bytes.Length);
        if (_options.SendTickMs <= 0)
        {
            var flush = t_toFlush ??= new List<LiteNetManager>(_shards.Length);
            if (!flush.Contains(to.Shard.Manager))
                flush.Add(to.Shard.Manager);
        }
    }

    /// <summary>Nothing more goes to or comes from the peer; the transport drops it once no lock is held.</summary>
    private void CutOff(Session s, string reason)
    {
        if (s.CutOff)
            return;
        s.CutOff = true;
        var room = s.Room;
        string where = room is null ? "no room" : $"actor {s.Actor} of {room.Name}";
        Log($"cut off {s.Peer.Address}:{s.Peer.Port} ({where}): {reason}");
        (t_toCut ??= []).Add(s);
    }

    /// <summary>One transport of the several sharing the port, and the traffic counted on it.</summary>
    private sealed class Shard(RoomService service) : INetEventListener
    {
        public NetManager Manager = null!;
        public long MessagesIn, MessagesOut, BytesIn, BytesOut;

        public void OnConnectionRequest(ConnectionRequest request) => service.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer) => service.OnPeerConnected(this, peer);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => service.OnPeerDisconnected(peer);

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
            service.OnNetworkReceive(this, peer, reader);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            service.Log($"socket error {socketError} from {endPoint}");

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

        /// <summary>Rooms still offered to a random join, oldest first.</summary>
        public LinkedList<Room> Open { get; } = new();
    }

    private sealed class Room(string name, Pool pool, int maxPeers)
    {
        public string Name { get; } = name;
        public Pool Pool { get; } = pool;
        public int MaxPeers { get; } = maxPeers;
        public List<Session> Members { get; } = new(2);
        public Session? Master { get; set; }
        public int LastActor { get; set; }
        public LinkedListNode<Room>? OpenNode { get; set; }

        /// <summary>Created objects and their owner's actor number.</summary>
        public Dictionary<int, int> Objects { get; } = [];
    }

    private sealed class Session(NetPeer peer, Shard shard, string version, double burst)
    {
        private double _tokens = burst;
        private long _lastRefill = Stopwatch.GetTimestamp();
        private volatile Room? _room;
        private volatile bool _gone;
        private volatile bool _cutOff;

        public NetPeer Peer { get; } = peer;
        public Shard Shard { get; } = shard;
        public string Version { get; } = version;
        public string Nickname { get; set; } = "";
        public Dictionary<string, int> Properties { get; } = new(StringComparer.Ordinal);
        // Read without a lock by the relay and by other transports' threads; written under locks.
        public Room? Room { get => _room; set => _room = value; }
        public int Actor { get; set; }
        public string Scene { get; set; } = "";
        public bool Gone { get => _gone; set => _gone = value; }
        public bool CutOff { get => _cutOff; set => _cutOff = value; }

        public bool TakeToken(double perSecond, double burst)
        {
            long now = Stopwatch.GetTimestamp();
            _tokens = Math.Min(burst, _tokens + (now - _lastRefill) * perSecond / Stopwatch.Frequency);
            _lastRefill = now;
            if (_tokens < 1)
                return false;
            _tokens -= 1;
            return true;
        }

        public PeerSnapshot Snapshot() => new(Actor, Nickname, Properties.ToArray());
    }
}

public readonly record struct RoomServiceStats(int Rooms, int Peers, long MessagesIn, long MessagesOut, long BytesIn, long BytesOut);

public sealed record RoomInfo(string Name, string Pool, int[] Actors, int MasterActor);
