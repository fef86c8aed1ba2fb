using System.Diagnostics;
using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The theme button of the settings in the real window: each press shows the next theme on the board and in the
/// tray at once (the pixels at the cells and tray blocks the dump lists carry the theme's colours), is saved in the
/// window's record at once, and the next run opens in it with every block in the colour it had.
/// </summary>
public sealed class ThemeEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    // Row 0 up to its sixth cell and three more: the cells' own colours (a save without colours) cover all seven.
    private static readonly int[] Blocks = [0, 1, 2, 3, 4, 5, 9, 18, 27];
    private static readonly int[] Pieces = [SavedGames.Single, SavedGames.Square2, 12];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-theme-" + Guid.NewGuid().ToString("N"));

    public ThemeEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool Ready(JsonElement d, string theme) =>
        GameShown(d, 64) && Popups(d).Length == 0 && FilledCells(d).Count == Blocks.Length && PieceIn(d, 2) == Pieces[2]
        && d.GetProperty("theme").GetString() == theme;

    [DisplayFact]
    public void Each_theme_chosen_in_the_settings_paints_the_board_and_tray_and_is_kept_for_the_next_run()
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): nothing can press the window's buttons.");
        }

        SavedGames.Write(folder, SavedGames.Slot(SavedGames.Classic8x8, 9, 9, Blocks, Pieces));
        string[] arguments = ["--data-dir", folder, "--seed", "3", "--mode", "classic", "--board", "8", "--window", "540x960"];
        Dictionary<int, int> colours;
        using (var game = GameWindow.Start(folder, arguments))
        {
            game.WaitForDump(d => Ready(d, "classic"), StartTimeout, "the 8x8 game in the classic look");
            var dump = Shoot(game, BlockThemes.Classic);
            colours = CellColours(dump);
            Assert.Equal(BlockTheme.Colours, colours.Values.Distinct().Count());

            Choose(game, BlockThemes.Colourful);
            Assert.Equal(colours, CellColours(Shoot(game, BlockThemes.Colourful)));
            Choose(game, BlockThemes.ColourBlind);
            Assert.Equal(colours, CellColours(Shoot(game, BlockThemes.ColourBlind)));
            Assert.Equal(0, game.Close(StartTimeout));
        }

        // The first run's dump and display file must not answer for the second run.
        File.Delete(Path.Combine(folder, "layout.json"));
        File.Delete(Path.Combine(folder, "display.env"));
        using (var game = GameWindow.Start(folder, arguments))
        {
            var dump = game.WaitForDump(d => Ready(d, BlockThemes.ColourBlind.Name), StartTimeout, "the game again, colour-blind");
            Assert.Equal(colours, CellColours(dump));
            Choose(game, BlockThemes.Classic);
            Shoot(game, BlockThemes.Classic);
        }
    }

    /// <summary>Presses the theme button until the theme is shown, checks the saved record, and closes the settings.</summary>
    private void Choose(GameWindow game, BlockTheme theme)
    {
        game.Click("settings", StepTimeout);
        game.WaitForDump(d => Popups(d).Contains("setting") && HasButton(d, "settings.theme"), StepTimeout, "the settings popup");
        game.Click("settings.theme", StepTimeout);
        var (dump, picture) = game.WaitForSteadyLook(d => d.GetProperty("theme").GetString() == theme.Name, StepTimeout, $"the {theme.Name} theme");
        Assert.Equal(theme.Label, GameWindow.Button(dump, "settings.theme")!.Value.GetProperty("label").GetString());
        Screenshots.Keep(picture, folder, $"settings-theme-{theme.Name}", dump);

        // Saved at once, not only when the window closes.
        var clock = Stopwatch.StartNew();
        while (DesktopSettings.Load(new FilePreferenceStore(folder))?.theme != theme.Name && clock.Elapsed < StepTimeout)
        {
            Thread.Sleep(GameWindow.PollInterval);
        }

        Assert.Equal(theme.Name, DesktopSettings.Load(new FilePreferenceStore(folder))?.theme);
        game.Click("settings.close", StepTimeout);
    }

    /// <summary>
    /// A steady picture of the game in the theme, kept as a screenshot: every filled cell and every tray piece shows
    /// its block's colour beside the middle (where a glyph would stand), and a colour-blind block its glyph there.
    /// </summary>
    private JsonElement Shoot(GameWindow game, BlockTheme theme)
    {
        var (dump, picture) = game.WaitForSteadyLook(d => Ready(d, theme.Name), StepTimeout, $"the {theme.Name} game");
        Screenshots.Keep(picture, folder, $"theme-{theme.Name}", dump);
        Looks.AssertShowsLayout(picture, dump, theme.Name);

        var cells = dump.GetProperty("cells").EnumerateArray().ToList();
        double pitch = At(cells[1]).X - At(cells[0]).X;
        foreach (var cell in cells.Where(c => c.GetProperty("filled").GetBoolean()))
        {
            int colour = cell.GetProperty("colour").GetInt32();
            var expected = Rgb(theme.ColourAt(colour, BoardArt.SquareBlockColor));
            var (x, y) = At(cell);
            var seen = picture.At(x + 0.25 * pitch, y);
            Assert.True(WindowPicture.Near(seen, expected, 20), $"{theme.Name}: cell {cell.GetProperty("blockIndex").GetInt32()} shows {seen}, not {expected}");
            if (theme.Glyphs != null)
            {
                // Around the middle: a ring or a pair of bars leaves the very middle in the block's colour.
                double[] steps = [0, 0.06, -0.06, 0.11, -0.11];
                bool marked = steps.Any(dx => steps.Any(dy => !WindowPicture.Near(picture.At(x + dx * pitch, y + dy * pitch), expected, 40)));
                Assert.True(marked, $"{theme.Name}: cell {cell.GetProperty("blockIndex").GetInt32()} has no glyph");
            }
        }

        // A resting piece is drawn at half the board's size, a block of it on its slot's point.
        for (int slot = 0; slot < Pieces.Length; slot++)
        {
            var expected = Rgb(theme.ColourAt(BlockTheme.ColourOfPiece(PieceIn(dump, slot)), BoardArt.SquareBlockColor));
            var (x, y) = At(Slot(dump, slot));
            var seen = picture.At(x + 0.12 * pitch, y);
            Assert.True(WindowPicture.Near(seen, expected, 20), $"{theme.Name}: the piece in slot {slot} shows {seen}, not {expected}");
        }

        return dump;
    }

    private static Dictionary<int, int> CellColours(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray()
            .Where(c => c.GetProperty("filled").GetBoolean())
            .ToDictionary(c => c.GetProperty("blockIndex").GetInt32(), c => c.GetProperty("colour").GetInt32());

    private static (int R, int G, int B) Rgb(Color colour) =>
        ((int)MathF.Round(colour.r * 255f), (int)MathF.Round(colour.g * 255f), (int)MathF.Round(colour.b * 255f));
}
