using System.Numerics;
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Pieces;

/// <summary>What a piece leaves behind when it goes home, and how a held piece is judged while the tray is checked.</summary>
public class HeldPieceTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));
    private static readonly int Line3 = PlayFixture.SquareId((0, 0), (1, 0), (2, 0));

    [Fact]
    public void A_missed_drop_forgets_its_cells_so_picking_the_piece_up_again_leaves_other_blocks_alone()
    {
        using var play = new PlayFixture(tray: new[] { Line3, Single, Single });
        play.Fill((3, 4));
        // Two of the three blocks match free cells, the third lies over a filled one: a miss.
        var line = play.Hold(0, play.Cell(3, 2));
        Assert.False(line.CanPlacePiece);
        play.Release();
        play.Host.RunFor(0.2f);

        // Another piece fills one of the cells the missed drop had matched.
        play.Drop(1, 3, 2);
        play.Host.RunFor(0.2f);
        Assert.False(play.Cell(3, 2).CanPlace);

        play.Press(0);
        play.Host.Step(2);
        Assert.Same(line, play.Playing.selectedPiece);
        Assert.False(play.Cell(3, 2).CanPlace);
        Assert.Same(play.Cell(3, 2), play.Playing.gridInGame[3, 2]);

        // The block still stands in the way: a drop over it misses, and no index is saved twice.
        play.Host.Pointer.MoveToWorld(play.PointerFor(line, play.Cell(3, 1)));
        play.Host.Step(10);
        play.Release();
        play.Host.RunFor(0.2f);
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.Equal(new[] { 3 * 8 + 4, 3 * 8 + 2 }, play.Slot.blocksModeIndex);
        Assert.False(play.Cell(3, 2).CanPlace);
        Assert.True(play.Cell(3, 1).CanPlace);
    }

    [Fact]
    public void A_check_while_a_piece_is_held_does_not_count_its_own_preview_and_the_release_places_it()
    {
        // One free cell: the held piece's preview fills it.
        using var play = new PlayFixture(
            tray: new[] { Single, Single, Single },
            prepareSlot: slot => slot.blocksModeIndex.AddRange(Enumerable.Range(1, 63)));
        var held = play.Hold(0, play.Cell(0, 0));
        Assert.True(held.CanPlacePiece);
        Assert.False(play.Cell(0, 0).CanPlace);

        play.Playing.StartRoutine(play.Tray.CheckPieceCanPlaceBoard());
        play.Host.RunFor(0.6f);

        Assert.All(play.Tray.piecesInGame, p => Assert.True(p!.CanSeleted));
        Assert.DoesNotContain("gameOver", play.Host.Engine.Audio.PlayedNames());
        play.Release();
        Assert.False(held.SceneObject.ActiveSelf);
        Assert.False(held.isUpdate);
        Assert.Equal(Color.White, play.Cell(0, 0).block.Color);
        Assert.Equal(new[] { 0 }, play.Slot.dataPlacePieces[^1].blocksHideIndex);
    }

    [Fact]
    public void A_held_piece_that_a_check_found_fitting_nowhere_still_goes_home_when_released()
    {
        using var play = new PlayFixture(tray: new[] { Line3, Single, Single });
        play.Fill((3, 4));
        var held = play.Hold(0, play.Cell(3, 2));
        held.CanSeleted = false;

        play.Release();
        play.Host.RunFor(0.2f);

        Assert.False(held.isUpdate);
        Assert.Equal(Vector3.Zero, held.Transform.LocalPosition);
        Assert.Equal(new Vector3(held.originScale), held.Transform.LocalScale);
        Assert.Empty(held.blocksOnBoard);
    }
}

public class HexaCanPlaceTests
{
    /// <summary>Shapes in axial steps (q along a row, r to the next row up) anchored at grid position (x, y) = (r + x0, q + y0).</summary>
    public static TheoryData<string, int, int> EdgePlacements => new()
    {
        // A row of two at the right end of the middle row.
        { "line2 along the row", 4, 7 },
        // A row of three at the left end of the bottom row.
        { "line3 along the row", 0, 4 },
        // Two up the right edge.
        { "line2 up-right", 3, 8 },
        // Two up-left at the top.
        { "line2 up-left", 7, 2 },
    };

    private static readonly Dictionary<string, (int Q, int R)[]> Shapes = new()
    {
        ["line2 along the row"] = [(0, 0), (1, 0)],
        ["line3 along the row"] = [(0, 0), (1, 0), (2, 0)],
        ["line2 up-right"] = [(0, 0), (0, 1)],
        ["line2 up-left"] = [(0, 0), (-1, 1)],
    };

    [Theory]
    [MemberData(nameof(EdgePlacements))]
    public void A_piece_whose_only_place_is_at_the_edge_of_the_hexagon_is_found_to_fit(string shape, int x0, int y0)
    {
        var cells = Shapes[shape];
        var free = cells.Select(c => (X: x0 + c.R, Y: y0 + c.Q)).ToArray();
        Assert.All(free, c => Assert.True(BoardsBuilder.IsHexaCell(c.X, c.Y), $"({c.X}, {c.Y}) is no cell"));
        int id = PlayFixture.HexaId(cells);
        int longer = PlayFixture.HexaId((0, 0), (1, 0), (2, 0), (3, 0));
        using var play = new PlayFixture(GameMode.HEXA, tray: new[] { id, longer, id });
        var filled = new List<int>();
        for (int x = 0; x < 9; x++)
        {
            for (int y = 0; y < 9; y++)
            {
                if (BoardsBuilder.IsHexaCell(x, y) && !free.Contains((x, y)))
                {
                    filled.Add(x * 9 + y);
                }
            }
        }

        play.FillAndCheck(filled);

        Assert.True(play.PieceIn(0).CanSeleted);
        Assert.True(play.PieceIn(2).CanSeleted);
        Assert.False(play.PieceIn(1).CanSeleted);

        // And the player can put it there.
        var piece = play.PieceIn(0);
        var target = free.Select(c => play.Cell(c.X, c.Y)).ToArray();
        play.Drop(0, x0, y0, BlockOn(piece, cells));
        Assert.False(piece.SceneObject.ActiveSelf);
        Assert.All(target, c => Assert.False(c.CanPlace));
    }

    // The block of the piece that stands for the shape's (0, 0) step: the one whose neighbours lie at the other steps.
    private static int BlockOn(Piece piece, (int Q, int R)[] cells)
    {
        var locals = piece.blockObjs.Select(b => b.Transform.LocalPosition).ToArray();
        for (int b = 0; b < locals.Length; b++)
        {
            var origin = locals[b];
            bool all = cells.All(c =>
            {
                var offset = PiecesBuilder.HexaOffset(c.Q, c.R);
                return locals.Any(l => Vector3.Distance(l - origin, offset) < 0.01f);
            });
            if (all)
            {
                return b;
            }
        }

        throw new InvalidOperationException("No block stands for the shape's origin.");
    }
}
