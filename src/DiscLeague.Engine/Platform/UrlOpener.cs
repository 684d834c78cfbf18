using System.Diagnostics;

namespace DiscLeague.Engine;

/// <summary>Opens a web page in the player's browser.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

public sealed class NoBrowser : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return false;
    }
}

/// <summary>
/// Hands an http(s) address to the desktop's opener as one argument, never through a shell, so an
/// address cannot smuggle a command in.
/// </summary>
public sealed class DesktopBrowser(ILog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Write($"Not opening '{url}': only http and https addresses are opened", LogLevel.Warning);
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            log.Write($"Could not open the browser ({opener}): {e.Message}", LogLevel.Warning);
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
