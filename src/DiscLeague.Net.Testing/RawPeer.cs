using System.Net;
using DiscLeague.Net.Protocol;
using LiteNetLib;

namespace DiscLeague.Net.Testing;

/// <summary>
/// A bare transport peer that says whatever a test makes it say. Its hello goes again with the
/// cookie of the server's challenge, as the room client's does.
/// </summary>
public sealed class RawPeer : IDisposable
{
    private readonly NetManager _manager;
    private readonly EventBasedNetListener _listener = new();

    public RawPeer(int port, byte[] hello)
    {
        var server = new IPEndPoint(IPAddress.Loopback, port);
        // The peer of the second request may be connected before the call that made it returns.
        _listener.PeerConnectedEvent += peer =>
        {
            Peer = peer;
            Connected = true;
        };
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (info.Reason == LiteNetLib.DisconnectReason.ConnectionRejected && !Challenged
                && Codec.TryDecode(info.AdditionalData.GetRemainingBytesSpan(), WireLimits.Default, out var m) && m is Challenge challenge
                && Codec.TryDecode(hello, WireLimits.Default, out var first) && first is Hello h)
            {
                Challenged = true;
                // Not from inside the transport's own event.
                byte[] again = Codec.Encode(h with { Cookie = challenge.Cookie });
                Task.Run(() => _manager!.Connect(server, again.AsSpan()));
                return;
            }
            DisconnectReason = info.Reason;
        };
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (Codec.TryDecode(reader.GetRemainingBytesSpan(), WireLimits.Default, out var m))
                lock (Received)
                    Received.Add(m!);
        };
        _manager = new NetManager(_listener) { UnsyncedEvents = true, IPv6Enabled = false, ChannelsCount = NetDefaults.ChannelCount };
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        Peer = _manager.Connect(server, hello.AsSpan());
    }

    public NetPeer Peer { get; private set; }

    /// <summary>The server answered the first hello with a cookie.</summary>
    public bool Challenged { get; private set; }

    public bool Connected { get; private set; }

    public DisconnectReason? DisconnectReason { get; private set; }

    public List<NetMessage> Received { get; } = [];

    public T? Last<T>() where T : NetMessage
    {
        lock (Received)
            return Received.OfType<T>().LastOrDefault();
    }

    public void Send(NetMessage message, byte channel = NetDefaults.ReliableChannel, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        Send(Codec.Encode(message), channel, method);

    public void Send(byte[] bytes, byte channel = NetDefaults.ReliableChannel, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        Peer.Send(bytes, channel, method);
        _manager.TriggerUpdate();
    }

    /// <summary>Says goodbye, so the server frees its place at once rather than at the time-out.</summary>
    public void Dispose() => _manager.Stop(true);
}
