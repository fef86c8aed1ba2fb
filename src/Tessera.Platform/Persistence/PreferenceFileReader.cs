/*
 * Reads the file's bytes in one forward pass, storing each pair in the caller's table as it is
 * met, and reports a bad file through the returned phrase rather than a JSON exception. Pairs
 * stored before a fault stay in the table, so a non-null result can leave it partly filled.
 */
using System.Text.Json;

namespace Tessera.Platform;

/// <summary>Parses prefs.json: one JSON object whose values are strings or 32-bit integers.</summary>
internal static class PreferenceFileReader
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <returns>Null when the file was read into <paramref name="into"/>, else what is wrong with it.</returns>
    /// <param name="duplicates">Gets each key met a second time (once); the last value is the one kept.</param>
    public static string? TryRead(ReadOnlySpan<byte> content, PreferenceTable into, ICollection<string>? duplicates = null)
    {
        // The JSON reader takes a byte order mark for an invalid first token, so it is cut off
        // before parsing.
        if (content.StartsWith(ByteOrderMark))
        {
            content = content[ByteOrderMark.Length..];
        }

        try
        {
            var reader = new Utf8JsonReader(content);
            if (!reader.Read())
            {
                return "is empty";
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return $"holds {Describe(reader.TokenType)} instead of an object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                // The table itself tells which keys were seen, so a key it held before the call
                // counts as a repeat too.
                if (duplicates != null && into.ContainsKey(key) && !duplicates.Contains(key))
                {
                    duplicates.Add(key);
                }

                if (!reader.Read())
                {
                    return "is cut short";
                }

                if (reader.TokenType == JsonTokenType.String)
                {
                    into.Set(key, reader.GetString()!, 0);
                }
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number))
                {
                    // Null text marks the entry as an integer. 1.5 or 3000000000 fails TryGetInt32
                    // and ends the read below as "a number".
                    into.Set(key, null, number);
                }
                else
                {
                    return $"holds {Describe(reader.TokenType)} under '{key}', which is neither a string nor a 32-bit integer";
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                return "is cut short";
            }

            // Without this read, bytes after the closing brace would go unnoticed; trailing white
            // space is accepted.
            if (reader.Read())
            {
                return "goes on after its object";
            }

            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // GetString raises this for a string that is valid JSON but not valid text, such as an
            // escaped lone surrogate.
            return "cannot be decoded: " + e.Message;
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
