using System.Text;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>Writes and reads one kind of value of a record (a number, a string, a list, a nested record...).</summary>
public abstract class ValueCodec
{
    private protected ValueCodec()
    {
    }

    /// <summary>The same codec keeping at most <paramref name="count"/> elements on reading (arrays and lists only).</summary>
    internal virtual ValueCodec WithMaxItems(int count) =>
        throw new NotSupportedException($"{nameof(MaxItemsAttribute)} applies to arrays and lists only");

    internal static string DescribeToken(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "the number " + Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => reader.TokenType.ToString(),
    };
}

public abstract class ValueCodec<T> : ValueCodec
{
    /// <summary>What the reader expects, for messages: "a 32-bit integer".</summary>
    private protected abstract string Expected { get; }

    /// <param name="depth">How many objects and arrays are open around the value.</param>
    internal abstract void Write(Utf8JsonWriter writer, T value, int depth);

    /// <summary>Reads the value at the reader's current token (never null: the caller handles null).</summary>
    /// <param name="current">The value the field holds now; nested records are read into it.</param>
    internal abstract T Read(ref Utf8JsonReader reader, T current);

    /// <summary>The value written for null and read for a null element: "", an empty list, a fresh record.</summary>
    internal abstract T CreateEmpty();

    private protected RecordFormatException Mismatch(ref Utf8JsonReader reader) =>
        RecordFormatException.At("", $"expected {Expected}, found {DescribeToken(ref reader)}");

    private protected static void CheckDepth(int depth)
    {
        if (depth >= RecordSerializer.MaxDepth)
        {
            throw RecordFormatException.At(
                "", $"objects and arrays are nested deeper than {RecordSerializer.MaxDepth} levels (does a record hold itself?)");
        }
    }
}
