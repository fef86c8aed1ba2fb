using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

/// <summary>
/// The second chance played through the real buttons with the house's rewarded card: a classic game whose saved
/// board leaves no room for its tray ends as soon as it resumes.
/// </summary>
public class SecondChanceAdTests
{
    private static readonly int Square2 = PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1));

    /// <summary>A store whose classic 8x8 game has free cells that never touch, and three 2x2 squares to place.</summary>
    private static MemoryPreferenceStore NearlyFinished()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var data = new DataInGame();
        data.Load();
        var slot = data.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        slot.piecesId = [Square2, Square2, Square2];
        for (int i = 0; i < 64; i++)
        {
            if ((i / 8 + i % 8) % 3 != 0)
            {
                slot.blocksModeIndex.Add(i);
            }
        }

        slot.currentScore = 30;
        data.Save();
        store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));
        return store;
    }

    /// <summary>The game played to its end with house cards for rewarded ads (or no ad service at all).</summary>
    private static GameUi EndedGame(bool adService = true)
    {
        var ui = new GameUi(store: NearlyFinished(), rewardedAdReady: true, adService: adService);
        ui.Ads.Stage = ui.Refs.AdStage;
        ui.Click("play");
        Assert.True(ui.Host.RunUntil(() => ui.OpenPopups.Any(), 3f), "the game did not end");
        return ui;
    }

    [Fact]
    public void Yes_shows_the_house_card_over_a_held_game_and_the_reward_clears_the_middle_and_play_goes_on()
    {
        using var ui = EndedGame();
        Assert.Equal(["secondChance"], ui.OpenPopups);
        ui.Host.RunFor(0.6f);

        ui.Click("secondChance.yes");
        Assert.Equal(["secondChance", RewardedAdCard.PopupId], ui.OpenPopups);
        Assert.NotNull(ui.Find("ad.close"));
        Assert.Equal(0f, ui.Host.Engine.TimeScale);
        var status = (UIText)ui.Refs.RewardedAdCard.statusText!;
        var warning = ui.Refs.RewardedAdCard.closeWarning!;
        Assert.Equal("Reward in 5", status.Text);
        Assert.True(warning.ActiveInHierarchy);

        // Under the card the game stands still: the offer's countdown does not run out while the ad plays.
        float left = ui.Refs.SecondChancePopup.duration;
        ui.Host.RunFor(2.5f);
        Assert.Equal("Reward in 3", status.Text);
        ui.Host.RunFor(1.5f);
        Assert.Equal(left, ui.Refs.SecondChancePopup.duration);
        Assert.False(ui.Refs.RewardedAdCard.Watched);

        // Watched to the end: the reward comes from a worker thread and the action runs in a frame after it.
        Assert.True(ui.Host.RunUntil(() => ui.Refs.RewardedAdCard.Watched, 3f), "the card never counted down");
        Assert.True(StepUntil(ui, () => !ui.Refs.SecondChancePopup.IsShowing), "the reward never arrived");
        Assert.True(ui.Refs.RewardedAdCard.Watched);
        Assert.Equal(RewardedAdCard.EarnedText, status.Text);
        Assert.False(warning.ActiveInHierarchy);
        ui.Click("ad.close");
        Assert.Empty(ui.OpenPopups);
        Assert.Equal(1f, ui.Host.Engine.TimeScale);
        ui.Settle(1f);

        var playing = ui.Refs.PlayingManager;
        Assert.Empty(ui.OpenPopups);
        Assert.Equal("game", ui.Screen);
        Assert.True(playing.CanClickPiece);
        for (int x = 2; x < 6; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Assert.Null(playing.gridInGame[x, y]);
            }
        }

        Assert.NotNull(playing.gridInGame[0, 1]);
        Assert.All(ui.Refs.PieceManager.piecesInGame, p => Assert.True(p!.CanSeleted));
        Assert.Equal(30, ui.Flow.currentScore);

        // A new rewarded ad was loaded after the close, for a later game.
        Assert.True(ui.Refs.Ads.CheckRewardBasedVideo());
    }

    /// <summary>Steps frames until the condition holds, giving a worker thread real time to report; false after 10 s.</summary>
    private static bool StepUntil(GameUi ui, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            Thread.Sleep(1);
            ui.Host.Step();
        }

        return true;
    }

    [Fact]
    public void Closing_the_card_early_earns_nothing_and_the_offer_goes_on_where_it_was()
    {
        using var ui = EndedGame();
        ui.Host.RunFor(1f);
        ui.Click("secondChance.yes");
        ui.Host.RunFor(2f);
        float left = ui.Refs.SecondChancePopup.duration;

        ui.Click("ad.close");
        ui.Host.RunFor(0.5f);

        Assert.Equal(["secondChance"], ui.OpenPopups);
        Assert.True(ui.Refs.PlayingManager.IsGameOver);
        Assert.InRange(ui.Refs.SecondChancePopup.duration, left - 0.55f, left - 0.45f);
        Assert.NotNull(ui.Refs.PlayingManager.gridInGame[3, 1]);

        // The next Yes shows the ad loaded since.
        ui.Click("secondChance.yes");
        Assert.Equal(["secondChance", RewardedAdCard.PopupId], ui.OpenPopups);
    }

    [Fact]
    public void Without_an_ad_service_the_game_over_popup_follows_directly()
    {
        using var ui = EndedGame(adService: false);
        ui.Settle();

        Assert.Equal(["gameOver"], ui.OpenPopups);
        Assert.Equal("30", ((UIText)ui.Refs.GameOverPopup.scoreText!).Text);
        Assert.DoesNotContain(ui.Game.Popups, p => p.Id == "secondChance");
    }
}
