namespace Tessera.Desktop.Tests;

/// <summary>Launches the real executable: in a window to check what it drew, and without one for its exit codes.</summary>
public sealed class ExecutableEndToEndTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-e2e-" + Guid.NewGuid().ToString("N"));

    public ExecutableEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_window_runs_its_frames_and_saves_a_screenshot_of_the_scene()
    {
        string shot = Path.Combine(folder, "shots", "shot.png");

        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--frames", "30", "--screenshot", shot, "--data-dir", folder, "--seed", "1"],
            folder,
            TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}{errors}");

        var png = PngReader.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The background fills most of the window in the camera's colour; the title and blocks stand out of it.
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }

        var (background, share) = counts.MaxBy(c => c.Value);
        var expected = new Tessera.Platform.Camera().BackgroundColor;
        Assert.Equal(
            ((int)MathF.Round(expected.r * 255), (int)MathF.Round(expected.g * 255), (int)MathF.Round(expected.b * 255), 255),
            ((int)(background >> 24), (int)((background >> 16) & 0xFF), (int)((background >> 8) & 0xFF), (int)(background & 0xFF)));
        int total = png.Width * png.Height;
        Assert.InRange(share, total / 3, total * 99 / 100);

        // The game starts in its slot: the board's empty cells fill the middle, the tray's orange pieces the bottom.
        var cell = Tessera.Game.BoardArt.EmptyCellColor;
        int cells = 0;
        int orange = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
                if (Math.Abs(r - cell.r * 255) <= 10 && Math.Abs(g - cell.g * 255) <= 10 && Math.Abs(b - cell.b * 255) <= 10)
                {
                    cells++;
                }

                if (y > png.Height * 2 / 3 && r > 200 && g is > 130 and < 210 && b < 120)
                {
                    orange++;
                }
            }
        }

        Assert.True(cells > total / 5, $"only {cells} pixels of empty cells");
        Assert.True(orange > 1500, $"only {orange} orange pixels where the tray should be");
    }

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "big")]
    [InlineData("--no-such-option")]
    public void A_bad_argument_exits_with_code_2_and_explains_itself_on_stderr(params string[] arguments)
    {
        var (exitCode, output, errors) = ExecutableRunner.Run(arguments, folder, TimeSpan.FromSeconds(60), needsDisplay: false);

        Assert.Equal(2, exitCode);
        Assert.Contains(arguments[0], errors);
        Assert.Contains("Usage: Tessera", errors);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_code_0()
    {
        var (exitCode, output, errors) = ExecutableRunner.Run(["--help"], folder, TimeSpan.FromSeconds(60), needsDisplay: false);

        Assert.Equal(0, exitCode);
        Assert.Contains("Usage: Tessera", output);
        Assert.Contains("--screenshot PATH", output);
        Assert.Equal("", errors);
    }
}
