/*
 * Checks the play controller and its tray from loading a slot to game over: rebuilding the board,
 * picking up and dragging pieces, refilling the tray and leaving for the menu. PlayFixture starts
 * a game, and its prepareSlot callback edits the slot before play loads it. Press, Hold and Drop
 * then play the pointer's part, and other tests move the pointer themselves and step the host so
 * that the input takes effect. In tray ids -1 means an empty slot, and the slot's piecesId is
 * expected to follow the tray, so that a saved game resumes with the same pieces.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

public class PlayControllerTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));
    /// <summary>
    /// Four blocks in a 2 by 2 square, for tests where a piece must need more than one free cell.
    /// </summary>
    private static readonly int Square2 = PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1));

    [Fact]
    public void A_resumed_slot_shows_exactly_its_saved_cells()
    {
        // Index 3 is cell (0, 3) and 17 = 2 * 8 + 1 is cell (2, 1). Both CanPlace and the grid
        // must follow the saved list, and a free cell has null in the grid.
        using var play = new PlayFixture(prepareSlot: slot => slot.blocksModeIndex.AddRange(new[] { 3, 17 }));

        for (int i = 0; i < 64; i++)
        {
            var cell = play.Board.GetAllBlocks[i];
            bool saved = i is 3 or 17;
            Assert.Equal(!saved, cell.CanPlace);
            Assert.Equal(saved ? cell : null, play.Playing.gridInGame[cell.x, cell.y]);
        }
    }

    [Fact]
    public void Saved_cells_outside_the_board_are_dropped_at_load_with_a_warning_and_saved_so()
    {
        using var log = Log.Capture();
        // The board has 9 * 9 = 81 positions. 200 and -1 are out of range, 0 is a corner position
        // outside the hexagon, and 40 = 4 * 9 + 4 is the centre, the one index kept.
        using var play = new PlayFixture(GameMode.HEXA, prepareSlot: slot => slot.blocksModeIndex.AddRange(new[] { 200, -1, 0, 40 }));

        Assert.Contains(log.Warnings, w => w.Contains("3 occupied cell(s) outside the board dropped"));
        Assert.Equal(new[] { 40 }, play.Slot.blocksModeIndex);
        Assert.False(play.Board.GetAllBlocks[40].CanPlace);
        // The shortened list is already in the store, so the next load does not meet the dropped
        // cells again.
        Assert.Contains("\"blocksModeIndex\":[40]", play.Game.Store.GetString(GameManager.DataKey));
    }

    [Fact]
    public void A_saved_tray_id_that_is_no_template_is_replaced_by_a_fresh_one_with_a_warning()
    {
        using var log = Log.Capture();
        // 99 names no template and is redrawn, while -1 is a valid empty slot and must not be
        // taken for an unknown id.
        using var play = new PlayFixture(tray: new[] { 99, -1, Single });

        Assert.Contains(log.Warnings, w => w.Contains("1 unknown piece id(s) replaced"));
        var ids = play.Tray.TrayIds();
        Assert.InRange(ids[0], 0, PieceShapes.Square.Count - 1);
        Assert.Equal(-1, ids[1]);
        Assert.Equal(ids, play.Slot.piecesId);
        // The new id has to reach the store too, or a reload would find 99 and draw again.
        Assert.Equal(ids, RecordSerializer.FromJson<DataInGame>(play.Game.Store.GetString(GameManager.DataKey)).dataGameModes[0].piecesId);
    }

    [Fact]
    public void A_slot_with_an_empty_tray_starts_with_three_pieces_of_id_zero()
    {
        // An empty array is not the same as three empty slots: it gives three pieces of template
        // 0, not a tray of -1.
        using var play = new PlayFixture(prepareSlot: slot => slot.piecesId = Array.Empty<int>());

        Assert.Equal(new[] { 0, 0, 0 }, play.Tray.TrayIds());
        Assert.Equal(new[] { 0, 0, 0 }, play.Slot.piecesId);
    }

    /// <summary>
    /// squareBoard picks the size of a square board, 0 for 8 and 1 for 10. The hexagonal board is 9
    /// wide even with squareBoard at 1.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, 0, 8)]
    [InlineData(GameMode.CLASSIC, 1, 10)]
    [InlineData(GameMode.HEXA, 1, 9)]
    public void Set_up_builds_the_grid_of_the_board_type(GameMode mode, int squareBoard, int side)
    {
        using var play = new PlayFixture(mode, squareBoard);

        Assert.Equal(side, play.Playing.gridInGame.GetLength(0));
        Assert.Equal(side, play.Flow.currentBoard);
        Assert.Equal(side, play.Board.GetWidth);
        Assert.Equal(mode, play.Playing.CurrentGameMode!.GetGameMode());
        foreach (var cell in play.Board.GetAllBlocks)
        {
            // Only the positions outside the hexagon are occupied from the start.
            Assert.Equal(!cell.SceneObject.ActiveSelf, play.Playing.gridInGame[cell.x, cell.y] != null);
        }
    }

    [Fact]
    public void The_hexagonal_tray_draws_only_hexagonal_templates_and_the_square_trays_only_square_ones()
    {
        // The block disposes the first game before the second starts, so the two do not run side
        // by side.
        using (var hexa = new PlayFixture(GameMode.HEXA))
        {
            Assert.Equal(hexa.Refs.TemplatesManager.piecesHexaTemplate, hexa.Tray.piecesContainer);
            Assert.All(hexa.Tray.piecesInGame, p => Assert.StartsWith("Hexa piece", p!.Name));
        }

        using var square = new PlayFixture(squareBoard: 1);
        Assert.Equal(square.Refs.TemplatesManager.piecesClassicTemplate, square.Tray.piecesContainer);
    }

    [Fact]
    public void Pressing_a_piece_picks_it_up_and_it_rides_three_units_above_the_pointer()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var piece = play.PieceIn(1);

        play.Press(1);
        Assert.Same(piece, play.Playing.selectedPiece);
        Assert.True(play.Playing.IsDrag);
        Assert.True(piece.isUpdate);
        Assert.Contains("block_selected", play.Host.Engine.Audio.PlayedNames());

        // Two targets show that the piece follows later moves and not just the press.
        foreach (var target in new[] { new Vector3(1f, 2f, 0f), new Vector3(-2.5f, -1f, 0f) })
        {
            play.Host.Pointer.MoveToWorld(target);
            play.Host.Step();
            // The expected place comes from the pointer position the engine holds, turned back
            // into world units, and not from target, so any rounding on the way to the screen is
            // the same on both sides.
            var pointer = Camera.Main!.ScreenToWorld(play.Host.Engine.Input.PointerPosition);
            Assert.Equal(new Vector3(pointer.X, pointer.Y + 3f, 0f), piece.Transform.Position);
        }
    }

    [Fact]
    public void A_press_on_empty_space_then_sliding_onto_a_piece_picks_it_up_but_not_a_piece_that_fits_nowhere()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        // With CanSeleted off, sliding over the piece must not select it, even though it lies
        // right under the pointer.
        play.PieceIn(0).CanSeleted = false;

        play.Host.Pointer.DownAtWorld(new Vector3(0f, -2f, 0f));
        play.Host.Step();
        // The drag begins with the press even when nothing is under the pointer, and that lets a
        // later move pick up a piece.
        Assert.True(play.Playing.IsDrag);
        Assert.Null(play.Playing.selectedPiece);

        play.Host.Pointer.MoveToWorld(play.PieceIn(0).Transform.Position);
        play.Host.Step();
        Assert.Null(play.Playing.selectedPiece);

        play.Host.Pointer.MoveToWorld(play.PieceIn(2).Transform.Position);
        play.Host.Step();
        Assert.Same(play.PieceIn(2), play.Playing.selectedPiece);
    }

    [Fact]
    public void A_piece_that_fits_nowhere_cannot_be_picked_up()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var piece = play.PieceIn(0);
        // The board is empty and the piece would fit; turning the flag off by hand tests the
        // pick-up rule alone.
        piece.CanSeleted = false;
        var resting = piece.Transform.Position;

        play.Press(0);

        Assert.Null(play.Playing.selectedPiece);
        Assert.False(piece.isUpdate);
        Assert.Equal(resting, piece.Transform.Position);
    }

    [Fact]
    public void While_pointer_input_is_off_presses_drags_and_releases_change_nothing()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Playing.CanClickPiece = false;

        // Drop runs through press, move and release, so one call covers all three being ignored.
        play.Drop(0, 0, 0);

        Assert.False(play.Playing.IsDrag);
        Assert.True(play.PieceIn(0).SceneObject.ActiveSelf);
        Assert.True(play.Cell(0, 0).CanPlace);
    }

    [Fact]
    public void A_press_while_a_piece_is_held_is_ignored_and_the_drop_still_works()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var held = play.Hold(0, play.Cell(6, 6));

        // Both events are fed before the next step, so a release and a new press are waiting in
        // the same frame.
        play.Host.Engine.Input.FeedPointerUp(play.Host.Pointer.Position);
        play.Host.Engine.Input.FeedPointerDown(play.Host.Pointer.Position);
        // The press is seen first, with the piece still held, and is ignored.
        play.Host.Step();
        Assert.Same(held, play.Playing.selectedPiece);
        // The release follows in the next frame and drops the piece.
        play.Host.Step();

        Assert.False(held.SceneObject.ActiveSelf);
        Assert.False(play.Cell(6, 6).CanPlace);
        Assert.Null(play.Playing.selectedPiece);
    }

    [Fact]
    public void Classic_play_refills_the_tray_after_the_third_placement_only()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });

        play.Drop(0, 0, 0);
        Assert.Equal(new[] { -1, Single, Single }, play.Tray.TrayIds());
        play.Drop(1, 0, 2);
        Assert.Equal(new[] { -1, -1, Single }, play.Tray.TrayIds());
        play.Drop(2, 0, 4);

        // The refill draws its ids, so the test checks what holds for any draw: no empty slot, a
        // placed count back at 0, and the slot holding the same ids as the tray.
        Assert.All(play.Tray.piecesInGame, Assert.NotNull);
        Assert.Equal(0, play.Tray.countPieceOnBoard);
        Assert.Equal(play.Tray.TrayIds(), play.Slot.piecesId);
        // The move record keeps the tray as it was before the move.
        Assert.Equal(new[] { -1, -1, Single }, play.Slot.dataPlacePieces[^1].pieces);
    }

    [Fact]
    public void CreateNewPieces_with_an_empty_slot_counts_it_as_placed_and_saves_the_ids()
    {
        using var play = new PlayFixture();

        // The -1 leaves slot 1 null and counts as one placed piece. The last piece keeps index 2,
        // as pieces are not moved up to close the gap.
        play.Tray.CreateNewPieces(false, new[] { 4, -1, 0 });

        Assert.Equal(4, play.PieceIn(0).pieceID);
        Assert.Null(play.Tray.piecesInGame[1]);
        Assert.Equal(0, play.PieceIn(2).pieceID);
        Assert.Equal(2, play.PieceIn(2).PieceIndex);
        Assert.Equal(1, play.Tray.countPieceOnBoard);
        Assert.Equal(new[] { 4, -1, 0 }, play.Slot.piecesId);
    }

    [Fact]
    public void In_a_mode_with_a_next_piece_the_tray_shifts_and_a_new_piece_slides_into_the_last_slot()
    {
        using var play = new PlayFixture(GameMode.TIME, tray: new[] { Single, Square2, Single });
        Assert.True(play.Playing.CurrentGameMode!.NextPiece());
        var second = play.PieceIn(1);
        var third = play.PieceIn(2);

        play.Drop(0, 0, 0);

        // second and third were fetched before the drop, so these checks prove that the same
        // objects moved up a slot and were not rebuilt.
        Assert.Same(second, play.PieceIn(0));
        Assert.Same(third, play.PieceIn(1));
        Assert.Equal(0, second.PieceIndex);
        Assert.Equal(1, third.PieceIndex);
        var next = play.PieceIn(2);
        Assert.Equal(2, next.PieceIndex);
        Assert.NotEqual(Vector3.Zero, next.Transform.LocalPosition);
        // The shift takes 0.12 s; the new piece's slide in, long enough to be seen, 0.22 s.
        play.Host.RunFor(0.14f);
        // After 0.14 s the shift is over but the slide is not; after 0.24 s both have ended. A
        // local position of zero means that the piece rests at its slot.
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.NotEqual(Vector3.Zero, next.Transform.LocalPosition);
        play.Host.RunFor(0.1f);
        Assert.Equal(Vector3.Zero, next.Transform.LocalPosition);
        Assert.Same(play.Refs.TraySlots[2], next.Transform.Parent);
        Assert.Equal(new Vector3(32f), next.Transform.LocalScale);
    }

    [Fact]
    public void A_tray_that_fits_nowhere_greys_its_pieces_then_the_board_and_ends_the_game()
    {
        // Filled by the callback while the fixture is being built, and read at the end to leave
        // the free cells out of the check for grey blocks.
        var holes = new List<int>();
        using var play = new PlayFixture(
            tray: new[] { Square2, Square2, Square2 },
            prepareSlot: slot =>
            {
                // A cell stays free when x + y is divisible by 3. A step to the side changes the
                // sum by 1, so two free cells never share an edge, and each line of 8 keeps at
                // least two gaps, so none is full.
                for (int x = 0; x < 8; x++)
                {
                    for (int y = 0; y < 8; y++)
                    {
                        // Free cells never touch, so no piece of two blocks or more fits.
                        if ((x + y) % 3 != 0)
                        {
                            slot.blocksModeIndex.Add(x * 8 + y);
                        }
                        else
                        {
                            holes.Add(x * 8 + y);
                        }
                    }
                }
            });

        var sprites = play.Refs.SpriteManager;
        // The tray is already grey when the fixture returns, before any further time has run.
        Assert.All(play.Tray.piecesInGame, p =>
        {
            Assert.False(p!.CanSeleted);
            Assert.All(p.blockObjs, b => Assert.Same(sprites.GetBlocksShow3D[1], b.block.Sprite));
        });

        // The popup comes later than the grey tray, so the host runs until it appears, for five
        // seconds at most. By then the board's filled cells are grey too.
        Assert.True(play.Host.RunUntil(() => play.Game.Popups.Count > 0, 5f));
        Assert.Contains("gameOver", play.Host.Engine.Audio.PlayedNames());
        var popup = Assert.Single(play.Game.Popups);
        Assert.Equal("gameOver", popup.Id);
        Assert.All(play.Board.GetBlocks.Where(c => !holes.Contains(c.blockIndex)), c => Assert.Same(sprites.GetBlockShow2D[1], c.block.Sprite));
    }

    [Fact]
    public void One_piece_that_fits_keeps_the_game_going_whatever_its_slot()
    {
        using var play = new PlayFixture(
            tray: new[] { Square2, Square2, Single },
            prepareSlot: slot =>
            {
                for (int i = 0; i < 64; i++)
                {
                    // The same pattern written by index, with i / 8 as x and i % 8 as y. The two
                    // squares fit nowhere, but the single block does.
                    if ((i / 8 + i % 8) % 3 != 0)
                    {
                        slot.blocksModeIndex.Add(i);
                    }
                }
            });

        // Leaves time for a game over to show, had the two pieces that do not fit started one.
        play.Host.RunFor(2f);

        Assert.False(play.PieceIn(0).CanSeleted);
        Assert.True(play.PieceIn(2).CanSeleted);
        Assert.Empty(play.Game.Popups);
        Assert.DoesNotContain("gameOver", play.Host.Engine.Audio.PlayedNames());
    }

    [Fact]
    public void Leaving_for_the_menu_while_holding_a_piece_hides_the_tray_and_lets_the_piece_go()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var held = play.Hold(0, play.Cell(2, 2));
        // A held piece already occupies its target cell as a preview, although nothing has been
        // placed.
        Assert.False(play.Cell(2, 2).CanPlace);

        // Leaving must let the piece go without placing it; a preview left in the grid would block
        // (2, 2) with no piece there.
        play.Flow.GoHome();

        Assert.False(play.Playing.IsDrag);
        Assert.Null(play.Playing.selectedPiece);
        Assert.All(play.Tray.piecesInGame, p => Assert.False(p!.SceneObject.ActiveSelf));
        // The held piece let go: its preview is off the board.
        Assert.False(held.isUpdate);
        Assert.True(play.Cell(2, 2).CanPlace);
        Assert.Null(play.Playing.gridInGame[2, 2]);

        // The button comes up on the menu; back in the same slot, the pieces can be picked up again.
        play.Release();
        play.Refs.MenuScreen.Play(play.Choice);
        play.Host.RunFor(0.2f);
        play.Drop(1, 5, 5);
        Assert.False(play.Cell(5, 5).CanPlace);
        // Only the new cell, 45, is listed, which also shows that the preview on (2, 2) did not
        // reach the slot.
        Assert.Equal(new[] { 5 * 8 + 5 }, play.Slot.blocksModeIndex);
    }

    [Fact]
    public void Placed_and_hidden_pieces_are_released()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        int roots = play.Game.Scene.Roots.Count;
        // Each round replaces the whole tray and places one piece, so leftovers would pile up. The
        // drops fill 6 of the 8 cells of one column, and no line clears.
        for (int round = 0; round < 6; round++)
        {
            play.SetTray(Single, Single, Single);
            play.Drop(0, round, 0);
            play.Host.RunFor(0.05f);
        }

        // The tray's three pieces, the last placed piece, and a clone for each.
        Assert.True(play.Tray.pieces.Count <= 8, $"{play.Tray.pieces.Count} pieces kept");
        // Pieces that were destroyed must also be gone from the tray's list.
        Assert.All(play.Tray.pieces, p => Assert.True(p.IsAlive));
        // The number of scene roots has to stay near its start; if old pieces were kept as roots,
        // it would grow with the rounds.
        Assert.InRange(play.Game.Scene.Roots.Count, roots - 3, roots + 1);
    }
}
