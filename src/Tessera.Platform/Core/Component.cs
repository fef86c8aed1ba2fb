namespace Tessera.Platform;

/// <summary>Anything attached to a scene object: drawing data, colliders, behaviours.</summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists, like a live reference.</summary>
    public bool IsAlive => !IsDestroyed && sceneObject != null && !sceneObject.IsDestroyed;

    public Scene Scene => SceneObject.Scene;

    public Engine? Engine => SceneObject.Scene.Engine;

    internal int CreationOrder { get; set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Called when the component joins a live scene (or when its scene is loaded).</summary>
    internal virtual void Created()
    {
    }

    internal virtual void ActiveInHierarchyChanged(bool active)
    {
    }

    internal virtual void DestroyedByScene()
    {
    }

    public static bool IsNullOrDestroyed(Component? component) => component == null || !component.IsAlive;
}
