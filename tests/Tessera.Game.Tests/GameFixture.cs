using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests;

/// <summary>A stand-in play controller and tray: a grid and counters.</summary>
internal sealed class FakePlaySide : IPlaySide
{
    public BlockBoard?[,]? Grid { get; set; }

    public bool IsGameOver { get; set; } = true;

    public int FallsCleared { get; private set; }

    public double? FallClearedAt { get; private set; }

    public int ModeResets { get; private set; }

    public List<bool> PieceVisibility { get; } = new();

    public Func<GameTime?> Clock { get; set; } = () => null;

    public int NextPieceId { get; set; } = 3;

    public void DestroyBlocksFall()
    {
        FallsCleared++;
        FallClearedAt = Clock()?.TimeAsDouble;
    }

    public void ResetCurrentGameMode() => ModeResets++;

    public void VisiblePiecesInGame(bool visible) => PieceVisibility.Add(visible);

    public int GetRandomPieceId() => NextPieceId;
}

/// <summary>
/// The whole game scene on a headless host with a memory store (or a given one). Resets the process-wide seams
/// (play side, ads instance) before and after each test.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(IPreferenceStore? store = null, SlotChoice? start = null, int width = 1080, int height = 1920, bool playSide = true)
    {
        ResetSeams();
        Side = new FakePlaySide();
        if (playSide)
        {
            PlaySide.Current = Side;
        }

        Popups = new List<(string Id, object[]? Data)>();
        Scene = new Scene("Game");
        Host = new HeadlessHost(Scene, store, width, height);
        Side.Clock = () => Host.Time;
        Refs = GameSceneBuilder.Build(Scene, start);
        Refs.PopupManager.OnShowingPopup += (id, data) => Popups.Add((id, data));
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public GameSceneRefs Refs { get; }

    public FakePlaySide Side { get; }

    public List<(string Id, object[]? Data)> Popups { get; }

    public GameManager Flow => Refs.GameManager;

    public IPreferenceStore Store => Host.Preferences;

    /// <summary>
    /// A store whose settings say the tutorials are done (the square one, and the hexagonal one unless told), and
    /// whose mode cards are read unless told, so a first game of a mode opens on its board, not on its card.
    /// </summary>
    public static T TutorialsDone<T>(T store, bool hexa = true, bool modeCards = true) where T : IPreferenceStore
    {
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting { tutorialHexa = !hexa }));
        if (modeCards)
        {
            store.SetInt(ModeCardsSeen.Key, AllModeCards);
        }

        return store;
    }

    public static MemoryPreferenceStore TutorialsDone() => TutorialsDone(new MemoryPreferenceStore());

    /// <summary>The flags of every mode's card read.</summary>
    public const int AllModeCards = ModeCardsSeen.All;

    /// <summary>Loads the scene and runs the first frame (first-frame hooks, subscriptions, a start slot).</summary>
    public GameFixture Start()
    {
        Host.Start();
        Host.Step();
        return this;
    }

    /// <summary>Shows the board of a type and gives the fake play controller a grid of its side, as a set-up does.</summary>
    public BoardContainer ShowBoard(BoardType boardType)
    {
        foreach (var area in Refs.BoardPlaying)
        {
            area.SetActive(false);
        }

        var board = Refs.BoardOf(boardType);
        board.SceneObject.SetActive(true);
        int side = board.width;
        Side.Grid = new BlockBoard?[side, side];
        foreach (var cell in board.allBlocksInBoard)
        {
            if (!cell.SceneObject.ActiveSelf)
            {
                Side.Grid[cell.x, cell.y] = cell;
            }
        }

        return board;
    }

    /// <summary>Fills a cell as a placement does: block shown and entered in the grid.</summary>
    public void Fill(BoardContainer board, int x, int y)
    {
        var cell = board.VisibleBlock(x * board.width + y, true);
        if (Side.Grid != null)
        {
            Side.Grid[x, y] = cell;
        }
    }

    public void Dispose() => ResetSeams();

    private static void ResetSeams()
    {
        PlaySide.Current = null;
        AdNetworkScript.instance = null;
        AdNetworkScript.bannerView = null;
        ReferralInit.instance = null;
    }
}
