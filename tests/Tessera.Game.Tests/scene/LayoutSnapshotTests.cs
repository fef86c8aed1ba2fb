/*
 * Checks LayoutSnapshot, the capture of where cells, tray slots, buttons, popups and the current
 * screen stand in window pixels. Tests on the whole game start a GameFixture, step the host, and
 * compare the captured numbers with the camera and SceneLayout. Tests on the user interface alone
 * build a UiScene with the Add helpers at the end of the class, so a box can be worked out by hand
 * from canvas coordinates. World and canvas y grow upwards while snapshot y grows downwards from
 * the window's top, so expected y values are subtracted from a height or centre.
 */
using System.Numerics;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Game;
using Tessera.Game.Tests.UI;
using Tessera.Platform;

namespace Tessera.Game.Tests.GameScene;

public class LayoutSnapshotTests
{
    [Fact]
    public void The_8x8_game_shows_64_cells_one_unit_apart_in_window_pixels_from_the_top_left_and_the_trays_ids()
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.CLASSIC, 0), width: 540, height: 960, playSide: false).Start();
        game.Host.Step(3);

        var snapshot = LayoutSnapshot.Of(game.Scene);

        Assert.Equal((540, 960), (snapshot.WindowWidth, snapshot.WindowHeight));
        // The orthographic size is half the visible height in world units, so twice it spans the
        // 960 window pixels; a size of 8, say, would give 60 pixels per unit.
        float ppu = 960f / (2f * game.Refs.Camera.OrthographicSize);
        Assert.Equal(ppu, snapshot.PixelsPerUnit, 3);
        Assert.Equal(Enumerable.Range(0, 64), snapshot.Cells.Select(c => c.BlockIndex));
        Assert.DoesNotContain(snapshot.Cells, c => c.Filled);

        // The board's centre stands 0.75 units above the window's centre; the next index is one unit to the
        // right, the next row one unit up (a smaller y from the top).
        Assert.Equal(270f, snapshot.Cells.Average(c => c.X), 0.5f);
        Assert.Equal(480f - 0.75f * ppu, snapshot.Cells.Average(c => c.Y), 0.5f);
        Assert.Equal(ppu, snapshot.Cells[1].X - snapshot.Cells[0].X, 0.2f);
        Assert.Equal(0f, snapshot.Cells[1].Y - snapshot.Cells[0].Y, 0.2f);
        Assert.Equal(ppu, snapshot.Cells[0].Y - snapshot.Cells[8].Y, 0.2f);

        // The tray sits below the board, its middle slot at the window's centre line.
        var tray = PieceManager.Instance!;
        Assert.Equal([0, 1, 2], snapshot.Tray.Select(s => s.Slot));
        Assert.Equal(tray.TrayIds(), snapshot.Tray.Select(s => s.PieceId));
        Assert.All(snapshot.Tray, s => Assert.True(s.PieceId >= 0));
        Assert.Equal(270f, snapshot.Tray[1].X, 0.2f);
        Assert.Equal(480f - SceneLayout.TrayCentreY * ppu, snapshot.Tray[1].Y, 0.2f);
        Assert.Equal(SceneLayout.TraySlotSpacing * ppu, snapshot.Tray[2].X - snapshot.Tray[1].X, 0.2f);
    }

    [Fact]
    public void A_fill_and_an_emptied_slot_show_in_the_next_capture_and_an_unchanged_scene_captures_the_same()
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.CLASSIC, 1), playSide: false).Start();
        game.Host.Step(3);
        var before = LayoutSnapshot.Of(game.Scene);
        game.Host.Step();
        var again = LayoutSnapshot.Of(game.Scene);

        Assert.Equal(100, before.Cells.Count);
        Assert.True(again.SameAs(before));

        // The scene is changed directly and no frame is stepped afterwards, so the capture has to
        // read the live cell and tray state.
        game.Refs.Board10x10.VisibleBlock(37, true);
        PieceManager.Instance!.piecesInGame[2] = null;
        var after = LayoutSnapshot.Of(game.Scene);

        Assert.False(after.SameAs(before));
        Assert.Equal([37], after.Cells.Where(c => c.Filled).Select(c => c.BlockIndex));
        Assert.Equal(-1, after.Tray[2].PieceId);
        // The with expression copies the earlier slot and changes its id alone; record equality
        // then proves that the slot keeps its index and position when its piece goes.
        Assert.Equal(before.Tray[2] with { PieceId = -1 }, after.Tray[2]);
    }

    [Fact]
    public void Capturing_again_refills_the_same_entries_and_allocates_nothing_once_the_scene_was_seen()
    {
        using var game = new GameFixture(GameFixture.TutorialsDone(), new SlotChoice(GameMode.CLASSIC, 0), playSide: false).Start();
        game.Host.Step(3);
        // The first capture has to fill the lists and may allocate, so the measurement below must
        // come after it.
        var snapshot = LayoutSnapshot.Of(game.Scene);
        var cell = snapshot.Cells[37];
        var button = snapshot.Buttons[0];

        // The counter covers the current thread alone, so work on other threads doesn't disturb
        // the zero expected here. Nothing else that allocates may be put between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        snapshot.Capture(game.Scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        game.Refs.Board8x8.VisibleBlock(37, true);
        snapshot.Capture(game.Scene);
        // The entry held since the first capture now reads Filled, because entries are rewritten
        // in place. Comparing two moments therefore takes two snapshots, as in the test above, not
        // a kept entry.
        Assert.Same(cell, snapshot.Cells[37]);
        Assert.True(cell.Filled);
        Assert.Same(button, snapshot.Buttons[0]);
    }

    [Fact]
    public void The_cells_are_those_of_the_board_shown_the_hexagonal_one_has_61_and_a_resize_moves_them()
    {
        using var game = new GameFixture(start: new SlotChoice(GameMode.HEXA, 0), width: 540, height: 960, playSide: false).Start();
        game.Host.Step(3);
        var snapshot = LayoutSnapshot.Of(game.Scene);

        Assert.Equal(game.Refs.BoardHexa.GetBlocks.Select(c => c.blockIndex), snapshot.Cells.Select(c => c.BlockIndex));
        Assert.Equal(61, snapshot.Cells.Count);

        // Both windows are 9:16, so the view keeps its shape and pixel positions just double,
        // which is why the last assertion compares with twice the old X.
        game.Host.Resize(1080, 1920);
        game.Host.Step(3);
        var resized = LayoutSnapshot.Of(game.Scene);

        Assert.False(resized.SameAs(snapshot));
        Assert.Equal((1080, 1920), (resized.WindowWidth, resized.WindowHeight));
        Assert.Equal(2f * snapshot.Cells[0].X, resized.Cells[0].X, 0.5f);
    }

    [Fact]
    public void With_no_game_in_the_scene_the_snapshot_is_empty()
    {
        var ui = new UiScene(640, 480).Start();
        var snapshot = LayoutSnapshot.Of(ui.Scene);

        Assert.Equal((640, 480, 0f, ""), (snapshot.WindowWidth, snapshot.WindowHeight, snapshot.PixelsPerUnit, snapshot.Screen));
        Assert.Empty(snapshot.Popups);
        Assert.Empty(snapshot.Cells);
        Assert.Empty(snapshot.Tray);
        Assert.Empty(snapshot.Buttons);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void A_button_with_a_layout_id_is_listed_with_its_box_in_window_pixels_only_while_its_screen_is_shown(int width, int height)
    {
        var ui = new UiScene(width, height);
        var menu = AddScreen(ui, "menu");
        var gameScreen = AddScreen(ui, "game");
        AddButton(ui, menu.SceneObject, "play", new Vector2(540f, 300f), new Vector2(400f, 160f));
        var pause = AddButton(ui, gameScreen.SceneObject, "pause", new Vector2(100f, 1800f), new Vector2(120f, 120f));
        // This button gets no LayoutId; the Single assertion on the menu screen fails if the
        // snapshot lists it.
        AddButton(ui, menu.SceneObject, null, new Vector2(540f, 900f), new Vector2(100f, 100f));
        var navigator = ui.Scene.CreateObject("ScreenManager").AddComponent<ScreenManager>(m =>
        {
            m.homeScreenId = "menu";
            m.screens.Add(menu);
            m.screens.Add(gameScreen);
        });
        ui.Start();
        ui.Step();

        // 1080 x 1920 canvas units: one window pixel each, or half a pixel in the smaller window.
        float s = width / 1080f;
        var atStart = LayoutSnapshot.Of(ui.Scene);
        Assert.Equal("menu", atStart.Screen);
        var play = Assert.Single(atStart.Buttons);
        // The y axis flips here. In the 540x960 window s is 0.5, so the box is centred at x 270
        // and y 960 - 150 = 810, and measures 200 by 80.
        Assert.Equal(new LayoutSnapshot.ButtonBox("play", 540f * s, height - 300f * s, 400f * s, 160f * s, true), play);

        navigator.Show("game");
        ui.Step(4);
        var inGame = LayoutSnapshot.Of(ui.Scene);
        Assert.Equal("game", inGame.Screen);
        Assert.Equal(["pause"], inGame.Buttons.Select(b => b.Id));
        Assert.Equal((100f * s, height - 1800f * s), (inGame.Buttons[0].X, inGame.Buttons[0].Y));

        // A disabled button stays in the list with its flag cleared, whereas a deactivated object
        // drops out of it.
        pause.Interactable = false;
        Assert.False(LayoutSnapshot.Of(ui.Scene).Buttons[0].Interactable);
        pause.SceneObject.SetActive(false);
        Assert.Empty(LayoutSnapshot.Of(ui.Scene).Buttons);
    }

    [Fact]
    public void A_scaled_button_is_listed_with_the_box_it_is_drawn_in()
    {
        var ui = new UiScene();
        var button = AddButton(ui, ui.Canvas, "settings.music", new Vector2(500f, 500f), new Vector2(200f, 100f));
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Start();

        var box = Assert.Single(LayoutSnapshot.Of(ui.Scene).Buttons);

        // The button shrinks around its centre, so 200 by 100 becomes 100 by 50 while the centre
        // stays put; its y is 1920 - 500 = 1420 from the top.
        Assert.Equal(new LayoutSnapshot.ButtonBox("settings.music", 500f, 1420f, 100f, 50f, true), box);
    }

    [Fact]
    public void The_open_popups_are_listed_by_their_ids_topmost_last()
    {
        var ui = new UiScene();
        var settings = AddPopup(ui, "settings");
        var gameOver = AddPopup(ui, "gameOver");
        var manager = ui.Scene.CreateObject("PopupManager").AddComponent<PopupManager>(m =>
        {
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = "settings", popup = settings });
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = "gameOver", popup = gameOver });
        });
        ui.Start();

        Assert.Empty(LayoutSnapshot.Of(ui.Scene).Popups);
        manager.Show("settings");
        manager.Show("gameOver");
        Assert.Equal(["settings", "gameOver"], LayoutSnapshot.Of(ui.Scene).Popups);

        // Hiding the lower popup, not the topmost, shows that the list follows what is open
        // instead of just losing its last entry.
        settings.Hide(false);
        Assert.Equal(["gameOver"], LayoutSnapshot.Of(ui.Scene).Popups);
    }

    /// <summary>
    /// Both transitions share one TransitionInfo, so changing it for showing changes hiding too.
    /// The object is switched off before the component joins it and stays so until something
    /// activates it, here the ScreenManager.
    /// </summary>
    private static Screen AddScreen(UiScene ui, string id)
    {
        var rect = ui.AddStretched(id);
        rect.SceneObject.SetActive(false);
        var transition = new Screen.TransitionInfo { animate = true, animationType = Screen.TransitionInfo.Type.Fade, animationDuration = 0.5f };
        return rect.SceneObject.AddComponent<Screen>(s =>
        {
            s.id = id;
            s.showTransition = transition;
            s.hideTransition = transition;
        });
    }

    /// <summary>
    /// The popup starts switched off, so none is listed until the manager's Show. Callers must also
    /// register it in popupInfos, since the id given here just names the object.
    /// </summary>
    private static Popup AddPopup(UiScene ui, string id)
    {
        var rect = ui.AddStretched(id);
        rect.SceneObject.AddComponent<OpacityGroup>();
        rect.SceneObject.SetActive(false);
        return rect.SceneObject.AddComponent<Popup>(p => p.animDuration = 0.2f);
    }

    /// <summary>A button of the given canvas size centred at a canvas point (lower-left origin).</summary>
    private static Button AddButton(UiScene ui, SceneObject parent, string? layoutId, Vector2 centre, Vector2 size)
    {
        var rect = ui.AddRect(layoutId ?? "unnamed", parent);
        rect.AnchorMin = Vector2.Zero;
        // With both anchors on the parent's lower-left corner, AnchoredPosition is a plain canvas
        // point and SizeDelta is the full size, not a difference from the parent's size.
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
        rect.SceneObject.AddComponent<Image>();
        if (layoutId != null)
        {
            rect.SceneObject.AddComponent<LayoutId>(l => l.Id = layoutId);
        }

        return rect.SceneObject.AddComponent<Button>();
    }
}
