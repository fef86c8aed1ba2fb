using CsCheck;
using Tessera.Tests;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// CsCheck's own seed fixes only a sample's first case; here each case gets a seed of its own made from the test's
/// seed (see <see cref="RandomSeed"/>), so a whole run draws the same cases every time and a failure names both.
/// </summary>
internal static class SeededSample
{
    public static void SampleSeeded<T>(this Gen<T> gen, Action<T> check, long iter, int fixedSeed, ITestOutputHelper output, Func<T, string>? print = null)
    {
        int seed = RandomSeed.Pick(fixedSeed);
        RandomSeed.Run(seed, output, () =>
        {
            for (long i = 0; i < iter; i++)
            {
                gen.Sample(check, iter: 1, threads: 1, seed: new PCG((uint)i, (uint)seed).ToString(), print: print);
            }
        });
    }

    public static void SampleSeeded<T1, T2>(this Gen<(T1, T2)> gen, Action<T1, T2> check, long iter, int fixedSeed, ITestOutputHelper output, Func<(T1, T2), string>? print = null) =>
        gen.SampleSeeded(c => check(c.Item1, c.Item2), iter, fixedSeed, output, print);

    public static void SampleSeeded<T1, T2, T3>(this Gen<(T1, T2, T3)> gen, Action<T1, T2, T3> check, long iter, int fixedSeed, ITestOutputHelper output, Func<(T1, T2, T3), string>? print = null) =>
        gen.SampleSeeded(c => check(c.Item1, c.Item2, c.Item3), iter, fixedSeed, output, print);
}
