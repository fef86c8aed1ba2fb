using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// One tutorial step: a prepared board, the tray's pieces for it, where the hand starts and where it points, and
/// the target cells that the step's piece must cover.
/// </summary>
public class TutorialBoardData : MonoHandler
{
    // Plain log lines of small counts, made once: the count is written every frame a dragged piece fits.
    private static readonly string[] CountLines = Counts(26);

    /// <summary>The board the step is played on.</summary>
    public BoardContainer? boardTutorial;

    /// <summary>For each cell of the board's list of all cells: it holds a block when the step begins.</summary>
    public bool[] tutorialData = [];

    /// <summary>Where the hand points: where the step's piece stands once its blocks cover the targets.</summary>
    public Transform? targetHand;

    /// <summary>Where the hand starts, over the tray.</summary>
    public Transform? beginHand;

    /// <summary>The tray's three piece ids for the step, −1 for an empty slot.</summary>
    public int[] piecesID = new int[3];

    /// <summary>The target cells: the step's piece must cover every one of them.</summary>
    public List<BlockBoard> blocksBoardCanPlace = new();

    // The targets are drawn above the fade; only a step that lifted them puts them back.
    private bool lifted;

    /// <summary>Lays out the step's board, lifts its targets above the fade, starts the hand and fills the tray.</summary>
    public void Setup()
    {
        var playing = PlayingManager.Instance;
        if (boardTutorial == null || playing == null)
        {
            Log.Error($"Tutorial step {SceneObject.Name} has no board or no play controller.");
            return;
        }

        var cells = boardTutorial.GetAllBlocks;
        foreach (var cell in cells)
        {
            cell.VisibleBlock(false);
            playing.SetGridCell(cell, false);
        }

        if (!lifted)
        {
            foreach (var cell in blocksBoardCanPlace)
            {
                cell.SetLayer(true);
            }

            lifted = true;
        }

        for (int i = 0; i < tutorialData.Length && i < cells.Count; i++)
        {
            // Shown in opaque white; the cells without a block were hidden above.
            var cell = tutorialData[i] ? boardTutorial.VisibleBlock(i, true) : cells[i];

            // The grid and the blocks agree: a prepared block and a position outside the board are occupied, an
            // empty cell is free.
            playing.SetGridCell(cell, tutorialData[i] || !cell.SceneObject.ActiveSelf);
        }

        var tutorial = TutorialManager.Instance;
        if (tutorial != null && beginHand != null && targetHand != null)
        {
            tutorial.MoveHand(beginHand.Position, targetHand.Position);
        }

        var tray = PieceManager.Instance;
        if (tray != null)
        {
            tray.VisiblePiecesInGame(false);
            tray.CreateNewPieces(false, piecesID);
        }
    }

    /// <summary>The target cells are drawn below the fade again.</summary>
    public void EndStep()
    {
        if (!lifted)
        {
            return;
        }

        foreach (var cell in blocksBoardCanPlace)
        {
            cell.SetLayer(false);
        }

        lifted = false;
    }

    private static string[] Counts(int count)
    {
        var lines = new string[count];
        for (int n = 0; n < count; n++)
        {
            lines[n] = n.ToString();
        }

        return lines;
    }

    /// <summary>True when the cells a dragged piece would cover include every target cell.</summary>
    public bool CanPlacePiece(List<BlockBoard> blockBoards)
    {
        int count = blockBoards.Count;
        Log.Info(count < CountLines.Length ? CountLines[count] : count.ToString());
        foreach (var target in blocksBoardCanPlace)
        {
            if (!blockBoards.Contains(target))
            {
                return false;
            }
        }

        return true;
    }
}
