/*
 * Checks which parts of a bomb game survive leaving the board, restarting the app or being killed
 * in the middle of a move. GameWithABombAt7 plays up to a known state; other tests write the slot
 * by hand before it loads. Relaunch gives a second game that resumes from what the first one had
 * saved, and the two are compared. The bombs and their counts come back in both cases, but the
 * placement counter goes on only after a visit to the menu.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;
using static Tessera.Game.Tests.Modes.BombPlay;

namespace Tessera.Game.Tests.Modes;

/// <summary>Bombs saved with the slot and standing again, with the same counts, on a resumed game.</summary>
public class BombSaveTests
{
    /// <summary>Five placements bring a bomb; two more count it down to 7.</summary>
    private static PlayFixture GameWithABombAt7()
    {
        var play = Start();
        // The fifth placement brings the bomb at 9 and resets the counter; the sixth and seventh
        // take the bomb to 7 and the counter to 2.
        for (int i = 0; i < 7; i++)
        {
            play.PlaceSingle(Scattered[i].X, Scattered[i].Y);
        }

        Assert.Single(play.Standing());
        Assert.Equal(7, play.Standing()[0].Count);
        Assert.Equal(2, play.Mode().countStep);
        return play;
    }

    [Fact]
    public void Leaving_for_the_menu_and_coming_back_shows_the_same_bombs_on_the_same_cells_and_counts_on_from_where_it_stood()
    {
        using var play = GameWithABombAt7();
        var before = play.Standing();
        var bomb = play.BombOn(before[0].Index);

        play.Refs.ScreenManager.Show(MenuScreen.ScreenId);
        play.Host.Step(2);
        Assert.False(bomb.SceneObject.ActiveSelf);
        // Dividing by 8 and taking the remainder undoes IndexOf: index 27 gives back (3, 3).
        Assert.Null(play.Cell(before[0].Index / 8, before[0].Index % 8).BombItem);
        Assert.Empty(play.Mode().bombItems);
        // Leaving takes the bombs off the board but must keep their records in the slot, or there
        // would be nothing to stand again.
        Assert.Equal(before, play.Saved());

        play.Refs.MenuScreen.Play(play.Choice);
        play.Host.RunFor(0.5f);
        Assert.Equal(before, play.Standing());
        var again = play.BombOn(before[0].Index);
        Assert.Equal("7", again.stepText!.Text);
        Assert.Same(again, play.Cell(before[0].Index / 8, before[0].Index % 8).BombItem);
        Assert.Same(play.Slot.bombDetails[0], again.bombDetail);

        // The counter went on from 2: the third placement from here brings the next bomb.
        for (int i = 7; i < 10; i++)
        {
            play.PlaceSingle(Scattered[i].X, Scattered[i].Y);
        }

        Assert.Equal(2, play.Standing().Count);
        // Three placements take the old bomb from 7 to 4, and it stays ahead of the new one.
        Assert.Equal((before[0].Index, 4), play.Standing()[0]);
        Assert.Equal(play.Standing(), play.Saved());
    }

    [Fact]
    public void Restarting_the_app_resumes_the_saved_bombs_and_starts_the_counter_from_0()
    {
        using var play = GameWithABombAt7();
        var before = play.Standing();

        using var resumed = play.Relaunch();
        Assert.Equal(before, resumed.Standing());
        Assert.Equal("7", resumed.BombOn(before[0].Index).stepText!.Text);
        // The counter was 2 before the restart, so the next bomb is again five placements away.
        Assert.Equal(0, resumed.Mode().countStep);
        Assert.Equal(play.Board.BlocksHasChild().Select(c => c.blockIndex), resumed.Board.BlocksHasChild().Select(c => c.blockIndex));
    }

    [Fact]
    public void A_game_killed_between_a_drop_and_its_clearing_resumes_without_the_bombs_the_clearing_defuses()
    {
        var row = Enumerable.Range(0, 7).Select(y => IndexOf(2, y)).ToArray();
        using var play = Start(filled: row, bombs: [(IndexOf(2, 3), 4), (IndexOf(5, 5), 6)]);

        play.Drop(0, 2, 7);
        using var resumed = play.Relaunch();

        Assert.Equal([IndexOf(5, 5)], resumed.Board.BlocksHasChild().Select(c => c.blockIndex));
        // The drop had already saved the line as cleared, but the countdown belongs to the
        // clearing step that never ran, so this bomb still has 6.
        Assert.Equal([(IndexOf(5, 5), 6)], resumed.Standing());
    }

    [Fact]
    public void A_saved_bomb_already_at_0_goes_off_again_on_resume_and_ends_the_resumed_game()
    {
        // Its block went with it the first time; a block placed on its cell since then stays.
        using var play = new PlayFixture(GameMode.BOMB, prepareSlot: slot =>
        {
            slot.currentScore = 12;
            slot.blocksModeIndex.Add(IndexOf(4, 4));
            // Added by hand because Start would also fill the cell under the bomb, and here (3, 3)
            // must be empty.
            slot.bombDetails.Add(new BombDetail { bombIndex = IndexOf(3, 3), stepBomb = 0 });
            slot.bombDetails.Add(new BombDetail { bombIndex = IndexOf(4, 4), stepBomb = 5 });
            slot.bombDetails.Add(new BombDetail { bombIndex = IndexOf(5, 5), stepBomb = -1 });
            slot.blocksModeIndex.Add(IndexOf(5, 5));
        });
        Assert.True(play.Cell(3, 3).CanPlace);
        Assert.False(play.Cell(5, 5).CanPlace);
        Assert.Null(play.Cell(5, 5).BombItem);
        // Only the count above 0 stands again. The record at -1 gives no bomb, and its block at
        // (5, 5) stays.
        Assert.Equal([(IndexOf(4, 4), 5)], play.Standing());
        // The bomb going off again must not score a second time, so the saved 12 is unchanged.
        Assert.Equal(12, play.Flow.currentScore);

        play.Host.RunFor(1f);
        Assert.Equal(GameOverPopup.PopupId, Assert.Single(play.Game.Popups).Id);
    }

    [Fact]
    public void A_saved_bomb_on_a_cell_that_already_has_one_or_off_the_board_is_dropped()
    {
        using var log = Log.Capture();
        // The capture has to start before the game, since the warning is written while the slot
        // loads. Valid indexes run from 0 to 63, so 99 is off the board.
        using var play = Start(bombs: [(IndexOf(3, 3), 5), (IndexOf(3, 3), 8), (99, 4)]);

        // Of two records for one cell the first is kept, so the count is 5 and not 8.
        Assert.Equal([(IndexOf(3, 3), 5)], play.Standing());
        Assert.Equal([(IndexOf(3, 3), 5)], play.Saved());
        // Loading mends the saved bombs first, with one warning, and saves them so.
        Assert.Contains(log.Warnings, w => w.Contains("2 bomb(s) off the board, repeated", StringComparison.Ordinal));
    }
}
