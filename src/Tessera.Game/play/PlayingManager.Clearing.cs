using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Taking blocks off the board and putting the board back: line clearing, single-block destruction, the booster
/// step, the clear after falling blocks, the second-chance clearing and undo. Each keeps the grid, the blocks the
/// board shows and the current slot's saved board in step.
/// </summary>
public partial class PlayingManager
{
    private const float ClearingDelay = 0.02f;
    private const float EffectZ = -2f;
    private const float ScoreTextGravityScale = 6f;
    private const float SecondChanceGameOverDelay = 0.4f;
    private const float TutorialNextStepDelay = 1f;

    /// <summary>Number of cells in the last clearing set.</summary>
    public int TotalBlocksDestroy { get; private set; }

    /// <summary>Lines in the last clearing set: its cells over the board width, rounded half to even.</summary>
    public int TotalLineDestroy
    {
        get
        {
            int width = currentBoard?.GetWidth ?? lengthX;
            return width <= 0 ? 0 : (int)Math.Round(TotalBlocksDestroy / (double)(float)width, MidpointRounding.ToEven);
        }
    }

    /// <summary>Clears the cells 0.02 s from now, with effects, score and sound; the caller carries on at once.</summary>
    public void DestroyBlock(List<BlockBoard> blocksDestroy, bool secondChance, bool updateAction)
    {
        Log.Info("Destroy Block");
        Timer.Schedule(this, ClearingDelay, () => ClearCells(blocksDestroy, secondChance, updateAction));
    }

    /// <summary>Destroys the block of one cell (hammer, sweeps, bombs); the booster's step save updates the saved board.</summary>
    public void DestroyOneBlock(BlockBoard blockDestroy)
    {
        if (!blockDestroy.SceneObject.ActiveSelf)
        {
            return;
        }

        var kind = BoardKinds.Current;
        var effect = TakeDestroyEffect(kind, blockDestroy);
        blockDestroy.DestroyAnimation(false);
        if (effect != null)
        {
            effect.Play();
            effect.Transform.Position = blockDestroy.Transform.Position;
        }

        SetGridCell(blockDestroy, false);
        GameManager.Instance?.UpdateScore(GameManager.Instance.SCORE_DESTROY_ONE_BLOCK);
        blocksDestroy.Add(blockDestroy);
        SoundManager.Instance?.SoundPlayOneShot(kind.DestroySound);
    }

    /// <summary>Records a booster use as an undo step: the cells it took off the saved board and the tray before it.</summary>
    public void SaveNewStepWhenUseBooster()
    {
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        if (game == null || slot == null)
        {
            return;
        }

        var step = new DataPlacePiece();
        foreach (var cell in blocksDestroy)
        {
            if (slot.blocksModeIndex.Remove(cell.blockIndex))
            {
                step.blocksShowIndex.Add(cell.blockIndex);
            }
        }

        // Once saved, these cells are no business of a later step, even if they are filled again.
        blocksDestroy.Clear();
        step.pieces = PieceManager.Instance?.TrayIds() ?? (int[])slot.piecesId.Clone();
        slot.AddDataPlacePiece(step);
        game.SaveDataMode();
    }

    /// <summary>
    /// After the blocks fell: clears every line of equal x that is now full. The fall moved blocks without telling
    /// the saved board, so the saved occupied cells are first rebuilt from the board as it now stands and saved,
    /// with the coming clear already counted in (as a placement saves its move). The undo steps describe boards
    /// from before the fall, which taking them back would mix with the fallen one: they are dropped.
    /// </summary>
    public void DestroyBlocksFall()
    {
        var list = new List<BlockBoard>();
        if (currentBoard is { } fallen)
        {
            foreach (int index in BoardRules.FullRows(fallen.ReadGrid(BoardKinds.Current)))
            {
                list.Add(fallen.GetAllBlocks[index]);
            }
        }

        SaveBoardAfterFall(list);
        DestroyBlock(list, false, false);

        // Tasks of one delay run in the order they were scheduled: the board is played again once the clear has run.
        if (currentBoard is { } board)
        {
            Timer.Schedule(this, ClearingDelay, board.EndFall);
        }
    }

    private void SaveBoardAfterFall(List<BlockBoard> toClear)
    {
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        var board = currentBoard;
        if (game == null || slot == null || board == null)
        {
            return;
        }

        slot.blocksModeIndex.Clear();
        foreach (var cell in board.GetBlocks)
        {
            if (!cell.CanPlace && !toClear.Contains(cell))
            {
                slot.blocksModeIndex.Add(cell.blockIndex);
            }
        }

        int points = 0;
        foreach (var cell in toClear)
        {
            if (cell.SceneObject.ActiveSelf)
            {
                points++;
            }
        }

        slot.currentScore = GameManager.AddPoints(game.currentScore, points);
        slot.bestScore = Math.Max(game.bestScore, slot.currentScore);
        slot.dataPlacePieces.Clear();
        game.SaveDataMode();
        BoosterManager.Instance?.VisibleButtonUndo();
    }

    /// <summary>The second chance: clears the middle of the board, scoring nothing, and lets play go on.</summary>
    public void DestroyBlockSecondChance()
    {
        Timer.Schedule(this, SecondChanceGameOverDelay, () => IsGameOver = true);
        PieceManager.Instance?.AllowGameOverAgain();
        CanClickPiece = true;
        GameManager.Instance?.VisibleButton(true);

        var list = new List<BlockBoard>();
        if (currentBoard is { } board)
        {
            foreach (int index in BoardRules.SecondChanceArea(board.ReadGrid(BoardKinds.Current)))
            {
                list.Add(board.GetAllBlocks[index]);
            }
        }

        DestroyBlock(list, true, false);
        currentBoard?.Repaint();

        CurrentGameMode?.Reset();
    }

    /// <summary>
    /// A move can be taken back: the square-board tutorial is done, no tutorial is being played (its moves are not
    /// the player's) and the slot holds a step.
    /// </summary>
    public bool CanUndo()
    {
        var game = GameManager.Instance;
        if (game == null || game.GetGameSetting.tutorialClassic || game.TutorialMode)
        {
            return false;
        }

        return game.GetCurrentDataMode?.dataPlacePieces.Count > 0;
    }

    /// <summary>Takes back the newest step: the board, the saved occupied cells and the tray as they were before it.</summary>
    public void Undo()
    {
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        var board = currentBoard;
        if (game == null || slot == null || board == null)
        {
            return;
        }

        var steps = slot.dataPlacePieces;
        if (steps.Count == 0)
        {
            return;
        }

        // The rules take the step back on the board as it stands and the slot's occupied cells; the board then
        // shows what they changed.
        var step = steps[^1];
        var kind = BoardKinds.Current;
        var state = new SlotState(kind);
        state.Grid.CopyFrom(board.ReadGrid(kind));
        state.Occupied.AddRange(slot.blocksModeIndex);
        state.Steps.Add(step);
        BoardRules.Undo(state);

        int cellCount = board.GetAllBlocks.Count;
        foreach (int index in step.blocksHideIndex)
        {
            if (IsCellIndex(index, cellCount) && state.Grid.IsCell(index) && !state.Grid.IsFilled(index))
            {
                SetGridCell(TakeBack(board, index), false);
            }
        }

        foreach (int index in step.blocksShowIndex)
        {
            if (IsCellIndex(index, cellCount) && state.Grid.IsCell(index) && state.Grid.IsFilled(index))
            {
                SetGridCell(board.VisibleBlock(index, true), true);
            }
        }

        slot.blocksModeIndex.Clear();
        slot.blocksModeIndex.AddRange(state.Occupied);
        PieceManager.Instance?.Undo(step.pieces);
        steps.RemoveAt(steps.Count - 1);
        game.SaveDataMode();
    }

    /// <summary>Tells the current mode that the game's progress was cleared.</summary>
    public void ClearData() => CurrentGameMode?.Reset();

    /// <summary>Hides a block that a move put down; a bomb that has since stood on it goes with it.</summary>
    private static BlockBoard TakeBack(BoardContainer board, int index)
    {
        var cell = board.GetAllBlocks[index];
        if (cell.BombItem is { } bomb)
        {
            cell.BombItem = null;
            bomb.DestroyBomb(false);
        }

        return board.VisibleBlock(index, false);
    }

    private static bool IsCellIndex(int index, int count)
    {
        if (index >= 0 && index < count)
        {
            return true;
        }

        Log.Warning($"PlayingManager: saved cell {index} is not a cell of the board; skipped.");
        return false;
    }

    /// <summary>A burst for the cell's block, in the block's colour.</summary>
    private EffectObj? TakeDestroyEffect(BoardKind kind, BlockBoard cell)
    {
        var effects = EffectManager.Instance;
        var effect = effects == null ? null : kind.TakeDestroyEffect(effects);
        if (effect != null && SpriteManager.Instance?.BlockColour(cell.colour) is { } colour)
        {
            effect.Tint(colour);
        }

        return effect;
    }

    private void ClearCells(List<BlockBoard> cells, bool secondChance, bool updateAction)
    {
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode;
        if (game == null || slot == null)
        {
            return;
        }

        var kind = BoardKinds.Current;
        TotalBlocksDestroy = cells.Count;
        int count = 0;
        foreach (var cell in cells)
        {
            // Grid positions outside the hexagonal board lie on its lines but stay occupied.
            if (!cell.SceneObject.ActiveSelf)
            {
                continue;
            }

            count++;
            var effect = TakeDestroyEffect(kind, cell);
            cell.DestroyAnimation(true);
            if (effect != null)
            {
                effect.Play();
                var at = cell.Transform.Position;
                effect.Transform.Position = new Vector3(at.X, at.Y, EffectZ);
            }

            slot.blocksModeIndex.Remove(cell.blockIndex);
            SetGridCell(cell, false);
        }

        if (cells.Count > 0)
        {
            if (updateAction)
            {
                CurrentGameMode?.ActionDestroyBlock();
            }

            if (!secondChance)
            {
                LaunchScoreText(count);
                game.UpdateScore(count);
            }

            SoundManager.Instance?.SoundPlayOneShot(kind.DestroySound);
        }

        // After the second chance the tray is always checked again, even when the middle of the board was empty.
        if (cells.Count > 0 || secondChance)
        {
            var tray = PieceManager.Instance;
            if (tray != null)
            {
                StartRoutine(tray.CheckPieceCanPlaceBoard());
            }
        }

        if (game.TutorialMode)
        {
            TutorialManager.Instance?.EndStep();
        }

        Timer.Schedule(this, TutorialNextStepDelay, NextTutorialStep);
        CurrentGameMode?.ActionPlacePiece();
        game.SaveDataMode();
    }

    private void NextTutorialStep()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        var kind = BoardKinds.Of(game.GetBoardType);
        if (kind.TutorialPending(game.GetGameSetting) && TutorialManager.Instance is { } tutorial)
        {
            kind.StartTutorial(tutorial);
        }
    }

    /// <summary>The praise image and the points of a clearing jump up from the last placed piece and fall away.</summary>
    internal void LaunchScoreText(int points)
    {
        var body = EffectManager.Instance?.RegisterScoreTextEffect();
        if (body == null)
        {
            return;
        }

        var image = body.SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (image != null)
        {
            SpriteManager.Instance?.ShowTextEffect(image, Math.Max(TotalLineDestroy - 1, 0), body.Transform.Position);
        }

        var label = body.SceneObject.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            label.Text = points.ToString();
        }

        var start = ScoreTextStart();
        float floor = BoardBottom();
        if (shapeLayout != null && shapeLayout.TryGetPraiseArea(out var min, out var max))
        {
            // Above the tray: the flight stays over the board's bottom edge.
            min.Y = Math.Max(min.Y, floor);
            floor = min.Y;
            start = ClampScoreText(start, min, max);
        }

        if (body.SceneObject.GetComponent<ScoreTextFloor>() is { } keeper)
        {
            keeper.floorY = floor;
            keeper.below = ScoreTextBelow;
        }

        body.Transform.Position = start;
        body.Transform.Rotation = Quaternion.Identity;
        // A pooled body keeps the motion it had when it was hidden; every flight starts from rest.
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.IsKinematic = false;
        body.GravityScale = ScoreTextGravityScale;
        body.AddForce(new Vector2(GameRandom.Range(-2f, 2f), GameRandom.Range(22f, 23f)), ForceMode2D.Impulse);
        body.AddTorque(GameRandom.Range(-0.1f, 0.1f), ForceMode2D.Impulse);
    }

    // The flight's launch: up to 23 units per second upwards under six times the gravity, up to 2 sideways.
    private const float ScoreTextRise = 23f * 23f / (2f * 9.81f * ScoreTextGravityScale);
    private const float ScoreTextDrift = 2f * 23f / (9.81f * ScoreTextGravityScale);

    // The praise (4 × 1.2 units, 0.55 above the body) and the points under it.
    private const float ScoreTextHalfWidth = 2f;
    private const float ScoreTextAbove = 1.15f;
    private const float ScoreTextBelow = 0.75f;

    /// <summary>
    /// A start from which the whole rising flight (praise and points, up to the top of the jump and its drift to
    /// either side) stays inside the area; a too narrow area centres it.
    /// </summary>
    internal static Vector3 ClampScoreText(Vector3 start, Vector2 min, Vector2 max)
    {
        float x = ClampOrCentre(start.X, min.X + ScoreTextHalfWidth + ScoreTextDrift, max.X - ScoreTextHalfWidth - ScoreTextDrift);
        float y = ClampOrCentre(start.Y, min.Y + ScoreTextBelow, max.Y - ScoreTextAbove - ScoreTextRise);
        return new Vector3(x, y, start.Z);
    }

    private static float ClampOrCentre(float value, float low, float high) =>
        low <= high ? Math.Clamp(value, low, high) : (low + high) / 2f;

    // Cells stand a world unit apart.
    private const float HalfCell = 0.5f;

    /// <summary>The world height of the shown board's bottom edge; far below everything without a board.</summary>
    private float BoardBottom()
    {
        var cells = currentBoard?.GetAllBlocks;
        if (cells == null || cells.Count == 0)
        {
            return float.NegativeInfinity;
        }

        float bottom = float.PositiveInfinity;
        foreach (var cell in cells)
        {
            if (cell.SceneObject.ActiveSelf)
            {
                bottom = MathF.Min(bottom, cell.Transform.Position.Y - HalfCell);
            }
        }

        return float.IsPositiveInfinity(bottom) ? float.NegativeInfinity : bottom;
    }

    private Vector3 ScoreTextStart()
    {
        if (LastPiece != null && !LastPiece.SceneObject.IsDestroyed)
        {
            return LastPiece.Position;
        }

        // No piece placed yet (a clear after falling blocks in a resumed game): start at the board's centre.
        var board = currentBoard;
        if (board == null)
        {
            return Vector3.Zero;
        }

        var cells = board.GetBlocks;
        if (cells.Count == 0)
        {
            return board.Transform.Position;
        }

        var sum = Vector3.Zero;
        foreach (var cell in cells)
        {
            sum += cell.Transform.Position;
        }

        return sum / cells.Count;
    }
}
