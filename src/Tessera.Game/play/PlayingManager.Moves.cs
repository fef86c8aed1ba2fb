using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The moves other than a drop: a line clearing, a single block's destruction, the booster step, the clear after
/// falling blocks, the second chance and undo. The session writes what the rules change into the slot record
/// (<see cref="GameSession"/>, <see cref="ClearingRules"/>, <see cref="BoardRules"/>); <see cref="ClearingEffects"/>
/// shows it; here the slot is saved and the modes, the tray and the tutorial are told.
/// </summary>
public partial class PlayingManager
{
    private const float ClearingDelay = 0.02f;
    private const float SecondChanceGameOverDelay = 0.4f;
    private const float TutorialNextStepDelay = 1f;

    private ClearingEffects? effects;

    private ClearingEffects Effects => effects ??= new ClearingEffects(this);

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

        Effects.BurstOne(blockDestroy);
        SetGridCell(blockDestroy, false);
        Flow?.UpdateScore(Flow.SCORE_DESTROY_ONE_BLOCK);
        blocksDestroy.Add(blockDestroy);
        Sound?.SoundPlayOneShot(BoardKinds.Current.DestroySound);
    }

    /// <summary>Records a booster use as an undo step: the cells it took off the saved board and the tray before it.</summary>
    public void SaveNewStepWhenUseBooster()
    {
        var game = Flow;
        var slot = game?.GetCurrentDataMode;
        if (game == null || slot == null)
        {
            return;
        }

        var tray = Tray?.TrayIds() ?? (int[])slot.piecesId.Clone();
        SessionFor(game).RecordBoosterStep(slot, IndicesOf(blocksDestroy), tray);

        // Once saved, these cells are no business of a later step, even if they are filled again.
        blocksDestroy.Clear();
        game.SaveDataMode();
    }

    /// <summary>
    /// After the blocks fell: clears every line of equal x that is now full. The fall moved blocks without telling
    /// the saved board, so the saved slot is first rebuilt from the board as it now stands and saved
    /// (<see cref="ClearingRules.AfterFall"/>).
    /// </summary>
    public void DestroyBlocksFall()
    {
        var list = new List<BlockBoard>();
        var rows = new List<int>();
        if (currentBoard is { } fallen)
        {
            var game = Flow;
            var slot = game?.GetCurrentDataMode;
            var shown = fallen.ReadGrid(BoardKinds.Current);
            rows = BoardRules.FullRows(shown);
            foreach (int index in rows)
            {
                list.Add(fallen.GetAllBlocks[index]);
            }

            if (game != null && slot != null)
            {
                SessionFor(game).SettleFall(slot, shown, rows);
                game.SaveDataMode();
                Boosters?.VisibleButtonUndo();
            }
        }

        DestroyBlock(list, false, false);

        // Tasks of one delay run in the order they were scheduled: the board is played again once the clear has run.
        if (currentBoard is { } board)
        {
            Timer.Schedule(this, ClearingDelay, board.EndFall);
        }
    }

    /// <summary>The second chance: clears the middle of the board, scoring nothing, and lets play go on.</summary>
    public void DestroyBlockSecondChance()
    {
        Timer.Schedule(this, SecondChanceGameOverDelay, () => IsGameOver = true);
        Tray?.AllowGameOverAgain();
        CanClickPiece = true;
        Flow?.VisibleButton(true);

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
        var game = Flow;
        if (game == null || game.GetGameSetting.tutorialClassic || game.TutorialMode)
        {
            return false;
        }

        return game.GetCurrentDataMode?.dataPlacePieces.Count > 0;
    }

    /// <summary>Takes back the newest step: the board, the saved occupied cells and the tray as they were before it.</summary>
    public void Undo()
    {
        var game = Flow;
        var slot = game?.GetCurrentDataMode;
        var board = currentBoard;
        if (game == null || slot == null || board == null)
        {
            return;
        }

        var session = SessionFor(game);
        var undone = session.TakeBack(slot, board.ReadGrid(session.Kind));
        if (undone == null)
        {
            return;
        }

        var (step, shown) = undone.Value;

        // The board shows what the rules changed.
        int cellCount = board.GetAllBlocks.Count;
        foreach (int index in step.blocksHideIndex)
        {
            if (IsCellIndex(index, cellCount) && shown.IsCell(index) && !shown.IsFilled(index))
            {
                SetGridCell(TakeBack(board, index), false);
            }
        }

        foreach (int index in step.blocksShowIndex)
        {
            if (IsCellIndex(index, cellCount) && shown.IsCell(index) && shown.IsFilled(index))
            {
                SetGridCell(board.VisibleBlock(index, true), true);
            }
        }

        Tray?.Undo(step.pieces);
        game.SaveDataMode();
    }

    /// <summary>Tells the current mode that the game's progress was cleared.</summary>
    public void ClearData() => CurrentGameMode?.Reset();

    /// <summary>The praise image and the points of a clearing jump up from the last placed piece and fall away.</summary>
    internal void LaunchScoreText(int points) => Effects.LaunchScoreText(points, TotalLineDestroy);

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

    /// <summary>The set-up's session; a game flow driven without a set-up (a bare test scene) gets one for the move.</summary>
    internal GameSession SessionFor(GameManager game) => Session ?? new GameSession(game, BoardKinds.Current);

    private static List<int> IndicesOf(List<BlockBoard> cells)
    {
        var indices = new List<int>(cells.Count);
        foreach (var cell in cells)
        {
            indices.Add(cell.blockIndex);
        }

        return indices;
    }

    private void ClearCells(List<BlockBoard> cells, bool secondChance, bool updateAction)
    {
        var game = Flow;
        var slot = game?.GetCurrentDataMode;
        if (game == null || slot == null)
        {
            return;
        }

        var kind = BoardKinds.Current;
        TotalBlocksDestroy = cells.Count;
        var cleared = SessionFor(game).Clear(slot, IndicesOf(cells));
        foreach (var cell in cells)
        {
            // Grid positions outside the hexagonal board are no cells: the rules left them, and they stay occupied.
            if (cleared.Contains(cell.blockIndex))
            {
                Effects.BurstCleared(kind, cell);
                SetGridCell(cell, false);
            }
        }

        int count = cleared.Count;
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

            Sound?.SoundPlayOneShot(kind.DestroySound);
        }

        // After the second chance the tray is always checked again, even when the middle of the board was empty.
        if (cells.Count > 0 || secondChance)
        {
            var tray = Tray;
            if (tray != null)
            {
                StartRoutine(tray.CheckPieceCanPlaceBoard());
            }
        }

        if (game.TutorialMode)
        {
            Tutorial?.EndStep();
        }

        Timer.Schedule(this, TutorialNextStepDelay, NextTutorialStep);
        CurrentGameMode?.ActionPlacePiece();
        game.SaveDataMode();
    }

    private void NextTutorialStep()
    {
        var game = Flow;
        if (game == null)
        {
            return;
        }

        var kind = BoardKinds.Of(game.GetBoardType);
        if (kind.TutorialPending(game.GetGameSetting) && Tutorial is { } tutorial)
        {
            kind.StartTutorial(tutorial);
        }
    }
}
