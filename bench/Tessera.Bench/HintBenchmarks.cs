using BenchmarkDotNet.Attributes;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>
/// One hint search (a press of the hint button) on each board with about 40 % of its cells filled in a fixed pattern
/// and the tray of the game's first deal: every tray piece tried over every cell, lines and neighbours counted.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private PlayingManager playing = null!;
    private PieceManager tray = null!;

    [Params(BenchBoard.Square8, BenchBoard.Square10, BenchBoard.Hexagonal)]
    public BenchBoard Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var (_, refs) = BenchGame.Start(Kind, seed: 7);

        playing = refs.PlayingManager;
        tray = refs.PieceManager;
        foreach (var cell in playing.GetCurrentBoard!.GetBlocks)
        {
            if ((cell.x * 7 + cell.y * 3) % 5 < 2)
            {
                cell.VisibleBlock(true);
                playing.SetGridCell(cell, true);
            }
        }

        if (HintFinder.Find(playing, tray) == null)
        {
            throw new InvalidOperationException("The benchmark's board leaves no placement to hint.");
        }
    }

    [Benchmark]
    public PlacementHint? FindHint() => HintFinder.Find(playing, tray);
}
