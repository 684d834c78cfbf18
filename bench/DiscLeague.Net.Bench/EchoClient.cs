using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace DiscLeague.Net.Bench;

/// <summary>The same traffic as a game client, sent straight to the bare echo and back to itself.</summary>
internal sealed class EchoClient : ClockAccounting, ILoadClient, INetEventListener
{
    private readonly NetManager _manager;
    private readonly NetPeer _peer;
    private readonly byte[][] _streams;
    private readonly byte[] _shot = new byte[40];
    private readonly byte[] _turn = new byte[26];
    private long _lastUpdate = Timing.Now;
    private long _nextStream;
    private bool _connected;

    public EchoClient(int index, int port, TrafficProfile traffic)
    {
        IsHost = index % 2 == 0;
        _streams = [.. Enumerable.Range(0, traffic.Objects(IsHost)).Select(i => new byte[traffic.StreamBytes(IsHost, i)])];
        _manager = new NetManager(this) { IPv6Enabled = false, ChannelsCount = NetDefaults.ChannelCount, AutoRecycle = true };
        _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), "");
        _nextStream = Timing.Now + Timing.Ticks(0.1 * (index % 10) / 10);
    }

    public bool IsHost { get; }

    public bool Ready => _connected;

    public Socket? Socket => SocketWaiter.SocketOf(_manager);

    public void SendClock(long now)
    {
        ClockSent++;
        // The relay's clock call is about 40 bytes; this is the same size.
        string text = Stamp(ClockSent, now).PadRight(36);
        // Two header bytes, of which the first marks a clock call, then the text: 38 bytes as long
        // as the stamp fits in 36 characters.
        var bytes = new byte[2 + Encoding.ASCII.GetByteCount(text)];
        bytes[0] = 1;
        Encoding.ASCII.GetBytes(text, bytes.AsSpan(2));
        _peer.Send(bytes, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
        Update();
    }

    public void SendShot()
    {
        _shot[0] = 2;
        _peer.Send(_shot, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
        _peer.Send(_shot, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
        Update();
    }

    public void SendTurn()
    {
        _turn[0] = 2;
        _peer.Send(_turn, NetDefaults.ReliableChannel, DeliveryMethod.ReliableOrdered);
        Update();
    }

    public void Step()
    {
        _manager.PollEvents();
        if (_connected && Timing.Now >= _nextStream)
        {
            _nextStream += Timing.Ticks(0.1);
            foreach (byte[] stream in _streams)
                _peer.Send(stream, NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
        }
        Update();
    }

    private void Update()
    {
        long now = Timing.Now;
        // The manager is told the milliseconds since the previous call; without moving _lastUpdate
        // the same time would be counted twice.
        _manager.ManualUpdate((float)Timing.Ms(now - _lastUpdate));
        _lastUpdate = now;
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        if (channel == NetDefaults.StreamChannel)
        {
            CountStream();
            return;
        }
        // Echoed shots arrive on this channel too, but start with 2 and are passed over.
        if (data.Length > 2 && data[0] == 1)
        {
            string text = Encoding.ASCII.GetString(data[2..]).TrimEnd();
            if (TryParse(text, out long seq, out long sentAt))
                OnClock(seq, sentAt);
        }
    }

    public void OnPeerConnected(NetPeer peer) => _connected = true;

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => _connected = false;

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

    public void Dispose() => _manager.Stop(false);
}
