/*
 * Runs the built game as a separate process through ExecutableRunner and judges it by what it
 * leaves behind: exit code, output streams, screenshot, layout dump and prefs.json. The window
 * tests first mark tutorials as played, let the game stop after a set number of frames, then read
 * its files once it has exited. The dump gives positions in window pixels, which PixelAt uses to
 * look up the same spot in the screenshot. The command-line tests need no display and compare only
 * the exit code and the two streams.
 */
using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>Launches the real executable: in a window to check what it drew, and without one for its exit codes.</summary>
public sealed class ExecutableEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test, and every row of a theory, has
    /// its own folder, made by the constructor and deleted by Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-e2e-" + Guid.NewGuid().ToString("N"));

    public ExecutableEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Trait("Category", NativeBuild.Category)]
    [DisplayFact]
    public void The_game_starts_in_the_classic_8x8_slot_shows_the_empty_board_and_saves_its_records()
    {
        // The test does not create the shots folder, so the game has to make it when it writes the
        // picture.
        string shot = Path.Combine(folder, "shots", "shot.png");
        string dump = Path.Combine(folder, "layout.json");

        // The square-board tutorial played: its first step would fill part of the board.
        SavedGames.TutorialsDone(folder, hexa: false);
        // The game closes by itself after 30 frames. If it hangs, Run kills it after 90 seconds
        // and returns -1, which the exit code check reports with the output.
        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--frames", "30", "--screenshot", shot, "--data-dir", folder, "--seed", "1", "--mode", "classic", "--board", "8", "--dump-layout", dump],
            folder,
            TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}{errors}");

        var png = PngReader.Read(shot);
        // No --window is passed, so this is the default size.
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The background fills most of the window in the camera's colour.
        var counts = new Dictionary<uint, int>();
        // Counts the pixels of each exact colour; the background and empty cell checks both read
        // from this table.
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }

        var (background, share) = counts.MaxBy(c => c.Value);
        Assert.Equal(Rgba(SceneLayout.Background), background);
        int total = png.Width * png.Height;
        // Of 518,400 pixels, between 172,800 and 513,216 must be background: the lower bound shows
        // that it dominates, the upper one that something was drawn over it.
        Assert.InRange(share, total / 3, total * 99 / 100);

        // 64 empty cells of about 50 pixels square, and light score labels above them.
        Assert.InRange(counts.GetValueOrDefault(Rgba(BoardArt.EmptyCellColor)), 64 * 1500, 64 * 2700);
        // A pixel is light when red, green and blue are each above 200; only the top quarter, 240
        // rows, is searched.
        int light = 0;
        for (int y = 0; y < png.Height / 4; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                if ((p >> 24) > 200 && ((p >> 16) & 0xFF) > 200 && ((p >> 8) & 0xFF) > 200)
                {
                    light++;
                }
            }
        }

        Assert.True(light > 300, $"only {light} light pixels where the score labels should be");

        // The layout dump says where the window shows the cells and the tray's pieces; the picture agrees.
        using var layout = JsonDocument.Parse(File.ReadAllText(dump));
        var root = layout.RootElement;
        Assert.Equal((540, 960), (root.GetProperty("window").GetProperty("width").GetInt32(), root.GetProperty("window").GetProperty("height").GetInt32()));
        // The window's height shows 17.8 units, so a unit is about 53.93 pixels; the last argument
        // compares to two decimals.
        Assert.Equal(960 / (2 * 8.9), root.GetProperty("pixelsPerUnit").GetDouble(), 2);
        var cells = root.GetProperty("cells").EnumerateArray().ToList();
        Assert.Equal(64, cells.Count);
        Assert.All(cells, c => Assert.False(c.GetProperty("filled").GetBoolean()));
        // The colour must match exactly at each cell's centre, so this also proves that the dump's
        // positions fit the picture.
        Assert.All(cells, c => Assert.Equal(Rgba(BoardArt.EmptyCellColor), PixelAt(png, c)));
        var tray = root.GetProperty("tray").EnumerateArray().ToList();
        Assert.Equal(3, tray.Count);
        Assert.All(tray, slot =>
        {
            Assert.True(slot.GetProperty("pieceId").GetInt32() >= 0);
            uint p = PixelAt(png, slot);
            Assert.True(IsSquareBlock(p), $"pixel {p:X8} at a tray slot's centre");
        });

        // Plain progress lines stay out of the terminal without --verbose.
        Assert.DoesNotContain("Hide 3", errors);

        // The records are JSON text held in strings inside prefs.json, so each needs a second
        // parse, and jsonGameMode inside DataInGame a third.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        using var setting = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSetting").GetString()!);
        Assert.False(setting.RootElement.GetProperty("muteMusic").GetBoolean());
        Assert.False(setting.RootElement.GetProperty("muteSound").GetBoolean());
        // Still true because the set-up above left out the hexagonal tutorial.
        Assert.True(setting.RootElement.GetProperty("tutorialHexa").GetBoolean());
        using var data = JsonDocument.Parse(prefs.RootElement.GetProperty("DataInGame").GetString()!);
        Assert.Equal(7, data.RootElement.GetProperty("dataGameModes").GetArrayLength());
        using var nested = JsonDocument.Parse(data.RootElement.GetProperty("jsonGameMode").GetString()!);
        Assert.Equal(7, nested.RootElement.GetProperty("private_ad").GetArrayLength());
    }

    [DisplayFact]
    public void Mode_and_board_start_straight_into_their_slot_and_verbose_logs_every_line()
    {
        string shot = Path.Combine(folder, "hexa.png");
        string dump = Path.Combine(folder, "layout.json");
        SavedGames.TutorialsDone(folder);

        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--frames", "10", "--screenshot", shot, "--data-dir", folder, "--mode", "hexa", "--verbose", "--dump-layout", dump],
            folder,
            TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        using var layout = JsonDocument.Parse(File.ReadAllText(dump));
        // No --board is given: the mode alone must lead to the hexagonal board, whose 61 cells
        // tell it from the square one's 64.
        Assert.Equal(61, layout.RootElement.GetProperty("cells").GetArrayLength());

        // The tray's row, a unit and a half above and below its slots, holds hexagonal pieces only.
        double trayY = layout.RootElement.GetProperty("tray")[0].GetProperty("y").GetDouble();
        double band = 1.5 * layout.RootElement.GetProperty("pixelsPerUnit").GetDouble();
        var png = PngReader.Read(shot);
        int hexaBlocks = 0;
        int squareBlocks = 0;
        // The band is cut to the picture's height, so a tray near the edge never asks for a row
        // outside it.
        for (int y = Math.Max(0, (int)(trayY - band)); y < Math.Min(png.Height, (int)(trayY + band)); y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                // Pixels are packed as red, green, blue, alpha from the top byte down. Teal needs
                // green above red and orange needs red above green, so no pixel counts as both.
                int r = (int)(p >> 24);
                int g = (int)((p >> 16) & 0xFF);
                int b = (int)((p >> 8) & 0xFF);

                // Teal (the hexagonal blocks) and orange (the square ones), whatever their shading.
                hexaBlocks += g > r + 80 && b > r + 60 ? 1 : 0;
                squareBlocks += IsSquareBlock(p) ? 1 : 0;
            }
        }

        Assert.True(hexaBlocks > 100, $"only {hexaBlocks} pixels of hexagonal blocks");
        Assert.Equal(0, squareBlocks);

        // --verbose lets the plain lines through (the board's reset says "Hide 3").
        Assert.Contains("Hide 3", errors);
    }

    /// <summary>Orange, whatever its shading: the square blocks.</summary>
    private static bool IsSquareBlock(uint p)
    {
        int r = (int)(p >> 24);
        int g = (int)((p >> 16) & 0xFF);
        int b = (int)((p >> 8) & 0xFF);
        // Each channel must lead the next by more than 40, so greys and whites fail at any
        // brightness. For example, (230, 140, 40) passes, since 230 > 180 and 140 > 80.
        return r > g + 40 && g > b + 40;
    }

    /// <summary>
    /// Rounds to the nearest whole pixel; the item can be any dump element with x and y.
    /// </summary>
    private static uint PixelAt(PngReader png, JsonElement item) =>
        png.Pixel((int)Math.Round(item.GetProperty("x").GetDouble()), (int)Math.Round(item.GetProperty("y").GetDouble()));

    /// <summary>
    /// Packs a colour in the byte order of PngReader.Pixel so the two compare directly. Alpha is
    /// ignored and set to 255: (1, 0.5, 0) becomes 0xFF8000FF.
    /// </summary>
    private static uint Rgba(Color color) =>
        ((uint)MathF.Round(color.r * 255) << 24) | ((uint)MathF.Round(color.g * 255) << 16) | ((uint)MathF.Round(color.b * 255) << 8) | 255u;

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "big")]
    [InlineData("--no-such-option")]
    public void A_bad_argument_exits_with_code_2_and_explains_itself_on_stderr(params string[] arguments)
    {
        // Without a display of its own, the process must reject the argument before it needs a
        // window.
        var (exitCode, output, errors) = ExecutableRunner.Run(arguments, folder, TimeSpan.FromSeconds(60), needsDisplay: false);

        Assert.Equal(2, exitCode);
        Assert.Contains(arguments[0], errors);
        Assert.Contains("Usage: Tessera", errors);
        // Errors and usage go to stderr alone here, so a script reading stdout gets nothing; the
        // help test below expects the reverse.
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_code_0()
    {
        var (exitCode, output, errors) = ExecutableRunner.Run(["--help"], folder, TimeSpan.FromSeconds(60), needsDisplay: false);

        Assert.Equal(0, exitCode);
        Assert.Contains("Usage: Tessera", output);
        Assert.Contains("--screenshot PATH", output);
        Assert.Contains("--dump-layout PATH", output);
        Assert.Contains("--verbose", output);
        Assert.Contains("--ads MODE", output);
        Assert.Contains("--dev-overlay", output);
        Assert.Equal("", errors);
    }
}
