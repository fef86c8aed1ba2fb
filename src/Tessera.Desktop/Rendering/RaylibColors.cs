using Tessera.Platform;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>Converts the engine's float colours to raylib's bytes.</summary>
public static class RaylibColors
{
    public static RColor From(Color color) => new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
