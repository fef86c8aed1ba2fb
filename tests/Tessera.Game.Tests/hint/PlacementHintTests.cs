/*
 * Checks the placement hint: which placement it picks, how it is shown, what takes it away and
 * that it leaves the game untouched. The tests of the choice fill the board and the tray so that
 * one placement must win, by completed lines first and by filled neighbouring cells second. A test
 * sets up a game, asks through the button, the H key or ShowHint, and reads the answer from
 * PlacementHints.Shown, the marks or the LayoutSnapshot. Cells are numbered row * 8 + column on
 * the square board and x * 9 + y on the hexagonal one.
 */
using System.Numerics;
using PopUpFrameWork;
using Tessera.Game;
using Tessera.Game.Tests.Boosters;
using Tessera.Game.Tests.Modes;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Hint;

public class PlacementHintTests
{
    /// <summary>
    /// The pairs of a square shape are (column, row), the other way round from a cell's row * 8 +
    /// column: (0, 0), (0, 1) is one column standing in two rows.
    /// </summary>
    private static readonly int Single = PlayFixture.SquareId((0, 0));
    private static readonly int Upright2 = PlayFixture.SquareId((0, 0), (0, 1));
    private static readonly int Square2 = PlayFixture.SquareId((0, 0), (1, 0), (0, 1), (1, 1));

    /// <summary>
    /// Gives the cell indices of row x without the skipped columns: Row(2, 3) is 16, 17, 18, 20,
    /// 21, 22, 23, which leaves 19 as the hole.
    /// </summary>
    private static int[] Row(int x, params int[] skip) =>
        Enumerable.Range(0, 8).Where(y => !skip.Contains(y)).Select(y => x * 8 + y).ToArray();

    /// <summary>
    /// Row 2 lacks its cell in column 3, with the cells above and below it filled, rows 5 and 6 lack theirs: a single
    /// of slot 0 in row 2 completes one row beside four filled cells, the upright pair of slot 1 standing in rows 5
    /// and 6 completes two beside as many.
    /// </summary>
    private static PlayFixture TwoLinesOverOne() =>
        new(tray: [Single, Upright2, Single],
            prepareSlot: slot => slot.blocksModeIndex.AddRange([.. Row(2, 3), 1 * 8 + 3, 3 * 8 + 3, .. Row(5, 3), .. Row(6, 3)]));

    private static PlacementHints Hints(PlayFixture play) => play.Refs.PlacementHints;

    /// <summary>
    /// Single throws unless exactly one button carries the id, so a missing or doubled hint button
    /// fails every test that looks for it.
    /// </summary>
    private static Button HintButton(PlayFixture play) =>
        play.Game.Scene.FindAll<Button>().Single(b => b.GetComponent<LayoutId>()?.Id == HintBuilder.ButtonId);

    /// <summary>Clicks the hint button through the pointer, as a player does.</summary>
    private static void ClickHint(PlayFixture play)
    {
        // Corners 0 and 2 lie opposite each other, so their mean is the button's centre. The press
        // and the release get a frame each, so that the game sees both.
        Span<Vector2> corners = stackalloc Vector2[4];
        HintButton(play).GetComponent<UIRect>()!.GetScreenCorners(corners);
        play.Host.Pointer.DownAt((corners[0] + corners[2]) / 2f);
        play.Host.Step();
        play.Host.Pointer.Up();
        play.Host.Step();
    }

    private static PlayFixture Shown(PlayFixture play)
    {
        // Past the screens' fade: the button takes presses once the game screen is fully shown.
        play.Host.RunFor(0.4f);
        return play;
    }

    [Fact]
    public void The_button_shows_the_placement_that_clears_two_lines_over_those_that_clear_one_and_the_dump_lists_it()
    {
        using var play = Shown(TwoLinesOverOne());
        int raised = 0;
        Hints(play).HintShown += () => raised++;
        Assert.True(HintButton(play).Interactable);

        ClickHint(play);

        var hint = Assert.IsType<PlacementHint>(Hints(play).Shown);
        Assert.Equal(1, hint.Slot);
        Assert.Equal(Upright2, hint.PieceId);
        // Sorted before comparing, so the test does not depend on the order in which the hint
        // lists its cells, here 43 and 51.
        Assert.Equal([5 * 8 + 3, 6 * 8 + 3], hint.Cells.Order());
        Assert.Equal(2, hint.Lines);
        Assert.Equal(1, raised);
        // Showing a hint is also counted in the statistics of the mode being played.
        Assert.Equal(1, play.Refs.StatisticsManager.For(DataGameMode.CLASSIC_8X8).hintsUsed);

        var snapshot = LayoutSnapshot.Of(play.Game.Scene);
        Assert.Equal(1, snapshot.HintSlot);
        Assert.Equal(hint.Cells, snapshot.HintCells);
        Assert.Contains(snapshot.Buttons, b => b.Id == HintBuilder.ButtonId && b.Interactable);

        // The marks stand on the hinted cells and the tray mark behind slot 1.
        var marks = Hints(play).marks.Where(m => m.SceneObject.ActiveSelf).Select(m => m.Transform.Position).ToList();
        // Positions are compared in order, so the n-th active mark must stand on the n-th hinted
        // cell, and one mark too many fails as well.
        Assert.Equal(hint.Cells.Select(i => play.Board.GetAllBlocks[i].Transform.Position), marks);
        Assert.True(Hints(play).trayMark!.SceneObject.ActiveSelf);
        Assert.Equal(play.Tray.pointsPlaceBlock[1].Position, Hints(play).trayMark!.Transform.Position);
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("colourful")]
    public void The_marks_glow_in_the_hinted_pieces_colour_and_the_slots_disc_goes_when_a_piece_is_picked_up(string theme)
    {
        using var play = Shown(TwoLinesOverOne());
        // The theme is set before the hint is asked for, so the marks take their colour from the
        // theme under test.
        play.Flow.themeChoice.Set(BlockThemes.All.Single(t => t.Name == theme));
        ClickHint(play);
        play.Host.Step();

        var piece = play.Tray.piecesInGame[1]!;
        // The piece's colour is looked up in the current theme, so the same check serves both
        // themes.
        var own = play.Flow.themeChoice.Current.ColourAt(piece.Colour, BoardArt.SquareBlockColor);
        var mark = Hints(play).marks.First(m => m.SceneObject.ActiveSelf).Color;
        Assert.True(mark.r >= own.r && mark.g >= own.g && mark.b >= own.b, $"mark {mark} is not the piece's {own} lightened");
        // Mixing three tenths of white into a colour raises each channel and shrinks the gaps
        // between them to 0.7: red 0.9 and blue 0.2 become 0.93 and 0.44, a gap of 0.49 in place
        // of 0.7. A mark in some fixed colour would miss that gap.
        Assert.True(MathF.Abs((mark.r - mark.b) - (own.r - own.b) * 0.7f) < 0.02f, $"mark {mark} lost the hue of {own}");

        // Picking up the hinted piece empties its slot, so the disc there goes, while the marks on
        // the board stay to show where to drop it.
        play.Press(1);
        play.Host.Step();
        Assert.False(Hints(play).trayMark!.SceneObject.ActiveSelf);
        Assert.Contains(Hints(play).marks, m => m.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Among_placements_that_clear_as_many_lines_the_one_with_most_filled_neighbours_wins_and_lines_come_first()
    {
        // A single completes row 2 at (2, 7) beside one filled cell, or row 5 at (5, 0) beside three; at (1, 4)
        // it would have four filled neighbours but complete nothing.
        int[] filled = [.. Row(2, 7), .. Row(5, 0), 4 * 8 + 0, 6 * 8 + 0, 0 * 8 + 4, 1 * 8 + 3, 1 * 8 + 5];
        using var play = Shown(new PlayFixture(tray: [Single, Single, Single], prepareSlot: slot => slot.blocksModeIndex.AddRange(filled)));

        Assert.True(Hints(play).ShowHint());

        var hint = Hints(play).Shown!;
        // All three slots hold the same single and would score alike, so this also pins that the
        // first slot wins a tie.
        Assert.Equal(0, hint.Slot);
        Assert.Equal([5 * 8 + 0], hint.Cells);
        Assert.Equal(1, hint.Lines);
        // The cell (5, 0) lies on the board's edge, and the missing fourth neighbour does not
        // count as filled.
        Assert.Equal(3, hint.Neighbours);
    }

    [Fact]
    public void A_filled_cell_beside_two_blocks_of_a_placement_counts_once_in_the_tie_break()
    {
        // The small corner fits in the board's first corner beside three filled cells, the one in its bend touching
        // two of its blocks; in rows 5 to 7 it fits beside four filled cells, each touching one block. Neither
        // completes a line.
        int corner = PlayFixture.SquareId((0, 0), (1, 0), (0, 1));
        // Cell (1, 1) touches the blocks at (0, 1) and (1, 0). Counted once, it gives the first
        // corner 3 neighbours against 4; counted for each block, the first corner would also reach
        // 4 and the two places would tie.
        int[] filled = [1 * 8 + 1, 0 * 8 + 2, 2 * 8 + 0, 4 * 8 + 4, 4 * 8 + 5, 5 * 8 + 6, 7 * 8 + 4];
        using var play = Shown(new PlayFixture(tray: [corner, corner, corner], prepareSlot: slot => slot.blocksModeIndex.AddRange(filled)));

        Assert.True(Hints(play).ShowHint());

        var hint = Hints(play).Shown!;
        Assert.Equal([5 * 8 + 4, 5 * 8 + 5, 6 * 8 + 4], hint.Cells.Order());
        Assert.Equal(0, hint.Lines);
        Assert.Equal(4, hint.Neighbours);
    }

    [Fact]
    public void On_a_board_where_nothing_fits_the_button_is_disabled_and_neither_it_nor_H_shows_anything()
    {
        // A checkerboard: no 2x2 square fits anywhere, and no line is full.
        var filled = Enumerable.Range(0, 64).Where(i => (i / 8 + i % 8) % 2 == 0).ToArray();
        using var play = new PlayFixture(tray: [Square2, Square2, Square2], prepareSlot: slot => slot.blocksModeIndex.AddRange(filled));
        int raised = 0;
        Hints(play).HintShown += () => raised++;
        play.Host.Step();

        // The finder is asked directly as well, so a failure shows whether the search or the
        // button is at fault.
        Assert.Null(HintFinder.Find(play.Playing, play.Tray));
        Assert.False(HintButton(play).Interactable);
        Assert.Contains(LayoutSnapshot.Of(play.Game.Scene).Buttons, b => b.Id == HintBuilder.ButtonId && !b.Interactable);
        play.Host.Keyboard.Tap(Key.H);
        play.Host.Step();
        ClickHint(play);
        Assert.Null(Hints(play).Shown);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Each name must match an arm of the switch in the test below; a name that matches none falls
    /// to the last arm, the zigzag, which expects no line.
    /// </summary>
    public static TheoryData<string, int> HexaLines => new()
    {
        { "row", 1 },
        { "diagonal y", 1 },
        { "diagonal x+y", 1 },
        { "zigzag x-y", 0 },
    };

    [Theory]
    [MemberData(nameof(HexaLines))]
    public void On_the_hexagonal_board_a_line_of_each_of_its_three_directions_counts_and_nothing_else_does(string line, int lines)
    {
        // Turns the name into a test of whether cell (x, y) belongs to the line.
        Func<int, int, bool> on = line switch
        {
            "row" => (x, _) => x == 2,
            "diagonal y" => (_, y) => y == 3,
            "diagonal x+y" => (x, y) => x + y == 10,
            _ => (x, y) => x - y == 1,
        };
        // The grid has 9 * 9 = 81 places, of which IsHexaCell keeps those that are on the board.
        // They come in rising order, so cells[0] has the lowest x, and the lowest y within it.
        var cells = Enumerable.Range(0, 81).Where(i => BoardsBuilder.IsHexaCell(i / 9, i % 9) && on(i / 9, i % 9)).ToArray();
        // The line's first cell, on the board's edge, stays free: beside it lies only one cell of the line.
        int hole = cells[0];
        int single = PlayFixture.HexaId((0, 0));
        // Skip(1) fills the whole line except the hole, so a single placed there completes it if
        // the direction counts.
        using var play = Shown(new PlayFixture(GameMode.HEXA, tray: [single, single, single], prepareSlot: slot => slot.blocksModeIndex.AddRange(cells.Skip(1))));

        Assert.True(Hints(play).ShowHint());

        var hint = Hints(play).Shown!;
        Assert.Equal(lines, hint.Lines);
        // Without a completed line the number of filled neighbours decides, and the hole has few
        // of them, so its cell is not expected in the zigzag case.
        if (lines > 0)
        {
            Assert.Equal([hole], hint.Cells);
        }
    }

    [Fact]
    public void A_hint_changes_neither_the_board_nor_the_tray_nor_the_saved_game_nor_the_score_and_goes_after_three_seconds()
    {
        using var play = Shown(TwoLinesOverOne());
        // Reads the store anew at each call, so the later comparisons see whatever has been
        // written since.
        string Stored() => play.Game.Store.GetString(GameManager.DataKey, "");
        var saved = Stored();
        var shown = play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).ToArray();
        var tray = play.Tray.TrayIds();
        var places = Enumerable.Range(0, 3).Select(i => play.PieceIn(i).Transform.Position).ToArray();
        int score = play.Flow.currentScore;
        // The copy is needed because the array itself would later be compared with itself. It
        // holds the same cell objects, so a cell cleared or replaced in the grid shows up as a
        // difference.
        var grid = (BlockBoard?[,])play.Playing.gridInGame.Clone();

        play.Host.Keyboard.Tap(Key.H);
        play.Host.Step();
        Assert.NotNull(Hints(play).Shown);
        // After one second the hint must still be up; the 2.1 seconds further down bring the total
        // just past three, when it must be gone.
        play.Host.RunFor(1f);

        Assert.Equal(saved, Stored());
        Assert.Equal(shown, play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex));
        Assert.Equal(tray, play.Tray.TrayIds());
        Assert.Equal(places, Enumerable.Range(0, 3).Select(i => play.PieceIn(i).Transform.Position));
        Assert.Equal(score, play.Flow.currentScore);
        Assert.Equal(grid.Cast<BlockBoard?>(), play.Playing.gridInGame.Cast<BlockBoard?>());
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(play.PieceIn(i).CanSeleted));
        Assert.NotNull(Hints(play).Shown);

        play.Host.RunFor(2.1f);
        Assert.Null(Hints(play).Shown);
        Assert.All(Hints(play).marks, m => Assert.False(m.SceneObject.ActiveSelf));
        // The snapshot gives slot -1 when no hint is shown.
        Assert.Equal(-1, LayoutSnapshot.Of(play.Game.Scene).HintSlot);
        Assert.Equal(saved, Stored());
    }

    [Fact]
    public void The_H_key_shows_what_the_button_shows_and_raises_the_same_event()
    {
        // Two games with the same tray and board, one asked by key and one by button, so neither
        // hint can be left over from the other.
        using var byKey = Shown(TwoLinesOverOne());
        using var byButton = Shown(TwoLinesOverOne());
        int keyRaised = 0, buttonRaised = 0;
        Hints(byKey).HintShown += () => keyRaised++;
        Hints(byButton).HintShown += () => buttonRaised++;

        byKey.Host.Keyboard.Tap(Key.H);
        byKey.Host.Step();
        ClickHint(byButton);

        var key = Hints(byKey).Shown!;
        var button = Hints(byButton).Shown!;
        Assert.Equal((button.Slot, button.PieceId, button.Lines, button.Neighbours), (key.Slot, key.PieceId, key.Lines, key.Neighbours));
        // Compared apart from the tuple above, because Assert.Equal goes through a list item by
        // item, while a tuple would ask the lists themselves whether they are equal.
        Assert.Equal(button.Cells, key.Cells);
        Assert.Equal(1, keyRaised);
        Assert.Equal(1, buttonRaised);
    }

    [Fact]
    public void A_drop_takes_the_hint_away_and_so_does_a_popup_and_neither_the_tutorial_nor_an_open_popup_lets_one_show()
    {
        using var play = Shown(TwoLinesOverOne());
        Assert.True(Hints(play).ShowHint());
        // The single from slot 0 is dropped into the hole of row 2, not the hinted pair from slot
        // 1, so any drop of a piece, not just the advised one, must end the hint.
        play.Drop(0, 2, 3);
        Assert.Null(Hints(play).Shown);

        play.Host.RunFor(0.5f);
        // With row 2 completed, the pair still fits in rows 5 and 6, so there is something to show
        // again before the popup opens.
        Assert.True(Hints(play).ShowHint());
        var popups = PopupManager.Of(play.Game.Scene)!;
        popups.Show(SettingPopup.PopupId);
        play.Host.Step();
        Assert.Null(Hints(play).Shown);
        Assert.False(HintButton(play).Interactable);
        play.Host.Keyboard.Tap(Key.H);
        play.Host.Step();
        Assert.Null(Hints(play).Shown);

        // Starting with tutorialClassic set puts the game into the tutorial, which the next line
        // confirms before the hint is tried.
        using var tutorial = Shown(new PlayFixture(setting: new GameSetting { tutorialClassic = true }));
        Assert.True(tutorial.Flow.TutorialMode);
        Assert.False(HintButton(tutorial).Interactable);
        tutorial.Host.Keyboard.Tap(Key.H);
        tutorial.Host.Step();
        Assert.Null(Hints(tutorial).Shown);
    }

    /// <summary>
    /// Each row pairs the index of a booster button with the type that pressing it must arm.
    /// </summary>
    [Theory]
    [InlineData(BoosterDriving.Hammer, BoosterManager.BoosterType.ONE_BLOCK_DESTROY)]
    [InlineData(BoosterDriving.Row, BoosterManager.BoosterType.ONE_HORIZONTAL)]
    [InlineData(BoosterDriving.Column, BoosterManager.BoosterType.ONE_VERTICAL)]
    public void Arming_a_booster_takes_a_shown_hint_away_and_while_it_is_armed_neither_the_button_nor_H_shows_one(int booster, BoosterManager.BoosterType armed)
    {
        using var play = Shown(TwoLinesOverOne());
        Assert.True(Hints(play).ShowHint());

        play.PressBooster(booster);
        Assert.Equal(armed, play.Boosters().GetBoosterType);
        // One more frame lets the hint and its button follow the newly armed booster before they
        // are checked.
        play.Host.Step();
        Assert.Null(Hints(play).Shown);
        Assert.False(HintButton(play).Interactable);

        ClickHint(play);
        Assert.Null(Hints(play).Shown);
        play.Host.Keyboard.Tap(Key.H);
        play.Host.Step();
        Assert.Null(Hints(play).Shown);
        // ShowHint itself refuses too, so the rule does not rest on the button and the key alone.
        Assert.False(Hints(play).ShowHint());
        // The refused attempts must leave the booster armed, ready for the player's tap on the
        // board.
        Assert.Equal(armed, play.Boosters().GetBoosterType);
    }

    [Fact]
    public void In_the_bomb_and_time_modes_a_hint_is_not_a_move()
    {
        using var bombs = Shown(BombPlay.Start(filled: Row(2, 7), bombs: [(5 * 8 + 5, 4)]));
        // Bombs and step count are noted before the hint is asked for; a hint treated as a move
        // would change them.
        var standing = bombs.Standing();
        int steps = bombs.Mode().countStep;
        Assert.True(Hints(bombs).ShowHint());
        bombs.Host.RunFor(0.5f);
        // The hole of row 2 at 2 * 8 + 7 = 23 completes a line, which shows that the hint was
        // really up while the counts stood still.
        Assert.Equal([2 * 8 + 7], Hints(bombs).Shown!.Cells);
        Assert.Equal(standing, bombs.Standing());
        Assert.Equal(steps, bombs.Mode().countStep);

        using var time = Shown(new PlayFixture(GameMode.TIME, tray: [Single, Single, Single], setting: new GameSetting { fillTimer = 0.5f },
            prepareSlot: slot => slot.blocksModeIndex.AddRange(Row(2, 7))));
        var bar = time.Refs.TimeBar;
        float before = bar.FillAmount;
        Assert.True(Hints(time).ShowHint());
        time.Host.Step();
        Assert.NotNull(Hints(time).Shown);
        // The bar may run down by the one frame that passed, at most 0.01, but must not rise, as
        // it would if the hint earned time.
        Assert.InRange(bar.FillAmount, before - 0.01f, before);
    }
}
