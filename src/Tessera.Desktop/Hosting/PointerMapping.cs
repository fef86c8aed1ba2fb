using System.Numerics;

namespace Tessera.Desktop.Hosting;

/// <summary>Window coordinates (top left, y down) to the engine's screen pixels (lower left, y up).</summary>
public static class PointerMapping
{
    public static Vector2 ToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
