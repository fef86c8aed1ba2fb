namespace Tessera.Game;

/// <summary>One prepared tutorial step; until the steps exist every placement is allowed.</summary>
public class TutorialBoardData
{
    public bool CanPlacePiece(List<BlockBoard> cells)
    {
        _ = cells;
        return true;
    }

    public void EndStep()
    {
    }
}
