using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The language of the texts, chosen in the settings or handed over by the host (from the command line, the saved
/// choice or the system's). Every keyed text of the scene follows it at once; the host keeps the choice with its
/// own settings, as it does the theme.
/// </summary>
public sealed class LanguageChoice
{
    private readonly List<LocalText> texts = [];
    private readonly HashSet<(string Language, string Key)> warned = [];

    public Language Current { get; private set; } = Languages.English;

    /// <summary>Whether the player (or the host for them) chose a language, rather than following the system's.</summary>
    public bool Chosen { get; private set; }

    /// <summary>Raised when the language changes, after the keyed texts took it.</summary>
    public event Action<LanguageChoice>? Changed;

    /// <summary>Sets the language; <paramref name="chosen"/> tells a choice of the player's from the system's default.</summary>
    public void Set(Language language, bool chosen = true)
    {
        Chosen |= chosen;
        if (ReferenceEquals(language, Current))
        {
            return;
        }

        Current = language;
        foreach (var text in texts)
        {
            text.Apply(this);
        }

        Changed?.Invoke(this);
    }

    /// <summary>The text of a key in the current language; a key the language lacks is English, with one warning.</summary>
    public string Text(string key)
    {
        if (Current.Texts.TryGetValue(key, out var text))
        {
            return text;
        }

        if (warned.Add((Current.Code, key)))
        {
            Log.Warning($"No text \"{key}\" in language {Current.Code}: the English one is shown.");
        }

        return GameText.English(key);
    }

    /// <summary>The text of a key with "{0}", "{1}"... replaced by the values, in order.</summary>
    public string Format(string key, params ReadOnlySpan<string> values) => GameText.Fill(Text(key), values);

    /// <summary>Keeps a keyed text in the current language from now on.</summary>
    internal void Follow(LocalText text)
    {
        texts.Add(text);
        text.Apply(this);
    }
}
