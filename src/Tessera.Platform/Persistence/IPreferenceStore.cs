namespace Tessera.Platform;

/// <summary>A persistent store of strings and integers by key. Every change is kept at once.</summary>
public interface IPreferenceStore
{
    /// <summary>Ends the key under which <see cref="KeepAside"/> keeps the first value set aside for a key.</summary>
    const string UnreadableSuffix = ".unreadable";

    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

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
