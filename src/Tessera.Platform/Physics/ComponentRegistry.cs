namespace Tessera.Platform;

/// <summary>
/// The live components of one kind that an engine service steps or queries, kept in creation order. A component
/// is in the registry while its object is active in the hierarchy of a loaded scene, and leaves it when the object
/// is deactivated or the component destroyed; so the services never look at hidden or destroyed components.
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> items = new();
    private T[] snapshot = new T[16];

    public int Count => items.Count;

    public T this[int index] => items[index];

    public IReadOnlyList<T> Items => items;

    public bool Contains(T item) => Find(item) >= 0;

    /// <summary>True when some item passes the test (pass a static lambda: the check runs every frame).</summary>
    public bool Any(Func<T, bool> test)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (test(items[i]))
            {
                return true;
            }
        }

        return false;
    }

    public void Add(T item)
    {
        int index = Find(item);
        if (index < 0)
        {
            items.Insert(~index, item);
        }
    }

    public void Remove(T item)
    {
        int index = Find(item);
        if (index >= 0)
        {
            items.RemoveAt(index);
        }
    }

    /// <summary>
    /// A copy of the items for a pass that runs game code (which may add or remove items on the way); the
    /// buffer is reused, so one snapshot pass at a time.
    /// </summary>
    public ReadOnlySpan<T> Snapshot()
    {
        int count = items.Count;
        if (snapshot.Length < count)
        {
            snapshot = new T[Math.Max(count, snapshot.Length * 2)];
        }

        items.CopyTo(snapshot);
        return new ReadOnlySpan<T>(snapshot, 0, count);
    }

    /// <summary>Drops the references a snapshot holds, so destroyed components are not kept alive.</summary>
    public void ClearSnapshot(int count) => Array.Clear(snapshot, 0, Math.Min(count, snapshot.Length));

    /// <summary>Binary search by creation order (unique within a scene); the complement of the slot when absent.</summary>
    private int Find(T item)
    {
        int order = item.CreationOrder;
        int lo = 0;
        int hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var at = items[mid];
            if (ReferenceEquals(at, item))
            {
                return mid;
            }

            if (at.CreationOrder < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }
}

/// <summary>Keeps a component in its service's registry exactly while its object is live in a loaded scene.</summary>
internal static class Registration
{
    /// <summary>For <see cref="Component.Created"/>: the scene is loaded and the object active.</summary>
    public static void Created<T>(T component, ComponentRegistry<T>? registry) where T : Component
    {
        if (registry != null && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
        {
            registry.Add(component);
        }
    }

    /// <summary>For <see cref="Component.ActiveInHierarchyChanged"/>.</summary>
    public static void ActiveChanged<T>(T component, ComponentRegistry<T>? registry, bool active) where T : Component
    {
        if (registry == null)
        {
            return;
        }

        if (active && component.Scene.IsLoaded && !component.IsDestroyed)
        {
            registry.Add(component);
        }
        else if (!active)
        {
            registry.Remove(component);
        }
    }
}
