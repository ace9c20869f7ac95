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

/// <summary>
/// The game's log: information, warnings and errors. An entry goes to the current world's sink when it has one,
/// else to this thread's capture (a test's, a validator flight's), else to the process's sink, the console.
/// </summary>
public static class Log
{
    private static volatile ILogSink _processSink = new ConsoleLogSink();
    [ThreadStatic] private static ILogSink? _threadSink;

    /// <summary>Where an entry written now on this thread goes.</summary>
    public static ILogSink Sink => World.CurrentOrNull?.LogSink ?? _threadSink ?? _processSink;

    /// <summary>The sink of every thread that captures nothing and of every world without a sink of its own.</summary>
    public static ILogSink ProcessSink
    {
        get => _processSink;
        set => _processSink = value ?? new ConsoleLogSink();
    }

    /// <summary>This thread's sink, or null for the process's; a capture sets it while it lasts.</summary>
    internal static ILogSink? ThreadSink
    {
        get => _threadSink;
        set => _threadSink = value;
    }

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    /// <summary>
    /// Collects every entry written on this thread (by worlds without a sink of their own) until disposed; the
    /// thread's previous sink is restored afterwards.
    /// </summary>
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
        // In two writes, not one joined string: a flight logs (a coin's vibration) and must allocate nothing.
        lock (writer)
        {
            writer.Write(level switch
            {
                LogLevel.Info => "[info] ",
                LogLevel.Warning => "[warning] ",
                _ => "[error] ",
            });
            writer.WriteLine(message);
        }
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink? _previous;
    private readonly ILogSink _forwardTo;
    private readonly bool _forward;
    // Room for a whole test run of entries, so that writing one allocates nothing a measurement would see.
    private readonly List<LogEntry> _entries = new(1024);

    internal LogCapture(bool forward)
    {
        _previous = Log.ThreadSink;
        _forwardTo = _previous ?? Log.ProcessSink;
        _forward = forward;
        Log.ThreadSink = this;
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
        if (_forward) _forwardTo.Write(level, message);
    }

    public void Dispose()
    {
        if (Log.ThreadSink == this) Log.ThreadSink = _previous;
    }
}
