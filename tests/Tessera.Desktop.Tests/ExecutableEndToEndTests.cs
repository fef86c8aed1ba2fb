using Tessera.Desktop.Hosting;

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
        var expected = PlaceholderSceneFactory.Background;
        Assert.Equal(
            ((int)MathF.Round(expected.r * 255), (int)MathF.Round(expected.g * 255), (int)MathF.Round(expected.b * 255), 255),
            ((int)(background >> 24), (int)((background >> 16) & 0xFF), (int)((background >> 8) & 0xFF), (int)(background & 0xFF)));
        int total = png.Width * png.Height;
        Assert.InRange(share, total / 2, total * 99 / 100);

        // The title: light pixels in the upper half, centred.
        int light = 0;
        for (int y = 0; y < png.Height / 2; y++)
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

        Assert.True(light > 2000, $"only {light} light pixels where the title should be");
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
