namespace Tessera.Game;

/// <summary>
/// The rules that change the board other than by placing a piece: undo, the boosters' effects, the second chance's
/// clearing and the bombs' countdown, as functions of a game's state.
/// </summary>
public static class BoardRules
{
    /// <summary>Placements between two bombs.</summary>
    public const int MovesPerBomb = GameManager.MAX_STEP_SHOW_BOMB;

    /// <summary>The count a new bomb starts from.</summary>
    public const int BombStart = GameManager.MAX_STEPS_BOMB_ITEM;

    /// <summary>
    /// Takes back the newest step: a move that completed lines puts the board back as it was before it (its
    /// covered cells off, the cells listed before it on); any other step takes its covered cells off and puts the
    /// cells a booster took back on, each listed once. The tray becomes the step's. Score, bombs and the time bar
    /// stay. False when there is no step.
    /// </summary>
    public static bool Undo(SlotState state)
    {
        if (state.Steps.Count == 0)
        {
            return false;
        }

        var step = state.Steps[^1];
        var grid = state.Grid;
        if (step.DestroyLine)
        {
            state.Occupied.Clear();
            foreach (int index in step.blocksHideIndex)
            {
                grid.Set(index, false);
            }

            foreach (int index in step.blocksShowIndex)
            {
                if (grid.IsCell(index))
                {
                    grid.Set(index, true);
                    state.Occupied.Add(index);
                }
            }
        }
        else
        {
            foreach (int index in step.blocksHideIndex)
            {
                state.Occupied.Remove(index);
                grid.Set(index, false);
            }

            foreach (int index in step.blocksShowIndex)
            {
                if (grid.IsCell(index))
                {
                    grid.Set(index, true);
                    if (!state.Occupied.Contains(index))
                    {
                        state.Occupied.Add(index);
                    }
                }
            }
        }

        for (int i = 0; i < state.Tray.Length; i++)
        {
            state.Tray[i] = step.pieces != null && i < step.pieces.Length ? step.pieces[i] : -1;
        }

        state.Steps.RemoveAt(state.Steps.Count - 1);
        return true;
    }

    /// <summary>The hammer's cell: the cell itself when it holds a block, else none.</summary>
    public static List<int> HammerCells(BoardGrid grid, int cell)
    {
        var cells = new List<int>();
        if (grid.IsCell(cell) && grid.IsFilled(cell))
        {
            cells.Add(cell);
        }

        return cells;
    }

    /// <summary>The filled cells of the row sweep through a cell: its line of equal x (the board's horizontal row).</summary>
    public static List<int> RowCells(BoardGrid grid, int cell)
    {
        var cells = new List<int>();
        foreach (int index in grid.Row(cell / grid.Side))
        {
            if (grid.IsCell(index) && grid.IsFilled(index))
            {
                cells.Add(index);
            }
        }

        return cells;
    }

    /// <summary>
    /// The filled cells of the column sweep through a cell: those whose centres lie within half a cell of its centre
    /// across the board's width (a square board's line of equal y; on the hexagonal board, in the rows where the
    /// sweep runs along the seam between two cells, both).
    /// </summary>
    public static List<int> ColumnCells(BoardGrid grid, int cell)
    {
        var cells = new List<int>();
        var kind = grid.Kind;
        float across = kind.CellCentre(cell).X;
        foreach (int index in grid.Cells)
        {
            if (grid.IsFilled(index) && MathF.Abs(kind.CellCentre(index).X - across) <= 0.5f * SceneLayout.CellSpacing + 1e-4f)
            {
                cells.Add(index);
            }
        }

        return cells;
    }

    /// <summary>
    /// A booster's destruction: each cell that holds a block is emptied (its bomb removed) and scores the single
    /// block's points; then the use is recorded as a step that lists the cells it took off the occupied list and
    /// the tray as it stands. Returns the cells destroyed.
    /// </summary>
    public static List<int> UseBooster(SlotState state, List<int> cells, int pointsPerBlock = 1)
    {
        var destroyed = new List<int>();
        var step = new DataPlacePiece { pieces = (int[])state.Tray.Clone() };
        foreach (int index in cells)
        {
            bool listed = state.Occupied.Contains(index);
            if (state.Empty(index))
            {
                destroyed.Add(index);
                state.AddPoints(pointsPerBlock);
                if (listed)
                {
                    step.blocksShowIndex.Add(index);
                }
            }
        }

        state.AddStep(step);
        return destroyed;
    }

    /// <summary>
    /// The second chance: every filled cell in the middle rows (x from a quarter of the side, rounded down, to the
    /// side less that) is cleared, in block order, without points; the bombs go and the time bar empties, as the
    /// mode's reset does. Returns the cells cleared.
    /// </summary>
    public static List<int> SecondChance(SlotState state)
    {
        var cleared = new List<int>();
        foreach (int index in SecondChanceArea(state.Grid))
        {
            if (state.Empty(index))
            {
                cleared.Add(index);
            }
        }

        state.Bombs.Clear();
        state.BombCounter = 0;
        state.TimeBar = 0f;
        return cleared;
    }

    /// <summary>
    /// The second chance's clearing list: every filled grid position of the middle rows (x from a quarter of the side,
    /// rounded down, to the side less that), in block order; on the hexagonal board the positions outside it too,
    /// which lie there but are no cells and stay.
    /// </summary>
    public static List<int> SecondChanceArea(BoardGrid grid)
    {
        int a = (int)Math.Floor(grid.Side * 0.25f);
        var area = new List<int>();
        for (int x = a; x < grid.Side - a; x++)
        {
            foreach (int index in grid.Row(x))
            {
                if (grid.IsFilled(index))
                {
                    area.Add(index);
                }
            }
        }

        return area;
    }

    /// <summary>The positions of every full line of equal x, in block order: what is cleared after the blocks fall.</summary>
    public static List<int> FullRows(BoardGrid grid)
    {
        var rows = new List<int>();
        for (int x = 0; x < grid.Side; x++)
        {
            var row = grid.Row(x);
            if (grid.Full(row))
            {
                foreach (int index in row)
                {
                    rows.Add(index);
                }
            }
        }

        return rows;
    }

    /// <summary>
    /// The time mode's fall: every column's blocks drop to its lowest rows (x from 0), keeping their count. Square
    /// boards only; returns the cells filled afterwards, in block order.
    /// </summary>
    public static List<int> Fall(SlotState state)
    {
        var grid = state.Grid;
        int side = grid.Side;
        var counts = new int[side];
        foreach (int index in grid.Cells)
        {
            if (grid.IsFilled(index))
            {
                counts[index % side]++;
            }
        }

        state.Occupied.Clear();
        grid.Clear();
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                if (x < counts[y])
                {
                    grid.Set(x * side + y, true);
                    state.Occupied.Add(x * side + y);
                }
            }
        }

        return new List<int>(state.Occupied);
    }

    /// <summary>
    /// Counts one placement for the bombs: the counter goes up and every bomb counts down by one. A bomb that reaches
    /// 0 goes off: its block is destroyed (the single block's points) and it leaves the board. Returns the cells of
    /// the bombs that went off; any means the game is over.
    /// </summary>
    public static List<int> CountDownBombs(SlotState state, int pointsPerBlock = 1)
    {
        state.BombCounter++;
        var detonated = new List<int>();
        foreach (var bomb in state.Bombs)
        {
            bomb.stepBomb--;
            if (bomb.stepBomb <= 0)
            {
                detonated.Add(bomb.bombIndex);
            }
        }

        foreach (int index in detonated)
        {
            if (state.Empty(index))
            {
                state.AddPoints(pointsPerBlock);
            }

            state.Bombs.RemoveAll(b => b.bombIndex == index);
        }

        return detonated;
    }

    /// <summary>A new bomb is due: enough placements have been counted since the last one.</summary>
    public static bool BombDue(SlotState state) => state.BombCounter >= MovesPerBomb;

    /// <summary>The cells a new bomb may stand on: filled cells carrying no bomb, in block order.</summary>
    public static List<int> BombCandidates(SlotState state)
    {
        var cells = new List<int>();
        foreach (int index in state.Grid.Cells)
        {
            if (state.Grid.IsFilled(index) && !state.Bombs.Exists(b => b.bombIndex == index))
            {
                cells.Add(index);
            }
        }

        return cells;
    }

    /// <summary>Stands a new bomb on a filled cell and starts the count of placements again; false when the cell cannot carry one.</summary>
    public static bool AddBomb(SlotState state, int cell)
    {
        if (!state.Grid.IsCell(cell) || !state.Grid.IsFilled(cell) || state.Bombs.Exists(b => b.bombIndex == cell))
        {
            return false;
        }

        state.Bombs.Add(new BombDetail { bombIndex = cell, stepBomb = BombStart });
        state.BombCounter = 0;
        return true;
    }
}
