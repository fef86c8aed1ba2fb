namespace Tessera.Game;

/// <summary>The nine languages of the game's texts, and how a language code or a system locale names one.</summary>
public static class Languages
{
    public static readonly Language English = new("en", "English", EnglishTexts.Table, ",", '.');
    public static readonly Language German = new("de", "Deutsch", GermanTexts.Table, ".", ',');
    public static readonly Language French = new("fr", "Français", FrenchTexts.Table, "\u00A0", ',');
    public static readonly Language Spanish = new("es", "Español", SpanishTexts.Table, ".", ',', minimumGroupingDigits: 5);
    public static readonly Language Italian = new("it", "Italiano", ItalianTexts.Table, ".", ',');
    public static readonly Language Portuguese = new("pt-BR", "Português", PortugueseTexts.Table, ".", ',');
    public static readonly Language Polish = new("pl", "Polski", PolishTexts.Table, "\u00A0", ',', minimumGroupingDigits: 5);
    public static readonly Language Turkish = new("tr", "Türkçe", TurkishTexts.Table, ".", ',');
    public static readonly Language Russian = new("ru", "Русский", RussianTexts.Table, "\u00A0", ',');

    /// <summary>In the order the settings button steps through them.</summary>
    public static readonly Language[] All = [English, German, French, Spanish, Italian, Portuguese, Polish, Turkish, Russian];

    /// <summary>The language of a code ("de", "pt-BR", "pt_BR", "PT"), or null for none of the nine.</summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var wanted = code.Trim().Replace('_', '-');
        foreach (var language in All)
        {
            if (string.Equals(language.Code, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        // A region of a language we have ("de-AT", "pt-PT", "es-MX") reads as that language.
        int dash = wanted.IndexOf('-');
        var primary = dash < 0 ? wanted : wanted[..dash];
        foreach (var language in All)
        {
            var own = language.Code;
            int ownDash = own.IndexOf('-');
            if (string.Equals(ownDash < 0 ? own : own[..ownDash], primary, StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        return null;
    }

    /// <summary>The language of a code, English for an unknown one.</summary>
    public static Language Named(string? code) => Find(code) ?? English;

    /// <summary>
    /// The language a POSIX environment asks for: LC_ALL, else LC_MESSAGES, else LANG is the locale ("de_DE.UTF-8",
    /// "pl_PL@euro"); the C or POSIX locale means English whatever LANGUAGE says; otherwise each entry of LANGUAGE
    /// ("fr:de") comes first, then the locale. English when none names one of the nine.
    /// </summary>
    public static Language FromEnvironment(Func<string, string?> variable)
    {
        string? locale = null;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value))
            {
                locale = value;
                break;
            }
        }

        var localeCode = locale == null ? null : StripLocale(locale);
        if (localeCode is "C" or "POSIX")
        {
            return English;
        }

        foreach (var entry in (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Find(StripLocale(entry)) is { } listed)
            {
                return listed;
            }
        }

        return Find(localeCode) ?? English;
    }

    /// <summary>A locale's language and region: "de_DE.UTF-8@euro" gives "de_DE".</summary>
    private static string StripLocale(string locale)
    {
        int end = locale.IndexOfAny(['.', '@']);
        return (end < 0 ? locale : locale[..end]).Trim();
    }
}
