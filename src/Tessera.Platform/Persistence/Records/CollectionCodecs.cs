using System.Text.Json;

namespace Tessera.Platform;

/// <summary>A list is written as a JSON array; null as []. Reading replaces the list with a new one.</summary>
internal sealed class ListCodec<TElement> : ValueCodec<List<TElement>?>
{
    private readonly ValueCodec<TElement> element;
    private readonly int maxItems;

    public ListCodec(ValueCodec<TElement> element)
        : this(element, int.MaxValue)
    {
    }

    private ListCodec(ValueCodec<TElement> element, int maxItems)
    {
        this.element = element;
        this.maxItems = maxItems;
    }

    private protected override string Expected => "an array";

    internal override void Write(Utf8JsonWriter writer, List<TElement>? value, int depth)
    {
        CheckDepth(depth);
        writer.WriteStartArray();
        if (value is not null)
        {
            for (var i = 0; i < value.Count; i++)
            {
                CollectionCodec.WriteElement(element, writer, value[i], i, depth + 1);
            }
        }

        writer.WriteEndArray();
    }

    internal override List<TElement>? Read(ref Utf8JsonReader reader, List<TElement>? current)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch(ref reader);
        }

        var list = new List<TElement>();
        CollectionCodec.ReadElements(element, ref reader, list, maxItems);
        return list;
    }

    internal override List<TElement>? CreateEmpty() => new();

    internal override ValueCodec WithMaxItems(int count) => new ListCodec<TElement>(element, count);
}

/// <summary>An array is written as a JSON array; null as []. Reading replaces the array with a new one.</summary>
internal sealed class ArrayCodec<TElement> : ValueCodec<TElement[]?>
{
    private readonly ValueCodec<TElement> element;
    private readonly int maxItems;

    public ArrayCodec(ValueCodec<TElement> element)
        : this(element, int.MaxValue)
    {
    }

    private ArrayCodec(ValueCodec<TElement> element, int maxItems)
    {
        this.element = element;
        this.maxItems = maxItems;
    }

    private protected override string Expected => "an array";

    internal override void Write(Utf8JsonWriter writer, TElement[]? value, int depth)
    {
        CheckDepth(depth);
        writer.WriteStartArray();
        if (value is not null)
        {
            for (var i = 0; i < value.Length; i++)
            {
                CollectionCodec.WriteElement(element, writer, value[i], i, depth + 1);
            }
        }

        writer.WriteEndArray();
    }

    internal override TElement[]? Read(ref Utf8JsonReader reader, TElement[]? current)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch(ref reader);
        }

        var items = new List<TElement>();
        CollectionCodec.ReadElements(element, ref reader, items, maxItems);
        return items.ToArray();
    }

    internal override TElement[]? CreateEmpty() => [];

    internal override ValueCodec WithMaxItems(int count) => new ArrayCodec<TElement>(element, count);
}

internal static class CollectionCodec
{
    public static void WriteElement<TElement>(
        ValueCodec<TElement> element, Utf8JsonWriter writer, TElement value, int index, int depth)
    {
        try
        {
            element.Write(writer, value, depth);
        }
        catch (RecordFormatException e)
        {
            throw e.Within($"[{index}]");
        }
    }

    /// <summary>
    /// Reads the elements after a StartArray token up to its EndArray. A null element reads as the empty value;
    /// elements past <paramref name="maxItems"/> are skipped unread and counted (<see cref="RecordSerializer"/>).
    /// </summary>
    public static void ReadElements<TElement>(ValueCodec<TElement> element, ref Utf8JsonReader reader, List<TElement> into, int maxItems)
    {
        while (true)
        {
            if (!reader.Read())
            {
                throw RecordFormatException.At("", "the text ends inside an array");
            }

            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return;
            }

            // Checked before the null case, so nulls past the limit count as skipped too. With a
            // limit of 2, the ints [5, null, 7, 8] read as 5 and 0, and two are counted as
            // skipped.
            if (into.Count >= maxItems)
            {
                // Skip moves to the end of a nested array or object and stays put on a scalar; the
                // Read at the top of the loop then steps on.
                reader.Skip();
                RecordSerializer.CountSkipped();
                continue;
            }

            if (reader.TokenType == JsonTokenType.Null)
            {
                into.Add(element.CreateEmpty());
                continue;
            }

            try
            {
                into.Add(element.Read(ref reader, element.CreateEmpty()));
            }
            catch (RecordFormatException e)
            {
                // The failed element was not added, and skipping starts only once the limit is
                // reached, so Count is still its index in the JSON text.
                throw e.Within($"[{into.Count}]");
            }
        }
    }
}
