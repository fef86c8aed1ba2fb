using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Writes an array as an object with one member, <c>private_ad</c>, holding it, because the record serializer
/// writes records, not bare arrays.
/// </summary>
public static class JsonArray
{
    public static string ToJson<T>(T[] array) => RecordSerializer.ToJson(new Wrapper<T> { private_ad = array });

    /// <exception cref="RecordFormatException">The text is not such a wrapper object.</exception>
    public static T[] FromJson<T>(string json) => RecordSerializer.FromJson<Wrapper<T>>(json).private_ad;

    private sealed class Wrapper<T>
    {
        public T[] private_ad = [];
    }
}
