namespace Tessera.Game;

/// <summary>
/// The state of one game (one saved slot) as plain data: the board, the occupied cells in the order the saved slot
/// lists them, the tray, the score and best, the bombs, the undo steps, the bomb counter and the time bar. The
/// rules (<see cref="PlacementRules"/>, <see cref="BoardRules"/>) read and change it; the saved slot is written
/// from it and read into it.
/// </summary>
public sealed class SlotState
{
    public SlotState(BoardKind kind)
    {
        Grid = new BoardGrid(kind);
    }

    public BoardGrid Grid { get; }

    public BoardKind Kind => Grid.Kind;

    /// <summary>The occupied cells, in the order they were filled: the saved slot's <c>blocksModeIndex</c>.</summary>
    public List<int> Occupied { get; } = new();

    /// <summary>The piece id in each tray slot, −1 for an empty slot.</summary>
    public int[] Tray { get; } = [-1, -1, -1];

    public int Score { get; set; }

    public int Best { get; set; }

    /// <summary>The bombs on the board, oldest first: their cell and the moves they have left.</summary>
    public List<BombDetail> Bombs { get; } = new();

    /// <summary>The undo steps, oldest first, at most <see cref="DataMode.MaxSteps"/>.</summary>
    public List<DataPlacePiece> Steps { get; } = new();

    /// <summary>Placements counted since the last bomb appeared.</summary>
    public int BombCounter { get; set; }

    /// <summary>The time mode's bar, 0 to 1.</summary>
    public float TimeBar { get; set; }

    /// <summary>The state of a saved slot; cells that are not on the board are left out.</summary>
    public static SlotState FromSlot(BoardKind kind, DataMode slot)
    {
        var state = new SlotState(kind);
        foreach (int index in slot.blocksModeIndex)
        {
            if (state.Grid.IsFree(index))
            {
                state.Grid.Set(index, true);
                state.Occupied.Add(index);
            }
        }

        for (int i = 0; i < state.Tray.Length; i++)
        {
            state.Tray[i] = slot.piecesId != null && i < slot.piecesId.Length ? slot.piecesId[i] : -1;
        }

        state.Score = slot.currentScore;
        state.Best = slot.bestScore;
        foreach (var bomb in slot.bombDetails)
        {
            state.Bombs.Add(new BombDetail { bombIndex = bomb.bombIndex, stepBomb = bomb.stepBomb });
        }

        foreach (var step in slot.dataPlacePieces)
        {
            state.Steps.Add(CopyStep(step));
        }

        state.BombCounter = slot.stepBomb;
        return state;
    }

    /// <summary>Writes the state into a saved slot (the wrapper texts are refreshed by the slot's own save).</summary>
    public void WriteTo(DataMode slot)
    {
        slot.blocksModeIndex.Clear();
        slot.blocksModeIndex.AddRange(Occupied);
        slot.piecesId = (int[])Tray.Clone();
        slot.currentScore = Score;
        slot.bestScore = Best;
        slot.bombDetails.Clear();
        foreach (var bomb in Bombs)
        {
            slot.bombDetails.Add(new BombDetail { bombIndex = bomb.bombIndex, stepBomb = bomb.stepBomb });
        }

        slot.dataPlacePieces.Clear();
        foreach (var step in Steps)
        {
            slot.dataPlacePieces.Add(CopyStep(step));
        }

        slot.stepBomb = BombCounter;
    }

    /// <summary>Adds an undo step, dropping the oldest when the most are kept.</summary>
    public void AddStep(DataPlacePiece step)
    {
        if (Steps.Count >= DataMode.MaxSteps)
        {
            Steps.RemoveAt(0);
        }

        Steps.Add(step);
    }

    /// <summary>Fills a cell and lists it as occupied (once).</summary>
    public void Fill(int index)
    {
        if (Grid.IsFree(index))
        {
            Grid.Set(index, true);
            Occupied.Add(index);
        }
    }

    /// <summary>Empties a cell, takes it off the occupied list and defuses a bomb on it; false when it held no block.</summary>
    public bool Empty(int index)
    {
        if (!Grid.IsCell(index) || !Grid.IsFilled(index))
        {
            return false;
        }

        Grid.Set(index, false);
        Occupied.Remove(index);
        Bombs.RemoveAll(b => b.bombIndex == index);
        return true;
    }

    /// <summary>Adds points to the score, keeping the best at least the score.</summary>
    public void AddPoints(int points)
    {
        Score = GameManager.AddPoints(Score, points);
        Best = Math.Max(Best, Score);
    }

    private static DataPlacePiece CopyStep(DataPlacePiece step) => new()
    {
        blocksShowIndex = new List<int>(step.blocksShowIndex),
        blocksHideIndex = new List<int>(step.blocksHideIndex),
        pieces = (int[])step.pieces.Clone(),
        DestroyLine = step.DestroyLine,
    };
}
