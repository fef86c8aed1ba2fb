using System.Reflection;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>The entry points the serializer needs on a record codec, whatever its record type.</summary>
internal interface IRecordCodec
{
    void WriteRecord(Utf8JsonWriter writer, object record);

    /// <summary>Reads the object at the reader's StartObject token into <paramref name="target"/>.</summary>
    void ReadInto(ref Utf8JsonReader reader, object target);
}

/// <summary>
/// A record: a class of public instance fields, written as a JSON object of all of them in declaration order
/// (fields of a base class before those of the class that derives from it). A null record is written as a
/// freshly constructed one. Reading matches members by name; absent members, members that are null and
/// read-only fields keep their current value; unknown members are skipped.
/// </summary>
internal sealed class RecordCodec<T> : ValueCodec<T?>, IRecordCodec
    where T : class, new()
{
    // Built on first use, not in the constructor, so a record may hold lists of its own type.
    private readonly Lazy<FieldBinding[]> fields = new(BindFields, LazyThreadSafetyMode.ExecutionAndPublication);

    protected override string Expected => "an object";

    public override void Write(Utf8JsonWriter writer, T? value, int depth) => WriteObject(writer, value ?? new T(), depth);

    public override T? Read(ref Utf8JsonReader reader, T? current)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Mismatch(ref reader);
        }

        var target = current ?? new T();
        ReadMembers(ref reader, target);
        return target;
    }

    public override T? CreateEmpty() => new();

    public void WriteRecord(Utf8JsonWriter writer, object record) => WriteObject(writer, record, 0);

    public void ReadInto(ref Utf8JsonReader reader, object target) => ReadMembers(ref reader, target);

    private void WriteObject(Utf8JsonWriter writer, object record, int depth)
    {
        CheckDepth(depth);
        writer.WriteStartObject();
        foreach (var field in fields.Value)
        {
            field.Write(writer, record, depth + 1);
        }

        writer.WriteEndObject();
    }

    private void ReadMembers(ref Utf8JsonReader reader, object target)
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
    private static FieldBinding? Find(FieldBinding[] bindings, ref Utf8JsonReader reader, ref int next)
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

    private static FieldBinding[] BindFields()
    {
        var chain = new List<Type>();
        for (var type = typeof(T); type is not null && type != typeof(object); type = type.BaseType)
        {
            chain.Insert(0, type);
        }

        // A settable property would silently never be saved: records keep their data in public fields.
        // (Plain loops and Array.Sort here: Linq would load its assembly at start for them.)
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.SetMethod is { IsPublic: true })
            {
                throw new NotSupportedException(
                    $"{RecordCodecs.NameOf(typeof(T))} has the settable property '{property.Name}', which would not be saved; " +
                    "records keep their data in public fields");
            }
        }

        var bindings = new List<FieldBinding>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in chain)
        {
            var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (!names.Add(field.Name))
                {
                    throw new NotSupportedException(
                        $"{RecordCodecs.NameOf(typeof(T))} has two fields named '{field.Name}'");
                }

                ValueCodec codec;
                try
                {
                    codec = RecordCodecs.For(field.FieldType);
                    if (field.GetCustomAttribute<MaxItemsAttribute>() is { } limit)
                    {
                        codec = codec.WithMaxItems(limit.Count);
                    }
                }
                catch (NotSupportedException e)
                {
                    throw new NotSupportedException(
                        $"Field '{field.Name}' of {RecordCodecs.NameOf(typeof(T))}: {e.Message}", e);
                }

                bindings.Add(codec.Bind(field));
            }
        }

        return bindings.ToArray();
    }
}
