using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Base of the managers that exist once in the scene and are reached through <see cref="Instance"/>. An instance
/// whose object was destroyed, or that belongs to a scene no longer loaded, counts as absent.
/// </summary>
public abstract class SingletonComponent<T> : MonoHandler where T : SingletonComponent<T>
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!IsLive(instance))
            {
                instance = Scene.Active?.FindFirst<T>();
            }

            if (instance == null)
            {
                Log.Warning($"[SingletonComponent] Returning null instance for component of type {typeof(T).FullName}.");
            }

            return instance;
        }
    }

    public static bool Exists() => IsLive(instance);

    /// <summary>A part the scene builder handed over, while it is live as <see cref="Instance"/> counts it; else absent.</summary>
    public static T? Live(T? handed) => IsLive(handed) ? handed : null;

    public bool SetInstance()
    {
        if (IsLive(instance) && instance != this)
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }

        instance = (T)this;
        return true;
    }

    protected override void OnCreate() => SetInstance();

    private static bool IsLive(T? candidate) =>
        candidate != null && candidate.IsAlive && candidate.Scene == Scene.Active;
}
