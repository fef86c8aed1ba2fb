using Tessera.Platform;

namespace Tessera.Game;

/// <summary>What <see cref="GameSceneBuilder.Build"/> made, for hosts and tests. Other builder steps add their own parts.</summary>
public sealed partial class GameSceneRefs
{
    public Camera Camera { get; internal set; } = null!;

    public CameraSize CameraSize { get; internal set; } = null!;

    public GameManager GameManager { get; internal set; } = null!;

    public SpriteManager SpriteManager { get; internal set; } = null!;

    public SoundManager SoundManager { get; internal set; } = null!;

    public AdNetworkScript Ads { get; internal set; } = null!;

    /// <summary>Holds everything shown while a game is played: the boards and the score labels.</summary>
    public SceneObject GameScreen { get; internal set; } = null!;

    private readonly BoardContainer[] boards = new BoardContainer[BoardKinds.All.Count];

    public BoardContainer Board8x8 => BoardOf(BoardType.Classic_8x8);

    public BoardContainer Board10x10 => BoardOf(BoardType.Classic_10x10);

    public BoardContainer BoardHexa => BoardOf(BoardType.Hexa);

    /// <summary>The boards' play areas, by <see cref="BoardType"/>: exactly the chosen one is shown during a game.</summary>
    public List<SceneObject> BoardPlaying { get; } = new();

    public TextLabel ScoreLabel { get; internal set; } = null!;

    public TextLabel BestScoreLabel { get; internal set; } = null!;

    public BoardArt Art { get; internal set; } = null!;

    /// <summary>The scene's board of a type; a value that names no board gives the 8 by 8 board.</summary>
    public BoardContainer BoardOf(BoardType boardType) => boards[(int)BoardKinds.Of(boardType).Type];

    internal void SetBoard(BoardType boardType, BoardContainer board) => boards[(int)boardType] = board;
}
