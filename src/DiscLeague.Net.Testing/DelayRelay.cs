using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DiscLeague.Net.Testing;

/// <summary>
/// A loopback UDP relay that holds every datagram for a random delay in [min, max] ms, in both
/// directions, which also reorders them. Each client address gets its own upstream socket so the
/// server still sees one address per client. It can drop a share of the datagrams, for a process
/// whose own sockets the test cannot reach, or everything, as a peer that vanished. It counts what
/// each side sent, before any is dropped.
/// </summary>
public sealed class DelayRelay : IDisposable
{
    private readonly IPEndPoint _target;
    private readonly Socket _front;
    private readonly Dictionary<IPEndPoint, Socket> _upstream = [];
    private readonly PriorityQueue<Pending, long> _queue = new();
    private readonly object _gate = new();
    private readonly List<Thread> _threads = [];
    private SplitMix _random;
    private RelayCount _fromClients;
    private RelayCount _toClients;
    private long _dropped;
    private bool _stopped;

    public DelayRelay(IPEndPoint target, int minDelayMs, int maxDelayMs, ulong seed = 1)
    {
        _target = target;
        MinDelayMs = minDelayMs;
        MaxDelayMs = maxDelayMs;
        _random = new SplitMix(seed);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(() => FrontLoop());
        Start(() => SendLoop());
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public int MinDelayMs { get; set; }

    public int MaxDelayMs { get; set; }

    /// <summary>While set, nothing gets through in either direction.</summary>
    public bool Blackhole { get; set; }

    /// <summary>Share of the datagrams dropped, 0 to 1, each direction alike.</summary>
    public double LossRate { get; set; }

    /// <summary>What the clients sent toward the server.</summary>
    public RelayCount FromClients
    {
        get
        {
            lock (_gate)
                return _fromClients;
        }
    }

    /// <summary>What the server sent back to the clients.</summary>
    public RelayCount ToClients
    {
        get
        {
            lock (_gate)
                return _toClients;
        }
    }

    public long Dropped
    {
        get
        {
            lock (_gate)
                return _dropped;
        }
    }

    private void Start(ThreadStart loop)
    {
        var thread = new Thread(loop) { IsBackground = true, Name = "delay relay" };
        _threads.Add(thread);
        thread.Start();
    }

    private void FrontLoop()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int length;
            try
            {
                length = _front.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException) when (!_stopped)
            {
                continue; // a port-unreachable report from an earlier send
            }
            catch (Exception) when (_stopped)
            {
                return;
            }
            var client = (IPEndPoint)from;
            Socket upstream;
            lock (_gate)
            {
                if (!_upstream.TryGetValue(client, out upstream!))
                {
                    upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    upstream.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    _upstream.Add(new IPEndPoint(client.Address, client.Port), upstream);
                    var copy = new IPEndPoint(client.Address, client.Port);
                    Start(() => BackLoop(upstream, copy));
                }
            }
            Schedule(upstream, _target, buffer.AsSpan(0, length), toServer: true);
        }
    }

    private void BackLoop(Socket upstream, IPEndPoint client)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int length;
            try
            {
                length = upstream.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException) when (!_stopped)
            {
                continue;
            }
            catch (Exception) when (_stopped)
            {
                return;
            }
            Schedule(_front, client, buffer.AsSpan(0, length), toServer: false);
        }
    }

    private void Schedule(Socket via, IPEndPoint to, ReadOnlySpan<byte> data, bool toServer)
    {
        lock (_gate)
        {
            if (toServer)
                _fromClients = _fromClients.Add(data.Length);
            else
                _toClients = _toClients.Add(data.Length);
            if (Blackhole)
                return;
            if (LossRate > 0 && _random.NextDouble() < LossRate)
            {
                _dropped++;
                return;
            }
            int delay = _random.NextInt(MinDelayMs, Math.Max(MinDelayMs, MaxDelayMs));
            long due = Stopwatch.GetTimestamp() + delay * Stopwatch.Frequency / 1000;
            _queue.Enqueue(new Pending(via, to, data.ToArray()), due);
            Monitor.Pulse(_gate);
        }
    }

    private void SendLoop()
    {
        lock (_gate)
        {
            while (!_stopped)
            {
                if (!_queue.TryPeek(out var next, out long due))
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                long wait = due - Stopwatch.GetTimestamp();
                if (wait > 0)
                {
                    Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    continue;
                }
                _queue.Dequeue();
                try
                {
                    next.Via.SendTo(next.Data, next.To);
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }
        _front.Dispose();
        lock (_gate)
        {
            foreach (var socket in _upstream.Values)
                socket.Dispose();
        }
    }

    private readonly record struct Pending(Socket Via, IPEndPoint To, byte[] Data);
}

/// <summary>Datagrams and their payload bytes, one direction of a relay.</summary>
public readonly record struct RelayCount(long Datagrams, long Bytes)
{
    public RelayCount Add(int bytes) => new(Datagrams + 1, Bytes + bytes);
}
