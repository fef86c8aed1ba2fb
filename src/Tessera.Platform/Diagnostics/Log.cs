/*
 * Passes each message with its level to one current sink, which writes to standard error until
 * another is set. A capture installs itself as that sink, collects messages in a list, and puts
 * back the sink it replaced when disposed. The current sink is static state shared by the whole
 * process, so a capture also receives what other threads log meanwhile.
 */
namespace Tessera.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The one log channel. The desktop writes it to stderr; tests capture it.</summary>
public static class Log
{
    private static ILogSink sink = new StandardErrorSink();

    public static ILogSink Sink
    {
        get => sink;
        // Null is refused here because the logging methods call the sink unchecked.
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => sink.Write(LogLevel.Info, message);

    public static void Warning(string message) => sink.Write(LogLevel.Warning, message);

    public static void Error(string message) => sink.Write(LogLevel.Error, message);

    /// <summary>Routes the log into a list until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new(sink);
}

public sealed class StandardErrorSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + message);
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink previous;

    internal LogCapture(ILogSink previous)
    {
        this.previous = previous;
        Log.Sink = this;
    }

    // Services may log from their own threads: writes and the views below hold the list's lock.
    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public IEnumerable<string> Lines => Snapshot().Select(e => e.Message);

    public IEnumerable<string> Warnings => Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Snapshot().Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (Entries)
        {
            Entries.Add((level, message));
        }
    }

    /// <summary>
    /// Copies under the lock, so a query over the result cannot collide with a concurrent Write and
    /// shows only the entries present when the property was read.
    /// </summary>
    private (LogLevel Level, string Message)[] Snapshot()
    {
        lock (Entries)
        {
            return Entries.ToArray();
        }
    }

    /// <summary>
    /// Nested captures must be disposed innermost first; otherwise an already disposed one becomes
    /// the sink again.
    /// </summary>
    public void Dispose() => Log.Sink = previous;
}
