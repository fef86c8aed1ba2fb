using System.Text.Json;

namespace Tessera.Platform;

/// <summary>
/// A record: a class of public instance fields, written as a JSON object of all of them in declaration order
/// (fields of a base class before those of the class that derives from it). A null record is written as a
/// freshly constructed one. Reading matches members by name; absent members, members that are null and
/// read-only fields keep their current value; unknown members are skipped.
/// </summary>
public sealed class RecordCodec<T> : ValueCodec<T?>
    where T : class, new()
{
    // Built on first use, not in the constructor, so a record may hold lists of its own type.
    private readonly Lazy<RecordField<T>[]> fields;

    /// <param name="fields">The record's fields in the order they are written (made by the generated code).</param>
    public RecordCodec(Func<RecordField<T>[]> fields)
    {
        this.fields = new Lazy<RecordField<T>[]>(fields, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private protected override string Expected => "an object";

    internal override void Write(Utf8JsonWriter writer, T? value, int depth) => WriteObject(writer, value ?? new T(), depth);

    internal override T? Read(ref Utf8JsonReader reader, T? current)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Mismatch(ref reader);
        }

        var target = current ?? new T();
        ReadMembers(ref reader, target);
        return target;
    }

    internal override T? CreateEmpty() => new();

    internal void WriteRecord(Utf8JsonWriter writer, T record) => WriteObject(writer, record, 0);

    /// <summary>Reads the object at the reader's StartObject token into <paramref name="target"/>.</summary>
    internal void ReadInto(ref Utf8JsonReader reader, T target) => ReadMembers(ref reader, target);

    private void WriteObject(Utf8JsonWriter writer, T record, int depth)
    {
        CheckDepth(depth);
        writer.WriteStartObject();
        foreach (var field in fields.Value)
        {
            field.Write(writer, record, depth + 1);
        }

        writer.WriteEndObject();
    }

    private void ReadMembers(ref Utf8JsonReader reader, T target)
    {
        var bindings = fields.Value;
        var next = 0;
        while (true)
        {
            if (!reader.Read())
            {
                throw RecordFormatException.At("", "the text ends inside an object");
            }

            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return;
            }

            var binding = Find(bindings, ref reader, ref next);
            if (!reader.Read())
            {
                throw RecordFormatException.At("", "the text ends inside an object");
            }

            if (binding is null)
            {
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.Null)
            {
                binding.Read(ref reader, target);
            }
        }
    }

    /// <summary>Members usually come in declaration order, so the field after the last match is tried first.</summary>
    private static RecordField<T>? Find(RecordField<T>[] bindings, ref Utf8JsonReader reader, ref int next)
    {
        if (next < bindings.Length && reader.ValueTextEquals(bindings[next].Utf8Name))
        {
            return bindings[next++];
        }

        for (var i = 0; i < bindings.Length; i++)
        {
            if (reader.ValueTextEquals(bindings[i].Utf8Name))
            {
                next = i + 1;
                return bindings[i];
            }
        }

        return null;
    }
}
