using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// The 2D physics of a scene: point queries, the bodies stepped at every fixed step, and trigger contacts.
/// There is no collision response: shapes pass through each other, and overlaps only report contacts.
/// </summary>
/// <remarks>
/// After each step, every collider moved by a body (on the body's object or below it, down to the next body) is
/// tested against every other live collider. A pair counts when at least one of the two is a trigger, their
/// layers meet in the layer matrix and their shapes overlap by more than a touch; colliders of the same body
/// never pair. Pairs are of colliders, not objects: a body with two colliders over one cell makes two contacts.
/// A pair that starts to overlap reports <see cref="Behaviour.OnTriggerContact"/> once to the enabled
/// behaviours of both colliders' objects (and of each side's body object when the body sits on a parent); it
/// reports again only after it has been apart for a step. Overlaps are sampled at steps: a shape moving more than
/// its own size in one step can pass another unseen.
/// </remarks>
public sealed class Physics2DWorld
{
    private readonly Scene scene;
    private readonly uint[] layerMatrix = new uint[32];
    private readonly List<Collider2D> movers = new();
    private readonly List<(Collider2D A, Collider2D B)> started = new();
    private HashSet<long> touching = new();
    private HashSet<long> touchingNext = new();
    private Behaviour[] receivers = new Behaviour[8];
    private int stepStamp;

    internal Physics2DWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(layerMatrix, ~0u);
    }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The colliders on objects active in the hierarchy, in creation order (for debug drawing).</summary>
    public IReadOnlyList<Collider2D> Colliders => ColliderRegistry.Items;

    internal ComponentRegistry<Collider2D> ColliderRegistry { get; } = new();

    internal ComponentRegistry<Rigidbody2D> BodyRegistry { get; } = new();

    internal bool AnyMoving => BodyRegistry.Any(static body => body.WillMove);

    /// <summary>
    /// The enabled collider under a world point (edges included) on an active object whose layer is in the mask,
    /// or null. Where several overlap, the one created last wins: later objects are built on top of earlier ones.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        for (int i = ColliderRegistry.Count - 1; i >= 0; i--)
        {
            var collider = ColliderRegistry[i];
            if (collider.Enabled && InMask(collider.SceneObject.Layer, layerMask) && collider.Contains(Affine2D.Of(collider.Transform), point))
            {
                return collider;
            }
        }

        return null;
    }

    /// <summary>Whether colliders on the two layers form contacts (all layers meet until told otherwise).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            Log.Warning($"Physics2D: layer pair ({layerA}, {layerB}) is outside 0..31; ignored.");
            return;
        }

        if (collide)
        {
            layerMatrix[layerA] |= 1u << layerB;
            layerMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            layerMatrix[layerA] &= ~(1u << layerB);
            layerMatrix[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (layerMatrix[layerA] & (1u << layerB)) != 0;

    internal void Step(float dt)
    {
        stepStamp = stepStamp == int.MaxValue ? 0 : stepStamp + 1;
        var gravity = Gravity;
        for (int i = 0; i < BodyRegistry.Count; i++)
        {
            BodyRegistry[i].Step(dt, gravity);
        }

        FindContacts();
        ReportContacts();
    }

    private static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.CreationOrder;
        int y = b.CreationOrder;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void FindContacts()
    {
        touchingNext.Clear();
        started.Clear();
        for (int i = 0; i < BodyRegistry.Count; i++)
        {
            var body = BodyRegistry[i];
            movers.Clear();
            CollectMovers(body.SceneObject, body);
            foreach (var mover in movers)
            {
                FindContactsOf(mover, body);
            }
        }

        movers.Clear();
        (touching, touchingNext) = (touchingNext, touching);
    }

    private void CollectMovers(SceneObject obj, Rigidbody2D body)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D collider && collider.Enabled && ColliderRegistry.Contains(collider))
            {
                movers.Add(collider);
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<Rigidbody2D>() == null)
            {
                CollectMovers(child, body);
            }
        }
    }

    private void FindContactsOf(Collider2D mover, Rigidbody2D body)
    {
        mover.UpdateWorldShape(stepStamp);
        if (!mover.HasShape)
        {
            return;
        }

        int moverLayer = mover.SceneObject.Layer;
        for (int i = 0; i < ColliderRegistry.Count; i++)
        {
            var other = ColliderRegistry[i];
            if (other == mover || !other.Enabled || !(mover.IsTrigger || other.IsTrigger) || !GetLayerCollision(moverLayer, other.SceneObject.Layer))
            {
                continue;
            }

            other.UpdateWorldShape(stepStamp);
            if (!Shapes.Overlap(mover, other) || other.AttachedBody == body)
            {
                continue;
            }

            long key = PairKey(mover, other);
            if (touchingNext.Add(key) && !touching.Contains(key))
            {
                started.Add((mover, other));
            }
        }
    }

    private void ReportContacts()
    {
        // Handlers may hide, show or move objects; a pair is reported only while both sides are still live.
        for (int i = 0; i < started.Count; i++)
        {
            var (a, b) = started[i];
            if (!a.IsLive || !b.IsLive || !ColliderRegistry.Contains(a) || !ColliderRegistry.Contains(b))
            {
                touching.Remove(PairKey(a, b));
                continue;
            }

            Notify(a, b);
            Notify(b, a);
        }

        started.Clear();
    }

    private void Notify(Collider2D own, Collider2D other)
    {
        var obj = own.SceneObject;
        NotifyObject(obj, other);
        var body = own.AttachedBody;
        if (body != null && body.SceneObject != obj)
        {
            NotifyObject(body.SceneObject, other);
        }
    }

    private void NotifyObject(SceneObject obj, Collider2D other)
    {
        var components = obj.Components;
        int count = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                if (count == receivers.Length)
                {
                    Array.Resize(ref receivers, count * 2);
                }

                receivers[count++] = behaviour;
            }
        }

        bool rethrow = scene.Engine?.RethrowHookFailures ?? true;
        for (int i = 0; i < count; i++)
        {
            var behaviour = receivers[i];
            receivers[i] = null!;
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                behaviour.RunTriggerContact(other);
            }
            catch (Exception e) when (!rethrow)
            {
                Log.Error($"{behaviour.GetType().Name} on '{obj.Name}' failed on a trigger contact: {e}");
            }
        }
    }
}
