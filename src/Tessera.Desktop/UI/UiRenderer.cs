using Tessera.Desktop.Rendering;
using Tessera.Platform;

namespace Tessera.Desktop.UI;

/// <summary>
/// Records the UI canvases over the world (or among its sorting orders, for a canvas that sorts with it), in the same
/// frame as the scene renderer: <see cref="UiPainter"/> on the frame's recording, sharing the world's sprite textures
/// and fonts.
/// Canvas units become window pixels by the canvas scale (the display's logical pixels; textures and glyphs are
/// made for the display scale, so HiDPI stays sharp).
/// </summary>
public sealed class UiRenderer
{
    private readonly UiPainter painter;
    private readonly FrameRecording recording;

    internal UiRenderer(SpriteTextures textures, Fonts fonts, FrameRecording recording)
    {
        Textures = textures;
        Fonts = fonts;
        this.recording = recording;
        painter = new UiPainter(new RaylibUiSurface(textures, fonts, recording));
    }

    public SpriteTextures Textures { get; }

    public Fonts Fonts { get; }

    /// <summary>Graphics drawn in the last frame (for diagnostics).</summary>
    public int DrawnCount => painter.DrawnCount;

    /// <summary>Draws the canvases; the world's items, when given, go under them or between them (see <see cref="UiPainter.Paint"/>).</summary>
    public void Record(Scene scene, Display display, IWorldLayers? world = null)
    {
        var engine = scene.Engine;
        if (engine == null)
        {
            return;
        }

        // What the world queued is drawn first. A UI object mirrored by a negative scale turns its quads around:
        // face culling is off while the UI is drawn and back on for the next frame's world.
        recording.Flush();
        recording.Culling(false);
        painter.Paint(engine.UI, display, world);
        recording.Flush();
        recording.Culling(true);
    }
}
