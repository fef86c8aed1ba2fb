using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Daily;

/// <summary>
/// The whole scene on a headless host with the tutorials done, its day fixed, and the daily chosen on the menu and
/// played. Pieces are placed with the fake pointer wherever their blocks fit, in the order a strategy gives.
/// </summary>
internal sealed class DailyFixture : IDisposable
{
    public DailyFixture(DateOnly day, IPreferenceStore? store = null, int seed = 1)
    {
        Store = store ?? GameFixture.TutorialsDone();
        Game = new GameFixture(Store, playSide: false);
        GameRandom.Seed(seed);
        Dates = new FixedDateSource(day);
        Refs.DailyManager.dates = Dates;
        Game.Start();
    }

    public IPreferenceStore Store { get; }

    public GameFixture Game { get; }

    public FixedDateSource Dates { get; }

    public HeadlessHost Host => Game.Host;

    public GameSceneRefs Refs => Game.Refs;

    public GameManager Flow => Game.Flow;

    public DailyRecord Record => Refs.DailyManager.record;

    public PieceManager Tray => Refs.PieceManager;

    public BoardContainer Board => Refs.PlayingManager.GetCurrentBoard!;

    /// <summary>Chooses the daily on the menu and presses Play, as the buttons do.</summary>
    public DailyFixture Play()
    {
        Refs.MenuScreen.OnEventSelectDaily();
        Refs.MenuScreen.OnEventPlay();
        Host.RunFor(0.3f);
        return this;
    }

    /// <summary>
    /// Places one tray piece where all its blocks land on free cells, trying the slots and the cells in the orders
    /// given; false when none fits.
    /// </summary>
    public bool PlaceOne(int[] slotOrder, bool cellsBackwards)
    {
        int side = Board.GetWidth;
        var filled = new HashSet<int>(Flow.GetCurrentDataMode!.blocksModeIndex);
        foreach (int slot in slotOrder)
        {
            if (Tray.piecesInGame[slot] is not { } piece)
            {
                continue;
            }

            var offsets = piece.blockObjs.Select(b => b.Transform.LocalPosition - piece.blockObjs[0].Transform.LocalPosition)
                .Select(o => ((int)MathF.Round(o.Y), (int)MathF.Round(o.X))).ToArray();
            for (int n = 0; n < side * side; n++)
            {
                int index = cellsBackwards ? side * side - 1 - n : n;
                int x = index / side;
                int y = index % side;
                if (offsets.All(o => x + o.Item1 is var cx && y + o.Item2 is var cy && cx >= 0 && cy >= 0 && cx < side && cy < side && !filled.Contains(cx * side + cy)))
                {
                    Drop(piece, Board.GetAllBlocks[index]);
                    Host.RunFor(0.5f);
                    return true;
                }
            }
        }

        return false;
    }

    public void Dispose() => Game.Dispose();

    private void Drop(Piece piece, BlockBoard cell)
    {
        Host.Pointer.DownAtWorld(piece.blockObjs[0].Transform.Position);
        Host.Step();
        var origin = cell.Transform.Position - piece.blockObjs[0].Transform.LocalPosition;
        Host.Pointer.MoveToWorld(origin - new Vector3(0f, PointerFeel.CurrentLift, 0f));
        Host.Step(10);
        Host.Pointer.Up();
        Host.Step();
    }
}
