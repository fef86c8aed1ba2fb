using System.Text;

namespace Tessera.Game;

/// <summary>Texts by key where no scene is at hand, and the filling of a text's "{0}" places.</summary>
public static class GameText
{
    /// <summary>Whether a string is a key of the texts (every key has an English text).</summary>
    public static bool IsKey(string text) => EnglishTexts.Table.ContainsKey(text);

    /// <summary>The English text of a key; the key itself for none (a fault a test guards against).</summary>
    public static string English(string key) => EnglishTexts.Table.TryGetValue(key, out var text) ? text : key;

    /// <summary>The text of a key in the running game's language (English without a game).</summary>
    public static string Get(string key) => GameManager.Instance?.languageChoice.Text(key) ?? English(key);

    public static string Format(string key, params ReadOnlySpan<string> values) => Fill(Get(key), values);

    /// <summary>The language of the running game (English without a game).</summary>
    public static Language Current => GameManager.Instance?.languageChoice.Current ?? Languages.English;

    internal static string Fill(string text, ReadOnlySpan<string> values)
    {
        if (values.Length == 0 || !text.Contains('{'))
        {
            return text;
        }

        var filled = new StringBuilder(text);
        for (int i = 0; i < values.Length; i++)
        {
            filled.Replace("{" + (char)('0' + i) + "}", values[i]);
        }

        return filled.ToString();
    }
}
