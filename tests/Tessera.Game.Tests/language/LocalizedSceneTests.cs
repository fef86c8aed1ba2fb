/*
 * Runs the full game interface in different languages and compares what the scene shows with the
 * language tables. Each test builds its own `GameUi`, sets the language through
 * `Flow.languageChoice` or by clicking the settings button, and then reads text objects, popups or
 * a `LayoutSnapshot`. The choice also reaches static helpers such as `GameText` and
 * `StatisticsScreen`, so the interface must exist and the language be set before they are asked.
 */
using Tessera.Game;
using Tessera.Game.Tests.UI.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Texts;

/// <summary>The whole scene's texts in each language: every keyed text shows its table's text, none shows a key.</summary>
public sealed class LocalizedSceneTests
{
    public static TheoryData<string> Codes() => new(Languages.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_of_the_scene_is_in_the_chosen_language_and_none_shows_a_key(string code)
    {
        using var ui = new GameUi();
        var language = Languages.Named(code);
        ui.Flow.languageChoice.Set(language);
        ui.Settle();

        var keyed = ui.Host.Scene.FindAll<LocalText>(includeInactive: true);
        // Without a lower bound the loop below would pass on a scene where no keyed text was
        // found.
        Assert.True(keyed.Count >= 50, $"only {keyed.Count} keyed texts");
        foreach (var local in keyed)
        {
            Assert.Equal(language.Texts[local.key], local.target!.Text);
        }

        // This pass also takes in texts without a `LocalText`, where code may have written a raw
        // key.
        foreach (var text in ui.Host.Scene.FindAll<UIText>(includeInactive: true))
        {
            Assert.False(GameText.IsKey(text.Text), $"'{text.Text}' on {text.SceneObject.Name} shows a key");
        }
    }

    /// <summary>
    /// Two units at most, the smaller padded to two digits: 725 s is 12 × 60 + 5, so `12m 05s`, and
    /// 11,220 s is 3 × 3600 + 7 × 60, so `3h 07m`. At 1,000 hours the hour count takes the
    /// language's own grouping.
    /// </summary>
    [Theory]
    [InlineData("en", 45d, "45s")]
    [InlineData("en", 725d, "12m 05s")]
    [InlineData("en", 11_220d, "3h 07m")]
    [InlineData("en", 3_600_000d, "1,000h 00m")]
    [InlineData("de", 725d, "12 min 05 s")]
    [InlineData("de", 3_600_000d, "1.000 h 00 min")]
    [InlineData("ru", 45d, "45 с")]
    [InlineData("tr", 11_220d, "3 sa 07 dk")]
    public void The_play_time_is_written_in_the_chosen_language(string code, double seconds, string expected)
    {
        using var ui = new GameUi();
        ui.Flow.languageChoice.Set(Languages.Named(code));
        Assert.Equal(expected, StatisticsScreen.Duration(seconds));
    }

    [Fact]
    public void Changing_the_language_in_the_settings_relabels_the_menu_at_once_and_steps_through_all_nine()
    {
        using var ui = new GameUi();
        ui.Click("settings");
        ui.Settle();
        var snapshot = new LayoutSnapshot();
        var seen = new List<string>();
        // The game starts in English, the first of the list, so the first click leads to the
        // second language and the last click wraps round to English.
        foreach (var expected in Languages.All.Skip(1).Append(Languages.English))
        {
            ui.Click("settings.language");
            // The short wait stands between the click and the reading, so the relabelling has to
            // be finished within a tenth of a second, with the settings still open.
            ui.Settle(0.1f);
            snapshot.Capture(ui.Host.Scene);
            seen.Add(snapshot.Language);
            Assert.Equal(expected.Name, snapshot.Buttons.Single(b => b.Id == "settings.language").Label);
            Assert.Equal(expected.Texts["settings.title"], ui.Host.Scene.FindAll<LocalText>(includeInactive: true).First(t => t.key == "settings.title").target!.Text);
            Assert.Equal(expected.Texts["menu.play"], ui.Host.Scene.FindAll<LocalText>(includeInactive: true).First(t => t.key == "menu.play").target!.Text);
        }

        Assert.Equal(Languages.All.Skip(1).Append(Languages.English).Select(l => l.Code), seen);
        // Stepping by hand marks the language as the player's own choice, even though it ended
        // where it began.
        Assert.True(ui.Flow.languageChoice.Chosen);
    }

    [Fact]
    public void The_mode_card_and_the_moments_set_by_code_speak_the_chosen_language()
    {
        using var ui = new GameUi();
        ui.Flow.languageChoice.Set(Languages.French);
        ui.Click("mode.bomb");
        ui.Click("settings");
        ui.Settle();
        ui.Click("settings.howto");
        ui.Settle();

        // The card is found by its type among the registered popups; `Single` fails if there is
        // none or more than one.
        var card = ui.Refs.PopupManager.popupInfos.Select(i => i.popup).OfType<ModeInfoPopup>().Single();
        Assert.Equal("BOMBE", card.titleText!.Text);
        // The body is put together by code from two table entries, so no single key could label
        // it.
        Assert.Equal(Languages.French.Texts["modeInfo.bomb"] + "\n" + Languages.French.Texts["modeInfo.queue"], card.bodyText!.Text);
        var snapshot = new LayoutSnapshot();
        snapshot.Capture(ui.Host.Scene);
        Assert.Equal("COMPRIS", snapshot.Buttons.Single(b => b.Id == "modeInfo.ok").Label);
        Assert.Equal("Une bombe a explosé", GameOverPopup.BombCause);
        // The number is written by the current language before it goes into the text, as the
        // format takes strings.
        Assert.Equal("Récompense dans 3", GameText.Format(RewardedAdCard.WatchingKey, GameText.Current.Number(3)));
    }

    [Fact]
    public void A_button_with_an_icon_centres_its_caption_again_for_each_language()
    {
        using var ui = new GameUi();
        var caption = ui.Find("play")!.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!.SceneObject.GetComponent<UIRect>()!;
        // The English width is read before the switch because the same rectangle is resized in
        // place.
        float english = caption.SizeDelta.X;
        ui.Flow.languageChoice.Set(Languages.German);
        // No frame runs between the switch and this check, so setting the language must itself
        // resize the caption to the measured width of the new word.
        Assert.Equal(UiKit.CaptionWidth("SPIELEN", 84f), caption.SizeDelta.X, 0.01f);
        Assert.True(caption.SizeDelta.X > english);
    }

    [Fact]
    public void The_menu_buttons_report_the_caption_they_show()
    {
        using var ui = new GameUi();
        ui.Flow.languageChoice.Set(Languages.Turkish);
        ui.Settle();
        var snapshot = new LayoutSnapshot();
        snapshot.Capture(ui.Host.Scene);
        // Building the dictionary also fails if two buttons of the snapshot share an id.
        var labels = snapshot.Buttons.ToDictionary(b => b.Id, b => b.Label);
        Assert.Equal("OYNA", labels["play"]);
        Assert.Equal("Altıgen", labels["mode.hexa"]);
        Assert.Equal("8 × 8", labels["board.8"]);
        // The settings button carries no caption, which is reported as null and not as a key or an
        // empty text.
        Assert.Null(labels["settings"]);
    }

    [Fact]
    public void The_praise_of_a_clearing_is_in_the_chosen_language_under_an_id_of_its_own()
    {
        using var ui = new GameUi();
        var sprites = ui.Host.Scene.FindFirst<SpriteManager>()!;
        var image = ui.Host.Scene.CreateObject("Praise test").AddComponent<SpriteRenderer>();
        sprites.ShowTextEffect(image, 1, default);
        // The sprite is kept aside because the next call puts another one on the same renderer.
        var english = image.Sprite!;
        Assert.Equal("Great!", english.Text);

        ui.Flow.languageChoice.Set(Languages.Polish);
        sprites.ShowTextEffect(image, 1, default);
        Assert.Equal("Super!", image.Sprite!.Text);
        // With a shared id, anything that looks sprites up by id could not tell the Polish praise
        // from the English one.
        Assert.NotEqual(english.Id, image.Sprite.Id);
        sprites.ShowTextEffect(image, 9, default);
        Assert.Equal("Niesamowite!", image.Sprite!.Text);
    }
}
