namespace Tessera.Platform;

/// <summary>
/// A list of callbacks without arguments, like the ones wired to buttons in a scene. Listeners added or removed
/// while the list is being invoked take effect from the next invocation.
/// </summary>
public class UIEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the most recently added occurrence of the listener, if any.</summary>
    public void RemoveListener(Action listener) => listeners = ListenerArrays.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // The array is replaced, never changed in place, so this loop is safe against listeners editing the list.
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            current[i]();
        }
    }
}

/// <summary>A list of callbacks that receive one value.</summary>
public class UIEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    public void RemoveListener(Action<T> listener) => listeners = ListenerArrays.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            current[i](value);
        }
    }
}

internal static class ListenerArrays
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (listeners[i].Equals(listener))
            {
                var shrunk = new TDelegate[listeners.Length - 1];
                Array.Copy(listeners, 0, shrunk, 0, i);
                Array.Copy(listeners, i + 1, shrunk, i, listeners.Length - i - 1);
                return shrunk;
            }
        }

        return listeners;
    }
}
