using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Keeps the last lines of the log at every level, whatever reaches the terminal, for a crash report; every line is
/// passed on to the inner sink (which filters by level). Lines may come from any thread.
/// </summary>
public sealed class LogRing : ILogSink
{
    public const int DefaultCapacity = 200;

    private readonly ILogSink inner;
    private readonly string[] lines;
    private readonly object gate = new();
    private int next;
    private int count;

    public LogRing(ILogSink inner, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.inner = inner;
        lines = new string[capacity];
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        lock (gate)
        {
            lines[next] = line;
            next = (next + 1) % lines.Length;
            count = Math.Min(count + 1, lines.Length);
        }

        inner.Write(level, message);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Lines()
    {
        lock (gate)
        {
            var kept = new string[count];
            int first = (next - count + lines.Length) % lines.Length;
            for (int i = 0; i < count; i++)
            {
                kept[i] = lines[(first + i) % lines.Length];
            }

            return kept;
        }
    }
}
