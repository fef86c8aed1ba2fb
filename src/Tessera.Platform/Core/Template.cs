namespace Tessera.Platform;

/// <summary>
/// A builder of scene objects that stands for a reusable design: every <see cref="Instantiate"/> builds a fresh,
/// independent copy, and its components are created only once the whole copy is assembled.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy; under a parent it keeps the local placement the builder gave it.</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null)
    {
        SceneObject obj;
        using (scene.BeginBuild())
        {
            obj = build(scene);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, keepWorld: false);
            }
        }

        return obj;
    }

    /// <summary>Builds a copy and returns its component of type T (the copy's root must carry one).</summary>
    public T Instantiate<T>(Scene scene, Transform? parent = null) where T : class =>
        Instantiate(scene, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    public override string ToString() => $"Template '{Name}'";
}
