using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The executable running in a window (on a virtual display of its own when Xvfb is installed, else on the current
/// display) with a layout dump, so a test can wait for what the window shows and drive the window with xdotool.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(25);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly Dictionary<string, string> displayEnvironment = new();
    private string? windowId;
    private int gameProcessId;
    private XWindowCapture? capture;
    private VirtualDisplay? display;

    private GameWindow(Process process, string dumpPath)
    {
        this.process = process;
        DumpPath = dumpPath;
    }

    public string DumpPath { get; }

    public bool HasExited => process.HasExited;

    /// <summary>What the game wrote so far, both streams.</summary>
    public string Transcript
    {
        get
        {
            lock (output)
            {
                return $"{output}{errors}";
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (output)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>Starts the game with a layout dump in the folder (its own arguments follow).</summary>
    /// <param name="command">The program and its first arguments; <see cref="ExecutableRunner.GameCommand"/> when not given.</param>
    public static GameWindow Start(string folder, IReadOnlyList<string> arguments, string[]? command = null)
    {
        string dump = Path.Combine(folder, "layout.json");
        var start = new ProcessStartInfo
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The game's cache of start-up art stays in the test's folder, away from the user's own.
        start.Environment["XDG_CACHE_HOME"] = Path.GetFullPath(Path.Combine(folder, "cache"));

        // The texts are English whatever the machine's locale, unless a test asks for a language with --lang.
        start.Environment["LC_ALL"] = "C.UTF-8";

        // Each window on a display of its own, so tests side by side never overlap or share a pointer.
        var display = VirtualDisplay.OwnDisplays ? VirtualDisplay.Start(TimeSpan.FromSeconds(30)) : null;
        display?.Apply(start.Environment);
        command ??= ExecutableRunner.GameCommand();
        start.FileName = command[0];
        foreach (var argument in command[1..])
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add("--dump-layout");
        start.ArgumentList.Add(dump);

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch
        {
            display?.Dispose();
            throw;
        }

        var window = new GameWindow(process, dump) { display = display };
        window.gameProcessId = window.process.Id;
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            if (start.Environment.TryGetValue(name, out var value) && !string.IsNullOrEmpty(value))
            {
                window.displayEnvironment[name] = value;
            }
        }

        window.process.OutputDataReceived += (_, e) => window.Append(window.output, e.Data);
        window.process.ErrorDataReceived += (_, e) => window.Append(window.errors, e.Data);
        window.process.BeginOutputReadLine();
        window.process.BeginErrorReadLine();
        return window;
    }

    /// <summary>Polls the dump until it exists and satisfies the condition; the dump that did.</summary>
    public JsonElement WaitForDump(Func<JsonElement, bool> condition, TimeSpan timeout, string what)
    {
        if (!TryWaitForDump(condition, timeout, out var dump, out var last))
        {
            Assert.Fail(process.HasExited
                ? $"the game exited with code {process.ExitCode} while waiting for {what}:\n{last}\n{Transcript}"
                : $"no layout dump showed {what} within {timeout.TotalSeconds} s; the last one:\n{last ?? "(none)"}\n{Transcript}");
        }

        return dump;
    }

    /// <summary>Polls the dump until it satisfies the condition (true), the time is up or the game exits.</summary>
    public bool TryWaitForDump(Func<JsonElement, bool> condition, TimeSpan timeout, out JsonElement dump, out string? last)
    {
        var clock = Stopwatch.StartNew();
        last = null;
        while (true)
        {
            if (TryReadDump(out dump, out var text))
            {
                last = text;
                if (condition(dump))
                {
                    return true;
                }
            }

            if (process.HasExited || clock.Elapsed > timeout)
            {
                return false;
            }

            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>Runs xdotool against the game's display; its output.</summary>
    public string Xdotool(params string[] arguments)
    {
        var (exitCode, stdout, stderr) = RunXdotool(arguments);
        Assert.True(exitCode == 0, $"xdotool {string.Join(' ', arguments)} failed ({exitCode}): {stderr}");
        return stdout;
    }

    private (int ExitCode, string Output, string Errors) RunXdotool(string[] arguments)
    {
        var start = new ProcessStartInfo(ExecutableRunner.FindOnPath("xdotool") ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in displayEnvironment)
        {
            start.Environment[name] = value;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var tool = Process.Start(start)!;
        var stdout = tool.StandardOutput.ReadToEndAsync();
        var stderr = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            tool.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish:\n{stderr.Result}");
        }

        return (tool.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game's window (it exists once the first dump is written).</summary>
    public string WindowId => windowId ??= Xdotool("search", "--sync", "--pid", gameProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Moves the pointer to a point of the window, in window pixels from its top-left corner.</summary>
    public void MoveTo(double x, double y) =>
        Xdotool("mousemove", "--window", WindowId, ((int)Math.Round(x)).ToString(), ((int)Math.Round(y)).ToString());

    /// <summary>
    /// Presses the back key until the game quits (it may first go back through its screens, and the menu asks
    /// first: Enter answers Yes), waiting after each press for the game to exit or to show another screen or
    /// popup; the exit code.
    /// </summary>
    public int Close(TimeSpan timeout)
    {
        DropCapture();
        var clock = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            string? before = TryReadDump(out var dump, out _) ? ScreenAndPopups(dump) : null;
            string key = before != null && dump.GetProperty("popups").EnumerateArray().Any(p => p.GetString() == "quit") ? "Return" : "Escape";

            // Sent to the window itself: it needs no focus (and a virtual display has no window manager to give it).
            // The key is held until the game reacts: a press and release within one frame would not count. Either
            // call fails once the window is gone, which means the game is on its way out.
            RunXdotool(["keydown", "--window", WindowId, key]);
            var pressed = clock.Elapsed;
            while (!process.HasExited && clock.Elapsed < timeout && clock.Elapsed - pressed < TimeSpan.FromSeconds(2))
            {
                if (TryReadDump(out var now, out _) && ScreenAndPopups(now) != before)
                {
                    break;
                }

                Thread.Sleep(PollInterval);
            }

            RunXdotool(["keyup", "--window", WindowId, key]);
            if (clock.Elapsed >= timeout && !process.HasExited)
            {
                Assert.Fail($"the game did not quit on the back key within {timeout.TotalSeconds} s:\n{Transcript}");
            }
        }

        process.WaitForExit();
        StopDisplay();
        return process.ExitCode;
    }

    private static string ScreenAndPopups(JsonElement dump) =>
        dump.GetProperty("screen").GetString() + "|" + string.Join(",", dump.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));

    /// <summary>Sends the game SIGTERM, as a session's end would, and waits for it to exit; the exit code.</summary>
    public int Terminate(TimeSpan timeout)
    {
        DropCapture();
        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", gameProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!)
        {
            kill.WaitForExit();
        }

        if (!process.WaitForExit(timeout))
        {
            Assert.Fail($"the game did not exit on SIGTERM within {timeout.TotalSeconds} s:\n{Transcript}");
        }

        process.WaitForExit();
        StopDisplay();
        return process.ExitCode;
    }

    /// <summary>
    /// Kills the game at once with SIGKILL, as a crash or a power cut would (no code of the game runs), and waits until
    /// it and the virtual display it ran on are gone.
    /// </summary>
    public void KillGame(TimeSpan timeout)
    {
        try
        {
            using var game = Process.GetProcessById(gameProcessId);
            game.Kill();
            game.WaitForExit(timeout);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Already gone.
        }

        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        StopDisplay();
    }

    /// <summary>The one interactable button with the layout id in the dump, or null.</summary>
    public static JsonElement? Button(JsonElement dump, string id)
    {
        var matches = dump.GetProperty("buttons").EnumerateArray()
            .Where(b => b.GetProperty("id").GetString() == id && b.GetProperty("interactable").GetBoolean())
            .ToList();
        return matches.Count == 1 ? matches[0] : null;
    }

    /// <summary>The sizes of the icons the window offers the desktop; null when they cannot be read.</summary>
    public List<(int Width, int Height)>? TryReadIconSizes()
    {
        capture ??= XWindowCapture.Open(
            displayEnvironment.GetValueOrDefault("DISPLAY"),
            displayEnvironment.GetValueOrDefault("XAUTHORITY"));
        return capture?.TryReadIconSizes(ulong.Parse(WindowId, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The window as it looks now; null when it cannot be read at this moment.</summary>
    public WindowPicture? TryCapture()
    {
        if (process.HasExited || !TryReadDump(out var dump, out _))
        {
            return null;
        }

        capture ??= XWindowCapture.Open(
            displayEnvironment.GetValueOrDefault("DISPLAY"),
            displayEnvironment.GetValueOrDefault("XAUTHORITY"));
        var window = dump.GetProperty("window");
        return capture?.TryCapture(
            ulong.Parse(WindowId, System.Globalization.CultureInfo.InvariantCulture),
            window.GetProperty("width").GetInt32(),
            window.GetProperty("height").GetInt32());
    }

    /// <summary>
    /// Waits until the dump satisfies the condition and the window has stopped changing (the same picture three
    /// times running while the dump stays the same), so fades and zooms are over; that dump and picture.
    /// </summary>
    public (JsonElement Dump, WindowPicture Picture) WaitForSteadyLook(Func<JsonElement, bool> condition, TimeSpan timeout, string what)
    {
        const int Repeats = 3;
        var clock = Stopwatch.StartNew();
        WindowPicture? previous = null;
        string? previousText = null;
        int same = 0;
        string? last = null;
        while (true)
        {
            if (TryReadDump(out var dump, out var text) && condition(dump) && TryCapture() is { } picture)
            {
                last = text;
                bool unchanged = previous != null && text == previousText && picture.SameAs(previous);
                same = unchanged ? same + 1 : 0;
                if (same >= Repeats - 1 && TryReadDump(out _, out var after) && after == text)
                {
                    return (dump, picture);
                }

                (previous, previousText) = (picture, text);
            }

            if (process.HasExited || clock.Elapsed > timeout)
            {
                Assert.Fail(process.HasExited
                    ? $"the game exited with code {process.ExitCode} while waiting for {what}:\n{Transcript}"
                    : $"the window did not settle on {what} within {timeout.TotalSeconds} s (picture {(previous == null ? "never read" : "kept changing")}); the last dump:\n{last ?? "(none)"}\n{Transcript}");
            }

            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>
    /// Clicks the button with the layout id once the window has settled. The press is held until the button shows
    /// its pressed tint (a press and release within one frame would go unseen), then released over it.
    /// </summary>
    public void Click(string id, TimeSpan timeout)
    {
        var (dump, _) = WaitForSteadyLook(d => Button(d, id) != null, timeout, $"the button \"{id}\"");
        var button = Button(dump, id)!.Value;
        double x = button.GetProperty("x").GetDouble(), y = button.GetProperty("y").GetDouble();
        double width = button.GetProperty("width").GetDouble(), height = button.GetProperty("height").GetDouble();
        MoveTo(x, y);
        var (_, hovered) = WaitForSteadyLook(d => Button(d, id) != null, timeout, $"the button \"{id}\" under the pointer");

        Xdotool("mousedown", "1");
        var clock = Stopwatch.StartNew();
        bool pressed = false;
        while (!pressed && !process.HasExited && clock.Elapsed < timeout)
        {
            pressed = TryCapture() is { } now && now.DarkerShare(hovered, x - width / 2, y - height / 2, width, height, 0.1) >= 0.1;
            if (!pressed)
            {
                Thread.Sleep(PollInterval);
            }
        }

        Xdotool("mouseup", "1");
        Assert.True(pressed, $"the button \"{id}\" never showed a press within {timeout.TotalSeconds} s:\n{Transcript}");
    }

    /// <summary>Holds the back key until the dump satisfies the condition (the game has reacted), then lets it go.</summary>
    public JsonElement PressBack(Func<JsonElement, bool> condition, TimeSpan timeout, string what)
    {
        Xdotool("keydown", "--window", WindowId, "Escape");
        try
        {
            return WaitForDump(condition, timeout, what);
        }
        finally
        {
            RunXdotool(["keyup", "--window", WindowId, "Escape"]);
        }
    }

    /// <summary>
    /// Presses at one point, moves to another in short steps and waits there for the dump to show the condition
    /// (a held piece's preview) before releasing; tries again after a miss. True when the condition was seen.
    /// </summary>
    public bool Drag((double X, double Y) from, (double X, double Y) to, Func<JsonElement, bool> previewed, Func<JsonElement, bool> missed, TimeSpan timeout) =>
        Drag(from, to, previewed, missed, timeout, out _);

    /// <summary>The same, handing back the dump that showed the condition.</summary>
    public bool Drag((double X, double Y) from, (double X, double Y) to, Func<JsonElement, bool> previewed, Func<JsonElement, bool> missed, TimeSpan timeout, out JsonElement seen)
    {
        const int Attempts = 3;
        const int Steps = 10;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            MoveTo(from.X, from.Y);
            Xdotool("mousedown", "1");
            for (int step = 1; step <= Steps; step++)
            {
                // Short steps, so the press is seen where it began even if a frame comes late.
                Thread.Sleep(PollInterval);
                MoveTo(from.X + (to.X - from.X) * step / Steps, from.Y + (to.Y - from.Y) * step / Steps);
            }

            bool shown = TryWaitForDump(previewed, timeout, out seen, out _);
            Xdotool("mouseup", "1");
            if (shown)
            {
                return true;
            }

            WaitForDump(missed, timeout, "the missed drag undone");
        }

        seen = default;
        return false;
    }

    /// <summary>
    /// Clicks a button of the dump until the dump shows what the click leads to, for buttons on a picture that keeps
    /// changing (a countdown, a growing button), where <see cref="Click"/> cannot wait for the window to settle. The
    /// press is held for two polls, since one released within the same frame goes unseen and there is no steady
    /// picture to show the press; the click is tried again when nothing followed.
    /// </summary>
    public void ClickUntil(JsonElement button, Func<JsonElement, bool> done, TimeSpan timeout, string what)
    {
        const int Attempts = 3;
        MoveTo(button.GetProperty("x").GetDouble(), button.GetProperty("y").GetDouble());
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            Xdotool("mousedown", "1");
            Thread.Sleep(2 * PollInterval);
            Xdotool("mouseup", "1");
            if (TryWaitForDump(done, timeout / Attempts, out _, out _))
            {
                return;
            }
        }

        Assert.Fail($"clicking \"{button.GetProperty("id").GetString()}\" never showed {what}:\n{Transcript}");
    }

    public void Dispose()
    {
        DropCapture();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
        StopDisplay();
    }

    private void DropCapture()
    {
        // Before the display goes away with the game.
        capture?.Dispose();
        capture = null;
    }

    private void StopDisplay()
    {
        DropCapture();
        display?.Dispose();
        display = null;
    }

    private bool TryReadDump(out JsonElement dump, out string? text)
    {
        dump = default;
        text = null;
        try
        {
            // The game replaces the file by a rename, so a read sees one whole version.
            text = File.ReadAllText(DumpPath);
            using var document = JsonDocument.Parse(text);
            dump = document.RootElement.Clone();
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or JsonException)
        {
            return false;
        }
    }

    private void Append(StringBuilder into, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (output)
        {
            into.AppendLine(line);
        }
    }
}
