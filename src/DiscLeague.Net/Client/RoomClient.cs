using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using DiscLeague.Net.Protocol;
using LiteNetLib;

namespace DiscLeague.Net.Client;

/// <summary>
/// The game's connection to the room service. Everything happens on the thread that calls
/// <see cref="Poll"/> once a frame: events, remote calls and stream reads are raised from inside it,
/// one at a time, so game code never needs a lock.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private readonly RoomClientOptions _options;
    private readonly WireWriter _out = new(256);
    private readonly Queue<NetMessage> _inbox = new();
    private readonly Dictionary<int, NetView> _views = [];
    private readonly Dictionary<int, List<NetMessage>> _held = [];
    private readonly Queue<int> _released = new();
    private readonly List<RoomPeer> _others = [];
    private readonly List<object> _streamScratch = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Connection? _connection;
    private int _heldCount;
    private int _nextSerial;
    private double _nextStreamAt;
    private long _lastManualUpdate;
    private bool _dispatching;
    private bool _polling;
    private int _handlerFaults;
    private readonly HashSet<int> _badStreamsLogged = [];
    private readonly List<NetManager> _toStop = [];
    private (string Host, int Port)? _home;
    private int _failedHops;
    private long _retiredBytesSent;
    private long _retiredBytesReceived;

    public RoomClient(RoomClientOptions? options = null)
    {
        _options = options ?? new RoomClientOptions();
        LocalPeer = new RoomPeer(0, "", isLocal: true);
    }

    // ---- events, all raised inside Poll (or inside the game's own call where noted) ----

    /// <summary>Connected and ready for matchmaking; once per connection. Nothing is joined by itself.</summary>
    public event Action? ConnectedToService;

    public event Action? JoinRandomFailed;

    /// <summary>The private room just created has this code, good for this many seconds; comes after <see cref="JoinedRoom"/>.</summary>
    public event Action<string, int>? PrivateRoomOpened;

    /// <summary>The code names a private room of this version (the stake it plays for).</summary>
    public event Action<string, string>? PrivateRoomFound;

    /// <summary>Nobody comes in with the code, and why; the version names the room's stake when that is the reason.</summary>
    public event Action<string, CodeRefusal, string>? PrivateRoomRefused;

    /// <summary>The local peer is in a room, created or joined.</summary>
    public event Action? JoinedRoom;

    /// <summary>Another peer entered the room; only peers already in it hear this.</summary>
    public event Action<RoomPeer>? PeerEntered;

    public event Action<RoomPeer>? PeerLeft;

    public event Action<RoomPeer>? MasterChanged;

    /// <summary>A custom property of some peer changed (set by another peer; our own sets apply at once).</summary>
    public event Action<RoomPeer, string>? PropertyChanged;

    /// <summary>Once per connection that ends; also raised inside <see cref="Disconnect"/>.</summary>
    public event Action<DisconnectCause>? Disconnected;

    // ---- state ----

    /// <summary>Connected and ready; also while the client moves to the server of the room a search found.</summary>
    public bool IsConnected => _connection is { Closed: false } c && (c.Welcomed || c.Hop is not null);

    /// <summary>The code of the private room this client created, while it is in it; empty otherwise.</summary>
    public string RoomCode { get; private set; } = "";

    /// <summary>Seats on another server taken so far, for the curious and the tests.</summary>
    public int Hops { get; private set; }

    /// <summary>
    /// The server (host and port) the last room was entered on: after a move to the room's server,
    /// that one rather than the one the game connected to. Null before any room.
    /// </summary>
    public (string Host, int Port)? RoomServer { get; private set; }

    public bool InRoom { get; private set; }

    public string RoomName { get; private set; } = "";

    public RoomPeer LocalPeer { get; private set; }

    public IReadOnlyList<RoomPeer> OtherPeers => _others;

    public bool IsMaster => InRoom && LocalPeer.IsMaster;

    public string GameVersion { get; private set; } = "";

    /// <summary>Round trip to the service in milliseconds, as the transport measures it.</summary>
    public int RoundTripTime => _connection?.Peer?.RoundTripTime ?? 0;

    /// <summary>How many times the transport has measured the round trip (about once a second), over every connection.</summary>
    public long RoundTripsMeasured { get; private set; }

    /// <summary>The number the server drew when it started, as it told this connection; 0 until it has (or from a server that does not tell).</summary>
    public long ServerInstance { get; private set; }

    /// <summary>
    /// Datagram bytes the transport sent, over every connection this client made: messages with
    /// the transport's headers, acknowledgements and pings (the IP and UDP headers not counted).
    /// </summary>
    public long BytesSent => _retiredBytesSent + (_connection?.Manager?.Statistics.BytesSent ?? 0);

    /// <summary>The transport under the current connection.</summary>
    internal NetManager? Transport => _connection?.Manager;

    /// <summary>Datagram bytes the transport received, counted as <see cref="BytesSent"/> is.</summary>
    public long BytesReceived => _retiredBytesReceived + (_connection?.Manager?.Statistics.BytesReceived ?? 0);

    /// <summary>
    /// While false, nothing received is delivered: it waits, in order. A networked scene load turns
    /// it off until the game reports the new scene ready.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Messages received and not yet delivered: what a stopped queue is holding back.</summary>
    public int WaitingMessages => _inbox.Count;

    /// <summary>Builds the local copy of a created object; set by the game.</summary>
    public Func<NetCreation, NetView>? ObjectFactory { get; set; }

    /// <summary>Loads a scene by name in the game's engine; set by the game.</summary>
    public Action<string>? SceneLoader { get; set; }

    public string NickName
    {
        get => LocalPeer.NickName;
        set
        {
            LocalPeer.NickName = value;
            if (IsConnected)
                Send(new SetNickname(0, value));
        }
    }

    // ---- connection ----

    /// <summary>
    /// Starts connecting; returns at once. A host name is looked up in the background, so no frame
    /// waits for it; a name that cannot be found (or has no IPv4 address) ends in
    /// <see cref="Disconnected"/> with <see cref="DisconnectCause.HostNotFound"/>, raised inside Poll.
    /// </summary>
    public void Connect(string host, int port, string gameVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentException.ThrowIfNullOrEmpty(gameVersion);
        if (_connection is not null)
            Disconnect();
        GameVersion = gameVersion;
        ServerInstance = 0;
        _home = (host, port);
        _failedHops = 0;
        Open(new Connection(this) { Port = port }, host);
    }

    /// <summary>Starts a connection to a host by address or by name.</summary>
    private void Open(Connection connection, string host)
    {
        _connection = connection;
        connection.Host = host;
        if (IPAddress.TryParse(host, out var parsed))
        {
            Open(connection, parsed);
            return;
        }
        var resolve = _options.Resolver ?? DefaultResolver;
        try
        {
            connection.Resolving = resolve(host, connection.Cancel.Token);
        }
        catch (Exception e)
        {
            connection.Resolving = Task.FromException<IPAddress[]>(e);
        }
        connection.HostName = host;
    }

    /// <summary>
    /// The search was answered with a seat on another server: this connection goes, without a word
    /// to the game, and one to that server takes the seat. Inside Poll, after the transport's events.
    /// </summary>
    private void Move(Connection from, Redirect to)
    {
        var search = from.Search;
        Retire(from);
        int colon = to.Address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(to.Address.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            Log($"the server sent us to \"{to.Address}\", which is no address");
            GoHome(search);
            return;
        }
        Hops++;
        var connection = new Connection(this) { Port = port, Hop = to.Seat, Search = search };
        try
        {
            Open(connection, to.Address[..colon]);
        }
        catch (InvalidOperationException e)
        {
            Log($"cannot move to {to.Address}: {e.Message}");
            GoHome(search);
        }
    }

    /// <summary>The seat's server could not be reached: back to the server the game chose, where the search counts as having found nothing.</summary>
    private void GoHome(Search search)
    {
        if (++_failedHops > 2 || _home is not var (host, port))
        {
            RaiseDisconnected(DisconnectCause.ConnectFailed);
            return;
        }
        try
        {
            Open(new Connection(this) { Port = port, Hop = "", Search = search }, host);
        }
        catch (InvalidOperationException e)
        {
            Log($"cannot go back to {host}: {e.Message}");
            _connection = null;
            RaiseDisconnected(DisconnectCause.ConnectFailed);
        }
    }

    /// <summary>A connection given up for another, with nothing said to the game.</summary>
    private void Retire(Connection connection)
    {
        EndConnection(connection);
        connection.Peer?.Disconnect();
        if (connection.Manager is not { } manager)
            return;
        Flush(manager);
        // Stopping a transport waits for its threads, tens of milliseconds: not in the frame the
        // move happens in, nor before the next connection starts.
        _retiredBytesSent += manager.Statistics.BytesSent;
        _retiredBytesReceived += manager.Statistics.BytesReceived;
        Task.Run(() => manager.Stop(true));
    }

    private static Task<IPAddress[]> DefaultResolver(string host, CancellationToken cancel) =>
        Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cancel);

    /// <summary>Inside Poll: the looked-up address, when it has come, starts the transport.</summary>
    private void FinishResolving(Connection connection)
    {
        var task = connection.Resolving!;
        if (!task.IsCompleted)
            return;
        connection.Resolving = null;
        // Completed already, so reading the result does not wait.
        var address = task.IsCompletedSuccessfully ? Array.Find(task.GetAwaiter().GetResult(), a => a.AddressFamily == AddressFamily.InterNetwork) : null;
        if (address is null)
        {
            string why = task.IsCompletedSuccessfully ? "it has no IPv4 address" : task.Exception?.GetBaseException().Message ?? "the look-up was cancelled";
            Log($"cannot find the server \"{connection.HostName}\": {why}");
            EndConnection(connection);
            if (connection.Hop is { Length: > 0 })
                GoHome(connection.Search);
            else
                RaiseDisconnected(connection.Hop is null ? DisconnectCause.HostNotFound : DisconnectCause.ConnectFailed);
            return;
        }
        try
        {
            Open(connection, address);
        }
        catch (InvalidOperationException) when (connection.Hop is not null)
        {
            EndConnection(connection);
            RaiseDisconnected(DisconnectCause.ConnectFailed);
        }
    }

    private void Open(Connection connection, IPAddress address)
    {
        var manager = new NetManager(connection, _options.PacketLayer)
        {
            ChannelsCount = NetDefaults.ChannelCount,
            IPv6Enabled = false,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            AutoRecycle = true,
            EnableStatistics = true,
        };
        if (connection.Hop is not null)
        {
            // A move to the room's server is part of a search the player waits on: a request the
            // server did not take (one that crossed its answer to the first, or was lost) goes again
            // after a tenth of a second rather than half of one, and is given up after as long as before.
            manager.ReconnectDelay = 100;
            manager.MaxConnectAttempts = Math.Max(10, _options.DisconnectTimeoutMs / 100);
        }
        connection.Manager = manager;
        var local = _options.BindAddress ?? IPAddress.Any;
        bool started = _options.TransportThreads ? manager.Start(local, IPAddress.IPv6Any, 0) : manager.StartInManualMode(local, IPAddress.IPv6Any, 0);
        if (!started)
        {
            EndConnection(connection);
            throw new InvalidOperationException("cannot open a UDP socket");
        }
        _lastManualUpdate = _clock.ElapsedTicks;
        connection.Server = new IPEndPoint(address, connection.Port);
        connection.Peer = manager.Connect(connection.Server, Codec.Encode(new Hello(_options.AppId, GameVersion)).AsSpan());
        Flush();
    }

    /// <summary>
    /// The server answered the first request with a cookie: asked again with it, from the same
    /// socket, which shows the server we receive where we send from. Inside Poll, after the
    /// transport's events, since the transport is not asked to connect from inside its own.
    /// </summary>
    private void AnswerChallenge(Connection connection)
    {
        long cookie = connection.Cookie;
        connection.Cookie = 0;
        if (connection.Manager!.Connect(connection.Server!, Codec.Encode(new Hello(_options.AppId, GameVersion, cookie)).AsSpan()) is { } peer)
            connection.Peer = peer;
        Flush();
    }

    public void Disconnect()
    {
        var connection = _connection;
        if (connection is null)
            return;
        EndConnection(connection);
        connection.Peer?.Disconnect();
        if (connection.Manager is { } manager)
            StopSoon(manager);
        Disconnected?.Invoke(DisconnectCause.ClientDisconnect);
    }

    public void Dispose()
    {
        var connection = _connection;
        if (connection is not null)
        {
            EndConnection(connection);
            if (connection.Manager is { } current)
                Stop(current, true);
        }
        foreach (var manager in _toStop)
            Stop(manager, false);
        _toStop.Clear();
    }

    /// <summary>A transport is never stopped from inside its own event loop; Poll stops it afterwards.</summary>
    private void StopSoon(NetManager manager)
    {
        if (!_polling)
        {
            Flush(manager);
            Stop(manager, true);
            return;
        }
        _toStop.Add(manager);
    }

    /// <summary>A stopped transport's bytes stay in the totals.</summary>
    private void Stop(NetManager manager, bool sendDisconnect)
    {
        if (!manager.IsRunning)
            return;
        manager.Stop(sendDisconnect);
        _retiredBytesSent += manager.Statistics.BytesSent;
        _retiredBytesReceived += manager.Statistics.BytesReceived;
    }

    private void EndConnection(Connection connection)
    {
        connection.Closed = true;
        connection.Cancel.Cancel();
        _connection = null;
        ResetRoom();
        _inbox.Clear();
    }

    /// <summary>Call once a frame from the game's main thread: receives, delivers and sends.</summary>
    public void Poll()
    {
        var connection = _connection;
        if (connection is { Resolving: not null })
            FinishResolving(connection);
        connection = _connection;
        if (connection is { Manager: not null })
        {
            _polling = true;
            try
            {
                connection.Manager.PollEvents();
                Dispatch();
            }
            finally
            {
                _polling = false;
            }
            if (_connection == connection && connection.Cookie != 0)
                AnswerChallenge(connection);
            if (_connection == connection && connection.MoveTo is { } redirect)
                Move(connection, redirect);
            else if (_connection == connection && connection.LostOnHop)
            {
                connection.LostOnHop = false;
                var search = connection.Search;
                bool home = connection.Hop == "";
                Retire(connection);
                if (home)
                    RaiseDisconnected(DisconnectCause.ConnectFailed);
                else
                    GoHome(search);
            }
            if (_connection == connection && InRoom)
                WriteStreams();
            Flush();
        }
        foreach (var manager in _toStop)
        {
            Flush(manager);
            Stop(manager, true);
        }
        _toStop.Clear();
    }

    // ---- matchmaking and properties ----

    public void JoinRandomRoom()
    {
        RequireConnected();
        Searching(default);
        Send(new JoinRandom());
    }

    /// <summary>A room of two that random matching never fills; <see cref="PrivateRoomOpened"/> tells its code.</summary>
    public void CreatePrivateRoom()
    {
        RequireConnected();
        Searching(default);
        Send(new CreatePrivate());
    }

    /// <summary>Enters a friend's private room by its code, on whichever server holds it; refusals come as <see cref="PrivateRoomRefused"/>.</summary>
    public void JoinPrivateRoom(string code)
    {
        RequireConnected();
        CheckName(code, nameof(code));
        Searching(new Search(code));
        Send(new JoinPrivate(code));
    }

    /// <summary>Asks which stake a code's room plays for, using nothing up: <see cref="PrivateRoomFound"/> or <see cref="PrivateRoomRefused"/>.</summary>
    public void FindPrivateRoom(string code)
    {
        RequireConnected();
        CheckName(code, nameof(code));
        Send(new FindPrivate(code));
    }

    private void Searching(Search search)
    {
        if (_connection is { } connection)
            connection.Search = search;
    }

    /// <summary>A room with a name given by the server, visible and open, of at most <paramref name="maxPeers"/> (1 or 2).</summary>
    public void CreateRoom(int maxPeers = 2)
    {
        RequireConnected();
        if (maxPeers is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(maxPeers), "rooms hold one or two peers");
        Searching(default);
        Send(new CreateRoom((byte)maxPeers));
    }

    public void LeaveRoom()
    {
        if (!InRoom)
            return;
        Send(new Protocol.LeaveRoom());
        ResetRoom();
    }

    /// <summary>Sets one of the local peer's own properties; it applies here at once.</summary>
    public void SetProperty(string key, int value)
    {
        CheckName(key, nameof(key));
        LocalPeer.SetPropertyValue(key, value);
        if (IsConnected)
            Send(new SetProperty(0, key, value, 0));
    }

    /// <summary>Sets a property of another peer of the room; only the master may. False when refused.</summary>
    public bool SetProperty(RoomPeer peer, string key, int value)
    {
        if (peer.IsLocal)
        {
            SetProperty(key, value);
            return true;
        }
        CheckName(key, nameof(key));
        if (!IsMaster || !_others.Contains(peer))
            return false;
        peer.SetPropertyValue(key, value);
        Send(new SetProperty(peer.ActorNumber, key, value, 0));
        return true;
    }

    public RoomPeer? FindPeer(int actor) =>
        actor == LocalPeer.ActorNumber && InRoom ? LocalPeer : _others.Find(p => p.ActorNumber == actor);

    // ---- networked objects ----

    /// <summary>Makes a scene object reachable; calls held for its id are delivered next.</summary>
    public void Register(NetView view)
    {
        if (_views.TryGetValue(view.Id, out var existing) && existing != view)
            throw new InvalidOperationException($"view id {view.Id} is taken");
        view.Client = this;
        _views[view.Id] = view;
        if (_held.ContainsKey(view.Id))
            _released.Enqueue(view.Id);
    }

    public void Unregister(NetView view)
    {
        if (_views.TryGetValue(view.Id, out var existing) && existing == view)
        {
            _views.Remove(view.Id);
            view.Client = null;
        }
    }

    public NetView? FindView(int id) => _views.GetValueOrDefault(id);

    internal bool Owns(NetView view) =>
        InRoom && (view.IsSceneObject ? LocalPeer.IsMaster : view.CreatorActor == LocalPeer.ActorNumber);

    /// <summary>
    /// Creates an object on every peer: here at once, through <see cref="ObjectFactory"/>, and on the
    /// others when the message arrives. The id comes from the block the server gave with our actor number.
    /// </summary>
    public NetView Instantiate(string template, Vector3 position, Vector3 rotation, byte group = 0)
    {
        if (!InRoom)
            throw new InvalidOperationException("networked creation needs a room");
        CheckName(template, nameof(template));
        var factory = ObjectFactory ?? throw new InvalidOperationException("no ObjectFactory set");
        int id = NetDefaults.CreatedId(LocalPeer.ActorNumber, ++_nextSerial);
        var creation = new NetCreation(id, LocalPeer.ActorNumber, template, position, rotation, group);
        var view = factory(creation);
        if (view.Id != id)
            throw new InvalidOperationException("the factory must build the view from the creation it was given");
        Register(view);
        Send(new Instantiate(0, id, template, position, rotation, group));
        return view;
    }

    /// <summary>
    /// Calls a method on an object on every peer: the local handler runs now, inside this call, and
    /// every other peer runs it once, in the order we sent our calls.
    /// </summary>
    public void Rpc(NetView view, string method, RpcArg arg = default)
    {
        CheckName(method, nameof(method), _options.Limits.MaxMethodNameBytes);
        var message = new Rpc(0, view.Id, method, arg);
        if (InRoom)
            Send(message);
        if (!view.TryInvoke(new RpcCall(LocalPeer.ActorNumber, method, arg)))
            Log($"no handler \"{method}\" on object {view.Id}");
    }

    /// <summary>
    /// Networked scene load: loads the scene through <see cref="SceneLoader"/> and holds everything
    /// received until the game calls <see cref="SceneLoadFinished"/> from the new scene.
    /// </summary>
    public void LoadScene(string scene)
    {
        CheckName(scene, nameof(scene));
        IsMessageQueueRunning = false;
        _views.Clear();
        LocalPeer.Scene = scene;
        if (InRoom)
            Send(new LoadScene(0, scene));
        SceneLoader?.Invoke(scene);
    }

    /// <summary>The new scene's objects are registered: delivery resumes with the next Poll.</summary>
    public void SceneLoadFinished() => IsMessageQueueRunning = true;

    // ---- receiving ----

    private void Received(Connection connection, NetPacketReader reader)
    {
        if (connection.Closed)
            return;
        var data = reader.GetRemainingBytesSpan();
        if (!Codec.TryDecode(data, _options.Limits, out var message))
        {
            Log($"dropped a malformed message of {data.Length} bytes from the server");
            return;
        }
        if (message is Welcome)
        {
            connection.Welcomed = true;
            // What the game set before the connection was up goes out now.
            if (LocalPeer.NickName.Length > 0)
                Send(new SetNickname(0, LocalPeer.NickName));
            foreach (var (key, value) in LocalPeer.Properties)
                Send(new SetProperty(0, key, value, 0));
            if (connection.Hop is { } seat)
            {
                // The game was connected all along: only the search's answer reaches it.
                connection.Hop = null;
                if (seat.Length > 0)
                {
                    connection.SeatSent = true;
                    Send(new TakeSeat(seat));
                    return;
                }
                message = connection.Search.Code is null ? new Protocol.JoinRandomFailed() : new PrivateRefused(connection.Search.Code, (byte)CodeRefusal.Expired, "");
            }
        }
        else if (message is Redirect redirect)
        {
            // Nothing more of this server's reaches the game.
            connection.MoveTo = redirect;
            return;
        }
        else if (message is Protocol.JoinRandomFailed && connection.SeatSent && connection.Search.Code is { } code)
        {
            // The seat for a friend's room was refused: its code no longer lets one in.
            message = new PrivateRefused(code, (byte)CodeRefusal.Expired, "");
        }
        _inbox.Enqueue(message!);
        Dispatch();
    }

    private void Dispatch()
    {
        if (_dispatching)
            return;
        _dispatching = true;
        try
        {
            while (IsMessageQueueRunning && _connection is not null)
            {
                if (_released.Count > 0)
                {
                    ReleaseHeld(_released.Dequeue());
                    continue;
                }
                if (!_inbox.TryDequeue(out var message))
                    break;
                DeliverSafely(message);
            }
        }
        finally
        {
            _dispatching = false;
        }
    }

    private void ReleaseHeld(int viewId)
    {
        if (!_held.Remove(viewId, out var list))
            return;
        _heldCount -= list.Count;
        // Delivered one by one so a scene load started by one of them holds the rest again.
        for (int i = 0; i < list.Count; i++)
        {
            if (!IsMessageQueueRunning || !_views.ContainsKey(viewId))
            {
                var rest = list.GetRange(i, list.Count - i);
                _held[viewId] = rest;
                _heldCount += rest.Count;
                return;
            }
            DeliverSafely(list[i]);
        }
    }

    /// <summary>
    /// One message, one handler: whatever the game's handler throws is logged with what it was
    /// handling and the next message goes on, so one bad call never costs the ones behind it.
    /// </summary>
    private void DeliverSafely(NetMessage message)
    {
        try
        {
            Deliver(message);
        }
        catch (Exception e)
        {
            // A partner can make a handler throw on every call: the log says so, but not without end.
            if (++_handlerFaults <= 20 || _handlerFaults % 1000 == 0)
                Log($"the handler of {Describe(message)} threw {e.GetType().Name}: {e.Message}" + (_handlerFaults == 20 ? " (from now on only every 1000th such line)" : _handlerFaults > 20 ? $" ({_handlerFaults} so far)" : ""));
        }
    }

    private static string Describe(NetMessage message) => message switch
    {
        Rpc m => $"call \"{m.Method}\" on object {m.ViewId} from actor {m.Sender}",
        StreamUpdate m => $"a stream write of object {m.ViewId} from actor {m.Sender}",
        _ => message.Kind.ToString(),
    };

    private void Deliver(NetMessage message)
    {
        switch (message)
        {
            case Welcome:
                ConnectedToService?.Invoke();
                break;
            case Protocol.ServerInstance m:
                ServerInstance = m.Instance;
                break;
            case Protocol.JoinRandomFailed:
                JoinRandomFailed?.Invoke();
                break;
            case PrivateOpened m when InRoom:
                RoomCode = m.Code;
                PrivateRoomOpened?.Invoke(m.Code, m.LifeSeconds);
                break;
            case PrivateFound m:
                PrivateRoomFound?.Invoke(m.Code, m.Version);
                break;
            case PrivateRefused m:
                PrivateRoomRefused?.Invoke(m.Code, Enum.IsDefined((CodeRefusal)m.Reason) ? (CodeRefusal)m.Reason : CodeRefusal.Unknown, m.Version);
                break;
            case RoomJoined m:
                OnRoomJoined(m);
                break;
            case RoomLeft:
                break;
            case PeerEntered m when InRoom:
            {
                var peer = new RoomPeer(m.Peer.Actor, m.Peer.Nickname, isLocal: false);
                peer.ReplaceProperties(m.Peer.Properties);
                _others.Add(peer);
                PeerEntered?.Invoke(peer);
                break;
            }
            case PeerLeft m when InRoom:
            {
                var peer = _others.Find(p => p.ActorNumber == m.Actor);
                if (peer is null)
                    break;
                _others.Remove(peer);
                PeerLeft?.Invoke(peer);
                break;
            }
            case MasterChanged m when InRoom:
            {
                LocalPeer.IsMaster = LocalPeer.ActorNumber == m.Actor;
                foreach (var other in _others)
                    other.IsMaster = other.ActorNumber == m.Actor;
                if (FindPeer(m.Actor) is { } master)
                    MasterChanged?.Invoke(master);
                break;
            }
            case SetNickname m when InRoom:
                if (FindPeer(m.Actor) is { IsLocal: false } named)
                    named.NickName = m.Nickname;
                break;
            case SetProperty m when InRoom:
                if (FindPeer(m.Target) is { } target)
                {
                    target.SetPropertyValue(m.Key, m.Value);
                    PropertyChanged?.Invoke(target, m.Key);
                }
                break;
            case LoadScene m when InRoom:
                if (FindPeer(m.Sender) is { IsLocal: false } loader)
                    loader.Scene = m.Scene;
                break;
            case Instantiate m when InRoom:
                OnInstantiate(m);
                break;
            case Rpc m when InRoom:
                if (!_views.TryGetValue(m.ViewId, out var view))
                    Hold(m.ViewId, m);
                else if (!view.TryInvoke(new RpcCall(m.Sender, m.Method, m.Arg)))
                    Log($"no handler \"{m.Method}\" on object {m.ViewId}");
                break;
            case StreamUpdate m when InRoom:
                if (!_views.TryGetValue(m.ViewId, out var streamed))
                    HoldStream(m);
                else
                    ReadStream(streamed, m);
                break;
        }
    }

    private void OnRoomJoined(RoomJoined m)
    {
        ResetRoom();
        _failedHops = 0;
        if (_connection is { } current)
            RoomServer = (current.Host, current.Port);
        InRoom = true;
        RoomName = m.RoomName;
        LocalPeer.ActorNumber = m.LocalActor;
        LocalPeer.IsMaster = m.LocalActor == m.MasterActor;
        foreach (var snapshot in m.Peers)
        {
            if (snapshot.Actor == m.LocalActor)
                continue;
            var peer = new RoomPeer(snapshot.Actor, snapshot.Nickname, isLocal: false) { IsMaster = snapshot.Actor == m.MasterActor };
            peer.ReplaceProperties(snapshot.Properties);
            _others.Add(peer);
        }
        foreach (var view in _views.Values)
            view.InSequence = 0;
        JoinedRoom?.Invoke();
    }

    private void OnInstantiate(Instantiate m)
    {
        if (_views.ContainsKey(m.ViewId))
            return;
        if (ObjectFactory is not { } factory)
        {
            Log($"no ObjectFactory for \"{m.Template}\" ({m.ViewId})");
            return;
        }
        var view = factory(new NetCreation(m.ViewId, m.Owner, m.Template, m.Position, m.Rotation, m.Group));
        if (view.Id != m.ViewId)
        {
            Log($"the factory built id {view.Id} for {m.ViewId}");
            return;
        }
        Register(view);
    }

    private void Hold(int viewId, NetMessage message)
    {
        if (_heldCount >= _options.MaxHeldMessages)
        {
            Log($"{_heldCount} messages held for objects that never came; giving up one for object {viewId}");
            return;
        }
        if (!_held.TryGetValue(viewId, out var list))
            _held[viewId] = list = [];
        list.Add(message);
        _heldCount++;
    }

    /// <summary>Only the newest write of a stream matters, so one is held per object.</summary>
    private void HoldStream(StreamUpdate m)
    {
        if (_held.TryGetValue(m.ViewId, out var list))
        {
            int index = list.FindIndex(x => x is StreamUpdate);
            if (index >= 0)
            {
                var older = (StreamUpdate)list[index];
                if (older.Sender != m.Sender || older.Sequence < m.Sequence)
                {
                    list.RemoveAt(index);
                    list.Add(m);
                }
                return;
            }
        }
        Hold(m.ViewId, m);
    }

    private void ReadStream(NetView view, StreamUpdate m)
    {
        // Streams never go backwards: a write older than the one shown is dropped.
        if (view.InSender == m.Sender && m.Sequence <= view.InSequence)
            return;
        if (view.IsMine)
            return;
        view.InSender = m.Sender;
        view.InSequence = m.Sequence;
        if (!AllFinite(m.Values))
        {
            BadStream(view, "a value that is not a finite number");
            return;
        }
        var stream = new NetStream(writing: false, [.. m.Values]) { SenderActor = m.Sender };
        try
        {
            foreach (var observed in view.Observed)
                observed.OnStream(stream);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or InvalidCastException)
        {
            BadStream(view, e.Message);
        }
    }

    private static bool AllFinite(object[] values)
    {
        foreach (object v in values)
        {
            if (v is float f && !float.IsFinite(f))
                return false;
            if (v is Vector3 p && !(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
                return false;
        }
        return true;
    }

    /// <summary>A write that does not fit the object's observed components is dropped; said once per object.</summary>
    private void BadStream(NetView view, string why)
    {
        if (_badStreamsLogged.Add(view.Id))
            Log($"dropped a stream write of object {view.Id} that does not fit it ({why}); later ones are dropped without a word");
    }

    private void WriteStreams()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now < _nextStreamAt || _options.StreamSendRate <= 0)
            return;
        double period = 1.0 / _options.StreamSendRate;
        _nextStreamAt = now - _nextStreamAt > period ? now + period : _nextStreamAt + period;
        foreach (var view in _views.Values)
        {
            if (view.Observed.Count == 0 || !view.IsMine)
                continue;
            _streamScratch.Clear();
            var stream = new NetStream(writing: true, _streamScratch);
            foreach (var observed in view.Observed)
                observed.OnStream(stream);
            if (_streamScratch.Count == 0)
                continue;
            if (_streamScratch.Count > _options.Limits.MaxStreamValues)
            {
                Log($"object {view.Id} wrote {_streamScratch.Count} stream values; at most {_options.Limits.MaxStreamValues} go out");
                continue;
            }
            view.OutSequence++;
            // Poll flushes once after the last: one datagram carries every object's write.
            Send(new StreamUpdate(0, view.Id, view.OutSequence, [.. _streamScratch]), NetDefaults.StreamChannel, DeliveryMethod.Sequenced, flush: false);
        }
    }

    // ---- sending ----

    private void Send(NetMessage message, byte channel = NetDefaults.ReliableChannel, DeliveryMethod method = DeliveryMethod.ReliableOrdered, bool flush = true)
    {
        var peer = _connection?.Peer;
        if (peer is null || _connection!.Closed)
            return;
        _out.Reset();
        Codec.Write(_out, message);
        if (_out.Length > _options.Limits.MaxMessageBytes)
            throw new ArgumentException($"{message.Kind} of {_out.Length} bytes is over the {_options.Limits.MaxMessageBytes}-byte limit");
        peer.Send(_out.Written, channel, method);
        if (flush)
            Flush();
    }

    /// <summary>Sends now rather than at the transport's next tick, which alone would add up to 15 ms.</summary>
    private void Flush()
    {
        if (_connection?.Manager is { } manager)
            Flush(manager);
    }

    private void Flush(NetManager manager)
    {
        if (_options.TransportThreads)
        {
            manager.TriggerUpdate();
            return;
        }
        long now = _clock.ElapsedTicks;
        float elapsedMs = (float)((now - _lastManualUpdate) * 1000.0 / Stopwatch.Frequency);
        _lastManualUpdate = now;
        manager.ManualUpdate(elapsedMs);
    }

    private void RequireConnected()
    {
        if (!IsConnected)
            throw new InvalidOperationException("not connected to the room service");
    }

    private void CheckName(string name, string param, int max = 0)
    {
        int limit = max > 0 ? max : _options.Limits.MaxNameBytes;
        if (System.Text.Encoding.UTF8.GetByteCount(name) > limit)
            throw new ArgumentException($"longer than {limit} bytes", param);
    }

    private void ResetRoom()
    {
        InRoom = false;
        RoomName = "";
        RoomCode = "";
        LocalPeer.ActorNumber = 0;
        LocalPeer.IsMaster = false;
        _others.Clear();
        _held.Clear();
        _badStreamsLogged.Clear();
        _released.Clear();
        _heldCount = 0;
        _nextSerial = 0;
    }

    private void Log(string line) => _options.Log?.Invoke(line);

    private void Lost(Connection connection, DisconnectInfo info)
    {
        if (connection.Closed)
            return;
        // A server answers a first request with a cookie to bring back; a few, since one may have
        // taken so long on a slow line that it went stale, but not without end.
        if (info.Reason == DisconnectReason.ConnectionRejected && !connection.Welcomed && connection.Challenges < 3
            && info.AdditionalData is { } data && Codec.TryDecode(data.GetRemainingBytesSpan(), _options.Limits, out var answer)
            && answer is Challenge { Cookie: not 0 } challenge)
        {
            connection.Challenges++;
            connection.Cookie = challenge.Cookie;
            return;
        }
        if (connection.Hop is not null)
        {
            // The seat's server (or the way back home) did not answer: Poll decides what next.
            connection.LostOnHop = true;
            return;
        }
        bool wasWelcomed = connection.Welcomed;
        EndConnection(connection);
        StopSoon(connection.Manager!);
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected => DisconnectCause.ConnectFailed,
            DisconnectReason.Timeout => wasWelcomed ? DisconnectCause.Timeout : DisconnectCause.ConnectFailed,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
            _ => DisconnectCause.Other,
        };
        RaiseDisconnected(cause);
    }

    /// <summary>Raised from inside the transport's loop, so the game's handler must not break it.</summary>
    private void RaiseDisconnected(DisconnectCause cause)
    {
        try
        {
            Disconnected?.Invoke(cause);
        }
        catch (Exception e)
        {
            Log($"the handler of Disconnected threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A search: random when Code is null, else a friend's room by its code.</summary>
    private readonly record struct Search(string? Code);

    /// <summary>One transport connection; events of a connection we have dropped are ignored.</summary>
    private sealed class Connection(RoomClient client) : INetEventListener
    {
        public NetManager? Manager { get; set; }
        public NetPeer? Peer { get; set; }
        public int Port { get; init; }
        public string Host { get; set; } = "";
        public IPEndPoint? Server { get; set; }

        /// <summary>The cookie to ask again with, inside the next Poll; 0 when there is none.</summary>
        public long Cookie { get; set; }

        public int Challenges { get; set; }
        public string HostName { get; set; } = "";

        /// <summary>The host name's look-up while it runs; the transport starts when it ends.</summary>
        public Task<IPAddress[]>? Resolving { get; set; }

        public CancellationTokenSource Cancel { get; } = new();

        /// <summary>
        /// Made by the client itself, not the game: the seat to take once welcomed, or empty on the
        /// way back home; null once welcomed, and on a connection the game asked for.
        /// </summary>
        public string? Hop { get; set; }

        /// <summary>What the last search was: a random one, or a friend's code.</summary>
        public Search Search { get; set; }

        public bool SeatSent { get; set; }

        /// <summary>A seat elsewhere, to move to inside the next Poll.</summary>
        public Redirect? MoveTo { get; set; }

        /// <summary>A hop's connection that failed, to be dealt with inside Poll.</summary>
        public bool LostOnHop { get; set; }

        public bool Welcomed { get; set; }
        public bool Closed { get; set; }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) => client.Received(this, reader);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            // A peer given up for the one that answers a challenge has nothing more to say.
            if (peer == Peer)
                client.Lost(this, disconnectInfo);
        }

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
            if (!Closed)
                client.RoundTripsMeasured++;
        }

        public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();
    }
}
