/*
 * Measures in a picture of the running window whether the light pixels on the menu's play button
 * are centred on it. The save is written to a temporary folder before the window starts, and one
 * wait yields both the layout dump and the picture. The scan takes the button's coordinates from
 * the dump and reads pixels there, so the two have to show the same steady menu.
 */
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>How buttons with an icon and a caption look in the real window: the pair is centred in the button.</summary>
public sealed class ButtonLookEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-buttonlook-" + Guid.NewGuid().ToString("N"));

    public ButtonLookEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_play_buttons_icon_and_caption_stand_in_its_middle(int width, int height)
    {
        SavedGames.TutorialsDone(folder);
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--window", $"{width}x{height}"]);
        var (dump, picture) = game.WaitForSteadyLook(MenuShown, StartTimeout, "the menu");
        var play = GameWindow.Button(dump, "play")!.Value;
        double x = play.GetProperty("x").GetDouble(), y = play.GetProperty("y").GetDouble();
        double half = play.GetProperty("width").GetDouble() / 2;

        // The icon and the caption are light on the green button: their extent along its middle row.
        int left = int.MaxValue, right = int.MinValue;
        // Four columns at either end are left out, so the button's outer edge cannot widen the
        // extent. Fifteen rows are sampled, from 14 px above the middle to 14 px below.
        for (int px = (int)(x - half) + 4; px < (int)(x + half) - 4; px++)
        {
            for (int dy = -14; dy <= 14; dy += 2)
            {
                var (r, g, b) = picture.At(px, (int)y + dy);
                if (r > 200 && g > 200 && b > 180)
                {
                    left = Math.Min(left, px);
                    right = Math.Max(right, px);
                }
            }
        }

        // With no light pixel found, left is still int.MaxValue and right int.MinValue, so this
        // fails before a midpoint is taken from them.
        Assert.True(right > left, "no icon or caption on the play button");
        double off = (left + right) / 2.0 - x;
        // The division is between integers: a width of 540 gives 4 and 1280 gives 10, which are
        // the offsets allowed in px.
        Assert.True(Math.Abs(off) <= Math.Max(4, width / 120), $"the icon and caption stand {off:F1} px off the button's middle ({left}..{right} in {x - half:F0}..{x + half:F0})");
        Assert.True(game.Close(TimeSpan.FromSeconds(30)) == 0, game.Transcript);
    }
}
