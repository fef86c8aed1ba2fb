namespace Tessera.Game;

public partial class PlayingManager
{
    /// <summary>What the game flow and the boards ask of the play controller and the tray, answered by the scene's managers.</summary>
    internal sealed class SceneManagersSide : IPlaySide
    {
        public static readonly SceneManagersSide Shared = new();

        public BlockBoard?[,]? Grid => Instance?.gridInGame;

        public bool IsGameOver => Instance?.IsGameOver ?? true;

        public void DestroyBlocksFall() => Instance?.DestroyBlocksFall();

        public void ResetCurrentGameMode() => Instance?.ClearData();

        public void VisiblePiecesInGame(bool visible) => PieceManager.Instance?.VisiblePiecesInGame(visible);

        public int GetRandomPieceId() => PieceManager.Instance?.GetRandomPieceId() ?? 0;
    }
}
