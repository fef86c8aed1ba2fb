using System.Numerics;

namespace Tessera.Platform;

/// <summary>Base of the 2D colliders. Placeholder until the collision world lands.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }
}

/// <summary>The 2D collision world of a scene.</summary>
public sealed class Physics2DWorld
{
    private readonly Scene scene;

    internal Physics2DWorld(Scene scene)
    {
        this.scene = scene;
    }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The collider under a world point on the layers of the mask, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        _ = scene;
        _ = point;
        _ = layerMask;
        return null;
    }

    internal void Step(float dt)
    {
        _ = dt;
    }
}
