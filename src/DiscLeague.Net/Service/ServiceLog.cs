using System.Diagnostics;
using System.Text;

namespace DiscLeague.Net.Service;

/// <summary>
/// The server's log, as hostile clients meet it: what a client wrote is shown escaped and short,
/// and a kind of line that repeats is written a few times per interval, then summed up in one line,
/// so a flood of bad packets cannot become a flood of log. Thread-safe; the sink is called outside
/// its own lock.
/// </summary>
public sealed class ServiceLog
{
    private readonly Action<string>? _sink;
    private readonly int _burst;
    private readonly long _intervalTicks;
    private readonly Dictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private long _lines;

    public ServiceLog(Action<string>? sink, int burstPerInterval = 10, TimeSpan? interval = null)
    {
        _sink = sink;
        _burst = Math.Max(1, burstPerInterval);
        _intervalTicks = (long)((interval ?? TimeSpan.FromSeconds(10)).TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Lines handed to the sink so far, summaries included.</summary>
    public long LinesWritten => Interlocked.Read(ref _lines);

    /// <summary>Writes the line unless its kind has had its share this interval; then it is only counted.</summary>
    public void Write(string kind, string line)
    {
        if (_sink is null)
            return;
        string? summary;
        bool write;
        lock (_gate)
        {
            long now = Stopwatch.GetTimestamp();
            if (!_counters.TryGetValue(kind, out var c))
                _counters[kind] = c = new Counter { Since = now };
            summary = Roll(kind, c, now);
            write = ++c.Written <= _burst;
            if (!write)
                c.Suppressed++;
        }
        if (summary is not null)
            Emit(summary);
        if (write)
            Emit(line);
    }

    /// <summary>Writes the summaries of intervals that have ended; the server calls it now and then.</summary>
    public void FlushSummaries()
    {
        if (_sink is null)
            return;
        List<string>? due = null;
        lock (_gate)
        {
            long now = Stopwatch.GetTimestamp();
            foreach (var (kind, c) in _counters)
            {
                if (Roll(kind, c, now) is { } s)
                    (due ??= []).Add(s);
            }
        }
        if (due is null)
            return;
        foreach (string s in due)
            Emit(s);
    }

    private string? Roll(string kind, Counter c, long now)
    {
        if (now - c.Since < _intervalTicks)
            return null;
        string? summary = c.Suppressed > 0
            ? $"{kind}: {c.Suppressed} more line{(c.Suppressed == 1 ? "" : "s")} like this in the last {(now - c.Since) / (double)Stopwatch.Frequency:F0} s"
            : null;
        c.Since = now;
        c.Written = 0;
        c.Suppressed = 0;
        return summary;
    }

    private void Emit(string line)
    {
        Interlocked.Increment(ref _lines);
        _sink!(line);
    }

    /// <summary>
    /// Text a client chose, fit for a log line: in quotes, at most <paramref name="max"/> characters,
    /// with control, line-breaking and direction-changing characters written as escapes, so that it
    /// can neither forge a line nor drive the terminal.
    /// </summary>
    public static string Quote(string? text, int max = 40)
    {
        text ??= "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8).Append('"');
        int end = Math.Min(text.Length, max);
        // Never split a surrogate pair at the cut.
        if (end < text.Length && end > 0 && char.IsHighSurrogate(text[end - 1]))
            end--;
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            if (c is '"' or '\\')
                sb.Append('\\').Append(c);
            else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF' or (>= '\u200E' and <= '\u200F')
                     or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')
                     || (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                         && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))))
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (end < text.Length)
            sb.Append("...");
        return sb.Append('"').ToString();
    }

    private sealed class Counter
    {
        public long Since;
        public int Written;
        public int Suppressed;
    }
}
