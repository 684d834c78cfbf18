using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Game.Network;

/// <summary>
/// The networked identity of an object: its id, its owner, the remote calls its components answer
/// and the components it streams. A scene object gets a fixed <see cref="SceneId"/> from its scene
/// builder (the same in both games; it belongs to the room's master) and registers when it wakes.
/// A created object gets its identity from <see cref="Multiplayer.Instantiate"/>: the template puts
/// a NetIdentity on the copy's root (one is added if it has none) and lists what it observes.
/// Ownership is known from the components' start steps on, not in their creation steps.
/// </summary>
public sealed class NetIdentity : Component
{
    private readonly List<IOnlineObserved> observed = [];
    private readonly Dictionary<string, List<Handler>> handlers = new(StringComparer.Ordinal);
    private Multiplayer? network;
    private NetView? view;
    private int refusals;
    private bool streamFaultLogged;

    /// <summary>For a scene object: its id, 1 to 65535, unique within the scene and the same in both games.</summary>
    public int SceneId { get; set; }

    /// <summary>The id both players know this object by; 0 until it is registered.</summary>
    public int ViewId => view?.Id ?? 0;

    public bool IsSceneObject => view?.IsSceneObject ?? SceneId > 0;

    /// <summary>The template a created object was made from; null for a scene object.</summary>
    public string? TemplateName => view?.Template;

    /// <summary>The owner's actor number: the creator of a created object, the master for a scene object; 0 when not known.</summary>
    public int OwnerActor => view is null || network is null ? 0 : view.IsSceneObject ? network.MasterActor : view.CreatorActor;

    public OnlinePeer? Owner => network?.FindPeer(OwnerActor);

    /// <summary>Whether this player owns the object. False outside a room.</summary>
    public bool IsMine => view?.IsMine ?? false;

    /// <summary>The observed components, in the order both players write and read them.</summary>
    public IReadOnlyList<IOnlineObserved> Observed => observed;

    /// <summary>Adds an observed component; the template or scene builder lists them in one fixed order.</summary>
    public NetIdentity Observe(IOnlineObserved component)
    {
        if (view is not null) throw new InvalidOperationException("observed components are listed before the object is registered");
        observed.Add(component);
        return this;
    }

    protected override void Awake()
    {
        network = Multiplayer.Of(Runtime);
        if (SceneId > 0) network.RegisterSceneObject(this);
    }

    protected override void OnDestroy()
    {
        if (view is not null) network?.Unregister(view);
    }

    // ---- remote calls: the local handler runs now, the other player's when the call arrives ----

    public void Rpc(string method) => Call(method, RpcArg.None);

    public void Rpc(string method, string text) => Call(method, RpcArg.Of(text));

    public void Rpc(string method, Vector3 vector) => Call(method, RpcArg.Of(vector));

    private void Call(string method, RpcArg arg)
    {
        if (view is not null && network is not null)
        {
            if (network.InRoom) network.Traffic.CallsSent++;
            network.Client.Rpc(view, method, arg);
            return;
        }
        // Not networked (a scene played without a room): only this player's handler runs.
        BindHandlers();
        Dispatch(new RpcCall(0, method, arg), local: true);
    }

    // ---- registration, by the multiplayer layer ----

    internal NetView CreateView(NetCreation? creation)
    {
        view = creation is { } c ? new NetView(c) : new NetView(SceneId);
        view.Tag = this;
        BindHandlers();
        foreach (string method in handlers.Keys)
            view.On(method, call =>
            {
                bool local = network is not null && call.SenderActor == network.LocalActor;
                if (!local && network is not null) network.Traffic.CallsReceived++;
                Dispatch(call, local);
            });
        if (observed.Count > 0) view.Observe(new Streamer(this));
        return view;
    }

    internal void Attach(Multiplayer multiplayer) => network = multiplayer;

    private void BindHandlers()
    {
        if (handlers.Count > 0) return;
        foreach (var component in GameObject.Components)
        {
            foreach (var shape in NetCallShape.Of(component.GetType()))
            {
                if (!handlers.TryGetValue(shape.Name, out var list)) handlers[shape.Name] = list = [];
                list.Add(new Handler(shape, shape.Bind(component), component));
            }
        }
    }

    private void Dispatch(RpcCall call, bool local)
    {
        if (!handlers.TryGetValue(call.Method, out var list))
        {
            Refused($"no handler \"{OnlineText.Clean(call.Method, 64)}\"");
            return;
        }
        var kind = call.Arg.Kind switch
        {
            RpcArgKind.Text => NetArgKind.Text,
            RpcArgKind.Vector => NetArgKind.Vector,
            _ => NetArgKind.None,
        };
        var info = new NetCallInfo(network?.FindPeer(call.SenderActor), local);
        bool ran = false;
        foreach (var handler in list)
        {
            if (handler.Shape.Arg != kind) continue;
            if (!local && !Allowed(handler.Shape.From, call.SenderActor))
            {
                Refused($"\"{call.Method}\" from actor {call.SenderActor}, who may not send it ({handler.Shape.From} only)");
                ran = true;
                continue;
            }
            ran = true;
            if (handler.Target.GameObject.IsDestroyed) continue;
            try
            {
                handler.Run(call.Arg.Text, call.Arg.Vector, info);
            }
            catch (Exception e)
            {
                Log($"Online: {handler.Target.GetType().Name}.{call.Method} on '{Name}' threw: {e.GetType().Name}: {e.Message}", LogLevel.Error);
            }
        }
        if (!ran) Refused($"\"{call.Method}\" with a {call.Arg.Kind} argument, which no handler takes");
    }

    private bool Allowed(NetCaller from, int sender) => from switch
    {
        NetCaller.Master => network is not null && sender == network.MasterActor,
        NetCaller.Owner => sender == OwnerActor,
        NetCaller.NotMaster => network is not null && sender != network.MasterActor,
        _ => true,
    };

    private void Refused(string what)
    {
        // The other player decides how often this happens: the first few are told, then one in a thousand.
        refusals++;
        if (refusals <= 5 || refusals % 1000 == 0)
            Log($"Online: dropped a call on '{Name}' (object {ViewId}): {what}" + (refusals == 5 ? "; further ones are counted" : refusals > 5 ? $" ({refusals} so far)" : ""), LogLevel.Warning);
    }

    private void Stream(NetStream stream)
    {
        if (network is not null)
        {
            if (stream.IsWriting) network.Traffic.StreamsSent++;
            else network.Traffic.StreamsReceived++;
        }
        var s = new OnlineStream(stream);
        foreach (var component in observed)
        {
            try
            {
                component.OnStream(s);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or InvalidCastException or ArgumentException)
            {
                if (!streamFaultLogged)
                {
                    streamFaultLogged = true;
                    Log($"Online: a stream {(stream.IsWriting ? "write" : "read")} of '{Name}' (object {ViewId}) failed in {component.GetType().Name}: {e.Message}; the rest of it is dropped, and later faults of this object are not logged", LogLevel.Warning);
                }
                return;
            }
        }
    }

    private sealed record Handler(NetCallShape Shape, Action<string?, Vector3, NetCallInfo> Run, Component Target);

    private sealed class Streamer(NetIdentity identity) : INetObserved
    {
        public void OnStream(NetStream stream) => identity.Stream(stream);
    }
}
