using System.Globalization;

namespace Tessera.Game;

/// <summary>Decimal texts of small numbers, made once, so labels updated every step do not allocate.</summary>
public static class NumberText
{
    private static readonly string[] Small = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int value) =>
        value >= 0 && value < Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
}
