using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>Writes and reads one kind of value of a record (a number, a string, a list, a nested record...).</summary>
internal abstract class ValueCodec
{
    /// <summary>Binds a field of this codec's type, so the record can write and read it without boxing.</summary>
    public abstract FieldBinding Bind(FieldInfo field);

    /// <summary>The same codec keeping at most <paramref name="count"/> elements on reading (arrays and lists only).</summary>
    public virtual ValueCodec WithMaxItems(int count) =>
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

internal abstract class ValueCodec<T> : ValueCodec
{
    /// <summary>What the reader expects, for messages: "a 32-bit integer".</summary>
    protected abstract string Expected { get; }

    /// <param name="depth">How many objects and arrays are open around the value.</param>
    public abstract void Write(Utf8JsonWriter writer, T value, int depth);

    /// <summary>Reads the value at the reader's current token (never null: the caller handles null).</summary>
    /// <param name="current">The value the field holds now; nested records are read into it.</param>
    public abstract T Read(ref Utf8JsonReader reader, T current);

    /// <summary>The value written for null and read for a null element: "", an empty list, a fresh record.</summary>
    public abstract T CreateEmpty();

    public override FieldBinding Bind(FieldInfo field) => new FieldBinding<T>(field, this);

    protected RecordFormatException Mismatch(ref Utf8JsonReader reader) =>
        RecordFormatException.At("", $"expected {Expected}, found {DescribeToken(ref reader)}");

    protected static void CheckDepth(int depth)
    {
        if (depth >= RecordSerializer.MaxDepth)
        {
            throw RecordFormatException.At(
                "", $"objects and arrays are nested deeper than {RecordSerializer.MaxDepth} levels (does a record hold itself?)");
        }
    }
}
