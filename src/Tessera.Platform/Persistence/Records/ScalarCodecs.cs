using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tessera.Platform;

internal sealed class IntCodec : ValueCodec<int>
{
    public static readonly IntCodec Instance = new();

    private protected override string Expected => "a 32-bit integer";

    internal override void Write(Utf8JsonWriter writer, int value, int depth) => writer.WriteNumberValue(value);

    internal override int Read(ref Utf8JsonReader reader, int current) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw Mismatch(ref reader);

    internal override int CreateEmpty() => 0;
}

internal sealed class LongCodec : ValueCodec<long>
{
    public static readonly LongCodec Instance = new();

    private protected override string Expected => "a 64-bit integer";

    internal override void Write(Utf8JsonWriter writer, long value, int depth) => writer.WriteNumberValue(value);

    internal override long Read(ref Utf8JsonReader reader, long current) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var value) ? value : throw Mismatch(ref reader);

    internal override long CreateEmpty() => 0;
}

/// <summary>Floats are written in their shortest form that reads back as the same 32-bit value.</summary>
internal sealed class FloatCodec : ValueCodec<float>
{
    public static readonly FloatCodec Instance = new();

    private protected override string Expected => "a number in the range of a 32-bit float";

    internal override void Write(Utf8JsonWriter writer, float value, int depth)
    {
        if (!float.IsFinite(value))
        {
            throw RecordFormatException.At("", $"the float {value.ToString(CultureInfo.InvariantCulture)} has no JSON form");
        }

        writer.WriteNumberValue(value);
    }

    internal override float Read(ref Utf8JsonReader reader, float current) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw Mismatch(ref reader);

    internal override float CreateEmpty() => 0f;
}

internal sealed class DoubleCodec : ValueCodec<double>
{
    public static readonly DoubleCodec Instance = new();

    private protected override string Expected => "a number in the range of a 64-bit float";

    internal override void Write(Utf8JsonWriter writer, double value, int depth)
    {
        if (!double.IsFinite(value))
        {
            throw RecordFormatException.At("", $"the double {value.ToString(CultureInfo.InvariantCulture)} has no JSON form");
        }

        writer.WriteNumberValue(value);
    }

    internal override double Read(ref Utf8JsonReader reader, double current) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value)
            ? value
            : throw Mismatch(ref reader);

    internal override double CreateEmpty() => 0d;
}

internal sealed class BoolCodec : ValueCodec<bool>
{
    public static readonly BoolCodec Instance = new();

    private protected override string Expected => "true or false";

    internal override void Write(Utf8JsonWriter writer, bool value, int depth) => writer.WriteBooleanValue(value);

    internal override bool Read(ref Utf8JsonReader reader, bool current) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(ref reader),
    };

    internal override bool CreateEmpty() => false;
}

/// <summary>A null string is written as "", so saved text never holds null.</summary>
internal sealed class StringCodec : ValueCodec<string?>
{
    public static readonly StringCodec Instance = new();

    private protected override string Expected => "a string";

    internal override void Write(Utf8JsonWriter writer, string? value, int depth) => writer.WriteStringValue(value ?? "");

    internal override string? Read(ref Utf8JsonReader reader, string? current) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString() : throw Mismatch(ref reader);

    internal override string? CreateEmpty() => "";
}

/// <summary>
/// A field of an enumeration over int, bound as an int (the IL of its accessors is the same), read and written as
/// <see cref="EnumCodec{TEnum}"/> does: every enumeration would otherwise have a codec and a binding of its own type,
/// compiled at start when the build is not native.
/// </summary>
internal sealed class Int32EnumCodec : ValueCodec<int>
{
    private readonly string expected;

    public Int32EnumCodec(string enumName)
    {
        expected = $"a number of {enumName}";
    }

    private protected override string Expected => expected;

    internal override void Write(Utf8JsonWriter writer, int value, int depth) => writer.WriteNumberValue(value);

    internal override int Read(ref Utf8JsonReader reader, int current) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw Mismatch(ref reader);

    internal override int CreateEmpty() => 0;
}

/// <summary>Enumerations are written as their numbers; any number in the underlying type's range reads back.</summary>
internal sealed class EnumCodec<TEnum> : ValueCodec<TEnum>
    where TEnum : struct, Enum
{
    /// <summary>
    /// Type.GetTypeCode gives an enumeration the code of its underlying type. Being static in a
    /// generic class, the value is worked out once per TEnum.
    /// </summary>
    private static readonly TypeCode Underlying = Type.GetTypeCode(typeof(TEnum));

    public EnumCodec()
    {
        // Restricts TEnum to the eight integer types that Write and Read cover, so that default in
        // Write can only mean ulong. RecordCodecs.Make unwraps this exception from the reflection
        // call, and BindFields adds the field's name to it.
        if (Underlying is not (TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16
            or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64))
        {
            throw new NotSupportedException($"the enumeration {typeof(TEnum).Name} has an unsupported underlying type");
        }
    }

    private protected override string Expected => $"a number of {typeof(TEnum).Name}";

    internal override void Write(Utf8JsonWriter writer, TEnum value, int depth)
    {
        switch (Underlying)
        {
            case TypeCode.SByte: writer.WriteNumberValue(Unsafe.As<TEnum, sbyte>(ref value)); break;
            case TypeCode.Byte: writer.WriteNumberValue(Unsafe.As<TEnum, byte>(ref value)); break;
            case TypeCode.Int16: writer.WriteNumberValue(Unsafe.As<TEnum, short>(ref value)); break;
            case TypeCode.UInt16: writer.WriteNumberValue(Unsafe.As<TEnum, ushort>(ref value)); break;
            case TypeCode.Int32: writer.WriteNumberValue(Unsafe.As<TEnum, int>(ref value)); break;
            case TypeCode.UInt32: writer.WriteNumberValue(Unsafe.As<TEnum, uint>(ref value)); break;
            case TypeCode.Int64: writer.WriteNumberValue(Unsafe.As<TEnum, long>(ref value)); break;
            default: writer.WriteNumberValue(Unsafe.As<TEnum, ulong>(ref value)); break;
        }
    }

    internal override TEnum Read(ref Utf8JsonReader reader, TEnum current)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (Underlying == TypeCode.UInt64)
            {
                if (reader.TryGetUInt64(out var big))
                {
                    return Unsafe.As<ulong, TEnum>(ref big);
                }
            }
            else if (reader.TryGetInt64(out var number) && TryNarrow(number, out var value))
            {
                return value;
            }
        }

        throw Mismatch(ref reader);
    }

    internal override TEnum CreateEmpty() => default;

    /// <summary>
    /// Converts only when the number fits. With a byte enumeration, 300 fails its guard, falls to
    /// default and returns false; the bare cast would have yielded 44.
    /// </summary>
    private static bool TryNarrow(long number, out TEnum value)
    {
        value = default;
        switch (Underlying)
        {
            case TypeCode.SByte when number is >= sbyte.MinValue and <= sbyte.MaxValue:
                // The cast to a local of the exact width comes first, since reinterpreting the
                // long itself would pick bytes by the machine's byte order.
                var s8 = (sbyte)number; value = Unsafe.As<sbyte, TEnum>(ref s8); return true;
            case TypeCode.Byte when number is >= byte.MinValue and <= byte.MaxValue:
                var u8 = (byte)number; value = Unsafe.As<byte, TEnum>(ref u8); return true;
            case TypeCode.Int16 when number is >= short.MinValue and <= short.MaxValue:
                var s16 = (short)number; value = Unsafe.As<short, TEnum>(ref s16); return true;
            case TypeCode.UInt16 when number is >= ushort.MinValue and <= ushort.MaxValue:
                var u16 = (ushort)number; value = Unsafe.As<ushort, TEnum>(ref u16); return true;
            case TypeCode.Int32 when number is >= int.MinValue and <= int.MaxValue:
                var s32 = (int)number; value = Unsafe.As<int, TEnum>(ref s32); return true;
            case TypeCode.UInt32 when number is >= uint.MinValue and <= uint.MaxValue:
                var u32 = (uint)number; value = Unsafe.As<uint, TEnum>(ref u32); return true;
            case TypeCode.Int64:
                value = Unsafe.As<long, TEnum>(ref number); return true;
            // Out-of-range numbers land here; ulong does not, as Read has handled it already.
            default:
                return false;
        }
    }
}
