/*
 * Runs two windowed programs as child processes, measures them from outside and prints how much
 * more the game costs. The top-level code parses the options, builds, checks that both programs
 * exist and then asks Bench for one PairResult after another. Bench starts an App for each run and
 * stores its figures under string keys, which Report.Rows must name exactly for a figure to be
 * shown. Times rest on the monotonic clock that the processes share; processor time and memory
 * come from /proc, so each must be read while its process is alive.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.WindowBench;

// The window benchmark: the game against an empty window of the same size that clears itself and draws one text at
// 60 fps (bench/Tessera.EmptyWindow), in turn, pair after pair, each figure as the game's ratio to the empty
// window's of the same pair. Needs an X display (run it under xvfb-run when there is none) and xdotool for the
// drag. See docs/benchmarks.md, "Window benchmark".
var options = BenchOptions.Parse(args);
// Exit code 2 stands for bad arguments or no display, 1 for a missing program and 0 for a finished
// report.
if (options == null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

// Checked before the builds, so a run that could show no window ends at once instead of after two
// builds.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No X display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run ...");
    return 2;
}

string root = Repository.Root();
// A failed build throws and ends the run here, before anything is measured.
if (!options.NoBuild)
{
    Repository.Build(root, "src/Tessera.Desktop", options.Native);
    Repository.Build(root, "bench/Tessera.EmptyWindow", options.Native);
}

// Native builds are paired with native builds, the JIT with the JIT: each pair differs only by what it draws.
string game = options.Game ?? Path.Combine(root, options.Native
    ? "src/Tessera.Desktop/bin/Release/net10.0/linux-x64/publish/Tessera"
    : "src/Tessera.Desktop/bin/Release/net10.0/Tessera.dll");
// Each path falls back on its own: giving just --game still takes the repository's empty window,
// of the kind that --native selects.
string empty = options.Empty ?? Path.Combine(root, options.Native
    ? "bench/Tessera.EmptyWindow/bin/Release/net10.0/linux-x64/publish/Tessera.EmptyWindow"
    : "bench/Tessera.EmptyWindow/bin/Release/net10.0/Tessera.EmptyWindow.dll");
// Covers paths given on the command line as well as the defaults, before any folder is made.
foreach (var dll in new[] { game, empty })
{
    if (!File.Exists(dll))
    {
        Console.Error.WriteLine($"Not built: {dll}");
        return 1;
    }
}

// Without the tool the run goes on: the drag and popup keys stay unset, and the report leaves out
// their rows.
bool canDrag = Tools.Find("xdotool") != null;
if (!canDrag)
{
    Console.Error.WriteLine("xdotool is not installed: no drag, no popup (apt-get install xdotool).");
}

// One folder for the whole run: the game's caches stay warm from run to run, as on a player's machine.
string work = Path.Combine(Path.GetTempPath(), "tessera-window-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
// Shared by the runs through XDG_CACHE_HOME, while saves go to a new folder for each run.
var cache = Path.Combine(work, "cache");
try
{
    var bench = new Bench(game, empty, options.Seconds, canDrag, work, cache);
    Console.WriteLine($"game:  {game}");
    Console.WriteLine($"empty: {empty}");
    Console.WriteLine(options.Native ? "native builds (Native AOT publish)" : "JIT builds");
    Console.WriteLine($"{options.Pairs} pairs after one warm-up pair, {options.Seconds:0.#} s per CPU window, {Environment.ProcessorCount} processors");
    // The result is dropped: this pair fills the caches, so the first counted pair does not pay
    // for a cold start.
    bench.Pair(counted: false);
    var pairs = new List<PairResult>();
    for (int i = 0; i < options.Pairs; i++)
    {
        var pair = bench.Pair(counted: true);
        pairs.Add(pair);
        // Printed as soon as the pair ends, so these figures remain visible if a later pair
        // throws.
        Console.WriteLine($"pair {i + 1}: {pair.Summary()}");
    }

    Report.Print(pairs, options.Native);
}
finally
{
    // An I/O error while deleting leaves the folder behind, rather than replacing the result or
    // hiding the exception that ended the run.
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (IOException)
    {
    }
}

return 0;

namespace Tessera.WindowBench
{
    /// <summary>
    /// A null Game or Empty means the default build path, which the top-level code works out once
    /// the repository root is known.
    /// </summary>
    internal sealed record BenchOptions(int Pairs, double Seconds, string? Game, string? Empty, bool NoBuild, bool Native)
    {
        public const string Usage =
            """
            Usage: Tessera.WindowBench [--native] [--pairs N] [--seconds S] [--game PATH] [--empty PATH] [--no-build]
              --native      the native builds (Native AOT publishes) of both, instead of the JIT builds
              --pairs N     counted pairs of runs, after one warm-up pair (default 5)
              --seconds S   length of each CPU window (default 3)
              --game PATH   the game's Tessera.dll, or its native executable (default: this repository's Release build)
              --empty PATH  the empty window's dll or executable (default: this repository's Release build)
              --no-build    use the builds as they are
            """;

        /// <summary>
        /// Reads from left to right, so a repeated flag overrides the earlier one, and returns null
        /// on anything it does not accept. For example, "--pairs 3 --native" gives 3 pairs, 3
        /// seconds, native builds and default paths.
        /// </summary>
        public static BenchOptions? Parse(string[] args)
        {
            var options = new BenchOptions(5, 3, null, null, false, false);
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i on to the value, so the loop does not read that value as a flag next. At
                // the end of the arguments it gives null, which fails the guard that asked.
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (args[i])
                {
                    // A guard that fails, as for "--pairs 0" or "--pairs x", matches no other case
                    // and ends in the default, which rejects the whole command line.
                    case "--pairs" when int.TryParse(Next(), CultureInfo.InvariantCulture, out int n) && n > 0:
                        options = options with { Pairs = n };
                        break;
                    case "--seconds" when double.TryParse(Next(), CultureInfo.InvariantCulture, out double s) && s > 0:
                        options = options with { Seconds = s };
                        break;
                    case "--game" when Next() is { } path:
                        // Resolved against the caller's current folder, so a bare file name is not
                        // searched for on PATH at launch.
                        options = options with { Game = Path.GetFullPath(path) };
                        break;
                    case "--empty" when Next() is { } path:
                        options = options with { Empty = Path.GetFullPath(path) };
                        break;
                    case "--no-build":
                        options = options with { NoBuild = true };
                        break;
                    case "--native":
                        options = options with { Native = true };
                        break;
                    default:
                        return null;
                }
            }

            return options;
        }
    }

    /// <summary>The figures of one pair: the empty window's and the game's, measured one after the other.</summary>
    internal sealed class PairResult
    {
        /// <summary>
        /// A key is present when its figure was measured, so readers test for it first. Times are
        /// in milliseconds, processor use in percent of one processor and memory in MiB.
        /// </summary>
        public readonly Dictionary<string, double> Empty = new();
        public readonly Dictionary<string, double> Game = new();

        /// <summary>
        /// Puts the game's figure before the empty window's, as in "CPU, menu 12.0 %/4.0 %", and
        /// skips rows that lack either one.
        /// </summary>
        public string Summary() => string.Join(", ", Report.Rows
            .Where(r => Game.ContainsKey(r.GameKey) && Empty.ContainsKey(r.EmptyKey))
            .Select(r => $"{r.Name} {Report.Format(Game[r.GameKey], r.Unit)}/{Report.Format(Empty[r.EmptyKey], r.Unit)}"));
    }

    internal sealed class Bench
    {
        private const string Seed = "7";
        /// <summary>
        /// Applies to each wait by itself, counted from the start of that wait and not from the
        /// launch.
        /// </summary>
        private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
        /// <summary>
        /// The pause between reaching a state and measuring it, which keeps start-up work and
        /// movement out of the processor figures.
        /// </summary>
        private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1.5);

        private readonly string game;
        private readonly string empty;
        private readonly double seconds;
        private readonly bool canDrag;
        private readonly string work;
        private readonly string cache;
        /// <summary>
        /// Numbers the data folders and is raised before use, so the first is run1. A folder used
        /// twice would still hold the last run's dump or ready file, and WaitForFile would return
        /// at once.
        /// </summary>
        private int run;

        public Bench(string game, string empty, double seconds, bool canDrag, string work, string cache)
        {
            this.game = game;
            this.empty = empty;
            this.seconds = seconds;
            this.canDrag = canDrag;
            this.work = work;
            this.cache = cache;
        }

        /// <summary>True when the game has --perf-report (an older build may not): its own first-frame time is read then.</summary>
        private bool GameReports => gameReports ??= App.Output(game, ["--help"]).Contains("--perf-report", StringComparison.Ordinal);

        /// <summary>
        /// Null until first asked, then kept, since a Bench has one game path. ReportArguments asks
        /// while the argument list is being built, before App.Start takes its timestamp, so the
        /// --help run is not counted as launch time.
        /// </summary>
        private bool? gameReports;

        /// <summary>
        /// Runs five processes one after another, the empty window close to the game, so that a
        /// slow spell of the machine tends to touch both sides of a ratio. A wait that fails
        /// throws, and the pair gives no result.
        /// </summary>
        public PairResult Pair(bool counted)
        {
            var result = new PairResult();
            EmptyWindow(result.Empty);
            GameOnBoard(result.Game);
            GameOnMenu(result.Game);
            // Times the whole life of the process, from before its creation to its exit. The game
            // gets a prepared data folder, which the empty window has no argument for.
            result.Empty["frames1"] = WholeRun(empty, ["--frames", "1"]);
            result.Game["frames1"] = WholeRun(game, ["--frames", "1", "--data-dir", NewFolder()]);
            return result;
        }

        private void EmptyWindow(Dictionary<string, double> into)
        {
            string folder = NewFolder();
            string ready = Path.Combine(folder, "ready");
            // Disposal kills the process if a wait below throws, so no window is left to disturb
            // the machine.
            using var app = App.Start(empty, ["--ready-file", ready], cache);
            // The returned time is not used, as the file's content is more exact than its
            // discovery by polling. The empty window moves the finished file into place, so it is
            // complete once it exists.
            app.WaitForFile(ready, StartTimeout);
            // The file holds a reading of the same clock as the launch timestamp. At 1,000,000,000
            // ticks a second, a reading 250,000,000 ticks after the launch gives 250 ms.
            into["start"] = app.SinceLaunch(long.Parse(File.ReadAllText(ready), CultureInfo.InvariantCulture));
            Thread.Sleep(Settle);
            into["idle"] = app.CpuShare(seconds);
            if (canDrag)
            {
                // The same pointer path as over the game's board.
                var window = app.WindowId();
                Xdotool.Run("mousemove", "--window", window, "270", "806", "mousedown", "1");
                // The button is already down, so the circle is a drag. The time xdotool itself
                // uses belongs to another process and is not counted.
                into["drag"] = app.CpuShare(seconds, () => Xdotool.Run(Xdotool.Circle(window, 270, 440, 150, seconds)));
                Xdotool.Run("mouseup", "1");
            }

            into["rss"] = app.PeakResidentMiB();
            // Comes after the memory reading, because /proc/PID goes away with the process.
            app.Stop();
        }

        /// <summary>
        /// Measures one game in a fixed order: the waiting board, the drag, the popup, then peak
        /// memory, which therefore covers all of these states. Each step relies on the state left
        /// by the one before it.
        /// </summary>
        private void GameOnBoard(Dictionary<string, double> into)
        {
            string folder = NewFolder();
            string dump = Path.Combine(folder, "layout.json");
            string report = Path.Combine(folder, "perf.json");
            using var app = App.Start(game, ["--data-dir", folder, "--seed", Seed, "--mode", "classic", "--board", "8", "--dump-layout", dump, .. ReportArguments(report)], cache);
            // A first value from the moment the dump appears; the game's own report replaces it
            // below when there is one.
            into["start"] = app.WaitForFile(dump, StartTimeout);
            // Waits for the game screen without a play button, the 64 cells of the 8 by 8 board
            // and no tray slot with a negative piece. The positions in this dump steer the pointer
            // moves that follow.
            var board = app.WaitForDump(dump, d => d.GetProperty("screen").GetString() == "game"
                && !d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
                && d.GetProperty("cells").GetArrayLength() == 64
                && d.GetProperty("tray").EnumerateArray().All(s => s.GetProperty("pieceId").GetInt32() >= 0), StartTimeout);
            Thread.Sleep(Settle);
            into["idle"] = app.CpuShare(seconds);
            if (canDrag)
            {
                var window = app.WindowId();
                // Single throws unless exactly one slot has this number, so a changed layout ends
                // the run instead of dragging from the wrong place.
                var slot = board.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("slot").GetInt32() == 1);
                var (x, y) = (slot.GetProperty("x").GetDouble(), slot.GetProperty("y").GetDouble());
                var cells = board.GetProperty("cells").EnumerateArray().ToList();
                // The cells lie evenly about the middle of the board, so the mean of their
                // positions is its centre.
                double cx = cells.Average(c => c.GetProperty("x").GetDouble());
                double cy = cells.Average(c => c.GetProperty("y").GetDouble());

                // The piece rides 3 units above the pointer: circle below the board's centre to keep it over the board.
                double below = 3 * board.GetProperty("pixelsPerUnit").GetDouble();
                // The press is made before the measured window, so that the circle moves a held
                // piece from its first step.
                Xdotool.Run("mousemove", "--window", window, Xdotool.Int(x), Xdotool.Int(y), "mousedown", "1");
                // About six frames at 60 fps for the game to take up the press before the pointer
                // moves.
                Thread.Sleep(100);
                // With the centre at 440 and 40 pixels a unit, the circle is centred at 440 + 3 *
                // 40 = 560. The cap of 900 acts on larger sums.
                into["drag"] = app.CpuShare(seconds, () => Xdotool.Run(Xdotool.Circle(window, cx, Math.Min(cy + below, 900), 110, seconds)));

                // Back over the tray, so the piece is not placed, then the settings popup.
                Xdotool.Run("mousemove", "--window", window, Xdotool.Int(x), Xdotool.Int(y), "sleep", "0.1", "mouseup", "1");
                // Lets the release play out before the next press.
                Thread.Sleep(Settle);
                var gear = board.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("id").GetString() == "settings");
                Xdotool.Run("mousemove", "--window", window, Xdotool.Int(gear.GetProperty("x").GetDouble()), Xdotool.Int(gear.GetProperty("y").GetDouble()),
                    "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
                // Proves that the click opened a popup. Without this wait a missed click would
                // record the plain board's cost as the popup's.
                app.WaitForDump(dump, d => d.GetProperty("popups").GetArrayLength() > 0, StartTimeout);
                Thread.Sleep(Settle);
                into["popup"] = app.CpuShare(seconds);
            }

            into["rss"] = app.PeakResidentMiB();
            // Returns once the game has ended, so the report read next is no longer being written.
            app.Stop();
            if (GameReports)
            {
                // Takes the place of the dump's time, which also includes writing the dump and
                // noticing the file.
                into["start"] = FirstFrame(app, report);
            }
        }

        /// <summary>
        /// Gives an empty array for a game without the option, so the spread adds nothing to its
        /// command line.
        /// </summary>
        private string[] ReportArguments(string path) => GameReports ? ["--perf-report", path] : [];

        /// <summary>The game's own reading of the shared clock at its first frame, from its report.</summary>
        private static double FirstFrame(App app, string report)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(report));
            return app.SinceLaunch(document.RootElement.GetProperty("firstFrameTimestamp").GetInt64());
        }

        /// <summary>
        /// Passes no mode or board and waits for the menu screen. The empty window has no run of
        /// its own for this: the report divides these figures by its ordinary start and idle
        /// values.
        /// </summary>
        private void GameOnMenu(Dictionary<string, double> into)
        {
            string folder = NewFolder();
            string dump = Path.Combine(folder, "layout.json");
            string report = Path.Combine(folder, "perf.json");
            using var app = App.Start(game, ["--data-dir", folder, "--seed", Seed, "--dump-layout", dump, .. ReportArguments(report)], cache);
            into["menuStart"] = app.WaitForFile(dump, StartTimeout);
            app.WaitForDump(dump, d => d.GetProperty("screen").GetString() == "menu", StartTimeout);
            Thread.Sleep(Settle);
            into["menu"] = app.CpuShare(seconds);
            app.Stop();
            if (GameReports)
            {
                into["menuStart"] = FirstFrame(app, report);
            }
        }

        /// <summary>
        /// The clock starts before the launch, so creating and ending the process both count. The
        /// arguments must make the program exit by itself, or the timeout kills it and throws.
        /// </summary>
        private double WholeRun(string dll, string[] arguments)
        {
            var clock = Stopwatch.StartNew();
            using var app = App.Start(dll, arguments, cache);
            app.WaitForExit(StartTimeout);
            return clock.Elapsed.TotalMilliseconds;
        }

        /// <summary>A fresh data folder whose saves say the tutorials were played (a first game would start one).</summary>
        private string NewFolder()
        {
            string folder = Path.Combine(work, $"run{++run}");
            Directory.CreateDirectory(folder);
            // Must be in place before the launch. The setting is JSON text held as a string inside
            // the JSON file, so its quotes are escaped when the dictionary is serialized.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["GameSetting"] = """{"muteMusic":false,"muteSound":false,"tutorialClassic":false,"tutorialHexa":false,"fillTimer":0}""",
            }));
            return folder;
        }
    }

    /// <summary>One process of a measured app: a dll started by the dotnet host beside this one, or a native executable.</summary>
    internal sealed class App : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// The Stopwatch reading just before the process was created, which launch times are
        /// counted from.
        /// </summary>
        private readonly long started;

        private App(Process process, long started)
        {
            this.process = process;
            this.started = started;
        }

        public int Id => process.Id;

        public static App Start(string dll, IReadOnlyList<string> arguments, string cache)
        {
            var command = Command(dll);
            var info = new ProcessStartInfo(command[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Set for the child alone; the rest of its environment is inherited from this process.
            info.Environment["XDG_CACHE_HOME"] = cache;
            foreach (var part in command[1..])
            {
                // Each argument is passed as its own entry, so paths with spaces need no quoting.
                info.ArgumentList.Add(part);
            }

            foreach (var argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

            // Read before Process.Start, so creating the process is part of the launch time.
            long started = Stopwatch.GetTimestamp();
            var process = Process.Start(info)!;
            // Redirected output has to be read even though it is dropped, or the child would block
            // once a pipe was full.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return new App(process, started);
        }

        /// <summary>Milliseconds from the launch to a reading of the shared monotonic clock (Stopwatch ticks).</summary>
        public double SinceLaunch(long timestamp) => (timestamp - started) * 1000.0 / Stopwatch.Frequency;

        /// <summary>What the dll prints when run with the arguments (no window).</summary>
        public static string Output(string dll, string[] arguments)
        {
            var command = Command(dll);
            return Tools.Output(command[0], [.. command[1..], .. arguments]);
        }

        /// <summary>
        /// Gives the program first and then its leading arguments: "a.dll" becomes the dotnet host
        /// followed by "a.dll", while a native executable stands alone.
        /// </summary>
        private static string[] Command(string app) =>
            app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? [Tools.Dotnet(), app] : [app];

        /// <summary>Milliseconds from the launch to the file's appearance (written after the first frame).</summary>
        public double WaitForFile(string path, TimeSpan timeout)
        {
            // Limits the wait from this call on, while the returned time runs from the launch.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(path))
            {
                // A process that has ended will write no file, so the wait stops early instead of
                // using up its timeout.
                if (process.HasExited || clock.Elapsed > timeout)
                {
                    throw new InvalidOperationException($"no {path} (exited: {process.HasExited})");
                }

                // A short sleep, because the polling interval adds to the returned launch time.
                Thread.Sleep(1);
            }

            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        /// <summary>
        /// Reads the dump again until the condition holds and returns that state. Throws when time
        /// runs out or the process ends first.
        /// </summary>
        public JsonElement WaitForDump(string path, Func<JsonElement, bool> condition, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout && !process.HasExited)
            {
                // A dump that is missing or caught half written gives one of the two caught
                // exceptions and is tried again 20 ms later. Other errors, such as a property that
                // does not exist, go through to the caller.
                try
                {
                    using var document = JsonDocument.Parse(File.ReadAllText(path));
                    if (condition(document.RootElement))
                    {
                        // The clone outlives the document, which is disposed on leaving this block
                        // and would make its elements unusable.
                        return document.RootElement.Clone();
                    }
                }
                catch (Exception e) when (e is IOException or JsonException)
                {
                }

                Thread.Sleep(20);
            }

            throw new InvalidOperationException($"the layout dump never showed the state waited for (exited: {process.HasExited})");
        }

        /// <summary>Share of one processor the process used over the window (while the action runs, when given).</summary>
        public double CpuShare(double seconds, Action? during = null)
        {
            long before = CpuTicks();
            var clock = Stopwatch.StartNew();
            if (during != null)
            {
                // The action sets the length of the window. The division below uses the time that
                // really passed, so an action that runs long does not inflate the share.
                during();
            }
            else
            {
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
            }

            long after = CpuTicks();
            // For example, 45 ticks over 3 s are 0.45 s of processor time, or 15 %. One tick is 10
            // ms, so a 3 s window resolves about 0.3 %. Busy threads add up and can pass 100 %.
            return (after - before) / Tools.ClockTicksPerSecond / clock.Elapsed.TotalSeconds * 100.0;
        }

        public double PeakResidentMiB()
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                // The highest resident size so far, given in units of 1024 bytes: "VmHWM: 153600
                // kB" gives 150 MiB.
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                }
            }

            return double.NaN;
        }

        /// <summary>
        /// Polls for up to ten seconds, since a window may not be listed yet, and takes the first
        /// match. The process id fits both kinds of build, because a dll runs inside the dotnet
        /// process that was started.
        /// </summary>
        public string WindowId()
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var ids = Xdotool.Output("search", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0)
                {
                    return ids[0];
                }

                if (clock.Elapsed > TimeSpan.FromSeconds(10))
                {
                    throw new InvalidOperationException("no window");
                }

                Thread.Sleep(50);
            }
        }

        public void WaitForExit(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                // Killed before throwing, together with its children, so a stuck program does not
                // run on beside the error.
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("did not exit");
            }
        }

        /// <summary>Asks the process to end (SIGTERM), then kills it if it does not.</summary>
        public void Stop()
        {
            // A process that has already ended is accepted, and the wait below then returns
            // without a signal being sent.
            if (!process.HasExited)
            {
                Tools.Terminate(process.Id);
                if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
                {
                    process.Kill(entireProcessTree: true);
                }
            }

            // Covers the killed case too, and also waits until the redirected output has been read
            // to its end.
            process.WaitForExit();
        }

        public void Dispose()
        {
            // Does the killing when an exception skipped Stop; after a normal Stop it just
            // releases the process handle.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.Dispose();
        }

        private long CpuTicks()
        {
            // utime and stime, the 14th and 15th fields; the name in parentheses may hold spaces.
            string stat = File.ReadAllText($"/proc/{process.Id}/stat");
            // Cutting after the last ")" copes with a name that holds spaces or brackets. In "42
            // (my app) S 1 ..." the rest starts at S, the 3rd field, so the 14th and 15th are at
            // indexes 11 and 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
    }

    internal static class Xdotool
    {
        /// <summary>
        /// Rounds to whole pixels before the cast, which alone would cut 10.9 down to 10.
        /// </summary>
        public static string Int(double value) => ((int)Math.Round(value)).ToString(CultureInfo.InvariantCulture);

        /// <summary>Pointer moves around a circle at 60 moves a second for the given time, as one xdotool command.</summary>
        public static string[] Circle(string window, double x, double y, double radius, double seconds)
        {
            var arguments = new List<string>();
            // For 3 s this is 180 moves. The fraction is cut off, so a window shorter than one
            // move gives an empty command.
            int moves = (int)(seconds * 60);
            for (int i = 0; i < moves; i++)
            {
                // One turn takes 120 moves, or two seconds, so a 3 s window goes round one and a
                // half times, starting at the right of the centre.
                double angle = i * 2 * Math.PI / 120;
                arguments.AddRange(["mousemove", "--window", window, Int(x + radius * Math.Cos(angle)), Int(y + radius * Math.Sin(angle)), "sleep", "0.0166"]);
            }

            return [.. arguments];
        }

        /// <summary>
        /// Returns when xdotool has ended, so the sleeps in its arguments hold up the caller;
        /// CpuShare relies on this for the length of a drag.
        /// </summary>
        public static void Run(params string[] arguments) => Output(arguments);

        public static string Output(params string[] arguments) => Tools.Output(Tools.Find("xdotool") ?? "xdotool", arguments);
    }

    internal static class Tools
    {
        /// <summary>The kernel's clock ticks of /proc/PID/stat: 100 a second on Linux.</summary>
        public const double ClockTicksPerSecond = 100.0;

        /// <summary>
        /// Prefers the host running this program, so the children use the same dotnet installation.
        /// Otherwise it takes the first one on PATH, and lastly the bare name.
        /// </summary>
        public static string Dotnet()
        {
            string? current = Environment.ProcessPath;
            return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : Find("dotnet") ?? "dotnet";
        }

        /// <summary>
        /// The first folder in PATH order that holds the file wins. Gives null when none does, and
        /// an unset PATH counts as empty.
        /// </summary>
        public static string? Find(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(folder => Path.Combine(folder, name))
                .FirstOrDefault(File.Exists);

        /// <summary>What a program prints on its standard output, run to its end (its errors are read and dropped).</summary>
        public static string Output(string program, IEnumerable<string> arguments)
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

            using var process = Process.Start(info)!;
            // Both streams are read while the program runs; waiting for its exit first could hang
            // once either pipe was full.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            return output.Result;
        }

        public static void Terminate(int pid)
        {
            // Process.Kill would end the program at once with SIGKILL, while SIGTERM can be
            // handled: the empty window leaves its loop and closes on it.
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
            kill.WaitForExit();
        }
    }

    internal static class Repository
    {
        /// <summary>
        /// Climbs from the folder of this program, not the current folder, until one holds
        /// Tessera.slnx. Throws when it passes the file system's root.
        /// </summary>
        public static string Root()
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Tessera.slnx")))
            {
                folder = folder.Parent;
            }

            return folder?.FullName ?? throw new InvalidOperationException("Not inside the repository.");
        }

        /// <summary>The Release build, or with <paramref name="native"/> the Native AOT publish for this machine.</summary>
        public static void Build(string root, string project, bool native)
        {
            // The configuration and the runtime identifier decide the output folders, so the
            // default paths at the top must change along with them.
            string[] arguments = native
                ? ["publish", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "--nologo", "-v", "q", Path.Combine(root, project)]
                : ["build", "-c", "Release", "--nologo", "-v", "q", Path.Combine(root, project)];
            var info = new ProcessStartInfo(Tools.Dotnet(), arguments)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
            };
            using var build = Process.Start(info)!;
            // Read to its end before the wait, so a long build log cannot fill the pipe. Standard
            // error is not redirected and goes straight to the console.
            string output = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                // The captured log is shown for a failed build and dropped for a good one.
                Console.Error.WriteLine(output);
                throw new InvalidOperationException($"building {project} failed");
            }
        }
    }

    internal static class Report
    {
        /// <param name="NativeTarget">The goal of the native game against the native empty window, when it differs.</param>
        public sealed record Row(string Name, string GameKey, string EmptyKey, string Unit, string Target, string? NativeTarget = null);

        /// <summary>
        /// Printed in this order. The menu and the popup are set against the empty window's idle
        /// share, which is why the two keys of a row can differ. Goals are text for the table and
        /// are not compared with the results; an empty one leaves the cell blank.
        /// </summary>
        public static readonly Row[] Rows =
        [
            new("launch to first frame", "start", "start", "ms", "<= 1.3", "<= 1.05"),
            new("launch to first frame (menu)", "menuStart", "start", "ms", "<= 1.3", "<= 1.05"),
            new("whole --frames 1 run", "frames1", "frames1", "ms", ""),
            new("CPU, board waiting", "idle", "idle", "%", "<= 0.3"),
            new("CPU, menu", "menu", "idle", "%", "<= 0.3"),
            new("CPU, popup at rest", "popup", "idle", "%", "<= 0.3"),
            new("CPU, piece dragged", "drag", "drag", "%", "<= 1.2"),
            new("peak resident memory", "rss", "rss", "MiB", "<= 1.15", "<= 1.05"),
        ];

        /// <summary>
        /// Any unit other than "%" and "MiB" is written as whole milliseconds.
        /// </summary>
        public static string Format(double value, string unit) => unit switch
        {
            "%" => value.ToString("0.0", CultureInfo.InvariantCulture) + " %",
            "MiB" => value.ToString("0.0", CultureInfo.InvariantCulture) + " MiB",
            _ => value.ToString("0", CultureInfo.InvariantCulture) + " ms",
        };

        public static void Print(IReadOnlyList<PairResult> pairs, bool native)
        {
            Console.WriteLine();
            Console.WriteLine($"| figure (median of {pairs.Count} pairs) | empty window | game | game / empty (min–max) | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var row in Rows)
            {
                // Keeps the pairs that have both figures. Whether the pointer can be used is
                // settled once per run, so the drag and popup rows appear for all the pairs or for
                // none.
                var usable = pairs.Where(p => p.Game.ContainsKey(row.GameKey) && p.Empty.ContainsKey(row.EmptyKey)).ToList();
                if (usable.Count == 0)
                {
                    continue;
                }

                // Divides within each pair before taking the median, so the ratio can differ from
                // that of the two median columns. Empty times of 100, 200 and 150 with game times
                // of 120, 210 and 195 give ratios 1.20, 1.05 and 1.30, hence 1.20, while the
                // medians 195 and 150 would give 1.30.
                var ratios = usable.Select(p => p.Game[row.GameKey] / p.Empty[row.EmptyKey]).ToList();
                Console.WriteLine(
                    $"| {row.Name} | {Format(Median(usable.Select(p => p.Empty[row.EmptyKey])), row.Unit)} | {Format(Median(usable.Select(p => p.Game[row.GameKey])), row.Unit)} " +
                    $"| {Median(ratios):0.00} ({ratios.Min():0.00}–{ratios.Max():0.00}) | {(native ? row.NativeTarget ?? row.Target : row.Target)} |");
            }
        }

        /// <summary>
        /// Needs at least one value, which Print ensures by skipping rows without usable pairs.
        /// </summary>
        private static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToList();
            int n = sorted.Count;
            // An even count takes the mean of the middle two: 1, 3, 4 and 10 give 3.5.
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }
}
