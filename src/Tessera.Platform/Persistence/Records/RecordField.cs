using System.Text;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>One public field of a record: its JSON name and typed accessors (made by the generated codec).</summary>
public abstract class RecordField<TRecord>
{
    private protected RecordField(string name)
    {
        Name = name;
        EncodedName = JsonEncodedText.Encode(name, RecordSerializer.Encoder);
        Utf8Name = Encoding.UTF8.GetBytes(name);
    }

    internal string Name { get; }

    internal JsonEncodedText EncodedName { get; }

    internal byte[] Utf8Name { get; }

    internal abstract void Write(Utf8JsonWriter writer, TRecord owner, int depth);

    /// <summary>Reads the member value at the reader's current token (not null) into the owner's field.</summary>
    internal abstract void Read(ref Utf8JsonReader reader, TRecord owner);
}

/// <summary>Makes the fields of generated record codecs.</summary>
public static class RecordField
{
    /// <param name="set">Null for a read-only field: it is written but keeps its constructed value on reading.</param>
    public static RecordField<TRecord> Of<TRecord, TValue>(
        string name, ValueCodec<TValue> codec, Func<TRecord, TValue> get, Action<TRecord, TValue>? set) =>
        new Binding<TRecord, TValue>(name, codec, get, set);

    private sealed class Binding<TRecord, TValue> : RecordField<TRecord>
    {
        private readonly ValueCodec<TValue> codec;
        private readonly Func<TRecord, TValue> get;
        private readonly Action<TRecord, TValue>? set;

        public Binding(string name, ValueCodec<TValue> codec, Func<TRecord, TValue> get, Action<TRecord, TValue>? set)
            : base(name)
        {
            this.codec = codec;
            this.get = get;
            this.set = set;
        }

        internal override void Write(Utf8JsonWriter writer, TRecord owner, int depth)
        {
            writer.WritePropertyName(EncodedName);
            try
            {
                codec.Write(writer, get(owner), depth);
            }
            catch (RecordFormatException e)
            {
                throw e.Within(Name);
            }
        }

        internal override void Read(ref Utf8JsonReader reader, TRecord owner)
        {
            if (set is null)
            {
                // Read-only fields are written but keep their constructed value.
                reader.Skip();
                return;
            }

            try
            {
                set(owner, codec.Read(ref reader, get(owner)));
            }
            catch (RecordFormatException e)
            {
                throw e.Within(Name);
            }
        }
    }
}
