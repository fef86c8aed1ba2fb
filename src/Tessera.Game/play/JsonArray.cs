using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Writes an array as an object with one member, <c>private_ad</c>, holding it, because the record serializer
/// writes records, not bare arrays.
/// </summary>
public static partial class JsonArray
{
    /// <summary>The longest array read back: a board's cells (the game wraps at most that many).</summary>
    public const int MaxItems = DataMode.MaxCells;

    public static string ToJson(int[] array) => RecordSerializer.ToJson(new IntWrapper { private_ad = array });

    public static string ToJson<T>(T[] array)
        where T : class, IRecord<T>, new() => RecordSerializer.ToJson(new Wrapper<T> { private_ad = array });

    /// <exception cref="RecordFormatException">The text is not such a wrapper object.</exception>
    public static int[] IntsFromJson(string json) => RecordSerializer.FromJson<IntWrapper>(json).private_ad;

    /// <exception cref="RecordFormatException">The text is not such a wrapper object.</exception>
    public static T[] FromJson<T>(string json)
        where T : class, IRecord<T>, new() => FromJson<T>(json, out _);

    /// <summary>Reads the array, counting the elements skipped past a limit (its own or its elements' lists).</summary>
    /// <exception cref="RecordFormatException">The text is not such a wrapper object.</exception>
    public static T[] FromJson<T>(string json, out int skipped)
        where T : class, IRecord<T>, new() => RecordSerializer.FromJson<Wrapper<T>>(json, out skipped).private_ad;

    [Record]
    private sealed partial class Wrapper<T>
        where T : class, IRecord<T>, new()
    {
        [MaxItems(MaxItems)]
        public T[] private_ad = [];
    }

    [Record]
    private sealed partial class IntWrapper
    {
        [MaxItems(MaxItems)]
        public int[] private_ad = [];
    }
}
