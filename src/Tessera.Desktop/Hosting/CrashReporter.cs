using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// What an unhandled exception on any thread leaves behind: the saves made durable first (nothing of the last move
/// is lost), then a report in the data folder (version, system, runtime, the exception, the log's last lines), one
/// line on stderr that names it and exit code 70. The next start says once where the report is.
/// </summary>
public sealed class CrashReporter
{
    /// <summary>The exit code of a crash (EX_SOFTWARE: an internal fault).</summary>
    public const int ExitCode = 70;

    /// <summary>Names the last report until the next start has said where it is.</summary>
    public const string MarkerName = "last-crash.txt";

    /// <summary>For tests only: "frame" throws from the window's frame, "thread" from a thread of its own.</summary>
    public const string TestVariable = "TESSERA_CRASH_TEST";

    /// <summary>The frame on which the test crash happens (the game is on screen and has saved by then).</summary>
    public const int TestCrashFrame = 3;

    private readonly string dataDirectory;
    private readonly LogRing log;
    private readonly TextWriter error;
    private int reported;

    public CrashReporter(string dataDirectory, LogRing log, TextWriter error)
    {
        this.dataDirectory = dataDirectory;
        this.log = log;
        this.error = error;
    }

    /// <summary>The store to make durable before the report is written; set once the game has one.</summary>
    public IPreferenceStore? Preferences { get; set; }

    /// <summary>Reports an exception no thread caught, then ends the process with <see cref="ExitCode"/>.</summary>
    public void WatchAllThreads() => AppDomain.CurrentDomain.UnhandledException += (_, e) =>
    {
        var exception = e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString());
        Environment.Exit(Report(exception, Thread.CurrentThread));
    };

    /// <summary>Flushes the saves, writes the report and says where it is; the exit code to end with.</summary>
    public int Report(Exception exception, Thread thread)
    {
        // A second fault while the first is reported (another thread, or the report itself) adds nothing.
        if (Interlocked.Exchange(ref reported, 1) == 1)
        {
            return ExitCode;
        }

        try
        {
            Preferences?.Flush();
        }
        catch (Exception e)
        {
            Log.Error($"The saves could not be made durable after the crash: {e.Message}");
        }

        string threadName = thread.Name ?? (thread.ManagedThreadId == 1 ? "main" : $"#{thread.ManagedThreadId}");
        try
        {
            string path = Write(Text(exception, threadName, DateTimeOffset.Now, log.Lines()));
            error.WriteLine($"Tessera crashed; a report is in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Tessera crashed ({exception.GetType().Name}: {exception.Message}); the report could not be written in {dataDirectory}: {e.Message}");
        }

        error.Flush();
        return ExitCode;
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception exception, string thread, DateTimeOffset at, IReadOnlyList<string> lines)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{AppVersion.Line} crashed at {at.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {AppVersion.Current}");
        text.AppendLine(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        string compiled = RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native";
        text.AppendLine(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier}, {compiled})");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {thread}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"The log's last {lines.Count} lines:");
        foreach (var line in lines)
        {
            text.AppendLine(line);
        }

        return text.ToString();
    }

    /// <summary>Once after a crash: where its report is (the marker is then removed).</summary>
    public void TellAboutLastCrash()
    {
        string marker = Path.Combine(dataDirectory, MarkerName);
        try
        {
            if (!File.Exists(marker))
            {
                return;
            }

            string report = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            Log.Warning($"the last run ended in a crash; a report is in {report}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The note of the last crash could not be read: {e.Message}");
        }
    }

    /// <summary>For tests: a frame hook that crashes as <see cref="TestVariable"/> asks, or null.</summary>
    public static Action<Engine, int>? TestHook(string? request) => request switch
    {
        "frame" => static (engine, frame) =>
        {
            if (frame == TestCrashFrame)
            {
                // Kept in memory only: the report must make it durable.
                engine.Preferences.SetString("CrashTest", "frame");
                throw new InvalidOperationException("A crash asked for by the test, from the window's frame.");
            }
        }
        ,
        "thread" => static (engine, frame) =>
        {
            if (frame == TestCrashFrame)
            {
                engine.Preferences.SetString("CrashTest", "thread");
                var thread = new Thread(() => throw new InvalidOperationException("A crash asked for by the test, on a thread of its own."))
                {
                    Name = "crash test",
                    IsBackground = true,
                };
                thread.Start();
                thread.Join();
            }
        }
        ,
        _ => null,
    };

    private string Write(string text)
    {
        Directory.CreateDirectory(dataDirectory);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataDirectory, $"crash-{stamp}.txt");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(dataDirectory, $"crash-{stamp}-{n}.txt");
        }

        File.WriteAllText(path, text);
        File.WriteAllText(Path.Combine(dataDirectory, MarkerName), path + Environment.NewLine);
        return path;
    }
}
