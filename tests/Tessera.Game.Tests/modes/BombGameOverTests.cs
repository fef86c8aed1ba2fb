/*
 * Plays bomb games up to and past a detonation and checks that the game ends once, at the right
 * moment and for the right reason. `BombPlay.Start` fills the slot before it loads; a bomb with
 * count 1 then goes off at the next move, made by a real drop or by calling `ActionPlacePiece`
 * directly. Other ends compete with it: `StickTray` starts the tray's own delayed test, and a
 * ready rewarded ad turns an ending into a second-chance offer. The tests advance the host's clock
 * by hand, so the order of these calls decides which end comes first.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;
using static Tessera.Game.Tests.Modes.BombPlay;

namespace Tessera.Game.Tests.Modes;

/// <summary>A bomb at 0: its block goes, the game ends 0.7 s later, and a game ends once whatever asks for it.</summary>
public class BombGameOverTests
{
    /// <summary>
    /// Ten times finer than a 60 Hz frame, so that the delay before the game over can be measured
    /// to within 1/600 s.
    /// </summary>
    private const float Frame = 1f / 600f;

    /// <summary>A button of the game screen, as the game flow disables them.</summary>
    private static Button InGameButton(PlayFixture play)
    {
        var button = play.Game.Scene.CreateObject("In-game button").AddComponent<Button>();
        play.Flow.buttonsInGame.Add(button);
        return button;
    }

    /// <summary>
    /// Counted from the popups the fixture has recorded, so a game that ended twice shows up as 2.
    /// </summary>
    private static int GameOvers(PlayFixture play) => play.Game.Popups.Count(p => p.Id == GameOverPopup.PopupId);

    private static int Offers(PlayFixture play) => play.Game.Popups.Count(p => p.Id == SecondChancePopup.PopupId);

    /// <summary>Every tray piece fits nowhere and the tray's game-over test is due 0.3 s from now.</summary>
    private static void StickTray(PlayFixture play)
    {
        // The tray must be full here, as an empty place would fail on the null piece.
        foreach (var piece in play.Tray.piecesInGame)
        {
            piece!.CanSeleted = false;
        }

        play.Tray.CheckGameOver();
    }

    [Fact]
    public void A_bomb_going_off_flashes_at_its_cell_and_the_game_over_panel_says_a_bomb_ended_the_game()
    {
        using var play = Start(filled: [IndexOf(6, 0)], bombs: [(IndexOf(3, 3), 1)]);
        var bomb = play.BombOn(IndexOf(3, 3));

        play.SetTray(SingleBlock, SingleBlock, SingleBlock);
        play.Drop(0, 0, 0);
        // The time limit keeps a bomb that never goes off from hanging the test; the assertion
        // below fails instead.
        while (bomb.step > 0 && play.Host.Time.TimeAsDouble < 10)
        {
            play.Host.Step(Frame);
        }

        Assert.True(bomb.blastFlash!.IsPlaying && bomb.blastBurst!.IsPlaying, "no flash or burst at the detonation");
        play.Host.RunFor(1f);

        Assert.True(play.Refs.GameOverPopup.IsShowing);
        Assert.Equal("A bomb went off", ((UIText)play.Refs.GameOverPopup.causeText!).Text);
        Assert.True(play.Flow.EndedByBomb);

        // A game that ends because nothing fits says nothing of bombs.
        play.Flow.GameOverProccess();
        // The second ending is asked for directly and must clear the mark the bomb left.
        Assert.False(play.Flow.EndedByBomb);
    }

    [Fact]
    public void A_bomb_at_0_destroys_its_block_scores_it_disables_the_buttons_and_ends_the_game_0_7_seconds_later()
    {
        using var play = Start(filled: [IndexOf(6, 0)], bombs: [(IndexOf(3, 3), 1)]);
        var button = InGameButton(play);
        var bomb = play.BombOn(IndexOf(3, 3));
        // Read before the drop, since the placed block already scores.
        int score = play.Flow.currentScore;

        play.SetTray(SingleBlock, SingleBlock, SingleBlock);
        play.Drop(0, 0, 0);
        double? wentOff = null, endedAt = null;
        while (endedAt == null && play.Host.Time.TimeAsDouble < 100)
        {
            play.Host.Step(Frame);
            // Runs only in the first frame that sees the count at 0, so what follows is the state
            // at the detonation itself, before the delayed game over.
            if (wentOff == null && bomb.step == 0)
            {
                wentOff = play.Host.Time.TimeAsDouble;
                Assert.True(play.Cell(3, 3).CanPlace);
                Assert.Null(play.Playing.gridInGame[3, 3]);
                Assert.Null(play.Cell(3, 3).BombItem);
                Assert.DoesNotContain(IndexOf(3, 3), play.Slot.blocksModeIndex);
                // One point for the placed single and one for the block the bomb destroyed.
                Assert.Equal(score + 1 + 1, play.Flow.currentScore);
                Assert.False(bomb.bugStandObj.ActiveSelf);
                Assert.Equal("0", bomb.stepText!.Text);
                Assert.False(button.Interactable);
                Assert.Empty(play.Game.Popups);
            }

            if (play.Game.Popups.Count > 0)
            {
                endedAt = play.Host.Time.TimeAsDouble;
            }
        }

        // Both times are read at the end of a frame, so the difference may be off by one frame
        // either way.
        Assert.InRange(endedAt!.Value - wentOff!.Value, 0.7 - Frame, 0.7 + Frame);
        var popup = Assert.Single(play.Game.Popups);
        Assert.Equal(GameOverPopup.PopupId, popup.Id);
        Assert.Equal(score + 2, (int)popup.Data![0]);

        // The game over clears the slot and its bombs.
        Assert.Empty(play.Saved());
        // Read back from the store: clearing the slot in memory alone would let the bombs return
        // at the next launch.
        Assert.Empty(play.Stored());
        Assert.False(bomb.SceneObject.ActiveSelf);
        play.Host.RunFor(3f);
        // Three more seconds leave room for a late second ending to show itself.
        Assert.Equal(1, GameOvers(play));
    }

    [Fact]
    public void A_block_placed_on_a_gone_off_bombs_cell_before_the_game_ends_is_not_set_off_again()
    {
        using var play = Start(bombs: [(IndexOf(3, 3), 1)]);
        // This move takes the bomb from 1 to 0 and lets only 0.1 s pass, so the next placement
        // falls inside the 0.7 s wait.
        play.PlaceSingle(0, 0);
        Assert.True(play.Cell(3, 3).CanPlace);
        int score = play.Flow.currentScore;

        play.PlaceSingle(3, 3);

        Assert.False(play.Cell(3, 3).CanPlace);
        // Only the new block scores; a second detonation would have added a point and emptied the
        // cell.
        Assert.Equal(score + 1, play.Flow.currentScore);
        play.Host.RunFor(1f);
        Assert.Equal(1, GameOvers(play));
    }

    [Fact]
    public void A_bomb_going_off_as_the_tray_gets_stuck_ends_the_game_once_and_a_second_chance_lets_it_go_on()
    {
        using var play = Start(filled: [IndexOf(6, 0), IndexOf(6, 1)], bombs: [(IndexOf(3, 3), 1)], rewardedAdReady: true);
        StickTray(play);
        // Counts a move without placing anything, so the bomb goes off while the tray's 0.3 s test
        // is still pending.
        play.Mode().ActionPlacePiece();

        // Long enough for both endings, due at 0.3 s and 0.7 s, to have shown themselves.
        play.Host.RunFor(1.5f);
        Assert.Equal([SecondChancePopup.PopupId], play.Game.Popups.Select(p => p.Id));
        // The bomb's end of the game is the only one: the board did not grey out for the tray's.
        Assert.All(play.Board.BlocksHasChild(), c => Assert.Same(play.Refs.Art.SquareFlat, c.block.Sprite));

        play.Refs.SecondChancePopup.OnEventYes();
        play.Host.RunFor(3f);
        Assert.Equal(0, GameOvers(play));
        Assert.True(play.Playing.CanClickPiece);
        // `IsGameOver` reads true while the game goes on; it is false just after a second chance
        // is taken, as the last test of this class shows.
        Assert.True(play.Playing.IsGameOver);
    }

    [Fact]
    public void A_bomb_going_off_while_the_second_chance_is_offered_ends_nothing_and_the_declined_offer_ends_the_game_once()
    {
        using var play = Start(filled: [IndexOf(6, 0), IndexOf(6, 1)], bombs: [(IndexOf(3, 3), 1)], rewardedAdReady: true);
        var button = InGameButton(play);
        StickTray(play);
        // The offer must be open before the bomb goes off, which sets this case apart from the
        // previous one.
        play.Host.RunFor(1f);
        Assert.Equal([SecondChancePopup.PopupId], play.Game.Popups.Select(p => p.Id));
        int score = play.Flow.currentScore;

        play.Mode().ActionPlacePiece();
        Assert.True(play.Cell(3, 3).CanPlace);
        play.Host.RunFor(2f);

        Assert.Equal([SecondChancePopup.PopupId], play.Game.Popups.Select(p => p.Id));
        // The bomb's block still scores under the open offer, and the point reaches the slot.
        Assert.Equal(score + 1, play.Slot.currentScore);

        play.Refs.SecondChancePopup.OnEventNoTks();
        play.Host.RunFor(3f);
        Assert.Equal(1, GameOvers(play));
        // Declining leads straight to the game over and does not bring up another offer.
        Assert.Equal(1, Offers(play));
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_bomb_going_off_in_the_0_4_seconds_after_a_second_chance_does_not_end_the_game_just_continued()
    {
        using var play = Start(filled: [IndexOf(6, 0), IndexOf(0, 5)], rewardedAdReady: true);
        var button = InGameButton(play);
        StickTray(play);
        play.Host.RunFor(1f);
        play.Refs.SecondChancePopup.OnEventYes();
        // One frame starts the second chance but leaves its clearing still to come, which is the
        // gap this test needs.
        play.Host.Step();
        Assert.False(play.Playing.IsGameOver);

        // A bomb with one move to go: the second chance's own clearing counts it down to 0.
        var bomb = play.Mode().StandNewBomb(play.Cell(0, 5), 1, play.Slot)!;
        // The cell at (0, 5) was filled at the start because the bomb stands on a block.
        play.Host.RunFor(0.1f);
        Assert.Equal(0, bomb.step);
        Assert.True(play.Cell(0, 5).CanPlace);

        play.Host.RunFor(3f);
        Assert.Equal(0, GameOvers(play));
        // The accepted offer stays in the fixture's record, so the popups now open are checked
        // instead.
        Assert.Empty(play.Refs.PopupManager.ActivePopups);
        Assert.True(button.Interactable);
        Assert.True(play.Playing.IsGameOver);
        Assert.Empty(play.Stored());

        // The game goes on, and can still end once.
        StickTray(play);
        // Shows that ignoring the bomb's end did not leave the game unable to end later.
        play.Host.RunFor(2f);
        Assert.Equal(1, GameOvers(play));
    }
}
