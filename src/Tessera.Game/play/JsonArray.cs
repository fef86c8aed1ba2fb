using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Writes an array as an object with one member, <c>private_ad</c>, holding it, because the record serializer
/// writes records, not bare arrays.
/// </summary>
public static class JsonArray
{
    /// <summary>The longest array read back: a board's cells (the game wraps at most that many).</summary>
    public const int MaxItems = DataMode.MaxCells;

    public static string ToJson<T>(T[] array) => RecordSerializer.ToJson(new Wrapper<T> { private_ad = array });

    /// <exception cref="RecordFormatException">The text is not such a wrapper object.</exception>
    public static T[] FromJson<T>(string json) => FromJson<T>(json, out _);

    /// <summary>Reads the array, counting the elements skipped past a limit (its own or its elements' lists).</summary>
    /// <exception cref="RecordFormatException">The text is not such a wrapper object.</exception>
    public static T[] FromJson<T>(string json, out int skipped) => RecordSerializer.FromJson<Wrapper<T>>(json, out skipped).private_ad;

    private sealed class Wrapper<T>
    {
        [MaxItems(MaxItems)]
        public T[] private_ad = [];
    }
}
