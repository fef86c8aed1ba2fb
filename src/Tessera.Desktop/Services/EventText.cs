/*
 * Joins keys and values unescaped, formatting values in the invariant culture so that 0.5 keeps
 * its point whatever the system's locale.
 */
using System.Globalization;
using System.Text;

namespace Tessera.Desktop.Services;

/// <summary>An event's parameters as one line: {key=value, ...} in the order given.</summary>
internal static class EventText
{
    public static string Of<T>(IReadOnlyDictionary<string, T> parameters)
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in parameters)
        {
            // Length 1 means only the brace is there, so the first pair gets no comma.
            if (text.Length > 1)
            {
                text.Append(", ");
            }

            text.Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }

        return text.Append('}').ToString();
    }
}
