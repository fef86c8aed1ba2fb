namespace Tessera.Platform;

/// <summary>The codecs generated record codecs are built from, one per kind of field.</summary>
public static class RecordCodecs
{
    public static ValueCodec<int> Int => IntCodec.Instance;

    public static ValueCodec<long> Long => LongCodec.Instance;

    public static ValueCodec<float> Float => FloatCodec.Instance;

    public static ValueCodec<double> Double => DoubleCodec.Instance;

    public static ValueCodec<bool> Bool => BoolCodec.Instance;

    public static ValueCodec<string?> String => StringCodec.Instance;

    /// <summary>
    /// A field of an enumeration over int, bound as an int: one codec type for every such field, instead of a codec
    /// of each enumeration's own type to compile.
    /// </summary>
    public static ValueCodec<int> Int32Enum(string enumName) => new Int32EnumCodec(enumName);

    /// <summary>An enumeration of its own type (elements of collections, and enumerations over other integers).</summary>
    public static ValueCodec<TEnum> Enum<TEnum>()
        where TEnum : struct, System.Enum => new EnumCodec<TEnum>();

    public static ValueCodec<TElement[]?> Array<TElement>(ValueCodec<TElement> element) => new ArrayCodec<TElement>(element);

    public static ValueCodec<List<TElement>?> List<TElement>(ValueCodec<TElement> element) => new ListCodec<TElement>(element);

    public static ValueCodec<TRecord?> Record<TRecord>()
        where TRecord : class, IRecord<TRecord>, new() => TRecord.Codec;

    /// <summary>The same collection codec keeping at most <paramref name="count"/> elements on reading.</summary>
    public static ValueCodec<T> MaxItems<T>(ValueCodec<T> codec, int count) => (ValueCodec<T>)codec.WithMaxItems(count);

    /// <summary>Stands for a record the generator could not make a codec for: using it is a fault of the code.</summary>
    public static RecordCodec<TRecord> Unsupported<TRecord>(string reason)
        where TRecord : class, new() => new(() => throw new NotSupportedException(reason));
}
