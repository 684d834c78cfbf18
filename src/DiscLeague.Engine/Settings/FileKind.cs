using System.Runtime.InteropServices;

namespace DiscLeague.Engine;

/// <summary>
/// What stands at a path, told without opening it: opening a pipe for reading waits for a writer,
/// for ever if none comes, and a device may never end. .NET reports every such thing as a plain file,
/// so on Linux the kernel is asked directly (a symbolic link is followed, as opening would). Where it
/// cannot be asked, the answer is <see cref="Unknown"/> and the caller reads as it always did.
/// </summary>
internal enum FileKind
{
    Unknown,
    Missing,
    Regular,
    Directory,
    /// <summary>A pipe, a socket or a device.</summary>
    Other,
}

internal static class FileKinds
{
    private const int AtWorkingDirectory = -100;
    private const uint TypeWanted = 0x1;
    private const int TypeBits = 0xF000;
    private const int RegularBits = 0x8000;
    private const int DirectoryBits = 0x4000;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    private static bool unavailable = !OperatingSystem.IsLinux();

    public static FileKind Of(string path)
    {
        if (unavailable) return FileKind.Unknown;
        // The kernel's own layout, the same on every architecture: 256 bytes, the mode's 16 bits at 28.
        Span<byte> status = stackalloc byte[256];
        int result;
        try
        {
            result = StatX(AtWorkingDirectory, path, 0, TypeWanted, ref MemoryMarshal.GetReference(status));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
            return FileKind.Unknown;
        }
        if (result != 0)
            return Marshal.GetLastPInvokeError() is NoSuchFile or NotADirectory ? FileKind.Missing : FileKind.Unknown;
        if ((BitConverter.ToUInt32(status) & TypeWanted) == 0) return FileKind.Unknown;
        int type = BitConverter.ToUInt16(status[28..]) & TypeBits;
        return type switch
        {
            RegularBits => FileKind.Regular,
            DirectoryBits => FileKind.Directory,
            _ => FileKind.Other,
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte status);
}
