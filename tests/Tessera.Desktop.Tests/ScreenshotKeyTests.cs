namespace Tessera.Desktop.Tests;

/// <summary>
/// The window as the desktop sees it: the game's icon and version; F12 belongs to the game, a picture on the frame it is
/// pressed, even when nothing on screen changes.
/// </summary>
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-f12-" + Guid.NewGuid().ToString("N"));

    public ScreenshotKeyTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    [Trait("Category", NativeBuild.Category)]
    public void The_window_has_the_icon_and_F12_on_a_still_menu_saves_numbered_pictures_in_the_current_folder()
    {
        using var window = GameWindow.Start(folder, ["--data-dir", Path.Combine(folder, "data"), "--seed", "1"]);
        var menu = window.WaitForDump(d => d.GetProperty("screen").GetString() == "menu", TimeSpan.FromSeconds(60), "the menu");

        // The menu shows the version, small.
        Assert.Contains(menu.GetProperty("texts").EnumerateArray(),
            t => t.GetProperty("id").GetString() == "menu.version" && t.GetProperty("text").GetString() == "v" + Hosting.AppVersion.Current);

        // The window carries the game's icon, painted at start in several sizes.
        Assert.Equal([(16, 16), (32, 32), (48, 48), (64, 64), (128, 128)], window.TryReadIconSizes());

        // The menu stands still: without the key, no frame would be drawn.
        for (int n = 0; n < 2; n++)
        {
            window.Xdotool("key", "--window", window.WindowId, "F12");
            string shot = Path.Combine(folder, $"screenshot{n:000}.png");
            Assert.True(WaitForFile(shot, TimeSpan.FromSeconds(30)), $"no {Path.GetFileName(shot)} after F12:\n{window.Transcript}");
        }

        var png = PngReader.Read(Path.Combine(folder, "screenshot001.png"));
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The menu's backdrop fills the corners of the picture.
        Assert.Equal(0x1B2340FFu, png.Pixel(2, 2));

        // Only the game's pictures: the window library took none of its own.
        Assert.Equal(["screenshot000.png", "screenshot001.png"], Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(folder, "*.gif"));
    }

    /// <summary>Waits until the file exists and is whole (a PNG ends with its IEND chunk).</summary>
    private static bool WaitForFile(string path, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path))
            {
                try
                {
                    var bytes = File.ReadAllBytes(path);
                    if (bytes.Length > 12 && bytes.AsSpan(bytes.Length - 8, 4).SequenceEqual("IEND"u8))
                    {
                        return true;
                    }
                }
                catch (IOException)
                {
                    // Still being written.
                }
            }

            Thread.Sleep(GameWindow.PollInterval);
        }

        return false;
    }
}
