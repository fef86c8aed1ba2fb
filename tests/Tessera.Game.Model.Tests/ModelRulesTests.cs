/*
 * Exercises placement, hints, game over, undo, the second chance, bombs, boosters and the fall on
 * bare SlotState objects. State builds a slot from filled positions and a tray, and Id turns a
 * shape's cells into the key under which Kind(type).Shapes holds the piece. The tests then call
 * PlacementRules or BoardRules, which change the state in place, and compare its occupied cells,
 * tray, score and recorded steps. Positions are (row, place in row), with row 0 at the bottom and
 * index row * side + place, so (2, 3) on the 8x8 board is 19.
 */
namespace Tessera.Game.Tests.Model;

/// <summary>The rules on cells, without a scene, on all three boards.</summary>
public class ModelRulesTests
{
    private static BoardKind Kind(BoardType type) => BoardKinds.Of(type);

    /// <summary>
    /// Shape cells are written the other way round from board positions: the first number runs
    /// along the row, the second goes up the rows.
    /// </summary>
    private static int Id(BoardType type, params (int A, int B)[] cells) =>
        type == BoardType.Hexa ? ShapeIds.Hexa(cells) : ShapeIds.Square(cells);

    /// <summary>
    /// Fills cells in the order given, which is also the order in which tests expect to find them
    /// in Occupied. Tray slots without a value become -1, an empty slot.
    /// </summary>
    private static SlotState State(BoardType type, IEnumerable<(int X, int Y)> filled, params int[] tray)
    {
        var state = new SlotState(Kind(type));
        foreach (var (x, y) in filled)
        {
            state.Fill(state.Grid.IndexOf(x, y));
        }

        for (int i = 0; i < state.Tray.Length; i++)
        {
            state.Tray[i] = i < tray.Length ? tray[i] : -1;
        }

        return state;
    }

    /// <summary>
    /// The hexagon has rows of 5, 6, 7, 8, 9, 8, 7, 6 and 5 cells: 61 of the 81 positions of its 9
    /// by 9 grid.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, 64, 64)]
    [InlineData(BoardType.Classic_10x10, 100, 100)]
    [InlineData(BoardType.Hexa, 81, 61)]
    public void A_grid_holds_every_position_and_counts_the_outside_ones_as_filled(BoardType type, int count, int cells)
    {
        var grid = new BoardGrid(Kind(type));

        Assert.Equal(count, grid.Count);
        Assert.Equal(cells, grid.Cells.Length);
        for (int i = 0; i < grid.Count; i++)
        {
            // On a new grid only the positions outside the board are filled, so a test for a free
            // cell rejects them too.
            Assert.Equal(!grid.IsCell(i), grid.IsFilled(i));
        }

        grid.Set(0, true);
        // Position 0 is a real cell on the square boards and becomes filled; on the hexagonal
        // board it lies outside, so the expression is false there.
        Assert.Equal(type != BoardType.Hexa, grid.IsFree(0) == false && grid.IsCell(0));
    }

    // (board, shape cells, anchor position, filled positions, fits)
    public static TheoryData<BoardType, (int, int)[], (int, int), (int, int)[], bool> Fits => new()
    {
        // A 1x3 bar lying along a row: blocks at y, y+1, y+2 (anchor in the middle).
        { BoardType.Classic_8x8, [(0, 0), (1, 0), (2, 0)], (0, 1), [], true },
        { BoardType.Classic_8x8, [(0, 0), (1, 0), (2, 0)], (0, 0), [], false },
        { BoardType.Classic_8x8, [(0, 0), (1, 0), (2, 0)], (0, 6), [], true },
        { BoardType.Classic_8x8, [(0, 0), (1, 0), (2, 0)], (0, 7), [], false },
        { BoardType.Classic_8x8, [(0, 0), (1, 0), (2, 0)], (3, 3), [(3, 4)], false },
        { BoardType.Classic_10x10, [(0, 0), (1, 0), (2, 0)], (9, 8), [], true },
        { BoardType.Classic_10x10, [(0, 0), (1, 0), (2, 0)], (9, 9), [], false },
        { BoardType.Classic_10x10, [(0, 0), (0, 1)], (9, 9), [], false },
        { BoardType.Classic_10x10, [(0, 0), (0, 1)], (8, 9), [], true },
        // Hexagonal: (0, 4) is the first cell of the bottom row; (0, 3) is outside the hexagon.
        { BoardType.Hexa, [(0, 0)], (0, 4), [], true },
        { BoardType.Hexa, [(0, 0)], (0, 3), [], false },
        { BoardType.Hexa, [(0, 0), (1, 0)], (0, 8), [], false },
        { BoardType.Hexa, [(0, 0), (1, 0)], (0, 7), [], true },
        { BoardType.Hexa, [(0, 0), (0, 1)], (4, 4), [(5, 4)], false },
        { BoardType.Hexa, [(0, 0), (0, 1)], (4, 4), [(5, 3)], true },
    };

    /// <summary>
    /// The anchor is not always the shape's first block. A bar of three covers one place on either
    /// side of it, so on the 8x8 board places 1 to 6 fit and 0 and 7 do not. An upright pair
    /// reaches one row up from its anchor, so row 9 of the 10x10 board is too high and row 8 fits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fits))]
    public void Can_place_tests_every_block_on_a_free_cell(BoardType type, (int, int)[] shape, (int X, int Y) at, (int, int)[] filled, bool fits)
    {
        var state = State(type, filled);
        var piece = Kind(type).Shapes[Id(type, shape)];

        Assert.Equal(fits, PlacementRules.CanPlace(state.Grid, piece, state.Grid.IndexOf(at.X, at.Y)));
    }

    /// <summary>
    /// Two crossing lines share one cell, which counts once: 8 + 8 - 1 = 15 on the small board and
    /// 10 + 10 - 1 = 19 on the large one.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, 1, 8, 1)]
    [InlineData(BoardType.Classic_10x10, 1, 10, 1)]
    [InlineData(BoardType.Classic_8x8, 2, 15, 2)]
    [InlineData(BoardType.Classic_10x10, 2, 19, 2)]
    public void A_placement_clears_its_completed_lines_and_scores_each_cell_once(BoardType type, int lines, int cleared, int countedLines)
    {
        int side = Kind(type).Side;
        // Row 0 full but for (0, 0); with two lines, column 0 full but for (0, 0) too.
        var filled = Enumerable.Range(1, side - 1).Select(y => (0, y)).ToList();
        if (lines == 2)
        {
            filled.AddRange(Enumerable.Range(1, side - 1).Select(x => (x, 0)));
        }

        // The single block fills the shared corner (0, 0) and so completes every prepared line at
        // once.
        int single = Id(type, (0, 0));
        var state = State(type, filled, single, single, -1);
        // A starting score other than zero shows that points are added to it.
        state.Score = 5;
        // Copied, because Place changes the occupied cells.
        var before = state.Occupied.ToList();

        var placed = PlacementRules.Place(state, Kind(type).Shapes, 0, 0)!;

        Assert.Equal([0], placed.Covered);
        Assert.Equal(cleared, placed.Cleared.Length);
        Assert.Equal(cleared, placed.ClearedCells);
        Assert.Equal(countedLines, placed.Lines);
        // One point for the block laid and one per cleared cell: 1 + 8 = 9 for one line of eight,
        // which takes the score from 5 to 14.
        Assert.Equal(1 + cleared, placed.Points);
        Assert.Equal(5 + 1 + cleared, state.Score);
        Assert.Empty(state.Occupied);
        Assert.Equal([-1, single, -1], state.Tray);
        var step = Assert.Single(state.Steps);
        Assert.True(step.DestroyLine);
        // The step describes how to go back: cells to show again, cells to hide, and the tray as
        // it was before the piece left slot 0.
        Assert.Equal(before, step.blocksShowIndex);
        Assert.Equal([0], step.blocksHideIndex);
        Assert.Equal([single, single, -1], step.pieces);
    }

    /// <summary>
    /// One block completes a row and a diagonal that cross at (0, 4). The row's list takes in its
    /// four outside positions, which ClearedCells leaves out.
    /// </summary>
    [Fact]
    public void A_hexagonal_row_lists_its_outside_positions_and_a_diagonal_only_its_cells()
    {
        var kind = Kind(BoardType.Hexa);
        // The bottom row (x = 0) holds cells y = 4..8; fill all but (0, 4), and the diagonal of equal y = 4 but (0, 4).
        var filled = Enumerable.Range(5, 4).Select(y => (0, y))
            .Concat(Enumerable.Range(1, 8).Select(x => (x, 4)))
            .ToList();
        var state = State(BoardType.Hexa, filled, Id(BoardType.Hexa, (0, 0)));

        var placed = PlacementRules.Place(state, kind.Shapes, 0, state.Grid.IndexOf(0, 4))!;

        // The row's 9 positions, then the diagonal's 8 other cells: 17 listed, 13 of them cells (4 outside).
        Assert.Equal(9 + 8, placed.Cleared.Length);
        // The row comes first and complete; the shared cell is in this part and is not repeated in
        // the diagonal's.
        Assert.Equal(Enumerable.Range(0, 9).ToArray(), placed.Cleared[..9]);
        Assert.Equal(5 + 8, placed.ClearedCells);
        Assert.Equal(2, placed.Lines);
        Assert.Empty(state.Occupied);
    }

    [Fact]
    public void A_placement_where_the_piece_does_not_fit_changes_nothing()
    {
        int bar = Id(BoardType.Classic_8x8, (0, 0), (1, 0));
        var state = State(BoardType.Classic_8x8, [(2, 3)], bar);

        // The anchor (2, 3) is already filled. A refused move returns null and leaves board, steps
        // and tray as they were.
        Assert.Null(PlacementRules.Place(state, Kind(BoardType.Classic_8x8).Shapes, 0, state.Grid.IndexOf(2, 3)));
        Assert.Equal([19], state.Occupied);
        Assert.Empty(state.Steps);
        Assert.Equal(bar, state.Tray[0]);
    }

    [Fact]
    public void The_hint_takes_the_most_lines_then_the_most_filled_neighbours_then_the_lower_slot()
    {
        var type = BoardType.Classic_8x8;
        int single = Id(type, (0, 0));
        // Row 7 lacks (7, 7) only; a lone block stands at (2, 2), so (2, 1) and (1, 2) have a filled neighbour.
        var filled = Enumerable.Range(0, 7).Select(y => (7, y)).Append((2, 2)).ToList();
        var state = State(type, filled, single, single, single);

        var hint = PlacementRules.FindHint(state.Grid, state.Tray, Kind(type).Shapes)!;
        // Three equal pieces could complete the row at position 63, so the lowest slot is the one
        // suggested.
        Assert.Equal((0, 7 * 8 + 7, 1), (hint.Slot, hint.Cells[0], hint.Lines));

        // With no line to complete: a single between (2, 2) and (2, 4) touches two filled cells; a corner over
        // (1, 2), (1, 3), (2, 3) touches the same two, (2, 2) twice, which counts once: the tie goes to the lower slot.
        int corner = Id(type, (0, 0), (1, 0), (0, 1));
        var loose = State(type, [(2, 2), (2, 4)], single, corner);
        hint = PlacementRules.FindHint(loose.Grid, loose.Tray, Kind(type).Shapes)!;
        Assert.Equal((0, 2 * 8 + 3, 0, 2), (hint.Slot, hint.Cells[0], hint.Lines, hint.Neighbours));

        // With the single gone, the corner is suggested with the same two neighbours, which proves
        // that the earlier choice was a real tie.
        loose.Tray[0] = -1;
        hint = PlacementRules.FindHint(loose.Grid, loose.Tray, Kind(type).Shapes)!;
        Assert.Equal((1, 2), (hint.Slot, hint.Neighbours));
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8)]
    [InlineData(BoardType.Classic_10x10)]
    [InlineData(BoardType.Hexa)]
    public void The_game_is_over_when_no_tray_piece_fits_but_not_while_the_tray_waits_for_its_refill(BoardType type)
    {
        var state = new SlotState(Kind(type));
        int single = Id(type, (0, 0));
        foreach (int cell in state.Grid.Cells)
        {
            state.Fill(cell);
        }

        var shapes = Kind(type).Shapes;
        state.Tray[0] = single;
        // No cell is free, so even a single block cannot be placed.
        Assert.True(PlacementRules.IsGameOver(state.Grid, state.Tray, shapes));

        state.Tray[0] = -1;
        // An empty tray never ends the game, even on a full board, because new pieces are still to
        // come.
        Assert.False(PlacementRules.IsGameOver(state.Grid, state.Tray, shapes));

        state.Tray[1] = single;
        state.Empty(state.Grid.Cells[^1]);
        Assert.False(PlacementRules.IsGameOver(state.Grid, state.Tray, shapes));
        // Only the last cell was freed, so it is the first and only fit.
        Assert.Equal(state.Grid.Cells[^1], PlacementRules.FirstFit(state.Grid, shapes[single]));
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8)]
    [InlineData(BoardType.Classic_10x10)]
    [InlineData(BoardType.Hexa)]
    public void Undo_puts_back_the_board_and_the_tray_before_a_move_with_or_without_lines(BoardType type)
    {
        var kind = Kind(type);
        var state = new SlotState(kind);
        // Outside positions are dropped, so row[0] is the first real cell. It stays empty for the
        // move that completes the row.
        var row = state.Grid.Row(kind.Side / 2).ToArray().Where(state.Grid.IsCell).ToArray();
        foreach (int cell in row[1..])
        {
            state.Fill(cell);
        }

        int single = Id(type, (0, 0));
        state.Tray[0] = single;
        state.Tray[1] = single;
        var occupied = state.Occupied.ToList();

        // The first move completes nothing and the second clears the middle row, so undoing them
        // in reverse covers both kinds of step.
        PlacementRules.Place(state, kind.Shapes, 1, state.Grid.Cells[0]);
        PlacementRules.Place(state, kind.Shapes, 0, row[0]);
        Assert.Equal([state.Grid.Cells[0]], state.Occupied);

        Assert.True(BoardRules.Undo(state));
        // Sorted before comparing, because only the set of cells matters here and not the order in
        // which they come back.
        Assert.Equal(occupied.Append(state.Grid.Cells[0]).Order(), state.Occupied.Order());
        Assert.Equal([single, -1, -1], state.Tray);

        Assert.True(BoardRules.Undo(state));
        Assert.Equal(occupied, state.Occupied);
        Assert.Equal([single, single, -1], state.Tray);
        // Two moves were made, so a third undo finds no step and reports false.
        Assert.False(BoardRules.Undo(state));
    }

    [Fact]
    public void Only_the_four_newest_moves_can_be_taken_back()
    {
        var kind = Kind(BoardType.Classic_8x8);
        var state = new SlotState(kind);
        int single = Id(BoardType.Classic_8x8, (0, 0));
        for (int move = 0; move < 5; move++)
        {
            state.Tray[0] = single;
            // Positions 0, 9, 18, 27 and 36 run along the diagonal, so no line is ever completed.
            PlacementRules.Place(state, kind.Shapes, 0, move * 9);
        }

        int undone = 0;
        while (BoardRules.Undo(state))
        {
            undone++;
        }

        Assert.Equal(4, undone);
        // Five moves less four undone leaves the block of the first move.
        Assert.Equal([0], state.Occupied);
    }

    /// <summary>
    /// The numbers are the first and last cleared row, both included: four rows of eight, six of
    /// ten and five of the hexagonal nine.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, 2, 5)]
    [InlineData(BoardType.Classic_10x10, 2, 7)]
    [InlineData(BoardType.Hexa, 2, 6)]
    public void The_second_chance_clears_the_middle_rows_without_points_and_takes_the_bombs(BoardType type, int from, int to)
    {
        var state = new SlotState(Kind(type));
        foreach (int cell in state.Grid.Cells)
        {
            state.Fill(cell);
        }

        state.Score = 40;
        // The bomb sits in row 0, outside the cleared rows, so its removal cannot come from its
        // cell being cleared.
        Assert.True(BoardRules.AddBomb(state, state.Grid.Cells[0]));

        var cleared = BoardRules.SecondChance(state);

        Assert.All(cleared, c => Assert.InRange(c / state.Grid.Side, from, to));
        Assert.All(state.Occupied, c => Assert.False(c / state.Grid.Side >= from && c / state.Grid.Side <= to));
        // Cells cleared and cells left add up to the full board, so none is lost or counted twice.
        Assert.Equal(state.Grid.Cells.Length, cleared.Count + state.Occupied.Count);
        Assert.Equal(40, state.Score);
        Assert.Empty(state.Bombs);
    }

    [Fact]
    public void A_bomb_counts_down_with_each_placement_and_goes_off_at_zero_unless_its_line_clears_first()
    {
        var kind = Kind(BoardType.Classic_8x8);
        var state = new SlotState(kind);
        state.Fill(10);
        state.Fill(20);
        Assert.True(BoardRules.AddBomb(state, 10));
        // A cell takes one bomb at most, and an empty cell such as 11 takes none.
        Assert.False(BoardRules.AddBomb(state, 10));
        Assert.False(BoardRules.AddBomb(state, 11));
        Assert.True(BoardRules.AddBomb(state, 20));
        // Both filled cells already carry a bomb, so no cell is left to choose.
        Assert.Empty(BoardRules.BombCandidates(state));

        // Counts down to one placement before the end; nothing may go off until then.
        for (int move = 1; move < BoardRules.BombStart; move++)
        {
            Assert.Empty(BoardRules.CountDownBombs(state));
        }

        Assert.Equal(BoardRules.BombStart - 1, state.BombCounter);
        Assert.True(BoardRules.BombDue(state));
        // Emptying the cell stands for its line being cleared before the last countdown. Only the
        // bomb at 10 then goes off, emptying its cell for one point.
        state.Empty(20);
        Assert.Equal([10], BoardRules.CountDownBombs(state));
        Assert.Empty(state.Bombs);
        Assert.False(state.Grid.IsFilled(10));
        Assert.Equal(1, state.Score);
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8)]
    [InlineData(BoardType.Classic_10x10)]
    [InlineData(BoardType.Hexa)]
    public void The_boosters_take_the_filled_cells_of_a_cell_its_row_or_its_column_and_record_a_step(BoardType type)
    {
        var kind = Kind(type);
        var state = new SlotState(kind);
        foreach (int cell in state.Grid.Cells)
        {
            state.Fill(cell);
        }

        int middle = state.Grid.IndexOf(kind.Side / 2, kind.Side / 2);
        // One gap beside the middle shows that the booster lists leave out empty cells: on the 8x8
        // board the row gives 7 cells and the column 8.
        state.Empty(middle + 1);
        int filled = state.Occupied.Count;

        Assert.Empty(BoardRules.HammerCells(state.Grid, middle + 1));
        var row = BoardRules.RowCells(state.Grid, middle);
        Assert.All(row, c => Assert.Equal(middle / kind.Side, c / kind.Side));
        Assert.DoesNotContain(middle + 1, row);
        var column = BoardRules.ColumnCells(state.Grid, middle);
        Assert.Contains(middle, column);
        // The same place in every row makes a column only on the square boards, because hexagonal
        // rows are shifted against each other.
        if (type != BoardType.Hexa)
        {
            Assert.All(column, c => Assert.Equal(middle % kind.Side, c % kind.Side));
            Assert.Equal(kind.Side, column.Count);
        }

        var destroyed = BoardRules.UseBooster(state, row);
        Assert.Equal(row, destroyed);
        // Each destroyed cell is worth one point.
        Assert.Equal(row.Count, state.Score);
        Assert.Equal(filled - row.Count, state.Occupied.Count);
        var step = Assert.Single(state.Steps);
        Assert.Equal(row, step.blocksShowIndex);
        // The step of a booster is not marked as a completed line, unlike that of a clearing
        // placement, but Undo takes it back just the same.
        Assert.False(step.DestroyLine);

        Assert.True(BoardRules.Undo(state));
        Assert.Equal(filled, state.Occupied.Count);
    }

    [Fact]
    public void The_fall_drops_each_columns_blocks_to_its_lowest_rows_and_then_the_full_rows_clear()
    {
        // Column 3 holds rows 2, 5 and 7, column 0 is full, and row 6 holds every column but 0 and 3: after the
        // fall every column has a block in row 0, and only row 0 is full.
        var filled = new List<(int, int)> { (2, 3), (5, 3), (7, 3) };
        filled.AddRange(Enumerable.Range(0, 8).Select(x => (x, 0)));
        filled.AddRange(new[] { 1, 2, 4, 5, 6, 7 }.Select(y => (6, y)));
        var state = State(BoardType.Classic_8x8, filled);

        var after = BoardRules.Fall(state);

        // Rows 2, 5 and 7 close up to 0, 1 and 2, while the full column 0 has nowhere to fall.
        Assert.Equal([0, 1, 2], after.Where(i => i % 8 == 3).Select(i => i / 8));
        Assert.Equal(Enumerable.Range(0, 8), after.Where(i => i % 8 == 0).Select(i => i / 8));
        // The fall only moves blocks: 3 + 8 + 6 = 17 go in and 17 come out.
        Assert.Equal(after.Count, filled.Count);
        // Fall updates the grid but leaves the full row standing. FullRows lists the row's
        // positions, not its number.
        Assert.Equal(Enumerable.Range(0, 8), BoardRules.FullRows(state.Grid));
    }

    [Fact]
    public void The_second_chance_area_of_the_hexagonal_board_lists_its_outside_positions_but_clears_only_cells()
    {
        // The board is empty, so whatever the area lists can only be outside positions.
        var state = new SlotState(Kind(BoardType.Hexa));
        var area = BoardRules.SecondChanceArea(state.Grid);
        // Rows 2 to 6 of the 9 by 9 grid: of their 45 positions, 2 + 1 + 0 + 1 + 2 lie outside the hexagon and count as filled.
        Assert.Equal(6, area.Count);
        Assert.All(area, i => Assert.False(state.Grid.IsCell(i)));
        // SecondChance drops those positions, so an empty board has nothing to clear.
        Assert.Empty(BoardRules.SecondChance(state));
    }
}
