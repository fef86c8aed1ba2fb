using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

public class TrayCheckTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));
    private static readonly int Square2 = PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1));
    private static readonly int Row5 = PlayFixture.SquareId((0, 0), (1, 0), (2, 0), (3, 0), (4, 0));
    private static readonly int Column5 = PlayFixture.SquareId((0, 0), (0, 1), (0, 2), (0, 3), (0, 4));

    /// <summary>Free cells that never touch: no piece of two blocks or more fits.</summary>
    private static void Scattered(DataMode slot)
    {
        for (int i = 0; i < 64; i++)
        {
            if ((i / 8 + i % 8) % 3 != 0)
            {
                slot.blocksModeIndex.Add(i);
            }
        }
    }

    [Fact]
    public void The_check_waits_006_s_then_002_s_per_piece_and_the_game_over_test_comes_03_s_later()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single }, prepareSlot: Scattered);
        // Once the set-up's check is over, a fresh tray whose pieces have not been checked yet.
        play.Host.RunFor(1f);
        play.Tray.VisiblePiecesInGame(false);
        play.Tray.CreateNewPieces(false, new[] { Square2, -1, Square2 });
        const float Frame = 0.002f;
        double start = play.Host.Time.TimeAsDouble;
        double? first = null, second = null, sound = null;
        play.Playing.StartRoutine(play.Tray.CheckPieceCanPlaceBoard());
        while (play.Host.Time.TimeAsDouble - start < 0.6)
        {
            play.Host.Step(Frame);
            double t = play.Host.Time.TimeAsDouble - start;
            if (first == null && !play.PieceIn(0).CanSeleted)
            {
                first = t;
            }

            if (second == null && !play.PieceIn(2).CanSeleted)
            {
                second = t;
            }

            if (sound == null && play.Host.Engine.Audio.PlayedNames().Contains("gameOver"))
            {
                sound = t;
            }
        }

        Assert.InRange(first!.Value, 0.06, 0.06 + Frame + 1e-6);
        // The empty middle slot costs no time.
        Assert.InRange(second!.Value, 0.08, 0.08 + Frame + 1e-6);
        Assert.InRange(sound!.Value, 0.40, 0.40 + 2 * Frame + 1e-6);
    }

    [Fact]
    public void A_placement_that_frees_room_is_not_ended_by_the_game_over_test_of_the_check_before_it()
    {
        // Every cell filled but one: the single fits there and completes a row and a column, after which both lines
        // of five fit again.
        using var play = new PlayFixture(tray: new[] { Single, Row5, Column5 });
        play.FillAndCheck(Enumerable.Range(1, 63));
        play.Host.RunFor(1f);
        Assert.True(play.PieceIn(0).CanSeleted);
        Assert.False(play.PieceIn(1).CanSeleted);
        Assert.Empty(play.Game.Popups);

        // A check starts; its game-over test falls due 0.42 s later, just after the single has been placed and
        // before the clearing's check has looked at the lines again.
        double start = play.Host.Time.TimeAsDouble;
        play.Playing.StartRoutine(play.Tray.CheckPieceCanPlaceBoard());
        play.Host.RunFor(0.2f);
        var single = play.Hold(0, play.Cell(0, 0));
        play.Release();
        Assert.False(single.SceneObject.ActiveSelf);
        Assert.InRange(play.Host.Time.TimeAsDouble - start, 0.36, 0.41);

        play.Host.RunFor(2f);
        Assert.Empty(play.Game.Popups);
        Assert.DoesNotContain("gameOver", play.Host.Engine.Audio.PlayedNames());
        Assert.True(play.PieceIn(1).CanSeleted);
        Assert.True(play.PieceIn(2).CanSeleted);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.45f)]
    public void Two_checks_that_both_find_no_fit_end_the_game_once(float between)
    {
        using var play = new PlayFixture(tray: new[] { Square2, Square2, Square2 }, prepareSlot: Scattered);
        // The set-up's check is under way; a second one follows it.
        play.Host.RunFor(between);
        play.Playing.StartRoutine(play.Tray.CheckPieceCanPlaceBoard());
        play.Host.RunFor(5f);

        Assert.Single(play.Game.Popups);
        Assert.Single(play.Host.Engine.Audio.PlayedNames(), n => n == "gameOver");
    }

    [Fact]
    public void After_a_second_chance_a_tray_that_still_fits_nowhere_ends_the_game_again()
    {
        var ads = new FakeAdvertising { IsRewardedReady = true };
        using var play = new PlayFixture(
            tray: new[] { Square2, Square2, Square2 },
            prepareSlot: Scattered,
            extend: (scene, refs) => refs.Ads.Advertising = ads);
        play.Host.RunUntil(() => play.Game.Popups.Count > 0, 3f);
        Assert.Equal("secondChance", Assert.Single(play.Game.Popups).Id);

        // The reward clears the middle and the pieces fit again; then the middle is scattered as before and a
        // check (as after a booster) finds no fit once more.
        play.Playing.DestroyBlockSecondChance();
        play.Host.RunFor(0.6f);
        Assert.True(play.PieceIn(0).CanSeleted);
        for (int x = 2; x < 6; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                if ((x + y) % 3 != 0)
                {
                    play.Fill((x, y));
                }
            }
        }

        play.Playing.StartRoutine(play.Tray.CheckPieceCanPlaceBoard());
        play.Host.RunUntil(() => play.Game.Popups.Count > 1, 5f);
        Assert.Equal(new[] { "secondChance", "gameOver" }, play.Game.Popups.Select(p => p.Id));
    }
}
