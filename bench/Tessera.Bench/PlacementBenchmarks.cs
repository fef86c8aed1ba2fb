using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>
/// The placement path on each board, on a board filled all but its last row (the can-place check tries the cells in
/// order, so every place fails until that row): the tray's can-place check of its three pieces, one frame of a held piece's preview moving between
/// two places over the free row, and the clearing of a full row (its frame, effects, score and save) with the row
/// filled again for the next round.
/// </summary>
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    private HeadlessHost host = null!;
    private PlayingManager playing = null!;
    private List<Piece> tray = null!;
    private List<BlockBoard> row = null!;
    private readonly List<BlockBoard> clearing = new();
    private DataMode slot = null!;
    private Vector2 first;
    private Vector2 second;
    private bool flip;

    [Params(BenchBoard.Square8, BenchBoard.Square10, BenchBoard.Hexagonal)]
    public BenchBoard Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (host, var refs) = BenchGame.Start(Kind);

        playing = PlayingManager.Instance!;
        slot = GameManager.Instance!.GetCurrentDataMode!;
        var board = playing.GetCurrentBoard!;
        var cells = board.GetBlocks;
        int lastRow = cells.Max(c => c.x);
        row = cells.Where(c => c.x == lastRow).ToList();
        foreach (var cell in cells)
        {
            if (cell.x != lastRow)
            {
                Fill(cell);
            }
        }

        tray = refs.PieceManager.piecesInGame.Where(p => p != null).Select(p => p!).ToList();

        // A held piece over two cells of the free row, 3 units below them (it rides above the pointer).
        host.Pointer.DownAtWorld(tray[0].blockObjs[0].Transform.Position);
        host.Step();
        first = host.Pointer.WorldToScreen(row[0].Transform.Position - new Vector3(0f, 3f, 0f));
        second = host.Pointer.WorldToScreen(row[row.Count / 2].Transform.Position - new Vector3(0f, 3f, 0f));
        host.Pointer.MoveTo(first);
        host.RunFor(0.2f);
    }

    [Benchmark]
    public void CanPlaceOverTray()
    {
        foreach (var piece in tray)
        {
            var check = piece.CheckPieceCanPlaceBoard();
            check.MoveNext();
        }
    }

    [Benchmark]
    public void PreviewFrame()
    {
        flip = !flip;
        host.Pointer.MoveTo(flip ? first : second);
        host.Step();
    }

    [Benchmark]
    public void ClearRow()
    {
        foreach (var cell in row)
        {
            Fill(cell);
        }

        clearing.Clear();
        clearing.AddRange(row);
        playing.DestroyBlock(clearing, secondChance: false, updateAction: true);
        host.Step(2);
    }

    private void Fill(BlockBoard cell)
    {
        cell.VisibleBlock(true);
        playing.SetGridCell(cell, true);
        if (!slot.blocksModeIndex.Contains(cell.blockIndex))
        {
            slot.blocksModeIndex.Add(cell.blockIndex);
        }
    }
}
