namespace Tessera.Platform;

/// <summary>
/// A persistent store of strings and integers by key. A change is seen by every read at once and made durable by
/// the frame loop: at the end of its frame (<see cref="EndFrame"/>), or a little later when it was set as
/// <see cref="SaveTiming.Deferred"/>; <see cref="Flush"/> makes everything durable now (quitting, pausing).
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Ends the key under which <see cref="KeepAside"/> keeps the first value set aside for a key.</summary>
    const string UnreadableSuffix = ".unreadable";

    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    /// <summary>Sets a value that must be durable by the end of this frame.</summary>
    void SetString(string key, string value);

    /// <summary>Sets a value that must be durable as <paramref name="timing"/> says.</summary>
    void SetString(string key, string value, SaveTiming timing) => SetString(key, value);

    /// <summary>
    /// Sets a deferred value that is made only when it is needed: when the key is read, or when the next durable
    /// write takes it (within <see cref="WriteSchedule.DeferredSeconds"/>). For a value that changes at every step:
    /// it is made once a write, not once a change. A later set or delete of the key replaces it; a maker that
    /// returns null (or fails, which is logged) leaves the key as it was.
    /// </summary>
    void SetDeferred(string key, Func<string?> make)
    {
        if (make() is { } value)
        {
            SetString(key, value, SaveTiming.Deferred);
        }
    }

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>
    /// The end of a frame at this game time: the changes due (see <see cref="WriteSchedule"/>) become one durable
    /// write. Called by the frame loop.
    /// </summary>
    void EndFrame(double gameTime)
    {
    }

    /// <summary>Makes every change durable now, in one write when there is any (quitting, pausing).</summary>
    void Flush()
    {
    }

    /// <summary>Durable writes made so far (a store with nothing to write makes none).</summary>
    int DurableWrites => 0;

    /// <summary>
    /// Keeps a value that its reader could not use where nothing overwrites it: under "key.unreadable" the first
    /// time, then under "key.unreadable-2", "key.unreadable-3"... (a store may keep a large one elsewhere).
    /// </summary>
    /// <returns>Where the value was kept, for a message: <c>under "DataInGame.unreadable"</c>.</returns>
    string KeepAside(string key, string value)
    {
        var aside = FreeAsideKey(this, key);
        SetString(aside, value);
        return $"under \"{aside}\"";
    }

    /// <summary>The first of "key.unreadable", "key.unreadable-2", ... that the store does not hold.</summary>
    static string FreeAsideKey(IPreferenceStore store, string key)
    {
        var aside = key + UnreadableSuffix;
        for (int counter = 2; store.HasKey(aside); counter++)
        {
            aside = $"{key}{UnreadableSuffix}-{counter}";
        }

        return aside;
    }
}
