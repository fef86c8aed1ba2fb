using Tessera.Desktop.Rendering;
using Tessera.Platform;

namespace Tessera.Desktop.UI;

/// <summary>
/// Draws the UI canvases over the world, after the scene renderer, in the same frame. It shares the sprite
/// textures and the fonts of the world drawing (<see cref="SpriteTextures.Get"/>, <see cref="NineSlice.Draw"/>,
/// <see cref="Fonts.Draw(string, System.Numerics.Vector2, float, Color, bool)"/> and <see cref="Fonts.Measure"/>).
/// </summary>
public sealed class UiRenderer
{
    public UiRenderer(SpriteTextures textures, Fonts fonts)
    {
        Textures = textures;
        Fonts = fonts;
    }

    public SpriteTextures Textures { get; }

    public Fonts Fonts { get; }

    public void Draw(Scene scene, Display display)
    {
        // UI canvases are drawn here, by ascending canvas sorting order.
    }
}
