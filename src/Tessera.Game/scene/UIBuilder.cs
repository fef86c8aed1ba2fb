/*
 * Builds the object tree of the user interface in code and hands the pieces other parts of the
 * game need back through a GameSceneRefs. Build makes the screens first and the popups second;
 * each builder creates its objects, wires the button handlers and stores references in the screen,
 * popup or refs. The managers are added after the objects they list, so buttons made earlier look
 * them up only when clicked. Sibling order matters throughout, because an object created later is
 * drawn over those before it. The refs' game manager, shape layout and playing boards must be in
 * place before Build is called.
 */
using System.Numerics;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The scene's UI: a screen canvas with the navigator, the menu and the game screen, and a popup canvas above it
/// with the popup registry and the game's popups. Both canvases fit the 1080 by 1920 reference inside the window,
/// so what is laid out in the centred reference column is never clipped, whatever the window's shape.
/// </summary>
public static class UIBuilder
{
    /// <summary>
    /// Has to stay below PopupCanvasOrder, or the screens would cover the popups and their dimmers.
    /// </summary>
    public const int ScreenCanvasOrder = 0;
    public const int PopupCanvasOrder = 10;

    /// <summary>The popups' show and hide length: long enough for the second chance's game over (0.2 s) to run.</summary>
    public const float PopupAnimDuration = 0.25f;

    /// <summary>
    /// The size of the column each screen is laid out in. The offsets and sizes in this class are
    /// in these units, not in window pixels.
    /// </summary>
    public static readonly Vector2 Reference = Canvas.DefaultReferenceResolution;

    /// <summary>The score's scale in the landscape side panel.</summary>
    public const float LandscapeScoreScale = 2f;

    /// <summary>The boosters' scale in the landscape side panel: at least 56 pixels in a 1280 × 720 window.</summary>
    public const float LandscapeBoosterScale = 1.35f;

    /// <summary>
    /// The distance between neighbouring booster centres, used both across and down.
    /// </summary>
    public const float LandscapeBoosterSpacing = 260f;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from Top is negative to
    /// move down into the parent and an offset from Bottom is positive to move up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// The three mode arrays run in parallel: one index picks the caption key, the layout id and
    /// the icon, and is also the number given to OnEventSelectMode. Reordering or extending one
    /// means doing the same to the others. Names and ids hold equal strings but serve different
    /// uses, so a caption key can change without touching the id.
    /// </summary>
    private static readonly string[] ModeNames = ["mode.classic", "mode.time", "mode.bomb", "mode.hexa"];
    private static readonly string[] ModeIds = ["mode.classic", "mode.time", "mode.bomb", "mode.hexa"];
    private static readonly string[] ModeIcons = ["grid", "clock", "bomb", "hexagon"];

    /// <summary>
    /// Needs refs.GameManager, refs.ShapeLayout and refs.BoardPlaying beforehand, since the
    /// builders read them and nothing here sets them. The popup manager does not exist until the
    /// second call has finished.
    /// </summary>
    public static void Build(Scene scene, GameSceneRefs refs)
    {
        BuildScreens(scene, refs);
        BuildPopups(scene, refs);
    }

    /// <summary>
    /// Creates the screens, fills each one, then registers them with the screen manager. Statistics
    /// comes before the daily screen because the statistics button is placed next to an object
    /// taken from the finished statistics screen.
    /// </summary>
    private static void BuildScreens(Scene scene, GameSceneRefs refs)
    {
        var canvas = NewCanvas(scene, "Screen Canvas", ScreenCanvasOrder);
        refs.ScreenCanvas = canvas;

        var menu = NewScreen<MenuScreen>(scene, canvas, "Menu Screen", MenuScreen.ScreenId);
        BuildMenu(scene, refs, menu);
        var game = NewScreen<GameScreen>(scene, canvas, "Game Screen", GameScreen.ScreenId);
        BuildGameHud(scene, refs, game);
        var stats = NewScreen<StatisticsScreen>(scene, canvas, "Statistics Screen", StatisticsScreen.ScreenId);
        StatisticsBuilder.BuildScreen(scene, refs, stats);
        var daily = NewScreen<DailyScreen>(scene, canvas, "Daily Screen", DailyScreen.ScreenId);
        DailyBuilder.BuildScreen(scene, daily);
        // The new button goes under the same parent as the statistics screen's back button, so
        // StatisticsBuilder.BuildScreen must already have set backButton.
        DailyBuilder.StatisticsButton(scene, stats.backButton.SceneObject.Transform.Parent!.SceneObject);
        refs.DailyScreen = daily;
        refs.MenuScreen = menu;
        refs.GameScreen = game;

        // Last: at its creation it hides every screen and shows the menu.
        refs.ScreenManager = canvas.SceneObject.AddComponent<ScreenManager>(m =>
        {
            // These values are set in the callback because the manager acts on them as it is
            // created; assigning them afterwards would be too late for the first hide and show.
            m.homeScreenId = MenuScreen.ScreenId;
            m.quitPopupId = QuitPopup.PopupId;
            // A further screen has to be added here as well as built above, or the manager will
            // not know it.
            m.screens = [menu, game, stats, daily];
        });
    }

    /// <summary>
    /// Fills the menu and the lists MenuScreen works with. Each list is filled in index order, so
    /// entry n of the markers, buttons and labels belongs to choice n.
    /// </summary>
    private static void BuildMenu(Scene scene, GameSceneRefs refs, MenuScreen menu)
    {
        var obj = menu.SceneObject;
        // Stretched over the whole screen object rather than the column, so the parts of the
        // window beside or above the column are covered too. It is made first to lie behind
        // everything else.
        UiKit.Paint(UiKit.Stretch(scene, "Backdrop", obj), null, UiKit.Backdrop, hits: true);
        var column = Column(scene, obj);

        // A row of blocks over the title, in the colours of the board.
        Color[] tiles = [UiKit.Accent, UiKit.Go, Color.FromRgb(0x3FA9E0), UiKit.Stop];
        for (int i = 0; i < tiles.Length; i++)
        {
            // Subtracting 1.5, half of the last index, centres the row: four tiles land at x =
            // -144, -48, 48 and 144. With 80 wide tiles on a 96 step, 16 remains between them.
            // Another number of tiles needs another middle value.
            UiKit.Paint(UiKit.Place(scene, $"Tile {i}", column, Top, new Vector2((i - 1.5f) * 96f, -190f), new Vector2(80f)), UiKit.Tile, tiles[i]);
        }

        UiKit.Label(scene, "Title", column, Top, new Vector2(0f, -350f), new Vector2(1000f, 180f), "TESSERA", 150f, UiKit.TextColor, bold: true);
        UiKit.Label(scene, "Mode Caption", column, Top, new Vector2(0f, -520f), new Vector2(900f, 70f), "menu.mode", 48f, UiKit.MutedText, bold: true);

        var modeSize = new Vector2(440f, 190f);
        var slotLines = obj.AddComponent<ModeSlotLabels>(l => l.menu = menu);
        for (int mode = 0; mode < ModeIds.Length; mode++)
        {
            // A for loop has a single variable shared by the closures made in it. Without this
            // copy each click would see the final value, 4, rather than its own mode.
            int value = mode;
            // Two columns, filled row by row: even modes go left and odd ones right, and the
            // integer division mode / 2 gives the row. Mode 0 is at (-240, -680), mode 1 at (240,
            // -680) and mode 3 at (240, -900). Buttons 440 wide leave 40 between the columns.
            var at = new Vector2((mode % 2 == 0 ? -1 : 1) * 240f, -680f - mode / 2 * 220f);
            // The marker is created before its button so that it lies behind it and only its rim
            // shows.
            menu.gameModeSelectObj.Add(Marker(scene, column, at, modeSize));
            var button = UiKit.Button(scene, ModeIds[mode], column, Top, at, modeSize, UiKit.Pill, UiKit.ButtonColor, ModeIcons[mode], ModeNames[mode], 60f,
                () => menu.OnEventSelectMode(value));

            // The slot's best and whether Play resumes it: a text of its own in the layout dump ("mode.time.slot"), as
            // the button's label stays the caption it shows.
            var line = UiKit.Label(scene, "Slot Line", button.SceneObject, Bottom, new Vector2(0f, 24f), new Vector2(420f, 36f), "", 28f, UiKit.MutedText, bold: true);
            line.SceneObject.AddComponent<LayoutId>(l =>
            {
                l.Id = ModeIds[value] + ".slot";
                l.Label = line;
            });
            // Added in mode order, so a label's index in the list is its mode.
            slotLines.labels.Add(line);
        }

        UiKit.Label(scene, "Board Caption", column, Top, new Vector2(0f, -1040f), new Vector2(900f, 70f), "menu.board", 48f, UiKit.MutedText, bold: true);
        var boardSize = new Vector2(440f, 160f);
        string[] boardIds = ["board.8", "board.10"];
        string[] boardNames = ["8 × 8", "10 × 10"];
        // Index 0 is the 8 × 8 board on the left and index 1 the 10 × 10 board on the right; the
        // same index goes to OnEventSelectBoard and orders both lists.
        for (int board = 0; board < 2; board++)
        {
            // Copied for the click handler for the same reason as the mode above; otherwise both
            // buttons would select 2.
            int value = board;
            var at = new Vector2((board == 0 ? -1 : 1) * 240f, -1180f);
            menu.boardsSelected.Add(Marker(scene, column, at, boardSize));
            var button = UiKit.Button(scene, boardIds[board], column, Top, at, boardSize, UiKit.Pill, UiKit.ButtonColor, null, boardNames[board], 64f,
                () => menu.OnEventSelectBoard(value));
            button.SceneObject.AddComponent<OpacityGroup>();
            menu.boardButtons.Add(button);
        }

        UiKit.Button(scene, "play", column, Bottom, new Vector2(0f, 390f), new Vector2(620f, 200f), UiKit.Pill, UiKit.Go, "play", "menu.play", 84f, menu.OnEventPlay);
        SettingsButton(scene, column);
        StatisticsBuilder.MenuButton(scene, column);
        // Marker is private to this class, so it is handed over as a delegate already bound to
        // this scene and column. The daily buttons thus get the same selection frame as the modes
        // and boards.
        DailyBuilder.MenuButtons(scene, column, menu, (at, size) => Marker(scene, column, at, size));

        // Copies the entries that are in refs at this moment; boards added to refs.BoardPlaying
        // later would not reach the menu.
        menu.boardPlaying.AddRange(refs.BoardPlaying);
    }

    /// <summary>
    /// Lays out the game screen for the portrait column, then gives the shape layout a landscape
    /// place for the same rects, and last shares the score texts. The landscape part needs the
    /// finished widgets, so it cannot move up.
    /// </summary>
    private static void BuildGameHud(Scene scene, GameSceneRefs refs, GameScreen game)
    {
        var column = Column(scene, game.SceneObject);
        // The manager is looked up at the click, because it is added only after this screen is
        // built. If there is none, the click does nothing.
        var home = UiKit.Button(scene, "home", column, TopLeft, new Vector2(100f, -100f), new Vector2(130f), UiKit.Disc, UiKit.ButtonColor, "home", null, 0f,
            () => ScreenManager.Instance?.Show(MenuScreen.ScreenId));
        var settings = SettingsButton(scene, column);
        var hint = HintBuilder.BuildButton(scene, refs, column);

        // The buttons the game flow enables and disables (during the tutorial's steps, at the game's end).
        refs.GameManager.buttonsInGame.Add(home);
        refs.GameManager.buttonsInGame.Add(settings);

        var caption = UiKit.Label(scene, "Best Caption", column, Top, new Vector2(0f, -78f), new Vector2(400f, 50f), "hud.best", 40f, UiKit.Accent, bold: true);
        var best = UiKit.Label(scene, "Best Score", column, Top, new Vector2(0f, -128f), new Vector2(600f, 60f), "0", 54f, UiKit.Accent, bold: true);
        var score = UiKit.Label(scene, "Score", column, Top, new Vector2(0f, -236f), new Vector2(900f, 140f), "0", 120f, UiKit.TextColor, bold: true);
        Labelled(best, "best");
        Labelled(score, "score");
        var bar = TimeBarBuilder.Build(scene, refs, column);

        // The "New best!" moment, under the score it celebrates.
        var banner = UiKit.Place(scene, "New Best", column, Top, new Vector2(0f, -336f), new Vector2(520f, 96f));
        UiKit.Paint(banner, UiKit.Pill, UiKit.Accent);
        var bannerText = UiKit.Text(UiKit.Stretch(scene, "Caption", banner), "hud.newBest", 58f, UiKit.Backdrop, bold: true);
        banner.AddComponent<LayoutId>(l =>
        {
            l.Id = "newBest";
            l.Label = bannerText;
        });
        // Starts hidden. The ScoreCounter added at the end of this method receives the object so
        // that it can show it.
        banner.SetActive(false);

        // Has to run before the landscape loop below, which reads the boosters and their parent
        // objects through refs.BoosterManager.
        BoostersBuilder.BuildButtons(scene, refs, column);

        // In a landscape window they stand in the side panel, top down.
        var shape = refs.ShapeLayout;
        // Landscape places are measured from a centre with y up, not from the column's top: they
        // run from 860 at the top to negative values for the boosters. For comparison, the
        // portrait offset of -100 from the top of a 1920 high column is also 860 above its centre.
        shape.Add(Rect(home), new Vector2(-200f, 860f));
        shape.Add(Rect(settings), new Vector2(200f, 860f));
        shape.Add(Rect(hint), HintBuilder.LandscapePosition);
        // The score reads from across the room: twice its column size.
        shape.Add(Rect(caption), new Vector2(0f, 740f));
        shape.Add(Rect(best), new Vector2(0f, 686f));
        // The size is given before scaling, so 370 × 140 at scale 2 takes 740 × 280. Keeping the
        // portrait width of 900 would make it 1800 wide, more than the reference width of 1080.
        shape.Add(Rect(score), new Vector2(0f, 530f), new Vector2(370f, 140f), LandscapeScoreScale);
        // Only the height changes; x is taken from TimeBarBuilder so that the bar keeps the
        // horizontal position defined there.
        shape.Add(bar.GetComponent<UIRect>()!, new Vector2(TimeBarBuilder.Position.X, 380f));
        shape.Add(banner.GetComponent<UIRect>()!, new Vector2(0f, 300f));
        shape.header.AddRange([Rect(best), Rect(score), bar.GetComponent<UIRect>()!]);
        var boosters = refs.BoosterManager.rectButtonsBooster;
        for (int i = 0; i < boosters.Length; i++)
        {
            // The booster's parent is moved, not the booster itself, so that whatever else sits in
            // that holder moves and scales with it. An empty array entry or a booster without a
            // parent would throw here.
            var holder = boosters[i]!.Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
            // Pairs from the top down: booster 0 goes to (-130, -520), 1 to (130, -520), 2 to
            // (-130, -780) and 3 to (130, -780). The row comes from the integer division i / 2.
            shape.Add(holder, new Vector2((i % 2 == 0 ? -1f : 1f) * LandscapeBoosterSpacing / 2f, -520f - i / 2 * LandscapeBoosterSpacing), landscapeScale: LandscapeBoosterScale);
        }

        // The same two text objects are shared by refs, the game manager and the score counter, so
        // replacing one of them means updating all three.
        refs.ScoreLabel = score;
        refs.BestScoreLabel = best;
        refs.GameManager.currentScoreText = score;
        refs.GameManager.bestScoreText = best;
        refs.GameManager.scoreCounter = game.SceneObject.AddComponent<ScoreCounter>(c =>
        {
            c.scoreText = score;
            c.bestText = best;
            c.banner = banner;
        });
    }

    /// <summary>
    /// For components whose object is known to have a UIRect; the null check is only silenced, so a
    /// missing one is passed on as null.
    /// </summary>
    private static UIRect Rect(Component c) => c.SceneObject.GetComponent<UIRect>()!;

    /// <summary>
    /// Creation order is drawing order here: of two popups open together, the one built later lies
    /// on top. The order of the registry entries further down does not affect that.
    /// </summary>
    private static void BuildPopups(Scene scene, GameSceneRefs refs)
    {
        var canvas = NewCanvas(scene, "Popup Canvas", PopupCanvasOrder);
        refs.PopupCanvas = canvas;

        // First, so that it is drawn under the other popups.
        var fadeTutorial = TutorialBuilder.BuildFade(scene, refs, canvas);
        var secondChance = BuildSecondChance(scene, canvas.SceneObject);
        var gameOver = BuildGameOver(scene, canvas.SceneObject);
        var setting = BuildSetting(scene, canvas.SceneObject);
        var quit = BuildQuit(scene, canvas.SceneObject);
        var modeInfo = BuildModeInfo(scene, canvas.SceneObject);
        refs.SecondChancePopup = secondChance;
        refs.GameOverPopup = gameOver;
        refs.SettingPopup = setting;

        // Added once all popups exist. Show takes an id, so a new popup needs an entry here with
        // the id its callers use.
        refs.PopupManager = canvas.SceneObject.AddComponent<PopupManager>(m =>
        {
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = SecondChancePopup.PopupId, popup = secondChance });
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = GameOverPopup.PopupId, popup = gameOver });
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = SettingPopup.PopupId, popup = setting });
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = QuitPopup.PopupId, popup = quit });
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = ModeInfoPopup.PopupId, popup = modeInfo });
            m.popupInfos.Add(new PopupManager.PopupInfo { popupId = TutorialManager.FadePopupId, popup = fadeTutorial });
        });
    }

    /// <summary>
    /// Builds the offer to continue, with its countdown, and gives the popup the parts it updates:
    /// the cause line, the radial fill and the seconds.
    /// </summary>
    private static SecondChancePopup BuildSecondChance(Scene scene, SceneObject canvas)
    {
        var (obj, panel) = NewPopup(scene, canvas, "Second Chance Popup", new Vector2(880f, 1060f));
        var popup = obj.AddComponent<SecondChancePopup>();
        Configure(popup, panel, backCloses: false);

        UiKit.Label(scene, "Title", panel, Top, new Vector2(0f, -110f), new Vector2(800f, 110f), "second.title", 90f, UiKit.TextColor, bold: true);
        UiKit.Label(scene, "Hint", panel, Top, new Vector2(0f, -215f), new Vector2(780f, 60f), "second.hint", 38f, UiKit.MutedText);
        popup.causeText = Cause(scene, panel, "secondChance.cause", -272f);

        // The ring is layered, and the order is essential: a track disc, the accent fill over it,
        // then a smaller disc in the panel's colour that hides the middle and leaves a band, and
        // finally the seconds. Created earlier, the hole would be covered by the fill.
        var ring = UiKit.Place(scene, "Countdown", panel, Top, new Vector2(0f, -470f), new Vector2(340f));
        UiKit.Paint(ring, UiKit.Disc, UiKit.Track);
        popup.fillSecondChance = UiKit.Stretch(scene, "Countdown Fill", ring).AddComponent<FillImage>(f =>
        {
            f.Sprite = UiKit.Disc;
            f.Color = UiKit.Accent;
            f.FillMethod = FillMethod.Radial360;
            f.FillOrigin = 2;
            f.RaycastTarget = false;
        });
        UiKit.Paint(UiKit.Stretch(scene, "Countdown Hole", ring, 34f), UiKit.Disc, UiKit.PanelColor);
        popup.durationText = UiKit.Text(UiKit.Stretch(scene, "Seconds", ring), "5", 150f, UiKit.TextColor, bold: true);

        UiKit.Button(scene, "secondChance.yes", panel, Bottom, new Vector2(0f, 300f), new Vector2(620f, 170f), UiKit.Pill, UiKit.Go, "play", "second.yes", 72f, popup.OnEventYes);
        UiKit.Button(scene, "secondChance.no", panel, Bottom, new Vector2(0f, 110f), new Vector2(620f, 130f), UiKit.Pill, UiKit.ButtonColor, null, "second.no", 52f, popup.OnEventNoTks);
        return popup;
    }

    /// <summary>
    /// Builds the result panel. The popup receives the texts it fills in, plus two objects that
    /// start hidden: the new best mark and the thanks card.
    /// </summary>
    private static GameOverPopup BuildGameOver(Scene scene, SceneObject canvas)
    {
        var (obj, panel) = NewPopup(scene, canvas, "Game Over Popup", new Vector2(880f, 1000f));
        var popup = obj.AddComponent<GameOverPopup>();
        Configure(popup, panel, backCloses: false);

        UiKit.Label(scene, "Title", panel, Top, new Vector2(0f, -110f), new Vector2(800f, 110f), "over.title", 90f, UiKit.TextColor, bold: true);
        UiKit.Label(scene, "Score Caption", panel, Top, new Vector2(0f, -240f), new Vector2(700f, 56f), "over.score", 44f, UiKit.MutedText, bold: true);
        popup.scoreText = UiKit.Label(scene, "Score", panel, Top, new Vector2(0f, -345f), new Vector2(800f, 150f), "0", 130f, UiKit.TextColor, bold: true);
        var caption = UiKit.Label(scene, "Best Caption", panel, Top, new Vector2(0f, -470f), new Vector2(700f, 56f), "over.best", 44f, UiKit.Accent, bold: true);
        popup.bestCaption = caption;
        // The height of -188 puts the line between the title at -110 and the score caption at
        // -240.
        popup.causeText = Cause(scene, panel, "gameOver.cause", -188f);
        // Stands at the same spot as the best caption. The stars at its two ends frame that text,
        // as they sit 28 in from each edge of a 420 wide box.
        var mark = UiKit.Place(scene, "New Best Mark", panel, Top, new Vector2(0f, -470f), new Vector2(420f, 56f));
        UiKit.Paint(UiKit.Place(scene, "Star Left", mark, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(56f)), UiKit.Icon("star"), UiKit.Accent);
        UiKit.Paint(UiKit.Place(scene, "Star Right", mark, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(56f)), UiKit.Icon("star"), UiKit.Accent);
        mark.SetActive(false);
        popup.newBestMark = mark;
        popup.bestScoreText = UiKit.Label(scene, "Best Score", panel, Top, new Vector2(0f, -545f), new Vector2(800f, 90f), "0", 76f, UiKit.Accent, bold: true);

        UiKit.Button(scene, "gameOver.replay", panel, Bottom, new Vector2(0f, 290f), new Vector2(620f, 170f), UiKit.Pill, UiKit.Go, "replay", "over.replay", 72f, popup.OnEventReplay);
        UiKit.Button(scene, "gameOver.home", panel, Bottom, new Vector2(-160f, 110f), new Vector2(140f), UiKit.Disc, UiKit.ButtonColor, "home", null, 0f, popup.OnEventHome);
        UiKit.Button(scene, "gameOver.rate", panel, Bottom, new Vector2(160f, 110f), new Vector2(140f), UiKit.Disc, UiKit.ButtonColor, "star", null, 0f, popup.OnEventRate);

        // The Rate button's answer: a card just under the panel, shown for a moment.
        var thanks = UiKit.Place(scene, "Thanks", panel, Bottom, new Vector2(0f, -100f), new Vector2(760f, 120f));
        UiKit.Paint(thanks, UiKit.Pill, UiKit.Accent);
        Labelled(UiKit.Text(UiKit.Stretch(scene, "Label", thanks), GameOverPopup.ThanksKey, 46f, UiKit.Backdrop, bold: true), "gameOver.thanks");
        thanks.SetActive(false);
        popup.thanks = thanks;
        return popup;
    }

    /// <summary>The question the back key asks on the menu: Yes first, so Enter quits.</summary>
    private static QuitPopup BuildQuit(Scene scene, SceneObject canvas)
    {
        var (obj, panel) = NewPopup(scene, canvas, "Quit Popup", new Vector2(880f, 520f));
        var popup = obj.AddComponent<QuitPopup>();
        // The back key that brings up this question also closes it.
        Configure(popup, panel, backCloses: true);

        Labelled(UiKit.Label(scene, "Title", panel, Top, new Vector2(0f, -140f), new Vector2(800f, 110f), QuitPopup.QuestionKey, 84f, UiKit.TextColor, bold: true), "quit.title");
        UiKit.Button(scene, "quit.yes", panel, Bottom, new Vector2(-200f, 140f), new Vector2(340f, 150f), UiKit.Pill, UiKit.Stop, null, "quit.yes", 64f, popup.OnEventYes);
        UiKit.Button(scene, "quit.no", panel, Bottom, new Vector2(200f, 140f), new Vector2(340f, 150f), UiKit.Pill, UiKit.ButtonColor, null, "quit.no", 64f, popup.OnEventNo);
        return popup;
    }

    private static SettingPopup BuildSetting(Scene scene, SceneObject canvas)
    {
        var (obj, panel) = NewPopup(scene, canvas, "Setting Popup", new Vector2(880f, 1360f));
        // The switch pictures and colours are set at once because the rows below already read
        // popup.on.
        var popup = obj.AddComponent<SettingPopup>(p =>
        {
            p.on = UiKit.Icon("toggle_on");
            p.off = UiKit.Icon("toggle_off");
            p.onColor = UiKit.Go;
            p.offColor = UiKit.MutedText;
        });
        Configure(popup, panel, backCloses: true);

        UiKit.Label(scene, "Title", panel, Top, new Vector2(0f, -110f), new Vector2(700f, 110f), "settings.title", 84f, UiKit.TextColor, bold: true);
        UiKit.Button(scene, "settings.close", panel, TopRight, new Vector2(-90f, -90f), new Vector2(110f), UiKit.Disc, UiKit.ButtonColor, "close", null, 0f, popup.OnEventClose);

        // The first string is the button's layout id and the third the caption's text key. The
        // switch rows are 180 apart.
        popup.musicIcon = SwitchRow(scene, panel, "settings.music", "music", "settings.music", -300f, popup.on, popup.OnEventMusic);
        popup.soundIcon = SwitchRow(scene, panel, "settings.sound", "sound", "settings.sound", -480f, popup.on, popup.OnEventSound);
        popup.liftIcon = SwitchRow(scene, panel, "settings.lift", "hand", "settings.lift", -660f, popup.on, popup.OnEventLift);
        // Sits 70 below the lift row's centre, with the same x, width and left alignment as that
        // row's caption, so both texts start at the same edge.
        popup.liftHint = UiKit.Label(scene, "Lift Hint", panel, Top, new Vector2(-60f, -730f), new Vector2(300f, 50f), SettingPopup.LiftedHint, 34f, UiKit.MutedText);
        popup.liftHint.Alignment = TextAlignment.Left;
        Labelled(popup.liftHint, "settings.liftHint");

        const float ThemeY = -860f;
        UiKit.Paint(UiKit.Place(scene, "Theme Icon", panel, Top, new Vector2(-300f, ThemeY), new Vector2(96f)), UiKit.Icon("grid"), UiKit.MutedText);
        UiKit.Label(scene, "Theme Caption", panel, Top, new Vector2(-60f, ThemeY), new Vector2(300f, 90f), "settings.theme", 64f, UiKit.TextColor, bold: true)
            .Alignment = TextAlignment.Left;
        var theme = UiKit.Button(scene, "settings.theme", panel, Top, new Vector2(195f, ThemeY), new Vector2(340f, 130f), UiKit.Pill, UiKit.ButtonColor, null,
            BlockThemes.Classic.Label, 46f, popup.OnEventTheme);
        // The button's text is found among its children. The popup is already inactive at this
        // point, so the search has to include inactive objects to be sure of finding it.
        popup.themeLabel = theme.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);

        // The dump reports the theme's name with the button.
        theme.GetComponent<LayoutId>()!.Label = popup.themeLabel;

        const float LanguageY = -1040f;
        // This row has no icon, so the caption is wider and starts further left: 390 wide around
        // -175 it runs from -370 to 20, just short of the button, which starts at 25.
        UiKit.Label(scene, "Language Caption", panel, Top, new Vector2(-175f, LanguageY), new Vector2(390f, 90f), "settings.language", 64f, UiKit.TextColor, bold: true)
            .Alignment = TextAlignment.Left;
        var language = UiKit.Button(scene, "settings.language", panel, Top, new Vector2(195f, LanguageY), new Vector2(340f, 130f), UiKit.Pill, UiKit.ButtonColor, null,
            Languages.English.Name, 46f, popup.OnEventLanguage);
        // Inactive children are included for the same reason as with the theme's label.
        popup.languageLabel = language.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        UiKit.Button(scene, "settings.howto", panel, Bottom, new Vector2(0f, 100f), new Vector2(560f, 120f), UiKit.Pill, UiKit.ButtonColor, null,
            "settings.howto", 50f, popup.OnEventHowToPlay);
        return popup;
    }

    /// <summary>The mode card: a title, a picture of each mode (one shown at a time), how it works, and "Got it".</summary>
    private static ModeInfoPopup BuildModeInfo(Scene scene, SceneObject canvas)
    {
        var (obj, panel) = NewPopup(scene, canvas, "Mode Info Popup", new Vector2(900f, 1080f));
        var popup = obj.AddComponent<ModeInfoPopup>();
        Configure(popup, panel, backCloses: true);

        // The title and body start empty, and the popup gets both texts to fill in for the mode it
        // shows.
        popup.titleText = UiKit.Label(scene, "Title", panel, Top, new Vector2(0f, -100f), new Vector2(800f, 110f), "", 84f, UiKit.TextColor, bold: true);
        // Measured from the panel's top, the picture spans 180 to 600, the body text 610 to 850,
        // and the button starts at 895. A taller picture or longer text therefore needs a taller
        // panel.
        var pictureArea = UiKit.Place(scene, "Picture", panel, Top, new Vector2(0f, -390f), new Vector2(760f, 420f));
        UiKit.Paint(pictureArea, UiKit.Pill, UiKit.Track);
        popup.pictures.AddRange(ModeCardArt.BuildAll(scene, pictureArea));
        popup.bodyText = UiKit.Label(scene, "Text", panel, Top, new Vector2(0f, -730f), new Vector2(780f, 240f), "", 44f, UiKit.TextColor);
        UiKit.Button(scene, "modeInfo.ok", panel, Bottom, new Vector2(0f, 110f), new Vector2(560f, 150f), UiKit.Pill, UiKit.Go, "check", "modeInfo.ok", 66f,
            popup.OnEventOk);
        return popup;
    }

    /// <summary>The line under a panel's title that says why the game ended (empty unless a bomb ended it).</summary>
    private static UIText Cause(Scene scene, SceneObject panel, string id, float y)
    {
        var text = UiKit.Label(scene, "Cause", panel, Top, new Vector2(0f, y), new Vector2(780f, 50f), "", 42f, UiKit.Stop, bold: true);
        text.SceneObject.AddComponent<LayoutId>(l =>
        {
            l.Id = id;
            l.Label = text;
        });
        return text;
    }

    /// <summary>An icon, a caption and a switch that is the row's button; the switch's image is returned.</summary>
    private static Image SwitchRow(Scene scene, SceneObject panel, string id, string icon, string caption, float y, Sprite? on, Action onClick)
    {
        UiKit.Paint(UiKit.Place(scene, $"{caption} Icon", panel, Top, new Vector2(-300f, y), new Vector2(96f)), UiKit.Icon(icon), UiKit.MutedText);
        UiKit.Label(scene, $"{caption} Caption", panel, Top, new Vector2(-60f, y), new Vector2(300f, 90f), caption, 64f, UiKit.TextColor, bold: true)
            .Alignment = TextAlignment.Left;
        var button = UiKit.Button(scene, id, panel, Top, new Vector2(250f, y), new Vector2(220f, 130f), on, UiKit.Go, null, null, 0f, onClick);
        return button.GetComponent<Image>()!;
    }

    /// <summary>Gives a text a layout id, so the layout dump reports it.</summary>
    private static void Labelled(UIText text, string id) =>
        text.SceneObject.AddComponent<LayoutId>(l =>
        {
            l.Id = id;
            l.Label = text;
        });

    /// <summary>
    /// FitReference makes the whole reference area fit the window; without it, the fixed offsets
    /// used here could end up outside.
    /// </summary>
    private static Canvas NewCanvas(Scene scene, string name, int order)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<UIRect>();
        return root.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = order;
            c.FitReference = true;
        });
    }

    /// <summary>
    /// The id given here must be the one passed to Show. Unlike a popup, the object is left active,
    /// and the screen manager hides it when it is created. Showing takes 0.2 s and hiding 0.15 s.
    /// </summary>
    private static T NewScreen<T>(Scene scene, Canvas canvas, string name, string id) where T : Screen, new()
    {
        var obj = UiKit.Stretch(scene, name, canvas.SceneObject);
        obj.AddComponent<OpacityGroup>();
        return obj.AddComponent<T>(s =>
        {
            s.id = id;
            s.showTransition = new Screen.TransitionInfo { animate = true, animationDuration = 0.2f, animationStyle = UIAnimation.Style.EaseOut };
            s.hideTransition = new Screen.TransitionInfo { animate = true, animationDuration = 0.15f, animationStyle = UIAnimation.Style.EaseIn };
        });
    }

    /// <summary>The reference area, centred in the screen: everything laid out in it stays in the window.</summary>
    private static SceneObject Column(Scene scene, SceneObject screen) =>
        UiKit.Place(scene, "Column", screen, Centre, Vector2.Zero, Reference);

    /// <summary>A popup object covering the canvas with a dimmer that takes the pointer, and its centred panel.</summary>
    private static (SceneObject Popup, SceneObject Panel) NewPopup(Scene scene, SceneObject canvas, string name, Vector2 panelSize)
    {
        var obj = UiKit.Stretch(scene, name, canvas);
        obj.AddComponent<OpacityGroup>();
        obj.SetActive(false);
        // Covers the canvas, not just the reference column, so a press beside the panel cannot
        // reach the screen beneath. It is created before the panel in order to lie behind it.
        UiKit.Paint(UiKit.Stretch(scene, "Dim", obj), null, UiKit.Dim, hits: true);
        var panel = UiKit.Place(scene, "Panel", obj, Centre, Vector2.Zero, panelSize);
        UiKit.Paint(panel, UiKit.FramedPanel, Color.White, hits: true);
        return (obj, panel);
    }

    /// <summary>
    /// Call it once the popup component exists. The zoom is given the panel as its container, so
    /// the dimmer is not scaled with it. With backCloses false, the back key does not close the
    /// popup.
    /// </summary>
    private static void Configure(Popup popup, SceneObject panel, bool backCloses)
    {
        popup.canAndroidBackClosePopup = backCloses;
        popup.animDuration = PopupAnimDuration;
        popup.animType = Popup.AnimType.Zoom;
        popup.animCurve = UiKit.ZoomCurve();
        popup.animContainer = panel.GetComponent<UIRect>();
    }

    /// <summary>A selection frame behind a button, shown while its choice is made.</summary>
    private static SceneObject Marker(Scene scene, SceneObject column, Vector2 at, Vector2 size)
    {
        var marker = UiKit.Place(scene, "Marker", column, Top, at, size + new Vector2(28f));
        UiKit.Paint(marker, UiKit.Pill, UiKit.Accent);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Used by both the menu and the game screen. The popup manager is added after these buttons,
    /// so it is looked up at the click, and nothing happens if the scene has none.
    /// </summary>
    private static Button SettingsButton(Scene scene, SceneObject column) =>
        UiKit.Button(scene, "settings", column, TopRight, new Vector2(-100f, -100f), new Vector2(130f), UiKit.Disc, UiKit.ButtonColor, "gear", null, 0f,
            () => PopupManager.Of(scene)?.Show(SettingPopup.PopupId));
}
