/*
 * Compares each cell object of a board's scene with the geometry of its `BoardKind`, in both
 * directions: index to position, and position back to index.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Model;

/// <summary>The scene's cells stand where their board kind puts them, as drops and the layout use it.</summary>
public class SceneCellTests
{
    public static TheoryData<BoardType> Boards => new() { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_cell_of_the_scene_stands_where_its_board_kind_puts_it_and_converts_back(BoardType type)
    {
        using var game = new GameFixture();
        var kind = BoardKinds.Of(type);
        var board = game.Refs.BoardOf(type);

        foreach (var cell in board.GetAllBlocks)
        {
            Assert.Equal(kind.CellCentre(cell.x, cell.y), cell.Transform.LocalPosition);
            var centre = new Vector2(cell.Transform.LocalPosition.X, cell.Transform.LocalPosition.Y);
            // A hexagonal board may hold scene cells outside its playable shape; for those the
            // lookup must give -1, not their index.
            Assert.Equal(kind.IsCell(cell.x, cell.y) ? cell.blockIndex : -1, kind.CellNear(centre, Piece.PreviewDistance));
        }
    }
}
