using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace DiscLeague.Engine;

/// <summary>
/// Saved settings in one JSON object per user, {"key": 5000, "other": "text"}. A write goes to a
/// temporary file, is forced to disk, and replaces the old file by rename, after the old one has
/// become the backup by a rename of its own; so at every instant there is a whole file and, after
/// the first save, a whole backup. A file that cannot be read, however it fails, is kept aside, the
/// backup is used, and the player is told; a pipe, socket or device in a file's place is never opened,
/// only moved aside; a file the game may not read is left where it is, untouched, and this run does
/// not save, so nothing is written over it. A save that fails is retried with growing pauses while
/// the game plays on from memory; the player is told once, and again when saving works. A lock file
/// keeps a second copy of the game from writing over the first: that copy reads but never saves.
/// </summary>
public sealed class FileSettingsStore : SettingsStoreBase, IDisposable
{
    /// <summary>Far above what the game's few dozen keys need; a larger file is treated as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const long FirstRetryMs = 1000;
    private const long LongestRetryMs = 30_000;

    private static readonly JsonDocumentOptions HandEdits = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 4,
    };

    private readonly ILog log;
    private FileStream? lockFile;
    private bool failing;
    private int failures;
    private long retryPauseMs;
    private long nextAttemptAt = long.MinValue;

    public FileSettingsStore(string path, ILog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        TakeLock();
        Load();
    }

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    public string LockPath => Path + ".lock";

    /// <summary>True when another copy of the game holds the file: values are read but never saved.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True from a failed save until a save works again.</summary>
    public bool IsFailing => failing;

    private string TempPath => Path + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Runs at each step of a save ("written", "backed up", "renamed"); tests crash or fail there.</summary>
    internal Action<string>? CommitStep { get; set; }

    /// <summary>Milliseconds on a steady clock, for the pauses between failed saves; tests set it.</summary>
    internal Func<long> NowMs { get; set; } = static () => Environment.TickCount64;

    /// <summary>The per-user file, where the system keeps application data (<see cref="UserFolders"/>).</summary>
    public static string DefaultPath() => UserFolders.Current().SettingsFile;

    /// <summary>Releases the lock, so another store (or copy of the game) may write the file.</summary>
    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }

    public override void Flush()
    {
        if (!IsDirty || IsReadOnly) return;
        long now = NowMs();
        if (now < nextAttemptAt) return;
        byte[] bytes = Serialize(values);
        try
        {
            // Never write what the next start would refuse to read.
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the settings would take {bytes.Length} bytes, more than {MaxFileBytes}");
            Commit(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e, now);
            return;
        }
        IsDirty = false;
        if (failing)
        {
            failing = false;
            log.Write($"Settings: saving works again after {failures} failed attempt{(failures == 1 ? "" : "s")}", LogLevel.Warning);
            Tell("Saving works again: your progress is safe.");
            failures = 0;
            retryPauseMs = 0;
            nextAttemptAt = long.MinValue;
        }
    }

    private void Commit(byte[] bytes)
    {
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        CommitStep?.Invoke("written");
        // Only a file is copied: a pipe put in its place would hold the copy, and the game, for ever.
        if (File.Exists(Path) && FileKinds.Of(Path) is FileKind.Regular or FileKind.Unknown)
        {
            // The old file becomes the backup by rename, so a whole backup exists at every instant
            // (deleting the old one first would leave a moment with none).
            File.Copy(Path, BackupTempPath, overwrite: true);
            using (var copy = new FileStream(BackupTempPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                copy.Flush(flushToDisk: true);
            File.Move(BackupTempPath, BackupPath, overwrite: true);
            CommitStep?.Invoke("backed up");
        }
        File.Move(TempPath, Path, overwrite: true);
        CommitStep?.Invoke("renamed");
        // The renames live in the folder; until it reaches the disk a power cut can undo them.
        SyncFolder(System.IO.Path.GetDirectoryName(Path)!);
    }

    private void Failed(Exception e, long now)
    {
        failures++;
        retryPauseMs = retryPauseMs == 0 ? FirstRetryMs : Math.Min(retryPauseMs * 2, LongestRetryMs);
        nextAttemptAt = now + retryPauseMs;
        TryDelete(TempPath);
        TryDelete(BackupTempPath);
        if (failing) return;
        failing = true;
        log.Write($"Settings: saving {System.IO.Path.GetFileName(Path)} failed ({e.GetType().Name}: {e.Message}); playing on from memory and trying again", LogLevel.Warning);
        Tell("Your progress cannot be saved right now. The game goes on and keeps trying.");
    }

    private void TakeLock()
    {
        try
        {
            // Held for the whole run; on Unix this is an advisory lock that dies with the process.
            lockFile = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(LockPath))
        {
            IsReadOnly = true;
            log.Write($"Settings: another copy of the game holds {System.IO.Path.GetFileName(LockPath)}; this one reads the settings but will not save them", LogLevel.Warning);
            Tell("DiscLeague is already open in another window, so progress made in this one will not be saved.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot write: saving will fail and say so; there is nobody to protect.
        }
    }

    private void Load()
    {
        if (!IsReadOnly)
        {
            if (File.Exists(TempPath))
            {
                // A write that never reached its rename: the file beside it is the last complete save.
                log.Write($"Settings: discarded an unfinished save ({System.IO.Path.GetFileName(TempPath)})");
                TryDelete(TempPath);
            }
            TryDelete(BackupTempPath);
        }

        var result = TryRead(Path, out var found, out string problem);
        if (result == ReadResult.Clean)
        {
            Restore(found);
            return;
        }
        Dictionary<string, object>? backup = null;
        string backupIssue = "none was kept";
        var backupResult = TryRead(BackupPath, out backup, out string backupProblem);
        if (backupResult != ReadResult.Missing) backupIssue = backupProblem;
        if (result == ReadResult.Missing)
        {
            if (backupResult == ReadResult.Missing) return;
            if (backupResult == ReadResult.Clean)
            {
                Restore(backup);
                log.Write("Settings: the settings file was missing; restored the backup copy", LogLevel.Warning);
                IsDirty = true;
                return;
            }
        }
        Recover(result, found, problem, backupResult, backup, backupIssue);
    }

    /// <summary>
    /// The one way back from a file that failed to read: a damaged file or a thing that is no file
    /// set aside, one the game may not read left alone with saving off, the last good copy used, one
    /// log line, the player told.
    /// </summary>
    private void Recover(ReadResult result, Dictionary<string, object>? found, string problem,
        ReadResult backupResult, Dictionary<string, object>? backup, string backupProblem)
    {
        string kept = "";
        // A second copy of the game moves nothing: the first may be saving.
        if (!IsReadOnly)
        {
            if (result is ReadResult.Unreadable or ReadResult.PartlyReadable or ReadResult.NotAFile) kept += KeepAside(Path, result);
            // A damaged backup is kept too: the next save would otherwise replace it.
            if (backupResult is ReadResult.Unreadable or ReadResult.PartlyReadable or ReadResult.NotAFile) kept += KeepAside(BackupPath, backupResult);
        }
        // A file the game may not read stays as it is, and nothing is written over it: its owner may
        // give the game back its right to read it.
        bool forbidden = result == ReadResult.Forbidden || backupResult == ReadResult.Forbidden;
        if (forbidden) IsReadOnly = true;

        bool usedBackup = backupResult is ReadResult.Clean or ReadResult.PartlyReadable;
        if (usedBackup) Restore(backup);
        // Entries that were still readable are newer than the backup, so they win.
        if (result == ReadResult.PartlyReadable) Restore(found);
        IsDirty = true;

        string from = usedBackup ? "the last good copy" : $"no earlier copy (the backup: {backupProblem})";
        string what = result switch
        {
            ReadResult.Missing => "missing",
            ReadResult.Forbidden or ReadResult.NotAFile => problem,
            _ => $"damaged ({problem})",
        };
        log.Write($"Settings: {System.IO.Path.GetFileName(Path)} was {what}; {(kept.Length > 0 ? "kept" + kept + " and " : "")}used {from}"
                  + (result == ReadResult.PartlyReadable ? " with the entries that could still be read" : "")
                  + (IsReadOnly ? "; this run will not save" : ""), LogLevel.Warning);
        bool restored = usedBackup || result == ReadResult.PartlyReadable;
        // What went wrong with the file, or with its backup when the file was simply not there.
        var told = result == ReadResult.Missing ? backupResult : result;
        RecoveryNotice = told switch
        {
            ReadResult.Forbidden => restored
                ? "The game may not read your saved progress, so it plays from the last good copy and saves nothing over it."
                : "The game may not read your saved progress, so it plays without it and saves nothing over it.",
            ReadResult.NotAFile => "Your saved progress was not a file the game can read. It was moved aside" + (restored ? ", and the last good copy is used." : "."),
            _ when backupResult == ReadResult.Forbidden => "Your saved progress was damaged, and the game may not read its last good copy: it plays on and saves nothing over them.",
            _ => restored
                ? "Your saved progress was damaged and has been restored from the last good copy."
                : "Your saved progress could not be read. The damaged file was kept aside.",
        };
        if (told == ReadResult.NotAFile && backupResult == ReadResult.Forbidden)
            RecoveryNotice += " The game may not read its last good copy, and saves nothing over it.";
        Tell(RecoveryNotice);
    }

    private void Restore(Dictionary<string, object>? from)
    {
        if (from is null) return;
        foreach (var (k, v) in from) values[k] = v;
    }

    /// <summary>Moves a damaged file, or a thing that is no file, out of the way; returns " NAME as ASIDE", or a note that it could not.</summary>
    private string KeepAside(string path, ReadResult why)
    {
        try
        {
            string stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = $"{Path}.{(why == ReadResult.NotAFile ? "not-a-file" : "damaged")}-{stamp}";
            for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{Path}.{(why == ReadResult.NotAFile ? "not-a-file" : "damaged")}-{stamp}-{n}";
            File.Move(path, aside);
            return $" {System.IO.Path.GetFileName(path)} as {System.IO.Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving would overwrite the only copy of what the player had: this run does not save.
            IsReadOnly = true;
            return $" nothing ({System.IO.Path.GetFileName(path)} could not be moved: {e.Message})";
        }
    }

    private enum ReadResult { Clean, PartlyReadable, Unreadable, Missing, NotAFile, Forbidden }

    private static ReadResult TryRead(string path, out Dictionary<string, object>? found, out string problem)
    {
        found = null;
        problem = "";
        var kind = FileKinds.Of(path);
        // A folder in a file's place is no file to read, as before: saving into it fails and says so.
        if (kind is FileKind.Missing or FileKind.Directory || (kind == FileKind.Unknown && !File.Exists(path))) return ReadResult.Missing;
        if (kind == FileKind.Other)
        {
            // Opening a pipe would wait for a writer for ever, before the first frame.
            problem = "not a file but a pipe, socket or device, and was not opened";
            return ReadResult.NotAFile;
        }
        try
        {
            byte[] bytes;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                // Refused by its size before a byte is read, so a huge file costs nothing.
                if (fs.Length > MaxFileBytes)
                {
                    problem = $"{fs.Length} bytes, more than the {MaxFileBytes} a settings file may hold";
                    return ReadResult.Unreadable;
                }
                bytes = new byte[fs.Length];
                fs.ReadExactly(bytes);
            }
            return Parse(bytes, out found, out problem);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"not readable: the game is not allowed to read it ({e.Message})";
            return ReadResult.Forbidden;
        }
        catch (Exception e)
        {
            // Whatever the file holds, reading it is never what stops the game.
            problem = e is JsonException ? $"not valid JSON: {e.Message}" : $"{e.GetType().Name}: {e.Message}";
            found = null;
            return ReadResult.Unreadable;
        }
    }

    private static ReadResult Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, object>? found, out string problem)
    {
        found = null;
        problem = "";
        // A byte-order mark is what many editors put first; it is not part of the JSON.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            problem = "empty";
            return ReadResult.Unreadable;
        }
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = "not valid UTF-8 text";
            return ReadResult.Unreadable;
        }
        using var doc = JsonDocument.Parse(bytes.ToArray(), HandEdits);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = "not a JSON object";
            return ReadResult.Unreadable;
        }
        found = new Dictionary<string, object>(StringComparer.Ordinal);
        var bad = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A lone surrogate escape ("\ud800") is valid JSON but no text: that entry alone is lost.
            if (!TryText(() => p.Name, out string name))
            {
                bad.Add("a key that is not valid text");
                continue;
            }
            if (name.Length > MaxKeyLength)
                bad.Add(Shown(name) + " (too long a key)");
            else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i))
                found[name] = i;
            else if (p.Value.ValueKind == JsonValueKind.String && TryText(p.Value.GetString, out string? text) && text.Length <= MaxStringLength)
                found[name] = text;
            else
                bad.Add(Shown(name));
        }
        if (bad.Count == 0) return ReadResult.Clean;
        problem = "values of the wrong type for " + string.Join(", ", bad);
        return ReadResult.PartlyReadable;
    }

    private static bool TryText(Func<string?> read, out string text)
    {
        try
        {
            text = read() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A key as a log line shows it: quoted, short, and with no control characters.</summary>
    private static string Shown(string key)
    {
        var sb = new StringBuilder("'");
        foreach (char c in key.Length > 40 ? key[..40] : key)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append(key.Length > 40 ? "...'" : "'").ToString();
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        ms.Write("\n"u8);
        return ms.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void SyncFolder(string folder)
    {
        // Windows commits renames with the file system's own journal; POSIX wants the folder synced.
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(folder, 0);
        if (fd < 0) throw new IOException($"cannot open {folder} to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Posix.fsync(fd) != 0) throw new IOException($"cannot sync {folder} (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = Posix.close(fd);
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc")]
        internal static extern int close(int fd);
    }
}
