namespace Tessera.Platform;

/// <summary>
/// A stream of random numbers of its own, apart from <see cref="GameRandom"/>: what it yields depends only on its
/// key and its position, never on what else draws random numbers, so it can be replayed from a saved position.
/// The numbers are a counter mixed by a 64-bit finaliser, so they are the same on every platform and runtime.
/// </summary>
public sealed class RandomStream
{
    private const ulong Gamma = 0x9E3779B97F4A7C15UL;
    private readonly ulong seed;

    public RandomStream(ulong seed) => this.seed = seed;

    /// <summary>The numbers drawn so far; setting it resumes the stream there.</summary>
    public long Position { get; set; }

    /// <summary>A stream whose seed is the text's bytes (UTF-16 code units) folded by FNV-1a.</summary>
    public static RandomStream ForKey(string key)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in key)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return new RandomStream(hash);
    }

    /// <summary>The next integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        ulong value = Mix(seed + (ulong)(++Position) * Gamma);
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(value % span));
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
