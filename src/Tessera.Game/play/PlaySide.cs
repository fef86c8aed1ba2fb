using Tessera.Platform;

namespace Tessera.Game;

/// <summary>What the game flow and the boards ask of the play controller and the tray.</summary>
public interface IPlaySide
{
    /// <summary>The play controller's grid of occupied cells (gridInGame), or null before any set-up.</summary>
    BlockBoard?[,]? Grid { get; }

    /// <summary>The play controller's IsGameOver: false while a second chance is being carried out.</summary>
    bool IsGameOver { get; }

    /// <summary>The play controller's DestroyBlocksFall: clears the lines full after the blocks fell.</summary>
    void DestroyBlocksFall();

    /// <summary>Reset() of the play controller's CurrentGameMode.</summary>
    void ResetCurrentGameMode();

    /// <summary>The tray's VisiblePiecesInGame.</summary>
    void VisiblePiecesInGame(bool visible);

    /// <summary>The tray's GetRandomPieceId: a template position of the board being played.</summary>
    int GetRandomPieceId();
}

/// <summary>
/// The one place through which the flow and the boards reach the play controller and the tray, so that tests of
/// the flow and the boards can stand in for both. Otherwise the scene's managers answer, and an absent one answers
/// as an absent manager does: the missing-instance warning, then nothing done (no grid, game over allowed, id 0).
/// </summary>
public static class PlaySide
{
    public static IPlaySide? Current { get; set; }

    public static BlockBoard?[,]? Grid => Side.Grid;

    public static bool IsGameOver => Side.IsGameOver;

    public static void DestroyBlocksFall() => Side.DestroyBlocksFall();

    public static void ResetCurrentGameMode() => Side.ResetCurrentGameMode();

    public static void VisiblePiecesInGame(bool visible) => Side.VisiblePiecesInGame(visible);

    public static int GetRandomPieceId() => Side.GetRandomPieceId();

    // Without a controller given, the scene's own play controller and tray answer (each warns when absent).
    private static IPlaySide Side => Current ?? PlayingManager.SceneManagersSide.Shared;
}
