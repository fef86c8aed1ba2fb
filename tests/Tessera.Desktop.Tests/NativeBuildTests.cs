using System.Text.Json;
using System.Text.Json.Nodes;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The native build is the same game: run for the same frames with the same seed and saves, it shows what the JIT
/// build shows, to the last field of the layout dump: the menu, a fresh 8×8 game, a saved game resumed (a file an
/// earlier build wrote), and a seeded 8×8 game played with the keyboard until its tray is drawn from the seed.
/// </summary>
public sealed class NativeBuildTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-native-" + Guid.NewGuid().ToString("N"));

    public NativeBuildTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData("menu", "", "")]
    [InlineData("fresh 8x8", "--mode classic --board 8", "")]
    [InlineData("resumed 8x8", "--mode classic --board 8", "classic8")]
    public void The_native_and_jit_builds_show_the_same_layout(string name, string arguments, string saves)
    {
        var native = NativeBuild.Executable();
        if (native is null)
        {
            Assert.Skip("No native build: publish one with `dotnet publish src/Tessera.Desktop -c Release -r linux-x64`.");
        }

        var jit = Layout(name + " jit", arguments, saves, [ExecutableRunner.DotnetHost(), ExecutableRunner.ExecutableAssembly()]);
        var aot = Layout(name + " native", arguments, saves, [native]);

        Assert.Equal(jit.ToJsonString(), aot.ToJsonString());
        Assert.True(jit["screen"]!.GetValue<string>() == (name == "menu" ? "menu" : "game"), jit.ToJsonString());
    }

    [DisplayFact]
    public void A_seeded_game_played_alike_draws_the_same_tray_and_saves_the_same_game_in_both_builds()
    {
        var native = NativeBuild.Executable();
        if (native is null)
        {
            Assert.Skip("No native build: publish one with `dotnet publish src/Tessera.Desktop -c Release -r linux-x64`.");
        }

        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's keys.");
        }

        var (jitDump, jitSlot) = PlaySeeded("seeded-jit", [ExecutableRunner.DotnetHost(), ExecutableRunner.ExecutableAssembly()]);
        var (aotDump, aotSlot) = PlaySeeded("seeded-native", [native]);

        Assert.Equal(jitDump, aotDump);
        Assert.Equal(jitSlot, aotSlot);
    }

    /// <summary>
    /// The first tray (three single blocks) dropped in a row with the keyboard: the tray is then drawn from the seeded
    /// random numbers. The tray shown and the number of blocks on the board, and the same of the slot saved.
    /// </summary>
    private (string Dump, string Slot) PlaySeeded(string run, string[] command)
    {
        string data = Path.Combine(folder, run);
        SavedGames.Write(data);
        var step = TimeSpan.FromSeconds(10);
        using var game = GameWindow.Start(data, ["--data-dir", data, "--seed", "11", "--mode", "classic", "--board", "8"], command);
        game.WaitForDump(d => GameShown(d, 64), TimeSpan.FromSeconds(60), $"{run}: the 8x8 game");
        int middle = (4 * 8) + 4;
        Hold(game, "1", d => Filled(d, middle), $"{run}: the first block previewed");
        Hold(game, "Return", d => PieceIn(d, 0) == -1 && Filled(d, middle), $"{run}: the first block placed");
        // A picked piece comes where it fits nearest to the last drop, its preview showing.
        Hold(game, "2", d => PieceIn(d, 1) == 0 && FilledCells(d).Count == 2, $"{run}: the second block picked beside the first");
        Hold(game, "Return", d => PieceIn(d, 1) == -1 && FilledCells(d).Count == 2, $"{run}: the second block placed");
        Hold(game, "3", d => FilledCells(d).Count == 3, $"{run}: the third block picked beside the others");
        var drawn = Hold(
            game,
            "Return",
            d => FilledCells(d).Count == 3 && Enumerable.Range(0, 3).All(i => PieceIn(d, i) >= 0),
            $"{run}: the tray drawn after the third block");
        var (_, slots) = SavedGames.WaitFor(
            data,
            (_, s) => SavedGames.Blocks(SavedGames.SlotOf(s, SavedGames.Classic8x8)).Count == 3,
            step,
            $"{run}: the third drop saved");
        var slot = SavedGames.SlotOf(slots, SavedGames.Classic8x8);
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
        // A held key may repeat on a slow machine and move a block one cell further; what the seed draws does not
        // depend on where the blocks landed.
        return (
            $"{drawn.GetProperty("tray")} {FilledCells(drawn).Count}",
            $"{slot.GetProperty("piecesId")} {SavedGames.Blocks(slot).Count}");
    }

    /// <summary>Holds a key until the dump shows the condition: a press and release within one frame would not count.</summary>
    private static JsonElement Hold(GameWindow game, string key, Func<JsonElement, bool> condition, string what)
    {
        game.Xdotool("keydown", "--window", game.WindowId, key);
        try
        {
            return game.WaitForDump(condition, TimeSpan.FromSeconds(10), what);
        }
        finally
        {
            game.Xdotool("keyup", "--window", game.WindowId, key);
        }
    }

    /// <summary>The layout dump after 30 frames, without the clock readings of the first frame.</summary>
    private JsonObject Layout(string run, string arguments, string saves, string[] command)
    {
        string data = Path.Combine(folder, run.Replace(' ', '-'));
        Directory.CreateDirectory(data);
        switch (saves)
        {
            case "":
                SavedGames.TutorialsDone(data, hexa: false);
                break;
            default:
                File.Copy(Path.Combine(AppContext.BaseDirectory, "Golden", saves + ".prefs.json"), SavedGames.PrefsPath(data));
                break;
        }

        string dump = Path.Combine(data, "layout.json");
        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--frames", "30", "--data-dir", data, "--seed", "5", "--dump-layout", dump, .. arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
            data,
            TimeSpan.FromSeconds(90),
            command: command);
        Assert.True(exitCode == 0, $"{run}: exit code {exitCode}:\n{output}{errors}");

        var layout = JsonNode.Parse(File.ReadAllText(dump))!.AsObject();
        layout.Remove("firstFrameTimestamp");
        layout.Remove("timestampFrequency");
        return layout;
    }
}
