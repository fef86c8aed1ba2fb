/*
 * Checks the JSON that RecordSerializer writes for [Record] classes and what it accepts when
 * reading them back. ToJson output is compared with exact text, then read by FromJson into a new
 * record or by FromJsonOverwrite into an existing one. Bad text and unwritable values must end in
 * RecordFormatException, while a class with unsupported members ends in NotSupportedException. The
 * records nested at the end serve as test data: their field order, names and initial values appear
 * in the expected results, so a change there can break tests above.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Persistence;

public partial class RecordSerializerTests
{
    [Fact]
    public void Writes_all_fields_in_order_with_json_nested_in_strings()
    {
        // Covers a null string, an enum, and a string that itself holds JSON.
        var step = new StepRecord
        {
            hide = { 12, 13 },
            pieces = [4, -1, 7],
            destroyLine = true,
            note = null,
            inner = RecordSerializer.ToJson(new IntArrayWrapper { private_ad = [4, -1, 7] }),
            shade = Shade.Dark,
            fill = 0.25f,
        };
        var slot = new SlotRecord
        {
            score = 30,
            steps = { step },
            jsonSteps = RecordSerializer.ToJson(new StepArrayWrapper { private_ad = [step] }),
            label = null,
        };

        var text = RecordSerializer.ToJson(slot);

        // The null note comes out as an empty string and Shade.Dark as its number, 2.
        const string stepText =
            """{"hide":[12,13],"pieces":[4,-1,7],"destroyLine":true,"note":"","inner":"{\"private_ad\":[4,-1,7]}","shade":2,"fill":0.25}""";
        // The same step one string level deeper: a quote becomes \" and a quote already escaped
        // becomes \\\", because the backslash needs escaping too.
        const string escapedStepText =
            """{\"hide\":[12,13],\"pieces\":[4,-1,7],\"destroyLine\":true,\"note\":\"\",\"inner\":\"{\\\"private_ad\\\":[4,-1,7]}\",\"shade\":2,\"fill\":0.25}""";
        // The null label is written as a newly constructed Label, with its initial text and its
        // null tags as an empty array. The control character is escaped, while é stays as it is.
        Assert.Equal(
            """{"score":30,"steps":[""" + stepText + """],"jsonSteps":"{\"private_ad\":[""" + escapedStepText +
            """]}","label":{"text":"say \"hi\"\n\u0001é","tags":[]}}""",
            text);

        var read = RecordSerializer.FromJson<SlotRecord>(text);
        Assert.Equal(slot.jsonSteps, read.jsonSteps);
        Assert.Equal(step.inner, read.steps[0].inner);
        Assert.Equal([4, -1, 7], RecordSerializer.FromJson<IntArrayWrapper>(read.steps[0].inner).private_ad);
        // Nulls do not survive the trip, as they come back as an empty string or a default record,
        // but writing the result again gives the same text.
        Assert.Equal(text, RecordSerializer.ToJson(read));
    }

    [Fact]
    public void Base_class_fields_come_first()
    {
        Assert.Equal("""{"first":1,"second":2}""", RecordSerializer.ToJson(new DerivedRecord { first = 1, second = 2 }));
    }

    [Fact]
    public void Records_that_are_not_public_are_read_and_written_like_public_ones()
    {
        // The braces after parent set a field on the BaseRecord that the constructor made; they do
        // not create another.
        var record = new HiddenRecord { big = long.MaxValue, ratio = 0.5, parent = { first = 3 }, open = [1, 2] };

        var text = RecordSerializer.ToJson(record);
        Assert.Equal("""{"big":9223372036854775807,"ratio":0.5,"fixedAt":4,"parent":{"first":3},"open":[1,2]}""", text);

        var read = new HiddenRecord();
        RecordSerializer.FromJsonOverwrite("""{"big":-1,"fixedAt":9,"parent":{"first":5},"open":[7]}""", read);
        Assert.Equal(-1L, read.big);
        // The text says 9, but a readonly field keeps its constructed value.
        Assert.Equal(4, read.fixedAt);
        Assert.Equal(5, read.parent.first);
        Assert.Equal([7], read.open);
    }

    /// <summary>
    /// Expected texts are the shortest that give the same float again, such as 0.33333334 for a
    /// third. 16777217 is 2^24 + 1, which a float cannot hold, so the value is already 16777216
    /// before it is written.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(16777217f, "16777216")]
    [InlineData(-0f, "-0")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    public void Floats_are_written_short_and_read_back_bit_for_bit(float value, string expected)
    {
        var text = RecordSerializer.ToJson(new FloatBox { value = value });

        Assert.Equal("""{"value":""" + expected + "}", text);
        var read = RecordSerializer.FromJson<FloatBox>(text).value;
        // Compares bits because 0 and -0 count as equal floats, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Enumerations_in_collections_and_over_other_integers_and_limited_int_lists_round_trip()
    {
        var record = new Enumerations { shades = { Shade.Dark, Shade.None }, more = [Shade.Light], small = Small.Top, ids = [1, 2, 3] };

        var text = RecordSerializer.ToJson(record);

        Assert.Equal("""{"shades":[2,0],"more":[1],"small":255,"ids":[1,2,3]}""", text);
        var read = RecordSerializer.FromJson<Enumerations>(text, out var skipped);
        Assert.Equal([Shade.Dark, Shade.None], read.shades);
        Assert.Equal([Shade.Light], read.more);
        Assert.Equal(Small.Top, read.small);
        // Writing ignores the limit of two and puts out all three ids; reading keeps the first two
        // and reports the third through skipped.
        Assert.Equal([1, 2], read.ids);
        Assert.Equal(1, skipped);

        // 256 is one above what the enum's byte can hold, so it is refused rather than wrapped to
        // 0.
        var small = Assert.Throws<RecordFormatException>(() => RecordSerializer.FromJson<Enumerations>("""{"small":256}"""));
        Assert.Equal("small", small.MemberPath);
        Assert.Contains("expected a number of Small, found the number 256", small.Message);
        var shade = Assert.Throws<RecordFormatException>(() => RecordSerializer.FromJson<Defaults>("""{"shade":"Dark"}"""));
        Assert.Contains("expected a number of Shade, found a string", shade.Message);
        var element = Assert.Throws<RecordFormatException>(() => RecordSerializer.FromJson<Enumerations>("""{"more":[1,true]}"""));
        Assert.Equal("more[1]", element.MemberPath);
    }

    [Fact]
    public void Members_the_text_lacks_or_holds_as_null_keep_the_constructed_values()
    {
        // Members unknown to Defaults, here "unknown" and "more", are passed over with everything
        // nested in them, and the null name counts as absent.
        var read = RecordSerializer.FromJson<Defaults>(
            """{"lives":9,"inner":{"width":4},"name":null,"unknown":{"a":[1,{"b":null}],"c":"d"},"more":[[]],"version":1}""");

        Assert.Equal(9, read.lives);
        Assert.Equal("tessera", read.name);
        Assert.Equal([1, 2], read.ids);
        Assert.Equal(0.5f, read.fill);
        Assert.Equal(Shade.Light, read.shade);
        Assert.Equal(5, read.inner.depth); // the outer record's constructor set it; the text did not mention it
        Assert.Equal(4, read.inner.width);
        Assert.Equal(7, read.version); // read-only fields are written, not read
    }

    [Fact]
    public void Overwrite_keeps_the_targets_values_for_absent_members()
    {
        // The collection initializer adds 9 to the list the constructor filled, giving 1, 2, 9 and
        // not 9 alone.
        var target = new Defaults { lives = 1, ids = { 9 } };

        RecordSerializer.FromJsonOverwrite("""{"name":"x","fill":0.75}""", target);

        Assert.Equal(1, target.lives);
        Assert.Equal([1, 2, 9], target.ids);
        Assert.Equal("x", target.name);
        Assert.Equal(0.75f, target.fill);
    }

    /// <summary>
    /// Covers missing, cut-off and trailing text, roots that are not objects, syntax beyond strict
    /// JSON, wrong types, and numbers out of range: 99999999999 does not fit an int and 1e39 is
    /// above the largest float. The last entry shows that nesting is limited even inside a member
    /// that would be skipped.
    /// </summary>
    public static TheoryData<string?> BadTexts => new()
    {
        null!, "", "   ", "\0", "{", """{"lives":""", """{"lives":1""", """{"ids":[1,2""",
        "null", "[]", "[{}]", "\"text\"", "42", "true",
        """{"lives":1} x""", """{"lives":1}{}""", """{"lives":1,}""", "{/* note */}", "{'lives':1}",
        """{"lives":"five"}""", """{"lives":1.5}""", """{"lives":99999999999}""", """{"fill":1e39}""",
        """{"flag":1}""", """{"name":5}""", """{"ids":{}}""", """{"ids":[1,"2"]}""", """{"inner":[]}""",
        """{"shade":"Dark"}""", """{"shade":300000000000}""",
        """{"unknown":""" + new string('[', 100) + new string(']', 100) + "}",
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Bad_text_raises_only_the_record_format_exception(string? json)
    {
        // Both ways of reading must raise this exact type; Assert.Throws does not accept a derived
        // or different exception.
        Assert.Throws<RecordFormatException>(() => RecordSerializer.FromJson<Defaults>(json!));
        Assert.Throws<RecordFormatException>(() => RecordSerializer.FromJsonOverwrite(json!, new Defaults()));
    }

    [Theory]
    [InlineData("""{"ids":[1,"2"]}""", "ids[1]")]
    [InlineData("""{"inner":{"width":"w"}}""", "inner.width")]
    [InlineData("""{"lives":1.5}""", "lives")]
    public void Type_faults_name_the_member(string json, string path)
    {
        var fault = Assert.Throws<RecordFormatException>(() => RecordSerializer.FromJson<Defaults>(json));

        // The path uses dots for nested records and zero-based indexes for elements, so ids[1] is
        // the second id.
        Assert.Equal(path, fault.MemberPath);
        Assert.Contains($"'{path}'", fault.Message);
    }

    public static TheoryData<object> UnwritableRecords()
    {
        var loop = new Chain();
        // A record that contains itself has no end, so the writer must stop with an exception
        // rather than recurse until the stack overflows.
        loop.next = loop;
        return new TheoryData<object>
        {
            new FloatBox { value = float.NaN },
            new FloatBox { value = float.PositiveInfinity },
            loop,
            new Chain(), // a null record is written as a fresh one, which again holds a null record...
            Tree.Nested(33),
        };
    }

    [Theory]
    [MemberData(nameof(UnwritableRecords))]
    public void Values_json_cannot_hold_raise_the_record_format_exception(object record)
    {
        // Theory data arrives as object, so the switch restores the record's own type for each
        // ToJson call.
        Func<string> write = record switch
        {
            FloatBox box => () => RecordSerializer.ToJson(box),
            Chain chain => () => RecordSerializer.ToJson(chain),
            Tree tree => () => RecordSerializer.ToJson(tree),
            _ => throw new ArgumentOutOfRangeException(nameof(record)),
        };
        Assert.Throws<RecordFormatException>(write);

        // The shared writer is usable again after a failed write.
        Assert.Equal("""{"value":1}""", RecordSerializer.ToJson(new FloatBox { value = 1 }));
    }

    [Fact]
    public void The_deepest_record_that_can_be_written_can_be_read()
    {
        // 32 levels is the limit for writing, as Nested(33) is refused above; reading must accept
        // the same depth.
        var text = RecordSerializer.ToJson(Tree.Nested(32));

        var read = RecordSerializer.FromJson<Tree>(text);
        // Starts at 1 to count the root, so 31 steps down the children make 32.
        var depth = 1;
        for (var node = read; node.children.Count > 0; node = node.children[0])
        {
            depth++;
        }

        Assert.Equal(32, depth);
    }

    [Fact]
    public void Types_that_are_not_records_are_refused_as_code_faults()
    {
        Assert.Throws<NotSupportedException>(() => RecordSerializer.ToJson(new WithDictionary()));
        // The text is a valid empty object, so the refusal comes from the type and not from the
        // input.
        Assert.Throws<NotSupportedException>(() => RecordSerializer.FromJson<WithDictionary>("{}"));
        // (A type that is no record at all, like List<int> or string, does not compile as one.)
        Assert.Throws<NotSupportedException>(() => RecordSerializer.ToJson(new WithProperty()));
    }

    /// <summary>
    /// Values are written as numbers, so the order matters: None is 0, Light 1 and Dark 2.
    /// </summary>
    public enum Shade
    {
        None,
        Light,
        Dark,
    }

    public enum Small : byte
    {
        Bottom,
        /// <summary>
        /// The highest value of a byte, which makes 256 the first number to be refused.
        /// </summary>
        Top = 255,
    }

    [Record]
    public partial class Enumerations
    {
        public List<Shade> shades = new();
        public Shade[] more = [];
        public Small small;
        /// <summary>
        /// Applies when reading; a longer list is still written whole.
        /// </summary>
        [MaxItems(2)]
        public List<int> ids = new();
    }

    [Record]
    public partial class StepRecord
    {
        public List<int> hide = new();
        public int[] pieces = new int[3];
        public bool destroyLine;
        public string? note;
        public string inner = "";
        public Shade shade;
        public float fill;
    }

    [Record]
    public partial class SlotRecord
    {
        public int score;
        public List<StepRecord> steps = new();
        public string jsonSteps = "";
        public Label? label;
    }

    [Record]
    public partial class Label
    {
        public string text = "say \"hi\"\n\u0001é";
        /// <summary>
        /// Left null to show that a list without a value is written as an empty array.
        /// </summary>
        public List<string>? tags;
    }

    [Record]
    public partial class IntArrayWrapper
    {
        /// <summary>
        /// The field name is also the JSON member name, so renaming it changes the expected texts.
        /// </summary>
        public int[] private_ad = [];
    }

    [Record]
    public partial class StepArrayWrapper
    {
        public StepRecord[] private_ad = [];
    }

    [Record]
    public partial class BaseRecord
    {
        /// <summary>
        /// Written ahead of the fields of a derived record.
        /// </summary>
        public int first;
    }

    [Record]
    public partial class DerivedRecord : BaseRecord
    {
        public int second;
    }

    [Record]
    private sealed partial class HiddenRecord
    {
        public long big;
        public double ratio;
        /// <summary>
        /// Written like other fields but skipped when reading.
        /// </summary>
        public readonly int fixedAt = 4;
        public BaseRecord parent = new();
        public int[] open = [];
    }

    [Record]
    public partial class FloatBox
    {
        public float value;
    }

    [Record]
    public partial class Defaults
    {
        public readonly int version = 7;
        public int lives = 3;
        public string name = "tessera";
        public List<int> ids = new() { 1, 2 };
        public float fill = 0.5f;
        public bool flag;
        public Shade shade = Shade.Light;
        /// <summary>
        /// Depth 5 differs from the 0 of a plain Inner, which lets a test tell whether reading kept
        /// this object or made a new one.
        /// </summary>
        public Inner inner = new() { depth = 5 };
    }

    [Record]
    public partial class Inner
    {
        public int depth;
        public int width = 2;
    }

    [Record]
    public partial class Chain
    {
        /// <summary>
        /// Null by default, and a null record is written as a new one, so even a single Chain never
        /// ends.
        /// </summary>
        public Chain? next;
    }

    [Record]
    public partial class Tree
    {
        public List<Tree> children = new();

        /// <summary>
        /// Builds a single line of nodes, each the only child of the one before. The root counts as
        /// a level, so the loop adds levels - 1 nodes: Nested(33) has 32 below the root.
        /// </summary>
        public static Tree Nested(int levels)
        {
            var root = new Tree();
            var node = root;
            for (var i = 1; i < levels; i++)
            {
                var child = new Tree();
                node.children.Add(child);
                node = child;
            }

            return root;
        }
    }

    // The build warns of these two (an error under warnings-as-errors); their codecs refuse them when used.
#pragma warning disable TSG002
    [Record]
    public partial class WithDictionary
    {
        public Dictionary<string, int> map = new();
    }

    [Record]
    public partial class WithProperty
    {
        public int Score { get; set; }
    }
#pragma warning restore TSG002
}
