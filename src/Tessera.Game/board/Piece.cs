using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// A tray piece: its children are piece blocks laid out in its shape. While held it matches its blocks to free cells
/// every frame, shows where it would land and highlights the lines the drop would complete; on release it places
/// itself or slides back to its slot. Its hidden clone, at scale 1, is moved over the board to decide whether the
/// piece fits anywhere.
/// </summary>
public class Piece : MonoHandler
{
    /// <summary>Matching distance of the drag preview, in world units.</summary>
    public const float PreviewDistance = 0.35f;

    /// <summary>Matching distance of the clone's can-place test, in world units.</summary>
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

    /// <summary>The hidden clone used by the can-place check.</summary>
    public Piece? pieceCheckPlaceBoard;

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

    /// <summary>Prepares a new copy: real pieces show their blocks and can be picked up, clones stay invisible.</summary>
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

    public void SetupPieceClone(Piece clone)
    {
        pieceCheckPlaceBoard = clone;
        clone.Transform.LocalScale = Vector3.One;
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
            RunningEngine.Tweens.KillAll(SceneObject);
        }

        if (selected && playing?.GetCurrentBoard != null)
        {
            float f = BoardKinds.Current.HeldScaleFactor;
            scale = playing.GetCurrentBoard.GetBlockScale / Transform.LocalScale.X * f * originScale;
        }

        RunningEngine.Tweens.ScaleTo(SceneObject, new Vector3(scale, scale, scale), TweenSeconds);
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
                RunningEngine.Tweens.MoveLocal(SceneObject, RestPosition, TweenSeconds);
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

        RunningEngine.Tweens.KillAll(SceneObject);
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

    /// <summary>On the clone: does every block lie within 0.6 of a free playable cell?</summary>
    public bool CanPlacePieceOnBoard()
    {
        isUpdate = false;
        blocksOnBoard.Clear();
        var playing = PlayingManager.Instance;
        var board = playing?.GetCurrentBoard;
        if (board == null)
        {
            return false;
        }

        // The held piece's half-transparent preview is not on the board for real: its cells count as free.
        var held = playing!.selectedPiece;
        var preview = held != null && held.isUpdate && held.CanPlacePiece ? held.blocksOnBoard : null;
        var cells = board.GetBlocks;
        foreach (var block in blockObjs)
        {
            var position = block.Transform.Position;
            foreach (var cell in cells)
            {
                if ((cell.CanPlace || (preview != null && preview.Contains(cell)))
                    && Vector3.Distance(position, cell.Transform.Position) <= CanPlaceDistance)
                {
                    blocksOnBoard.Add(cell);
                }
            }
        }

        return blocksOnBoard.Count == blockObjs.Count;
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
        var clone = pieceCheckPlaceBoard;
        var board = PlayingManager.Instance?.GetCurrentBoard;
        if (clone == null || !clone.IsAlive || board == null)
        {
            return;
        }

        var shift = BoardKinds.Current.OriginShift;
        foreach (var cell in board.GetBlocks)
        {
            clone.Transform.Position = cell.Transform.Position + shift;
            if (clone.CanPlacePieceOnBoard())
            {
                SetBlocksImage(0);
                CanSeleted = true;
                return;
            }

            SetBlocksImage(1);
            CanSeleted = false;
        }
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
        var cells = board.GetBlocks;
        foreach (var block in blockObjs)
        {
            var position = block.Transform.Position;
            foreach (var cell in cells)
            {
                if (cell.CanPlace && Vector3.Distance(position, cell.Transform.Position) <= PreviewDistance)
                {
                    cell.BlockObj = block;
                    blocksOnBoard.Add(cell);
                }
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
            HighlightLinesThrough(cell, lines, previewOnly: true);
        }

        CanPlacePiece = true;
    }

    /// <summary>Highlights every complete line through the cell and collects its cells for clearing.</summary>
    private void HighlightLinesThrough(BlockBoard cell, LineDirections lines, bool previewOnly)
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
            if (previewOnly)
            {
                cell.ShowBlocksCrossCanDestroy(blocksOnBoardHightLight);
            }
            else
            {
                foreach (var entry in cell.GetBlocksCrossDestroy())
                {
                    AddOnce(blocksOnBoardHightLight, entry);
                }
            }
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
    /// Places the piece where the last preview matched it: records the move, scores, refills the tray, and saves
    /// the move once, whole, with the lines it completes already gone from the saved board and their points counted.
    /// </summary>
    private void PlacePiece()
    {
        var playing = PlayingManager.Instance;
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        if (playing == null || game == null || slot == null)
        {
            Log.Error("Piece: no game is set up; the piece goes back to the tray.");
            return;
        }

        var tray = PieceManager.Instance;
        var lines = BoardKinds.Of(game.GetBoardType).Lines;

        SoundManager.Instance?.SoundPlayOneShot("block_place");
        foreach (var cell in blocksOnBoardHightLight)
        {
            cell.VisibleHightLight(false);
        }

        blocksOnBoardHightLight.Clear();

        // A game killed at any moment after the drop must resume as the move leaves it, so nothing is written
        // before the tray has been refilled and the coming clearing is counted in.
        game.HoldSaves();
        try
        {
            var step = new DataPlacePiece();
            var before = new List<int>(slot.blocksModeIndex);
            foreach (var cell in blocksOnBoard)
            {
                cell.block.Color = Color.White;
                cell.Paint(Colour);
                playing.SetGridCell(cell, true);
                HighlightLinesThrough(cell, lines, previewOnly: false);
                slot.blocksModeIndex.Add(cell.blockIndex);
                step.blocksHideIndex.Add(cell.blockIndex);
            }

            StatisticsManager.Current?.CountPlacement(slot);
            step.pieces = tray?.TrayIds() ?? new[] { -1, -1, -1 };
            if (blocksOnBoardHightLight.Count > 0)
            {
                step.DestroyLine = true;
                step.blocksShowIndex = before;
            }

            slot.AddDataPlacePiece(step);
            game.SaveDataMode();
            game.UpdateScore(Score);

            pieceCheckPlaceBoard?.SceneObject.SetActive(false);
            SceneObject.SetActive(false);

            tray?.PlacePieceSuccess(this, blocksOnBoardHightLight.Count > 0);
            if (tray != null)
            {
                slot.piecesId = tray.TrayIds();
            }

            SaveClearingAhead(game, slot);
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

    /// <summary>
    /// The saved slot as the clearing 0.02 s from now will leave it: the completed lines off its board (and the bombs
    /// on them off its bombs), their points in its score. The clearing then finds its work saved, and the stored game
    /// never holds a full line. The bombs' countdown at the end of the clearing is saved by the clearing itself.
    /// </summary>
    private void SaveClearingAhead(GameManager game, DataMode slot)
    {
        int points = 0;
        foreach (var cell in blocksOnBoardHightLight)
        {
            // As the clearing counts: positions outside the hexagon lie on its lines but are no cells.
            if (cell.SceneObject.ActiveSelf)
            {
                points++;
                slot.blocksModeIndex.Remove(cell.blockIndex);

                // The clear defuses a bomb on the cell: a game resumed from this save must not stand it again.
                if (cell.BombItem is BombItem bomb)
                {
                    slot.bombDetails.Remove(bomb.bombDetail);
                }
            }
        }

        slot.currentScore = GameManager.AddPoints(game.currentScore, points);
        slot.bestScore = Math.Max(game.bestScore, slot.currentScore);
    }
}
