/*
 * Checks, against a virtual X server, that `DisplayCheck.Problem` keeps its connection open until
 * `DisplayCheck.Release`. The evidence is a property on the root window, which lasts until the
 * server resets. One short connection writes it and a second must still find it; after the release
 * a third must find it gone. The Xlib calls are declared at the end and used through
 * `WithConnection`, which closes what it opens.
 */
using System.Runtime.InteropServices;
using System.Text;
using DiscLeague.Engine.Desktop;

namespace DiscLeague.Tests;

public sealed partial class DisplayCheckTests
{
    /// <summary>
    /// An X server resets itself, wiping what its clients left on the root window, when its last
    /// client leaves; the check's connection is held so the window's opens on a server that has not.
    /// </summary>
    [SkippableFact]
    public void The_check_holds_its_connection_until_released_so_a_server_with_no_other_client_does_not_reset()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 is Linux's here");
        // The test needs a server whose only lasting client is the check itself; any other would
        // prevent the reset expected at the end.
        using var display = VirtualDisplay.Acquire(out string reason, fresh: true);
        Skip.If(display is null, reason);
        try
        {
            Assert.Null(DisplayCheck.Problem(display.Name));
            // Another client marks the root window and leaves, as the window's own connection will come.
            WithConnection(display.Name, x =>
            {
                // The property holds 8-bit elements, so the element count is the byte count, 4 for
                // "kept"; mode 0 replaces any earlier value.
                var root = XDefaultRootWindow(x);
                var mark = Encoding.ASCII.GetBytes("kept");
                XChangeProperty(x, root, XInternAtom(x, "DISCLEAGUE_MARK", false), XInternAtom(x, "STRING", false), 8, 0, mark, mark.Length);
                // Waits until the server has handled the request, so the mark is in place before
                // this connection closes.
                XSync(x, false);
            });
            Assert.Equal("kept", WithConnection(display.Name, Mark));
        }
        finally
        {
            // In a `finally` so that a failed assertion does not leave the connection open, and
            // ahead of the last check, which relies on the reset.
            DisplayCheck.Release();
        }
        // The last client gone, the server resets.
        Assert.Null(WithConnection(display.Name, Mark));
    }

    private static T WithConnection<T>(string name, Func<nint, T> use)
    {
        // A server resetting listens again a moment later.
        nint x = 0;
        // `XOpenDisplay` gives 0 when it cannot connect, so it is retried for up to ten seconds
        // and stops at the first success, leaving one connection to close.
        Assert.True(SpinWait.SpinUntil(() => (x = XOpenDisplay(name)) != 0, TimeSpan.FromSeconds(10)), $"no connection to {name}");
        try
        {
            return use(x);
        }
        finally
        {
            // A connection left open would count as a client and keep the server from resetting.
            XCloseDisplay(x);
        }
    }

    private static void WithConnection(string name, Action<nint> use) => WithConnection(name, x =>
    {
        use(x);
        return 0;
    });

    /// <summary>
    /// Returns the mark's text, or null when the property is missing: Xlib then reports success but
    /// hands back no data. The length 16 counts 32-bit units, so up to 64 bytes are read, and type
    /// 0 accepts any type.
    /// </summary>
    private static string? Mark(nint x)
    {
        if (XGetWindowProperty(x, XDefaultRootWindow(x), XInternAtom(x, "DISCLEAGUE_MARK", false), 0, 16, false, 0,
            out _, out _, out nint items, out _, out nint data) != 0 || data == 0) return null;
        try
        {
            return Marshal.PtrToStringAnsi(data, (int)items);
        }
        finally
        {
            // Xlib allocated this buffer, so Xlib must free it, after the text has been copied
            // into a managed string.
            XFree(data);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

    /// <summary>
    /// Xlib's window, atom and count types are C longs, which on Linux are as wide as a pointer,
    /// hence `nint`; its `Bool` is a 4-byte int.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        nint requestedType, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
