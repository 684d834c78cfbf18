using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Every mouse button press and release as the windowing library receives it. Raylib keeps only
/// each button's state at each poll, so a click whose press and release both come between two polls
/// (a quick click, or any click while a frame runs long) would never be seen. Neither the binding
/// nor the library's exports offer the events; the library is built with the windowing library
/// inside it and keeps its symbol table, so the button callback can be set through it. Ours notes
/// the event and hands it on to Raylib's, which keeps its own state as before. Where the symbol
/// cannot be found (another build of the library, another system) nothing is set and the game reads
/// the buttons' states once a frame.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    // Far more than a frame can hold; past it the sampler reads the states as before.
    private const int MaxQueued = 64;

    private static readonly Queue<(int button, bool down, Vector2 at)> queue = new();
    private static nint raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Sets the callback on Raylib's window; call once the window is open. Says why when it cannot.</summary>
    public static bool Install(out string why)
    {
        why = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "only the Linux build of the library is known to keep its symbol table";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib)
                || !NativeLibrary.TryGetExport(lib, Anchor, out nint anchor))
            {
                why = "the library could not be found";
                return false;
            }
            if (MappedFile(anchor) is not { } file)
            {
                why = "the library's file is not among the process's mappings";
                return false;
            }
            var symbols = ElfSymbols.Find(file, Anchor, Setter);
            if (!symbols.TryGetValue(Anchor, out ulong anchorValue) || !symbols.TryGetValue(Setter, out ulong setterValue))
            {
                why = $"{Path.GetFileName(file)} has no symbol table with {Setter}";
                return false;
            }
            nint setter = (nint)((ulong)anchor - anchorValue + setterValue);
            if (MappedFile(setter) != file)
            {
                why = $"{Setter} does not lie in the library's code";
                return false;
            }
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                why = "the window is not open";
                return false;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
            raylibCallback = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            if (raylibCallback == 0)
            {
                // Raylib always sets one; without it its own button states would stop.
                set(window, 0);
                why = "the window had no button callback to pass events on to";
                return false;
            }
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or EndOfStreamException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The oldest event not yet taken: the button (0 left, 1 right, 2 middle), down or up, and the pointer then (window pixels).</summary>
    public static bool Next(out int button, out bool down, out Vector2 at)
    {
        if (queue.TryDequeue(out var e))
        {
            (button, down, at) = e;
            return true;
        }
        (button, down, at) = (0, false, default);
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Raylib's own position is up to date with the motion that came before this event.
            if (button is >= 0 and < 3 && action is 0 or 1 && queue.Count < MaxQueued)
                queue.Enqueue((button, action == 1, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
            // Nothing may unwind into the native caller.
        }
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylibCallback)(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process, from its memory map.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            int dash = fields[0].IndexOf('-');
            if (dash < 0
                || !ulong.TryParse(fields[0].AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                || !ulong.TryParse(fields[0].AsSpan(dash + 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end))
                continue;
            if (at >= start && at < end) return fields[1].Contains('x') ? fields[5].Trim() : null;
        }
        return null;
    }
}

/// <summary>Reads the values of named functions from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        using var file = File.OpenRead(path);
        var header = Read(file, 0, 64);
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1)
            throw new FormatException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        ulong sectionsAt = BitConverter.ToUInt64(header, 0x28);
        int sectionSize = BitConverter.ToUInt16(header, 0x3A);
        int sectionCount = BitConverter.ToUInt16(header, 0x3C);
        if (sectionSize < 64 || sectionCount == 0) return found;
        var sections = Read(file, sectionsAt, sectionSize * sectionCount);

        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n));
        for (int s = 0; s < sectionCount; s++)
        {
            int h = s * sectionSize;
            if (BitConverter.ToUInt32(sections, h + 4) != SymbolTable) continue;
            ulong at = BitConverter.ToUInt64(sections, h + 0x18);
            ulong size = BitConverter.ToUInt64(sections, h + 0x20);
            uint link = BitConverter.ToUInt32(sections, h + 0x28);
            if (link >= sectionCount || size > 64 << 20) continue;
            int l = (int)link * sectionSize;
            ulong stringsSize = BitConverter.ToUInt64(sections, l + 0x20);
            if (stringsSize > 64 << 20) continue;
            var symbols = Read(file, at, (int)size);
            var strings = Read(file, BitConverter.ToUInt64(sections, l + 0x18), (int)stringsSize);
            for (int i = 0; i + 24 <= symbols.Length; i += 24)
            {
                if ((symbols[i + 4] & 0xF) != FunctionType) continue;
                int name = (int)BitConverter.ToUInt32(symbols, i);
                foreach (var (n, bytes) in wanted)
                    if (!found.ContainsKey(n) && NameIs(strings, name, bytes)) found[n] = BitConverter.ToUInt64(symbols, i + 8);
            }
        }
        return found;
    }

    private static bool NameIs(byte[] strings, int at, byte[] name) =>
        at >= 0 && at + name.Length < strings.Length && strings.AsSpan(at, name.Length).SequenceEqual(name) && strings[at + name.Length] == 0;

    private static byte[] Read(FileStream file, ulong at, int count)
    {
        if (at + (ulong)count > (ulong)file.Length) throw new FormatException("a section lies beyond the end of the file");
        var buffer = new byte[count];
        file.Position = (long)at;
        file.ReadExactly(buffer);
        return buffer;
    }
}
