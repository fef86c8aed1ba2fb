using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are composed up the
/// parent chain on demand; a version stamp lets the world matrix be cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private Matrix4x4 cachedWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => parent;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>A copy of the children for a walk that may detach them (the list's own copy: Linq would load an assembly for it).</summary>
    internal Transform[] CopyChildren() => children.ToArray();

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEuler = MathUtil.QuaternionToEuler(localRotation);
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees; reads back what was written.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localRotation = MathUtil.EulerToQuaternion(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                cachedWorld = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }

            return cachedWorld;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => parent == null ? localEuler : MathUtil.QuaternionToEuler(Rotation);
        set => Rotation = MathUtil.EulerToQuaternion(value);
    }

    /// <summary>The product of the local scales up the chain (exact while no parent is rotated off axis).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Re-parents; with keepWorld the object stays where it is in the world.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        SceneObject.Scene.OnParentChanged(SceneObject, parent == null);

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        else
        {
            MarkDirty();
        }

        SceneObject.OnHierarchyChanged(wasActive);
    }

    public int GetSiblingIndex() => parent == null ? SceneObject.Scene.RootIndexOf(SceneObject) : parent.children.IndexOf(this);

    /// <summary>Moves this object to the given place among its siblings (drawing order in a canvas follows it).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null || !parent.children.Remove(this))
        {
            return;
        }

        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling()
    {
        if (parent != null && parent.children.Remove(this))
        {
            parent.children.Add(this);
        }
    }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    private void MarkDirty()
    {
        if (worldDirty)
        {
            // Children were already marked when this one was.
            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }
}
