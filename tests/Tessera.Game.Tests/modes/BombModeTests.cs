/*
 * Follows bombs through their life on the board: a count of placements brings one, each placement
 * lowers the counts, and a cleared cell takes its bomb away before it reaches 0. The BombPlay
 * helpers read bombs in three places, Standing from the board, Saved from the slot in memory and
 * Stored from the preference store, and these do not all change at the same moment. Host time must
 * run after a drop before the countdown or a new bomb is seen. Tests that need a bomb quickly set
 * countStep to 4, which makes the next placement the fifth.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;
using static Tessera.Game.Tests.Modes.BombPlay;

namespace Tessera.Game.Tests.Modes;

/// <summary>Bombs appearing, counting down, warning, and leaving the board when their cell is cleared.</summary>
public class BombModeTests
{
    [Fact]
    public void The_fifth_placement_brings_a_bomb_showing_9_0_06_seconds_after_its_clearing_step_and_the_fourth_none()
    {
        using var play = Start();
        Assert.IsType<BombMode>(play.Playing.CurrentGameMode);
        for (int i = 0; i < 4; i++)
        {
            play.PlaceSingle(Scattered[i].X, Scattered[i].Y);
        }

        // Far longer than the 0.06 s a bomb needs to appear, so an empty list means that none is
        // coming.
        play.Host.RunFor(0.5f);
        Assert.Empty(play.Mode().bombItems);
        Assert.Equal(4, play.Mode().countStep);

        // The fifth drop is made by hand because PlaceSingle runs 0.1 s by itself, which would
        // pass both moments to be timed.
        play.SetTray(SingleBlock, SingleBlock, SingleBlock);
        var (x, y) = Scattered[4];
        play.Drop(0, x, y);
        double? clearedAt = null, bombAt = null;
        const float frame = 1f / 600f;
        while (bombAt == null && play.Host.Time.TimeAsDouble < 100)
        {
            play.Host.Step(frame);
            // The counter reaching 5 marks the clearing step, and the 0.06 s is measured from
            // there, not from the drop.
            if (clearedAt == null && play.Mode().countStep == 5)
            {
                clearedAt = play.Host.Time.TimeAsDouble;
                Assert.Equal(5, play.Slot.stepBomb);
            }

            if (play.Mode().bombItems.Count > 0)
            {
                bombAt = play.Host.Time.TimeAsDouble;
            }
        }

        Assert.InRange(bombAt!.Value - clearedAt!.Value, 0.06 - frame, 0.06 + frame);
        var bomb = Assert.Single(play.Mode().bombItems);
        var cell = bomb.blockBoard!;
        Assert.False(cell.CanPlace);
        Assert.Same(bomb, cell.BombItem);
        Assert.Equal(cell.Transform.Position, bomb.Transform.Position);
        Assert.Equal("9", bomb.stepText!.Text);
        Assert.True(bomb.bugStandObj.ActiveSelf);
        Assert.False(bomb.IsWarning);
        Assert.Equal([(cell.blockIndex, 9)], play.Saved());
        // The bomb and the slot share one record, so counting the bomb down also changes what the
        // next save writes.
        Assert.Same(bomb.bombDetail, play.Slot.bombDetails[0]);
        // Standing a bomb sets the counter back, so the next one needs five more placements.
        Assert.Equal(0, play.Mode().countStep);

        // Not written yet: the next placement's save holds it, already counted down.
        Assert.Empty(play.Stored());
        play.PlaceSingle(Scattered[5].X, Scattered[5].Y);
        Assert.Equal([(cell.blockIndex, 8)], play.Stored());
    }

    [Fact]
    public void Every_placement_counts_each_bomb_and_its_saved_record_down_and_the_warning_shows_from_3_on()
    {
        // The two counts start far enough apart that only the first bomb reaches the warning
        // range: it goes 4, 3, 2, 1 while the second goes 8, 7, 6, 5.
        using var play = Start(bombs: [(IndexOf(4, 4), 5), (IndexOf(6, 6), 9)]);
        var first = play.BombOn(IndexOf(4, 4));
        var second = play.BombOn(IndexOf(6, 6));
        Assert.Equal("5", first.stepText!.Text);

        int[] expected = [4, 3, 2, 1];
        for (int i = 0; i < expected.Length; i++)
        {
            play.PlaceSingle(Scattered[i].X, Scattered[i].Y);
            int count = expected[i];
            Assert.Equal(count, first.step);
            Assert.Equal(count.ToString(), first.stepText.Text);
            // The limit is inclusive: the first bomb turns to the warning colour on the second
            // placement, when it shows 3.
            Assert.Equal(count <= 3, first.IsWarning);
            Assert.Equal(count <= 3 ? BombsBuilder.WarningColor : BombsBuilder.BombColor, first.figure!.Color);
            Assert.Equal(9 - (i + 1), second.step);
            Assert.False(second.IsWarning);
            Assert.Equal([(IndexOf(4, 4), count), (IndexOf(6, 6), 9 - (i + 1))], play.Stored());
        }

        Assert.True(first.eff_warning!.IsPlaying);
    }

    [Fact]
    public void A_bomb_restored_with_3_or_fewer_to_go_warns_only_from_its_next_countdown()
    {
        // Starts exactly on the warning limit. Restoring alone does not switch the warning on; the
        // countdown to 2 does.
        using var play = Start(bombs: [(IndexOf(4, 4), 3)]);
        var bomb = play.BombOn(IndexOf(4, 4));
        Assert.False(bomb.IsWarning);

        play.PlaceSingle(0, 0);
        Assert.True(bomb.IsWarning);
        Assert.Equal(2, bomb.step);
    }

    [Fact]
    public void A_line_through_a_bomb_removes_it_at_once_before_the_countdown_so_it_never_goes_off()
    {
        // Fills y = 0 to 6 of row 2, so the drop at (2, 7) completes the line through the bomb at
        // (2, 3).
        var row = Enumerable.Range(0, 7).Select(y => IndexOf(2, y)).ToArray();
        using var play = Start(filled: row, bombs: [(IndexOf(2, 3), 1), (IndexOf(5, 5), 6)]);
        int score = play.Flow.currentScore;
        var defused = play.BombOn(IndexOf(2, 3));

        // No host time runs between this drop and the next check, so the store already lacks the
        // bomb before the clearing has played.
        play.Drop(0, 2, 7);
        // Saved with the move: a game killed now does not stand the defused bomb again.
        Assert.Equal([(IndexOf(5, 5), 6)], play.Stored());
        play.Host.RunFor(0.05f);

        Assert.False(defused.SceneObject.ActiveSelf);
        Assert.Null(play.Cell(2, 3).BombItem);
        // The count stays at 1: had the countdown come before the clearing, this bomb would have
        // reached 0 and ended the game.
        Assert.Equal(1, defused.step);
        Assert.Equal([(IndexOf(5, 5), 5)], play.Standing());
        Assert.Equal([(IndexOf(5, 5), 5)], play.Stored());
        // One point for the placed block and eight for the cleared line.
        Assert.Equal(score + 1 + 8, play.Flow.currentScore);

        play.Host.RunFor(2f);
        Assert.Empty(play.Game.Popups);
        Assert.True(play.Playing.IsGameOver);
    }

    [Fact]
    public void A_block_destroyed_alone_takes_its_bomb_with_it_as_the_hammer_does()
    {
        using var play = Start(bombs: [(IndexOf(3, 3), 2)]);
        var bomb = play.BombOn(IndexOf(3, 3));

        play.Playing.DestroyOneBlock(play.Cell(3, 3));
        // The destroy has to come first, since this call saves the board as it then stands, and
        // Stored below reads that save.
        play.Playing.SaveNewStepWhenUseBooster();

        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.Null(play.Cell(3, 3).BombItem);
        Assert.Empty(play.Stored());
        Assert.DoesNotContain(IndexOf(3, 3), play.Slot.blocksModeIndex);
        // Longer than the 0.7 s between a bomb going off and its game over, so a removed bomb that
        // still ended the game would be caught.
        play.Host.RunFor(2f);
        Assert.Empty(play.Game.Popups);
    }

    [Fact]
    public void Taking_back_the_move_whose_block_a_bomb_stands_on_takes_the_bomb_away_too()
    {
        using var play = Start();
        // With the counter at 4 and an otherwise empty board, the next placement brings a bomb and
        // its own block is the only cell that can carry it.
        play.Mode().countStep = 4;
        play.PlaceSingle(3, 3);
        play.Host.RunFor(0.1f);
        var bomb = play.BombOn(IndexOf(3, 3));

        play.Playing.Undo();

        Assert.True(play.Cell(3, 3).CanPlace);
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.Null(play.Cell(3, 3).BombItem);
        Assert.Empty(play.Stored());
    }

    [Fact]
    public void A_new_bomb_never_takes_a_cell_that_already_carries_one_and_waits_for_a_free_one()
    {
        // One filled cell, carrying a bomb, once the fifth placement's line is cleared.
        var row = Enumerable.Range(0, 7).Select(y => IndexOf(2, y)).ToArray();
        using var play = Start(filled: row, bombs: [(IndexOf(5, 5), 9)]);
        var first = play.BombOn(IndexOf(5, 5));
        play.Mode().countStep = 4;

        play.Drop(0, 2, 7);
        play.Host.RunFor(0.5f);

        Assert.Equal([IndexOf(5, 5)], play.Board.BlocksHasChild().Select(c => c.blockIndex));
        // The bomb already there was counted down from 9 to 8 by the same placement.
        Assert.Equal([(IndexOf(5, 5), 8)], play.Standing());
        Assert.Same(first, play.Cell(5, 5).BombItem);
        // The counter stays at 5 because no bomb could be stood, so the attempt is repeated and
        // not lost.
        Assert.Equal(5, play.Mode().countStep);

        // The next placement tries again, and the new block is the only cell free of a bomb.
        play.PlaceSingle(0, 0);
        play.Host.RunFor(0.1f);
        // The older bomb comes first, counted down once more to 7, and the new one starts at 9 on
        // the block just placed.
        Assert.Equal([(IndexOf(5, 5), 7), (IndexOf(0, 0), 9)], play.Standing());
        Assert.Equal(play.Standing(), play.Saved());
        Assert.Equal(0, play.Mode().countStep);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tray_works_as_a_queue_and_placements_count_unless_the_square_tutorial_is_pending(bool tutorialPending)
    {
        using var play = Start(bombs: [(IndexOf(4, 4), 5)]);
        // Set after the game has loaded and before the drop, so only the handling of the placement
        // sees it.
        play.Flow.GetGameSetting.tutorialClassic = tutorialPending;
        // References to the second and third pieces are kept, so the checks follow the pieces
        // themselves and not just their shapes.
        play.SetTray(SingleBlock, PlayFixture.SquareId((0, 0), (1, 0)), PlayFixture.SquareId((0, 0), (0, 1)));
        var second = play.PieceIn(1);
        var third = play.PieceIn(2);

        play.Drop(0, 0, 0);
        play.Host.RunFor(0.3f);

        if (tutorialPending)
        {
            // While the tutorial is pending the used slot stays empty, the other pieces keep their
            // slots, and neither the counter nor the bomb moves.
            Assert.Null(play.Tray.piecesInGame[0]);
            Assert.Same(second, play.Tray.piecesInGame[1]);
            Assert.Equal(0, play.Mode().countStep);
            Assert.Equal([(IndexOf(4, 4), 5)], play.Standing());
        }
        else
        {
            // Otherwise the remaining pieces each move one slot forward, a new one fills the last
            // slot, and the placement counts.
            Assert.Same(second, play.Tray.piecesInGame[0]);
            Assert.Same(third, play.Tray.piecesInGame[1]);
            Assert.NotNull(play.Tray.piecesInGame[2]);
            Assert.Equal(1, play.Mode().countStep);
            Assert.Equal([(IndexOf(4, 4), 4)], play.Standing());
        }
    }

    [Fact]
    public void The_layout_snapshot_lists_the_standing_bombs_with_their_cells_and_counts()
    {
        using var play = Start(bombs: [(IndexOf(4, 4), 5), (IndexOf(1, 6), 2)]);

        var snapshot = LayoutSnapshot.Of(play.Game.Scene);
        // Bombs are listed in the order they were stood, not by cell: (4, 4) is index 36 and comes
        // before (1, 6), index 14.
        Assert.Equal([new LayoutSnapshot.Bomb(IndexOf(4, 4), 5), new LayoutSnapshot.Bomb(IndexOf(1, 6), 2)], snapshot.Bombs);

        play.PlaceSingle(0, 0);
        var after = LayoutSnapshot.Of(play.Game.Scene);
        // The placement changes the bomb counts as well as the board, and the list below checks
        // the counts by themselves.
        Assert.False(after.SameAs(snapshot));
        Assert.Equal([new LayoutSnapshot.Bomb(IndexOf(4, 4), 4), new LayoutSnapshot.Bomb(IndexOf(1, 6), 1)], after.Bombs);
    }

    [Fact]
    public void A_classic_game_has_no_bombs_in_its_snapshot()
    {
        // Built directly because Start always makes a bomb game.
        using var play = new PlayFixture(GameMode.CLASSIC);
        Assert.Empty(LayoutSnapshot.Of(play.Game.Scene).Bombs);
    }
}
