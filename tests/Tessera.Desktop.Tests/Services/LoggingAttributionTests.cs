/*
 * Checks how ParseData flattens the text of a single JSON object into a dictionary, and that any
 * other text gives an empty one.
 */
using Tessera.Desktop.Services;

namespace Tessera.Desktop.Tests.Services;

public sealed class LoggingAttributionTests
{
    [Fact]
    public void Members_are_read_as_strings_or_as_their_json()
    {
        // The name n comes twice, 12.50 then -3, and the later value wins. The nested object keeps
        // its inner spaces, so its text is taken as written, not serialised again.
        var data = new LoggingAttribution().ParseData(
            """{"status":"organic","n":12.50,"o":{"a": [1, 2]},"t":true,"z":null,"q":"say \"hi\"","n":-3,"\u00e9":[]}""");

        Assert.Equal(
            new Dictionary<string, object>
            {
                ["status"] = "organic",
                ["n"] = "-3",
                ["o"] = """{"a": [1, 2]}""",
                ["t"] = "true",
                ["z"] = "null",
                ["q"] = "say \"hi\"",
                ["é"] = "[]",
            },
            data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"organic\"")]
    [InlineData("""{"a":1""")]
    [InlineData("""{"a":1} x""")]
    [InlineData("""{"a":1,}""")]
    [InlineData("""[{"a":1}""")]
    public void Text_that_is_not_one_json_object_gives_nothing(string text)
    {
        Assert.Empty(new LoggingAttribution().ParseData(text));
    }
}
