/*
 * Drives the whole interface with keys and checks where the keyboard focus and its ring go. The
 * tests read the focused button through its layout id, so a walk is compared as a list of strings.
 * They follow the focus through the menu, into popups that hold it and hand it back, and onto the
 * game screen, where a held piece takes over the arrows, Tab and Enter. Menu tests start from a
 * fresh interface, the others mostly from a game begun with a pointer click, which leaves nothing
 * focused.
 */
using System.Numerics;
using Tessera.Game.Tests.UI.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Keyboard;

public class KeyboardFocusTests
{
    /// <summary>
    /// Tab order of the menu. Tests also take positions from it, so a button added or moved on the
    /// menu changes the number of presses they make.
    /// </summary>
    private static readonly string[] MenuOrder = ["mode.classic", "mode.time", "mode.bomb", "mode.hexa", "board.8", "board.10", "play", "settings", "stats", "mode.daily"];

    /// <summary>
    /// Null when nothing has the focus, and also when the focused button carries no layout id.
    /// </summary>
    private static string? FocusedId(GameUi ui) => ui.Refs.KeyboardFocus.Focused?.GetComponent<LayoutId>()?.Id;

    /// <summary>
    /// Records the id after each press, so the button focused beforehand is not in the list. A
    /// count of zero presses nothing and returns an empty list.
    /// </summary>
    private static List<string?> TabThrough(GameUi ui, int count, KeyModifiers modifiers = KeyModifiers.None)
    {
        var seen = new List<string?>();
        for (int i = 0; i < count; i++)
        {
            ui.Tap(Key.Tab, modifiers);
            seen.Add(FocusedId(ui));
        }

        return seen;
    }

    /// <summary>
    /// Starts the default game by pointer, so no key has been used yet when a test takes over. The
    /// caller disposes the result.
    /// </summary>
    private static GameUi Playing(bool rewardedAdReady = false)
    {
        var ui = new GameUi(rewardedAdReady: rewardedAdReady);
        ui.Click("play");
        ui.Settle();
        return ui;
    }

    [Fact]
    public void Tab_walks_the_menu_in_layout_order_and_wraps_and_shift_tab_walks_back()
    {
        using var ui = new GameUi();
        Assert.Null(ui.Refs.KeyboardFocus.Focused);
        Assert.False(ui.Refs.KeyboardFocus.ring!.SceneObject.ActiveSelf);

        // One press more than there are buttons: ten ids, then the first again. Going back from
        // there, Shift+Tab wraps to the last id and then the one before it.
        Assert.Equal([.. MenuOrder, MenuOrder[0]], TabThrough(ui, MenuOrder.Length + 1));
        Assert.Equal([MenuOrder[^1], MenuOrder[^2]], TabThrough(ui, 2, KeyModifiers.Shift));
    }

    [Theory]
    [InlineData(new[] { Key.Right }, "mode.time")]
    [InlineData(new[] { Key.Down, Key.Down }, "board.8")]
    [InlineData(new[] { Key.Right, Key.Down, Key.Down, Key.Down }, "play")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Left }, "mode.bomb")]
    [InlineData(new[] { Key.Left }, "stats")]
    public void Arrows_move_the_menu_focus_to_the_nearest_button_that_way(Key[] keys, string expected)
    {
        using var ui = new GameUi();
        // The first arrow only gives the focus to the first button and does not move it, so the
        // keys of each case start from mode.classic. A single Left from there wraps round to
        // stats.
        ui.Tap(Key.Down);
        Assert.Equal("mode.classic", FocusedId(ui));
        foreach (var key in keys)
        {
            ui.Tap(key);
        }

        Assert.Equal(expected, FocusedId(ui));
    }

    [Theory]
    [InlineData("mode.classic", KeyboardFocus.RingMargin + 30f)]
    [InlineData("settings", KeyboardFocus.RingMargin + 65f)]
    [InlineData("play", KeyboardFocus.RingMargin + 30f)]
    public void The_ring_is_a_rounded_outline_of_its_own_colour_just_outside_and_under_the_button_and_hides_on_a_pointer_press(string id, float radius)
    {
        using var ui = new GameUi();
        // The id has to be one that Tab reaches, since finding it is the only way out of this
        // loop.
        while (FocusedId(ui) != id)
        {
            ui.Tap(Key.Tab);
        }

        ui.Host.Step();
        var focus = ui.Refs.KeyboardFocus;
        var ring = focus.ring!;
        var button = focus.Focused!;
        Assert.True(ring.SceneObject.ActiveInHierarchy);

        // Outside the button by the margin all round, its corners the button's own plus the margin.
        Span<Vector2> outer = stackalloc Vector2[4];
        Span<Vector2> inner = stackalloc Vector2[4];
        ring.GetScreenCorners(outer);
        button.GetComponent<UIRect>()!.GetScreenCorners(inner);
        // The margin is in canvas units while the corners are in screen units, so it is scaled
        // before they are compared.
        float margin = KeyboardFocus.RingMargin * ring.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        // Corners 0 and 2 are diagonal opposites, so these four checks cover all four sides.
        Assert.Equal(inner[0].X - margin, outer[0].X, 2);
        Assert.Equal(inner[0].Y - margin, outer[0].Y, 2);
        Assert.Equal(inner[2].X + margin, outer[2].X, 2);
        Assert.Equal(inner[2].Y + margin, outer[2].Y, 2);
        var image = ring.GetComponent<Image>()!;
        Assert.Equal(SpriteShape.Outline, image.Sprite!.Shape);
        // The sprite's corner radius is a fixed share of its width. It is compared to the whole
        // unit with the margin plus the button's own radius, for example 30 for play.
        Assert.Equal(radius, Sprite.PanelCornerShare * image.Sprite.Width, 0);
        Assert.Equal(UiKit.FocusColor, image.Color);
        Assert.NotEqual(UiKit.Accent, image.Color);
        Assert.False(image.RaycastTarget);

        // Drawn right under the button: whatever the button holds (a label, a stock) is drawn over it.
        Assert.Same(button.Transform.Parent, ring.Transform.Parent);
        // Siblings are drawn in order, so the index just before the button's puts the ring beneath
        // it.
        Assert.Equal(button.Transform.GetSiblingIndex() - 1, ring.Transform.GetSiblingIndex());

        ui.Host.Pointer.DownAt(new Vector2(5f, 5f));
        ui.Host.Step();
        ui.Host.Pointer.Up();
        ui.Host.Step();
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_a_booster_the_ring_goes_under_its_stock_label()
    {
        using var ui = Playing();
        ui.Tap(Key.Down);
        var focus = ui.Refs.KeyboardFocus;
        var booster = ui.Find("booster.hammer")!;
        // Focus is set directly on the booster. The key press before it matters, because the ring
        // shows only once a key is in use.
        focus.Navigator!.Focus(booster);
        ui.Host.Step();

        var ring = focus.ring!;
        Assert.True(focus.RingShown);
        Assert.True(ring.SceneObject.ActiveInHierarchy);
        var canvas = ring.SceneObject.GetComponentInParent<Canvas>()!;
        var list = canvas.DrawList.ToList();
        // A lower place in the draw list means drawn earlier, so underneath. A missing ring would
        // give -1, which the lower bound of 0 rejects.
        int ringAt = list.IndexOf(ring.GetComponent<Image>()!);
        var stock = booster.SceneObject.GetComponentsInChildren<UIText>(includeInactive: false).Single();
        Assert.InRange(ringAt, 0, list.IndexOf(stock) - 1);
        Assert.InRange(ringAt, 0, list.IndexOf(booster.GetComponent<Image>()!) - 1);
    }

    [Fact]
    public void Keyboard_only_from_the_menu_to_a_placed_and_saved_piece()
    {
        using var ui = new GameUi();
        // Four presses reach the fourth entry of the menu order, and Enter then selects that mode
        // without starting a game.
        TabThrough(ui, 4);
        Assert.Equal("mode.hexa", FocusedId(ui));
        ui.Tap(Key.Enter);
        Assert.Equal(BoardType.Hexa, ui.Flow.GetBoardType);

        ui.Tap(Key.Down);
        ui.Tap(Key.Down);
        Assert.Equal("play", FocusedId(ui));
        ui.Tap(Key.Space);
        ui.Settle();
        Assert.Equal("game", ui.Screen);
        Assert.Null(ui.Refs.KeyboardFocus.Focused);

        ui.TapAndPreview(Key.Tab);
        Assert.True(ui.Play().KeyboardHolding);
        ui.TapAndPreview(Key.Left);
        ui.Tap(Key.Enter);
        ui.Settle();
        // The hexagonal grid is 9 wide and the piece starts at (4, 4). Left takes it to (4, 3),
        // saved as 4 * 9 + 3 = 39.
        Assert.Equal([4 * 9 + 3], ui.SavedSlot().blocksModeIndex);
        Assert.Equal("game", ui.Screen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_popup_takes_the_focus_with_its_first_button_keeps_it_inside_and_gives_it_back(bool inGame)
    {
        using var ui = inGame ? Playing() : new GameUi();
        // On the menu, settings has index 7, so eight presses reach it. In a game no key is
        // pressed, which keeps the focus empty before the popup opens.
        TabThrough(ui, inGame ? 0 : Array.IndexOf(MenuOrder, "settings") + 1);
        if (!inGame)
        {
            Assert.Equal("settings", FocusedId(ui));
            ui.Tap(Key.Enter);
        }
        else
        {
            ui.Click("settings");
        }

        ui.Settle();
        Assert.Equal(["setting"], ui.OpenPopups);
        Assert.Equal("settings.close", FocusedId(ui));

        // Opened with a key, the ring shows; opened with the pointer, not until a key is used.
        Assert.Equal(!inGame, ui.Refs.KeyboardFocus.RingShown);

        // The popup opens on its close button, which is last in Tab order, so the first press
        // wraps to music. Eight presses go round all seven buttons and one further.
        string[] order = ["settings.music", "settings.sound", "settings.lift", "settings.theme", "settings.language", "settings.howto", "settings.close", "settings.music"];
        Assert.Equal(order, TabThrough(ui, 8));
        // More presses up and down in a row, plus one each way sideways, to show that arrows
        // cannot carry the focus out to the screen behind.
        foreach (var key in new[] { Key.Up, Key.Up, Key.Up, Key.Left, Key.Right, Key.Down, Key.Down, Key.Down })
        {
            ui.Tap(key);
            Assert.StartsWith("settings.", FocusedId(ui));
        }

        ui.Tap(Key.Escape);
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        // Closing restores what was focused before: the settings button on the menu, nothing in
        // the game that was started and opened by pointer.
        Assert.Equal(inGame ? null : "settings", FocusedId(ui));
        Assert.Equal(inGame ? "game" : "menu", ui.Screen);
    }

    [Fact]
    public void The_second_chance_and_game_over_popups_focus_their_first_button_and_enter_presses_it()
    {
        using var ui = Playing(rewardedAdReady: false);
        // Gives the game screen a focused button first, so the popup has to take the focus over
        // from it.
        ui.Tap(Key.Down);
        Assert.NotNull(ui.Refs.KeyboardFocus.Focused);
        ui.Flow.GameOverProccess();
        ui.Settle();
        Assert.Equal(["gameOver"], ui.OpenPopups);
        Assert.Equal("gameOver.replay", FocusedId(ui));
        Assert.Equal(["gameOver.home", "gameOver.rate", "gameOver.replay"], TabThrough(ui, 3));

        ui.Tap(Key.Down);
        Assert.Equal("gameOver.home", FocusedId(ui));
        ui.Tap(Key.Enter);
        ui.Settle();
        Assert.Equal("menu", ui.Screen);
        Assert.Empty(ui.OpenPopups);

        // With a rewarded ad ready, the same game over call leads to the second chance offer
        // instead of the game over popup.
        using var offer = Playing(rewardedAdReady: true);
        offer.Flow.GameOverProccess();
        offer.Settle();
        Assert.Equal(["secondChance"], offer.OpenPopups);
        Assert.Equal("secondChance.yes", FocusedId(offer));
        Assert.Equal(["secondChance.no", "secondChance.yes"], TabThrough(offer, 2));
    }

    [Fact]
    public void On_the_game_screen_the_arrows_move_a_held_piece_and_otherwise_the_focus()
    {
        using var ui = Playing();
        ui.Tap(Key.Up);
        Assert.Equal("home", FocusedId(ui));
        ui.Tap(Key.Right);
        Assert.Equal("settings", FocusedId(ui));

        // Tab is the piece key here: it picks a piece and does not move the focus.
        ui.TapAndPreview(Key.Tab);
        Assert.True(ui.Play().KeyboardHolding);
        Assert.Equal("settings", FocusedId(ui));
        ui.Tap(Key.Left);
        ui.Tap(Key.Down);
        // From (4, 4), Left gives (4, 3) and Down gives (3, 3), which is saved below as 3 * 8 + 3
        // = 27. The focus stays put meanwhile.
        Assert.Equal((3, 3), ui.Play().KeyboardCell);
        Assert.Equal("settings", FocusedId(ui));

        // Enter drops the piece rather than pressing the ringed gear.
        ui.Host.Step(2);
        ui.Tap(Key.Enter);
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.Equal([3 * 8 + 3], ui.SavedSlot().blocksModeIndex);
    }
}
