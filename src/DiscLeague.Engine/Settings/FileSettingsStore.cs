using System.Text;
using System.Text.Json;

namespace DiscLeague.Engine;

/// <summary>
/// Saved settings in one JSON object per user, {"key": 5000, "other": "text"}. A write goes to a
/// temporary file, is forced to disk, and replaces the old file by rename, keeping the old one as the
/// backup; so a crash leaves either the old file or the new one, never half of one. A file that
/// cannot be read is kept aside, the backup is used, and the player is told.
/// </summary>
public sealed class FileSettingsStore : SettingsStoreBase
{
    private readonly ILog log;

    public FileSettingsStore(string path, ILog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Load();
    }

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    private string TempPath => Path + ".tmp";

    /// <summary>Runs after the new file is on disk and before it replaces the old; tests crash here.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>The per-user file: $XDG_DATA_HOME/DiscLeague/settings.json, or the platform's equivalent.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsLinux() ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(root, "DiscLeague", "settings.json");
    }

    public override void Flush()
    {
        if (!IsDirty) return;
        byte[] bytes = Serialize(values);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeCommit?.Invoke();
        if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, Path);
        IsDirty = false;
    }

    private void Load()
    {
        if (File.Exists(TempPath))
        {
            // A write that never reached its rename: the file beside it is the last complete save.
            log.Write($"Settings: discarded an unfinished save ({System.IO.Path.GetFileName(TempPath)})");
            TryDelete(TempPath);
        }

        if (!File.Exists(Path))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var fromBackup, out _) is ReadResult.Clean)
            {
                Restore(fromBackup);
                log.Write("Settings: the settings file was missing; restored the backup copy");
                IsDirty = true;
            }
            return;
        }

        var result = TryRead(Path, out var found, out string problem);
        if (result == ReadResult.Clean)
        {
            Restore(found);
            return;
        }

        string aside = KeepAside();
        Dictionary<string, object>? backup = null;
        var backupResult = File.Exists(BackupPath) ? TryRead(BackupPath, out backup, out _) : ReadResult.Unreadable;
        if (backupResult == ReadResult.Clean) Restore(backup);
        // Entries that were still readable are newer than the backup, so they win.
        if (result == ReadResult.PartlyReadable) Restore(found);
        IsDirty = true;

        string from = backupResult == ReadResult.Clean ? "the last good copy" : "no earlier copy (none was readable)";
        log.Write($"Settings: {System.IO.Path.GetFileName(Path)} was damaged ({problem}); kept it as {System.IO.Path.GetFileName(aside)} and used {from}"
                  + (result == ReadResult.PartlyReadable ? " with the entries that could still be read" : ""));
        RecoveryNotice = backupResult == ReadResult.Clean || result == ReadResult.PartlyReadable
            ? "Your saved progress was damaged and has been restored from the last good copy."
            : "Your saved progress could not be read. The damaged file was kept aside.";
    }

    private void Restore(Dictionary<string, object>? from)
    {
        if (from is null) return;
        foreach (var (k, v) in from) values[k] = v;
    }

    private string KeepAside()
    {
        string stamp = File.GetLastWriteTimeUtc(Path).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{Path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.damaged-{stamp}-{n}";
        File.Move(Path, aside);
        return aside;
    }

    private enum ReadResult { Clean, PartlyReadable, Unreadable }

    private static ReadResult TryRead(string path, out Dictionary<string, object>? found, out string problem)
    {
        found = null;
        problem = "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return ReadResult.Unreadable;
            }
            found = new Dictionary<string, object>(StringComparer.Ordinal);
            var bad = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) found[p.Name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String) found[p.Name] = p.Value.GetString()!;
                else bad.Add(p.Name);
            }
            if (bad.Count == 0) return ReadResult.Clean;
            problem = "values of the wrong type for " + string.Join(", ", bad.Select(b => $"'{b}'"));
            return ReadResult.PartlyReadable;
        }
        catch (JsonException e)
        {
            problem = bytes.Length == 0 ? "empty" : $"not valid JSON: {e.Message}";
            return ReadResult.Unreadable;
        }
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
        ms.Write(Encoding.UTF8.GetBytes("\n"));
        return ms.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
