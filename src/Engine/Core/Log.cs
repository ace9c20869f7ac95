namespace Glidepath.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: information, warnings and errors. Written to the console unless captured.</summary>
public static class Log
{
    private static ILogSink _sink = new ConsoleLogSink();

    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? new ConsoleLogSink();
    }

    public static void Info(string message) => _sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => _sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => _sink.Write(LogLevel.Error, message);

    /// <summary>Collects every entry until disposed; the previous sink is restored afterwards.</summary>
    public static LogCapture Capture(bool alsoToPrevious = false) => new(alsoToPrevious);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        // The log's own default sink is the one place the engine may write to the console.
#pragma warning disable RS0030
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
#pragma warning restore RS0030
        writer.WriteLine(level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warning] ",
            _ => "[error] ",
        } + message);
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink _previous;
    private readonly bool _forward;
    // Room for a whole test run of entries, so that writing one allocates nothing a measurement would see.
    private readonly List<LogEntry> _entries = new(1024);

    internal LogCapture(bool forward)
    {
        _previous = Log.Sink;
        _forward = forward;
        Log.Sink = this;
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var e in _entries)
            if (e.Level == level) yield return e.Message;
    }

    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in _entries)
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => _entries.Clear();

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
        if (_forward) _previous.Write(level, message);
    }

    public void Dispose()
    {
        if (Log.Sink == this) Log.Sink = _previous;
    }
}
