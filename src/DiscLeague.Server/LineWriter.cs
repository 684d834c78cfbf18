using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace DiscLeague.Server;

/// <summary>
/// The server's log on standard output, written by a thread of its own, so a slow terminal or pipe
/// never holds up the transports. Past a bound of waiting lines, new ones are counted, not kept.
/// </summary>
internal sealed class LineWriter : IDisposable
{
    private readonly Channel<string> _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(10_000)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
        SingleReader = true,
    });
    private readonly Thread _writer;
    private long _dropped;

    public LineWriter(TextWriter output)
    {
        _writer = new Thread(() => Drain(output)) { IsBackground = true, Name = "log" };
        _writer.Start();
    }

    public void Write(string line)
    {
        if (!_lines.Writer.TryWrite(line))
            Interlocked.Increment(ref _dropped);
    }

    /// <summary>Writes what is waiting, then stops.</summary>
    public void Dispose()
    {
        _lines.Writer.TryComplete();
        _writer.Join(TimeSpan.FromSeconds(5));
    }

    private void Drain(TextWriter output)
    {
        var reader = _lines.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out string? line))
                output.WriteLine(line);
            long dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0)
                output.WriteLine($"log: {dropped} lines dropped while the output was slow");
            output.Flush();
        }
    }
}

/// <summary>The host's own warnings and errors (a failed start or stop) go to the same log.</summary>
internal sealed class LineLoggerProvider(LineWriter lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(lines);

    public void Dispose()
    {
    }

    private sealed class LineLogger(LineWriter lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                lines.Write($"{logLevel.ToString().ToLowerInvariant()}: {formatter(state, exception)}{(exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})")}");
        }
    }
}
