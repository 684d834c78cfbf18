using System.Numerics;
using System.Runtime.CompilerServices;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;
using DiscLeague.Net.Client;

namespace DiscLeague.Game.Network;

/// <summary>
/// The game's one connection to the room service, alive across scene loads: the only door from the
/// game to the multiplayer client. Everything below runs on the game's main loop; the client is
/// polled once a frame by a kept object, and every event, call and stream read arrives then.
/// <para><b>Reaching it.</b> <c>Multiplayer.Of(Runtime)</c> from any component (or derive from
/// <see cref="NetBehaviour"/> for <c>Network</c>, <c>View</c> and <c>IsMine</c>).</para>
/// <para><b>Connection.</b> <see cref="Connect"/>(version string) goes to
/// <c>PlatformSettings.Current.ServerAddress</c>; when that names this machine the game first hosts
/// the room service itself unless someone holds the port (<see cref="LocalRoomServer"/>).
/// <see cref="Disconnect"/>, <see cref="IsConnected"/> (connected and ready), <see cref="IsConnecting"/>,
/// <see cref="GameVersion"/>, <see cref="RoundTripTime"/> (ms) and <see cref="RoundTripsMeasured"/>,
/// <see cref="Traffic"/> (calls and stream updates sent and heard, the transport's bytes).</para>
/// <para><b>Peers.</b> <see cref="LocalPeer"/>, <see cref="OtherPeers"/>, <see cref="IsMasterClient"/>,
/// <see cref="MasterPeer"/>, <see cref="NickName"/> (cleaned of control characters and bounded),
/// <see cref="SetProperty(string, int)"/> for the local peer and
/// <see cref="SetProperty(OnlinePeer, string, int)"/> for another (master only); read with
/// <see cref="OnlinePeer.GetProperty(string)"/>.</para>
/// <para><b>Rooms.</b> <see cref="JoinRandomRoom"/>, <see cref="CreateRoom"/> (no name, at most two,
/// visible and open), <see cref="LeaveRoom"/>, <see cref="InRoom"/>; private rooms by code with
/// <see cref="CreatePrivateRoom"/>, <see cref="FindPrivateRoom"/> and <see cref="JoinPrivateRoom"/>.
/// A room found on another server is entered there by the client itself: the game sees only the room.</para>
/// <para><b>Events.</b> Delivered to every active component of the running scene that implements
/// <see cref="IOnConnectedToService"/>, <see cref="IOnJoinRandomFailed"/>, <see cref="IOnJoinedRoom"/>,
/// <see cref="IOnPeerEntered"/>, <see cref="IOnPeerLeft"/>, <see cref="IOnPeerPropertyChanged"/>,
/// <see cref="IOnDisconnected"/>, <see cref="IOnPrivateRoomOpened"/>, <see cref="IOnPrivateRoomFound"/> or
/// <see cref="IOnPrivateRoomRefused"/>.</para>
/// <para><b>Objects.</b> A <see cref="NetIdentity"/> on an object makes it networked: a scene
/// object by its builder-given <c>SceneId</c> (owned by the master), a created one by
/// <see cref="Instantiate"/>(template name, position, rotation, group) from a template the scene
/// registered with <see cref="RegisterTemplate"/> (owned by its creator; the other player gets its
/// copy). <c>identity.Rpc(name[, string | Vector3])</c> runs the <see cref="NetCallAttribute"/>
/// methods of that name on the object's components here at once and on the other player once, in
/// order; <c>[NetCall(From = NetCaller.Master)]</c> and the like refuse calls from the wrong peer.
/// Components listed with <c>identity.Observe(...)</c> implement <see cref="IOnlineObserved"/> and
/// are written by the owner and read by the other player in that order.</para>
/// <para><b>Scene load.</b> <see cref="LoadLevel"/>(name) loads a scene as part of the room: what
/// arrives meanwhile is held and delivered, in order, once the new scene is built.</para>
/// </summary>
public sealed class Multiplayer
{
    private static readonly ConditionalWeakTable<Runtime, Multiplayer> ByRuntime = new();
    private static readonly List<WeakReference<RoomClient>> LiveClients = [];
    private static bool exitHooked;
    private static ILog? transportLog;

    private readonly Runtime runtime;
    private readonly Dictionary<string, (string Scene, Template Template, NetCaller From, int Most)> templates = new(StringComparer.Ordinal);
    // Objects made from each template in this scene, by each peer.
    private readonly Dictionary<string, Dictionary<int, int>> created = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<RoomPeer, OnlinePeer> peers = new();
    private bool connecting;
    private bool loadingLevel;
    private OnlineDisconnectCause? failedToStart;

    private Multiplayer(Runtime runtime)
    {
        this.runtime = runtime;
        RouteTransportLog(runtime.Log);
        Client = new RoomClient(new RoomClientOptions { Log = line => runtime.Log.Write("Online: " + line) });
        Traffic = new NetTraffic(Client);
        Client.ConnectedToService += OnConnected;
        Client.JoinRandomFailed += () => Raise<IOnJoinRandomFailed>(static c => c.OnJoinRandomFailed());
        Client.JoinedRoom += () => Raise<IOnJoinedRoom>(static c => c.OnJoinedRoom());
        Client.PeerEntered += p => Raise<IOnPeerEntered>(c => c.OnPeerEntered(Wrap(p)));
        Client.PeerLeft += p => Raise<IOnPeerLeft>(c => c.OnPeerLeft(Wrap(p)));
        Client.PropertyChanged += OnPropertyChanged;
        Client.PrivateRoomOpened += (code, life) => Raise<IOnPrivateRoomOpened>(c => c.OnPrivateRoomOpened(code, life));
        Client.PrivateRoomFound += (code, version) => Raise<IOnPrivateRoomFound>(c => c.OnPrivateRoomFound(code, version));
        Client.PrivateRoomRefused += (code, why, version) => Raise<IOnPrivateRoomRefused>(c => c.OnPrivateRoomRefused(code, Refusal(why), version));
        Client.Disconnected += OnDisconnected;
        Client.ObjectFactory = Create;
        Client.SceneLoader = name => runtime.Scenes.LoadScene(name);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;

        // The pump lives across scene loads with the connection.
        var pump = runtime.CreateObject("Multiplayer");
        pump.AddComponent(new MultiplayerPump(this));
        runtime.Objects.KeepAcrossLoads(pump);
        RememberForExit(Client);
    }

    /// <summary>The connection of this game; made on first use.</summary>
    public static Multiplayer Of(Runtime runtime) => ByRuntime.GetValue(runtime, static r => new Multiplayer(r));

    internal RoomClient Client { get; }

    // ---- connection ----

    /// <summary>Connected to the service and ready for matchmaking.</summary>
    public bool IsConnected => Client.IsConnected;

    /// <summary>A connection was asked for and has neither come up nor failed yet.</summary>
    public bool IsConnecting => connecting;

    public string GameVersion => Client.GameVersion;

    /// <summary>The number the server drew when it started, told on each connection: a different one after a reconnect means the server restarted. 0 until told.</summary>
    public long ServerInstance => Client.ServerInstance;

    /// <summary>Where <see cref="Connect"/> went last; null before the first attempt.</summary>
    public ServerEndpoint? Server { get; private set; }

    /// <summary>Round trip to the service in milliseconds.</summary>
    public int RoundTripTime => Client.RoundTripTime;

    /// <summary>Counts the transport's measurements of <see cref="RoundTripTime"/>, so each can be read once.</summary>
    public long RoundTripsMeasured => Client.RoundTripsMeasured;

    /// <summary>The calls and stream updates this game's objects sent and heard, and the transport's bytes, for the curious and the benchmarks.</summary>
    public NetTraffic Traffic { get; }

    /// <summary>
    /// Connects to the room server of the platform settings with a version string (peers meet only
    /// with peers of the same string). An open connection is closed first. The outcome is an event:
    /// <see cref="IOnConnectedToService"/>, or <see cref="IOnDisconnected"/> with the reason.
    /// </summary>
    public void Connect(string gameVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameVersion);
        var settings = PlatformSettings.Current;
        if (!ServerEndpoint.TryParse(settings.ServerAddress, out var endpoint, out string error))
        {
            runtime.Log.Write($"Online: cannot connect: {error}", LogLevel.Warning);
            Disconnect();
            failedToStart = OnlineDisconnectCause.BadAddress;
            return;
        }
        Server = endpoint;
        if (endpoint.IsThisMachine && settings.HostLocalServer)
            LocalRoomServer.EnsureHosted(endpoint, runtime.Log);
        try
        {
            connecting = true;
            Client.Connect(endpoint.Host, endpoint.Port, gameVersion);
            runtime.Log.Write($"Online: connecting to {endpoint} as \"{gameVersion}\"");
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            connecting = false;
            runtime.Log.Write($"Online: cannot connect to {endpoint}: {e.Message}", LogLevel.Warning);
            failedToStart = e is System.Net.Sockets.SocketException ? OnlineDisconnectCause.HostNotFound : OnlineDisconnectCause.ConnectFailed;
        }
    }

    /// <summary>
    /// Connects again to the server that held the last room, which after a move to another server
    /// is not the one the settings name; as <see cref="Connect"/> before any room.
    /// </summary>
    public void ConnectToRoomServer(string gameVersion)
    {
        if (Client.RoomServer is not var (host, port))
        {
            Connect(gameVersion);
            return;
        }
        try
        {
            connecting = true;
            Client.Connect(host, port, gameVersion);
            runtime.Log.Write($"Online: connecting again to {host}:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)} as \"{gameVersion}\"");
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            connecting = false;
            runtime.Log.Write($"Online: cannot connect to {host}: {e.Message}", LogLevel.Warning);
            failedToStart = OnlineDisconnectCause.ConnectFailed;
        }
    }

    /// <summary>Ends the connection (and leaves the room); <see cref="IOnDisconnected"/> is raised with ClientDisconnect.</summary>
    public void Disconnect()
    {
        connecting = false;
        failedToStart = null;
        Client.Disconnect();
    }

    // ---- peers ----

    public OnlinePeer LocalPeer => Wrap(Client.LocalPeer);

    /// <summary>The other peers of the room, in the order they came; empty outside a room.</summary>
    public IReadOnlyList<OnlinePeer> OtherPeers
    {
        get
        {
            var others = Client.OtherPeers;
            var list = new OnlinePeer[others.Count];
            for (int i = 0; i < list.Length; i++) list[i] = Wrap(others[i]);
            return list;
        }
    }

    public bool IsMasterClient => Client.IsMaster;

    public OnlinePeer? MasterPeer => Client.IsMaster ? LocalPeer : OtherPeers.FirstOrDefault(p => p.IsMaster);

    internal int MasterActor => Client.IsMaster ? Client.LocalPeer.ActorNumber : Client.OtherPeers.FirstOrDefault(p => p.IsMaster)?.ActorNumber ?? 0;

    internal int LocalActor => Client.LocalPeer.ActorNumber;

    /// <summary>The local peer's name as the other player sees it: cleaned and bounded as <see cref="OnlineText.CleanNickname"/> says.</summary>
    public string NickName
    {
        get => Client.NickName;
        set => Client.NickName = OnlineText.CleanNickname(value);
    }

    public OnlinePeer? FindPeer(int actor) => Client.FindPeer(actor) is { } p ? Wrap(p) : null;

    /// <summary>Sets one of the local peer's properties; it applies here at once and reaches the room.</summary>
    public void SetProperty(string key, int value) => Client.SetProperty(key, value);

    /// <summary>Sets another peer's property; only the master may. False when refused.</summary>
    public bool SetProperty(OnlinePeer peer, string key, int value) => Client.SetProperty(peer.Inner, key, value);

    // ---- rooms ----

    public bool InRoom => Client.InRoom;

    public string RoomName => Client.RoomName;

    /// <summary>Asks for a random open room of this version; false (with a log line) when not connected.</summary>
    public bool JoinRandomRoom()
    {
        if (!RequireConnected("join a random room")) return false;
        Client.JoinRandomRoom();
        return true;
    }

    /// <summary>Opens a room with a name the service gives, visible and open, of at most <paramref name="maxPlayers"/>.</summary>
    public bool CreateRoom(int maxPlayers = 2)
    {
        if (!RequireConnected("create a room")) return false;
        Client.CreateRoom(Math.Clamp(maxPlayers, 1, 2));
        return true;
    }

    public void LeaveRoom() => Client.LeaveRoom();

    /// <summary>Opens a room of two that random matching never fills; <see cref="IOnPrivateRoomOpened"/> tells its code.</summary>
    public bool CreatePrivateRoom()
    {
        if (!RequireConnected("open a private room")) return false;
        Client.CreatePrivateRoom();
        return true;
    }

    /// <summary>Enters a friend's private room by its code; a refusal comes as <see cref="IOnPrivateRoomRefused"/>.</summary>
    public bool JoinPrivateRoom(string code)
    {
        if (!RequireConnected("join a private room")) return false;
        Client.JoinPrivateRoom(code);
        return true;
    }

    /// <summary>Asks which stake a code's room plays for: <see cref="IOnPrivateRoomFound"/> or <see cref="IOnPrivateRoomRefused"/>.</summary>
    public bool FindPrivateRoom(string code)
    {
        if (!RequireConnected("look up a code")) return false;
        Client.FindPrivateRoom(code);
        return true;
    }

    /// <summary>The code of the private room this player opened, while it is in it; empty otherwise.</summary>
    public string RoomCode => Client.RoomCode;

    /// <summary>What a player typed as a code, in capitals and without spaces; null when it cannot be one.</summary>
    public static string? ReadCode(string typed) => Net.Service.PrivateCodes.Normalise(typed);

    /// <summary>The letters a code is made of: none that a player could take for another.</summary>
    public const string CodeLetters = Net.Service.PrivateCodes.Alphabet;

    private static PrivateCodeRefusal Refusal(Net.Protocol.CodeRefusal why) => why switch
    {
        Net.Protocol.CodeRefusal.Expired => PrivateCodeRefusal.Expired,
        Net.Protocol.CodeRefusal.Used => PrivateCodeRefusal.Used,
        Net.Protocol.CodeRefusal.OtherStake => PrivateCodeRefusal.OtherStake,
        _ => PrivateCodeRefusal.Unknown,
    };

    // ---- objects and scenes ----

    /// <summary>
    /// Makes a template creatable by name while the scene that registers it runs (called from scene
    /// builders): only by the peers <paramref name="from"/> allows, and at most <paramref name="most"/>
    /// objects of it by each of them in the scene. A creation beyond that is refused with a log line and nothing is made.
    /// </summary>
    public void RegisterTemplate(Template template, NetCaller from = NetCaller.Anyone, int most = int.MaxValue)
    {
        templates[template.Name] = (runtime.Scenes.ActiveSceneName, template, from, most);
        created[template.Name] = [];
    }

    /// <summary>The templates the running scene has made creatable; the contract tests build them to see what they carry.</summary>
    internal IEnumerable<Template> RegisteredTemplates => templates.Values.Where(t => t.Scene == runtime.Scenes.ActiveSceneName).Select(t => t.Template);

    /// <summary>
    /// Creates an object from a registered template in both games: here at once, owned by this
    /// player, and as a copy on the other. Null (with a log line) outside a room.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Vector3 rotation, byte group = 0)
    {
        if (!TryTemplate(templateName, out _)) throw new ArgumentException($"no template \"{templateName}\" is registered in scene \"{runtime.Scenes.ActiveSceneName}\"", nameof(templateName));
        if (!InRoom)
        {
            runtime.Log.Write($"Online: \"{templateName}\" not created: not in a room", LogLevel.Warning);
            return null;
        }
        if (CreationRefused(templateName, LocalActor) is { } why)
        {
            runtime.Log.Write($"Online: \"{templateName}\" not created: {why}", LogLevel.Warning);
            return null;
        }
        var view = Client.Instantiate(templateName, position, rotation, group);
        return (view.Tag as NetIdentity)?.GameObject;
    }

    /// <summary>
    /// Loads a scene as part of the room: the other player is told, and everything that arrives is
    /// held until the new scene's objects are in place, then delivered in order.
    /// </summary>
    public void LoadLevel(string scene)
    {
        if (!runtime.Scenes.IsRegistered(scene))
        {
            runtime.Log.Write($"Online: scene \"{scene}\" is not registered; not loaded", LogLevel.Error);
            return;
        }
        loadingLevel = true;
        Client.LoadScene(scene);
    }

    internal void RegisterSceneObject(NetIdentity identity)
    {
        identity.Attach(this);
        var view = identity.CreateView(null);
        try
        {
            Client.Register(view);
        }
        catch (InvalidOperationException e)
        {
            runtime.Log.Write($"Online: '{identity.Name}' not networked: {e.Message}", LogLevel.Error);
        }
    }

    internal void Unregister(NetView view) => Client.Unregister(view);

    private NetView Create(NetCreation creation)
    {
        if (!TryTemplate(creation.Template, out var template))
        {
            // A copy with nothing behind it: its calls and streams are dropped with a line each.
            runtime.Log.Write($"Online: no template \"{OnlineText.Clean(creation.Template, 64)}\" in scene \"{runtime.Scenes.ActiveSceneName}\" for object {creation.ViewId}", LogLevel.Warning);
            return new NetView(creation);
        }
        // This player's own creations were checked before they were asked for.
        if (creation.OwnerActor != LocalActor && CreationRefused(creation.Template, creation.OwnerActor) is { } why)
        {
            runtime.Log.Write($"Online: refused \"{creation.Template}\" from actor {creation.OwnerActor} (object {creation.ViewId}): {why}", LogLevel.Warning);
            return new NetView(creation);
        }
        var made = created[creation.Template];
        made[creation.OwnerActor] = made.GetValueOrDefault(creation.OwnerActor) + 1;
        var copy = runtime.Objects.Instantiate(template, creation.Position, creation.Rotation);
        var identity = copy.GetComponent<NetIdentity>() ?? copy.AddComponent(new NetIdentity());
        identity.Attach(this);
        return identity.CreateView(creation);
    }

    /// <summary>Why a peer may not make one more object of a template here; null when it may.</summary>
    private string? CreationRefused(string name, int actor)
    {
        var entry = templates[name];
        bool allowed = entry.From switch
        {
            NetCaller.Master => actor == MasterActor,
            NetCaller.NotMaster => actor != MasterActor,
            _ => true,
        };
        if (!allowed) return $"only {entry.From} may create it";
        if (created[name].GetValueOrDefault(actor) >= entry.Most) return $"a peer makes at most {entry.Most.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        return null;
    }

    private bool TryTemplate(string name, out Template template)
    {
        if (templates.TryGetValue(name, out var entry) && entry.Scene == runtime.Scenes.ActiveSceneName)
        {
            template = entry.Template;
            return true;
        }
        template = null!;
        return false;
    }

    private void OnSceneLoaded(string scene)
    {
        foreach (var name in templates.Where(t => t.Value.Scene != scene).Select(t => t.Key).ToList())
            templates.Remove(name);
        if (!loadingLevel) return;
        loadingLevel = false;
        Client.SceneLoadFinished();
    }

    // ---- the frame's poll and the events ----

    internal void Poll()
    {
        if (failedToStart is { } cause)
        {
            failedToStart = null;
            Raise<IOnDisconnected>(c => c.OnDisconnected(cause));
        }
        try
        {
            Client.Poll();
        }
        catch (Exception e)
        {
            runtime.Log.Write($"Online: the client's poll failed: {e.GetType().Name}: {e.Message}", LogLevel.Error);
        }
    }

    private void OnConnected()
    {
        connecting = false;
        Raise<IOnConnectedToService>(static c => c.OnConnectedToService());
    }

    private void OnPropertyChanged(RoomPeer peer, string key)
    {
        if (!peer.IsLocal) Raise<IOnPeerPropertyChanged>(c => c.OnPeerPropertyChanged(Wrap(peer), key));
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        connecting = false;
        // A load that was waiting for the room must not hold the new scene's messages for ever.
        if (loadingLevel)
        {
            loadingLevel = false;
            Client.SceneLoadFinished();
        }
        var reason = Enum.TryParse<OnlineDisconnectCause>(cause.ToString(), out var known) ? known : OnlineDisconnectCause.Other;
        runtime.Log.Write($"Online: disconnected ({reason})");
        Raise<IOnDisconnected>(c => c.OnDisconnected(reason));
    }

    private void Raise<T>(Action<T> call) where T : class
    {
        foreach (var handler in runtime.Objects.FindObjectsOfType<T>())
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                runtime.Log.Write($"Online: {handler.GetType().Name} failed on {typeof(T).Name}: {e.GetType().Name}: {e.Message}", LogLevel.Error);
            }
        }
    }

    private OnlinePeer Wrap(RoomPeer peer) => peers.GetValue(peer, static p => new OnlinePeer(p));

    private bool RequireConnected(string what)
    {
        if (IsConnected) return true;
        runtime.Log.Write($"Online: cannot {what}: not connected", LogLevel.Warning);
        return false;
    }

    /// <summary>
    /// The transport's lines go to the game's log file, not the console: a port taken by the other
    /// copy of the game is expected, and what a player must know comes as an event in the game's words.
    /// </summary>
    private static void RouteTransportLog(ILog log)
    {
        lock (LiveClients)
        {
            bool first = transportLog is null;
            transportLog = log;
            if (first) Net.TransportLog.RouteTo(static (line, _) => Volatile.Read(ref transportLog)?.Write("Transport: " + line.ReplaceLineEndings(" ")));
        }
    }

    /// <summary>A game that closes says goodbye, so the other player hears at once rather than after a time-out.</summary>
    private static void RememberForExit(RoomClient client)
    {
        lock (LiveClients)
        {
            LiveClients.RemoveAll(w => !w.TryGetTarget(out _));
            LiveClients.Add(new WeakReference<RoomClient>(client));
            if (exitHooked) return;
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                lock (LiveClients)
                    foreach (var weak in LiveClients)
                        if (weak.TryGetTarget(out var c)) c.Dispose();
            };
        }
    }

    /// <summary>Polls the client once a frame, from the kept object that carries the connection.</summary>
    private sealed class MultiplayerPump(Multiplayer network) : Component
    {
        protected override void Update() => network.Poll();
    }
}

/// <summary>Counts of what went over the connection, from the first connection of this game on.</summary>
public sealed class NetTraffic
{
    private readonly RoomClient client;

    internal NetTraffic(RoomClient client) => this.client = client;

    /// <summary>Remote calls this player sent to the room.</summary>
    public long CallsSent { get; internal set; }

    /// <summary>Remote calls from the other player that reached an object here.</summary>
    public long CallsReceived { get; internal set; }

    /// <summary>Stream updates written, one per owned object each time the client sends.</summary>
    public long StreamsSent { get; internal set; }

    /// <summary>Stream updates read from the other player's objects.</summary>
    public long StreamsReceived { get; internal set; }

    /// <summary>Bytes of the datagrams sent, the transport's headers, acknowledgements and pings included.</summary>
    public long BytesSent => client.BytesSent;

    /// <summary>Bytes of the datagrams received, counted as <see cref="BytesSent"/> is.</summary>
    public long BytesReceived => client.BytesReceived;
}

/// <summary>A component of a networked object: its connection, its identity and whether it is this player's.</summary>
public abstract class NetBehaviour : Component
{
    private NetIdentity? view;

    protected Multiplayer Network => Multiplayer.Of(Runtime);

    /// <summary>The object's networked identity (null on an object without one).</summary>
    public NetIdentity? View => view ??= GetComponent<NetIdentity>();

    public bool IsMine => View?.IsMine ?? false;
}
