using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Tessera.Game;

/// <summary>
/// One language of the game's texts: its table of texts by key and how it writes numbers. Nothing here reads the
/// machine's culture (the build runs with invariant globalization), so digits are grouped by hand.
/// </summary>
public sealed class Language
{
    internal Language(string code, string name, FrozenDictionary<string, string> texts, string groupSeparator, char decimalSeparator, int minimumGroupingDigits = 4)
    {
        Code = code;
        Name = name;
        Texts = texts;
        GroupSeparator = groupSeparator;
        DecimalSeparator = decimalSeparator;
        MinimumGroupingDigits = minimumGroupingDigits;
        Characters = CharactersOf(name + groupSeparator, texts);
    }

    /// <summary>The code of <c>--lang</c> and of the saved choice ("en", "pt-BR"...).</summary>
    public string Code { get; }

    /// <summary>The language's own name, written on the settings button.</summary>
    public string Name { get; }

    public FrozenDictionary<string, string> Texts { get; }

    /// <summary>Between groups of three digits (a no-break space where a space groups them).</summary>
    public string GroupSeparator { get; }

    public char DecimalSeparator { get; }

    /// <summary>Numbers with fewer digits are not grouped (Spanish and Polish write 1240 but 12 400).</summary>
    public int MinimumGroupingDigits { get; }

    /// <summary>Every character beyond ASCII that this language's texts use, in code point order.</summary>
    public string Characters { get; }

    /// <summary>A whole number with the language's digit grouping.</summary>
    public string Number(long value)
    {
        var digits = value == long.MinValue ? "9223372036854775808" : Math.Abs(value).ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(digits.Length + 8);
        if (value < 0)
        {
            text.Append('-');
        }

        if (digits.Length < MinimumGroupingDigits)
        {
            return text.Append(digits).ToString();
        }

        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                text.Append(GroupSeparator);
            }

            text.Append(digits[i]);
        }

        return text.ToString();
    }

    /// <summary>A number to a tenth, without a trailing zero tenth: "12.5" or "12,5", "1,240" or "1.240".</summary>
    public string Decimal(double value)
    {
        if (!double.IsFinite(value))
        {
            return "–";
        }

        double tenths = Math.Round(value * 10d, MidpointRounding.AwayFromZero);
        long whole = (long)Math.Truncate(tenths / 10d);
        int tenth = (int)Math.Abs(tenths - whole * 10d);
        var text = (tenths < 0 && whole == 0 ? "-" : "") + Number(whole);
        return tenth == 0 ? text : text + DecimalSeparator + tenth.ToString(CultureInfo.InvariantCulture);
    }

    public override string ToString() => Code;

    private static string CharactersOf(string name, FrozenDictionary<string, string> texts)
    {
        var found = new SortedSet<int>();
        void Add(string s)
        {
            foreach (var rune in s.EnumerateRunes())
            {
                if (rune.Value >= 128)
                {
                    found.Add(rune.Value);
                }
            }
        }

        Add(name);
        foreach (var text in texts.Values)
        {
            Add(text);
        }

        var all = new StringBuilder();
        foreach (int c in found)
        {
            all.Append(char.ConvertFromUtf32(c));
        }

        return all.ToString();
    }
}
