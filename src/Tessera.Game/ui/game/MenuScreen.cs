using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The home screen: four mode buttons and two square-board buttons, each with its selection marker, and Play.
/// The choice lives in <see cref="currentMode"/> and <see cref="currentBoard"/> for the whole run and is handed
/// to the game flow as a board type and a saved slot.
/// </summary>
public sealed class MenuScreen : Screen
{
    public const string ScreenId = "menu";

    /// <summary>The boards' play areas, by <see cref="BoardType"/>.</summary>
    public List<SceneObject> boardPlaying = new();

    /// <summary>The selection marker of each mode button, by <see cref="GameMode"/>.</summary>
    public List<SceneObject> gameModeSelectObj = new();

    /// <summary>The selection marker of each board button: 0 for 8 by 8, 1 for 10 by 10.</summary>
    public List<SceneObject> boardsSelected = new();

    /// <summary>The board buttons (8 by 8, 10 by 10): not applicable, dimmed, while the hexagonal mode is chosen.</summary>
    public List<Button> boardButtons = new();

    /// <summary>The board buttons' opacity while they do not apply.</summary>
    public const float NotApplicableAlpha = 0.4f;

    public int currentMode;

    public int currentBoard;

    /// <summary>The daily challenge is chosen instead of a mode: Play opens today's.</summary>
    public bool dailyChosen;

    /// <summary>The Daily button's selection marker.</summary>
    public SceneObject? dailyMarker;

    /// <summary>The calendar button, shown while the daily is chosen.</summary>
    public SceneObject? calendarButton;

    /// <summary>Choose the daily and open its calendar on the first frame (a launch option).</summary>
    public bool launchCalendar;

    /// <summary>A choice to play at once on the first frame, after every manager has subscribed (a launch option).</summary>
    public SlotChoice? launchChoice;

    public void OnEventSelectBoard(int board)
    {
        Entry(boardsSelected, currentBoard)?.SetActive(false);
        currentBoard = board;
        Entry(boardsSelected, board)?.SetActive(true);

        var game = GameManager.Instance;
        if (game != null && game.GetGameMode != GameMode.HEXA)
        {
            game.SetBoardType(board != 0 ? BoardType.Classic_10x10 : BoardType.Classic_8x8);
        }

        SetGameMode();
        if (dailyChosen)
        {
            ApplyDaily();
        }

        ShowBoardChoice();
    }

    /// <summary>The Daily button: a classic game on the 8 by 8 board, the board choice kept for the modes.</summary>
    public void OnEventSelectDaily()
    {
        Entry(gameModeSelectObj, currentMode)?.SetActive(false);
        dailyChosen = true;
        ApplyDaily();
        ShowBoardChoice();
        SpriteManager.Instance?.SetupImage();
    }

    public void OnEventSelectMode(int mode)
    {
        var game = GameManager.Instance;
        foreach (var value in Modes)
        {
            if ((int)value != mode)
            {
                continue;
            }

            Entry(gameModeSelectObj, currentMode)?.SetActive(false);
            SetDailyShown(dailyChosen = false);
            currentMode = mode;
            game?.SetGameMode(value);
            if (value == GameMode.HEXA)
            {
                if (game != null)
                {
                    game.SetBoardType(BoardType.Hexa);
                    game.CurrentDataGameMode = DataGameMode.HEXA;
                }
            }
            else
            {
                SetGameMode();
            }

            Entry(gameModeSelectObj, currentMode)?.SetActive(true);
        }

        ShowBoardChoice();
        SpriteManager.Instance?.SetupImage();
    }

    /// <summary>
    /// The hexagonal board and the daily have one size each: while one of them is chosen the square choice is dimmed
    /// and not pressable.
    /// </summary>
    private void ShowBoardChoice()
    {
        bool square = currentMode != (int)GameMode.HEXA && !dailyChosen;
        foreach (var button in boardButtons)
        {
            button.Interactable = square;
            var group = button.GetComponent<OpacityGroup>();
            if (group != null)
            {
                group.Alpha = square ? 1f : NotApplicableAlpha;
            }
        }

        if (currentBoard >= 0 && currentBoard < boardsSelected.Count)
        {
            boardsSelected[currentBoard].SetActive(square);
        }
    }

    public void OnEventPlay()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        game.DailyMode = dailyChosen;
        HidePlayAreas();
        Entry(boardPlaying, (int)game.GetBoardType)?.SetActive(true);
        ScreenManager.Instance?.Show(GameScreen.ScreenId);
        game.PlayGame();
    }

    /// <summary>Chooses a mode and a square board as their buttons would, then presses Play.</summary>
    public void Play(SlotChoice choice)
    {
        OnEventSelectBoard(choice.Board);
        OnEventSelectMode((int)choice.Mode);
        OnEventPlay();
    }

    public override void Show(bool back, bool immediate)
    {
        bool daily = dailyChosen;
        OnEventSelectBoard(currentBoard);
        OnEventSelectMode(currentMode);
        if (daily)
        {
            OnEventSelectDaily();
        }

        base.Show(back, immediate);
    }

    protected override void OnFirstFrame()
    {
        var game = GameManager.Instance;
        if (game != null)
        {
            game.ReturnHome += HidePlayAreas;
        }

        if (launchCalendar)
        {
            launchCalendar = false;
            OnEventSelectDaily();
            DailyScreen.Open(ScreenId);
        }

        if (launchChoice is { } choice)
        {
            launchChoice = null;
            Play(choice);
        }
    }

    // Written out: Enum.GetValues<T> over an enum is compiled at run time (at start) on the JIT, and an array of the
    // enum made from its type cannot be made in the native build.
    private static readonly GameMode[] Modes = [GameMode.CLASSIC, GameMode.TIME, GameMode.BOMB, GameMode.HEXA];

    /// <summary>The mode's slot for the chosen square board; nothing while the hexagonal mode is chosen.</summary>
    private void SetGameMode()
    {
        var game = GameManager.Instance;
        if (game == null || game.GetGameMode == GameMode.HEXA)
        {
            return;
        }

        int board = currentBoard != 0 ? 1 : 0;
        game.SetBoardType(board == 1 ? BoardType.Classic_10x10 : BoardType.Classic_8x8);
        game.CurrentDataGameMode = ModeSelection.SlotFor((GameMode)currentMode, board);
    }

    private void ApplyDaily()
    {
        SetDailyShown(true);
        var game = GameManager.Instance;
        if (game != null)
        {
            game.SetGameMode(GameMode.CLASSIC);
            game.SetBoardType(BoardType.Classic_8x8);
            game.CurrentDataGameMode = DataGameMode.CLASSIC_8X8;
        }
    }

    private void SetDailyShown(bool shown)
    {
        dailyMarker?.SetActive(shown);
        calendarButton?.SetActive(shown);
    }

    private void HidePlayAreas()
    {
        foreach (var area in boardPlaying)
        {
            area.SetActive(false);
        }
    }

    /// <summary>The entry at index, or absent (with an error) when the scene's list is too short.</summary>
    private static SceneObject? Entry(List<SceneObject> list, int index)
    {
        if (index >= 0 && index < list.Count)
        {
            return list[index];
        }

        Log.Error($"[MenuScreen] No entry {index} in a list of {list.Count}.");
        return null;
    }
}
