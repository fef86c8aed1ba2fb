namespace Tessera.Platform;

/// <summary>
/// The preferences sorted by key (ordinal), the order the file lists them in. The few keys a game keeps make a
/// binary search as quick as a hash lookup, and writing the file walks the list without sorting it.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly List<Preference> sorted = new();

    public int Count => sorted.Count;

    public Preference this[int index] => sorted[index];

    public Preference? Find(string key)
    {
        var index = IndexOf(key);
        return index >= 0 ? sorted[index] : null;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>Sets the key's value: a string when <paramref name="text"/> is not null, else the integer.</summary>
    public void Set(string key, string? text, int number)
    {
        var index = IndexOf(key);
        if (index >= 0)
        {
            sorted[index].Change(text, number);
        }
        else
        {
            sorted.Insert(~index, new Preference(key, text, number));
        }
    }

    public bool Remove(string key)
    {
        var index = IndexOf(key);
        if (index < 0)
        {
            return false;
        }

        sorted.RemoveAt(index);
        return true;
    }

    public void Clear() => sorted.Clear();

    /// <returns>The key's index, or the complement of the index it would be inserted at.</returns>
    private int IndexOf(string key)
    {
        int low = 0, high = sorted.Count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var order = string.CompareOrdinal(sorted[middle].Key, key);
            if (order == 0)
            {
                return middle;
            }

            if (order < 0)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }
}
