using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// One board: its playable cells (<see cref="blocks"/>) and every grid position (<see cref="allBlocksInBoard"/>,
/// cell (x, y) at x × width + y), the block scale a held piece takes, the falling blocks of the time mode and the
/// game-over grey-out.
/// </summary>
public sealed class BoardContainer : MonoHandler
{
    /// <summary>Side of the board's grid: 8, 10, or 9 for the hexagonal board.</summary>
    public int width = 8;

    /// <summary>Kept with the board; the game does not read it.</summary>
    public int height = 12;

    /// <summary>The playable cells. Square boards: all cells, row-major; hexagonal board: the cells of the hexagon.</summary>
    public List<BlockBoard> blocks = new();

    /// <summary>Every grid position, row-major; positions outside the hexagon hold inactive cells.</summary>
    public List<BlockBoard> allBlocksInBoard = new();

    /// <summary>World scale of one board block as seen from <see cref="placeBlockPoint"/>; remeasured at each reset.</summary>
    public float blockScale = 1f;

    /// <summary>Where the block template is parked to measure <see cref="blockScale"/>.</summary>
    public Transform placeBlockPoint = null!;

    /// <summary>A block of this board, used only to measure <see cref="blockScale"/>.</summary>
    public SceneObject blockTemplate = null!;

    public BoardShake? shake;

    public int GetWidth => width;

    public List<BlockBoard> GetBlocks => blocks;

    private BoardGrid? readGrid;

    /// <summary>
    /// The board's occupancy for the rules: a cell is filled when its block is shown. Cells of the given list (a
    /// held piece's half-transparent preview, which is not on the board for real) count as free. The grid is
    /// this board's own, refilled at each call.
    /// </summary>
    public BoardGrid ReadGrid(BoardKind kind, List<BlockBoard>? countFree = null)
    {
        if (readGrid == null || !ReferenceEquals(readGrid.Kind, kind))
        {
            readGrid = new BoardGrid(kind);
        }

        readGrid.Clear();
        foreach (var cell in blocks)
        {
            if (!cell.CanPlace && (countFree == null || !countFree.Contains(cell)))
            {
                readGrid.Set(cell.blockIndex, true);
            }
        }

        return readGrid;
    }

    /// <summary>
    /// The cell of this board nearest a world point within the distance, or null (see <see cref="BoardKind.CellNear"/>).
    /// </summary>
    public BlockBoard? CellNear(BoardKind kind, Vector3 world, float maxDistance)
    {
        var local = world - Transform.Position;
        int index = kind.CellNear(new Vector2(local.X, local.Y), maxDistance);
        return index >= 0 && index < allBlocksInBoard.Count ? allBlocksInBoard[index] : null;
    }

    public List<BlockBoard> GetAllBlocks => allBlocksInBoard;

    public float GetBlockScale => blockScale;

    /// <summary>
    /// From a fall's start to the clear that ends it: blocks are on the move, so a held piece previews nothing
    /// (a drop then misses) and no preview's cells are taken for blocks.
    /// </summary>
    public bool IsFalling { get; private set; }

    private int falls;

    /// <summary>Empties the board with the normal block image and remeasures the block scale 0.04 s later.</summary>
    public void Reset()
    {
        IsFalling = false;
        StartRoutine(MeasureBlockScale());
        Log.Info("Hide 3");
        foreach (var cell in blocks)
        {
            cell.VisibleBlock(false);
            cell.VisibleHightLight(false);
            cell.Paint();
        }
    }

    /// <summary>Paints every cell's block in the chosen theme, each in its own colour.</summary>
    public void Repaint()
    {
        foreach (var cell in blocks)
        {
            cell.Paint();
        }
    }

    /// <summary>
    /// Time mode: every column's blocks drop to the column's lowest rows one by one, the play controller's grid
    /// following each change, then the lines the fall completed are cleared. A game set up meanwhile (a new grid)
    /// ends the fall where it stands: its blocks belong to a game that is no longer played.
    /// </summary>
    public IEnumerator BlocksFall()
    {
        int fall = ++falls;
        IsFalling = true;
        var grid = PlaySide.Grid;
        yield return Wait.Seconds(0.4f);
        if (!StillPlayed(grid, fall))
        {
            yield break;
        }

        int w = width;
        for (int c = 0; c < w; c++)
        {
            int count = 0;
            for (int r = 0; r < w; r++)
            {
                var cell = blocks[r * w + c];
                if (cell.IsShown)
                {
                    // Compacted in place: the colours of the blocks, lowest first, go to the lowest cells.
                    blocks[count * w + c].colour = cell.colour;
                    count++;
                }

                Log.Info("Hide 2");
                cell.VisibleBlock(false);
                SetGrid(grid, cell, null);
            }

            for (int h = 0; h < count; h++)
            {
                var cell = blocks[h * w + c];
                cell.VisibleBlock(true);
                cell.block.Color = Color.White;
                cell.Paint();
                SetGrid(grid, cell, cell);
                yield return Wait.Seconds(0.01f);
                if (!StillPlayed(grid, fall))
                {
                    yield break;
                }
            }
        }

        yield return Wait.Seconds(0.1f);
        if (StillPlayed(grid, fall))
        {
            // The play side ends the fall once its clear has run.
            PlaySide.DestroyBlocksFall();
        }
    }

    /// <summary>The clear after the fall has run: the board can be played again.</summary>
    public void EndFall() => IsFalling = false;

    /// <summary>
    /// The game-over grey-out: in random order every filled cell turns grey, 0.02 s apart; the game flow's
    /// game-over step follows 0.2 s after the last.
    /// </summary>
    public IEnumerator GameOver()
    {
        var order = new List<BlockBoard>(blocks);
        order.Shuffle();
        GameManager.Instance?.VisibleButton(false);
        var grey = BoardImage(1);
        foreach (var cell in order)
        {
            if (!cell.IsShown)
            {
                continue;
            }

            if (grey != null)
            {
                cell.SetBlockImage(grey);
            }

            yield return Wait.Seconds(0.02f);
        }

        Timer.Schedule(this, 0.2f, () => GameManager.Instance?.GameOverProccess());
    }

    public void ShakeBoard() => shake?.Play();

    /// <summary>The filled cells of <see cref="blocks"/>, in list order, in a new list.</summary>
    public List<BlockBoard> BlocksHasChild()
    {
        var filled = new List<BlockBoard>();
        foreach (var cell in blocks)
        {
            if (cell.IsShown)
            {
                filled.Add(cell);
            }
        }

        return filled;
    }

    /// <summary>Gives every filled cell the image; free cells keep theirs.</summary>
    public void SetBlockImage(Sprite image)
    {
        foreach (var cell in blocks)
        {
            if (cell.IsShown)
            {
                cell.SetBlockImage(image);
            }
        }
    }

    /// <summary>Shows (in opaque white) or hides the block of the cell at position index of all cells.</summary>
    public BlockBoard VisibleBlock(int index, bool visible)
    {
        var cell = allBlocksInBoard[index];
        cell.VisibleBlock(visible);
        if (visible)
        {
            cell.block.Color = Color.White;
            cell.Paint();
        }
        else
        {
            Log.Info("Hide 4");
        }

        return cell;
    }

    private bool StillPlayed(BlockBoard?[,]? grid, int fall)
    {
        if (ReferenceEquals(PlaySide.Grid, grid))
        {
            return true;
        }

        // Only the latest fall's end lowers the flag.
        if (fall == falls)
        {
            IsFalling = false;
        }

        return false;
    }

    private IEnumerator MeasureBlockScale()
    {
        yield return Wait.Seconds(0.04f);
        blockTemplate.Transform.SetParent(placeBlockPoint, keepWorld: true);
        blockScale = blockTemplate.Transform.LocalScale.X * Transform.LocalScale.X;
    }

    private static Sprite? BoardImage(int index)
    {
        var images = SpriteManager.Instance?.GetBlockShow2D;
        return images != null && index < images.Count ? images[index] : null;
    }

    private static void SetGrid(BlockBoard?[,]? grid, BlockBoard cell, BlockBoard? value)
    {
        if (grid != null)
        {
            grid[cell.x, cell.y] = value;
        }
    }
}
