namespace DiscLeague.Engine;

/// <summary>
/// The saved settings: integers and strings by case-sensitive key. Reads never fail: a missing key,
/// or one holding the other type, gives the default. Changes are written out at the end of the frame.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the values out if anything changed since the last write.</summary>
    void Flush();

    /// <summary>A message for the player when the saved file had to be repaired at start, else null.</summary>
    string? RecoveryNotice { get; }

    /// <summary>
    /// The next message for the player about their saved progress, oldest first, each handed out
    /// once: a repair at start (the same text as <see cref="RecoveryNotice"/>), saving that stopped
    /// working, saving that works again, a run that cannot save because another copy of the game is open.
    /// A store with nothing to tell (or a wrapper that does not pass them on) has none.
    /// </summary>
    bool TryTakeNotice([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? notice)
    {
        notice = null;
        return false;
    }
}

/// <summary>The values themselves, shared by the file store and the in-memory one.</summary>
public abstract class SettingsStoreBase : ISettingsStore
{
    private protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool IsDirty { get; private protected set; }

    /// <summary>Longest key and longest stored string, in characters; longer ones are refused.</summary>
    public const int MaxKeyLength = 256;
    public const int MaxStringLength = 4096;

    private readonly Queue<string> notices = new();

    public string? RecoveryNotice { get; private protected set; }

    public bool TryTakeNotice([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? notice) => notices.TryDequeue(out notice);

    private protected void Tell(string notice) => notices.Enqueue(notice);

    public IReadOnlyDictionary<string, object> Values => values;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        value ??= "";
        // A bound on what one entry may hold keeps the file small enough to read back every time.
        if (value.Length > MaxStringLength)
            throw new ArgumentException($"a stored string holds at most {MaxStringLength} characters", nameof(value));
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    public abstract void Flush();

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > MaxKeyLength)
            throw new ArgumentException($"a key holds at most {MaxKeyLength} characters", nameof(key));
    }
}

public sealed class MemorySettingsStore : SettingsStoreBase
{
    /// <param name="initial">Values to start with.</param>
    /// <param name="recoveryNotice">What to tell the player about their progress, such as why it cannot be kept.</param>
    public MemorySettingsStore(IReadOnlyDictionary<string, object>? initial = null, string? recoveryNotice = null)
    {
        RecoveryNotice = recoveryNotice;
        if (recoveryNotice is not null) Tell(recoveryNotice);
        if (initial is null) return;
        foreach (var (k, v) in initial)
        {
            if (v is not (int or string)) throw new ArgumentException($"'{k}' must be an int or a string", nameof(initial));
            values[k] = v;
        }
    }

    public int FlushCount { get; private set; }

    public override void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        FlushCount++;
    }
}
