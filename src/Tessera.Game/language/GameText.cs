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
    public static string Get(string key) => Choice?.Text(key) ?? English(key);

    public static string Format(string key, params ReadOnlySpan<string> values) => Fill(Get(key), values);

    /// <summary>The language of the running game (English without a game).</summary>
    public static Language Current => Choice?.Current ?? Languages.English;

    // Asked without a warning: texts are also made while the scene is built, before the game flow is.
    private static LanguageChoice? Choice => GameManager.Exists() ? GameManager.Instance!.languageChoice : null;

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
