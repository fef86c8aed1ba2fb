using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A 2D shape attached to an object, placed in the world by the object's transform (position, turn about z and
/// scale; the shape follows the object's world matrix projected onto the XY plane). <see cref="Offset"/> is in the
/// object's local units, so it turns and scales with the object. ColliderRegistry only overlap: nothing pushes them apart.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2[] worldVertices = new Vector2[4];
    private int shapeStamp = -1;

    /// <summary>A disabled collider is neither hit by point queries nor part of contacts.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A contact is reported for a pair when at least one of its two colliders is a trigger.</summary>
    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>The body that moves this collider: one on its object or the nearest on a parent.</summary>
    public Rigidbody2D? AttachedBody => SceneObject.GetComponentInParent<Rigidbody2D>();

    internal bool IsLive => Enabled && !IsDestroyed;

    /// <summary>True when the world point is inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point) => IsLive && Contains(Affine2D.Of(Transform), point);

    /// <summary>True when the two shapes share more than an edge (both enabled, whatever their trigger flags).</summary>
    public bool Overlaps(Collider2D other)
    {
        if (!IsLive || !other.IsLive || other == this)
        {
            return false;
        }

        UpdateWorldShape(-1);
        other.UpdateWorldShape(-1);
        return Shapes.Overlap(this, other);
    }

    /// <summary>Inertia about the shape's centre per unit of mass, at the object's current scale.</summary>
    internal abstract float UnitInertia(Affine2D world);

    internal abstract bool Contains(Affine2D world, Vector2 point);

    // The world shape: a convex polygon, with a bounding circle.
    internal ReadOnlySpan<Vector2> WorldVertices => new(worldVertices, 0, VertexCount);

    internal int VertexCount { get; private set; }

    internal Vector2 WorldCenter { get; private set; }

    /// <summary>The radius of a circle around the polygon.</summary>
    internal float WorldRadius { get; private set; }

    internal bool HasShape { get; private set; }

    /// <summary>Recomputes the world shape unless it was already computed for this stamp (one per physics step).</summary>
    internal void UpdateWorldShape(int stamp)
    {
        if (stamp >= 0 && stamp == shapeStamp)
        {
            return;
        }

        shapeStamp = stamp;
        var world = Affine2D.Of(Transform);
        HasShape = BuildWorldShape(world, out int count, out var center, out float radius);
        VertexCount = HasShape ? count : 0;
        WorldCenter = center;
        WorldRadius = radius;
    }

    /// <summary>Fills the vertex buffer, or returns false when the shape is empty.</summary>
    private protected abstract bool BuildWorldShape(Affine2D world, out int count, out Vector2 center, out float radius);

    private protected Span<Vector2> VertexBuffer(int count)
    {
        if (worldVertices.Length < count)
        {
            worldVertices = new Vector2[count];
        }

        return new Span<Vector2>(worldVertices, 0, count);
    }

    internal override void Created() => Registration.Created(this, Engine?.Physics2D.ColliderRegistry);

    internal override void ActiveInHierarchyChanged(bool active) => Registration.ActiveChanged(this, Engine?.Physics2D.ColliderRegistry, active);

    internal override void DestroyedByScene() => Engine?.Physics2D.ColliderRegistry.Remove(this);
}
