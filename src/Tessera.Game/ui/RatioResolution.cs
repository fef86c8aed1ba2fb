using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The classes of screen ratio that layouts adapt to.</summary>
public enum ScreenRatioClass
{
    Normal,

    /// <summary>Longer than 2:1 (modern tall phones).</summary>
    Large2,

    /// <summary>Exactly 2:1.</summary>
    Equal2,

    /// <summary>Squarish screens (tablets).</summary>
    Tablet,
}

/// <summary>The screen ratio: the long side over the short side, in pixels.</summary>
public static class RatioResolution
{
    public static float GetResolution()
    {
        var display = Engine.Current?.Display;
        return display == null ? 1920f / 1080f : GetResolution(display.Width, display.Height);
    }

    public static float GetResolution(int width, int height) =>
        (float)Math.Max(width, height) / Math.Max(1, Math.Min(width, height));
}
