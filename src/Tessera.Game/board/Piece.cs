using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// A tray piece: its children are piece blocks laid out in its shape. While held it matches its blocks to free cells
/// every frame, shows where it would land and highlights the lines the drop would complete; on release it places
/// itself or slides back to its slot. Whether it fits anywhere is asked of the rules, on the board's cells, with its
/// shape (<see cref="PlacementRules"/>).
/// </summary>
public class Piece : MonoHandler
{
    /// <summary>Matching distance of the drag preview, in world units.</summary>
    public const float PreviewDistance = 0.35f;

    /// <summary>
    /// Matching distance of a block placed on the board's lattice, in world units: a template whose origin stands on
    /// a cell (shifted by the board kind's origin shift) has each block this near its cell.
    /// </summary>
    public const float CanPlaceDistance = 0.6f;

    /// <summary>How far above the pointer a held piece rides, in world units.</summary>
    public const float LiftAbovePointer = 3f;

    private const float TweenSeconds = 0.1f;

    /// <summary>The template's id: its position in the template list of its board type.</summary>
    public int pieceID;

    /// <summary>The piece's blocks, in matching order.</summary>
    public List<BlockObj> blockObjs = new();

    /// <summary>The cells matched by the last fit test, in matching order.</summary>
    public List<BlockBoard> blocksOnBoard = new();

    /// <summary>The cells of every line the held piece would complete; at placement, the cells to clear.</summary>
    public List<BlockBoard> blocksOnBoardHightLight = new();

    /// <summary>The piece's resting local scale in the tray.</summary>
    public float originScale;

    /// <summary>The per-frame preview runs: true exactly while the piece is selected.</summary>
    public bool isUpdate;

    /// <summary>Busy while held: the preview follows the pointer every frame.</summary>
    public override bool IsIdle => !isUpdate;

    /// <summary>The area in which a press picks the piece up.</summary>
    public Collider2D? collider2D;

    /// <summary>The piece fits somewhere on the board, as decided by the last can-place check.</summary>
    public bool CanSeleted;

    // Kept so that no pass of the preview allocates.
    private static readonly List<BlockBoard> NoCells = new();

    /// <summary>The last preview found a complete fit (and, in the tutorial, the step allowed it).</summary>
    public bool CanPlacePiece { get; set; }

    /// <summary>The tray slot the piece stands in (0, 1 or 2).</summary>
    public int PieceIndex { get; set; }

    public int Score => blocksOnBoard.Count * (GameManager.Instance?.SCORE_ONE_BLOCK ?? 1);

    public List<BlockObj> GetBlockObjs => blockObjs;

    public int GetPieceID => pieceID;

    /// <summary>The palette position of the piece's blocks, in the tray and on the board.</summary>
    public int Colour => BlockTheme.ColourOfPiece(pieceID);

    // 0: the piece fits somewhere, 1: it fits nowhere (greyed).
    private int shownImage;

    /// <summary>Paints the blocks again in the chosen theme, greyed or not as they are.</summary>
    public void Repaint() => SetBlocksImage(shownImage);

    /// <summary>Prepares a new copy: a visible one shows its blocks and can be picked up, an invisible one cannot.</summary>
    public void Setup(bool blockVisible)
    {
        SetBlocksImage(0);
        CanSeleted = true;
        originScale = Transform.LocalScale.X;
        blocksOnBoard.Clear();
        foreach (var block in blockObjs)
        {
            block.SceneObject.SetActive(blockVisible);
        }

        if (collider2D != null)
        {
            collider2D.Enabled = blockVisible;
        }

        foreach (var block in blockObjs)
        {
            block.Setup();
        }
    }

    /// <summary>The piece's shape on the board being played, or null when its id names no template of that board.</summary>
    public PieceShape? Shape
    {
        get
        {
            var shapes = BoardKinds.Current.Shapes;
            return (uint)pieceID < (uint)shapes.Count ? shapes[pieceID] : null;
        }
    }

    /// <summary>Picks the piece up (it grows to the board's block size) or lets it go (it places itself or goes home).</summary>
    // Where the piece rests in its slot.
    private static Vector3 RestPosition => PieceManager.Exists() ? PieceManager.Instance!.RestPosition : Vector3.Zero;

    public void SetSelected(bool selected)
    {
        // A piece that fits nowhere cannot be picked up; one already held is always let go.
        if (!CanSeleted && !(isUpdate && !selected))
        {
            return;
        }

        var playing = PlayingManager.Instance;
        float scale = originScale;

        // A piece picked up while it still slides along the tray leaves its slide behind.
        if (selected)
        {
            PieceGlide.Stop(SceneObject);
        }

        if (selected && playing?.GetCurrentBoard != null)
        {
            float f = BoardKinds.Current.HeldScaleFactor;
            scale = playing.GetCurrentBoard.GetBlockScale / Transform.LocalScale.X * f * originScale;
        }

        PieceGlide.Scale(SceneObject, new Vector3(scale, scale, scale), TweenSeconds);
        foreach (var block in blockObjs)
        {
            block.SetSelected(selected);
        }

        if (!selected)
        {
            if (CanPlacePiece)
            {
                PlacePiece();
            }
            else
            {
                foreach (var cell in blocksOnBoard)
                {
                    cell.VisibleBlock(false);
                    playing?.SetGridCell(cell, false);
                    Unlink(cell);
                }

                // Forgotten, or the next pick-up's first preview would take these cells off the board again,
                // whatever they hold by then.
                blocksOnBoard.Clear();
                SoundManager.Instance?.SoundPlayOneShot("block_miss");
                PieceGlide.Move(SceneObject, RestPosition, TweenSeconds);
            }
        }

        isUpdate = selected;
    }

    /// <summary>
    /// Lets a held piece go without placing it (the player left the game): its preview is taken off the board and
    /// it is back at rest in its slot.
    /// </summary>
    public void LetGo()
    {
        if (!isUpdate)
        {
            return;
        }

        var playing = PlayingManager.Instance;
        foreach (var cell in blocksOnBoardHightLight)
        {
            cell.VisibleHightLight(false);
        }

        blocksOnBoardHightLight.Clear();
        for (int k = 0; k < blocksOnBoard.Count; k++)
        {
            if (k < blockObjs.Count)
            {
                blockObjs[k].VisibleBlockDestroyLine(false);
            }

            blocksOnBoard[k].VisibleBlock(false);
            playing?.SetGridCell(blocksOnBoard[k], false);
            Unlink(blocksOnBoard[k]);
        }

        blocksOnBoard.Clear();
        CanPlacePiece = false;
        foreach (var block in blockObjs)
        {
            block.SetSelected(false);
        }

        PieceGlide.Stop(SceneObject);
        Transform.LocalScale = new Vector3(originScale);
        Transform.LocalPosition = RestPosition;
        isUpdate = false;
    }

    /// <summary>Rides the piece above the given world position (see <see cref="PointerFeel"/>), when it can be picked up or is held.</summary>
    public void SetSelectPosition(Vector3 position)
    {
        if (CanSeleted || isUpdate)
        {
            Transform.Position = new Vector3(position.X, position.Y + PointerFeel.CurrentLift, position.Z);
        }
    }

    /// <summary>The can-place check of this piece: all its work is done in its first step.</summary>
    public IEnumerator CheckPieceCanPlaceBoard()
    {
        RunCanPlaceCheck();
        yield break;
    }

    /// <summary>The piece fits somewhere on the board as it stands (a held piece's preview counting as free).</summary>
    public bool CanPlacePieceOnBoard() => FirstFit() >= 0;

    /// <summary>
    /// The piece, its origin block on the cell, would land every block on a free cell of the board as it stands (a
    /// held piece's preview counting as free).
    /// </summary>
    public bool CanPlaceAt(BlockBoard cell)
    {
        var grid = CurrentGrid();
        var shape = Shape;
        return grid != null && shape != null && PlacementRules.CanPlace(grid, shape, cell.blockIndex);
    }

    /// <summary>The piece, its origin block on the cell, would cover every one of the targets (the tutorial's step).</summary>
    public bool CoversAll(BlockBoard cell, List<BlockBoard> targets)
    {
        var grid = CurrentGrid();
        var shape = Shape;
        if (grid == null || shape == null)
        {
            return false;
        }

        var covered = PlacementRules.CoveredBy(grid, shape, cell.blockIndex);
        foreach (var target in targets)
        {
            if (Array.IndexOf(covered, target.blockIndex) < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first cell of the board, in its order, on which the piece's origin block fits; −1 when none.</summary>
    public int FirstFit()
    {
        var grid = CurrentGrid();
        var shape = Shape;
        return grid == null || shape == null ? -1 : PlacementRules.FirstFit(grid, shape);
    }

    // The board as the rules see it. The held piece's half-transparent preview is not on the board for real.
    private static BoardGrid? CurrentGrid()
    {
        var playing = PlayingManager.Instance;
        var board = playing?.GetCurrentBoard;
        if (board == null)
        {
            return null;
        }

        var held = playing!.selectedPiece;
        var preview = held != null && held.isUpdate && held.CanPlacePiece ? held.blocksOnBoard : null;
        return board.ReadGrid(BoardKinds.Current, preview);
    }

    protected override void OnFrame()
    {
        if (isUpdate)
        {
            Preview();
        }
    }

    private void RunCanPlaceCheck()
    {
        if (PlayingManager.Instance?.GetCurrentBoard == null)
        {
            return;
        }

        bool fits = FirstFit() >= 0;
        SetBlocksImage(fits ? 0 : 1);
        CanSeleted = fits;
    }

    private void SetBlocksImage(int index)
    {
        shownImage = index;
        var sprites = SpriteManager.Instance;
        var images = sprites?.GetBlocksShow3D;
        if (images == null || images.Count <= index)
        {
            return;
        }

        var image = index == 0 ? sprites!.RaisedBlock(Colour) ?? images[0] : images[index];
        foreach (var block in blockObjs)
        {
            block.SetBlockImage(image);
        }
    }

    private void Preview()
    {
        var playing = PlayingManager.Instance;
        var board = playing?.GetCurrentBoard;
        if (playing == null || board == null)
        {
            return;
        }

        // Switch the previous frame's preview off.
        foreach (var cell in blocksOnBoardHightLight)
        {
            cell.VisibleHightLight(false);
        }

        blocksOnBoardHightLight.Clear();
        for (int k = 0; k < blocksOnBoard.Count; k++)
        {
            var cell = blocksOnBoard[k];
            if (k < blockObjs.Count)
            {
                blockObjs[k].VisibleBlockDestroyLine(false);
            }

            cell.VisibleBlock(false);
            cell.ShowBlocksCrossCanDestroy(blocksOnBoardHightLight);
            playing.SetGridCell(cell, false);
            Unlink(cell);
        }

        blocksOnBoard.Clear();
        CanPlacePiece = false;

        // While blocks fall, the cells under the piece change from one frame to the next: nothing is previewed
        // (so nothing can be dropped) until they have landed.
        if (board.IsFalling)
        {
            return;
        }

        // Match every block to the free cell under it.
        var kind = BoardKinds.Current;
        foreach (var block in blockObjs)
        {
            var cell = board.CellNear(kind, block.Transform.Position, PreviewDistance);
            if (cell != null && cell.CanPlace)
            {
                cell.BlockObj = block;
                blocksOnBoard.Add(cell);
            }
        }

        if (blocksOnBoard.Count != blockObjs.Count)
        {
            return;
        }

        var game = GameManager.Instance;
        if (game != null && game.TutorialMode && !TutorialAllows(blocksOnBoard))
        {
            return;
        }

        var lines = BoardKinds.Of(game?.GetBoardType ?? BoardType.Classic_8x8).Lines;
        var look = SpriteManager.Instance?.FlatBlock(Colour);
        foreach (var cell in blocksOnBoard)
        {
            cell.VisibleBlock(true);
            if (look != null)
            {
                // Only shown: the cell takes the colour for good when the piece is dropped.
                cell.SetBlockImage(look);
            }

            var colour = cell.block.Color;
            cell.block.Color = new Color(colour.r, colour.g, colour.b, 0.5f);
            playing.SetGridCell(cell, true);
            HighlightLinesThrough(cell, lines);
        }

        CanPlacePiece = true;
    }

    /// <summary>Highlights every complete line through a previewed cell; the rows and columns are collected, the diagonals only shown.</summary>
    private void HighlightLinesThrough(BlockBoard cell, LineDirections lines)
    {
        var playing = PlayingManager.Instance!;
        var grid = playing.gridInGame;
        int n = playing.lengthX;
        if ((lines & LineDirections.Rows) != 0 && BoardLines.RowComplete(grid, cell.x, n))
        {
            for (int i = 0; i < n; i++)
            {
                var entry = grid[cell.x, i]!;
                cell.VisibleHightLight(true);
                entry.VisibleHightLight(true);
                AddOnce(blocksOnBoardHightLight, entry);
            }
        }

        if ((lines & LineDirections.Columns) != 0)
        {
            if (BoardLines.ColumnComplete(grid, cell.y, n))
            {
                for (int i = 0; i < n; i++)
                {
                    var entry = grid[i, cell.y]!;
                    entry.VisibleHightLight(true);
                    AddOnce(blocksOnBoardHightLight, entry);
                }
            }
        }

        if ((lines & LineDirections.Diagonals) != 0)
        {
            cell.ShowBlocksCrossCanDestroy(blocksOnBoardHightLight);
        }
    }

    private static void AddOnce(List<BlockBoard> list, BlockBoard cell)
    {
        if (!list.Contains(cell))
        {
            list.Add(cell);
        }
    }

    /// <summary>
    /// The cell forgets this piece's block once the preview has moved on: blocks can later land on the cell without
    /// any hover (the time mode's fall, an undo, a resume), and a line through it must not then repaint this block.
    /// </summary>
    private void Unlink(BlockBoard cell)
    {
        if (cell.BlockObj != null && blockObjs.Contains(cell.BlockObj))
        {
            cell.BlockObj = null;
        }
    }

    private static bool TutorialAllows(List<BlockBoard> cells)
    {
        var step = TutorialManager.Instance?.CurrentTutorialBoardData;
        return step == null || step.CanPlacePiece(cells);
    }

    /// <summary>
    /// Places the piece where the last preview matched it: the rules work out the move on the board's cells (what
    /// it covers and clears, its undo step, its points), the slot record takes it, whole, with the lines it completes
    /// already gone from the saved board and their points counted, and is saved once; the scene then shows it and
    /// clears the lines 0.02 s later.
    /// </summary>
    private void PlacePiece()
    {
        var playing = PlayingManager.Instance;
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        var board = playing?.GetCurrentBoard;
        if (playing == null || game == null || slot == null || board == null)
        {
            Log.Error("Piece: no game is set up; the piece goes back to the tray.");
            return;
        }

        var session = playing.SessionFor(game);
        var tray = PieceManager.Instance;
        var trayBefore = tray?.TrayIds() ?? new[] { -1, -1, -1 };
        var move = DropMove.Plan(this, board, slot, trayBefore);

        SoundManager.Instance?.SoundPlayOneShot("block_place");
        foreach (var cell in blocksOnBoardHightLight)
        {
            cell.VisibleHightLight(false);
        }

        blocksOnBoardHightLight.Clear();
        foreach (int index in move.Cleared)
        {
            blocksOnBoardHightLight.Add(board.GetAllBlocks[index]);
        }

        HighlightClearingRows(board);

        // A game killed at any moment after the drop must resume as the move leaves it, so nothing is written
        // before the tray has been refilled and the coming clearing is counted in.
        game.HoldSaves();
        try
        {
            foreach (var cell in blocksOnBoard)
            {
                cell.block.Color = Color.White;
                cell.Paint(Colour);
                playing.SetGridCell(cell, true);
            }

            session.RecordDrop(slot, move);

            game.SaveDataMode();
            game.UpdateScore(Score);

            SceneObject.SetActive(false);

            tray?.PlacePieceSuccess(this, blocksOnBoardHightLight.Count > 0);
            session.SettleDrop(slot, move, tray?.TrayIds());
        }
        finally
        {
            game.ReleaseSaves();
        }

        foreach (var cell in blocksOnBoard)
        {
            Unlink(cell);
        }

        playing.DestroyBlock(blocksOnBoardHightLight, false, true);
        playing.LastPiece = Transform;
        BoosterManager.Instance?.VisibleButtonUndo();
    }

    /// <summary>Until they clear, the cleared lines of equal x and of equal y show their highlight (diagonals do not).</summary>
    private void HighlightClearingRows(BoardContainer board)
    {
        var kind = BoardKinds.Current;
        var grid = board.ReadGrid(kind);
        foreach (var cell in blocksOnBoard)
        {
            grid.Set(cell.blockIndex, true);
        }

        foreach (var cell in blocksOnBoardHightLight)
        {
            bool row = (kind.Lines & LineDirections.Rows) != 0 && grid.Full(grid.Row(cell.x));
            bool column = (kind.Lines & LineDirections.Columns) != 0 && grid.Full(grid.Column(cell.y));
            if (row || column)
            {
                cell.VisibleHightLight(true);
            }
        }
    }
}
