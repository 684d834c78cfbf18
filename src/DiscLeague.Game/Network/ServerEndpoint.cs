using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DiscLeague.Net;

namespace DiscLeague.Game.Network;

/// <summary>
/// Where the room server is, as "host" or "host:port" (the port defaults to the service's own).
/// A name of this machine's loopback ("localhost", 127.x.x.x) is what lets the game host the
/// service itself when nobody else does.
/// </summary>
public sealed record ServerEndpoint(string Host, int Port)
{
    public const int DefaultPort = NetDefaults.Port;

    /// <summary>True for "localhost" and the IPv4 loopback addresses: the game may host there itself.</summary>
    public bool IsThisMachine =>
        string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(Host, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork && IPAddress.IsLoopback(ip));

    /// <summary>The loopback address to host on when <see cref="IsThisMachine"/>.</summary>
    public IPAddress LoopbackAddress =>
        IPAddress.TryParse(Host, out var ip) && IPAddress.IsLoopback(ip) ? ip : IPAddress.Loopback;

    public override string ToString() => Port == DefaultPort ? Host : $"{Host}:{Port.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Reads "host" or "host:port"; false with the reason for anything else.</summary>
    public static bool TryParse(string? text, out ServerEndpoint endpoint, out string error)
    {
        endpoint = new ServerEndpoint("127.0.0.1", DefaultPort);
        error = "";
        string s = (text ?? "").Trim();
        if (s.Length == 0)
        {
            error = "the server address is empty";
            return false;
        }
        string host = s;
        int port = DefaultPort;
        int colon = s.LastIndexOf(':');
        if (colon >= 0)
        {
            if (s.IndexOf(':') != colon)
            {
                error = $"'{s}' is not host or host:port (IPv6 addresses are not supported)";
                return false;
            }
            host = s[..colon];
            string portText = s[(colon + 1)..];
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                error = $"'{portText}' is not a port number from 1 to 65535";
                return false;
            }
        }
        if (host.Length == 0 || host.Length > 253 || !host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-'))
        {
            error = $"'{host}' is not a host name or IPv4 address";
            return false;
        }
        endpoint = new ServerEndpoint(host, port);
        return true;
    }
}
