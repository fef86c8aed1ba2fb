using System.Diagnostics;
using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Plays one move in the real window: the mouse presses on the middle tray piece, drags it onto the board's centre
/// and releases; the placement is then in the saved game.
/// </summary>
public sealed class DragEndToEndTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-drag-" + Guid.NewGuid().ToString("N"));

    public DragEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Dragging_a_tray_piece_onto_the_board_with_the_mouse_places_it()
    {
        string? xdotool = Which("xdotool");
        if (xdotool == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        string shot = Path.Combine(folder, "after.png");
        string script = Path.Combine(folder, "drag.sh");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

        // 540 × 960 window, camera size 8.9 (about 53.9 pixels a unit): the middle slot is at (270, 806); the
        // cell at (0.5, 1.25), next to the board's centre, lies 3 units above the pointer at (297, 574). The first
        // click only gives the window the focus.
        File.WriteAllText(script, $$"""
            #!/usr/bin/env bash
            set -u
            "{{dotnet}}" "{{ExecutableRunner.ExecutableAssembly()}}" --frames 600 --screenshot "{{shot}}" --data-dir "{{folder}}" --seed 2 &
            game=$!
            window=$(timeout 30 {{xdotool}} search --sync --name "Tessera" | head -1)
            sleep 1.5
            eval "$({{xdotool}} getwindowgeometry --shell "$window")"
            {{xdotool}} mousemove $((X + 10)) $((Y + 10)) click 1
            sleep 0.3
            {{xdotool}} mousemove $((X + 270)) $((Y + 806)) mousedown 1
            sleep 0.3
            for step in 1 2 3 4 5 6 7 8; do
                {{xdotool}} mousemove $((X + 270 + step * 27 / 8)) $((Y + 806 - step * 29))
                sleep 0.05
            done
            sleep 0.6
            {{xdotool}} mouseup 1
            wait "$game"
            """);

        var start = new ProcessStartInfo { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (ExecutableRunner.HasDisplay)
        {
            start.FileName = "bash";
        }
        else
        {
            start.FileName = ExecutableRunner.XvfbRun!;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(ExecutableRunner.XvfbScreen);
            start.ArgumentList.Add("bash");
        }

        start.ArgumentList.Add(script);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the window did not close in time:\n{errors.Result}");
        }

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        using var data = JsonDocument.Parse(prefs.RootElement.GetProperty("DataInGame").GetString()!);
        var classic = data.RootElement.GetProperty("dataGameModes")[0];
        int placed = classic.GetProperty("blocksModeIndex").GetArrayLength();
        Assert.True(placed > 0, $"nothing was placed:\n{errors.Result}");
        Assert.Equal(placed, classic.GetProperty("currentScore").GetInt32());
        Assert.Single(classic.GetProperty("dataPlacePieces").EnumerateArray());
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
