using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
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
        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            get = EmitGetter(field);
            set = field.IsInitOnly ? null : EmitSetter(field);
        }
        else
        {
            get = owner => (T)field.GetValue(owner)!;
            set = field.IsInitOnly ? null : (owner, value) => field.SetValue(owner, value);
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

    // The accessors are emitted as a few IL instructions each: as fast as a compiled expression, without loading and
    // running an expression compiler (megabytes of code and a noticeable part of the start-up) for them.
    private static Func<object, T> EmitGetter(FieldInfo field)
    {
        var method = new DynamicMethod("get_" + field.Name, typeof(T), [typeof(object)], field.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, T>>();
    }

    private static Action<object, T> EmitSetter(FieldInfo field)
    {
        var method = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(T)], field.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, T>>();
    }
}
