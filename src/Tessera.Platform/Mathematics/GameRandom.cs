namespace Tessera.Platform;

/// <summary>
/// The one source of randomness of the game. Seeded by the host (or a test) so that a run can be replayed.
/// </summary>
public static class GameRandom
{
    private static Random source = new(12345);

    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
