using System.Globalization;
using Tessera.Platform;

namespace Tessera.Desktop;

/// <summary>The game modes the command line can ask for.</summary>
public enum LaunchMode
{
    Classic,
    Time,
    Bomb,
    Hexa,
}

/// <summary>What stands in for the advertising service.</summary>
public enum AdsMode
{
    /// <summary>The house's own ads: cards drawn by the game, loaded after a short delay.</summary>
    House,

    /// <summary>Every rewarded ad is granted at once, with nothing shown.</summary>
    Instant,

    /// <summary>No advertising service: no ad is ever ready.</summary>
    Off,
}

/// <summary>Everything the command line decides about one run of the executable.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Full path of the folder that holds the saves (prefs.json).</summary>
    public required string DataDirectory { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>The size was asked for on the command line: it wins over the remembered window.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of the PNG written after the last frame (only with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seed of the game's random source; null lets the host choose one.</summary>
    public int? Seed { get; init; }

    /// <summary>A mode to start in (kept for the game; the menu decides otherwise).</summary>
    public LaunchMode? Mode { get; init; }

    /// <summary>Show the drawing sampler instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>The calendar day of the run (the daily challenge's day); null reads the local date.</summary>
    public DateOnly? Date { get; init; }

    /// <summary>Open the daily challenge's calendar at start.</summary>
    public bool Calendar { get; init; }

    /// <summary>The language code of <c>--lang</c> for this run (an unknown one shows English); null follows the saved choice or the system's.</summary>
    public string? Language { get; init; }

    /// <summary>Side of the square board, 8 or 10 (not for the hexagonal mode).</summary>
    public int? Board { get; init; }

    /// <summary>Full path of the layout dump, rewritten whenever what the window shows changes; null for none.</summary>
    public string? DumpLayoutPath { get; init; }

    /// <summary>Log every line; by default only warnings and errors reach stderr.</summary>
    public bool Verbose { get; init; }

    /// <summary>What stands in for the advertising service.</summary>
    public AdsMode Ads { get; init; } = AdsMode.House;

    /// <summary>Draw the ads' developer overlay (test buttons and the frame rate).</summary>
    public bool DevOverlay { get; init; }

    /// <summary>Full path of the JSON performance report written at exit; null for none.</summary>
    public string? PerfReportPath { get; init; }

    /// <summary>Full path of a folder to write the game's icon into (PNGs and a .ico), then exit; null to play.</summary>
    public string? RenderIconDirectory { get; init; }
}

/// <summary>The outcome of parsing: options to run with, a request for help, or an error for the user.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, bool HelpRequested, string? Error)
{
    public const int UsageErrorExitCode = 2;

    public bool IsError => Error != null;

    /// <summary>--version: print the version and exit.</summary>
    public bool VersionRequested { get; init; }
}

/// <summary>Parses the executable's arguments. Pure: the environment and the folders come in as parameters.</summary>
public static class CommandLine
{
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    public const string Usage =
        """
        Usage: Tessera [options]

          --data-dir DIR      folder of the saves (default: $XDG_DATA_HOME/tessera or ~/.local/share/tessera)
          --window WxH        window size in pixels (default: 540x960)
          --frames N          run N frames, then exit
          --screenshot PATH   with --frames: save a PNG of the window after the last frame
          --seed N            seed of the game's random numbers
          --mode MODE         classic, time, bomb or hexa
          --board N           side of the square board: 8 or 10 (classic, time and bomb modes)
          --demo              show the drawing sampler (blocks, panels, fills) instead of the game
          --date YYYY-MM-DD   the calendar day of the run (the daily challenge's), instead of the local date
          --calendar          open the daily challenge's calendar at start
          --lang CODE         the language of the texts for this run: en, de, fr, es, it, pt-BR, pl, tr or ru
                              (an unknown code shows English; by default the saved choice, else the system's)
          --dump-layout PATH  keep a JSON file of what the window shows (screen, popups, cells, tray, buttons, time
                              bar, bombs, tutorial step)
          --ads MODE          house (default: the house's own ad cards), instant (rewards at once) or off (no ads)
          --dev-overlay       draw the ads' developer overlay: test buttons and the frame rate
          --perf-report PATH  at exit, write a JSON file of start-up time, frames and their costs, memory use
          --verbose           log every line to stderr, not only warnings and errors
          --render-icon DIR   write the game's icon into DIR (PNGs in the hicolor layout and a .ico), then exit
          --version           print the version and exit
          --help              show this text
        """;

    /// <param name="args">The arguments as given.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="homeDirectory">The user's home folder.</param>
    /// <param name="currentDirectory">Relative paths are taken from here.</param>
    /// <param name="isWindows">Chooses the default data folder of the platform.</param>
    public static CommandLineResult Parse(
        IReadOnlyList<string> args,
        Func<string, string?> environment,
        string homeDirectory,
        string currentDirectory,
        bool isWindows = false)
    {
        string? dataDir = null;
        int width = DesktopOptions.DefaultWindowWidth;
        int height = DesktopOptions.DefaultWindowHeight;
        bool windowGiven = false;
        int? frames = null;
        string? screenshot = null;
        int? seed = null;
        LaunchMode? mode = null;
        int? board = null;
        bool demo = false;
        DateOnly? date = null;
        string? language = null;
        bool calendar = false;
        string? dumpLayout = null;
        string? perfReport = null;
        string? renderIcon = null;
        bool verbose = false;
        var ads = AdsMode.House;
        bool devOverlay = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (name is "--help" or "-h")
            {
                if (inlineValue != null)
                {
                    return Fail($"{name} takes no value.");
                }

                return new CommandLineResult(null, HelpRequested: true, Error: null);
            }

            if (name == "--version")
            {
                if (inlineValue != null)
                {
                    return Fail($"{name} takes no value.");
                }

                return new CommandLineResult(null, HelpRequested: false, Error: null) { VersionRequested = true };
            }

            if (name is "--demo" or "--verbose" or "--dev-overlay" or "--calendar")
            {
                if (inlineValue != null)
                {
                    return Fail($"{name} takes no value.");
                }

                switch (name)
                {
                    case "--demo":
                        demo = true;
                        break;
                    case "--calendar":
                        calendar = true;
                        break;
                    case "--verbose":
                        verbose = true;
                        break;
                    default:
                        devOverlay = true;
                        break;
                }

                continue;
            }

            if (name is not ("--data-dir" or "--window" or "--frames" or "--screenshot" or "--seed" or "--mode" or "--board" or "--dump-layout" or "--ads" or "--perf-report" or "--date" or "--lang" or "--render-icon"))
            {
                return Fail($"Unknown argument '{arg}'.");
            }

            string? value = inlineValue;
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{name} needs a value.");
                }

                value = args[++i];
            }

            switch (name)
            {
                case "--data-dir":
                    if (value.Trim().Length == 0)
                    {
                        return Fail("--data-dir needs a folder.");
                    }

                    dataDir = Path.GetFullPath(value, currentDirectory);
                    break;
                case "--window":
                    if (!TryParseSize(value, out width, out height))
                    {
                        return Fail($"--window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide} pixels (like 540x960), not '{value}'.");
                    }

                    windowGiven = true;

                    break;
                case "--frames":
                    if (!TryParseInt(value, out int n) || n < 1)
                    {
                        return Fail($"--frames expects a whole number of frames of at least 1, not '{value}'.");
                    }

                    frames = n;
                    break;
                case "--screenshot":
                    if (value.Trim().Length == 0)
                    {
                        return Fail("--screenshot needs a file path.");
                    }

                    screenshot = Path.GetFullPath(value, currentDirectory);
                    break;
                case "--dump-layout":
                    if (value.Trim().Length == 0)
                    {
                        return Fail("--dump-layout needs a file path.");
                    }

                    dumpLayout = Path.GetFullPath(value, currentDirectory);
                    break;
                case "--perf-report":
                    if (value.Trim().Length == 0)
                    {
                        return Fail("--perf-report needs a file path.");
                    }

                    perfReport = Path.GetFullPath(value, currentDirectory);
                    break;
                case "--render-icon":
                    if (value.Trim().Length == 0)
                    {
                        return Fail("--render-icon needs a folder.");
                    }

                    renderIcon = Path.GetFullPath(value, currentDirectory);
                    break;
                case "--date":
                    if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day))
                    {
                        return Fail($"--date expects a day as YYYY-MM-DD, not '{value}'.");
                    }

                    date = day;
                    break;
                case "--lang":
                    language = value;
                    break;
                case "--seed":
                    if (!TryParseInt(value, out int s))
                    {
                        return Fail($"--seed expects a whole number, not '{value}'.");
                    }

                    seed = s;
                    break;
                case "--mode":
                    mode = value.ToLowerInvariant() switch
                    {
                        "classic" => LaunchMode.Classic,
                        "time" => LaunchMode.Time,
                        "bomb" => LaunchMode.Bomb,
                        "hexa" => LaunchMode.Hexa,
                        _ => null,
                    };
                    if (mode == null)
                    {
                        return Fail($"--mode expects classic, time, bomb or hexa, not '{value}'.");
                    }

                    break;
                case "--ads":
                    AdsMode? chosen = value.ToLowerInvariant() switch
                    {
                        "house" => AdsMode.House,
                        "instant" => AdsMode.Instant,
                        "off" => AdsMode.Off,
                        _ => null,
                    };
                    if (chosen == null)
                    {
                        return Fail($"--ads expects house, instant or off, not '{value}'.");
                    }

                    ads = chosen.Value;
                    break;
                case "--board":
                    if (value is not ("8" or "10"))
                    {
                        return Fail($"--board expects 8 or 10, not '{value}'.");
                    }

                    board = value == "8" ? 8 : 10;
                    break;
            }
        }

        if (screenshot != null && frames == null)
        {
            return Fail("--screenshot needs --frames, so the picture is taken after a known frame.");
        }

        if (board != null && mode == LaunchMode.Hexa)
        {
            return Fail("--board applies to the classic, time and bomb modes; the hexagonal board has one size.");
        }

        dataDir ??= DefaultDataDirectory(environment, homeDirectory, isWindows);
        var options = new DesktopOptions
        {
            DataDirectory = dataDir,
            WindowWidth = width,
            WindowHeight = height,
            WindowSizeGiven = windowGiven,
            Frames = frames,
            ScreenshotPath = screenshot,
            Seed = seed,
            Mode = mode,
            Board = board,
            Demo = demo,
            Date = date,
            Calendar = calendar,
            Language = language,
            DumpLayoutPath = dumpLayout,
            Verbose = verbose,
            Ads = ads,
            DevOverlay = devOverlay,
            PerfReportPath = perfReport,
            RenderIconDirectory = renderIcon,
        };
        return new CommandLineResult(options, HelpRequested: false, Error: null);
    }

    /// <summary>The default data folder, by the same rule as the game's own (XDG first on Linux).</summary>
    public static string DefaultDataDirectory(Func<string, string?> environment, string homeDirectory, bool isWindows = false) =>
        DataPaths.DefaultDataDirectory(
            isWindows,
            environment,
            folder => folder switch
            {
                Environment.SpecialFolder.UserProfile => homeDirectory,
                Environment.SpecialFolder.LocalApplicationData => environment("LOCALAPPDATA") ?? "",
                _ => "",
            });

    private static CommandLineResult Fail(string message) => new(null, HelpRequested: false, Error: message);

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
