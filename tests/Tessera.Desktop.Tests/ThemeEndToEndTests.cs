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

    public static TheoryData<string> ThemeNames() => new(BlockThemes.All.Select(t => t.Name));

    [DisplayTheory]
    [MemberData(nameof(ThemeNames))]
    public void A_saved_theme_paints_the_hexagonal_board_from_the_start(string name)
    {
        if (ExecutableRunner.FindOnPath("xdotool") == null)
        {
            Assert.Skip("xdotool is not installed (apt-get install xdotool): the window cannot be found to be pictured.");
        }

        // Six cells of the middle row, which has nine: six colours, no full line.
        int[] blocks = [36, 37, 38, 39, 40, 41];
        var theme = BlockThemes.Named(name);
        SavedGames.Write(folder, SavedGames.Slot(HexaSlot, blocks.Length, blocks.Length, blocks, [0, 0, 0]));
        var store = new FilePreferenceStore(folder);
        new DesktopSettings { width = 540, height = 960, theme = name }.Save(store);
        store.Flush();

        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--seed", "3", "--mode", "hexa", "--window", "540x960"]);
        game.WaitForDump(d => Screen(d) == "game" && FilledCells(d).Count == blocks.Length && d.GetProperty("theme").GetString() == name, StartTimeout, "the hexagonal game");
        Shoot(game, theme, $"theme-hexa-{name}", BoardArt.HexaBlockColor, d => FilledCells(d).Count == blocks.Length && Popups(d).Length == 0, tray: false);
    }

    private const int HexaSlot = 6;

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
        while (DesktopSettings.Load(SavedGames.ReadPrefs(folder))?.theme != theme.Name && clock.Elapsed < StepTimeout)
        {
            Thread.Sleep(GameWindow.PollInterval);
        }

        Assert.Equal(theme.Name, DesktopSettings.Load(SavedGames.ReadPrefs(folder))?.theme);
        game.Click("settings.close", StepTimeout);
    }

    /// <summary>
    /// A steady picture of the game in the theme, kept as a screenshot: every filled cell and every tray piece shows
    /// its block's colour beside the middle (where a glyph would stand), and a colour-blind block its glyph there.
    /// </summary>
    private JsonElement Shoot(GameWindow game, BlockTheme theme) =>
        Shoot(game, theme, $"theme-{theme.Name}", BoardArt.SquareBlockColor, d => Ready(d, theme.Name), tray: true);

    private JsonElement Shoot(GameWindow game, BlockTheme theme, string name, Color boardColour, Func<JsonElement, bool> state, bool tray)
    {
        var (dump, picture) = game.WaitForSteadyLook(state, StepTimeout, $"the {theme.Name} game");
        Screenshots.Keep(picture, folder, name, dump);
        Looks.AssertShowsLayout(picture, dump, theme.Name);

        // The distance between neighbouring cells' centres.
        var cells = dump.GetProperty("cells").EnumerateArray().ToList();
        var first = At(cells[0]);
        double pitch = cells.Skip(1).Min(c => Math.Sqrt(Math.Pow(At(c).X - first.X, 2) + Math.Pow(At(c).Y - first.Y, 2)));
        foreach (var cell in cells.Where(c => c.GetProperty("filled").GetBoolean()))
        {
            int colour = cell.GetProperty("colour").GetInt32();
            var expected = Rgb(theme.ColourAt(colour, boardColour));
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

        // A resting piece is drawn at half the board's size, a block of it on its slot's point (square boards).
        for (int slot = 0; tray && slot < Pieces.Length; slot++)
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
