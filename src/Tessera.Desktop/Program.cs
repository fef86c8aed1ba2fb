using System.Diagnostics;
using Tessera.Desktop;
using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Hosting;
using Tessera.Platform;

long started = Stopwatch.GetTimestamp();
NativeHeap.KeepLargeBuffersApart();
var parsed = CommandLine.Parse(
    args,
    Environment.GetEnvironmentVariable,
    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
    Directory.GetCurrentDirectory(),
    OperatingSystem.IsWindows());

if (parsed.HelpRequested)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}

if (parsed.VersionRequested)
{
    Console.Out.WriteLine(AppVersion.Line);
    return 0;
}

if (parsed.Error != null || parsed.Options == null)
{
    Console.Error.WriteLine($"Tessera: {parsed.Error}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return CommandLineResult.UsageErrorExitCode;
}

var options = parsed.Options;
if (options.RenderIconDirectory is { } iconFolder)
{
    return AppIcon.RenderTo(iconFolder) ? 0 : 1;
}

// The X server is asked for a connection now, and for OpenGL 3.3 while the scene is built (the window waits for the
// answer); the probe's connection stays open until the window has opened its own (see GlxProbe).
using var probe = new GlxProbe();
if (DisplayCheck.Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, probe.Connect) is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 1;
}

string? display = Environment.GetEnvironmentVariable("DISPLAY");
Task<string?>? openGl = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display)
    ? Task.Run(() => DisplayCheck.Describe(display, probe.AskForGl()))
    : null;

// Every line is kept for a crash report, whatever reaches the terminal.
var log = new LogRing(LevelFilterSink.For(options, Log.Sink));
Log.Sink = log;
var crashes = new CrashReporter(options.DataDirectory, log, Console.Error);
crashes.WatchAllThreads();
crashes.TellAboutLastCrash();
try
{
    return Play(options, started, crashes, openGl, probe);
}
catch (Exception e)
{
    return crashes.Report(e, Thread.CurrentThread);
}

static int Play(DesktopOptions options, long started, CrashReporter crashes, Task<string?>? openGl, GlxProbe probe)
{
    var report = options.PerfReportPath is { } reportPath ? new PerfReport(reportPath, started) : null;

    // The sounds are plain C# and need no raylib: the window makes them on another thread once its first frame is shown.
    // A plain loop: Linq here would load its assembly for this alone.
    static Dictionary<string, short[]> MakeSounds()
    {
        var sounds = new Dictionary<string, short[]>();
        foreach (var id in SoundSynthesizer.AllIds)
        {
            SoundSynthesizer.TryCreate(id, out var samples);
            sounds.Add(id, samples);
        }

        return sounds;
    }

    // The executable may pick a seed from the clock; the game only ever reads GameRandom.
    int seed = options.Seed ?? Environment.TickCount;
    GameRandom.Seed(seed);

    // The saves are read, the scene is built and created and its first frame (no input, no time yet) runs while the
    // window opens (the window's thread waits on the display server meanwhile); every later frame runs on the window's
    // thread, once this is done.
    var game = Task.Run(() =>
    {
        IPreferenceStore preferences = new FilePreferenceStore(options.DataDirectory);
        if (report != null)
        {
            preferences = report.Preferences = new MeasuredPreferenceStore(preferences);
        }

        IGameSceneFactory sceneFactory = options.Demo ? new DemoSceneFactory() : new GameSceneFactory();
        var engine = new Engine(sceneFactory.CreateScene(options), preferences, options.WindowWidth, options.WindowHeight);
        engine.Load();
        crashes.Preferences = preferences;
        StartLanguage.Apply(engine, options.Language);
        engine.Advance(0f);
        return engine;
    });

    // The sprites the last start's first frame drew are rasterized meanwhile too, so the first frame only uploads them.
    string startSpritesPath = Path.Combine(CacheFolder.Default(), StartSprites.FileName);
    var startSprites = Task.Run(() => StartSprites.Prepare(startSpritesPath));

    var host = new DesktopHost(options, game, MakeSounds, report, startSprites, startSpritesPath)
    {
        FrameHook = CrashReporter.TestHook(Environment.GetEnvironmentVariable(CrashReporter.TestVariable)),
        WindowCheck = openGl,
        DisplayConnection = probe,
    };
    return host.Run();
}
