using Tessera.Platform;

namespace Tessera.Game;

/// <summary>One bomb of a saved bomb-mode game.</summary>
[Record]
public sealed partial class BombDetail
{
    /// <summary>The blockIndex of the cell carrying the bomb.</summary>
    public int bombIndex;

    /// <summary>Moves left before the bomb explodes.</summary>
    public int stepBomb;
}
