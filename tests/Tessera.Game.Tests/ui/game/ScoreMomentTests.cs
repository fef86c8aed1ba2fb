/*
 * Checks how a score change is shown: the number counting up, and the banner and game-over mark
 * for a new best. The first two tests step a ScoreCount by hand at 60 frames a second. The others
 * write scores into the classic 8x8 slot, call PlayGame so that the counter takes them as its
 * starting point, and then add points through the flow. The slot has to be filled before PlayGame,
 * because the best to beat is the one held at the start.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

public class ScoreMomentTests
{
    [Fact]
    public void A_rise_counts_up_over_0_3_seconds_of_game_time_and_a_fall_is_shown_at_once()
    {
        var count = new ScoreCount();
        count.Jump(10);
        count.To(40);
        // The value before any step is stored first, so shown[n] is the number after n frames, and
        // 18 frames of 1/60 s make the 0.3 s.
        var shown = new List<int> { count.Shown };
        for (int frame = 0; frame < 24; frame++)
        {
            count.Step(1f / 60f);
            shown.Add(count.Shown);
        }

        // Frames 1..17 are under way, the 18th (0.3 s) lands on the target and it stays there.
        Assert.Equal(10, shown[0]);
        Assert.InRange(shown[9], 11, 39);
        Assert.All(shown.Take(17), v => Assert.True(v < 40, $"{v} reached 40 before 0.3 s"));
        Assert.Equal(40, shown[18]);
        // Equal to its own sorted copy, so the number never steps back on the way up.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(40, shown[^1]);

        count.To(5);
        // No Step comes between: a lower target is shown at once, not counted down to.
        Assert.Equal(5, count.Shown);
        Assert.True(count.Done);
    }

    [Fact]
    public void Counting_up_to_the_largest_score_neither_wraps_nor_overshoots()
    {
        var count = new ScoreCount();
        // Near this limit a float can only hold every 128th integer, and int.MaxValue itself
        // rounds up to 2^31, which no int can hold. The range check in each frame catches both an
        // overshoot and a wrap to negative.
        count.Jump(int.MaxValue - 1000);
        count.To(int.MaxValue);
        for (int frame = 0; frame < 30; frame++)
        {
            count.Step(1f / 60f);
            Assert.InRange(count.Shown, int.MaxValue - 1000, int.MaxValue);
        }

        Assert.Equal(int.MaxValue, count.Shown);
    }

    /// <summary>
    /// A tie is no record: 10 + 2 = 12 only equals the best, while 10 + 3 = 13 beats it. With a
    /// best of 0 there is nothing to beat, so a first game shows no banner.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 2, false)]
    [InlineData(10, 12, 3, true)]
    [InlineData(0, 0, 5, false)]
    [InlineData(12, 12, 1, true)]
    public void Beating_the_best_the_slot_had_at_the_start_shows_the_banner_once(int score, int best, int points, bool banner)
    {
        using var game = new GameFixture().Start();
        var slot = game.Flow.GetDataInGame.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        slot.currentScore = score;
        slot.bestScore = best;
        game.Flow.PlayGame();
        var counter = game.Flow.scoreCounter!;
        Assert.False(counter.NewBestShown);

        game.Flow.UpdateScore(points);

        Assert.Equal(banner, counter.NewBestShown);
        Assert.Equal(banner, counter.NewBest);
        Assert.Equal(banner, LayoutSnapshot.Of(game.Scene).NewBest);
        Assert.Equal(score + points, game.Flow.currentScore);

        // The game-over panel marks the record.
        game.Flow.GameOver();
        var panel = game.Refs.GameOverPopup;
        Assert.True(panel.IsShowing);
        Assert.Equal(banner ? "NEW BEST!" : "BEST", ((UIText)panel.bestCaption!).Text);
        Assert.Equal(banner, panel.newBestMark!.ActiveSelf);
    }

    [Fact]
    public void The_banner_goes_after_2_seconds_comes_once_a_game_and_the_best_label_counts_up_meanwhile()
    {
        using var game = new GameFixture().Start();
        var slot = game.Flow.GetDataInGame.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        slot.bestScore = 20;
        slot.currentScore = 18;
        game.Flow.PlayGame();
        var counter = game.Flow.scoreCounter!;

        game.Flow.UpdateScore(30);
        Assert.True(counter.NewBestShown);
        // No frame has run since the points were added, so both labels still show the old numbers
        // while the banner is already up.
        Assert.Equal(("18", "20"), (game.Refs.ScoreLabel.Text, game.Refs.BestScoreLabel.Text));
        game.Host.RunFor(0.15f);
        // Half of the 0.3 s has passed, so the label lies strictly between 20 and 18 + 30 = 48.
        Assert.InRange(int.Parse(game.Refs.BestScoreLabel.Text, System.Globalization.CultureInfo.InvariantCulture), 21, 47);
        game.Host.RunFor(0.2f);
        Assert.Equal(("48", "48"), (game.Refs.ScoreLabel.Text, game.Refs.BestScoreLabel.Text));

        game.Host.RunFor(ScoreCounter.BannerSeconds);
        Assert.False(counter.NewBestShown);
        Assert.False(LayoutSnapshot.Of(game.Scene).NewBest);

        // The score passes the best again (53), but the banner has had its turn in this game;
        // NewBest stays true for the game-over panel.
        game.Flow.UpdateScore(5);
        Assert.False(counter.NewBestShown);
        Assert.True(counter.NewBest);

        // A new game of the slot has the record just made to beat.
        game.Flow.PlayGame();
        Assert.False(counter.NewBest);
        // The slot resumes at 53 with 53 to beat, and the labels jump there without counting up.
        Assert.Equal(("53", "53"), (game.Refs.ScoreLabel.Text, game.Refs.BestScoreLabel.Text));
    }
}
