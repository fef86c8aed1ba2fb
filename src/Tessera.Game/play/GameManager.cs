using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The game flow: the chosen mode, board and slot, the score, the saved data and the settings; it starts or
/// resumes a game, ends it with one offer of a second chance, and tells the other managers through
/// <see cref="SetupPlayGame"/> and <see cref="ReturnHome"/>.
/// </summary>
public partial class GameManager : SingletonComponent<GameManager>, IHostedGame
{
    /// <summary>Whether a held piece rides above the pointer; the host loads and keeps it.</summary>
    public PointerFeel pointerFeel = new();

    /// <summary>The look of the blocks; the host loads and keeps it.</summary>
    public ThemeChoice themeChoice = new();

    /// <summary>The language of the texts; the host sets it and keeps the choice.</summary>
    public LanguageChoice languageChoice = new();

    PointerFeel IHostedGame.PointerFeel => pointerFeel;

    ThemeChoice IHostedGame.ThemeChoice => themeChoice;

    LanguageChoice IHostedGame.LanguageChoice => languageChoice;

    /// <summary>The colours of the blocks on each slot's board, saved beside the slots.</summary>
    public BlockColours blockColours = new();

    public const string DataKey = "DataInGame";
    public const string SettingKey = "GameSetting";

    /// <summary>
    /// Appended to a key to keep the first stored text that could not be read; later ones get keys of their own
    /// (see <see cref="IPreferenceStore.KeepAside"/>).
    /// </summary>
    public const string UnreadableSuffix = IPreferenceStore.UnreadableSuffix;

    /// <summary>Points per block of a placed piece.</summary>
    public int SCORE_ONE_BLOCK = 1;

    /// <summary>Points per block destroyed one at a time.</summary>
    public int SCORE_DESTROY_ONE_BLOCK = 1;

    public ITextElement? bestScoreText;

    public ITextElement? currentScoreText;

    /// <summary>Shows the score and best score labels, counting rises up; without it the labels are written at once.</summary>
    public ScoreCounter? scoreCounter;

    public List<Button> buttonsInGame = new();

    public DataInGame dataInGame = new();

    public GameSetting gameSetting = new();

    public string rateURL = "https://tessera.invalid/rate";

    public int currentScore;

    public int bestScore;

    /// <summary>The slot chosen on the menu.</summary>
    public DataGameMode CurrentDataGameMode;

    private BoardType boardType;
    private GameMode gameMode;
    private DataMode? currentDataMode;
    private bool secondChance;

    /// <summary>A game is being set up: board, tray, boosters and camera get ready.</summary>
    public event Action? SetupPlayGame;

    /// <summary>The player left the game screen.</summary>
    public event Action? ReturnHome;

    public BoardType GetBoardType => boardType;

    public GameMode GetGameMode => gameMode;

    public DataInGame GetDataInGame => dataInGame;

    public GameSetting GetGameSetting => gameSetting;

    public DataMode? GetCurrentDataMode => currentDataMode;

    public string GetRateURL => rateURL;

    /// <summary>The second chance of this game has been offered.</summary>
    public bool SecondChanceOffered => secondChance;

    /// <summary>The side of the board being played: 8 until a game is set up, then 8, 10 or 9.</summary>
    public int currentBoard { get; set; } = BOARD_8X8;

    /// <summary>The game being played is the tutorial: nothing writes "DataInGame" meanwhile.</summary>
    public bool TutorialMode { get; set; }

    /// <summary>
    /// The game played by the next <see cref="PlayGame"/> is the daily challenge: a classic 8 by 8 game saved under
    /// "Daily" (never in "DataInGame"), its pieces from the day's stream, with no boosters, second chance or hint.
    /// </summary>
    public bool DailyMode { get; set; }

    /// <summary>Asked for a store rating at every game over.</summary>
    public IRatingPrompt RatingPrompt { get; set; } = new LoggingRatingPrompt();

    public void SetBoardType(BoardType type) => boardType = type;

    public void SetGameMode(GameMode mode) => gameMode = mode;

    /// <summary>Starts, or resumes, the game of the chosen slot.</summary>
    public void PlayGame()
    {
        VisibleButton(true);
        currentDataMode = DailyMode ? BeginDaily() : dataInGame.FindDataMode(CurrentDataGameMode);
        if (currentDataMode == null)
        {
            Log.Error($"No saved slot {(DailyMode ? DailyManager.DailyKey : CurrentDataGameMode)}; the game cannot start.");
            return;
        }

        if (PieceManager.Exists())
        {
            PieceManager.Instance!.drawPieceId = DailyMode && DailyManager.Current is { } daily ? daily.DrawPiece : null;
        }

        SetupPlayGame?.Invoke();
        currentScore = currentDataMode.currentScore;
        bestScore = currentDataMode.bestScore;
        scoreCounter?.StartGame(currentScore, bestScore);
        UpdateScore(0);
        secondChance = false;

        var kind = BoardKinds.Of(boardType);
        TutorialMode = !DailyMode && kind.TutorialPending(gameSetting);
        if (TutorialMode)
        {
            StartTutorial(kind);
        }
        else
        {
            ModeInfoPopup.OfferFirstCard(Scene, gameMode);
        }
    }

    /// <summary>A fresh game in the same slot.</summary>
    public void ReplayGame()
    {
        if (currentDataMode is { } slot && InProgress(slot))
        {
            if (DailyMode)
            {
                // A daily game given up counts as ended: else a bad start could be thrown away until one went well.
                DailyManager.Current?.GameEnded(slot.currentScore);
            }
            else
            {
                StatisticsManager.Current?.CountGameEnded(slot.dataGameMode, slot.currentScore, finished: false);
            }
        }

        ClearData();
        PlayGame();
    }

    public void GoHome()
    {
        Log.Info("Go Home");
        ReturnHome?.Invoke();
    }

    /// <summary>Shows the score and the best score again, as the language writes numbers.</summary>
    public void ShowScoreTexts()
    {
        if (bestScoreText != null)
        {
            bestScoreText.Text = languageChoice.Current.Number(bestScore);
        }

        if (currentScoreText != null)
        {
            currentScoreText.Text = languageChoice.Current.Number(currentScore);
        }
    }

    /// <summary>Adds points, keeps the slot's best score, saves and shows both.</summary>
    public void UpdateScore(int score)
    {
        currentScore = AddPoints(currentScore, score);
        bestScore = Math.Max(bestScore, currentScore);
        if (currentDataMode != null)
        {
            currentDataMode.currentScore = currentScore;
            currentDataMode.bestScore = bestScore;
        }

        SaveDataMode();
        if (scoreCounter != null)
        {
            scoreCounter.CountTo(currentScore, bestScore);
            return;
        }

        if (bestScoreText != null)
        {
            bestScoreText.Text = languageChoice.Current.Number(bestScore);
        }

        if (currentScoreText != null)
        {
            currentScoreText.Text = languageChoice.Current.Number(currentScore);
        }
    }

    /// <summary>A score plus points, held at the ends of the integer range rather than wrapping round.</summary>
    public static int AddPoints(int score, int points) => (int)Math.Clamp((long)score + points, int.MinValue, int.MaxValue);

    /// <summary>The game's end now under way was a bomb's (the panels say so); false for a board with no room left.</summary>
    public bool EndedByBomb { get; private set; }

    /// <summary>The end of a game: the second chance once per game when a rewarded ad is ready, else game over.</summary>
    /// <param name="byBomb">A bomb went off: only the panels' wording changes.</param>
    public void GameOverProccess(bool byBomb = false)
    {
        EndedByBomb = byBomb;
        if (DailyMode || !RewardedAdReady() || secondChance)
        {
            GameOver();
        }
        else
        {
            secondChance = true;
            ShowPopup("secondChance", null);
        }

        RatingPrompt.RequestReview();
    }

    /// <summary>Clears the slot and shows the game-over popup with the finished game's score and best score.</summary>
    public void GameOver()
    {
        if (!PlaySide.IsGameOver)
        {
            return;
        }

        if (DailyMode)
        {
            DailyManager.Current?.GameEnded(currentScore);
        }
        else if (currentDataMode != null)
        {
            StatisticsManager.Current?.CountGameEnded(currentDataMode.dataGameMode, currentScore, finished: true);
        }

        ClearData();
        ShowPopup("gameOver", [currentScore, bestScore]);
    }

    public void VisibleButton(bool visible)
    {
        foreach (var button in buttonsInGame)
        {
            button.Interactable = visible;
        }
    }

    // Kept beside the save they govern: a move holds its saves and writes them as one.
    private int savesHeld;
    private bool saveWaiting;

    /// <summary>Until the matching <see cref="ReleaseSaves"/>, saves wait, and are then written as one.</summary>
    public void HoldSaves() => savesHeld++;

    public void ReleaseSaves()
    {
        if (savesHeld == 0 || --savesHeld > 0 || !saveWaiting)
        {
            return;
        }

        saveWaiting = false;
        SaveDataMode();
    }

    /// <summary>Outside the tutorial: refreshes the current slot's texts and writes the saved data.</summary>
    public void SaveDataMode()
    {
        if (TutorialMode)
        {
            return;
        }

        if (savesHeld > 0)
        {
            saveWaiting = true;
            return;
        }

        if (DailyMode)
        {
            if (DailyManager.Current?.Text() is { } daily)
            {
                RunningEngine.Preferences.SetString(DailyManager.DailyKey, daily);
            }

            return;
        }

        if (currentDataMode != null)
        {
            dataInGame.SaveDataMode(currentDataMode);

            // Written first: a run stopped between the two writes then finds a colour for every block it resumes.
            if (PlayingManager.Exists() && PlayingManager.Instance!.GetCurrentBoard is { } board
                && blockColours.Take(currentDataMode.dataGameMode, board))
            {
                Write(BlockColours.Key, blockColours);
            }
        }

        Write(DataKey, dataInGame);
    }

    /// <summary>
    /// Writes the settings record; <see cref="SaveTiming.Deferred"/> for a change that may wait a little (the
    /// draining bar, at every step): the record's text is then made only when the store writes or reads it.
    /// </summary>
    public void SaveSetting(SaveTiming timing = SaveTiming.EndOfFrame)
    {
        if (timing == SaveTiming.Deferred)
        {
            RunningEngine.Preferences.SetDeferred(SettingKey, settingText ??= SettingText);
            return;
        }

        Write(SettingKey, gameSetting);
    }

    // Made once, so a deferred save at every step allocates nothing.
    private Func<string?>? settingText;

    private string? SettingText() => TryText(SettingKey, gameSetting);

    /// <summary>Loads the saved data and the settings. The manager registers lazily, on first use.</summary>
    protected override void OnCreate()
    {
        Input.Bindings = GameInput.Bindings();
        LoadData();
        LoadSetting();
        blockColours = BlockColours.Load(RunningEngine.Preferences);

        // The scores are written with the language's digit grouping.
        languageChoice.Changed += _ => ShowScoreTexts();
    }

    protected override void OnFirstFrame()
    {
        currentBoard = BOARD_8X8;
        Input.MultiTouchEnabled = false;
    }

    /// <summary>The slot holds a game under way: points, blocks or moves (a game over leaves none of them).</summary>
    public static bool InProgress(DataMode slot) =>
        slot.currentScore > 0 || slot.blocksModeIndex.Count > 0 || slot.dataPlacePieces.Count > 0;

    private void ClearData()
    {
        PlaySide.VisiblePiecesInGame(false);
        if (DailyMode)
        {
            DailyManager.Current?.StartToday();
        }
        else
        {
            currentDataMode?.ClearData(PlaySide.GetRandomPieceId);
        }

        SaveDataMode();
        PlaySide.ResetCurrentGameMode();
    }

    /// <summary>The daily game to play, on the classic 8 by 8 board; absent when the scene has no daily manager.</summary>
    private DataMode? BeginDaily()
    {
        gameMode = GameMode.CLASSIC;
        boardType = BoardType.Classic_8x8;
        CurrentDataGameMode = DataGameMode.CLASSIC_8X8;
        return DailyManager.Current?.BeginGame();
    }

    private void LoadData()
    {
        var prefs = RunningEngine.Preferences;
        var record = dataInGame;
        var text = ReadText(prefs, DataKey);
        if (text.Length > 0)
        {
            try
            {
                record = RecordSerializer.FromJson<DataInGame>(text, out int skipped);
                var notes = record.Load();
                dataInGame = record;
                if (skipped > 0)
                {
                    notes.Insert(0, $"{skipped} list entr(ies) past what a board or a slot can hold skipped");
                }

                if (notes.Count > 0)
                {
                    // Written back once, so the next start finds nothing to mend.
                    Log.Warning($"Saved \"{DataKey}\" was mended and saved again: {string.Join("; ", notes)}.");
                    Write(DataKey, dataInGame);
                }

                return;
            }
            catch (RecordFormatException e)
            {
                KeepAside(prefs, DataKey, text, e.Message);
                record = new DataInGame();
            }
        }

        try
        {
            record.Load();
        }
        catch (RecordFormatException e)
        {
            Log.Warning($"The starting saved data could not be read ({e.Message}); starting with fresh slots.");
            record = new DataInGame();
            record.Load();
        }

        dataInGame = record;
    }

    private void LoadSetting()
    {
        var prefs = RunningEngine.Preferences;
        var text = ReadText(prefs, SettingKey);
        if (text.Length > 0)
        {
            try
            {
                gameSetting = RecordSerializer.FromJson<GameSetting>(text);
                if (gameSetting.Mend() is { } note)
                {
                    Log.Warning($"Saved \"{SettingKey}\" was mended and saved again: {note}.");
                    SaveSetting();
                }

                return;
            }
            catch (RecordFormatException e)
            {
                KeepAside(prefs, SettingKey, text, e.Message);
            }
        }

        gameSetting.muteMusic = false;
        gameSetting.muteSound = false;
        gameSetting.tutorialClassic = true;
        gameSetting.tutorialHexa = true;
        SaveSetting();
    }

    /// <summary>Writes a record under its key; a record that cannot be written (a NaN bar fill) is logged and skipped.</summary>
    private void Write<T>(string key, T record)
        where T : class, IRecord<T>, new()
    {
        if (TryText(key, record) is { } text)
        {
            RunningEngine.Preferences.SetString(key, text);
        }
    }

    private static string? TryText<T>(string key, T record)
        where T : class, IRecord<T>, new()
    {
        try
        {
            return RecordSerializer.ToJson(record);
        }
        catch (RecordFormatException e)
        {
            Log.Error($"\"{key}\" was not saved: {e.Message}");
            return null;
        }
    }

    /// <summary>The stored text, or "" when absent; a stored number is no text and is kept aside.</summary>
    private static string ReadText(IPreferenceStore prefs, string key)
    {
        const string NotText = "\0not text";
        if (!prefs.HasKey(key))
        {
            return "";
        }

        var text = prefs.GetString(key, NotText);
        if (text != NotText)
        {
            return text;
        }

        KeepAside(prefs, key, prefs.GetInt(key).ToString(CultureInfo.InvariantCulture), "it holds a number, not a text");
        return "";
    }

    /// <summary>
    /// Keeps the text where nothing overwrites it (each unreadable text of a key is kept, the first under
    /// "key.unreadable") and takes it off its key, so the next start neither meets it again nor keeps another copy.
    /// </summary>
    private static void KeepAside(IPreferenceStore prefs, string key, string text, string reason)
    {
        var where = prefs.KeepAside(key, text);
        prefs.DeleteKey(key);
        Log.Warning($"Saved \"{key}\" could not be read ({reason}); kept it {where} and started fresh.");
    }

    private bool RewardedAdReady()
    {
        var ads = AdNetworkScript.instance;
        return ads != null && ads.IsAlive && ads.Scene == Scene && ads.CheckRewardBasedVideo();
    }

    /// <summary>Opens a popup through the scene's popup registry.</summary>
    private void ShowPopup(string id, object[]? inData)
    {
        var popups = PopUpFrameWork.PopupManager.Of(Scene);
        if (popups == null)
        {
            Log.Error($"No popup manager in the scene: popup {id} was not shown.");
            return;
        }

        popups.Show(id, inData);
    }

    private static void StartTutorial(BoardKind kind)
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial == null)
        {
            return;
        }

        tutorial.Setup();
        kind.StartTutorial(tutorial);
    }
}
