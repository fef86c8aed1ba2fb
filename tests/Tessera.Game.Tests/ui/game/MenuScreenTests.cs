/*
 * Checks the menu through real button presses and the back key: choosing a mode and a board,
 * starting a game, coming home and quitting. Each test builds its own GameUi, whose default store
 * marks the tutorials done and the mode cards read, so Play leads straight to the game screen with
 * no popup in the way. A Click runs just two frames, so tests call Settle before looking at the
 * end of a transition and leave it out to look at the middle of one. Results are read from the
 * menu's selection marks, the flow's current mode and the scene references.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

public class MenuScreenTests
{
    [Fact]
    public void The_game_opens_on_the_menu_with_classic_and_8x8_chosen_and_no_board_shown()
    {
        using var ui = new GameUi();

        Assert.Equal("menu", ui.Screen);
        Assert.Equal(DataGameMode.CLASSIC_8X8, ui.Flow.CurrentDataGameMode);
        // The marks stand in the order classic, time, bomb, hexa, and those of the boards below in
        // the order 8x8, 10x10; currentMode and currentBoard are indexes into the same orders.
        Assert.Equal([true, false, false, false], ui.Menu.gameModeSelectObj.Select(m => m.ActiveSelf));
        Assert.Equal([true, false], ui.Menu.boardsSelected.Select(m => m.ActiveSelf));
        Assert.All(ui.Refs.BoardPlaying, area => Assert.False(area.ActiveSelf));
        Assert.NotNull(ui.Find("play"));
        Assert.Null(ui.Find("home"));
    }

    [Fact]
    public void While_hexa_is_chosen_the_board_buttons_do_not_apply_and_a_square_mode_brings_the_choice_back()
    {
        using var ui = new GameUi();
        // The larger board is picked first because it is not the default: if the square mode later
        // brought back 8x8, a reset could not be told from a remembered choice.
        ui.Click("board.10");
        ui.Click("mode.hexa");

        // Dimmed and not pressable, no board marked: the hexagonal board has one size.
        var boards = new[] { ui.Find("board.8")!, ui.Find("board.10")! };
        // Find still returns these buttons because it only needs an alpha above zero. The same two
        // references are checked again after each change of mode and after the return to the menu.
        Assert.All(boards, b => Assert.False(b.IsInteractable));
        Assert.All(boards, b => Assert.Equal(MenuScreen.NotApplicableAlpha, OpacityGroup.EffectiveAlpha(b.SceneObject)));
        Assert.Equal([false, false], ui.Menu.boardsSelected.Select(m => m.ActiveSelf));
        // Click presses the pointer on the button's centre without asking whether it is
        // interactable, so this is a real attempt, and the board index has to stay at 1 (10x10).
        ui.Click("board.8");
        Assert.Equal(1, ui.Menu.currentBoard);
        Assert.Equal((BoardType.Hexa, DataGameMode.HEXA), (ui.Flow.GetBoardType, ui.Flow.CurrentDataGameMode));

        // The board chosen before comes back with a square mode.
        ui.Click("mode.bomb");

        Assert.All(boards, b => Assert.True(b.IsInteractable));
        Assert.All(boards, b => Assert.Equal(1f, OpacityGroup.EffectiveAlpha(b.SceneObject)));
        Assert.Equal([false, true], ui.Menu.boardsSelected.Select(m => m.ActiveSelf));
        Assert.Equal(BoardType.Classic_10x10, ui.Flow.GetBoardType);
        Assert.Equal(DataGameMode.BOMB_10X10, ui.Flow.CurrentDataGameMode);
        Assert.Equal([false, false, true, false], ui.Menu.gameModeSelectObj.Select(m => m.ActiveSelf));

        // The menu shown again (back from a hexagonal game) keeps the square choice out of reach.
        ui.Click("mode.hexa");
        ui.Click("play");
        // The game screen must have finished coming in before the back key is pressed, and the
        // menu likewise before its buttons are read.
        ui.Settle();
        ui.Host.PressBack();
        ui.Settle();
        Assert.Equal("menu", ui.Screen);
        Assert.All(boards, b => Assert.False(b.IsInteractable));
        Assert.Equal([false, false], ui.Menu.boardsSelected.Select(m => m.ActiveSelf));
    }

    /// <summary>
    /// The hexa row picks the 10x10 board on purpose: the mode overrides it, and the game must open
    /// on the hexagonal board and the single HEXA slot.
    /// </summary>
    [Theory]
    [InlineData("mode.classic", "board.8", BoardType.Classic_8x8, DataGameMode.CLASSIC_8X8)]
    [InlineData("mode.time", "board.10", BoardType.Classic_10x10, DataGameMode.TIME_10X10)]
    [InlineData("mode.bomb", "board.8", BoardType.Classic_8x8, DataGameMode.BOMB_8X8)]
    [InlineData("mode.hexa", "board.10", BoardType.Hexa, DataGameMode.HEXA)]
    public void Play_shows_the_game_screen_with_exactly_the_chosen_board_and_starts_its_slot(string mode, string board, BoardType boardType, DataGameMode slot)
    {
        using var ui = new GameUi();
        // The board is pressed before the mode because the board buttons do not respond once hexa
        // is chosen.
        ui.Click(board);
        ui.Click(mode);
        ui.Click("play");
        ui.Settle();

        Assert.Equal("game", ui.Screen);
        // BoardPlaying is indexed by the number of the BoardType. Collecting the indexes of all
        // active areas and comparing with a list of one fails both when the right board is missing
        // and when a second one is left showing.
        Assert.Equal([(int)boardType], Enumerable.Range(0, 3).Where(i => ui.Refs.BoardPlaying[i].ActiveSelf));
        Assert.Equal(slot, ui.Flow.GetCurrentDataMode!.dataGameMode);
        Assert.Same(ui.Refs.BoardOf(boardType), ui.Refs.PlayingManager.GetCurrentBoard);
        Assert.Null(ui.Find("play"));
        Assert.NotNull(ui.Find("home"));
    }

    [Fact]
    public void Home_returns_to_the_menu_once_hiding_every_board_keeping_the_choice_and_the_saved_game()
    {
        using var ui = new GameUi();
        ui.Click("board.10");
        ui.Click("mode.time");
        ui.Click("play");
        ui.Settle();
        // Seven points mark this game, so that the second Play can be seen to resume it; a game
        // begun afresh would show 0.
        ui.Flow.UpdateScore(7);
        int returns = 0;
        // Counted rather than flagged, so that a return raised twice for one press of Home fails
        // the test.
        ui.Flow.ReturnHome += () => returns++;

        ui.Click("home");
        ui.Settle();

        Assert.Equal("menu", ui.Screen);
        Assert.Equal(1, returns);
        Assert.All(ui.Refs.BoardPlaying, area => Assert.False(area.ActiveSelf));
        // Index 1 is time among the modes and 10x10 among the boards, which together give the
        // TIME_10X10 slot checked next.
        Assert.Equal((1, 1), (ui.Menu.currentMode, ui.Menu.currentBoard));
        Assert.Equal(DataGameMode.TIME_10X10, ui.Flow.CurrentDataGameMode);
        Assert.Equal([false, true, false, false], ui.Menu.gameModeSelectObj.Select(m => m.ActiveSelf));

        ui.Click("play");
        ui.Settle();
        Assert.Equal(7, ui.Flow.currentScore);
    }

    [Fact]
    public void The_menu_fading_out_and_a_closing_popup_no_longer_take_the_pointer()
    {
        using var ui = new GameUi();
        // No Settle here: after the two frames of the click the menu is still fading, which is the
        // state the next two checks need.
        ui.Click("play");

        Assert.True(ui.Refs.MenuScreen.CG.Alpha > 0f);
        Assert.False(ui.Refs.MenuScreen.CG.BlocksPointerHits);

        ui.Settle();
        ui.Click("settings");
        ui.Settle();
        ui.Click("settings.close");
        // The popup is still active two frames after its close button was pressed, so the press
        // below happens while it is closing and would be swallowed if it still blocked the
        // pointer.
        Assert.True(ui.Refs.SettingPopup.SceneObject.ActiveSelf);
        var piece = ui.Refs.PieceManager.piecesInGame[1]!;
        // The pointer goes down on the piece and is not released, because the piece is checked as
        // the selected one while it is held.
        ui.Host.Pointer.DownAtWorld(piece.Transform.Position);
        ui.Host.Step(2);

        Assert.Same(piece, ui.Refs.PlayingManager.selectedPiece);
    }

    [Fact]
    public void An_unknown_mode_changes_nothing_but_still_refreshes_the_block_images()
    {
        using var ui = new GameUi();
        // The type is set on the flow directly, going round the menu. The image read next is still
        // not the hexagonal one, so the change seen at the end comes from OnEventSelectMode.
        ui.Flow.SetBoardType(BoardType.Hexa);
        var squareImage = ui.Refs.SpriteManager.GetBlockShow2D[0];

        // The menu has four modes, 0 to 3, so 7 matches none: mode and marks stay as they were,
        // yet the block images are rebuilt for the current board type.
        ui.Menu.OnEventSelectMode(7);

        Assert.Equal(0, ui.Menu.currentMode);
        Assert.Equal(GameMode.CLASSIC, ui.Flow.GetGameMode);
        Assert.Equal([true, false, false, false], ui.Menu.gameModeSelectObj.Select(m => m.ActiveSelf));
        Assert.NotSame(squareImage, ui.Refs.SpriteManager.GetBlockShow2D[0]);
        Assert.Same(ui.Refs.Art.HexFlat, ui.Refs.SpriteManager.GetBlockShow2D[0]);
    }

    /// <summary>
    /// Handlers of an event run in the order they subscribed, so this pins the order in which the
    /// scene is wired up. Changing that wiring changes which component sees a new game first.
    /// </summary>
    [Fact]
    public void A_game_set_up_reaches_the_tray_the_play_controller_the_boosters_and_the_camera_in_that_order()
    {
        using var ui = new GameUi();
        // An event can't be read from outside its class, so its private backing field, which
        // carries the event's name, is fetched by reflection. This works only while the event is
        // declared without accessors of its own.
        var field = typeof(GameManager).GetField(nameof(GameManager.SetupPlayGame), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var handlers = ((Action)field.GetValue(ui.Flow)!).GetInvocationList().Select(d => d.Target?.GetType()).ToList();

        Type[] expected = [typeof(PieceManager), typeof(PlayingManager), typeof(BoosterManager), typeof(CameraSize)];
        // Other subscribers are filtered out and may stand anywhere; the four named ones must each
        // appear once and in this order.
        Assert.Equal(expected, handlers.Where(t => expected.Contains(t)));
    }

    [Fact]
    public void The_back_key_goes_back_from_the_game_to_the_menu_and_quits_only_on_the_menu()
    {
        using var ui = new GameUi();
        ui.Click("play");
        ui.Settle();
        // Captured from here on, so the log can show that no quit was reported until the question
        // was answered with Yes.
        using var log = Log.Capture();

        ui.Host.PressBack();
        ui.Settle();
        Assert.Equal("menu", ui.Screen);
        Assert.False(ui.Host.Engine.QuitRequested);

        // On the menu the key asks once: the back key again, or No, stays; Enter (on Yes, which has the focus) quits.
        ui.Host.PressBack();
        ui.Settle();
        Assert.Equal(["quit"], ui.OpenPopups);
        Assert.False(ui.Host.Engine.QuitRequested);
        Assert.Equal("quit.yes", ui.Refs.KeyboardFocus.Focused?.GetComponent<LayoutId>()?.Id);
        Assert.True(ui.Refs.KeyboardFocus.RingShown);

        // With the question open the back key closes it instead of asking again or quitting.
        ui.Host.PressBack();
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.Equal("menu", ui.Screen);

        ui.Host.PressBack();
        ui.Settle();
        ui.Click("quit.no");
        ui.Settle();
        Assert.Empty(ui.OpenPopups);
        Assert.False(ui.Host.Engine.QuitRequested);
        Assert.DoesNotContain("Quit Game", log.Lines);

        ui.Host.PressBack();
        ui.Settle();
        // Enter acts on the focused button, so this relies on the reopened question putting the
        // focus on Yes again.
        ui.Host.Keyboard.Tap(Key.Enter);
        ui.Host.Step();
        Assert.True(ui.Host.Engine.QuitRequested);
        Assert.Contains("Quit Game", log.Lines);
    }

    [Fact]
    public void Yes_on_the_quit_question_quits()
    {
        using var ui = new GameUi();
        ui.Host.PressBack();
        ui.Settle();
        Assert.Equal(["quit"], ui.OpenPopups);

        // The two frames of the click are enough for the quit request; no transition has to end
        // first.
        ui.Click("quit.yes");

        Assert.True(ui.Host.Engine.QuitRequested);
    }
}
