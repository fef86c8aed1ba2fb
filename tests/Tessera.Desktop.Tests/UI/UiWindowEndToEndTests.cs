/*
 * Starts the built program with the demo scene, has it save a screenshot and counts pixels of
 * known colours in it. The expected panel rectangle is worked out from DemoCanvas's own constants,
 * so a change to the demo layout moves the expectation too. The constructor and Dispose create and
 * delete a folder that serves as working space for the one test.
 */
using Tessera.Desktop.Hosting;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.UI;

/// <summary>Runs the executable in a landscape window and finds the demo canvas where its layout puts it.</summary>
public sealed class UiWindowEndToEndTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or repeated runs out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-ui-e2e-" + Guid.NewGuid().ToString("N"));

    public UiWindowEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_demo_canvas_is_drawn_over_the_world_at_the_bottom_centre_of_the_window()
    {
        string shot = Path.Combine(folder, "ui.png");
        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--demo", "--frames", "20", "--window", "1280x720", "--screenshot", shot, "--data-dir", folder, "--seed", "1"],
            folder,
            TimeSpan.FromSeconds(90));
        // Checked before the image is read, so a failed start reports the program's output and not
        // a missing file.
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        var png = PngReader.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // 1280 x 720 shows the 1080 x 1920 reference layout at 2/3 scale: the canvas is 1920 x 1080 units.
        float s = 2f / 3f;
        var size = DemoCanvas.PanelSize;
        // The panel is centred across 1920 canvas units, then scaled to pixels; the casts drop
        // fractions.
        int left = (int)((1920f - size.X) / 2f * s);
        int right = (int)((1920f + size.X) / 2f * s);
        // The margin is measured up from the window's bottom, while image rows count down from the
        // top.
        int top = (int)(720f - (DemoCanvas.PanelMargin + size.Y) * s);
        int bottom = (int)(720f - DemoCanvas.PanelMargin * s);

        int inside = 0;
        int outside = 0;
        int button = 0;
        int ring = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                bool within = x >= left && x < right && y >= top && y < bottom;
                if (Matches(p, DemoCanvas.PanelColor))
                {
                    if (within)
                    {
                        inside++;
                    }
                    else
                    {
                        outside++;
                    }
                }

                // The button and the ring must also sit in their own part of the panel, so a
                // mirrored or flipped layout fails.
                if (within && Matches(p, DemoCanvas.ButtonColor) && x < (left + right) / 2 && y > (top + bottom) / 2)
                {
                    button++;
                }

                if (within && Matches(p, DemoCanvas.RingColor) && x > (left + right) / 2)
                {
                    ring++;
                }
            }
        }

        int area = (right - left) * (bottom - top);
        // A third is enough because other graphics cover parts of the panel.
        Assert.True(inside > area / 3, $"{inside} panel pixels inside {left}..{right} x {top}..{bottom}");
        // Leaves room for a few world pixels that happen to have the panel's colour.
        Assert.True(outside < 50, $"{outside} panel pixels outside it");
        Assert.True(button > 5000, $"{button} pixels of the Play button in the panel's lower left");
        Assert.True(ring > 1000, $"{ring} pixels of the countdown ring in the panel's right half");
    }

    /// <summary>
    /// Red is in the highest byte, then green and blue; the lowest byte is ignored.
    /// </summary>
    private static bool Matches(uint pixel, Color color) =>
        Near((int)(pixel >> 24), color.r) && Near((int)((pixel >> 16) & 0xFF), color.g) && Near((int)((pixel >> 8) & 0xFF), color.b);

    /// <summary>
    /// Two steps either way allow for rounding: 0.5 becomes 128 and accepts 126 to 130.
    /// </summary>
    private static bool Near(int channel, float expected) => Math.Abs(channel - (int)MathF.Round(expected * 255f)) <= 2;
}
