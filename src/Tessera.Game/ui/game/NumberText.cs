using System.Globalization;

namespace Tessera.Game;

/// <summary>Decimal texts of small numbers, made once, so labels updated every step do not allocate.</summary>
public static class NumberText
{
    private static readonly string[] Small = Make(100);

    public static string Of(int value) =>
        value >= 0 && value < Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Make(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
