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

    public enum Board
    {
        Square8,
        Square10,
        Hexagonal,
    }

    [Params(Board.Square8, Board.Square10, Board.Hexagonal)]
    public Board Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        PlaySide.Current = null;
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var scene = new Scene("Bench");
        var host = new HeadlessHost(scene, store);
        var choice = Kind switch
        {
            Board.Square8 => new SlotChoice(GameMode.CLASSIC, 0),
            Board.Square10 => new SlotChoice(GameMode.CLASSIC, 1),
            _ => new SlotChoice(GameMode.HEXA, 0),
        };
        var refs = GameSceneBuilder.Build(scene, choice);
        GameRandom.Seed(7);
        host.Start();
        host.RunFor(0.5f);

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
