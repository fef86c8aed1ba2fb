/*
 * Plays the four boosters (hammer, row, column, take-back) through the buttons and board of a
 * started game and checks the board, score, stock labels and saved data. A typical test fills
 * cells, presses a button with PressBooster, taps a cell with Tap, then runs the host for as long
 * as the effect takes. Spending the unit, changing the board and saving the step happen at
 * different moments, so the waiting times between the assertions matter. Shown gives the live
 * board and Stored the state last written to the store, and the two may differ until an effect is
 * finished.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;
using static Tessera.Game.Tests.Boosters.BoosterDriving;

namespace Tessera.Game.Tests.Boosters;

public class BoosterTests
{
    /// <summary>
    /// The id of the one-cell piece: dropping it at (4, 4) adds just index 36 on a board eight
    /// wide.
    /// </summary>
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    /// <summary>A scattered board: some cells of every row and column filled, no line full.</summary>
    private static (int, int)[] Scattered(int side) =>
        Enumerable.Range(0, side).SelectMany(x => Enumerable.Range(0, side).Where(y => (x * 3 + y * 5) % 7 < 3).Select(y => (x, y))).ToArray();

    /// <summary>
    /// Throws when the row is full, so the row passed in must have a gap. Row 4 of the scattered
    /// board of side 8 has y = 2, 5 and 6 filled, which leaves five cells to choose from.
    /// </summary>
    private static BlockBoard EmptyCellOfRow(PlayFixture play, int x) =>
        play.Board.GetBlocks.First(c => c.x == x && c.CanPlace);

    public static TheoryData<GameMode, int> Boards => new()
    {
        { GameMode.CLASSIC, 0 },
        { GameMode.CLASSIC, 1 },
        { GameMode.HEXA, 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_row_booster_on_an_empty_cell_sweeps_its_row_and_saves_the_destroyed_cells_as_one_step(GameMode mode, int board)
    {
        using var play = new PlayFixture(mode, board);
        int side = play.Board.GetWidth;
        play.Fill(Scattered(side).Where(c => play.Cell(c.Item1, c.Item2).SceneObject.ActiveSelf).ToArray());
        play.Flow.SaveDataMode();
        int x = side / 2;
        var row = play.Board.GetBlocks.Where(c => c.x == x && !c.CanPlace).Select(c => c.blockIndex).ToList();
        Assert.NotEmpty(row);
        // Except keeps the ascending order of Shown, so this array can be compared with Shown
        // directly later.
        var others = play.Shown().Except(row).ToArray();
        int score = play.Flow.currentScore;

        play.PressBooster(Row);
        Assert.Equal(BoosterManager.BoosterType.ONE_HORIZONTAL, play.Boosters().GetBoosterType);
        play.Tap(EmptyCellOfRow(play, x));

        // Used at once: one less in stock, disarmed; the sweep then crosses the row.
        Assert.Equal(BoosterManager.BoosterType.NONE, play.Boosters().GetBoosterType);
        Assert.Equal("AD + 2", play.Label(Row));
        // The default of -1 tells a stored zero from a stock that was never written.
        Assert.Equal(0, play.Game.Store.GetInt("ONE_HORIZONTAL", -1));
        play.Host.RunFor(0.75f);
        Assert.Equal(others, play.Shown());
        // A block index splits back into x = index / side and y = index % side; index 34 with side
        // 8 is (4, 2).
        Assert.All(row, i => Assert.Null(play.Playing.gridInGame[i / side, i % side]));
        Assert.Equal(score + row.Count, play.Flow.currentScore);
        // Not yet saved: the step is written 0.8 s after the sweep started.
        Assert.Empty(play.Stored().dataPlacePieces);

        play.Host.RunFor(0.1f);
        var step = Assert.Single(play.Stored().dataPlacePieces);
        // blocksShowIndex holds the blocks that a take-back has to show again, so it must match
        // the blocks the row had before the sweep.
        Assert.Equal(row.Order(), step.blocksShowIndex.Order());
        Assert.Equal(others, play.Stored().blocksModeIndex.Order());
        Assert.True(play.ButtonOf(Undo).Interactable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_column_sweeper_destroys_every_block_of_its_column_and_nothing_else(int board)
    {
        using var play = new PlayFixture(squareBoard: board);
        int side = play.Board.GetWidth;
        // One gap at x = 4 keeps the column from being a full line, and the three extra blocks lie
        // in other columns.
        play.Fill(Enumerable.Range(0, side).Where(x => x != 4).Select(x => (x, 3)).Concat([(2, 2), (5, 4), (0, 0)]).ToArray());

        play.PressBooster(Column);
        play.Tap(play.Cell(side - 1, 3));
        play.Host.RunFor(1f);

        Assert.Equal(new[] { 0, 2 * side + 2, 5 * side + 4 }, play.Shown());
        Assert.Equal(new[] { 0, 2 * side + 2, 5 * side + 4 }, play.Stored().blocksModeIndex.Order());
        // The gap is not recorded: the step lists the side - 1 blocks destroyed, seven with a side
        // of 8.
        Assert.Equal(side - 1, Assert.Single(play.Stored().dataPlacePieces).blocksShowIndex.Count);
        Assert.Single(play.Refs.EffectManager.swordsDestroy);
        Assert.Empty(play.Refs.EffectManager.ArrowsDestroy);
    }

    [Fact]
    public void The_sweepers_are_pooled_hide_themselves_and_a_second_sweep_reuses_the_first()
    {
        // Test mode starts with a large stock, so the row booster can be used twice without a
        // top-up in between.
        using var play = new PlayFixture(extend: (_, refs) => refs.BoosterManager.testMode = true);
        play.Fill((3, 1), (6, 6));

        play.PressBooster(Row);
        play.Tap(play.Cell(3, 5));
        // The sweeper has to be hidden before the next sweep asks for one, since a pooled object
        // is free once it is inactive.
        play.Host.RunFor(1.5f);
        var sweeper = Assert.Single(play.Refs.EffectManager.ArrowsDestroy);
        Assert.False(sweeper.SceneObject.ActiveSelf);
        Assert.Equal(BoostersBuilder.SweeperLayer, sweeper.SceneObject.Layer);

        play.PressBooster(Row);
        play.Tap(play.Cell(6, 0));
        play.Host.RunFor(1f);
        Assert.Same(sweeper, Assert.Single(play.Refs.EffectManager.ArrowsDestroy));
        Assert.Empty(play.Shown());
        Assert.Equal(2, play.Slot.dataPlacePieces.Count);
    }

    [Fact]
    public void The_hammer_strikes_one_block_a_quarter_second_after_the_tap_and_is_refused_on_an_empty_cell()
    {
        using var play = new PlayFixture();
        play.Fill((2, 3), (2, 4), (5, 5));
        play.Flow.SaveDataMode();
        int score = play.Flow.currentScore;

        play.PressBooster(Hammer);
        play.Tap(play.Cell(0, 0));
        // Refused: still armed, nothing used.
        Assert.Equal(BoosterManager.BoosterType.ONE_BLOCK_DESTROY, play.Boosters().GetBoosterType);
        Assert.Equal("x1", play.Label(Hammer));

        play.Tap(play.Cell(2, 3));
        var hammer = play.Boosters().hammerObj!;
        Assert.True(hammer.ActiveSelf);
        Assert.Equal(play.Cell(2, 3).Transform.Position + BoosterManager.HammerOffset, hammer.Transform.Position);
        // The unit is spent at the tap, while the block stays until the blow lands.
        Assert.Equal("AD + 2", play.Label(Hammer));
        Assert.False(play.Cell(2, 3).CanPlace);

        play.Host.RunFor(0.25f);
        Assert.Equal(new[] { 2 * 8 + 4, 5 * 8 + 5 }, play.Shown());
        Assert.Equal(score + 1, play.Flow.currentScore);
        Assert.Equal(new[] { 2 * 8 + 4, 5 * 8 + 5 }, play.Stored().blocksModeIndex.Order());
        Assert.Equal(new[] { 2 * 8 + 3 }, Assert.Single(play.Stored().dataPlacePieces).blocksShowIndex);
        play.Host.RunFor(0.5f);
        Assert.False(hammer.ActiveSelf);
    }

    [Fact]
    public void The_take_back_restores_the_previous_move_and_takes_its_unit_a_moment_later()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.Fill((0, 1));
        play.Flow.SaveDataMode();
        // Filling cells and saving record no step, so there is nothing to take back yet.
        Assert.False(play.ButtonOf(Undo).Interactable);

        play.Drop(1, 4, 4);
        play.Host.RunFor(0.2f);
        Assert.Equal(new[] { 1, 4 * 8 + 4 }, play.Shown());
        Assert.Equal(new[] { Single, -1, Single }, play.Tray.TrayIds());
        Assert.True(play.ButtonOf(Undo).Interactable);

        play.PressBooster(Undo);
        Assert.Equal(new[] { 1 }, play.Shown());
        Assert.Equal(new[] { Single, Single, Single }, play.Tray.TrayIds());
        // The board and tray are restored at once, but the unit is still in stock on this frame;
        // it goes within the next 0.1 s.
        Assert.Equal("x1", play.Label(Undo));

        play.Host.RunFor(0.1f);
        Assert.Equal("AD + 2", play.Label(Undo));
        Assert.Equal(BoosterManager.BoosterType.NONE, play.Boosters().GetBoosterType);
        Assert.False(play.ButtonOf(Undo).Interactable);
        Assert.Equal(new[] { 1 }, play.Stored().blocksModeIndex);
        Assert.Empty(play.Stored().dataPlacePieces);
        Assert.Equal(new[] { Single, Single, Single }, play.Stored().piecesId);
    }

    [Fact]
    public void The_labels_go_from_the_stock_to_the_top_ups_and_back_until_both_top_ups_are_spent()
    {
        var ads = new CountingAdvertising();
        using var play = new PlayFixture(extend: (_, refs) => refs.Ads.Advertising = ads);
        play.Fill((1, 1), (2, 2), (3, 3), (4, 4));
        var seen = new List<string> { play.Label(Hammer) };

        // Waits 0.3 s so that the blow, due a quarter second after the tap, has landed before the
        // label is read and the next press comes.
        void UseHammerOn(int x)
        {
            play.PressBooster(Hammer);
            play.Tap(play.Cell(x, x));
            play.Host.RunFor(0.3f);
            seen.Add(play.Label(Hammer));
        }

        // With the stock at zero a press shows a rewarded ad and puts one unit in stock instead of
        // arming.
        void TopUp()
        {
            play.PressBooster(Hammer);
            // Topping up does not arm the hammer: the next press does.
            Assert.Equal(BoosterManager.BoosterType.NONE, play.Boosters().GetBoosterType);
            seen.Add(play.Label(Hammer));
        }

        UseHammerOn(1);
        TopUp();
        UseHammerOn(2);
        TopUp();
        UseHammerOn(3);
        // The number after AD is the count of top-ups left. It falls when one is taken, but this
        // shows only once the new unit is used, hence the x1 between AD + 2 and AD + 1.
        Assert.Equal(["x1", "AD + 2", "x1", "AD + 1", "x1", "AD + 0"], seen);

        // Nothing left: the press neither shows an ad nor arms the hammer.
        play.PressBooster(Hammer);
        play.Tap(play.Cell(4, 4));
        play.Host.RunFor(0.3f);
        Assert.Equal(2, ads.RewardedShown);
        Assert.False(play.Cell(4, 4).CanPlace);
        Assert.Equal("AD + 0", play.Label(Hammer));
        // Top-ups and stock are kept per booster, so the other three still have their first unit.
        Assert.Equal(["x1", "x1", "x1"], play.Labels()[1..]);
    }

    [Fact]
    public void A_booster_with_an_empty_stock_and_no_ad_ready_stays_as_it_is()
    {
        var ads = new CountingAdvertising { IsRewardedReady = false };
        using var play = new PlayFixture(extend: (_, refs) => refs.Ads.Advertising = ads);
        play.Fill((1, 1));
        play.PressBooster(Row);
        play.Tap(play.Cell(1, 4));

        // The stock is at zero here, and without a ready ad the press takes no top-up, so the
        // label keeps its count of 2.
        play.PressBooster(Row);
        play.Host.Step();

        Assert.Equal(0, ads.RewardedShown);
        Assert.Equal("AD + 2", play.Label(Row));
        Assert.Equal(BoosterManager.BoosterType.NONE, play.Boosters().GetBoosterType);
    }

    [Fact]
    public void Stocks_are_kept_under_their_names_and_a_relaunch_or_a_resume_restores_two_top_ups()
    {
        var ads = new CountingAdvertising();
        using var play = new PlayFixture(extend: (_, refs) => refs.Ads.Advertising = ads);
        play.Fill((1, 1), (2, 2));
        play.PressBooster(Hammer);
        play.Tap(play.Cell(1, 1));
        play.PressBooster(Column);
        // There is no block in column 6, yet the sweep costs its unit: the column label turns to
        // AD + 2.
        play.Tap(play.Cell(6, 6));
        play.Host.RunFor(1f);
        // This press tops up the hammer and the next one arms it; the label ends at AD + 1 because
        // the new unit is used too.
        play.PressBooster(Hammer);
        play.Host.Step();
        play.PressBooster(Hammer);
        play.Tap(play.Cell(2, 2));
        play.Host.RunFor(0.3f);
        Assert.Equal(["AD + 1", "x1", "AD + 2", "x1"], play.Labels());

        Assert.Equal(
            [0, 1, 0, 1],
            new[] { "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK" }.Select(k => play.Game.Store.GetInt(k, 1)));
        // The row booster was not used, so it has no key and the 1 read above came from the
        // default.
        Assert.False(play.Game.Store.HasKey("ONE_HORIZONTAL"));

        // Leaving for the menu and coming back gives two top-ups again; so does a new launch.
        play.Refs.ScreenManager.Show(MenuScreen.ScreenId);
        play.Host.RunFor(0.3f);
        play.Refs.MenuScreen.Play(play.Choice);
        play.Host.RunFor(0.3f);
        // The return resets the top-ups but leaves the spent stocks at zero, whereas the relaunch
        // below shows one unit for each booster again.
        Assert.Equal(["AD + 2", "x1", "AD + 2", "x1"], play.Labels());
        using var relaunched = play.Relaunch();
        Assert.Equal(["x1", "x1", "x1", "x1"], relaunched.Labels());
    }

    [Fact]
    public void With_the_test_setting_every_booster_without_a_saved_stock_starts_with_ten_thousand()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("BACK", 3);
        using var play = new PlayFixture(store: store, extend: (_, refs) => refs.BoosterManager.testMode = true);

        Assert.Equal(["x10000", "x10000", "x10000", "x3"], play.Labels());
        // The start value is raised for the take-back too, although its label shows the saved
        // stock of 3.
        Assert.All(play.Boosters().hintInfors, r => Assert.Equal(BoosterManager.TestModeStart, r.start));
    }

    [Fact]
    public void Pressing_another_booster_shrinks_the_first_and_selects_the_second_and_a_pick_up_disarms_it()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        play.PressBooster(Hammer);
        play.Host.RunFor(0.3f);
        var hammer = play.ButtonRect(Hammer).Transform;
        Assert.Equal(BoosterManager.SelectedScale, hammer.LocalScale.X, 3);
        // The first child is the selection mark, shown while the booster is armed.
        Assert.True(hammer.Children[0].SceneObject.ActiveSelf);

        play.PressBooster(Column);
        play.Host.RunFor(0.3f);
        var column = play.ButtonRect(Column).Transform;
        Assert.Equal(BoosterManager.BoosterType.ONE_VERTICAL, play.Boosters().GetBoosterType);
        Assert.Equal((1f, false), (hammer.LocalScale.X, hammer.Children[0].SceneObject.ActiveSelf));
        Assert.Equal((BoosterManager.SelectedScale, BoosterManager.SelectedScale), (column.LocalScale.X, column.LocalScale.Y));
        Assert.True(column.Children[0].SceneObject.ActiveSelf);

        // Pressing it again leaves it selected.
        play.PressBooster(Column);
        play.Host.RunFor(0.3f);
        Assert.Equal(BoosterManager.SelectedScale, column.LocalScale.X, 3);

        // Picking up a tray piece cancels the armed booster without spending its unit, as the x1
        // at the end shows.
        play.Press(0);
        Assert.NotNull(play.Playing.selectedPiece);
        Assert.Equal(BoosterManager.BoosterType.NONE, play.Boosters().GetBoosterType);
        play.Release();
        play.Host.RunFor(0.3f);
        Assert.Equal((1f, false), (column.LocalScale.X, column.Children[0].SceneObject.ActiveSelf));
        Assert.Equal("x1", play.Label(Column));
    }

    [Fact]
    public void The_game_flow_disables_the_booster_buttons_with_its_other_buttons()
    {
        using var play = new PlayFixture();
        play.Fill((1, 1));
        // The flow switches its buttons through this list, so a booster missing from it would stay
        // pressable.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Contains(play.ButtonOf(i), play.Flow.buttonsInGame));

        play.Flow.VisibleButton(false);
        play.PressBooster(Hammer);

        Assert.Equal(BoosterManager.BoosterType.NONE, play.Boosters().GetBoosterType);
        Assert.Equal(-1, play.Boosters().currentBooster);
    }

    [Fact]
    public void Leaving_for_the_menu_during_a_sweep_saves_what_it_destroyed_and_a_quick_return_shows_it()
    {
        using var play = new PlayFixture(extend: (_, refs) => refs.BoosterManager.testMode = true);
        // Row 2 lacks just y = 0, the cell to be tapped, so the indices 17 to 23 and 45 are
        // filled.
        play.Fill(Enumerable.Range(0, 8).Select(y => (2, y)).Where(c => c.y != 0).Concat([(5, 5)]).ToArray());
        play.PressBooster(Row);
        play.Tap(play.Cell(2, 0));
        play.PressBooster(Hammer);
        play.Tap(play.Cell(5, 5));
        // At 0.15 s the sweep is still under way and the hammer's blow, due a quarter second after
        // its tap, has not landed.
        play.Host.RunFor(0.15f);

        play.Refs.ScreenManager.Show(MenuScreen.ScreenId);
        play.Host.Step();
        // The board is behind the menu now: its blocks are shown on it, not in the window.
        var left = play.Board.GetBlocks.Where(c => c.block.SceneObject.ActiveSelf).Select(c => c.blockIndex).Order().ToArray();
        Assert.Empty(play.Playing.blocksDestroy);
        Assert.Equal(left, play.Stored().blocksModeIndex.Order());
        // Leaving carries out the pending blow, so the hammer's block is gone before its time. How
        // far the sweep got is not fixed here, which is why the other checks compare with what is
        // left.
        Assert.DoesNotContain(5 * 8 + 5, left);

        play.Refs.MenuScreen.Play(play.Choice);
        play.Host.RunFor(1.5f);
        Assert.Equal(left, play.Shown());
        Assert.Equal(left, play.Stored().blocksModeIndex.Order());
    }

    [Fact]
    public void The_take_back_button_follows_whether_a_move_can_be_taken_back_after_every_move()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single }, extend: (_, refs) => refs.BoosterManager.testMode = true);
        play.Fill((0, 0), (7, 7));
        var seen = new List<(string Move, bool Interactable)>();

        // Runs one move, lets it settle for 0.3 s and compares the button with CanUndo, so a
        // button that was not refreshed fails at the move that caused it.
        void After(string move, Action act)
        {
            act();
            play.Host.RunFor(0.3f);
            Assert.True(play.ButtonOf(Undo).Interactable == play.Playing.CanUndo(), $"after {move}");
            seen.Add((move, play.ButtonOf(Undo).Interactable));
        }

        After("start", () => { });
        After("hammer", () =>
        {
            play.PressBooster(Hammer);
            play.Tap(play.Cell(0, 0));
        });
        After("take-back", () => play.PressBooster(Undo));
        After("drop", () => play.Drop(0, 3, 3));
        After("drop", () => play.Drop(1, 4, 4));
        After("row", () =>
        {
            play.PressBooster(Row);
            play.Tap(play.Cell(7, 0));
            // With the 0.3 s in After this makes 0.9 s, past the 0.8 s at which a sweep is saved
            // as a step.
            play.Host.RunFor(0.6f);
        });
        After("take-back", () => play.PressBooster(Undo));
        After("take-back", () => play.PressBooster(Undo));
        After("take-back", () => play.PressBooster(Undo));
        After("take-back (none left)", () => play.PressBooster(Undo));

        // The hammer adds one step and the take-back removes it. Two drops and a row sweep then
        // make three steps, the next three take-backs use them up, and the last press finds none.
        Assert.Equal(
            [false, true, false, true, true, true, true, true, false, false],
            seen.Select(s => s.Interactable));
        // With each move taken back the two filled corners are shown again: (0, 0) is index 0 and
        // (7, 7) is index 63.
        Assert.Equal(new[] { 0, 63 }, play.Shown());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_square_board_tutorial_is_pending_the_take_back_stays_disabled(bool pending)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting { tutorialClassic = pending }));
        var data = new DataInGame();
        data.Load();
        var slot = data.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        slot.piecesId = [Single, Single, Single];
        // Index 9 is cell (1, 1) on a board eight wide; the step added next says that a move put
        // it there, so taking that move back hides it.
        slot.blocksModeIndex.Add(9);
        slot.AddDataPlacePiece(new DataPlacePiece { blocksHideIndex = [9], pieces = [Single, Single, Single] });
        data.Save();
        store.SetString(GameManager.DataKey, RecordSerializer.ToJson(data));
        using var play = new PlayFixture(store: store);
        // Read from the board and not from the slot, because a pending tutorial shows its own
        // blocks there.
        var before = play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).ToList();

        Assert.Equal(!pending, play.ButtonOf(Undo).Interactable);
        play.PressBooster(Undo);
        play.Host.RunFor(0.1f);

        // Pending, the tutorial's first step is on the board and the press changes nothing; done, the move is taken back.
        Assert.Equal(pending, before.SequenceEqual(play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex)));
        Assert.Equal(pending, play.Flow.TutorialMode);
        Assert.True(pending || play.Cell(1, 1).CanPlace);
        Assert.Equal(pending ? "x1" : "AD + 2", play.Label(Undo));
    }

    [Fact]
    public void The_layout_snapshot_lists_the_four_booster_buttons_with_their_stock_labels()
    {
        using var play = new PlayFixture();
        play.Fill((1, 1));
        play.PressBooster(Hammer);
        play.Tap(play.Cell(1, 1));
        play.Host.RunFor(0.5f);

        var snapshot = LayoutSnapshot.Of(play.Game.Scene);
        var boosters = snapshot.Buttons.Where(b => b.Id.StartsWith("booster.", StringComparison.Ordinal)).ToList();

        Assert.Equal(BoostersBuilder.ButtonIds, boosters.Select(b => b.Id));
        Assert.Equal(["AD + 2", "x1", "x1", "x1"], boosters.Select(b => b.Label));
        // The take-back is enabled here because the hammer's strike was recorded as a step.
        Assert.Equal([true, true, true, true], boosters.Select(b => b.Interactable));
        Assert.All(snapshot.Buttons.Except(boosters), b => Assert.Null(b.Label));
        // Left to right, one row, under the tray.
        Assert.True(boosters.Zip(boosters.Skip(1)).All(p => p.First.X < p.Second.X && p.First.Y == p.Second.Y));
        // Y grows downwards in the snapshot, so a larger value is lower on the screen.
        Assert.All(boosters, b => Assert.True(b.Y > snapshot.Tray[1].Y));
    }

    /// <summary>
    /// Keeps the argument of each call, so the list shows both how often the bomb was removed and
    /// in which way.
    /// </summary>
    private sealed class RecordingBomb : IBoardBomb
    {
        public List<bool> Removals { get; } = new();

        public void DestroyBomb(bool destroy) => Removals.Add(destroy);
    }

    [Theory]
    [InlineData(Hammer)]
    [InlineData(Row)]
    [InlineData(Column)]
    public void A_booster_that_takes_a_bombs_cell_removes_the_bomb_as_a_single_block(int booster)
    {
        using var play = new PlayFixture();
        play.Fill((3, 3), (3, 6));
        var bomb = new RecordingBomb();
        play.Cell(3, 3).BombItem = bomb;

        play.PressBooster(booster);
        play.Tap(play.Cell(3, 3));
        play.Host.RunFor(1f);

        // One entry, and it is false: removing the bomb twice would leave two entries, and
        // treating it as more than a single block would leave true.
        Assert.Equal([false], bomb.Removals);
        Assert.Null(play.Cell(3, 3).BombItem);
        Assert.True(play.Cell(3, 3).CanPlace);
    }
}
