using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Keeps a flying score text above the tray: once it falls back to its floor (the board's bottom edge, or the
/// praise area's) it is hidden, so neither the praise nor its points drop through the tray or behind a booster.
/// </summary>
public sealed class ScoreTextFloor : MonoHandler
{
    /// <summary>The lowest world height the points' bottom may reach while falling.</summary>
    public float floorY = float.NegativeInfinity;

    /// <summary>How far the points reach under the body's origin.</summary>
    public float below = 0.75f;

    public Rigidbody2D? body;

    protected override void OnLateFrame()
    {
        if (body != null && body.Velocity.Y < 0f && Transform.Position.Y - below < floorY)
        {
            SceneObject.SetActive(false);
        }
    }
}
