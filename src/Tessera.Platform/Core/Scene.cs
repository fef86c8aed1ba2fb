namespace Tessera.Platform;

/// <summary>
/// The objects of one scene, the behaviours in the order they were created, and the bookkeeping that keeps
/// changes between frames: behaviours wait for their first-frame hook, destruction happens at the end of a frame.
/// Components added while the scene is being built (or a template is being cloned) are created together when
/// the building ends, so that every field set by the builder is in place at creation.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> allComponents = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> pendingFirstFrame = new();
    private readonly List<SceneObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly List<Component> pendingCreation = new();
    private readonly List<TimedDestroy> timedDestroys = new();
    private int buildDepth;
    private int creationCounter;

    public Scene(string name = "Scene")
    {
        Name = name;
    }

    /// <summary>The scene that singleton searches and other scene-wide lookups read.</summary>
    public static Scene? Active { get; set; }

    public string Name { get; }

    public Engine? Engine { get; internal set; }

    /// <summary>True once the scene has been loaded into an engine: new components are created at once.</summary>
    public bool IsLoaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal bool IsBuilding => buildDepth > 0;

    internal IReadOnlyList<Behaviour> Behaviours => behaviours;

    internal IReadOnlyList<Component> AllComponents => allComponents;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }

        return obj;
    }

    public SceneObject CreateObject(string name, SceneObject parent) => CreateObject(name, parent.Transform);

    /// <summary>
    /// Defers component creation until the returned scope ends; used by scene builders and templates.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>Creates every component built so far, in attachment order.</summary>
    internal void EndBuild()
    {
        buildDepth--;
        if (buildDepth == 0 && IsLoaded)
        {
            FlushCreation();
        }
    }

    internal void MarkLoaded(Engine engine)
    {
        Engine = engine;
        IsLoaded = true;
        if (buildDepth == 0)
        {
            FlushCreation();
        }
    }

    internal Component Attach(SceneObject owner, Component component)
    {
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed '{owner.Name}'.");
        }

        component.Attach(owner);
        component.CreationOrder = creationCounter++;
        owner.AddToList(component);
        allComponents.Add(component);
        if (component is Behaviour behaviour)
        {
            behaviours.Add(behaviour);
        }

        if (IsLoaded && buildDepth == 0)
        {
            if (owner.ActiveInHierarchy)
            {
                component.Created();
            }
        }
        else
        {
            pendingCreation.Add(component);
        }

        return component;
    }

    private void FlushCreation()
    {
        // Creation hooks may add components of their own; those are created as they come.
        for (int i = 0; i < pendingCreation.Count; i++)
        {
            var component = pendingCreation[i];
            if (!component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
            {
                component.Created();
            }
        }

        pendingCreation.Clear();
    }

    internal void QueueFirstFrame(Behaviour behaviour) => pendingFirstFrame.Add(behaviour);

    /// <summary>
    /// Seconds of game time until the scene itself has work: 0 while first-frame hooks or destructions wait, the
    /// time to the earliest timed destruction, or PositiveInfinity.
    /// </summary>
    internal double TimeToNextWork(double now)
    {
        if (pendingFirstFrame.Count > 0 || pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            return 0d;
        }

        double soonest = double.PositiveInfinity;
        foreach (var timed in timedDestroys)
        {
            soonest = Math.Min(soonest, Math.Max(0d, timed.Due - TimedDestroy.Tolerance - now));
        }

        return soonest;
    }

    /// <summary>Runs the first-frame hook of every behaviour enabled since the last call.</summary>
    internal void RunFirstFrames(bool rethrow = false)
    {
        if (pendingFirstFrame.Count == 0)
        {
            return;
        }

        // Behaviours enabled by these hooks start in the next frame.
        var batch = pendingFirstFrame.ToArray();
        pendingFirstFrame.Clear();
        foreach (var behaviour in batch)
        {
            if (behaviour.FirstFrameDone)
            {
                continue;
            }

            if (!behaviour.IsActiveAndEnabled)
            {
                // It will be queued again when it is enabled.
                continue;
            }

            behaviour.FirstFrameDone = true;
            try
            {
                behaviour.RunFirstFrame();
            }
            catch (Exception e) when (!rethrow)
            {
                // One faulty behaviour must not keep the others of its batch from starting, nor end the frame loop.
                Log.Error($"{behaviour.GetType().Name} on '{behaviour.SceneObject.Name}' failed before its first frame: {e}");
            }
        }
    }

    /// <summary>The first component of type T on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var component in allComponents)
        {
            if (component is T match && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on an active object that matches, in creation order.</summary>
    public T? FindFirst<T>(Predicate<T> match) where T : class
    {
        foreach (var component in allComponents)
        {
            if (component is T candidate && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy && match(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="FindAll{T}(bool)"/>, into a list the caller reuses (hosts call it every frame).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var component in allComponents)
        {
            if (component is T match && !component.IsDestroyed && (includeInactive || component.SceneObject.ActiveInHierarchy))
            {
                results.Add(match);
            }
        }
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps the object alive across <see cref="Engine.LoadScene"/>; only whole roots are kept, so a child is detached first.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null, keepWorld: true);
        }

        obj.KeptAcrossLoads = true;
    }

    /// <summary>Destroys every root object that is not kept across loads, now.</summary>
    internal void UnloadExceptKept()
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.KeptAcrossLoads)
            {
                Destroy(root);
            }
        }

        ApplyPendingDestroys();
    }

    /// <summary>Destroys the object and its children at the end of the frame (at once if no engine runs).</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }

        obj.DestroyPending = true;
        if (Engine == null)
        {
            DestroyNow(obj);
        }
        else
        {
            pendingDestroyObjects.Add(obj);
        }
    }

    /// <summary>
    /// Destroys the object and its children at the end of the first frame whose game time reaches the delay from now.
    /// The request is the engine's, not a routine of the object's behaviours: deactivating the object does not
    /// cancel it. Of several requests the earliest wins; a delay of zero or less is a plain <see cref="Destroy(SceneObject)"/>.
    /// </summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }

        if (delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }

        // Without an engine yet, the delay counts from the start of its clock.
        double now = Engine?.Time.TimeAsDouble ?? 0d;
        timedDestroys.Add(new TimedDestroy(obj, now + delaySeconds));
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || pendingDestroyComponents.Contains(component))
        {
            return;
        }

        if (Engine == null)
        {
            DestroyNow(component);
        }
        else
        {
            pendingDestroyComponents.Add(component);
        }
    }

    internal void ApplyPendingDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            RequestTimedDestroysDue();
        }

        while (pendingDestroyComponents.Count > 0 || pendingDestroyObjects.Count > 0)
        {
            var components = pendingDestroyComponents.ToArray();
            pendingDestroyComponents.Clear();
            foreach (var component in components)
            {
                DestroyNow(component);
            }

            var objects = pendingDestroyObjects.ToArray();
            pendingDestroyObjects.Clear();
            foreach (var obj in objects)
            {
                DestroyNow(obj);
            }
        }

        if (removedSinceCompaction > 64)
        {
            allComponents.RemoveAll(c => c.IsDestroyed);
            behaviours.RemoveAll(b => b.IsDestroyed);
            removedSinceCompaction = 0;
        }
    }

    private int removedSinceCompaction;

    private void RequestTimedDestroysDue()
    {
        double now = Engine?.Time.TimeAsDouble ?? 0d;
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            var timed = timedDestroys[i];
            bool gone = timed.Object.IsDestroyed || timed.Object.DestroyPending;
            if (!gone && now + TimedDestroy.Tolerance < timed.Due)
            {
                continue;
            }

            timedDestroys.RemoveAt(i);
            i--;
            if (!gone)
            {
                Destroy(timed.Object);
            }
        }
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void OnParentChanged(SceneObject obj, bool isRoot)
    {
        if (isRoot)
        {
            if (!roots.Contains(obj))
            {
                roots.Add(obj);
            }
        }
        else
        {
            roots.Remove(obj);
        }
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.DestroyedByScene();
        component.IsDestroyed = true;
        component.SceneObject.RemoveFromList(component);
        removedSinceCompaction++;
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        foreach (var child in obj.Transform.CopyChildren())
        {
            DestroyNow(child.SceneObject);
        }

        foreach (var component in obj.CopyComponents())
        {
            DestroyNow(component);
        }

        obj.IsDestroyed = true;
        obj.Transform.DetachFromParentForDestroy();
        roots.Remove(obj);
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    // A class: a list of a struct would have its code compiled at run time; timed destroys are few and far between.
    private sealed record TimedDestroy(SceneObject Object, double Due)
    {
        // Game time is summed from float frame times; as for routine waits, this absorbs their rounding.
        public const double Tolerance = 1e-5;
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly Scene scene;

        internal BuildScope(Scene scene)
        {
            this.scene = scene;
        }

        public void Dispose() => scene.EndBuild();
    }
}
