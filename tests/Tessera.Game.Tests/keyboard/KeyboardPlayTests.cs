/*
 * Plays real games through the keyboard and checks the held piece, the cells shown and the saved
 * slot against each other. A test picks a piece with a digit or Tab, moves it with the arrows,
 * drops it with Enter or Space, lets the interface settle and then reads the save. Cells are (x,
 * y) pairs saved as x * side + y, with Up raising x and Right raising y. The preview needs time to
 * follow a key, so tests use TapAndPreview or extra steps before they ask whether a piece fits.
 * Some tests fill the board by hand or prepare a save first, to force a case that ordinary play
 * would rarely reach.
 */
using Tessera.Game.Tests.Playing;
using Tessera.Game.Tests.UI.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Keyboard;

public class KeyboardPlayTests
{
    /// <summary>
    /// Chooses the mode and starts by pointer, so the first key pressed is the test's own. The
    /// caller disposes the result.
    /// </summary>
    private static GameUi StartGame(string mode = "mode.classic")
    {
        var ui = new GameUi();
        ui.Click(mode);
        ui.Click("play");
        ui.Settle();
        return ui;
    }

    [Fact]
    public void A_whole_game_of_placements_played_with_the_keyboard_saves_the_board_after_each_drop()
    {
        using var ui = StartGame();
        var play = ui.Play();

        // The first tray is three single blocks: the first stands on the middle cell.
        ui.TapAndPreview(Key.Digit1);
        Assert.True(play.KeyboardHolding);
        Assert.Equal((4, 4), play.KeyboardCell);
        Assert.True(play.selectedPiece!.CanPlacePiece);
        ui.Tap(Key.Enter);
        ui.Settle();
        Assert.Equal([4 * 8 + 4], ui.SavedSlot().blocksModeIndex);
        Assert.False(play.KeyboardHolding);

        // The next piece comes beside the last drop, where it fits; one step right and Space drops it.
        ui.TapAndPreview(Key.Digit2);
        // One cell apart means a direct neighbour, as the middle cell is now taken. Which
        // neighbour is left open.
        Assert.Equal(1, CellsApart(play.KeyboardCell, (4, 4)));
        Assert.True(play.selectedPiece!.CanPlacePiece);
        ui.TapAndPreview(Key.Right);
        // The cell is read after the step right and before the drop, so the expected index follows
        // wherever the piece was offered. 36 is the first drop, 4 * 8 + 4.
        var second = play.KeyboardCell;
        ui.Tap(Key.Space);
        ui.Settle();
        Assert.Equal(new[] { 36, second.X * 8 + second.Y }.Order(), ui.SavedSlot().blocksModeIndex.Order());

        // Counts the two drops above, so that after six more the place sound must have played
        // eight times.
        int placed = 2;
        for (int move = 0; move < 6; move++)
        {
            ui.TapAndPreview(Key.Tab);
            Assert.True(play.KeyboardHolding);
            Assert.True(KeyboardWalk.ToAFit(ui.Host, play));
            // The old save, the landing cells and the clearing state are read before Enter,
            // because the drop changes the save and lets go of the piece.
            var before = ui.SavedSlot();
            var landing = play.selectedPiece!.blocksOnBoard.Select(c => c.blockIndex).ToArray();
            bool clears = play.selectedPiece.blocksOnBoardHightLight.Count > 0;
            ui.Tap(Key.Enter);
            ui.Settle();
            placed++;

            var saved = ui.SavedSlot();
            Assert.Equal(ui.ShownCells(), new SortedSet<int>(saved.blocksModeIndex));
            // Without a clear, the new save is exactly the old cells plus the landing ones. With a
            // clear, cells vanish too, so only the match between shown and saved cells is checked.
            // Both sides are sorted because the saved order does not matter.
            if (!clears)
            {
                Assert.Equal(before.blocksModeIndex.Concat(landing).Order(), saved.blocksModeIndex.Order());
            }

            Assert.Equal(ui.Flow.currentScore, saved.currentScore);
        }

        Assert.Equal(placed, ui.SoundCount("block_place"));
        Assert.Equal("game", ui.Screen);
    }

    [Fact]
    public void A_keyboard_drop_that_does_not_fit_changes_nothing_saves_nothing_and_says_no()
    {
        using var ui = StartGame();
        var play = ui.Play();
        ui.TapAndPreview(Key.Digit1);
        ui.Tap(Key.Enter);
        ui.Settle();

        // The second single comes beside the first; the arrows take it onto the occupied middle cell.
        ui.TapAndPreview(Key.Digit2);
        var (x, y) = play.KeyboardCell;
        // The piece is one cell from the middle, so one arrow towards it is enough. At (3, 4) x is
        // too low and Up is pressed; at (4, 5) x matches and y is too high, so Left is.
        ui.TapAndPreview(x < 4 ? Key.Up : x > 4 ? Key.Down : y < 4 ? Key.Right : Key.Left);
        Assert.Equal((4, 4), play.KeyboardCell);
        var piece = play.selectedPiece!;
        Assert.False(piece.CanPlacePiece);
        // The raw stored text is kept, so a change anywhere in the saved data would show, not just
        // one in the board's cells.
        string savedBefore = ui.Host.Preferences.GetString(GameManager.DataKey, "");
        var rest = piece.Transform.Position;
        int misses = ui.SoundCount("block_miss");

        ui.Tap(Key.Enter);
        Assert.Equal(misses + 1, ui.SoundCount("block_miss"));
        // One frame after the refused drop the piece is off its place sideways. Once settled it is
        // back exactly where it rested, and still held.
        ui.Host.Step();
        Assert.NotEqual(rest.X, piece.Transform.Position.X, 3);

        ui.Settle();
        Assert.Equal(rest, piece.Transform.Position);
        Assert.True(play.KeyboardHolding);
        Assert.Same(piece, play.selectedPiece);
        Assert.Equal(savedBefore, ui.Host.Preferences.GetString(GameManager.DataKey, ""));
        // Shown cells include a preview, so 36 alone also proves that none is drawn for a piece
        // that does not fit.
        Assert.Equal([36], ui.ShownCells());
    }

    [Theory]
    [InlineData("mode.classic")]
    [InlineData("mode.hexa")]
    public void A_picked_piece_comes_where_it_fits_nearest_the_last_drop_with_its_preview_showing(string mode)
    {
        using var ui = StartGame(mode);
        var play = ui.Play();
        var board = play.GetCurrentBoard!;
        // The row length differs between the two boards, and the index of the middle cell depends
        // on it.
        int side = play.lengthY;

        // Every cell around the middle but one far corner of a ring is taken: the nearest free one is that corner.
        var middle = board.GetAllBlocks[4 * side + 4];
        // Takes the cells closer than 2.5 units to the middle and keeps the farthest of them free.
        // Cells outside that circle are free too but farther off, so the kept one is the single
        // nearest fit.
        var taken = board.GetBlocks.Where(c => c != middle && (c.Transform.Position - middle.Transform.Position).Length() < 2.5f).ToList();
        var free = taken.MaxBy(c => (c.Transform.Position - middle.Transform.Position).Length())!;
        foreach (var cell in taken.Where(c => c != free).Append(middle))
        {
            // A cell is filled in two places, its visible block and the playing grid, and the two
            // have to agree.
            cell.VisibleBlock(true);
            play.SetGridCell(cell, true);
        }

        ui.TapAndPreview(Key.Digit1);
        Assert.True(play.KeyboardHolding);
        Assert.Equal((free.x, free.y), play.KeyboardCell);
        var piece = play.selectedPiece!;
        Assert.True(piece.CanPlacePiece);
        Assert.Equal([free], piece.blocksOnBoard);

        // Dropped there, the next pick comes nearest to that drop, again on a free cell with its preview.
        ui.Tap(Key.Enter);
        ui.Settle();
        // Taken after the drop and before the next pick, as the new preview would otherwise count
        // as filled.
        var filled = ui.ShownCells();
        ui.TapAndPreview(Key.Digit2);
        Assert.True(play.selectedPiece!.CanPlacePiece);
        Assert.DoesNotContain(play.selectedPiece.blocksOnBoard, c => filled.Contains(c.blockIndex));
        // Several free cells can be equally near, so the distance is compared and not the cell.
        float nearest = board.GetBlocks.Where(c => !filled.Contains(c.blockIndex)).Min(c => (c.Transform.Position - free.Transform.Position).Length());
        Assert.Equal(nearest, (play.selectedPiece.blocksOnBoard[0].Transform.Position - free.Transform.Position).Length(), 3);
    }

    [Fact]
    public void A_picked_piece_that_fits_nowhere_says_no_and_is_not_held_but_greyed()
    {
        using var ui = StartGame();
        var play = ui.Play();
        // Fills the board directly, without a drop, so the tray has not yet been checked against
        // it. The piece still counts as selectable below, and the pick itself has to discover that
        // nothing fits.
        foreach (var cell in play.GetCurrentBoard!.GetBlocks)
        {
            cell.VisibleBlock(true);
            play.SetGridCell(cell, true);
        }

        var piece = ui.Refs.PieceManager.piecesInGame[0]!;
        Assert.True(piece.CanSeleted);
        int misses = ui.SoundCount("block_miss");

        ui.TapAndPreview(Key.Digit1);

        Assert.Equal(misses + 1, ui.SoundCount("block_miss"));
        // The refused pick plays only the miss sound. A selected sound here would mean the piece
        // was taken up first and then let go.
        Assert.Equal(0, ui.SoundCount("block_selected"));
        Assert.False(play.KeyboardHolding);
        Assert.Null(play.selectedPiece);
        Assert.False(piece.isUpdate);
        Assert.False(piece.CanSeleted);
    }

    [Fact]
    public void Escape_puts_a_held_piece_back_without_leaving_and_a_second_escape_goes_home()
    {
        using var ui = StartGame();
        var play = ui.Play();
        ui.TapAndPreview(Key.Digit3);
        var piece = play.selectedPiece!;
        // Nothing has been dropped yet, so the one shown cell is the held piece's preview. It must
        // be gone after Escape.
        Assert.Single(ui.ShownCells());

        ui.Tap(Key.Escape);
        ui.Settle();
        Assert.Equal("game", ui.Screen);
        Assert.Null(play.selectedPiece);
        Assert.False(piece.isUpdate);
        // A local position of zero puts the piece back at the origin of its parent in the tray.
        Assert.Equal(System.Numerics.Vector3.Zero, piece.Transform.LocalPosition);
        Assert.Empty(ui.ShownCells());

        ui.Tap(Key.Escape);
        ui.Settle();
        Assert.Equal("menu", ui.Screen);
    }

    [Fact]
    public void The_arrows_stop_at_the_board_edge()
    {
        using var ui = StartGame();
        var play = ui.Play();
        ui.TapAndPreview(Key.Digit1);
        // Twelve presses each way are more than the board is long. From (4, 4) the piece ends at y
        // = 0 and x = 7, saved as 56.
        for (int i = 0; i < 12; i++)
        {
            ui.Tap(Key.Left);
            ui.Tap(Key.Up);
        }

        Assert.Equal((7, 0), play.KeyboardCell);
        ui.Host.Step(2);
        Assert.True(play.selectedPiece!.CanPlacePiece);
        ui.Tap(Key.Enter);
        ui.Settle();
        Assert.Equal([7 * 8 + 0], ui.SavedSlot().blocksModeIndex);
    }

    /// <summary>
    /// A board of free cells that never touch, where only a single fits: Tab picks the next single and passes over
    /// the pieces that fit nowhere, round and round.
    /// </summary>
    [Theory]
    [InlineData(new[] { 'L', 'S', 'L' }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 'S', 'L', 'S' }, new[] { 0, 2, 0, 2 })]
    [InlineData(new[] { 'L', 'L', 'S' }, new[] { 2, 2 })]
    public void Tab_picks_only_the_tray_pieces_that_fit_somewhere(char[] tray, int[] picked)
    {
        int single = PlayFixture.SquareId((0, 0));
        // Three cells in a row along x. On the board prepared below it fits nowhere, while the
        // single fits on any free cell.
        int line = PlayFixture.SquareId((0, 0), (1, 0), (2, 0));
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var data = new DataInGame();
        data.Load();
        var slot = data.FindDataMode(ModeSelection.SlotFor(GameMode.CLASSIC, 0))!;
        slot.piecesId = tray.Select(p => p == 'S' ? single : line).ToArray();
        // Leaves free only the cells where x + y divides by 3, such as index 3 (0, 3) or 10 (1,
        // 2). A step to a neighbour changes the sum by one, so two free cells never touch, and no
        // row or column is full.
        slot.blocksModeIndex.AddRange(Enumerable.Range(0, 64).Where(i => (i / 8 + i % 8) % 3 != 0));
        data.Save();
        // The save has to be in the store before the interface is created, so that Play resumes
        // this board and tray.
        store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));

        using var ui = new GameUi(store: store);
        ui.Click("play");
        ui.Settle();
        var play = ui.Play();
        var pieces = ui.Refs.PieceManager.piecesInGame;
        // Already on loading, only the singles can be selected.
        Assert.Equal(tray.Select(p => p == 'S'), pieces.Select(p => p!.CanSeleted));

        // Each press moves on from the piece held now. With S, L, S the picks go 0, 2, 0, 2; with
        // one single in the tray, Tab picks that same piece again.
        foreach (int expected in picked)
        {
            ui.TapAndPreview(Key.Tab);
            Assert.True(play.KeyboardHolding);
            Assert.Same(pieces[expected], play.selectedPiece);
        }
    }

    /// <summary>
    /// Walks a held single to an edge (keys as letters: U, D, L, R, lower case with Shift, each with a count) and
    /// presses on past it: the cell, and the piece, stay where the walk ended, and the drop lands there.
    /// </summary>
    [Theory]
    [InlineData("mode.classic", "board.8", "R9", 4, 7)]
    [InlineData("mode.classic", "board.8", "L9", 4, 0)]
    [InlineData("mode.classic", "board.8", "U9", 7, 4)]
    [InlineData("mode.classic", "board.8", "D9", 0, 4)]
    [InlineData("mode.classic", "board.10", "R11", 5, 9)]
    [InlineData("mode.classic", "board.10", "L11", 5, 0)]
    [InlineData("mode.classic", "board.10", "U11", 9, 5)]
    [InlineData("mode.classic", "board.10", "D11", 0, 5)]
    [InlineData("mode.hexa", null, "R6", 4, 8)]
    [InlineData("mode.hexa", null, "L6", 4, 0)]
    [InlineData("mode.hexa", null, "u6", 8, 0)]
    [InlineData("mode.hexa", null, "d6", 0, 8)]
    // Along the hexagon's top and bottom rows the grid goes on, but the board does not.
    [InlineData("mode.hexa", null, "U6 R3", 8, 4)]
    [InlineData("mode.hexa", null, "D6 L3", 0, 4)]
    public void A_held_piece_stops_at_every_edge_of_the_board(string mode, string? board, string walk, int x, int y)
    {
        using var ui = new GameUi();
        ui.Click(mode);
        if (board != null)
        {
            ui.Click(board);
        }

        ui.Click("play");
        ui.Settle();
        var play = ui.Play();
        ui.TapAndPreview(Key.Digit1);
        // Legs run one after another from where the last one ended. "U6 R3" goes up to (8, 4) and
        // then tries three steps right, none of which moves the piece.
        foreach (var leg in walk.Split(' '))
        {
            var key = char.ToUpperInvariant(leg[0]) switch
            {
                'U' => Key.Up,
                'D' => Key.Down,
                'L' => Key.Left,
                _ => Key.Right,
            };
            var modifiers = char.IsLower(leg[0]) ? KeyModifiers.Shift : KeyModifiers.None;
            // The count must exceed the steps available, so that the last press falls outside the
            // board. "R9" from (4, 4) on the 8 board moves three times to y = 7, and the other six
            // presses do nothing.
            int count = int.Parse(leg[1..], System.Globalization.CultureInfo.InvariantCulture);
            System.Numerics.Vector3 before = default;
            for (int i = 0; i < count; i++)
            {
                // Overwritten on every press, so after the loop it holds the position just before
                // the last one.
                before = play.selectedPiece!.Transform.Position;
                ui.TapAndPreview(key, modifiers);
            }

            // The last press was past the edge: nothing moved.
            Assert.Equal(before, play.selectedPiece!.Transform.Position);
        }

        Assert.Equal((x, y), play.KeyboardCell);
        Assert.True(play.selectedPiece!.CanPlacePiece);
        ui.Tap(Key.Enter);
        ui.Settle();
        // The row length turns the expected cell into its saved index: (5, 9) on the 10 board is
        // 59, (8, 4) on the hexagonal one is 76.
        int side = board == "board.10" ? 10 : mode == "mode.hexa" ? 9 : 8;
        Assert.Equal([x * side + y], ui.SavedSlot().blocksModeIndex);
    }

    /// <summary>
    /// Each row of the hexagonal board is shifted half a cell, so Up alone leads up and right, and
    /// Shift picks the neighbour up and left by also lowering y. The offsets (0.5, 0.866) have
    /// length 1, the same as a step sideways.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, KeyModifiers.None, 4, 5, 1f, 0f)]
    [InlineData(Key.Left, KeyModifiers.None, 4, 3, -1f, 0f)]
    [InlineData(Key.Up, KeyModifiers.None, 5, 4, 0.5f, 0.8660254f)]
    [InlineData(Key.Up, KeyModifiers.Shift, 5, 3, -0.5f, 0.8660254f)]
    [InlineData(Key.Down, KeyModifiers.None, 3, 4, -0.5f, -0.8660254f)]
    [InlineData(Key.Down, KeyModifiers.Shift, 3, 5, 0.5f, -0.8660254f)]
    public void On_the_hexagonal_board_the_arrows_reach_the_six_neighbours(Key key, KeyModifiers modifiers, int x, int y, float dx, float dy)
    {
        using var ui = StartGame("mode.hexa");
        var play = ui.Play();
        ui.TapAndPreview(Key.Digit1);
        Assert.Equal((4, 4), play.KeyboardCell);
        var from = play.selectedPiece!.Transform.Position;

        ui.TapAndPreview(key, modifiers);
        Assert.Equal((x, y), play.KeyboardCell);
        var moved = play.selectedPiece!.Transform.Position - from;
        Assert.Equal(dx, moved.X, 3);
        Assert.Equal(dy, moved.Y, 3);

        // The single lands on the neighbour: the drop saves that very cell.
        Assert.True(play.selectedPiece.CanPlacePiece);
        ui.Tap(Key.Enter);
        ui.Settle();
        Assert.Equal([x * 9 + y], ui.SavedSlot().blocksModeIndex);
    }

    /// <summary>
    /// Plays the tutorial to its end while its fade popup is open, which must not keep keys from
    /// the piece. Each round waits for a step, picks, walks to a fit and drops.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.HEXA)]
    public void The_tutorial_can_be_played_with_the_keyboard_through_its_fade(GameMode mode)
    {
        using var t = new Tutorial.TutorialFixture(mode);
        var play = t.Playing;
        int steps = 0;
        while (t.Flow.TutorialMode)
        {
            Assert.True(t.Host.RunUntil(() => t.Tutorial.ShownStep > 0, 2f), "no step showed");
            int step = t.Tutorial.ShownStep;
            Assert.Equal(["fadetutorial"], t.OpenPopups);

            // The step's one piece stands in the middle slot.
            t.Host.Keyboard.Tap(Key.Digit2);
            t.Host.Step(8);
            Assert.True(play.KeyboardHolding);
            // The pointing hand is hidden once the piece is held.
            Assert.False(t.Tutorial.handObject!.ActiveSelf);
            Assert.True(KeyboardWalk.ToAFit(t.Host, play), $"step {step}: the piece fitted nowhere");
            t.Host.Keyboard.Tap(Key.Enter);
            steps++;
            // A drop must lead to the very next step or end the tutorial. The two second limit
            // turns a stuck tutorial into a failure that names the step.
            Assert.True(t.Host.RunUntil(() => !t.Flow.TutorialMode || t.Tutorial.ShownStep == step + 1, 2f), $"nothing followed step {step}");
        }

        Assert.Equal(t.DecidingSteps.Count, steps);
    }

    /// <summary>
    /// Counts steps along the two axes, so direct neighbours give 1 and diagonal ones 2.
    /// </summary>
    private static int CellsApart((int X, int Y) a, (int X, int Y) b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y);
}
