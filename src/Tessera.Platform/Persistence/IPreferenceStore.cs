namespace Tessera.Platform;

/// <summary>A persistent store of strings and integers by key. Every change is kept at once.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);
}
