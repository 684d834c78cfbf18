using System.Globalization;
using LiteNetLib;

namespace DiscLeague.Net;

/// <summary>
/// Where the transport's own diagnostic lines go (a port already taken, a socket error). By
/// default the transport prints them on the console; a program that keeps its own log routes them
/// there. Process-wide, as the transport's logger is.
/// </summary>
public static class TransportLog
{
    private static readonly TransportLineFilter Shared = new();

    /// <summary>
    /// Sends every line to <paramref name="write"/>, with whether the transport called it an error;
    /// a failed send is written once for each cause and only counted after.
    /// </summary>
    public static void RouteTo(Action<string, bool> write) => NetDebug.Logger = new Sink(write);

    /// <summary>Datagrams the transport failed to send since the process started, whatever the cause.</summary>
    public static long FailedSends => Shared.FailedSends;

    /// <summary>The same filter for a program that installs a logger of its own.</summary>
    public static bool Pass(string line, out string shown) => Shared.Pass(line, out shown);

    private sealed class Sink(Action<string, bool> write) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string line = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
            if (Shared.Pass(line, out string shown))
                write(shown, level == NetLogLevel.Error);
        }
    }
}

/// <summary>
/// The transport writes a whole exception, stack and all, for every datagram its socket refuses
/// to send: with a firewall dropping them that is a line or more a frame. The first of each cause
/// is kept, cut to its first line; the rest are counted.
/// </summary>
public sealed class TransportLineFilter
{
    private const string SendFailed = "[S] ";
    private readonly HashSet<string> _causes = new(StringComparer.Ordinal);
    private long _failed;

    public long FailedSends => Interlocked.Read(ref _failed);

    /// <summary>False for a line to drop; otherwise the line to write.</summary>
    public bool Pass(string line, out string shown)
    {
        shown = line;
        if (!line.StartsWith(SendFailed, StringComparison.Ordinal))
            return true;
        Interlocked.Increment(ref _failed);
        int end = line.IndexOfAny(['\r', '\n']);
        string cause = (end < 0 ? line[SendFailed.Length..] : line[SendFailed.Length..end]).Trim();
        lock (_causes)
        {
            // Bounded, in case a cause carries something that differs every time.
            if (_causes.Count >= 64 || !_causes.Add(cause))
                return false;
        }
        shown = $"sending failed: {cause} (from now on sends that fail so are counted, not logged)";
        return true;
    }
}
