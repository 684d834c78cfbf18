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
    /// <summary>Sends every line to <paramref name="write"/>, with whether the transport called it an error.</summary>
    public static void RouteTo(Action<string, bool> write) => NetDebug.Logger = new Sink(write);

    private sealed class Sink(Action<string, bool> write) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            string line = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
            write(line, level == NetLogLevel.Error);
        }
    }
}
