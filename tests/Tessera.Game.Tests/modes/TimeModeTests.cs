/*
 * Plays time-mode games and checks the bar through its whole cycle: it drains with time, gains a
 * tenth when a line's effect reaches it, and at 1 bursts, empties and makes the board's blocks
 * fall. `Start` sets the saved bar and a tray of singles; tests then fill a row but for one cell
 * and drop a single there, or call `UpdateProcessFill(1f)` to burst the bar without a line. A full
 * bar drains in 500 s, and expected values allow for 0.2 s spent in the set-up. Saves are seen on
 * two levels: what the store returns, and what it has made durable.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Modes;

/// <summary>The time mode in whole games: the bar, its line effects, its burst and fall, its saves and its tray.</summary>
public class TimeModeTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    /// <summary>Seconds from a drop to its lines' effects reaching the bar: the clearing's 0.02 s and a 1/1.4 s flight.</summary>
    private const float ToArrival = 0.02f + 1f / 1.4f + 0.05f;

    /// <summary>A fall's pause, its eight columns of at most eight blocks, its last pause and the clearing.</summary>
    private const float FallSeconds = 0.4f + 64 * 0.01f + 0.1f + 0.05f;

    /// <summary>
    /// Leaves one gap for a single to complete: `RowExcept(2, 7)` gives (2, 0) to (2, 6), and a
    /// drop on (2, 7) clears the row.
    /// </summary>
    private static (int, int)[] RowExcept(int x, int skip, int side = 8) =>
        Enumerable.Range(0, side).Where(y => y != skip).Select(y => (x, y)).ToArray();

    /// <summary>
    /// The bar is handed over as a saved setting, so the game loads it as it would after a restart.
    /// `squareBoard` 0 is the 8x8 board and 1 the 10x10 one.
    /// </summary>
    private static PlayFixture Start(float bar = 0f, bool tutorialPending = false, IPreferenceStore? store = null, int squareBoard = 0) =>
        new(GameMode.TIME, squareBoard, tray: new[] { Single, Single, Single }, store: store,
            setting: new GameSetting { fillTimer = bar, tutorialClassic = tutorialPending });

    /// <summary>
    /// Reads through the store's normal interface, so it also sees values that are not durable yet.
    /// </summary>
    private static float SavedBar(PlayFixture play) =>
        RecordSerializer.FromJson<GameSetting>(play.Game.Store.GetString(GameManager.SettingKey)).fillTimer;

    /// <summary>
    /// Effects stay in the list after their flight, switched off, so only the active ones count.
    /// </summary>
    private static int TimeEffectsShown(PlayFixture play) => play.Refs.EffectManager.effectsTime.Count(e => e.SceneObject.ActiveSelf);

    [Fact]
    public void A_draining_bar_keeps_the_frame_loop_awake_and_a_bar_at_rest_lets_it_wait()
    {
        using var play = Start(bar: 0.5f);
        var run = new PacedRun(play.Host);
        // A first second lets the start-up pass, so that the frames counted next belong to the
        // drain alone.
        run.RunFor(1);
        Assert.True(play.Refs.TimeMode.isUpdate);
        double from = run.Now;

        run.RunFor(1);

        // Every fixed step of the drain, at the frame rate: the bar loses its second's worth.
        Assert.InRange(run.FramesBetween(from, from + 1), 59, 61);
        Assert.False(run.Scheduler.IsWaiting);

        play.Refs.TimeMode.isUpdate = false;
        run.RunFor(0.1);
        // With the drain switched off, the mode must no longer be the reason the loop stays awake.
        Assert.NotEqual(PendingWork.Behaviour, run.Scheduler.Pending);
    }

    [Fact]
    public void A_saved_bar_of_0_95_is_shown_and_the_next_line_bursts_it_empty_and_saves_0()
    {
        using var play = Start(bar: 0.95f);
        Assert.True(play.Refs.TimeBar.SceneObject.ActiveInHierarchy);
        // 0.2 s of draining since the set-up.
        Assert.Equal(0.95f - 0.2f / 500f, play.Refs.TimeMode.Value, 5);
        play.Fill(RowExcept(2, 7));

        play.Drop(0, 2, 7);
        // The effect lands after about 0.02 + 0.714 s, so this stops some 0.05 s into the burst,
        // while the shake and the fall's 0.4 s pause are still running.
        play.Host.RunFor(ToArrival);

        // 0.95 + 0.1 is held at 1 and bursts: nothing of the excess is kept.
        Assert.Equal(0f, play.Refs.TimeMode.Value);
        Assert.Equal(0f, SavedBar(play));
        Assert.Contains("explosion", play.Host.Engine.Audio.PlayedNames());
        Assert.True(play.Board.shake!.IsPlaying);
        Assert.True(play.Board.IsFalling);
    }

    [Fact]
    public void A_placement_completing_two_lines_launches_two_effects_0_04_s_apart_each_adding_a_tenth_when_it_reaches_the_bar()
    {
        using var play = Start(bar: 0.3f);
        // Column 7 without row 2, so the single dropped on (2, 7) completes row 2 and column 7
        // together.
        var column = Enumerable.Range(0, 8).Where(x => x != 2).Select(x => (x, 7)).ToArray();
        play.Fill(RowExcept(2, 7).Concat(column).ToArray());

        var placed = play.Drop(0, 2, 7);
        // At 4 ms a frame, the 0.04 s between launches is ten frames, and the tolerance of 0.0041
        // is just over one.
        const float frame = 1f / 250f;
        var launches = new List<double>();
        var arrivals = new List<(double At, float Bar)>();
        var lastLaunch = Vector3.Zero;
        float before = play.Refs.TimeMode.Value;
        int shown = 0;
        // The second effect lands at about 0.02 + 0.04 + 0.714 = 0.774 s, so 1.2 s covers both
        // flights.
        for (double end = play.Host.Time.TimeAsDouble + 1.2; play.Host.Time.TimeAsDouble < end;)
        {
            play.Host.Step(frame);
            int now = TimeEffectsShown(play);
            // A rising count marks a launch. This holds because the second effect starts long
            // before the first has landed and been switched off.
            if (now > shown)
            {
                launches.Add(play.Host.Time.TimeAsDouble);
                lastLaunch = play.Refs.EffectManager.effectsTime.Last(e => e.SceneObject.ActiveSelf).GetCurveMove!.p0;
            }

            shown = now;
            float bar = play.Refs.TimeMode.Value;
            // Draining only lowers the bar, so a rise between two frames can only be an effect
            // arriving.
            if (bar > before)
            {
                arrivals.Add((play.Host.Time.TimeAsDouble, bar - before));
            }

            before = bar;
        }

        Assert.Equal(2, launches.Count);
        Assert.Equal(0.04, launches[1] - launches[0], 0.0041);
        Assert.Equal(2, arrivals.Count);
        Assert.Equal(0.04, arrivals[1].At - arrivals[0].At, 0.0041);
        // Each gain is short of a tenth by one frame's drain, 0.004 / 500 = 0.000008, which
        // vanishes at four decimals.
        Assert.All(arrivals, a => Assert.Equal(0.1f, a.Bar, 4));
        // 0.3 plus two tenths, less under 0.003 of draining, is still 0.50 at two decimals.
        Assert.Equal(0.5f, SavedBar(play), 2);
        // From the placed piece to the point over the bar's clock.
        Assert.Equal(placed.Transform.Position, lastLaunch);
        Assert.Equal(0, TimeEffectsShown(play));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_effects_fly_to_the_world_point_over_the_bars_clock_whatever_the_cameras_fit(int squareBoard)
    {
        using var play = Start(squareBoard: squareBoard);
        int side = squareBoard == 0 ? 8 : 10;
        play.Fill(RowExcept(2, side - 1, side));
        play.Drop(0, 2, side - 1);
        // Late enough for the launch at 0.02 s and early enough for the effect to be still in
        // flight.
        play.Host.RunFor(0.05f);

        var effect = play.Refs.EffectManager.effectsTime.Single(e => e.SceneObject.ActiveSelf);
        var target = effect.GetCurveMove!.p2;
        Span<Vector2> corners = stackalloc Vector2[4];
        play.Refs.TimeMode.iconTime!.GetComponent<UiWorldPoint>()!.target!.GetScreenCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the centre of the clock on the
        // screen.
        var clock = (corners[0] + corners[2]) / 2f;
        // The target is projected back through the camera, so the comparison is made in screen
        // units, within one, whatever scale the board size calls for.
        var screen = play.Refs.Camera.WorldToScreen(target);
        Assert.Equal(clock.X, screen.X, 1f);
        Assert.Equal(clock.Y, screen.Y, 1f);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.TIME)]
    [InlineData(GameMode.BOMB)]
    [InlineData(GameMode.HEXA)]
    public void The_bar_is_shown_and_captured_in_time_games_only_and_hidden_on_leaving(GameMode mode)
    {
        // Each mode gets the same saved bar, so a mode that hides it does so because of its kind
        // and not because the value is 0.
        using var play = new PlayFixture(mode, setting: new GameSetting { fillTimer = 0.456f });
        bool time = mode == GameMode.TIME;

        Assert.Equal(time, play.Refs.TimeBar.SceneObject.ActiveInHierarchy);
        // The snapshot rounds to two decimals: 0.456 less the set-up's drain is still 0.46.
        Assert.Equal(time ? 0.46f : null, LayoutSnapshot.Of(play.Game.Scene).TimeBar);

        play.Flow.GoHome();
        Assert.False(play.Refs.TimeBar.SceneObject.ActiveInHierarchy);
        Assert.Null(LayoutSnapshot.Of(play.Game.Scene).TimeBar);
    }

    [Fact]
    public void Draining_an_empty_bar_leaves_it_at_0_and_writes_nothing()
    {
        var store = new CountingStore();
        using var play = Start(store: store);
        // Taken after the set-up, which may write the settings itself.
        int writes = store.Writes(GameManager.SettingKey);

        play.Host.RunFor(10f);

        Assert.Equal(0f, play.Refs.TimeMode.Value);
        // A drain that saved an unchanged 0 at each step would show here as hundreds of writes.
        Assert.Equal(writes, store.Writes(GameManager.SettingKey));
    }

    /// <summary>
    /// Reads the durable copy, which is what would be left if the process were killed at this
    /// moment.
    /// </summary>
    private static float DurableBar(MemoryPreferenceStore store) =>
        RecordSerializer.FromJson<GameSetting>((string)store.Durable[GameManager.SettingKey]).fillTimer;

    [Fact]
    public void A_draining_bar_is_saved_at_every_step_durable_at_most_twice_a_second_and_a_kill_loses_under_half_a_second_of_it()
    {
        var store = new MemoryPreferenceStore();
        using var play = Start(bar: 0.5f, store: store);
        var time = play.Refs.TimeMode;
        int before = store.DurableWrites;
        var writes = new List<double>();
        float worstLag = 0f;

        // 600 steps of 1/60 s make 10 s of play; with the set-up's 0.2 s the bar ends at 0.5 -
        // 10.2 / 500 = 0.4796.
        for (int frame = 0; frame < 600; frame++)
        {
            int seen = store.DurableWrites;
            play.Host.Step();
            if (store.DurableWrites != seen)
            {
                writes.Add(play.Host.Time.TimeAsDouble);
            }

            // Reads see the bar of this step; the disk is at most half a second of draining behind.
            Assert.Equal(time.Value, SavedBar(play));
            // The bar only falls here, so an older durable value is the higher one and the
            // difference is the drain a kill would give back.
            worstLag = Math.Max(worstLag, DurableBar(store) - time.Value);
        }

        Assert.Equal(0.5f - 10.2f / 500f, time.Value, 4);
        // The loop notes at most one write per step; equal totals prove that no step made two.
        Assert.Equal(writes.Count, store.DurableWrites - before);
        Assert.InRange(writes.Count, (int)(10 / WriteSchedule.DeferredSeconds) - 1, (int)(10 / WriteSchedule.DeferredSeconds) + 1);
        Assert.All(writes.Zip(writes.Skip(1)), w => Assert.True(w.Second - w.First >= WriteSchedule.DeferredSeconds - 1e-6, $"writes at {w.First} and {w.Second}"));
        // Looks at each write and the next but one: if they are more than a second apart, no
        // second can hold three.
        Assert.All(writes.Zip(writes.Skip(2)), w => Assert.True(w.Second - w.First > 1.05, $"three writes from {w.First} to {w.Second}"));
        // The longest wait between writes, turned into bar: seconds waited divided by the seconds
        // a full bar takes to drain.
        Assert.True(worstLag < (float)WriteSchedule.DeferredSeconds / TimeMode.SecondsToDrain, $"the saved bar was {worstLag} ahead of the bar");
    }

    /// <summary>
    /// With a line the single goes to (2, 7) and completes the row; without one it goes to (6, 6)
    /// and completes nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_while_the_bar_drains_is_one_durable_write_carrying_the_bar(bool line)
    {
        var store = new MemoryPreferenceStore();
        using var play = Start(bar: 0.5f, store: store);
        play.Fill(RowExcept(2, 7));
        play.Host.RunFor(1f);
        int before = store.DurableWrites;

        play.Drop(0, line ? 2 : 6, line ? 7 : 6);
        // No frame has run since the drop, so the move must be durable at once, in one write for
        // game and settings together.
        Assert.Equal(before + 1, store.DurableWrites);
        // The line's tenth is still on its way, so in both cases this is the drained bar of the
        // moment.
        Assert.Equal(play.Refs.TimeMode.Value, DurableBar(store));
        double moveWrite = store.LastDurableWriteTime;

        // The clearing saves the game again, unchanged: the bar's next write waits its turn after the move's.
        Assert.True(play.Host.RunUntil(() => store.DurableWrites > before + 1, maxSeconds: 2f));
        Assert.True(store.LastDurableWriteTime - moveWrite >= WriteSchedule.DeferredSeconds - 1e-6, $"writes at {moveWrite} and {store.LastDurableWriteTime}");
    }

    [Fact]
    public void A_bar_running_dry_is_saved_empty_and_then_nothing_more_is_written()
    {
        var store = new MemoryPreferenceStore();
        using var play = Start(bar: 0.005f, store: store);

        // 0.005 runs out after 2.5 s of draining.
        play.Host.RunFor(3f);
        Assert.Equal(0f, play.Refs.TimeMode.Value);
        Assert.Equal(0f, DurableBar(store));
        // Counted once the empty bar is durable, so a single repeated save of 0 would be noticed.
        int writes = store.DurableWrites;

        play.Host.RunFor(5f);
        Assert.Equal(writes, store.DurableWrites);
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("pause")]
    public void Leaving_the_game_or_the_app_pausing_makes_the_drained_bar_durable_at_once(string how)
    {
        var store = new MemoryPreferenceStore();
        using var play = Start(bar: 0.5f, store: store);
        var time = play.Refs.TimeMode;
        // Just after a durable write: the drain since then is only in memory.
        play.Host.RunUntil(() => store.LastDurableWriteTime == play.Host.Time.TimeAsDouble);
        play.Host.Step(10);
        // Confirms that the durable copy really lags behind; otherwise the check after leaving or
        // pausing would prove nothing.
        Assert.NotEqual(time.Value, DurableBar(store));

        if (how == "leave")
        {
            play.Flow.GoHome();
            // Leaving gets one frame to take effect, while a pause has to save within the call, as
            // no further frame may come.
            play.Host.Step();
        }
        else
        {
            play.Host.Engine.SetPaused(true);
        }

        Assert.Equal(time.Value, DurableBar(store));
        float left = time.Value;
        play.Host.RunFor(2f);
        if (how == "leave")
        {
            Assert.False(play.Refs.TimeBar.SceneObject.ActiveInHierarchy);
            // After leaving, the mode keeps its value but no longer drains it, so two seconds
            // change nothing.
            Assert.Equal(left, time.Value);
        }
    }

    [Fact]
    public void The_lines_the_fall_completes_are_cleared_and_scored_but_launch_no_effect()
    {
        using var play = Start();
        // One block per column, each in a different row: after the fall they make up row 0.
        play.Fill(Enumerable.Range(0, 8).Select(y => (7 - y, y)).ToArray());
        int score = play.Flow.currentScore;

        // Bursts the bar directly, so an effect seen afterwards could only come from the lines the
        // fall completes.
        play.Refs.TimeMode.UpdateProcessFill(1f);
        play.Host.RunFor(FallSeconds);

        Assert.All(play.Board.GetBlocks, c => Assert.True(c.CanPlace));
        // One point for each of the eight blocks of row 0.
        Assert.Equal(score + 8, play.Flow.currentScore);
        // The list itself is empty: no effect was ever made, not merely switched off by now.
        Assert.Empty(play.Refs.EffectManager.effectsTime);
        Assert.Equal(0f, play.Refs.TimeMode.Value);
        Assert.Empty(play.Slot.blocksModeIndex);
        Assert.False(play.Board.IsFalling);
    }

    [Fact]
    public void After_a_second_chance_the_bar_is_empty_and_does_not_drain_until_the_next_game_is_set_up()
    {
        using var play = Start(bar: 0.5f);
        // Called directly, without a stuck tray or an offer, as only its effect on the bar matters
        // here.
        play.Playing.DestroyBlockSecondChance();
        play.Host.RunFor(0.5f);
        Assert.Equal(0f, play.Refs.TimeMode.Value);
        Assert.Equal(0f, SavedBar(play));

        // A line still fills the bar, which then stays as it is.
        play.Fill(RowExcept(2, 7));
        play.Drop(0, 2, 7);
        play.Host.RunFor(ToArrival);
        // Compared exactly, because with no drain the bar is precisely the one tenth added to 0.
        Assert.Equal(0.1f, play.Refs.TimeMode.Value);
        play.Host.RunFor(5f);
        Assert.Equal(0.1f, play.Refs.TimeMode.Value);

        // Setting up the game again restarts the drain from the kept tenth: after 5 s it is 0.1 -
        // 5 / 500 = 0.09.
        play.Flow.PlayGame();
        play.Host.RunFor(5f);
        Assert.Equal(0.1f - 5f / 500f, play.Refs.TimeMode.Value, 4);
    }

    /// <summary>While the square-board tutorial is pending its steps are played instead: see TutorialGatingTests.</summary>
    [Fact]
    public void The_tray_works_as_a_queue_and_lines_fill_the_bar_once_the_square_tutorial_is_done()
    {
        using var play = Start();
        play.Fill(RowExcept(2, 7));
        // The two waiting pieces are remembered as objects, so the check below can tell pieces
        // moving up from new ones of the same shape.
        var second = play.PieceIn(1);
        var third = play.PieceIn(2);

        play.Drop(0, 2, 7);
        play.Host.RunFor(ToArrival);

        Assert.Equal(new[] { second, third }, play.Tray.piecesInGame.Take(2));
        Assert.NotNull(play.Tray.piecesInGame[2]);
        // The slot must list the pieces in their new order, or a resumed game would show another
        // tray.
        Assert.Equal(play.Tray.TrayIds(), play.Slot.piecesId);
        Assert.Equal(0.1f, play.Refs.TimeMode.Value, 3);
    }

    [Fact]
    public void A_game_resumed_after_a_fall_shows_the_board_the_fall_left_and_no_move_from_before_it_can_be_taken_back()
    {
        using var play = Start();
        // Column 3 holds blocks in rows 2, 5 and 7; columns 0 to 6 but 3 have one in row 4; the drop puts one in
        // column 7 at row 6: after the fall, row 0 is full and cleared, and column 3 keeps blocks in rows 1 and 2.
        play.Fill((2, 3), (5, 3), (7, 3));
        play.Fill(Enumerable.Range(0, 7).Where(y => y != 3).Select(y => (4, y)).ToArray());
        play.Drop(0, 6, 7);
        play.Host.RunFor(0.1f);
        // There has to be a move to take back before the fall, or its absence afterwards would
        // mean nothing.
        Assert.True(play.Playing.CanUndo());

        play.Refs.TimeMode.UpdateProcessFill(1f);
        play.Host.RunFor(FallSeconds);

        var shown = play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).ToArray();
        // Column 3's blocks land in rows 0, 1 and 2; row 0 is cleared and the others stay put,
        // leaving cells 11 and 19. Blocks do not drop again after the clearing.
        Assert.Equal(new[] { 1 * 8 + 3, 2 * 8 + 3 }, shown.Order());
        Assert.Equal(shown.Order(), play.Slot.blocksModeIndex.Order());
        Assert.False(play.Playing.CanUndo());

        // The new game is loaded from what the first one stored, so this compares the saved board
        // and score with those on show.
        using var resumed = play.Relaunch();
        Assert.Equal(shown, resumed.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex));
        Assert.Equal(play.Flow.currentScore, resumed.Flow.currentScore);
    }

    [Fact]
    public void A_piece_held_while_blocks_fall_previews_nothing_and_a_drop_then_misses()
    {
        using var play = Start();
        play.Fill((5, 3), (6, 4));
        var held = play.Hold(0, play.Cell(1, 1));
        // A cell under a fitting preview reads as not placeable, which shows that the preview was
        // there before the fall.
        Assert.False(play.Cell(1, 1).CanPlace);

        play.Refs.TimeMode.UpdateProcessFill(1f);
        play.Host.Step(2);
        // The preview goes as soon as the fall begins, well before its 0.4 s pause is over, so it
        // cannot be taken for a block.
        Assert.True(play.Cell(1, 1).CanPlace);
        play.Host.RunFor(0.5f);
        play.Release();
        play.Host.RunFor(FallSeconds);

        // The same piece is back in its place: the drop missed and used nothing up.
        Assert.Same(held, play.PieceIn(0));
        var shown = play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).Order();
        Assert.Equal(new[] { 0 * 8 + 3, 0 * 8 + 4 }, shown);
        Assert.Equal(shown, play.Slot.blocksModeIndex.Order());
        // The cells, the slot and the grid each record the blocks, and the fall moves them in all
        // three; a mismatch would let a piece land on a block.
        Assert.All(play.Board.GetBlocks, c => Assert.Equal(!c.CanPlace, play.Playing.gridInGame[c.x, c.y] != null));
    }

    [Fact]
    public void A_fall_under_way_when_another_game_is_set_up_on_the_same_board_leaves_that_game_alone()
    {
        using var play = Start();
        play.Fill((5, 3), (6, 4));
        var classic = play.Flow.GetDataInGame.FindDataMode(DataGameMode.CLASSIC_8X8)!;
        // This block hangs in row 5 with nothing below it, so a fall that carried on into the
        // classic game would visibly move it.
        classic.blocksModeIndex.Add(5 * 8 + 3);
        play.Refs.TimeMode.UpdateProcessFill(1f);
        // Still inside the fall's 0.4 s pause, so no block has moved when the game is left.
        play.Host.RunFor(0.2f);

        play.Flow.GoHome();
        play.Refs.MenuScreen.Play(new SlotChoice(GameMode.CLASSIC, 0));
        // Waits out the longest possible fall, giving a leftover one time to do its damage.
        play.Host.RunFor(FallSeconds);

        Assert.Equal(DataGameMode.CLASSIC_8X8, play.Flow.CurrentDataGameMode);
        Assert.Equal(new[] { 5 * 8 + 3 }, play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex));
        Assert.Equal(new[] { 5 * 8 + 3 }, classic.blocksModeIndex);
        Assert.All(play.Board.GetBlocks, c => Assert.Equal(!c.CanPlace, play.Playing.gridInGame[c.x, c.y] != null));
        Assert.False(play.Board.IsFalling);
    }

    [Fact]
    public void A_cell_filled_without_a_hover_does_not_repaint_the_block_of_a_piece_that_once_hovered_over_it()
    {
        using var play = Start();
        // The first piece hovers over (0, 3), moves on and goes back to the tray.
        var first = play.Hold(0, play.Cell(0, 3));
        play.Host.Pointer.MoveToWorld(play.PointerFor(first, play.Cell(6, 6)));
        play.Host.Step(3);
        // A point far below the board, where no cell is near, so the release sends the piece back
        // to the tray.
        play.Host.Pointer.MoveToWorld(new Vector3(0f, -20f, 0f));
        play.Host.Step(3);
        play.Release();
        play.Host.RunFor(0.2f);
        Assert.Same(first, play.PieceIn(0));

        // The fall fills (0, 3) and the rest of row 0 but (0, 7); a second piece over (0, 7) completes the row.
        play.Fill(Enumerable.Range(0, 7).Select(y => (4, y)).ToArray());
        play.Refs.TimeMode.UpdateProcessFill(1f);
        play.Host.RunFor(FallSeconds);
        Assert.False(play.Cell(0, 3).CanPlace);
        play.Hold(1, play.Cell(0, 7));
        // Confirms that the cell was repainted for the coming clearing; without it the last check
        // would pass for nothing.
        Assert.True(play.Cell(0, 3).HighLight);

        // The cell must repaint the block that fell into it. Had it kept the block that once
        // hovered there, the first piece would now show its clearing look in the tray.
        Assert.All(first.blockObjs, b => Assert.True(b.block.Visible && !b.blockDestroyLine.Visible));
    }

    /// <summary>A memory store that counts the writes of each key.</summary>
    private sealed class CountingStore : IPreferenceStore
    {
        /// <summary>
        /// Values live in a real memory store and the counts beside it, so the game behaves as it
        /// would without the counting.
        /// </summary>
        private readonly MemoryPreferenceStore store = new();
        private readonly Dictionary<string, int> writes = new();

        public int Writes(string key) => writes.GetValueOrDefault(key);

        public bool HasKey(string key) => store.HasKey(key);

        public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            // Counted on each call, even when the value is unchanged, so needless saves show up
            // too. Deletions are not counted.
            writes[key] = Writes(key) + 1;
            store.SetString(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            writes[key] = Writes(key) + 1;
            store.SetInt(key, value);
        }

        public void DeleteKey(string key) => store.DeleteKey(key);
    }
}
