/*
 * Plays the tutorial through TutorialFixture, from its first step to the saved game that follows,
 * and checks what a step shows, what a refused drop leaves behind and what leaving half way
 * undoes. A test waits for a step, drops the piece on the target, then compares the live flow,
 * tray and board with the JSON in the preference store. The wait comes before the drop because a
 * step appears only some time after the one before it. Stored data must stay untouched until the
 * last step is over; from then on, the saved slot must match the screen.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// Reads the slot back from the stored JSON instead of from the flow, so that a test sees what
    /// was written and not what is only in memory. The slot is looked up by the flow's current
    /// mode, so call it while the game in question is the current one.
    /// </summary>
    private static DataMode StoredSlot(TutorialFixture t)
    {
        var data = RecordSerializer.FromJson<DataInGame>(t.Store.GetString(GameManager.DataKey, ""));
        data.Load();
        return data.FindDataMode(t.Flow.CurrentDataGameMode)!;
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, 0)]
    [InlineData(GameMode.CLASSIC, 1)]
    [InlineData(GameMode.HEXA, 0)]
    public void Each_tutorial_plays_through_the_pointer_loop_then_clears_its_flag_and_the_next_move_is_saved(GameMode mode, int board)
    {
        using var t = new TutorialFixture(mode, board);
        bool hexa = mode == GameMode.HEXA;
        // Kept as raw text, so that a write of any changed field during the tutorial shows up in
        // the comparison after each drop.
        string dataBefore = t.Store.GetString(GameManager.DataKey, "");
        Assert.True(t.Flow.TutorialMode);
        Assert.Equal(t.Tutorial.layerPopupTutorial, t.Refs.PopupCanvas.SortingOrder);
        Assert.True(t.Refs.PopupCanvas.SortsWithWorld);
        // Assert.All passes on an empty list, so this keeps the button checks below from passing
        // with nothing to check.
        Assert.NotEmpty(t.Flow.buttonsInGame);

        int count = t.DecidingSteps.Count;
        // Steps are counted from 1 as ShownStep does, while the list starts at 0, hence Steps[k -
        // 1].
        for (int k = 1; k <= count; k++)
        {
            t.WaitForStep(k);
            var step = t.Step;
            Assert.Same(t.Steps[k - 1], step);
            Assert.Equal(["fadetutorial"], t.OpenPopups);
            Assert.All(t.Flow.buttonsInGame, b => Assert.False(b.Interactable));
            Assert.Equal(step.piecesID, t.Tray.TrayIds());
            // A marked entry counts only where its grid position is active. The indices come out
            // in ascending order, and the comparison with FilledCells depends on that order.
            var prepared = Enumerable.Range(0, step.tutorialData.Length).Where(i => step.tutorialData[i] && t.Board.GetAllBlocks[i].SceneObject.ActiveSelf);
            Assert.Equal(prepared, t.FilledCells);

            t.DropOnTarget();

            // The drop completed a line through the targets: they are cleared, and the step is over.
            Assert.True(t.Playing.TotalBlocksDestroy >= t.Board.GetWidth - 1, $"step {k} cleared {t.Playing.TotalBlocksDestroy} cells");
            Assert.All(step.blocksBoardCanPlace, c => Assert.True(c.CanPlace));
            Assert.True(t.Tutorial.NextTutorial);
            Assert.Empty(t.OpenPopups);
            Assert.False(t.Tutorial.handObject!.ActiveSelf);
            Assert.Equal(dataBefore, t.Store.GetString(GameManager.DataKey, ""));
        }

        // RunUntil reports false when the time runs out, so the tutorial has 1.5 s after its last
        // drop to end by itself.
        Assert.True(t.Host.RunUntil(() => !t.Flow.TutorialMode, 1.5f));

        // The flag is written at once; the other tutorial stays pending.
        var stored = t.StoredSettings;
        // Only the flag of the mode just played is cleared: a classic run leaves (false, true), a
        // hexagonal one (true, false).
        Assert.Equal((hexa, !hexa), (stored.tutorialClassic, stored.tutorialHexa));
        Assert.Equal(UIBuilder.PopupCanvasOrder, t.Refs.PopupCanvas.SortingOrder);
        Assert.False(t.Refs.PopupCanvas.SortsWithWorld);
        // The game's buttons are enabled again, but the take-back: no move of the tutorial can be taken back.
        var undo = t.Refs.BoosterManager.btnUndo;
        Assert.All(t.Flow.buttonsInGame, b => Assert.Equal(b != undo, b.Interactable));
        // A step's tray holds one real piece and negative ids in its other slots, so ids of 0 and
        // up throughout mean that a full tray was dealt.
        Assert.All(t.Tray.TrayIds(), id => Assert.True(id >= 0));
        Assert.Equal(t.Tray.TrayIds(), t.Flow.GetCurrentDataMode!.piecesId);

        // What the screen shows from now on is the saved game: the last step's board and the new tray, and the
        // score back at 0 with the best as it was (the tutorial's points were not the player's game).
        var adopted = StoredSlot(t);
        // Both sides are sorted because the order in which the slot lists its cells does not
        // matter here.
        Assert.Equal(t.FilledCells.Order(), adopted.blocksModeIndex.Order());
        Assert.NotEmpty(adopted.blocksModeIndex);
        Assert.Equal(t.Tray.TrayIds(), adopted.piecesId);
        Assert.Empty(adopted.dataPlacePieces);
        Assert.Equal((0, 0), (adopted.currentScore, adopted.bestScore));
        Assert.Equal((0, 0), (t.Flow.currentScore, t.Flow.bestScore));
        Assert.Equal(("0", "0"), (t.Flow.currentScoreText!.Text, t.Flow.bestScoreText!.Text));

        // The game goes on from the last step's board; the next move is saved whole, with no move of the tutorial.
        t.Host.RunFor(0.5f);
        Assert.True(t.PlaceAnywhere(1));
        var saved = StoredSlot(t);
        Assert.Equal(t.FilledCells.Order(), saved.blocksModeIndex.Order());
        Assert.Single(saved.dataPlacePieces);
        Assert.Equal(t.Tray.TrayIds(), saved.piecesId);
        Assert.Equal(t.Flow.currentScore, saved.currentScore);
    }

    [Fact]
    public void The_10x10_tutorial_plays_as_many_steps_as_the_8x8_list_and_a_later_first_hexagonal_game_plays_its_own()
    {
        using var t = new TutorialFixture(GameMode.CLASSIC, 1);

        int played = t.PlayThrough();

        // The count comes from the 8x8 list although the 10x10 board was played, so the two lists
        // have to keep the same length.
        Assert.Equal(t.Tutorial.tutorialBoardDatasClassic.Count, played);
        Assert.False(t.StoredSettings.tutorialClassic);
        Assert.True(t.StoredSettings.tutorialHexa);

        t.Host.PressBack();
        t.Host.RunFor(0.5f);
        Assert.Equal("menu", t.Refs.ScreenManager.CurrentScreenId);

        // The 8x8 board's first game is an ordinary one now.
        t.Refs.MenuScreen.OnEventSelectBoard(0);
        t.Refs.MenuScreen.OnEventPlay();
        t.Host.RunFor(0.5f);
        Assert.False(t.Flow.TutorialMode);
        // ShownStep is 0 while no step is on screen, so an ordinary game must leave it there.
        Assert.Equal(0, t.Tutorial.ShownStep);
        t.Host.PressBack();
        t.Host.RunFor(0.5f);

        t.Refs.MenuScreen.OnEventSelectMode((int)GameMode.HEXA);
        t.Refs.MenuScreen.OnEventPlay();
        // A single frame is enough for the first step to be up, unlike the later steps, which
        // follow a pause.
        t.Host.Step();

        Assert.True(t.Flow.TutorialMode);
        Assert.Same(t.Tutorial.tutorialBoardDatasHexa[0], t.Tutorial.CurrentTutorialBoardData);
        Assert.Equal(1, t.Tutorial.ShownStep);
        Assert.Equal(t.Tutorial.tutorialBoardDatasHexa.Count, t.PlayThrough());
        Assert.False(t.StoredSettings.tutorialHexa);
    }

    [Fact]
    public void A_drop_covering_only_some_targets_is_refused_and_the_hand_comes_back_at_its_start()
    {
        using var t = new TutorialFixture();
        t.WaitForStep(1);
        // Longer than the half-second delay before the hand appears, so the hand is already moving
        // when the piece is pressed.
        t.Host.RunFor(0.6f);
        var step = t.Step;
        var hand = t.Tutorial.handObject!;
        Assert.True(hand.ActiveSelf);

        // Free the cell beside the targets, so that the piece fits one cell along, over two of the three targets.
        var targets = step.blocksBoardCanPlace;
        var last = targets[^1];
        var beside = t.Board.GetAllBlocks[last.x * t.Board.GetWidth + last.y + 1];
        beside.VisibleBlock(false);
        // The block is hidden and the grid entry cleared together; with only one of them done, the
        // screen and the placement rules would disagree about this cell.
        t.Playing.SetGridCell(beside, false);

        var piece = t.Press();
        Assert.False(hand.ActiveSelf);
        // One unit along x is one cell. With targets a, b and c in a row, the piece now lies over
        // b, c and the freed cell.
        t.HoldAt(step.targetHand!.Position + new Vector3(1f, 0f, 0f));
        // The whole piece lies on board cells, so the refusal below comes from the step's targets
        // and not from a lack of room.
        Assert.Equal(targets.Count, piece.blocksOnBoard.Count);
        Assert.Equal(2, piece.blocksOnBoard.Intersect(targets).Count());
        Assert.False(piece.CanPlacePiece);
        t.Release();

        // The hand is back at its start (and has taken one step of its gesture since).
        Assert.True(hand.ActiveSelf);
        Assert.InRange(Vector3.Distance(step.beginHand!.Position, hand.Transform.Position), 0f, 0.5f);
        t.Host.RunFor(0.2f);

        Assert.Same(piece, t.Tray.piecesInGame[1]);
        Assert.True(piece.SceneObject.ActiveSelf);
        Assert.Contains(t.Host.Engine.Audio.History, s => s.Clip.Name == "block_miss");
        Assert.All(targets, c => Assert.True(c.CanPlace));
        Assert.Equal(1, t.Tutorial.ShownStep);

        // Covering every target, and more, is allowed; missing one is not.
        Assert.True(step.CanPlacePiece([.. targets, beside]));
        // As many cells as there are targets, but one of them is not a target: the rule looks at
        // which cells are covered, not at how many.
        Assert.False(step.CanPlacePiece([targets[0], targets[1], beside]));

        t.DropOnTarget();
        Assert.True(t.Tutorial.NextTutorial);
    }

    [Fact]
    public void Leaving_in_step_2_and_starting_again_replays_from_step_1_and_the_slot_is_as_before()
    {
        using var t = new TutorialFixture();
        var slot = t.Flow.GetCurrentDataMode!;
        // Cloned because the slot's array could be refilled in place, and comparing it with itself
        // would then prove nothing.
        int[] trayBefore = (int[])slot.piecesId.Clone();
        string dataBefore = t.Store.GetString(GameManager.DataKey, "");
        t.WaitForStep(1);
        var first = t.Step;
        t.DropOnTarget();
        t.WaitForStep(2);

        // The back key closes the fade, and the tutorial leaves for the menu.
        t.Host.PressBack();
        t.Host.RunFor(0.5f);

        Assert.Equal("menu", t.Refs.ScreenManager.CurrentScreenId);
        Assert.False(t.Flow.TutorialMode);
        // With both indices back at 0, the next start begins at the first step instead of resuming
        // at the second.
        Assert.Equal((0, 0, 0), (t.Tutorial.classicIndex, t.Tutorial.hexaIndex, t.Tutorial.ShownStep));
        Assert.Empty(t.OpenPopups);
        Assert.False(t.Tutorial.handObject!.ActiveSelf);
        Assert.False(t.Tutorial.highLightPiecePlace!.ActiveSelf);
        Assert.Equal((UIBuilder.PopupCanvasOrder, false), (t.Refs.PopupCanvas.SortingOrder, t.Refs.PopupCanvas.SortsWithWorld));
        // The flag is still set, since only a completed tutorial clears it; this is why Play
        // starts the tutorial again below.
        Assert.True(t.StoredSettings.tutorialClassic);
        Assert.Equal(dataBefore, t.Store.GetString(GameManager.DataKey, ""));
        Assert.Equal((0, 0), (slot.currentScore, slot.bestScore));
        Assert.Empty(slot.blocksModeIndex);
        Assert.Empty(slot.dataPlacePieces);
        Assert.Equal(trayBefore, slot.piecesId);

        // No step left its targets above the fade, and the cells no step lifted are drawn exactly as before.
        var lifted = t.Tutorial.tutorialBoardDatasClassic.Take(2).SelectMany(s => s.blocksBoardCanPlace).ToHashSet();
        Assert.All(AllCells(t), c =>
        {
            int empty = c.GetComponent<SpriteRenderer>()!.SortingOrder;
            Assert.Equal(BoardsBuilder.BlockOrder, c.block.SortingOrder);
            // A lifted cell need not return to its exact order, but it must end below its own
            // block and below the tutorial's popup layer. The smaller of the two, less 1, is
            // therefore the highest order allowed.
            Assert.InRange(empty, 0, Math.Min(c.block.SortingOrder, t.Tutorial.layerPopupTutorial) - 1);
            if (!lifted.Contains(c))
            {
                Assert.Equal(BoardsBuilder.EmptyOrder, empty);
            }
        });

        t.Refs.MenuScreen.OnEventPlay();
        t.Host.Step();
        Assert.True(t.Flow.TutorialMode);
        Assert.Same(first, t.Tutorial.CurrentTutorialBoardData);
        t.Host.RunFor(1.5f);
        Assert.Equal(1, t.Tutorial.ShownStep);
        Assert.Equal(first.piecesID, t.Tray.TrayIds());
        Assert.Equal(Enumerable.Range(0, first.tutorialData.Length).Where(i => first.tutorialData[i]), t.FilledCells);
        // The points of the abandoned first step must not carry over into the new run.
        Assert.Equal(0, t.Flow.currentScore);
    }

    [Fact]
    public void Leaving_within_the_second_after_a_step_does_not_start_a_step_on_the_menu()
    {
        using var t = new TutorialFixture();
        t.WaitForStep(1);
        t.DropOnTarget();
        Assert.True(t.Tutorial.NextTutorial);

        t.Refs.ScreenManager.Back("menu");
        // Runs past the pause between steps, so a start still pending from the drop would have
        // happened by now.
        t.Host.RunFor(1.5f);

        Assert.Equal("menu", t.Refs.ScreenManager.CurrentScreenId);
        Assert.Equal((0, false), (t.Tutorial.classicIndex, t.Flow.TutorialMode));
        Assert.Empty(t.OpenPopups);
        Assert.False(t.Tutorial.highLightPiecePlace!.ActiveSelf);

        // Nor does it move a tutorial started again meanwhile past its first step.
        t.Refs.MenuScreen.OnEventPlay();
        t.Host.Step();
        t.WaitForStep(1);
        t.DropOnTarget();
        t.Refs.ScreenManager.Back("menu");
        // Short of the pause, so the old run's next step would fall due while the new tutorial is
        // already on screen. If it still fired, ShownStep would be 2 at the end.
        t.Host.RunFor(0.3f);
        t.Refs.MenuScreen.OnEventPlay();
        t.Host.RunFor(1.5f);

        Assert.Equal(1, t.Tutorial.ShownStep);
        Assert.Same(t.Steps[0], t.Step);
    }

    [Fact]
    public void The_hand_starts_half_a_second_after_the_board_shows_and_starts_again_each_time_it_nears_the_target()
    {
        using var t = new TutorialFixture();
        var step = t.Step;
        var hand = t.Tutorial.handObject!;
        double shownAt = t.Host.Time.TimeAsDouble;
        Assert.False(hand.ActiveSelf);

        Assert.True(t.Host.RunUntil(() => hand.ActiveSelf, 1f));

        // The hand can appear only on a frame, so it may be late by up to one and a half frames,
        // 0.025 s at 60 frames a second.
        Assert.InRange(t.Host.Time.TimeAsDouble - shownAt, TutorialManager.HandDelay, TutorialManager.HandDelay + 1.5 / 60);
        var from = step.beginHand!.Position;
        var to = step.targetHand!.Position;
        Assert.True(Vector3.Distance(from, hand.Transform.Position) < 1e-4f);
        Assert.Equal((from, to), (t.Tutorial.from, t.Tutorial.to));

        int restarts = 0;
        float last = Vector3.Distance(from, to);
        // 300 frames are 5 s at 60 frames a second. In each frame the hand is either back at its
        // start, which counts as a restart, or nearer to the target than in the frame before.
        for (int frame = 0; frame < 300; frame++)
        {
            t.Host.Step();
            float distance = Vector3.Distance(hand.Transform.Position, to);
            Assert.True(distance > TutorialManager.HandRestartDistance, $"frame {frame}: the hand stopped {distance} from its target");
            if (Vector3.Distance(hand.Transform.Position, from) < 1e-4f)
            {
                restarts++;
            }
            else
            {
                Assert.True(distance < last, $"frame {frame}: the hand moved away from its target");
            }

            // After a restart this holds the full distance again, so the next approach is measured
            // from the start and not from where the last one ended.
            last = distance;
        }

        Assert.True(restarts >= 2, $"{restarts} restarts in 5 s");
    }

    /// <summary>
    /// Takes the cells of every board, not just the one played, and GetAllBlocks rather than
    /// GetBlocks, so positions outside the hexagonal board are checked too.
    /// </summary>
    private static IEnumerable<BlockBoard> AllCells(TutorialFixture t) =>
        BoardKinds.All.SelectMany(k => t.Refs.BoardOf(k.Type).GetAllBlocks);
}
