using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Small stateless helpers shared by the UI animation and the board.</summary>
public static class Utilities
{
    public static float EaseIn(float t) => Easing.CubicIn(t);

    public static float EaseOut(float t) => Easing.CubicOut(t);

    public static void SwapValue<T>(ref T value1, ref T value2) => (value1, value2) = (value2, value1);
}

public static class MyExtensions
{
    /// <summary>Shuffles in place (Fisher–Yates) with the game's random source.</summary>
    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(GameRandom.Range);

    /// <summary>Shuffles in place, drawing positions from range(min inclusive, max exclusive).</summary>
    public static void Shuffle<T>(this IList<T> list, Func<int, int, int> range)
    {
        int n = list.Count;
        if (n < 2)
        {
            return;
        }

        while (true)
        {
            int k = range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            if (n == 2)
            {
                return;
            }

            n--;
        }
    }
}
