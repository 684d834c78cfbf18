using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace DiscLeague.Net.Bench;

/// <summary>
/// Waits on thousands of client sockets at once and says which received something. On Linux x64
/// this is epoll, whose cost is the sockets that are ready; elsewhere a select over them all.
/// </summary>
internal sealed class SocketWaiter : IDisposable
{
    private const int EpollIn = 1, EpollCtlAdd = 1;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct EpollEvent
    {
        public uint Events;
        public ulong Data;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_create1(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_ctl(int epfd, int op, int fd, ref EpollEvent ev);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_wait(int epfd, [Out] EpollEvent[] events, int maxEvents, int timeoutMs);

    [DllImport("libc")]
    private static extern int close(int fd);

    // The transport keeps its socket to itself; the benchmark only waits on it, never reads it.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_udpSocketv4")]
    private static extern ref Socket? SocketField(LiteNetManager manager);

    public static Socket? SocketOf(LiteNetManager manager) => SocketField(manager);

    private readonly Socket[] _sockets;
    private readonly int[] _owners;
    private readonly Dictionary<Socket, int> _owner = [];
    private readonly List<Socket> _readable;
    private readonly EpollEvent[] _events;
    private readonly int _epoll = -1;
    private readonly ManualResetEventSlim _idle = new();

    /// <summary>Each socket with the number it is reported by.</summary>
    public SocketWaiter(IReadOnlyList<(Socket Socket, int Owner)> sockets)
    {
        _sockets = [.. sockets.Select(s => s.Socket)];
        _owners = [.. sockets.Select(s => s.Owner)];
        _readable = new List<Socket>(_sockets.Length);
        _events = new EpollEvent[Math.Max(1, _sockets.Length)];
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            _epoll = epoll_create1(0);
            for (int i = 0; i < _sockets.Length && _epoll >= 0; i++)
            {
                var ev = new EpollEvent { Events = EpollIn, Data = (ulong)_owners[i] };
                if (epoll_ctl(_epoll, EpollCtlAdd, (int)_sockets[i].Handle, ref ev) != 0)
                {
                    close(_epoll);
                    _epoll = -1;
                }
            }
        }
        if (_epoll < 0)
        {
            for (int i = 0; i < _sockets.Length; i++)
                _owner[_sockets[i]] = _owners[i];
        }
    }

    /// <summary>Waits up to a millisecond for any socket to be readable and marks each one that is.</summary>
    public void Wait(bool[] arrived)
    {
        if (_sockets.Length == 0)
        {
            _idle.Wait(1);
            return;
        }
        if (_epoll >= 0)
        {
            int n = epoll_wait(_epoll, _events, _events.Length, 1);
            for (int i = 0; i < n; i++)
                arrived[(int)_events[i].Data] = true;
            return;
        }
        _readable.Clear();
        _readable.AddRange(_sockets);
        Socket.Select(_readable, null, null, 1000);
        foreach (var socket in _readable)
            arrived[_owner[socket]] = true;
    }

    public void Dispose()
    {
        _idle.Dispose();
        if (_epoll >= 0)
            close(_epoll);
    }
}
