using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>What <see cref="GameSceneBuilder.Build"/> made, for hosts and tests.</summary>
public sealed class GameSceneRefs
{
    public Camera Camera { get; internal set; } = null!;

    public CameraSize CameraSize { get; internal set; } = null!;

    /// <summary>Moves the tray and the game screen's HUD with the window's shape.</summary>
    public ShapeLayout ShapeLayout { get; internal set; } = null!;

    public GameManager GameManager { get; internal set; } = null!;

    public StatisticsManager StatisticsManager { get; internal set; } = null!;

    public DailyManager DailyManager { get; internal set; } = null!;

    public DailyScreen DailyScreen { get; internal set; } = null!;

    public StatisticsScreen StatisticsScreen { get; internal set; } = null!;

    public SpriteManager SpriteManager { get; internal set; } = null!;

    public SoundManager SoundManager { get; internal set; } = null!;

    public AdNetworkScript Ads { get; internal set; } = null!;

    /// <summary>Where a stand-in advertising service shows its cards and banner.</summary>
    public HouseAdStage AdStage { get; internal set; } = null!;

    public Canvas AdCanvas { get; internal set; } = null!;

    public RewardedAdCard RewardedAdCard { get; internal set; } = null!;

    public InterstitialAdCard InterstitialAdCard { get; internal set; } = null!;

    public AppEventsElement AppEvents { get; internal set; } = null!;

    public ReferralInit Referral { get; internal set; } = null!;

    public MetricsInit Metrics { get; internal set; } = null!;

    /// <summary>The world content of the game screen: the boards and the tray.</summary>
    public SceneObject PlayField { get; internal set; } = null!;

    private readonly BoardContainer[] boards = new BoardContainer[BoardKinds.All.Count];

    public BoardContainer Board8x8 => BoardOf(BoardType.Classic_8x8);

    public BoardContainer Board10x10 => BoardOf(BoardType.Classic_10x10);

    public BoardContainer BoardHexa => BoardOf(BoardType.Hexa);

    /// <summary>The boards' play areas, by <see cref="BoardType"/>: exactly the chosen one is shown during a game.</summary>
    public List<SceneObject> BoardPlaying { get; } = new();

    public TemplatesManager TemplatesManager { get; internal set; } = null!;

    public EffectManager EffectManager { get; internal set; } = null!;

    public PieceManager PieceManager { get; internal set; } = null!;

    public PlayingManager PlayingManager { get; internal set; } = null!;

    /// <summary>The three tray slots, in slot order.</summary>
    public List<Transform> TraySlots { get; } = new();

    public EmptyMode ClassicMode { get; internal set; } = null!;

    public EmptyMode HexaMode { get; internal set; } = null!;

    public TimeMode TimeMode { get; internal set; } = null!;

    /// <summary>The time mode's bar on the game screen.</summary>
    public FillImage TimeBar { get; internal set; } = null!;

    public BombMode BombMode { get; internal set; } = null!;

    public BoosterManager BoosterManager { get; internal set; } = null!;

    public PlacementHints PlacementHints { get; internal set; } = null!;

    public TutorialManager TutorialManager { get; internal set; } = null!;

    public Canvas ScreenCanvas { get; internal set; } = null!;

    public Canvas PopupCanvas { get; internal set; } = null!;

    public ScreenManager ScreenManager { get; internal set; } = null!;

    public MenuScreen MenuScreen { get; internal set; } = null!;

    public GameScreen GameScreen { get; internal set; } = null!;

    public PopupManager PopupManager { get; internal set; } = null!;

    public KeyboardFocus KeyboardFocus { get; internal set; } = null!;

    public SecondChancePopup SecondChancePopup { get; internal set; } = null!;

    public GameOverPopup GameOverPopup { get; internal set; } = null!;

    public SettingPopup SettingPopup { get; internal set; } = null!;

    public UIText ScoreLabel { get; internal set; } = null!;

    public UIText BestScoreLabel { get; internal set; } = null!;

    public BoardArt Art { get; internal set; } = null!;

    /// <summary>The scene's board of a type; a value that names no board gives the 8 by 8 board.</summary>
    public BoardContainer BoardOf(BoardType boardType) => boards[(int)BoardKinds.Of(boardType).Type];

    internal void SetBoard(BoardType boardType, BoardContainer board) => boards[(int)boardType] = board;
}
