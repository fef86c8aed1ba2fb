using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Rendering;

/// <summary>Draws a texture stretched in nine slices: corners keep their shape, edges and centre stretch.</summary>
public static class NineSlice
{
    /// <param name="texture">The image; its corners are <paramref name="borderTexels"/> texels square.</param>
    /// <param name="borderTexels">Size of a corner in the texture.</param>
    /// <param name="centre">Centre of the drawn rectangle in screen pixels (y down).</param>
    /// <param name="size">Size of the drawn rectangle.</param>
    /// <param name="cornerPixels">Size of a corner on screen; shrunk when the rectangle is too small for two.</param>
    /// <param name="rotationDegrees">Clockwise on screen, about the centre.</param>
    public static unsafe void Draw(Texture2D texture, float borderTexels, Vector2 centre, Vector2 size, float cornerPixels,
        float rotationDegrees, Color tint)
    {
        float corner = MathF.Min(cornerPixels, MathF.Min(size.X, size.Y) * 0.5f);
        float border = MathF.Min(borderTexels, MathF.Min(texture.Width, texture.Height) * 0.5f);
        float tw = texture.Width;
        float th = texture.Height;

        // Pointers, not collection expressions: those go through span helpers compiled at run time.
        float* srcX = stackalloc float[] { 0f, border, tw - border, tw };
        float* srcY = stackalloc float[] { 0f, border, th - border, th };
        float left = -size.X * 0.5f;
        float top = -size.Y * 0.5f;
        float* dstX = stackalloc float[] { left, left + corner, -left - corner, -left };
        float* dstY = stackalloc float[] { top, top + corner, -top - corner, -top };

        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(rotationDegrees, 0f, 0f, 1f);
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var source = new Rectangle(srcX[column], srcY[row], srcX[column + 1] - srcX[column], srcY[row + 1] - srcY[row]);
                var dest = new Rectangle(dstX[column], dstY[row], dstX[column + 1] - dstX[column], dstY[row + 1] - dstY[row]);
                if (dest.Width > 0f && dest.Height > 0f && source.Width > 0f && source.Height > 0f)
                {
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                }
            }
        }

        Rlgl.PopMatrix();
    }
}
