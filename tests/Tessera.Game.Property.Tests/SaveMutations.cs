using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CsCheck;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// Damage done to a saved game's JSON text, as an editor, a disk or an attacker might: each mutation names the
/// place it works on as a fraction of the candidates (values, numbers, arrays...), so it applies to any text.
/// Structural mutations keep the text valid JSON; raw ones (cut, flipped bytes) need not.
/// </summary>
internal abstract record SaveMutation
{
    protected static readonly JsonReaderOptions Deep = new() { MaxDepth = 100_000 };

    protected static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Values put where another was: other types, wrong shapes of the array wrapper, nothing at all.</summary>
    public static readonly string[] Replacements =
    [
        "\"text\"", "\"\"", "0", "-1", "2147483647", "-2147483648", "99999999999", "1.5", "1e400", "true", "null",
        "[]", "{}", "[1,2,3]", "[null]", "[{}]", "{\"a\":1}", "\"{\\\"private_ad\\\":7}\"", "\"{\\\"private_ad\\\":{}}\"",
        "\"{\\\"private_ad\\\":[1,2]}\"", "\"{\\\"private_ad\\\":[null]}\"", "\"[]\"", "\"null\"", "{\"private_ad\":[]}",
    ];

    /// <summary>Numbers out of every range the game uses: cells, piece ids, slots, bomb counts, scores.</summary>
    public static readonly long[] Numbers =
    [
        -1, -2, 3, 7, 9, 10, 18, 29, 61, 64, 81, 100, 9999, int.MaxValue, int.MinValue, int.MaxValue - 1, (long)int.MaxValue + 1,
    ];

    public static readonly string[] Elements = ["0", "9999", "-1", "{}", "[]", "null", "\"x\"", "{\"bombIndex\":1}"];

    public static readonly string[] Surrogates = ["\\ud800", "\\udfff", "\\ud800\\ud800", "\\udc00x"];

    /// <summary>Members aimed at (null: any value); each list, number and text of the records is here.</summary>
    public static readonly string?[] Members =
    [
        null, null, null, "dataGameModes", "jsonGameMode", "dataGameMode", "currentScore", "bestScore", "dataPlacePieces",
        "blocksModeIndex", "piecesId", "bombDetails", "bombIndex", "stepBomb", "jsonPlacePieces", "blocksShowIndex",
        "blocksHideIndex", "pieces", "DestroyLine", "dataPieces", "dataPosition", "private_ad", "fillTimer", "GameSetting",
    ];

    private static readonly Gen<string?> Member = Gen.Int[0, Members.Length - 1].Select(i => Members[i]);

    /// <summary>Out-of-range numbers, huge arrays and repeated members come more often: they mostly stay readable.</summary>
    public static Gen<SaveMutation> Structural { get; } = Gen.Frequency(
        (2, Gen.Select(Member, Gen.Double[0, 1], Gen.Int[0, Replacements.Length - 1], (m, at, i) => (SaveMutation)new ReplaceValue(m, at, Replacements[i]))),
        (4, Gen.Select(Member, Gen.Double[0, 1], Gen.Int[0, Numbers.Length - 1], (m, at, i) => (SaveMutation)new ReplaceNumber(m, at, Numbers[i]))),
        (3, Gen.Select(Member, Gen.Double[0, 1], Gen.Int[0, 300_000], Gen.Int[0, Elements.Length - 1], (m, at, n, e) => (SaveMutation)new HugeArray(m, at, n, Elements[e]))),
        (1, Gen.Select(Member, Gen.Double[0, 1], Gen.Int[1, 5000], Gen.Bool, (m, at, depth, objects) => (SaveMutation)new Nest(m, at, depth, objects))),
        (1, Gen.Select(Member, Gen.Double[0, 1], Gen.Int[0, Surrogates.Length - 1], (m, at, i) => (SaveMutation)new LoneSurrogate(m, at, Surrogates[i]))),
        (2, Gen.Select(Member, Gen.Double[0, 1], Gen.Int[-1, Replacements.Length - 1], (m, at, i) => (SaveMutation)new DuplicateMember(m, at, i < 0 ? null : Replacements[i]))));

    private static readonly string[] RecordLists = ["dataPlacePieces", "bombDetails", "private_ad"];

    private static readonly string[] NumberLists = ["blocksModeIndex", "piecesId", "blocksShowIndex", "blocksHideIndex", "pieces"];

    private static readonly string[] Scalars = ["dataGameMode", "currentScore", "bestScore", "bombIndex", "stepBomb"];

    /// <summary>
    /// Damage the reader takes in and loading must mend: lists of records or numbers far longer than a board, numbers
    /// out of range, repeated members, aimed at the slots' own lists and numbers.
    /// </summary>
    public static Gen<SaveMutation> Readable { get; } = Gen.Frequency(
        (2, Gen.Select(Gen.Int[0, RecordLists.Length - 1], Gen.Double[0, 1], Gen.Int[0, 300_000], Gen.Int[0, 3],
            (m, at, n, e) => (SaveMutation)new HugeArray(RecordLists[m], at, n, new[] { "{}", "null", "{\"bombIndex\":5,\"stepBomb\":99}", "{\"blocksHideIndex\":[1,1,1]}" }[e]))),
        (2, Gen.Select(Gen.Int[0, NumberLists.Length - 1], Gen.Double[0, 1], Gen.Int[0, 300_000], Gen.Int[0, 3],
            (m, at, n, e) => (SaveMutation)new HugeArray(NumberLists[m], at, n, new[] { "0", "9999", "-1", "5" }[e]))),
        (3, Gen.Select(Gen.Int[0, NumberLists.Length + Scalars.Length - 1], Gen.Double[0, 1], Gen.Int[0, Numbers.Length - 1],
            (m, at, i) => (SaveMutation)new ReplaceNumber(m < NumberLists.Length ? NumberLists[m] : Scalars[m - NumberLists.Length], at, Numbers[i]))),
        (1, Gen.Select(Gen.Int[0, RecordLists.Length - 1], Gen.Double[0, 1], (m, at) => (SaveMutation)new DuplicateMember(RecordLists[m], at, null))));

    public static Gen<SaveMutation> Raw { get; } = Gen.OneOf(
        Gen.Double[0, 1].Select(at => (SaveMutation)new Truncate(at)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 8], (seed, count) => (SaveMutation)new FlipBytes(seed, count)));

    /// <summary>The mutated text; a structural mutation leaves text it cannot find its place in as it is.</summary>
    public abstract byte[] Apply(byte[] json);

    /// <summary>Applies mutations to the text held in a string member (the slots' text inside the saved data).</summary>
    public static byte[] ApplyInside(byte[] json, string member, IEnumerable<SaveMutation> mutations)
    {
        var span = MemberValue(json, member);
        if (span == null)
        {
            return json;
        }

        var (start, end) = span.Value;
        string inner = JsonSerializer.Deserialize<string>(json.AsSpan(start, end - start))!;
        var bytes = Encoding.UTF8.GetBytes(inner);
        foreach (var mutation in mutations)
        {
            bytes = mutation.Apply(bytes);
        }

        var encoded = JsonSerializer.SerializeToUtf8Bytes(Encoding.UTF8.GetString(bytes), Relaxed);
        return [.. json.AsSpan(0, start), .. encoded, .. json.AsSpan(end)];
    }

    /// <summary>
    /// Every JSON value of the text as byte ranges, outer ones before those inside them, each with the name of the
    /// member it is (or, for an array's element, the member the array is); empty when the text is not JSON.
    /// </summary>
    protected static List<JsonValue> Values(byte[] json)
    {
        var values = new List<JsonValue>();
        try
        {
            var reader = new Utf8JsonReader(json, Deep);
            var containers = new Stack<string?>();
            string? pending = null;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pending = reader.GetString();
                        break;
                    case JsonTokenType.EndArray or JsonTokenType.EndObject:
                        containers.Pop();
                        break;
                    default:
                        string? member = pending ?? (containers.Count > 0 ? containers.Peek() : null);
                        pending = null;
                        int end = (int)reader.BytesConsumed;
                        if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                        {
                            var copy = reader;
                            copy.Skip();
                            end = (int)copy.BytesConsumed;
                            containers.Push(member);
                        }

                        values.Add(new JsonValue((int)reader.TokenStartIndex, end, reader.TokenType, member));
                        break;
                }
            }
        }
        catch (JsonException)
        {
            values.Clear();
        }

        return values;
    }

    /// <summary>The candidate at the fraction <paramref name="at"/> among those of the member (all, when none is).</summary>
    protected static JsonValue? Pick(IEnumerable<JsonValue> candidates, string? member, double at)
    {
        var all = candidates.ToList();
        var named = member == null ? all : all.Where(v => v.Member == member).ToList();
        var list = named.Count > 0 ? named : all;
        return list.Count == 0 ? null : list[Math.Min((int)(at * list.Count), list.Count - 1)];
    }

    protected static byte[] Splice(byte[] json, int start, int end, string with) =>
        [.. json.AsSpan(0, start), .. Encoding.UTF8.GetBytes(with), .. json.AsSpan(end)];

    private static (int Start, int End)? MemberValue(byte[] json, string member)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals(member) && reader.CurrentDepth == 1)
                {
                    reader.Read();
                    return reader.TokenType == JsonTokenType.String ? ((int)reader.TokenStartIndex, (int)reader.BytesConsumed) : null;
                }
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }
}

internal readonly record struct JsonValue(int Start, int End, JsonTokenType Type, string? Member);

internal sealed record ReplaceValue(string? Member, double At, string With) : SaveMutation
{
    public override byte[] Apply(byte[] json) =>
        Pick(Values(json), Member, At) is { } v ? Splice(json, v.Start, v.End, With) : json;
}

internal sealed record ReplaceNumber(string? Member, double At, long With) : SaveMutation
{
    public override byte[] Apply(byte[] json) =>
        Pick(Values(json).Where(v => v.Type == JsonTokenType.Number), Member, At) is { } v
            ? Splice(json, v.Start, v.End, With.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : json;
}

internal sealed record HugeArray(string? Member, double At, int Count, string Element) : SaveMutation
{
    public override byte[] Apply(byte[] json) =>
        Pick(Values(json).Where(v => v.Type == JsonTokenType.StartArray), Member, At) is { } v
            ? Splice(json, v.Start, v.End, "[" + string.Join(",", Enumerable.Repeat(Element, Count)) + "]")
            : json;

    public override string ToString() => $"HugeArray {{ Member = {Member}, At = {At}, Count = {Count}, Element = {Element} }}";
}

internal sealed record Nest(string? Member, double At, int Depth, bool Objects) : SaveMutation
{
    public override byte[] Apply(byte[] json)
    {
        if (Pick(Values(json), Member, At) is not { } v)
        {
            return json;
        }

        var nested = Objects
            ? string.Concat(Enumerable.Repeat("{\"a\":", Depth)) + "0" + new string('}', Depth)
            : new string('[', Depth) + new string(']', Depth);
        return Splice(json, v.Start, v.End, nested);
    }
}

internal sealed record LoneSurrogate(string? Member, double At, string Escape) : SaveMutation
{
    public override byte[] Apply(byte[] json) =>
        Pick(Values(json).Where(v => v.Type == JsonTokenType.String), Member, At) is { } v
            ? Splice(json, v.Start + 1, v.Start + 1, Escape)
            : json;
}

/// <summary>An object names its first member again at its end, with the same value or another.</summary>
internal sealed record DuplicateMember(string? Member, double At, string? With) : SaveMutation
{
    public override byte[] Apply(byte[] json)
    {
        var objects = Values(json).Where(v => v.Type == JsonTokenType.StartObject && v.End - v.Start > 2);
        if (Pick(objects, Member, At) is not { } o)
        {
            return json;
        }

        var reader = new Utf8JsonReader(json.AsSpan(o.Start, o.End - o.Start), Deep);
        reader.Read();
        reader.Read();
        string name = JsonSerializer.Serialize(reader.GetString(), Relaxed);
        reader.Read();
        var start = (int)reader.TokenStartIndex;
        if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
        {
            reader.Skip();
        }

        string value = With ?? Encoding.UTF8.GetString(json, o.Start + start, (int)reader.BytesConsumed - start);
        return Splice(json, o.End - 1, o.End - 1, "," + name + ":" + value);
    }
}

internal sealed record Truncate(double At) : SaveMutation
{
    public override byte[] Apply(byte[] json) => json[..(int)(At * json.Length)];
}

internal sealed record FlipBytes(int Seed, int Count) : SaveMutation
{
    public override byte[] Apply(byte[] json)
    {
        if (json.Length == 0)
        {
            return json;
        }

        var random = new Random(Seed);
        var flipped = (byte[])json.Clone();
        for (int i = 0; i < Count; i++)
        {
            flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
        }

        return flipped;
    }
}
