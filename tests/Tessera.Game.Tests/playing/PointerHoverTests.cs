/*
 * Checks that a piece is picked up only while the button is held, whether the press began on it or
 * slid onto it. The theory presses where nothing can be picked up, releases, then hovers over a
 * selectable piece; the fact makes the same slide without releasing.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

public class PointerHoverTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    public enum PressOn
    {
        Background,
        BoardCell,
        PieceThatFitsNowhere,
    }

    [Theory]
    [InlineData(PressOn.Background)]
    [InlineData(PressOn.BoardCell)]
    [InlineData(PressOn.PieceThatFitsNowhere)]
    public void After_a_press_that_picks_nothing_up_moving_over_a_piece_with_the_button_up_picks_nothing_up(PressOn target)
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        // Set by hand after the set-up's can-place check has run, since that check would find room
        // for a single block on the empty board.
        play.PieceIn(0).CanSeleted = false;
        var press = target switch
        {
            PressOn.Background => new Vector3(-4f, -8.5f, 0f),
            PressOn.BoardCell => play.Cell(3, 3).Transform.Position,
            _ => play.PieceIn(0).blockObjs[0].Transform.Position,
        };

        play.Host.Pointer.DownAtWorld(press);
        play.Host.Step();
        Assert.Null(play.Playing.selectedPiece);
        play.Release();

        var hovered = play.PieceIn(2);
        var resting = hovered.Transform.Position;
        play.Host.Pointer.MoveToWorld(hovered.blockObjs[0].Transform.Position);
        play.Host.Step(3);
        // Moving on to a cell would drag along a piece wrongly picked up, so the comparison with
        // its resting position would fail.
        play.Host.Pointer.MoveToWorld(play.Cell(4, 4).Transform.Position);
        play.Host.Step(3);

        Assert.Null(play.Playing.selectedPiece);
        Assert.False(hovered.isUpdate);
        Assert.Equal(resting, hovered.Transform.Position);
        // The sound list also catches a piece that was picked up and let go again before the final
        // asserts.
        Assert.DoesNotContain("block_selected", play.Host.Engine.Audio.PlayedNames());
    }

    [Fact]
    public void With_the_button_held_sliding_from_empty_space_onto_a_piece_still_picks_it_up()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });

        // The same empty point as the Background case, so the press itself selects nothing and the
        // pick-up must come from the slide.
        play.Host.Pointer.DownAtWorld(new Vector3(-4f, -8.5f, 0f));
        play.Host.Step();
        play.Host.Pointer.MoveToWorld(play.PieceIn(1).blockObjs[0].Transform.Position);
        play.Host.Step();

        Assert.Same(play.PieceIn(1), play.Playing.selectedPiece);
    }
}
