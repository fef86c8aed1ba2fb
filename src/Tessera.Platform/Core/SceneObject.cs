namespace Tessera.Platform;

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31; a point query's mask selects layers by bit.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives <see cref="Engine.LoadScene"/>: set by <see cref="KeepAcrossLoads"/>.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>A copy of the components for a walk that may remove them.</summary>
    internal Component[] CopyComponents() => components.ToArray();

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        OnHierarchyChanged(wasActive);
    }

    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        configure?.Invoke(component);
        return (T)Scene.Attach(this, component);
    }

    /// <summary>Attaches an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Scene.Attach(this, component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                list.Add(match);
            }
        }

        return list;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps this object and its children alive when new content is loaded; a child becomes a root first.</summary>
    public void KeepAcrossLoads() => Scene.KeepAcrossLoads(this);

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Destroys this object and its children once the delay of game time has passed, even if it is deactivated meanwhile.</summary>
    public void Destroy(float delaySeconds) => Scene.Destroy(this, delaySeconds);

    public override string ToString() => $"SceneObject '{Name}'";

    internal void AddToList(Component component) => components.Add(component);

    internal void RemoveFromList(Component component) => components.Remove(component);

    internal void OnHierarchyChanged(bool wasActive)
    {
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            PropagateActive(isActive);
        }
    }

    private void PropagateActive(bool active)
    {
        // Children whose own flag is off stay inactive whatever the parent does.
        if (!activeSelf && active)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            components[i].ActiveInHierarchyChanged(active);
        }

        foreach (var child in Transform.CopyChildren())
        {
            if (child.SceneObject.activeSelf)
            {
                child.SceneObject.PropagateActive(active);
            }
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                list.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }
}
