using Tessera.Game;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>The steps the scene is built with: prepared boards on which each step's piece completes a line.</summary>
public class TutorialStepDataTests
{
    /// <summary>The lines of a board by direction, as cells of its list of playable cells.</summary>
    private static Dictionary<string, List<List<BlockBoard>>> LinesOf(BoardContainer board, bool hexagonal)
    {
        List<List<BlockBoard>> By(Func<BlockBoard, int> key) => board.GetBlocks.GroupBy(key).Select(g => g.ToList()).ToList();
        return hexagonal
            ? new() { ["row"] = By(c => c.x), ["diagonal y"] = By(c => c.y), ["diagonal x+y"] = By(c => c.x + c.y) }
            : new() { ["row"] = By(c => c.x), ["column"] = By(c => c.y) };
    }

    public static TheoryData<BoardType> Boards => new() { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_step_has_an_entry_per_grid_position_no_full_line_and_a_piece_whose_cover_of_the_targets_completes_a_line(BoardType type)
    {
        using var game = new GameFixture(playSide: false);
        var refs = game.Refs;
        var kind = BoardKinds.Of(type);
        var board = refs.BoardOf(type);
        var steps = refs.TutorialManager.tutorialSteps[kind.Type]!;
        bool hexagonal = kind.HasOutsidePositions;
        var lines = LinesOf(board, hexagonal);

        Assert.True(steps.Count >= 3);
        var completed = new List<string>();
        foreach (var step in steps)
        {
            Assert.Same(board, step.boardTutorial);
            Assert.Equal(board.GetAllBlocks.Count, step.tutorialData.Length);
            Assert.Equal(3, step.piecesID.Length);
            int id = Assert.Single(step.piecesID, i => i >= 0);

            var filled = board.GetAllBlocks.Where((c, i) => step.tutorialData[i] && c.SceneObject.ActiveSelf).ToHashSet();
            var targets = step.blocksBoardCanPlace;
            Assert.Empty(targets.Intersect(filled));
            Assert.Equal(kind.PieceCells[id].Length, targets.Count);

            // No line is full before the drop; covering the targets fills one or more.
            Assert.DoesNotContain(lines.Values.SelectMany(l => l), l => l.All(filled.Contains));
            filled.UnionWith(targets);
            var full = lines.Where(d => d.Value.Any(l => l.All(filled.Contains))).Select(d => d.Key).ToList();
            Assert.NotEmpty(full);
            completed.AddRange(full);

            // The hand's target is where the piece stands when it covers them: one of its blocks' cells, shifted as
            // the board's templates are.
            Assert.Contains(targets, c => (c.Transform.Position + kind.OriginShift - step.targetHand!.Position).Length() < 1e-4f);
            Assert.Equal(refs.TraySlots[1].Position, step.beginHand!.Position);
        }

        // Every line direction of the board is taught.
        Assert.Equal(lines.Keys.Order(), completed.Distinct().Order());
    }

    [Fact]
    public void Both_square_boards_play_as_many_steps_and_the_hexagonal_list_has_81_entries_per_step()
    {
        using var game = new GameFixture(playSide: false);
        var tutorial = game.Refs.TutorialManager;

        Assert.Equal(tutorial.tutorialBoardDatasClassic.Count, tutorial.tutorialBoardDatasClassic10x10.Count);
        Assert.All(tutorial.tutorialBoardDatasHexa, s => Assert.Equal(81, s.tutorialData.Length));
        Assert.Equal(["fadetutorial"], game.Refs.PopupManager.popupInfos.Where(i => i.popup == tutorial.fadePopup).Select(i => i.popupId));
        Assert.Same(game.Refs.PopupCanvas, tutorial.popupCanvas);
    }
}
