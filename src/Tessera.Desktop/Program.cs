using Tessera.Desktop;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Hosting;
using Tessera.Platform;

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

// The sounds are made while the window opens; they are plain C# and need no raylib.
var clips = Task.Run(() => SoundSynthesizer.AllIds.ToDictionary(id => id, id =>
{
    SoundSynthesizer.TryCreate(id, out var samples);
    return samples;
}));

// The executable may pick a seed from the clock; the game only ever reads GameRandom.
int seed = options.Seed ?? Environment.TickCount;
GameRandom.Seed(seed);

IPreferenceStore preferences = new FilePreferenceStore(options.DataDirectory);

IGameSceneFactory sceneFactory = options.Demo ? new DemoSceneFactory() : new GameSceneFactory();

var engine = new Engine(sceneFactory.CreateScene(options), preferences, options.WindowWidth, options.WindowHeight);
return new DesktopHost(options, engine, clips).Run();
