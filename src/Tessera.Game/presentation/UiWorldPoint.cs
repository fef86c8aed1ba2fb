using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// A world point over a UI element, for world effects that fly to the UI. The point depends on the window and on
/// the camera's fit, so it is placed when asked rather than set once.
/// </summary>
public sealed class UiWorldPoint : MonoHandler
{
    /// <summary>The UI element whose centre the point stands over.</summary>
    public UIRect? target;

    /// <summary>Moves the object (at z 0) to the world point under the centre of the target as it is laid out now.</summary>
    public void Place()
    {
        var camera = Camera.MainOf(Scene);
        if (target == null || camera == null || Engine == null)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetScreenCorners(corners);
        var world = camera.ScreenToWorld((corners[0] + corners[2]) * 0.5f);
        Transform.Position = new Vector3(world.X, world.Y, 0f);
    }
}
