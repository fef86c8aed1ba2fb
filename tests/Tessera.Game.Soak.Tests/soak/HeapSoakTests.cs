using Tessera.Game;
using Tessera.Game.Soak;
using Tessera.Platform;
using Tessera.Tests;

namespace Tessera.Game.Tests.Soak;

/// <summary>
/// Hours of play in one run: 100,000 moves of the soak player on the 8x8 board, with the managed heap measured after a
/// full collection every 2,500 moves; the heap must stay flat (a slope under 1 KB per 1,000 moves). Long, so it runs
/// only when TESSERA_HEAP_SOAK is set (1 or a number of moves).
/// </summary>
[Collection(HeapSoakCollection.Name)]
public sealed class HeapSoakTests
{
    private const int DefaultMoves = 100_000;
    private const int SampleEvery = 2_500;
    private const double MaxSlopeBytesPerThousandMoves = 1024;

    private readonly ITestOutputHelper output;

    public HeapSoakTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_managed_heap_stays_flat_over_a_hundred_thousand_moves()
    {
        var setting = Environment.GetEnvironmentVariable("TESSERA_HEAP_SOAK");
        if (string.IsNullOrEmpty(setting))
        {
            Assert.Skip("A long soak: set TESSERA_HEAP_SOAK=1 (or a number of moves) to run it.");
        }

        int moves = int.TryParse(setting, out var asked) && asked >= 4 * SampleEvery ? asked : DefaultMoves;
        int seed = RandomSeed.Pick(21);
        RandomSeed.Run(seed, output, () => Soak(moves, seed));
    }

    private void Soak(int moves, int seed)
    {
        var previousSink = Log.Sink;
        Log.Sink = new DroppingSink();
        var samples = new List<(double Moves, double Bytes)>();
        var player = new SoakPlayer(new SlotChoice(GameMode.CLASSIC, 0), seed) { Check = false };
        // The headless host records every sound for tests and never plays them: a window's host drains them each frame.
        var audio = player.Host.Engine.Audio;
        audio.KeepHistory = false;
        audio.History.Clear();
        try
        {
            int next = SampleEvery;
            while (player.Moves < moves)
            {
                player.PlayGames(1);
                audio.Drain(_ => { });
                if (player.Moves >= next)
                {
                    samples.Add((player.Moves, HeapAfterFullCollection()));
                    next += SampleEvery;
                }
            }
        }
        finally
        {
            Log.Sink = previousSink;
        }

        // The first sample still holds what the first games warmed up (pools, caches, the JIT's data).
        var steady = samples.Skip(1).ToList();
        double slope = Slope(steady) * 1000;
        foreach (var (at, bytes) in samples)
        {
            output.WriteLine($"{at,8:F0} moves: {bytes / 1024,9:F1} KiB");
        }

        output.WriteLine($"{player.Moves} moves in {player.Games} games, {player.Placements} placements: heap slope {slope:F1} bytes per 1,000 moves");
        Assert.True(slope < MaxSlopeBytesPerThousandMoves, $"the heap grows by {slope:F0} bytes per 1,000 moves");
    }

    private static double HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// The median of the slopes between every two samples: the heap at a sample swings by what the game happens to
    /// hold at that move (pieces, effects, lists grown), and a growth that lasts shows in most pairs.
    /// </summary>
    private static double Slope(List<(double Moves, double Bytes)> points)
    {
        var slopes = new List<double>();
        for (int i = 0; i < points.Count; i++)
        {
            for (int j = i + 1; j < points.Count; j++)
            {
                slopes.Add((points[j].Bytes - points[i].Bytes) / (points[j].Moves - points[i].Moves));
            }
        }

        slopes.Sort();
        return slopes[slopes.Count / 2];
    }

    /// <summary>Drops the soak's log lines: a capture would keep them all and grow the very heap being measured.</summary>
    private sealed class DroppingSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}

/// <summary>The heap soak runs after the others and alone: their allocations would swing the heap it measures.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapSoakCollection
{
    public const string Name = "Heap soak";
}
