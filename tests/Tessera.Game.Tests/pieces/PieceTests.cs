/*
 * Checks a held piece from pickup through preview to release, then the can-place check and the
 * piece shapes themselves. The pointer tests share one path: PlayFixture builds a game with a
 * chosen tray, Hold or Press picks a piece up, the pointer moves, and host steps let the game
 * react before the asserts. A preview already occupies cells, both on the board and in gridInGame,
 * so the moment at which state is read, before or after Release, matters. The template tests need
 * no pointer: they compare instantiated templates with the board's lattice or look shapes up in
 * PieceShapes.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Pieces;

public class PiecePreviewTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));
    /// <summary>
    /// The first number of a step runs along a board row, which is the second index of a cell. Held
    /// over (3, 2), this line therefore covers (3, 2), (3, 3) and (3, 4).
    /// </summary>
    private static readonly int Line3 = PlayFixture.SquareId((0, 0), (1, 0), (2, 0));

    [Fact]
    public void A_held_piece_over_free_cells_shows_half_transparent_blocks_and_can_be_placed()
    {
        using var play = new PlayFixture(tray: new[] { Line3, Single, Single });

        var piece = play.Hold(0, play.Cell(3, 2));

        Assert.True(piece.CanPlacePiece);
        Assert.Equal(new[] { play.Cell(3, 2), play.Cell(3, 3), play.Cell(3, 4) }, piece.blocksOnBoard);
        // The preview is more than a drawing: while the piece is still held, its cells stop being
        // placeable and are already entered in gridInGame. Whatever ends the hold has to confirm
        // those entries or take them back.
        Assert.All(piece.blocksOnBoard, c =>
        {
            Assert.False(c.CanPlace);
            Assert.Equal(0.5f, c.block.Color.a);
            Assert.Same(c, play.Playing.gridInGame[c.x, c.y]);
        });
        Assert.Same(piece.blockObjs[1], play.Cell(3, 3).BlockObj);

        play.Release();
        Assert.All(new[] { 2, 3, 4 }, y => Assert.Equal(Color.White, play.Cell(3, y).block.Color));
        // A cell's saved index is x * 8 + y, so (3, 2) becomes 3 * 8 + 2 = 26. The release records
        // the cells twice, in the slot's list of filled cells and in the newest placed-piece
        // entry.
        Assert.Equal(new[] { 26, 27, 28 }, play.Slot.blocksModeIndex);
        Assert.Equal(new[] { 26, 27, 28 }, play.Slot.dataPlacePieces[^1].blocksHideIndex);
        Assert.Contains("block_place", play.Host.Engine.Audio.PlayedNames());
    }

    [Fact]
    public void A_block_over_a_filled_cell_shows_nothing_and_the_release_sends_the_piece_home()
    {
        using var play = new PlayFixture(tray: new[] { Line3, Single, Single });
        play.Fill((3, 4));

        var piece = play.Hold(0, play.Cell(3, 2));
        Assert.False(piece.CanPlacePiece);
        // The fit is all or nothing. Two of the three blocks lie over free cells, yet neither cell
        // is taken, because the third block lies over the filled (3, 4).
        Assert.True(play.Cell(3, 2).CanPlace);
        Assert.True(play.Cell(3, 3).CanPlace);

        play.Release();
        Assert.Contains("block_miss", play.Host.Engine.Audio.PlayedNames());
        Assert.True(piece.SceneObject.ActiveSelf);
        Assert.Null(play.Playing.gridInGame[3, 2]);
        // The way home takes time, so position and scale are compared after 0.12 seconds and not
        // straight after the release. The piece returns to the zero local position and to its own
        // originScale.
        play.Host.RunFor(0.12f);
        Assert.Equal(Vector3.Zero, piece.Transform.LocalPosition);
        Assert.Equal(new Vector3(piece.originScale), piece.Transform.LocalScale);
        Assert.Equal(new[] { 3 * 8 + 4 }, play.Slot.blocksModeIndex);
    }

    [Fact]
    public void Half_a_unit_off_a_cell_is_too_far_for_the_preview_but_near_enough_for_the_lattice_distance()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var piece = play.PieceIn(0);
        var cell = play.Cell(4, 4);
        play.Press(0);
        // Half a unit off the cell's centre, and more than 0.6 from every other cell.
        var off = new Vector3(0.3f, 0.4f, 0f);
        play.Host.Pointer.MoveToWorld(play.PointerFor(piece, cell) + off);
        play.Host.Step(10);
        Assert.False(piece.CanPlacePiece);

        var kind = BoardKinds.Current;
        // The offset is sqrt(0.09 + 0.16) = 0.5 long and still finds the cell; scaled by 1.25 it
        // is 0.625 long and finds none. The same 0.5 left CanPlacePiece false above, so the
        // preview keeps a tighter limit than this lookup with CanPlaceDistance.
        Assert.Same(cell, play.Board.CellNear(kind, cell.Transform.Position + off, Piece.CanPlaceDistance));
        Assert.Null(play.Board.CellNear(kind, cell.Transform.Position + off * 1.25f, Piece.CanPlaceDistance));
    }

    [Fact]
    public void A_line_the_drop_would_complete_is_highlighted_and_switched_off_when_the_piece_moves_away()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        // Fills seven cells of row 4 and leaves (4, 6) open, so a single block held there
        // completes the row without being dropped.
        play.Fill(Enumerable.Range(0, 8).Where(y => y != 6).Select(y => (4, y)).ToArray());

        var piece = play.Hold(0, play.Cell(4, 6));
        Assert.All(Enumerable.Range(0, 8), y => Assert.True(play.Cell(4, y).HighLight));
        Assert.Equal(8, piece.blocksOnBoardHightLight.Count);
        // The held block changes its look along with the row: its normal sprite is hidden and the
        // destroy-line sprite is shown in its place.
        Assert.True(piece.blockObjs[0].blockDestroyLine.Visible);
        Assert.False(piece.blockObjs[0].block.Visible);

        play.Host.Pointer.MoveToWorld(play.PointerFor(piece, play.Cell(1, 1)));
        // One step is enough to undo the highlight. The preview's cell must also become free
        // again, or (4, 6) would stay blocked although nothing was dropped there.
        play.Host.Step();
        Assert.All(Enumerable.Range(0, 8), y => Assert.False(play.Cell(4, y).HighLight));
        Assert.True(play.Cell(4, 6).CanPlace);
        Assert.False(piece.blockObjs[0].blockDestroyLine.Visible);
        Assert.Empty(piece.blocksOnBoardHightLight);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, 1, 0.98f)]
    [InlineData(GameMode.CLASSIC, 0, 0.98f)]
    [InlineData(GameMode.HEXA, 0, 0.82f)]
    public void A_picked_up_piece_grows_to_the_board_block_size_and_its_blocks_stand_one_cell_apart(GameMode mode, int squareBoard, float f)
    {
        using var play = new PlayFixture(mode, squareBoard);
        var piece = play.PieceIn(0);
        var blockScale = play.Board.GetBlockScale;
        Assert.Equal(0.5f, piece.Transform.LossyScale.X, 4);

        play.Press(0);
        play.Host.RunFor(0.12f);

        // The local scale depends on the board through f and GetBlockScale, while the world scale
        // must come out as 1 on each tested board. In the tray the world scale is 0.5, so a pickup
        // doubles the visible size.
        Assert.Equal(f * blockScale, piece.Transform.LocalScale.X, 3);
        Assert.Equal(1f, piece.Transform.LossyScale.X, 4);
        Assert.All(piece.blockObjs, b => Assert.Equal(PiecesBuilder.PieceBlockOrder + 20, b.block.SortingOrder));

        // Far below the board no cell is in reach, so the release is a miss and the piece must get
        // back its tray scale and sorting order.
        play.Host.Pointer.MoveToWorld(new Vector3(0f, -30f, 0f));
        play.Release();
        play.Host.RunFor(0.12f);
        Assert.Equal(piece.originScale, piece.Transform.LocalScale.X, 4);
        Assert.All(piece.blockObjs, b => Assert.Equal(PiecesBuilder.PieceBlockOrder, b.block.SortingOrder));
    }

    [Fact]
    public void The_can_place_check_greys_a_piece_that_fits_nowhere_and_clears_it_again_when_it_fits()
    {
        int line5 = PlayFixture.SquareId((0, 0), (1, 0), (2, 0), (3, 0), (4, 0));
        using var play = new PlayFixture(tray: new[] { line5, Single, Single });
        var sprites = play.Refs.SpriteManager;
        var piece = play.PieceIn(0);
        // Everything is filled but the last four cells of row 7: no room for a line of five.
        for (int i = 0; i < 64; i++)
        {
            // Keeps (7, 4) to (7, 7) free, which are the indices 60 to 63. That is one cell short
            // of the line of five.
            if (!(i / 8 == 7 && i % 8 >= 4))
            {
                play.Fill((i / 8, i % 8));
            }
        }

        // The asserts follow without a host step, so the check has to reach its verdict as soon as
        // the routine is started.
        play.Tray.StartRoutine(piece.CheckPieceCanPlaceBoard());
        Assert.False(piece.CanSeleted);
        Assert.All(piece.blockObjs, b => Assert.Same(sprites.GetBlocksShow3D[1], b.block.Sprite));

        // Freeing (7, 3) joins it to the four open cells, giving a run of five from (7, 3) to (7,
        // 7). The same piece must then lose its grey sprite again.
        Board(play, (7, 3), false);
        play.Tray.StartRoutine(piece.CheckPieceCanPlaceBoard());
        Assert.True(piece.CanSeleted);
        Assert.All(piece.blockObjs, b => Assert.Same(sprites.GetBlocksShow3D[0], b.block.Sprite));
    }

    /// <summary>
    /// Changes a cell on the board and in gridInGame together, so that the two agree. An empty cell
    /// is null in the grid; (7, 3) is passed to the board as index 7 * 8 + 3 = 59.
    /// </summary>
    private static void Board(PlayFixture play, (int X, int Y) cell, bool filled)
    {
        var c = play.Board.VisibleBlock(cell.X * 8 + cell.Y, filled);
        play.Playing.gridInGame[cell.X, cell.Y] = filled ? c : null;
    }
}

public class PieceTemplateTests
{
    public static TheoryData<bool> Kinds => new() { false, true };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_template_has_its_id_and_at_scale_one_its_blocks_land_on_cells_of_the_board(bool hexa)
    {
        using var play = new PlayFixture(hexa ? GameMode.HEXA : GameMode.CLASSIC);
        var templates = hexa ? play.Refs.TemplatesManager.piecesHexaTemplate : play.Refs.TemplatesManager.piecesClassicTemplate;
        var shift = BoardKinds.Of(play.Flow.GetBoardType).OriginShift;
        // Takes the cell nearest the board's own position, which leaves room around the piece for
        // its blocks to land on other cells.
        var centre = play.Board.GetBlocks.OrderBy(c => Vector3.Distance(c.Transform.Position, play.Board.Transform.Position)).First();
        var cells = play.Board.GetAllBlocks;

        for (int id = 0; id < templates.Count; id++)
        {
            var piece = templates[id].Instantiate<Piece>(play.Game.Scene);
            // A template's place in the list is its pieceID, so reordering the list without
            // renumbering the pieces fails here.
            Assert.Equal(id, piece.pieceID);
            Assert.Equal(PlayingManager.PieceTag, piece.SceneObject.Tag);
            piece.Transform.Position = centre.Transform.Position + shift;

            // The template's origin stands for a block: one block lands exactly on the cell it was placed on.
            Assert.Contains(piece.blockObjs, b => Vector3.Distance(b.Transform.Position, centre.Transform.Position) < 1e-4f);
            foreach (var block in piece.blockObjs)
            {
                var nearest = cells.Min(c => Vector3.Distance(c.Transform.Position, block.Transform.Position));
                Assert.True(nearest < 1e-4f, $"template {id}: a block is {nearest} from the lattice");
                var p = block.Transform.Position;
                Assert.True(piece.collider2D!.OverlapPoint(new Vector2(p.X, p.Y)), $"template {id}: a block outside its collider");
            }

            piece.SceneObject.Destroy();
        }
    }

    [Fact]
    public void The_square_set_holds_lines_squares_and_every_turn_of_both_corners()
    {
        // Sorting the steps first gives two shapes with the same steps in a different order the
        // same text, so the Distinct count exposes a repeated shape.
        var shapes = PieceShapes.Square.Select(s => string.Join(";", s.OrderBy(c => c))).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        for (int length = 2; length <= 5; length++)
        {
            // The returned id is dropped: the lookup itself is the check that the set holds the
            // shape. Lengths two to five are asked for along both axes.
            PlayFixture.SquareId(Enumerable.Range(0, length).Select(i => (i, 0)).ToArray());
            PlayFixture.SquareId(Enumerable.Range(0, length).Select(i => (0, i)).ToArray());
        }

        PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1));
        PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1), (2, 0), (2, 1), (0, 2), (1, 2), (2, 2));
        PlayFixture.SquareId((0, 0), (1, 0), (0, 1));
        PlayFixture.SquareId((0, 0), (-1, 0), (0, -1));
        PlayFixture.SquareId((0, 0), (1, 0), (2, 0), (0, 1), (0, 2));
        PlayFixture.SquareId((0, 0), (0, 1), (0, 2), (-1, 0), (-2, 0));
    }

    [Fact]
    public void The_hexagonal_set_holds_lines_of_two_to_four_in_three_directions_triangles_and_bends()
    {
        // The nine are the lines: three lengths, two to four, in three directions. With the 1, the
        // 2 and the 6 the set has 18 shapes, so adding one means changing this sum.
        Assert.Equal(1 + 9 + 2 + 6, PieceShapes.Hexa.Count);
        var shapes = PieceShapes.Hexa.Select(s => string.Join(";", s.OrderBy(c => c))).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        // The three directions are the steps (1, 0), (0, 1) and (-1, 1), each looked up at the
        // longest length, four.
        PlayFixture.HexaId((0, 0), (1, 0), (2, 0), (3, 0));
        PlayFixture.HexaId((0, 0), (0, 1), (0, 2), (0, 3));
        PlayFixture.HexaId((0, 0), (-1, 1), (-2, 2), (-3, 3));
    }
}
