using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The first classic game of a fresh data folder in the real window: the tutorial's steps show the fade, the hand
/// and the target; dragging each step's piece onto its target with the mouse ends the step, and after the last one
/// the game goes on with a random tray and the saved settings say the tutorial is done. Every step waits on the
/// layout dump.
/// </summary>
public sealed class TutorialEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-tutorial-" + Guid.NewGuid().ToString("N"));

    public TutorialEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_first_classic_game_plays_the_tutorial_with_the_mouse_and_then_goes_on_with_a_random_tray()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can move the mouse.");
        }

        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8"]);
        var first = game.WaitForDump(
            d => d.GetProperty("screen").GetString() == "game"
                && !d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == "play")
                && Step(d) == 1,
            StartTimeout,
            "the game screen alone with the tutorial's first step");
        Assert.Equal(["fadetutorial"], first.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        Assert.All(first.GetProperty("buttons").EnumerateArray(), b => Assert.False(b.GetProperty("interactable").GetBoolean()));

        int steps = 0;
        var dump = first;
        while (Step(dump) > 0)
        {
            int step = Step(dump);
            DragOntoTarget(game, dump);
            steps++;

            // The step ends at the drop; one second later the next begins, or the tutorial is over.
            dump = game.WaitForDump(
                d => Step(d) == step + 1 || (d.GetProperty("tutorial").ValueKind == JsonValueKind.Null && Tray(d).All(id => id >= 0) && !Popups(d).Any()),
                StepTimeout,
                $"the step after step {step}");
        }

        Assert.True(steps >= 3, $"only {steps} steps");
        Assert.Equal(3, Tray(dump).Count(id => id >= 0));
        Assert.Contains(dump.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("id").GetString() == "home" && b.GetProperty("interactable").GetBoolean());

        // The game goes on from the last step's board with a fresh score; the tutorial's points are no best.
        dump = game.WaitForDump(d => Text(d, "score") == "0", StepTimeout, "the score back at 0 after the tutorial");
        Assert.Equal("0", Text(dump, "best"));
        var shownCells = Dumps.FilledCells(dump);
        var shownTray = Tray(dump).ToList();
        Assert.NotEmpty(shownCells);

        // Saved as shown, before the window closes (the write ends the frame the dump came from).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Saved(shownCells, shownTray) && clock.Elapsed < StepTimeout)
        {
            Thread.Sleep(GameWindow.PollInterval);
        }

        AssertSaved(shownCells, shownTray);

        int exitCode = game.Close(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{game.Transcript}");

        var setting = RecordSerializer.FromJson<GameSetting>(SavedGames.ReadPrefs(folder).GetString(GameManager.SettingKey, ""));
        Assert.Equal((false, true), (setting.tutorialClassic, setting.tutorialHexa));
        AssertSaved(shownCells, shownTray);

        // A relaunch finds the game the screen showed.
        File.Delete(Path.Combine(folder, "layout.json"));
        File.Delete(Path.Combine(folder, "display.env"));
        using var again = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8"]);
        var resumed = again.WaitForDump(d => Dumps.GameShown(d, 64) && Dumps.FilledCells(d).Count == shownCells.Count, StartTimeout, "the saved game again");
        Assert.Equal(shownCells, Dumps.FilledCells(resumed));
        Assert.Equal(shownTray, Tray(resumed));
        Assert.Equal(("0", "0"), (Text(resumed, "score"), Text(resumed, "best")));
    }

    /// <summary>The saved classic 8x8 slot holds this board and tray, score and best 0 and no move to take back.</summary>
    private void AssertSaved(List<int> cells, List<int> tray)
    {
        var data = RecordSerializer.FromJson<DataInGame>(SavedGames.ReadPrefs(folder).GetString(GameManager.DataKey, ""));
        data.Load();
        var slot = data.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        Assert.Equal(cells.Order(), slot.blocksModeIndex.Order());
        Assert.Equal(tray, slot.piecesId);
        Assert.Equal((0, 0), (slot.currentScore, slot.bestScore));
        Assert.Empty(slot.dataPlacePieces);
    }

    private bool Saved(List<int> cells, List<int> tray)
    {
        try
        {
            AssertSaved(cells, tray);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    private static string? Text(JsonElement dump, string id) =>
        dump.GetProperty("texts").EnumerateArray().Where(t => t.GetProperty("id").GetString() == id).Select(t => t.GetProperty("text").GetString()).FirstOrDefault();

    [DisplayFact]
    public void A_step_dims_the_board_and_the_score_and_shows_the_target_the_piece_and_the_hand_over_the_fade()
    {
        string shot = Path.Combine(folder, "tutorial-step.png");
        string dumpPath = Path.Combine(folder, "layout.json");

        // About 1.7 s: the step's board shows at once and the hand starts half a second later.
        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--frames", "100", "--screenshot", shot, "--data-dir", folder, "--seed", "1", "--mode", "classic", "--board", "8", "--dump-layout", dumpPath],
            folder,
            TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");

        var png = PngReader.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        CopyForReview(shot);

        using var layout = JsonDocument.Parse(File.ReadAllText(dumpPath));
        var root = layout.RootElement;
        Assert.Equal(1, Step(root));
        var targets = root.GetProperty("tutorial").GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()).ToHashSet();
        var cells = root.GetProperty("cells").EnumerateArray().ToList();

        // The target's cells are lighter than an empty cell; the empty cells away from it darker (but those the
        // hand covers).
        int empty = Brightness(Rgba(BoardArt.EmptyCellColor));
        var free = cells.Where(c => !c.GetProperty("filled").GetBoolean()).ToList();
        var lit = free.Where(c => targets.Contains(c.GetProperty("blockIndex").GetInt32())).ToList();
        var others = free.Except(lit).ToList();
        Assert.Equal(targets.Count, lit.Count);
        Assert.All(lit, c => Assert.True(Brightness(PixelAt(png, c)) > empty + 60, $"target cell {c.GetProperty("blockIndex")}: {PixelAt(png, c):X8}"));
        int dimmed = others.Count(c => Brightness(PixelAt(png, c)) < empty - 20);
        Assert.True(dimmed >= others.Count - 4, $"only {dimmed} of {others.Count} empty cells are dimmed");

        // The step's piece (a row of three half-size blocks in the middle slot) is drawn over the fade in its full
        // orange, where the hand does not cover it.
        var slot = root.GetProperty("tray")[1];
        Assert.True(slot.GetProperty("pieceId").GetInt32() >= 0);
        double half = 0.5 * root.GetProperty("pixelsPerUnit").GetDouble();
        var blocks = new[] { -half, 0, half }.Select(dx => png.Pixel((int)Math.Round(slot.GetProperty("x").GetDouble() + dx), (int)Math.Round(slot.GetProperty("y").GetDouble()))).ToList();
        Assert.Contains(blocks, p => (p >> 24) > 0xE0 && ((p >> 16) & 0xFF) is > 0x90 and < 0xD0 && ((p >> 8) & 0xFF) < 0x80);

        // The score, the best score and the buttons above the hint are dimmed: nothing there is light.
        int light = 0;
        for (int y = 0; y < 160; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                light += Brightness(png.Pixel(x, y)) > 3 * 200 ? 1 : 0;
            }
        }

        Assert.True(light == 0, $"{light} light pixels where the score should be dimmed");

        // The hand: white pixels between the tray and the target.
        int white = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                white += png.Pixel(x, y) >> 8 == 0xFFFFFF ? 1 : 0;
            }
        }

        Assert.True(white > 500, $"only {white} white pixels: no hand");
    }

    private static void DragOntoTarget(GameWindow game, JsonElement dump)
    {
        int step = Step(dump);
        var tutorial = dump.GetProperty("tutorial");
        var targets = tutorial.GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()).ToList();
        var slot = dump.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("pieceId").GetInt32() >= 0);
        double fromX = slot.GetProperty("x").GetDouble();
        double fromY = slot.GetProperty("y").GetDouble();

        // The piece rides 3 units above the pointer: the pointer goes 3 units below where the hand points.
        double toX = tutorial.GetProperty("hand").GetProperty("x").GetDouble();
        double toY = tutorial.GetProperty("hand").GetProperty("y").GetDouble() + 3 * dump.GetProperty("pixelsPerUnit").GetDouble();

        // The held piece previews its landing on every target before the release.
        bool previewed = game.Drag((fromX, fromY), (toX, toY), d => targets.All(t => Filled(d, t)), d => targets.All(t => !Filled(d, t)) && Step(d) == step, StepTimeout);

        Assert.True(previewed, $"step {step}'s piece never covered its targets:\n{game.Transcript}");
    }

    private static int Step(JsonElement dump) =>
        dump.TryGetProperty("tutorial", out var tutorial) && tutorial.ValueKind == JsonValueKind.Object ? tutorial.GetProperty("step").GetInt32() : 0;

    private static IEnumerable<int> Tray(JsonElement dump) =>
        dump.GetProperty("tray").EnumerateArray().Select(s => s.GetProperty("pieceId").GetInt32());

    private static IEnumerable<string?> Popups(JsonElement dump) =>
        dump.GetProperty("popups").EnumerateArray().Select(p => p.GetString());

    private static bool Filled(JsonElement dump, int blockIndex) =>
        dump.GetProperty("cells").EnumerateArray().Any(c => c.GetProperty("blockIndex").GetInt32() == blockIndex && c.GetProperty("filled").GetBoolean());

    private static uint PixelAt(PngReader png, JsonElement item) =>
        png.Pixel((int)Math.Round(item.GetProperty("x").GetDouble()), (int)Math.Round(item.GetProperty("y").GetDouble()));

    private static int Brightness(uint p) => (int)(p >> 24) + (int)((p >> 16) & 0xFF) + (int)((p >> 8) & 0xFF);

    private static uint Rgba(Color color) =>
        ((uint)MathF.Round(color.r * 255) << 24) | ((uint)MathF.Round(color.g * 255) << 16) | ((uint)MathF.Round(color.b * 255) << 8) | 255u;

    /// <summary>Keeps a copy of the picture for people to look at, when the review folder is there.</summary>
    private static void CopyForReview(string shot)
    {
        string? review = Environment.GetEnvironmentVariable("TESSERA_SHOTS");
        if (!string.IsNullOrEmpty(review) && Directory.Exists(review))
        {
            File.Copy(shot, Path.Combine(review, Path.GetFileName(shot)), overwrite: true);
        }
    }
}
