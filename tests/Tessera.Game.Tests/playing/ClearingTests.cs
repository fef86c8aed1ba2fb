/*
 * Checks what happens when cells leave the board: completed lines, undo, booster hits, falling
 * blocks and the second chance. A typical test sets up a PlayFixture, fills cells directly, drops
 * a piece or calls the controller, then runs the clock, because a line's cells and points change
 * on the live board a moment after the move. Three views have to agree in the end: the cells'
 * CanPlace, the gridInGame array and the slot's blocksModeIndex, which SavedSlot also reads back
 * from the store. A cell's index is x times the board's width plus y, and a row here means a fixed
 * x.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

public class ClearingTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    /// <summary>
    /// Cells of the line with fixed x, leaving out the given y values: RowExcept(2, 8, 7) gives (2,
    /// 0) to (2, 6), one cell short of a full line.
    /// </summary>
    private static (int, int)[] RowExcept(int x, int side, params int[] skip) =>
        Enumerable.Range(0, side).Where(y => !skip.Contains(y)).Select(y => (x, y)).ToArray();

    /// <summary>
    /// Reads the slot from the stored text rather than from memory, so a check on it shows that the
    /// change was really saved. Load has to run after parsing, as it rebuilds the slots from their
    /// nested text. The live slot's mode picks the matching one.
    /// </summary>
    private static DataMode SavedSlot(PlayFixture play)
    {
        var text = play.Game.Store.GetString(GameManager.DataKey, "");
        var data = RecordSerializer.FromJson<DataInGame>(text);
        data.Load();
        return data.FindDataMode(play.Slot.dataGameMode)!;
    }

    [Fact]
    public void Completing_a_row_scores_the_piece_then_eight_points_later_and_saves_the_cleared_board()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Fill(RowExcept(2, 8, 7));
        play.Fill((5, 5));
        int before = play.Flow.currentScore;

        play.Drop(0, 2, 7);

        // The piece's block scores at once and the row clears 0.02 s later; the move is saved at once as it ends,
        // the row already gone and its points counted.
        Assert.Equal(before + 1, play.Flow.currentScore);
        // The live board still shows the row while the save already leaves it out: only cell 45 is
        // stored, with 1 point for the piece and 8 for the row. A game closed during the delay
        // thus resumes with the move finished.
        Assert.False(play.Cell(2, 0).CanPlace);
        Assert.Equal(new[] { 5 * 8 + 5 }, SavedSlot(play).blocksModeIndex);
        Assert.Equal(before + 9, SavedSlot(play).currentScore);
        // The first step falls short of the 0.02 s delay and the second reaches it.
        play.Host.Step();
        Assert.False(play.Cell(2, 0).CanPlace);

        play.Host.Step();
        Assert.Equal(before + 1 + 8, play.Flow.currentScore);
        Assert.Equal(8, play.Playing.TotalBlocksDestroy);
        Assert.Equal(1, play.Playing.TotalLineDestroy);
        for (int y = 0; y < 8; y++)
        {
            Assert.True(play.Cell(2, y).CanPlace);
            Assert.Null(play.Playing.gridInGame[2, y]);
        }

        // Finishing the clear must not count the row a second time: the slot and the store stay as
        // they were saved at the drop.
        Assert.Equal(new[] { 5 * 8 + 5 }, play.Slot.blocksModeIndex);
        Assert.Equal(new[] { 5 * 8 + 5 }, SavedSlot(play).blocksModeIndex);
        Assert.Equal(before + 9, SavedSlot(play).currentScore);

        // The flying score text: praise image 0, the points, thrown up from the placed piece under gravity.
        var text = Assert.Single(play.Refs.EffectManager.scoresTextEffect);
        Assert.Same(play.Refs.SpriteManager.textEffects[0], text.SceneObject.GetComponentInChildren<SpriteRenderer>()!.Sprite);
        Assert.Equal("8", text.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
        Assert.False(text.IsKinematic);
        Assert.Equal(6f, text.GravityScale);
        Assert.InRange(text.Velocity.Y, 20f, 23f);
        Assert.Equal(8, play.Refs.EffectManager.destroyBlocks.Count(e => e.SceneObject.ActiveSelf));
        Assert.All(play.Refs.EffectManager.destroyBlocks, e => Assert.Equal(-2f, e.Transform.Position.Z));
        Assert.Contains("destroy_square", play.Host.Engine.Audio.PlayedNames());

        // Each cleared cell flashes white first, its shards unseen; then they show as the flash fades.
        var bursts = play.Refs.EffectManager.destroyBlocks;
        Assert.All(bursts, e => Assert.True(e.flash!.SceneObject.ActiveInHierarchy && e.flash.Color.a > 0.5f, "no bright flash"));
        Assert.All(bursts, e => Assert.All(e.particleSystems, p => Assert.Equal(0f, p.StartColor.a)));
        // Half way through, the flash has faded to half or less and the shards are past half. At
        // one and a half flash lengths the flash object is off.
        play.Host.RunFor(EffectObj.FlashSeconds / 2f);
        Assert.All(bursts, e => Assert.All(e.particleSystems, p => Assert.True(p.StartColor.a > 0.5f, "the shards stayed unseen")));
        Assert.All(bursts, e => Assert.InRange(e.flash!.Color.a, 0.05f, 0.5f));
        play.Host.RunFor(EffectObj.FlashSeconds);
        Assert.All(bursts, e => Assert.False(e.flash!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// (2, 5) is the one gap in both row 2 and column 5. The two lines hold 8 + 8 - 1 = 15
    /// different cells, so the move scores 1 + 15, and 15 / 8 = 1.875 rounds to two lines.
    /// </summary>
    [Fact]
    public void A_row_and_a_column_at_once_clear_fifteen_cells_score_fifteen_and_show_the_second_praise()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Fill(RowExcept(2, 8, 5));
        play.Fill(Enumerable.Range(0, 8).Where(x => x != 2).Select(x => (x, 5)).ToArray());
        int before = play.Flow.currentScore;

        var piece = play.Hold(0, play.Cell(2, 5));
        // The shared cell is listed once.
        Assert.Equal(15, piece.blocksOnBoardHightLight.Count);
        play.Release();
        play.Host.RunFor(0.05f);

        Assert.Equal(before + 1 + 15, play.Flow.currentScore);
        Assert.Equal(2, play.Playing.TotalLineDestroy);
        Assert.Empty(play.Slot.blocksModeIndex);
        var text = Assert.Single(play.Refs.EffectManager.scoresTextEffect);
        Assert.Same(play.Refs.SpriteManager.textEffects[1], text.SceneObject.GetComponentInChildren<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// The board is 8 wide. 28 / 8 = 3.5 goes up to 4 but 20 / 8 = 2.5 goes down to 2, where
    /// rounding half up would give 3; 34 / 8 = 4.25 gives 4.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(15, 2)]
    [InlineData(28, 4)]
    [InlineData(34, 4)]
    [InlineData(20, 2)]
    public void Lines_are_cells_over_the_width_rounded_half_to_even(int cells, int lines)
    {
        using var play = new PlayFixture();
        var list = play.Board.GetBlocks.Take(cells).ToList();
        foreach (var cell in list)
        {
            play.Fill((cell.x, cell.y));
        }

        play.Playing.DestroyBlock(list, false, false);
        play.Host.RunFor(0.05f);

        Assert.Equal(lines, play.Playing.TotalLineDestroy);
    }

    [Fact]
    public void Undo_after_a_two_line_clear_restores_both_lines_and_takes_the_piece_away()
    {
        // The template's second coordinate runs along the board's x, so dropped on (2, 0) the
        // piece also covers (3, 0) and fills the last gap of both rows.
        int vertical2 = PlayFixture.SquareId((0, 0), (0, 1));
        using var play = new PlayFixture(tray: new[] { vertical2, Single, Single });
        play.Fill(RowExcept(2, 8, 0));
        play.Fill(RowExcept(3, 8, 0));
        play.Drop(0, 2, 0);
        play.Host.RunFor(0.05f);
        int score = play.Flow.currentScore;
        Assert.All(Enumerable.Range(0, 8), y => Assert.True(play.Cell(2, y).CanPlace && play.Cell(3, y).CanPlace));
        Assert.True(play.Playing.CanUndo());

        play.Playing.Undo();

        // Undo puts the board back to just before the drop: the seven filled cells of each row
        // return, 14 in all, and the two cells the piece covered are free.
        for (int y = 1; y < 8; y++)
        {
            Assert.False(play.Cell(2, y).CanPlace);
            Assert.False(play.Cell(3, y).CanPlace);
            Assert.Same(play.Cell(2, y), play.Playing.gridInGame[2, y]);
        }

        Assert.True(play.Cell(2, 0).CanPlace);
        Assert.True(play.Cell(3, 0).CanPlace);
        Assert.Null(play.Playing.gridInGame[2, 0]);
        Assert.Equal(14, play.Slot.blocksModeIndex.Count);
        // The points of the undone move are kept; Undo does not lower the score.
        Assert.Equal(score, play.Flow.currentScore);
        Assert.Equal(new[] { vertical2, Single, Single }, play.Tray.TrayIds());
        Assert.False(play.Playing.CanUndo());
        // The step is gone from the store as well, so it cannot be undone again after a reload.
        Assert.Empty(SavedSlot(play).dataPlacePieces);
    }

    [Fact]
    public void Undo_of_a_move_without_lines_removes_the_piece_and_rebuilds_the_tray_with_its_empty_slot()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Drop(0, 0, 0);
        play.Drop(1, 5, 5);
        play.Host.RunFor(0.05f);
        Assert.Equal(new[] { -1, -1, Single }, play.Slot.piecesId);

        // Takes back only the second drop and restores the tray recorded before it. Slot 0 was
        // already empty by then, so it stays -1 and counts as one placed piece.
        play.Playing.Undo();

        Assert.True(play.Cell(5, 5).CanPlace);
        Assert.False(play.Cell(0, 0).CanPlace);
        Assert.Equal(new[] { 0 }, play.Slot.blocksModeIndex);
        Assert.Equal(new[] { -1, Single, Single }, play.Tray.TrayIds());
        Assert.Equal(new[] { -1, Single, Single }, play.Slot.piecesId);
        Assert.Equal(1, play.Tray.countPieceOnBoard);
    }

    /// <summary>
    /// A slot keeps four steps, so after five moves the first drop, cell 0, can no longer be
    /// undone. The cells are spread out so that no line completes and changes the board.
    /// </summary>
    [Fact]
    public void After_five_placements_only_the_four_newest_can_be_taken_back()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Drop(0, 0, 0);
        play.Drop(1, 0, 2);
        play.Drop(2, 0, 4);
        // The third drop refilled the tray with drawn pieces; known ones are put back for the last
        // two moves.
        play.SetTray(Single, Single, Single);
        play.Drop(0, 4, 0);
        play.Drop(1, 4, 2);
        play.Host.RunFor(0.05f);
        Assert.Equal(4, play.Slot.dataPlacePieces.Count);

        for (int i = 0; i < 4; i++)
        {
            Assert.True(play.Playing.CanUndo());
            play.Playing.Undo();
        }

        Assert.False(play.Playing.CanUndo());
        Assert.Equal(new[] { 0 }, play.Slot.blocksModeIndex);
        Assert.False(play.Cell(0, 0).CanPlace);
        Assert.True(play.Cell(0, 2).CanPlace);
    }

    [Fact]
    public void Undo_is_refused_while_the_square_board_tutorial_is_pending()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Drop(0, 0, 0);
        Assert.True(play.Playing.CanUndo());

        // The recorded step is still there, so the flag alone turns CanUndo off.
        play.Flow.GetGameSetting.tutorialClassic = true;

        Assert.False(play.Playing.CanUndo());
    }

    [Fact]
    public void A_booster_step_takes_its_cells_off_the_saved_board_and_taking_it_back_restores_them_and_the_tray()
    {
        using var play = new PlayFixture(tray: new[] { Single, -1, Single });
        play.Fill((1, 1), (2, 2), (3, 3));
        int score = play.Flow.currentScore;

        // Each hit scores a point at once, but the slot still lists three cells; the two leave it
        // only when the booster step is saved.
        play.Playing.DestroyOneBlock(play.Cell(1, 1));
        play.Playing.DestroyOneBlock(play.Cell(2, 2));
        Assert.Equal(score + 2, play.Flow.currentScore);
        Assert.Equal(3, play.Slot.blocksModeIndex.Count);
        play.Playing.SaveNewStepWhenUseBooster();

        var step = play.Slot.dataPlacePieces[^1];
        // blocksShowIndex names the cells that Undo brings back: 1 * 8 + 1 = 9 and 2 * 8 + 2 = 18.
        // No piece was placed, so there is nothing to hide.
        Assert.Equal(new[] { 9, 18 }, step.blocksShowIndex);
        Assert.Empty(step.blocksHideIndex);
        Assert.Equal(new[] { Single, -1, Single }, step.pieces);
        Assert.False(step.DestroyLine);
        Assert.Equal(new[] { 27 }, play.Slot.blocksModeIndex);
        // The list of destroyed cells is emptied once the step is saved; otherwise the next step
        // would take cell 9 off again after it is refilled.
        Assert.Empty(play.Playing.blocksDestroy);

        // A cell destroyed earlier and filled again is not taken off by the next booster step.
        play.Fill((1, 1));
        play.Playing.DestroyOneBlock(play.Cell(3, 3));
        play.Playing.SaveNewStepWhenUseBooster();
        Assert.Equal(new[] { 9 }, play.Slot.blocksModeIndex);

        play.Playing.Undo();
        Assert.False(play.Cell(3, 3).CanPlace);
        Assert.Same(play.Cell(3, 3), play.Playing.gridInGame[3, 3]);
        play.Playing.Undo();
        Assert.False(play.Cell(2, 2).CanPlace);
        // Restored cells are appended: 9 is still there, the first Undo adds 27 and the second
        // adds 18. The older step lists 9 too, but that cell is filled already and is not added
        // twice.
        Assert.Equal(new[] { 9, 27, 18 }, play.Slot.blocksModeIndex);
        Assert.Equal(new[] { Single, -1, Single }, play.Tray.TrayIds());
    }

    [Fact]
    public void Destroying_one_block_of_an_inactive_cell_does_nothing()
    {
        using var play = new PlayFixture(GameMode.HEXA);
        // Positions outside the hexagon are inactive cells that stay in gridInGame, so that lines
        // running through them can count as full. Removing one would leave such a line impossible
        // to complete.
        var outside = play.Board.GetAllBlocks.First(c => !c.SceneObject.ActiveSelf);
        int score = play.Flow.currentScore;

        play.Playing.DestroyOneBlock(outside);

        Assert.Equal(score, play.Flow.currentScore);
        Assert.Same(outside, play.Playing.gridInGame[outside.x, outside.y]);
        Assert.Empty(play.Playing.blocksDestroy);
    }

    [Fact]
    public void The_clear_after_falling_blocks_takes_the_full_rows_and_its_score_text_starts_at_the_board_centre()
    {
        using var play = new PlayFixture();
        // Filling the row directly places no piece, so the full row stays until DestroyBlocksFall
        // looks for it and LastPiece is null. With no piece to start from, the score text starts
        // at the board.
        play.Fill(RowExcept(0, 8));
        play.Fill((1, 3));
        Assert.Null(play.Playing.LastPiece);

        play.Playing.DestroyBlocksFall();
        play.Host.RunFor(0.05f);

        Assert.All(Enumerable.Range(0, 8), y => Assert.True(play.Cell(0, y).CanPlace));
        // Row 1 holds a single cell and is not full, so it must stay.
        Assert.False(play.Cell(1, 3).CanPlace);
        var text = Assert.Single(play.Refs.EffectManager.scoresTextEffect);
        // Thrown from the board's centre, so it has only just left it.
        var centre = play.Board.Transform.Position;
        Assert.InRange(text.Transform.Position.X, centre.X - 0.5f, centre.X + 0.5f);
        Assert.InRange(text.Transform.Position.Y, centre.Y, centre.Y + 1.5f);
    }

    [Fact]
    public void The_second_chance_on_ten_by_ten_clears_the_middle_six_lines_and_ignores_a_game_over_for_a_while()
    {
        using var play = new PlayFixture(squareBoard: 1);
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                // The chessboard pattern leaves each line half full, so whatever disappears was
                // taken by the second chance and not by a completed line.
                if ((x + y) % 2 == 0)
                {
                    play.Fill((x, y));
                }
            }
        }

        int score = play.Flow.currentScore;
        // Both flags start off: DestroyBlockSecondChance has to turn CanClickPiece on at once,
        // while IsGameOver must come on later, as the clock runs.
        play.Playing.IsGameOver = false;
        play.Playing.CanClickPiece = false;

        play.Playing.DestroyBlockSecondChance();
        Assert.True(play.Playing.CanClickPiece);
        play.Host.RunFor(0.05f);
        // GameOver is called after about 0.05 s and again after 0.35 s, both within the time in
        // which it is ignored.
        play.Flow.GameOver();
        play.Host.RunFor(0.3f);
        play.Flow.GameOver();

        Assert.Empty(play.Game.Popups);
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                // Rows 2 to 7 are emptied, so the pattern survives only in rows 0, 1, 8 and 9.
                bool filled = (x + y) % 2 == 0 && (x < 2 || x > 7);
                Assert.Equal(!filled, play.Cell(x, y).CanPlace);
                Assert.Equal(filled, play.Playing.gridInGame[x, y] != null);
            }
        }

        // Cells removed this way give no points and no score text.
        Assert.Equal(score, play.Flow.currentScore);
        Assert.Empty(play.Refs.EffectManager.scoresTextEffect);

        // By about 0.45 s IsGameOver has turned true, and the next GameOver call opens the popup.
        play.Host.RunFor(0.1f);
        Assert.True(play.Playing.IsGameOver);
        play.Flow.GameOver();
        Assert.Equal("gameOver", Assert.Single(play.Game.Popups).Id);
    }

    [Fact]
    public void After_a_second_chance_with_an_empty_middle_the_tray_is_checked_again()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        // The pieces are marked as fitting nowhere although the board is empty, so only a new
        // check of the tray can make them selectable again.
        foreach (var piece in play.Tray.piecesInGame)
        {
            piece!.CanSeleted = false;
        }

        play.Playing.DestroyBlockSecondChance();
        play.Host.RunFor(0.3f);

        Assert.All(play.Tray.piecesInGame, p => Assert.True(p!.CanSeleted));
    }

    [Fact]
    public void The_hexagonal_rows_count_the_positions_outside_the_board_as_filled()
    {
        int single = PlayFixture.HexaId((0, 0));
        using var play = new PlayFixture(GameMode.HEXA, tray: new[] { single, single, single });
        var row = Enumerable.Range(0, 9).Where(y => BoardsBuilder.IsHexaCell(0, y)).ToArray();
        Assert.Equal(5, row.Length);
        play.Fill(row.Skip(1).Select(y => (0, y)).ToArray());
        int before = play.Flow.currentScore;

        var piece = play.Hold(0, play.Cell(0, row[0]));
        Assert.True(piece.CanPlacePiece);
        // The highlight lists the whole line with its four positions outside the board, but only
        // the five real cells score, giving 1 + 5.
        Assert.Equal(9, piece.blocksOnBoardHightLight.Count);
        Assert.All(row, y => Assert.True(play.Cell(0, y).HighLight));
        play.Release();
        play.Host.RunFor(0.05f);

        Assert.All(row, y => Assert.True(play.Cell(0, y).CanPlace));
        Assert.Equal(before + 1 + 5, play.Flow.currentScore);
        Assert.Equal(1, play.Playing.TotalLineDestroy);
        // The positions outside stay occupied.
        Assert.All(Enumerable.Range(0, 9).Except(row), y => Assert.NotNull(play.Playing.gridInGame[0, y]));
        Assert.Contains("destroy_hexa", play.Host.Engine.Audio.PlayedNames());
        Assert.NotEmpty(play.Refs.EffectManager.destroyBlocksHexa);
    }

    [Fact]
    public void A_hexagonal_diagonal_completed_by_a_placement_is_cleared()
    {
        int single = PlayFixture.HexaId((0, 0));
        using var play = new PlayFixture(GameMode.HEXA, tray: new[] { single, single, single });
        // The diagonal of equal y = 4 runs through every row of the hexagon.
        var diagonal = Enumerable.Range(0, 9).Where(x => BoardsBuilder.IsHexaCell(x, 4)).ToArray();
        // Leaves the first cell of the diagonal as its only gap, which the drop below closes.
        play.Fill(diagonal.Skip(1).Select(x => (x, 4)).ToArray());

        play.Drop(0, diagonal[0], 4);
        play.Host.RunFor(0.05f);

        Assert.All(diagonal, x => Assert.True(play.Cell(x, 4).CanPlace));
        // An empty list shows that the dropped cell left the slot together with the others.
        Assert.Empty(play.Slot.blocksModeIndex);
    }
}
