using System.Globalization;
using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>
/// The saved settings as the game reads them: a value of the wrong type, or one the table of saved
/// keys does not know, reads as absent, and the first such read of a key says so in one log line.
/// Keys the table does not list, and every write, go to the store untouched; a read of a key the
/// table lacks is a fault of the code, not of the file, and the first one says so too.
/// </summary>
internal sealed class CheckedSettings(ISettingsStore store, ILog log) : ISettingsStore
{
    // Keys already reported; a write gives the key a fresh start.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public string? RecoveryNotice => store.RecoveryNotice;

    public bool TryTakeNotice([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? notice) => store.TryTakeNotice(out notice);

    public int GetInt(string key, int defaultValue = 0)
    {
        var row = Listed(key);
        if (row is null || row.Type != SavedType.Int) return store.GetInt(key, defaultValue);
        return Usable(key, row, out int value, out _) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        var row = Listed(key);
        if (row is null || row.Type != SavedType.Text) return store.GetString(key, defaultValue);
        return Usable(key, row, out _, out string? text) ? text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        var row = Listed(key);
        return row is null ? store.HasKey(key) : Usable(key, row, out _, out _);
    }

    public void SetInt(string key, int value)
    {
        reported.Remove(key);
        store.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        reported.Remove(key);
        store.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        reported.Remove(key);
        store.DeleteKey(key);
    }

    public void DeleteAll()
    {
        reported.Clear();
        store.DeleteAll();
    }

    public void Flush() => store.Flush();

    private SavedKey? Listed(string key)
    {
        var row = SavedKeys.Find(key);
        if (row is null && reported.Add(key))
            log.Write($"Settings: \"{key}\" is not in the table of saved keys; read unchecked", LogLevel.Warning);
        return row;
    }

    /// <summary>True when the key is present with a value of its type that the game knows.</summary>
    private bool Usable(string key, SavedKey row, out int value, out string? text)
    {
        value = 0;
        text = null;
        if (!store.HasKey(key)) return false;
        string found;
        if (row.Type == SavedType.Int)
        {
            if (!TryInt(key, out value)) found = "a text";
            else if (row.Knows(value, store)) return true;
            else found = value.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (!TryString(key, out text)) found = "a number";
            else if (row.Knows(text!)) return true;
            else found = "\"" + text + "\"";
        }
        if (reported.Add(key))
            log.Write($"Settings: \"{key}\" holds {found}, not {row.Known}; read as absent", LogLevel.Warning);
        return false;
    }

    // The store gives the default for a value of the other type; two different defaults tell the types apart.
    private bool TryInt(string key, out int value)
    {
        value = store.GetInt(key, int.MinValue);
        return value != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue;
    }

    private bool TryString(string key, out string? text)
    {
        const string a = "\u0001", b = "\u0002";
        text = store.GetString(key, a);
        return text != a || store.GetString(key, b) != b;
    }
}
