using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>
/// Writes and reads plain records (partial classes of public fields marked <see cref="RecordAttribute"/>, whose codecs
/// are generated with the build) as compact JSON.
/// <list type="bullet">
/// <item>Every public instance field is a member, in declaration order; a base class's fields come before those of
/// the class deriving from it (keep records flat).</item>
/// <item>Fields may be int, long, float, double, bool, string, enumerations (written as their numbers), arrays,
/// List&lt;T&gt; and nested records.</item>
/// <item>The text never holds null: a null string is written as "", a null array or list as [], a null record as a
/// freshly constructed one.</item>
/// <item>Floats are written in their shortest form that reads back as the same value; NaN and infinities cannot be
/// written. Strings are escaped by the plain JSON rules (a quote is \", control characters are escaped, other
/// characters are written as they are); a lone UTF-16 surrogate is written as U+FFFD.</item>
/// <item>Reading matches members by name. An absent member, a member that is null, and a read-only field keep the
/// value the record has (for <see cref="FromJson{T}"/>, its freshly constructed value); unknown members are skipped;
/// arrays and lists are replaced; nested records present in the text are read into the record the field holds.
/// A field marked <see cref="MaxItemsAttribute"/> keeps its first elements up to the limit; the others are skipped
/// unread, and the overloads with <c>out int skipped</c> say how many.</item>
/// </list>
/// Text that cannot be read as the record raises <see cref="RecordFormatException"/> and nothing else; so does a
/// value that cannot be written (NaN, a graph nested deeper than <see cref="MaxDepth"/> levels). A record with a field
/// of no supported kind fails the build; should its codec be used anyway, it raises
/// <see cref="NotSupportedException"/>: that is a fault of the code, not of the data.
/// </summary>
public static class RecordSerializer
{
    /// <summary>The deepest nesting of objects and arrays written or read.</summary>
    public const int MaxDepth = 64;

    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private const int KeptBufferBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder, Indented = false };

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? cachedBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? cachedWriter;

    [ThreadStatic]
    private static int skippedElements;

    public static string ToJson<T>(T record)
        where T : class, IRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(record);
        var codec = T.Codec;

        var buffer = cachedBuffer ??= new ArrayBufferWriter<byte>(4096);
        var writer = cachedWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);

        codec.WriteRecord(writer, record);
        writer.Flush();
        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);

        if (buffer.Capacity > KeptBufferBytes)
        {
            // One huge record should not pin a huge buffer for the rest of the run.
            cachedBuffer = null;
            cachedWriter = null;
        }

        return text;
    }

    /// <summary>Reads a fresh record from the text.</summary>
    /// <exception cref="RecordFormatException">The text is not a JSON object that fits the record.</exception>
    public static T FromJson<T>(string json)
        where T : class, IRecord<T>, new() => FromJson<T>(json, out _);

    /// <summary>Reads a fresh record from the text, counting the elements skipped past their field's limit.</summary>
    /// <exception cref="RecordFormatException">The text is not a JSON object that fits the record.</exception>
    public static T FromJson<T>(string json, out int skipped)
        where T : class, IRecord<T>, new()
    {
        var target = new T();
        Read(json, T.Codec, target, out skipped);
        return target;
    }

    /// <summary>Reads the text into an existing record; members the text lacks keep the record's values.</summary>
    /// <remarks>When the text is bad, the members read before the fault have already been overwritten.</remarks>
    /// <exception cref="RecordFormatException">The text is not a JSON object that fits the record.</exception>
    public static void FromJsonOverwrite<T>(string json, T target)
        where T : class, IRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        Read(json, T.Codec, target, out _);
    }

    internal static void CountSkipped() => skippedElements++;

    private static void Read<T>(string? json, RecordCodec<T> codec, T target, out int skipped)
        where T : class, new()
    {
        skippedElements = 0;
        try
        {
            Read(json, codec, target);
        }
        finally
        {
            skipped = skippedElements;
        }
    }

    private static void Read<T>(string? json, RecordCodec<T> codec, T target)
        where T : class, new()
    {
        if (string.IsNullOrEmpty(json))
        {
            throw RecordFormatException.At("", "the text is empty");
        }

        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, rented);
            var reader = new Utf8JsonReader(rented.AsSpan(0, length), ReaderOptions);
            ReadRoot(ref reader, codec, target);
        }
        catch (JsonException e)
        {
            throw new RecordFormatException($"Record text is not valid JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new RecordFormatException($"Record text cannot be read: {e.Message}", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static void ReadRoot<T>(ref Utf8JsonReader reader, RecordCodec<T> codec, T target)
        where T : class, new()
    {
        if (!reader.Read())
        {
            throw RecordFormatException.At("", "the text holds no JSON value");
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw RecordFormatException.At("", $"expected an object, found {ValueCodec.DescribeToken(ref reader)}");
        }

        codec.ReadInto(ref reader, target);

        if (reader.Read())
        {
            throw RecordFormatException.At("", "the text goes on after the record");
        }
    }
}
