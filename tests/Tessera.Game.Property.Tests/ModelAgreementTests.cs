/*
 * Plays the same random operations on the real scene and on a SlotState and compares the two after
 * each one. RandomRuns draws the operations, and Play turns each into a drop, strike, undo or
 * second chance, done in the scene first and on the model second. Agree then compares the board,
 * the layout dump, the saved slot and the model. What the model cannot know, the pieces drawn to
 * refill the tray, is copied from the scene after each drop.
 */
using CsCheck;
using Tessera.Game;
using Tessera.Game.Tests.Boosters;
using Tessera.Game.Tests.Play;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;
using Tessera.Tests;

namespace Tessera.Game.Tests.Model;

/// <summary>
/// The rules on cells and the scene agree: a random run of drops, hammer strikes, row sweeps, take-backs and second
/// chances is played through the scene's pointer and buttons and mirrored on a <see cref="SlotState"/>; after every
/// step the state, the saved slot, the cells the board shows and the layout dump's cells are the same.
/// </summary>
public sealed class ModelAgreementTests(ITestOutputHelper output)
{
    public static TheoryData<GameMode, int> Boards => new() { { GameMode.CLASSIC, 0 }, { GameMode.CLASSIC, 1 }, { GameMode.HEXA, 0 } };

    /// <summary>
    /// The mode crosses as an int and is cast back in RandomRuns, because an enum loaded in another
    /// context would be a different type.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void A_random_run_leaves_the_model_the_saved_slot_and_the_board_in_agreement(GameMode mode, int squareBoard) =>
        OwnContext.Run(typeof(ModelAgreement), nameof(ModelAgreement.RandomRuns), (int)mode, squareBoard, output);
}

/// <summary>The random runs, each in a load context of its own (see <see cref="OwnContext"/>).</summary>
public static class ModelAgreement
{
    /// <summary>
    /// Each run is 8 to 40 triples. The first number picks the operation: 0 to 5 drop, 6 hammer, 7
    /// row, 8 undo, 9 second chance. The other two choose the slot and the cell.
    /// </summary>
    public static void RandomRuns(int mode, int squareBoard, ITestOutputHelper output)
    {
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 1000], Gen.Int[0, 1000]).Array[8, 40].SampleSeeded(
            ops => Play((GameMode)mode, squareBoard, ops),
            iter: 25,
            fixedSeed: 2424,
            output: output,
            print: ops => string.Join(" ", ops.Select(o => $"{o.Item1}/{o.Item2}/{o.Item3}")));
    }

    private static void Play(GameMode mode, int squareBoard, (int Kind, int A, int B)[] ops)
    {
        var store = new MemoryPreferenceStore();
        // Stock far above the 40 operations a run can have, so no booster runs out midway.
        foreach (var key in new[] { "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK" })
        {
            store.SetInt(key, 10000);
        }

        using var play = new PlayFixture(mode, squareBoard, tray: [1, 2, 3], store: store);
        var kind = BoardKinds.Current;
        // The model starts from the slot as the scene opened it, so the fixture must be built
        // first.
        var state = SlotState.FromSlot(kind, play.Slot);
        int step = 0;
        foreach (var (opKind, a, b) in ops)
        {
            step++;
            // Decided on the model, before the operation, so a finished game ends the run without
            // a failure.
            if (PlacementRules.IsGameOver(state.Grid, state.Tray, kind.Shapes))
            {
                break;
            }

            string what;
            if (opKind <= 5)
            {
                what = Drop(play, state, kind, a, b);
            }
            else if (opKind == 6)
            {
                what = Strike(play, state, b, row: false);
            }
            else if (opKind == 7)
            {
                what = Strike(play, state, b, row: true);
            }
            else if (opKind == 8)
            {
                what = "undo";
                // The scene decides whether there is a step to take back, and the model must then
                // have one too. Otherwise neither side changes.
                if (play.Playing.CanUndo())
                {
                    play.PressBooster(BoosterDriving.Undo);
                    play.Host.RunFor(0.3f);
                    Assert.True(BoardRules.Undo(state));
                }
            }
            else
            {
                what = "second chance";
                // Called directly on the scene, not through a button. The model's result is not
                // checked here, as Agree compares the effects.
                play.Playing.DestroyBlockSecondChance();
                play.Host.RunFor(0.6f);
                BoardRules.SecondChance(state);
            }

            Agree(play, state, $"step {step} ({what})");
        }
    }

    private static string Drop(PlayFixture play, SlotState state, BoardKind kind, int a, int b)
    {
        // Mostly where the hint would go, so that lines complete and clear.
        if (b % 3 != 0 && PlacementRules.FindHint(state.Grid, state.Tray, kind.Shapes) is { } hint)
        {
            // The hint lists the board cells the piece would cover, in template order, so the
            // anchor's entry is the cell where DropAt must put the anchor.
            return DropAt(play, state, kind, hint.Slot, hint.Cells[kind.Shapes[hint.PieceId].Anchor]);
        }

        // Reached when b is a multiple of 3 or there is no hint. Starts at slot a % SlotCount and
        // goes on to the next while a slot is empty or its piece fits nowhere.
        for (int t = 0; t < PieceManager.SlotCount; t++)
        {
            int slot = (a + t) % PieceManager.SlotCount;
            var piece = play.Tray.piecesInGame[slot];
            if (piece == null || !piece.SceneObject.ActiveSelf || state.Tray[slot] < 0)
            {
                continue;
            }

            var shape = kind.Shapes[state.Tray[slot]];
            var fits = new List<int>();
            foreach (int cell in state.Grid.Cells)
            {
                if (PlacementRules.CanPlace(state.Grid, shape, cell))
                {
                    fits.Add(cell);
                }
            }

            if (fits.Count == 0)
            {
                continue;
            }

            // Picks among the fitting cells by remainder: b = 9 with 4 fits takes index 1.
            return DropAt(play, state, kind, slot, fits[b % fits.Count]);
        }

        return "no drop";
    }

    private static string DropAt(PlayFixture play, SlotState state, BoardKind kind, int slot, int at)
    {
        // Splits the cell number by the board's side: on a side of 8, cell 19 becomes 2 and 3. The
        // anchor is looked up before Place, which uses up the tray slot.
        play.Drop(slot, at / kind.Side, at % kind.Side, kind.Shapes[state.Tray[slot]].Anchor);
        play.Host.RunFor(0.3f);
        // The scene has already made the drop, so a null here means the model refuses it.
        var placed = PlacementRules.Place(state, kind.Shapes, slot, at);
        Assert.NotNull(placed);

        // The refill is the tray's own draw.
        for (int i = 0; i < state.Tray.Length; i++)
        {
            // Copied after Place, so right after a drop the tray comparison in Agree holds by
            // construction.
            state.Tray[i] = play.Slot.piecesId[i];
        }

        return $"drop slot {slot} at {at}, {placed.Lines} lines";
    }

    private static string Strike(PlayFixture play, SlotState state, int b, bool row)
    {
        // Only filled cells are struck; with none, both sides are left alone and no booster is
        // used.
        var filled = state.Grid.Cells.ToArray().Where(state.Grid.IsFilled).ToList();
        if (filled.Count == 0)
        {
            return "nothing to strike";
        }

        int cell = filled[b % filled.Count];
        play.PressBooster(row ? BoosterDriving.Row : BoosterDriving.Hammer);
        // GetAllBlocks is indexed by the model's cell number.
        play.Tap(play.Board.GetAllBlocks[cell]);
        play.Host.RunFor(1.5f);
        BoardRules.UseBooster(state, row ? BoardRules.RowCells(state.Grid, cell) : BoardRules.HammerCells(state.Grid, cell));
        return $"{(row ? "row" : "hammer")} at {cell}";
    }

    private static void Agree(PlayFixture play, SlotState state, string where)
    {
        var slot = play.Slot;
        // Sorted by index, so the model's FilledCells must come out in ascending order to match.
        var shown = play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).Order().ToArray();
        Assert.True(state.Grid.FilledCells().SequenceEqual(shown), $"{where}: the board shows {string.Join(",", shown)}, the model {string.Join(",", state.Grid.FilledCells())}");
        var dumped = LayoutSnapshot.Of(play.Game.Scene).Cells.Where(c => c.Filled).Select(c => c.BlockIndex).Order();
        Assert.True(dumped.SequenceEqual(shown), $"{where}: the layout dump shows {string.Join(",", dumped)}");
        // Not sorted: the model must add and remove cells in the same order as the saved slot.
        Assert.True(state.Occupied.SequenceEqual(slot.blocksModeIndex), $"{where}: the slot lists {string.Join(",", slot.blocksModeIndex)}, the model {string.Join(",", state.Occupied)}");
        Assert.True(state.Tray.SequenceEqual(slot.piecesId), $"{where}: tray");
        Assert.True((state.Score, state.Best) == (slot.currentScore, slot.bestScore), $"{where}: score {slot.currentScore}/{slot.bestScore}, model {state.Score}/{state.Best}");
        // The counts must match before the loop, which uses the model's count to index the slot's
        // steps.
        Assert.True(state.Steps.Count == slot.dataPlacePieces.Count, $"{where}: {slot.dataPlacePieces.Count} steps, model {state.Steps.Count}");
        for (int i = 0; i < state.Steps.Count; i++)
        {
            var (m, s) = (state.Steps[i], slot.dataPlacePieces[i]);
            Assert.True(
                m.DestroyLine == s.DestroyLine && m.blocksHideIndex.SequenceEqual(s.blocksHideIndex)
                    && m.blocksShowIndex.SequenceEqual(s.blocksShowIndex) && m.pieces.SequenceEqual(s.pieces),
                $"{where}: step {i} differs");
        }
    }
}
