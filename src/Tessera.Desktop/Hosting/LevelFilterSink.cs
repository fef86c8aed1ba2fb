using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Passes on the lines of at least a level. The game logs its progress ("Hide 3", "Destroy Block") as plain
/// lines; a player running it from a terminal sees only warnings and errors unless --verbose asks for everything.
/// </summary>
public sealed class LevelFilterSink : ILogSink
{
    public LevelFilterSink(ILogSink inner, LogLevel minimum)
    {
        Inner = inner;
        Minimum = minimum;
    }

    public ILogSink Inner { get; }

    public LogLevel Minimum { get; }

    /// <summary>The desktop's log: stderr (or <paramref name="inner"/>), filtered as the options ask.</summary>
    public static LevelFilterSink For(DesktopOptions options, ILogSink inner) =>
        new(inner, options.Verbose ? LogLevel.Info : LogLevel.Warning);

    public void Write(LogLevel level, string message)
    {
        if (level >= Minimum)
        {
            Inner.Write(level, message);
        }
    }
}
