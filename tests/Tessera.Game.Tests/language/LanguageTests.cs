/*
 * Checks the language tables without a scene: finding a language by code, choosing one from locale
 * variables, writing numbers, and the completeness of each table. The tests work on the static
 * `Languages` data and share no state. The fallback test builds its own small `Language` and
 * `LanguageChoice`, so its gaps and warnings don't depend on the shipped texts.
 */
using System.Collections.Frozen;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Texts;

public sealed class LanguageTests
{
    public static TheoryData<string> Codes() => new(Languages.All.Select(l => l.Code));

    /// <summary>
    /// Case and the `-` or `_` separator make no difference, and an unknown region falls back to
    /// its language: `de_AT` gives `de`, and `pt-PT` gives `pt-BR`, the one Portuguese table
    /// expected here. Unknown, empty or separator-only codes find null, not English.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("pt_br", "pt-BR")]
    [InlineData("PT", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("de_AT", "de")]
    [InlineData("RU", "ru")]
    [InlineData("xx", null)]
    [InlineData("", null)]
    [InlineData("-", null)]
    public void A_code_names_its_language_or_none(string code, string? expected) =>
        Assert.Equal(expected, Languages.Find(code)?.Code);

    /// <summary>
    /// `LC_ALL` beats `LC_MESSAGES`, which beats `LANG`, and an empty value counts as unset.
    /// `LANGUAGE` is a colon-separated wish list tried first, so `xx:it` gives `it`, but a locale
    /// of `C` or `POSIX` switches it off and gives English.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "en")]
    [InlineData(null, null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, "pl_PL.UTF-8", "de_DE.UTF-8", "pl")]
    [InlineData(null, "tr_TR.UTF-8", "pl_PL", "de_DE", "tr")]
    [InlineData("fr:de", null, null, "ru_RU.UTF-8", "fr")]
    [InlineData("xx:it", null, null, "ru_RU.UTF-8", "it")]
    [InlineData("xx", null, null, "es_ES@euro", "es")]
    [InlineData("fr", "C", null, "de_DE", "en")]
    [InlineData("fr", null, null, "POSIX", "en")]
    [InlineData(null, null, null, "ja_JP.UTF-8", "en")]
    [InlineData(null, "", null, "pt_BR.UTF-8", "pt-BR")]
    public void The_system_language_follows_the_locale_variables(string? language, string? all, string? messages, string? lang, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the test never reads or changes the real
        // process environment.
        Assert.Equal(expected, Languages.FromEnvironment(n => variables.GetValueOrDefault(n)).Code);
    }

    /// <summary>
    /// Spanish and Polish leave four digits ungrouped: 1240 stays `1240`, while 12400 becomes
    /// `12.400` in Spanish. `long.MinValue` is a case of its own because its positive counterpart
    /// does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData("en", 1240L, "1,240")]
    [InlineData("en", 999L, "999")]
    [InlineData("en", -1234567L, "-1,234,567")]
    [InlineData("de", 1240L, "1.240")]
    [InlineData("fr", 1240L, "1\u00A0240")]
    [InlineData("ru", 1234567L, "1\u00A0234\u00A0567")]
    [InlineData("es", 1240L, "1240")]
    [InlineData("es", 12400L, "12.400")]
    [InlineData("pl", 1240L, "1240")]
    [InlineData("pl", 12400L, "12\u00A0400")]
    [InlineData("tr", 2147483647L, "2.147.483.647")]
    [InlineData("en", long.MinValue, "-9,223,372,036,854,775,808")]
    public void Whole_numbers_are_grouped_as_the_language_writes_them(string code, long value, string expected) =>
        Assert.Equal(expected, Languages.Named(code).Number(value));

    /// <summary>
    /// One decimal at most, dropped when it is zero. -0.4 must keep its sign although its whole
    /// part is 0, and NaN shows a dash.
    /// </summary>
    [Theory]
    [InlineData("en", 12.0, "12")]
    [InlineData("en", 1240.46, "1,240.5")]
    [InlineData("de", 1240.46, "1.240,5")]
    [InlineData("fr", 0.05, "0,1")]
    [InlineData("en", -0.4, "-0.4")]
    [InlineData("en", double.NaN, "–")]
    public void Decimals_keep_a_tenth_with_the_language_separator(string code, double value, string expected) =>
        Assert.Equal(expected, Languages.Named(code).Decimal(value));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_has_every_text_with_the_same_places_and_no_other(string code)
    {
        var language = Languages.Named(code);
        var english = Languages.English.Texts;
        // Both key lists are sorted because a dictionary promises no order and this assertion
        // compares position by position.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), language.Texts.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in language.Texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code} {key} is empty");
            for (int i = 0; i < 3; i++)
            {
                string place = "{" + i + "}";
                // Equality of the two answers catches a place that was lost in translation as well
                // as one that was added.
                Assert.True(english[key].Contains(place, StringComparison.Ordinal) == text.Contains(place, StringComparison.Ordinal), $"{code} {key}: {place}");
            }
        }
    }

    [Fact]
    public void The_letters_of_each_language_are_those_its_texts_need()
    {
        Assert.Equal("·", Languages.English.Characters);
        Assert.Contains('İ', Languages.Turkish.Characters);
        Assert.Contains('ı', Languages.Turkish.Characters);
        Assert.Contains('ł', Languages.Polish.Characters);
        Assert.Contains('Я', Languages.Russian.Characters);
        Assert.Contains('\u00A0', Languages.French.Characters);
        Assert.DoesNotContain('ł', Languages.German.Characters);
    }

    [Fact]
    public void A_text_missing_from_a_language_is_english_with_one_warning()
    {
        var partial = new Tessera.Game.Language("xx", "Test", new Dictionary<string, string> { ["menu.play"] = "GO" }.ToFrozenDictionary(), ",", '.');
        var choice = new LanguageChoice();
        choice.Set(partial);
        // Capturing starts after the language is set, so the count below covers the lookups alone.
        using var log = Log.Capture();

        Assert.Equal("GO", choice.Text("menu.play"));
        Assert.Equal("SETTINGS", choice.Text("settings.title"));
        Assert.Equal("SETTINGS", choice.Text("settings.title"));
        Assert.Equal("LAST 3 GAMES", choice.Format("stats.lastGames", "3"));
        Assert.Single(log.Lines, l => l.Contains("settings.title", StringComparison.Ordinal));
        // Two missing keys give two lines: `settings.title`, asked for twice, and
        // `stats.lastGames`. `menu.play` exists and adds none.
        Assert.Equal(2, log.Lines.Count());
    }
}
