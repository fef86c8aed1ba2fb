using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using PColor = Tessera.Platform.Color;
using Sprite = Tessera.Platform.Sprite;

namespace Tessera.Desktop.UI;

/// <summary>
/// The window's UI surface: quads and texts go into the frame's recording, which raylib replays into its render
/// batch (consecutive shapes of one texture share a draw call); sprite textures and fonts are those of the world
/// drawing. Main thread only.
/// </summary>
public sealed class RaylibUiSurface : IUiSurface
{
    private readonly SpriteTextures textures;
    private readonly Fonts fonts;
    private readonly FrameRecording recording;

    internal RaylibUiSurface(SpriteTextures textures, Fonts fonts, FrameRecording recording)
    {
        this.textures = textures;
        this.fonts = fonts;
        this.recording = recording;
    }

    public UiTexture White => new(Rlgl.GetTextureIdDefault(), 1, 1);

    public UiTexture TextureFor(Sprite sprite, float physicalPixels)
    {
        var texture = textures.Get(sprite, physicalPixels);
        return new UiTexture(texture.Id, texture.Width, texture.Height);
    }

    public void Quad(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d) =>
        recording.Quad(texture.Id, a, b, c, d);

    /// <summary>
    /// Drawn as a quad with its last corner twice, as raylib draws its own shapes: a change of drawing mode would
    /// end the batch's draw call and drop its texture.
    /// </summary>
    public void Triangle(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c) => Quad(texture, a, b, c, c);

    public Vector2 MeasureText(string text, float size, bool bold) => fonts.Measure(text, size, bold);

    public void Text(string text, Vector2 topLeft, float rotationDegrees, float size, PColor color, bool bold) =>
        recording.Text(text, topLeft, Vector2.Zero, rotationDegrees, size, color, bold);
}
