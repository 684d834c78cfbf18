using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace DiscLeague.Net.Service;

/// <summary>A peer a <see cref="TransportLoop"/> can be asked to flush, queued at most once at a time.</summary>
internal abstract class LoopPeer(NetPeer peer)
{
    public NetPeer Peer { get; } = peer;

    internal int Queued;
}

/// <summary>
/// Drives one transport by hand. The library's own send thread walks every peer each time it is
/// woken, and a relay wakes it for every message, so with thousands of peers the walking cost more
/// than the relaying. Here the library's receive loop runs on a thread of ours as it would on its
/// own, and our send thread flushes only the peers something was queued for, walking them all on a
/// slow tick for pings, resends, time-outs and acks.
/// The pieces of the library this needs are not public; they are reached by name below, so a
/// change of its version that moves them fails every server test at once.
/// </summary>
internal sealed class TransportLoop(TransportLoop.Manager manager, Action<string> logError)
{
    /// <summary>The transport, opened up for the lock that guards its peer set.</summary>
    internal sealed class Manager(INetEventListener listener, LiteNetLib.Layers.PacketLayerBase? layer) : NetManager(listener, layer)
    {
        public ReaderWriterLockSlim PeersLock => _peersLock;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "NativeReceiveLogic")]
    private static extern void NativeReceiveLogic(LiteNetManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ReceiveLogic")]
    private static extern void ManagedReceiveLogic(LiteNetManager manager);

    // Stopping the transport joins this thread before it closes the socket.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_receiveThread")]
    private static extern ref Thread? ReceiveThread(LiteNetManager manager);

    // What the library's send thread does to each peer: timers by the time given, then every queue
    // out. With no time passed it is a flush of that one peer.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void UpdatePeer(LiteNetPeer peer, float elapsedMs);

    // A peer's channel leaves the peer's send list when a pass finds its queue empty, and only then
    // clears the flag that says it is listed. A message queued from another thread in that moment
    // sees the flag still up, does not list the channel again, and waits unsent for the next message
    // on it, which for the answer to a search may never come. After each pass the reliable channel,
    // which every answer takes, is listed again when it holds messages and is not listed; the flag
    // makes sure it is listed once. (The stream channel's next write goes a tenth of a second later.)
    // The channel's own type is the library's, named below; asked for once it holds messages, it is
    // there already, so the call that finds it makes none.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "CreateChannel")]
    [return: UnsafeAccessorType("LiteNetLib.BaseChannel, LiteNetLib")]
    private static extern object Channel(NetPeer peer, byte index);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_isAddedToPeerChannelSendQueue")]
    private static extern ref int Listed([UnsafeAccessorType("LiteNetLib.BaseChannel, LiteNetLib")] object channel);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToPeerChannelSendQueue")]
    private static extern void List([UnsafeAccessorType("LiteNetLib.BaseChannel, LiteNetLib")] object channel);

    // The library's channel index: four delivery methods a channel number.
    private const byte ReliableIndex = NetDefaults.ReliableChannel * 4 + (byte)DeliveryMethod.ReliableOrdered;

    private readonly ConcurrentQueue<LoopPeer> _due = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _sender;
    private volatile bool _running;
    private int _sleeping;

    public Manager Transport { get; } = manager;

    public bool Start(System.Net.IPAddress v4, System.Net.IPAddress v6, int port)
    {
        if (!Transport.StartInManualMode(v4, v6, port))
            return false;
        bool native = Transport.UseNativeSockets;
        var receiver = new Thread(() =>
        {
            if (native)
                NativeReceiveLogic(Transport);
            else
                ManagedReceiveLogic(Transport);
        })
        {
            Name = $"ReceiveThread({Transport.LocalPort})",
            IsBackground = true,
        };
        ReceiveThread(Transport) = receiver;
        receiver.Start();
        _running = true;
        _sender = new Thread(SendLoop) { Name = $"SendThread({Transport.LocalPort})", IsBackground = true };
        _sender.Start();
        return true;
    }

    /// <summary>Ends our send thread; the transport's own stop ends the receive thread after it.</summary>
    public void StopSending()
    {
        _running = false;
        _wake.Set();
        if (_sender is not null && _sender != Thread.CurrentThread)
            _sender.Join();
        _sender = null;
    }

    /// <summary>From any thread, after queueing something for the peer: it goes out on the next pass.</summary>
    public void Due(LoopPeer peer)
    {
        if (Interlocked.Exchange(ref peer.Queued, 1) != 0)
            return;
        _due.Enqueue(peer);
        if (Volatile.Read(ref _sleeping) != 0)
            _wake.Set();
    }

    private void SendLoop()
    {
        long lastWalk = Stopwatch.GetTimestamp();
        while (_running)
        {
            try
            {
                FlushDue();
                double sinceWalk = Stopwatch.GetElapsedTime(lastWalk).TotalMilliseconds;
                if (sinceWalk >= Transport.UpdateTime)
                {
                    lastWalk = Stopwatch.GetTimestamp();
                    Walk((float)sinceWalk);
                    sinceWalk = 0;
                }
                // Whoever queues after the flag is up sees it and wakes us; whoever queued before is
                // in the queue we look at once more.
                Interlocked.Exchange(ref _sleeping, 1);
                if (_due.IsEmpty && _running)
                    _wake.WaitOne(Math.Max(1, Transport.UpdateTime - (int)sinceWalk));
                Interlocked.Exchange(ref _sleeping, 0);
            }
            catch (Exception e)
            {
                // As the library's own loop does: one bad pass must not end the server's sending.
                logError("send loop: " + e);
            }
        }
    }

    private void FlushDue()
    {
        while (_due.TryDequeue(out var peer))
        {
            // Cleared first: anything queued during the flush queues the peer again.
            Volatile.Write(ref peer.Queued, 0);
            Update(peer.Peer, 0f);
        }
    }

    private static void Update(NetPeer peer, float elapsedMs)
    {
        UpdatePeer(peer, elapsedMs);
        if (peer.GetPacketsCountInReliableQueue(NetDefaults.ReliableChannel, ordered: true) > 0
            && Channel(peer, ReliableIndex) is var channel && Volatile.Read(ref Listed(channel)) == 0)
            List(channel);
    }

    private void Walk(float elapsedMs)
    {
        bool removable = false;
        int walked = 0;
        foreach (var peer in Transport)
        {
            if (peer.ConnectionState == ConnectionState.Disconnected && peer.TimeSinceLastPacket > Transport.DisconnectTimeout)
                removable = true;
            else
                Update(peer, elapsedMs);
            // A walk of thousands of peers takes milliseconds: what is relayed meanwhile goes out
            // as it comes, not after it.
            if (++walked % 64 == 0 && !_due.IsEmpty)
                FlushDue();
        }
        if (!removable)
            return;
        // The library's manual update drops long-gone peers without the lock its receive thread
        // reads the set under, since it expects a single thread: hold it for them.
        Transport.PeersLock.EnterWriteLock();
        try
        {
            Transport.ManualUpdate(0f);
        }
        finally
        {
            Transport.PeersLock.ExitWriteLock();
        }
    }
}
