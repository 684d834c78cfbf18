namespace DiscLeague.Engine;

/// <summary>Where diagnostic lines go. Never shown to the player.</summary>
public interface ILog
{
    void Write(string line);
}

public sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}

/// <summary>Keeps every line; tests read it, and it can echo to another log.</summary>
public sealed class MemoryLog(ILog? echo = null) : ILog
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        lines.Add(line);
        echo?.Write(line);
    }

    public bool Contains(string fragment) => lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => lines.Clear();
}
