using System.Globalization;
using System.Text;

namespace DiscLeague.Engine;

/// <summary>
/// The log file: one line per entry with the local time and level, appended across sessions. When it
/// outgrows its limit it becomes the one old copy (<c>log.txt.1</c>) and a new file starts, so the two
/// together never hold much more than twice the limit. Safe to write from any thread.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const long DefaultLimitBytes = 512 * 1024;

    private readonly object gate = new();
    private readonly IDeviceClock clock;
    private readonly long limit;
    private FileStream? file;
    private bool failed;

    /// <summary>Opens (or creates) the file; throws if it cannot be written at all.</summary>
    public FileLog(string path, IDeviceClock clock, long limitBytes = DefaultLimitBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock;
        limit = Math.Max(1024, limitBytes);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        file = Open();
        if (file.Length >= limit) Rotate();
    }

    public string Path { get; }

    public string OldPath => Path + ".1";

    /// <summary>The per-user file, where the system keeps logs (<see cref="UserFolders"/>).</summary>
    public static string DefaultPath() => UserFolders.Current().LogFile;

    public void Write(string line, LogLevel level = LogLevel.Info)
    {
        string stamp = clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        byte[] bytes = Encoding.UTF8.GetBytes($"{stamp} {Word(level)} {line}\n");
        lock (gate)
        {
            if (file is null) return;
            try
            {
                file.Write(bytes);
                // Written through at once: the lines before a crash are the ones that matter.
                file.Flush();
                if (file.Length >= limit) Rotate();
            }
            catch (IOException e)
            {
                Fail(e);
            }
            catch (UnauthorizedAccessException e)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private FileStream Open() => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(Path, OldPath, overwrite: true);
        file = Open();
    }

    private void Fail(Exception e)
    {
        file?.Dispose();
        file = null;
        if (failed) return;
        failed = true;
        // The one place left to say it; the game plays on without its log file.
        Console.Error.WriteLine($"Log: writing {Path} failed ({e.Message}); the rest of this session is not logged to it");
    }

    private static string Word(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
