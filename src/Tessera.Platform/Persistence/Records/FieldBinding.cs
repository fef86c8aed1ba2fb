using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>One public field of a record: its JSON name and typed accessors.</summary>
internal abstract class FieldBinding
{
    protected FieldBinding(FieldInfo field)
    {
        Name = field.Name;
        EncodedName = JsonEncodedText.Encode(field.Name, RecordSerializer.Encoder);
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
    }

    public string Name { get; }

    public JsonEncodedText EncodedName { get; }

    public byte[] Utf8Name { get; }

    public abstract void Write(Utf8JsonWriter writer, object owner, int depth);

    /// <summary>Reads the member value at the reader's current token (not null) into the owner's field.</summary>
    public abstract void Read(ref Utf8JsonReader reader, object owner);
}

internal sealed class FieldBinding<T> : FieldBinding
{
    private readonly ValueCodec<T> codec;
    private readonly Func<object, T> get;
    private readonly Action<object, T>? set;

    public FieldBinding(FieldInfo field, ValueCodec<T> codec)
        : base(field)
    {
        this.codec = codec;
        var owner = Expression.Parameter(typeof(object), "owner");
        var access = Expression.Field(Expression.Convert(owner, field.DeclaringType!), field);
        get = Expression.Lambda<Func<object, T>>(access, owner).Compile();
        if (!field.IsInitOnly)
        {
            var value = Expression.Parameter(typeof(T), "value");
            set = Expression.Lambda<Action<object, T>>(Expression.Assign(access, value), owner, value).Compile();
        }
    }

    public override void Write(Utf8JsonWriter writer, object owner, int depth)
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

    public override void Read(ref Utf8JsonReader reader, object owner)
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
