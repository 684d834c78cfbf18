namespace DiscLeague.Engine;

/// <summary>How much a log line matters. Most lines are information; a player sees only the other two.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where diagnostic lines go. Never shown to the player.</summary>
public interface ILog
{
    void Write(string line, LogLevel level = LogLevel.Info);
}

/// <summary>
/// Standard error (or <paramref name="writer"/>), from <paramref name="minimum"/> up. With
/// <paramref name="repeats"/> off, a line already shown is not shown again, so a fault that recurs
/// every frame is one line, not a stream.
/// </summary>
public sealed class ConsoleLog(LogLevel minimum = LogLevel.Info, bool repeats = true, TextWriter? writer = null) : ILog
{
    // Past this many distinct lines the console stops remembering and simply shows them.
    private const int RememberedLines = 1024;

    private readonly HashSet<string> shown = new(StringComparer.Ordinal);

    public void Write(string line, LogLevel level = LogLevel.Info)
    {
        if (level < minimum) return;
        if (!repeats)
        {
            lock (shown)
            {
                if (shown.Contains(line)) return;
                if (shown.Count < RememberedLines) shown.Add(line);
            }
        }
        (writer ?? Console.Error).WriteLine(line);
    }
}

/// <summary>Every line to each of several logs.</summary>
public sealed class TeeLog(params ILog[] logs) : ILog
{
    public void Write(string line, LogLevel level = LogLevel.Info)
    {
        foreach (var log in logs) log.Write(line, level);
    }
}

/// <summary>Keeps every line and its level; tests read it, and it can echo to another log.</summary>
public sealed class MemoryLog(ILog? echo = null) : ILog
{
    private readonly List<string> lines = new();
    private readonly List<LogLevel> levels = new();

    public IReadOnlyList<string> Lines => lines;

    /// <summary>The level of each line, in the same order as <see cref="Lines"/>.</summary>
    public IReadOnlyList<LogLevel> Levels => levels;

    public void Write(string line, LogLevel level = LogLevel.Info)
    {
        lines.Add(line);
        levels.Add(level);
        echo?.Write(line, level);
    }

    public bool Contains(string fragment) => lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The lines written at this level.</summary>
    public IEnumerable<string> At(LogLevel level)
    {
        for (int i = 0; i < lines.Count; i++)
            if (levels[i] == level) yield return lines[i];
    }

    public void Clear()
    {
        lines.Clear();
        levels.Clear();
    }
}
