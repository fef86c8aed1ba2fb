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

    public BoardContainer Board8x8 { get; internal set; } = null!;

    public BoardContainer Board10x10 { get; internal set; } = null!;

    public BoardContainer BoardHexa { get; internal set; } = null!;

    /// <summary>The boards' play areas, by <see cref="BoardType"/>: exactly the chosen one is shown during a game.</summary>
    public List<SceneObject> BoardPlaying { get; } = new();

    public TextLabel ScoreLabel { get; internal set; } = null!;

    public TextLabel BestScoreLabel { get; internal set; } = null!;

    public BoardArt Art { get; internal set; } = null!;

    public BoardContainer BoardOf(BoardType boardType) => boardType switch
    {
        BoardType.Classic_10x10 => Board10x10,
        BoardType.Hexa => BoardHexa,
        _ => Board8x8,
    };
}
