/*
 * Starts the executable on a save holding three single-hexagon pieces, waits for a steady picture
 * and measures where each piece is drawn. The layout dump gives each slot's centre, and the mean
 * position of the teal pixels around it must agree within 2.5 pixels on both axes, in a portrait
 * and a landscape window. Each run has its own temporary folder, deleted afterwards.
 */
using static Tessera.Desktop.Tests.Dumps;

namespace Tessera.Desktop.Tests;

/// <summary>The hexagonal tray in the real window: each resting piece stands centred on its slot.</summary>
public sealed class HexaTrayEndToEndTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-hexatray-" + Guid.NewGuid().ToString("N"));

    public HexaTrayEndToEndTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Single_hexagons_rest_centred_on_their_slots(int width, int height)
    {
        // The hexagonal slot with three single blocks: each piece is one hexagon, its middle the slot's.
        SavedGames.Write(folder, SavedGames.Slot(6, pieces: [0, 0, 0]));
        using var game = GameWindow.Start(folder, ["--data-dir", folder, "--mode", "hexa", "--window", $"{width}x{height}"]);
        var (dump, picture) = game.WaitForSteadyLook(d => GameShown(d, 61), StartTimeout, "the hexagonal game");

        for (int slot = 0; slot < 3; slot++)
        {
            var (x, y) = At(Slot(dump, slot));
            double sumX = 0, sumY = 0;
            int count = 0;
            for (int px = (int)x - 60; px <= (int)x + 60; px++)
            {
                for (int py = (int)y - 60; py <= (int)y + 60; py++)
                {
                    // The blocks' teal, lit or shaded.
                    var (r, g, b) = picture.At(px, py);
                    // Red must lie more than 60 below green: (40, 160, 150) counts, while a grey
                    // of (130, 130, 130) does not.
                    if (g > 120 && b > 110 && r < g - 60)
                    {
                        // Pixel px spans px to px + 1, so its middle is px + 0.5; without the half
                        // the mean would come out half a pixel low.
                        sumX += px + 0.5;
                        sumY += py + 0.5;
                        count++;
                    }
                }
            }

            Assert.True(count > 50, $"no hexagon round slot {slot}");
            Assert.True(Math.Abs(sumX / count - x) <= 2.5, $"slot {slot}: the hexagon's middle is {sumX / count - x:F1} px off the slot's x");
            Assert.True(Math.Abs(sumY / count - y) <= 2.5, $"slot {slot}: the hexagon's middle is {sumY / count - y:F1} px off the slot's y");
        }

        Assert.True(game.Close(TimeSpan.FromSeconds(30)) == 0, game.Transcript);
    }
}
