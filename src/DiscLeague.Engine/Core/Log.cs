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

/// <summary>Standard error, from <paramref name="minimum"/> up.</summary>
public sealed class ConsoleLog(LogLevel minimum = LogLevel.Info) : ILog
{
    public void Write(string line, LogLevel level = LogLevel.Info)
    {
        if (level >= minimum) Console.Error.WriteLine(line);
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
