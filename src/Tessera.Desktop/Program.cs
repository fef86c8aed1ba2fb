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

if (parsed.Error != null || parsed.Options == null)
{
    Console.Error.WriteLine($"Tessera: {parsed.Error}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return CommandLineResult.UsageErrorExitCode;
}

var options = parsed.Options;
if (DisplayCheck.Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable) is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 1;
}

Log.Sink = LevelFilterSink.For(options, Log.Sink);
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
    StartLanguage.Apply(engine, options.Language);
    engine.Advance(0f);
    return engine;
});

// The sprites the last start's first frame drew are rasterized meanwhile too, so the first frame only uploads them.
string startSpritesPath = Path.Combine(CacheFolder.Default(), StartSprites.FileName);
var startSprites = Task.Run(() => StartSprites.Prepare(startSpritesPath));

return new DesktopHost(options, game, MakeSounds, report, startSprites, startSpritesPath).Run();
