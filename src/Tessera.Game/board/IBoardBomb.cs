namespace Tessera.Game;

/// <summary>What a cell needs of a bomb standing on it.</summary>
public interface IBoardBomb
{
    /// <summary>The cell is emptied: true when its line was cleared, false when its block alone was removed.</summary>
    void DestroyBomb(bool destroy);
}
