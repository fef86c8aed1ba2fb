/*
 * Checks that moves made in a tutorial leave the time bar, the bomb count and the take-back
 * untouched, and that ordinary moves count again afterwards. Each test builds a fixture for one
 * game mode and waits for step 1 before dropping, since the drop aims at the current step's
 * targets. Three tests then finish the steps with PlayThrough and make an ordinary move with
 * PlaceAnywhere; the hexagonal one stops inside its tutorial.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>What the other rules leave alone while a tutorial is pending or being played.</summary>
public class TutorialGatingTests
{
    /// <summary>The bar, from a saved half, once a line's effect would have reached it (0.02 s, a 1/1.4 s flight).</summary>
    private const float ToArrival = 0.02f + 1f / 1.4f + 0.05f;

    private static void Click(TutorialFixture t, Button button)
    {
        // Opposite corners give the middle of the button. A frame runs between press and release,
        // so that the press is processed on its own before the pointer goes up.
        Span<Vector2> corners = stackalloc Vector2[4];
        button.GetComponent<UIRect>()!.GetScreenCorners(corners);
        t.Host.Pointer.DownAt((corners[0] + corners[2]) / 2f);
        t.Host.Step();
        t.Host.Pointer.Up();
        t.Host.Step();
    }

    [Fact]
    public void In_a_time_game_the_tutorials_clears_give_the_bar_nothing_and_its_tray_is_no_queue_until_it_is_done()
    {
        using var t = new TutorialFixture(GameMode.TIME, setting: new GameSetting { tutorialClassic = true, tutorialHexa = true, fillTimer = 0.5f });
        var bar = t.Refs.TimeMode;
        t.WaitForStep(1);

        t.DropOnTarget();
        Assert.True(t.Playing.TotalBlocksDestroy > 0);
        // Stops 0.1 s short of arrival, about 0.68 s after the drop, so an effect started by the
        // cleared line would still be in flight when the next assertions look for one.
        t.Host.RunFor(ToArrival - 0.1f);

        // The bar only drained; no line effect flew; the emptied slot got no next piece.
        Assert.InRange(bar.Value, 0.5f - 1.5f / TimeMode.SecondsToDrain, 0.5f);
        Assert.DoesNotContain(t.Refs.EffectManager.effectsTime, e => e.SceneObject.ActiveSelf);
        Assert.Equal([-1, -1, -1], t.Tray.TrayIds());
        Assert.False(bar.NextPiece());

        t.PlayThrough();
        Assert.True(bar.NextPiece());
        var second = t.Tray.piecesInGame[1];
        var third = t.Tray.piecesInGame[2];
        // Using slot 0 moves the two remaining pieces down one place, second to 0 and third to 1,
        // and a new piece fills slot 2.
        Assert.True(t.PlaceAnywhere(0));
        Assert.Equal(new[] { second, third }, t.Tray.piecesInGame.Take(2));
        Assert.NotNull(t.Tray.piecesInGame[2]);
    }

    [Fact]
    public void In_a_bomb_game_the_tutorials_moves_count_towards_no_bomb_and_the_first_move_after_it_does()
    {
        using var t = new TutorialFixture(GameMode.BOMB);
        var bombs = t.Refs.BombMode;
        t.WaitForStep(1);

        Assert.Equal(3, t.PlayThrough());
        t.Host.RunFor(0.2f);

        Assert.Equal(0, bombs.countStep);
        Assert.DoesNotContain(bombs.bombItems, b => b.IsStanding);
        Assert.True(t.PlaceAnywhere(1));
        Assert.Equal(1, bombs.countStep);
    }

    [Fact]
    public void No_move_of_the_square_tutorial_can_be_taken_back_and_the_first_move_after_it_can()
    {
        using var t = new TutorialFixture();
        var undo = t.Refs.BoosterManager.btnUndo!;
        t.WaitForStep(1);
        t.DropOnTarget();
        t.WaitForStep(2);
        // A copied list, so the comparison after the click is with the cells filled at this
        // moment.
        var board = t.FilledCells.ToList();

        Assert.False(t.Playing.CanUndo());
        Assert.False(undo.Interactable);
        Click(t, undo);
        t.Host.RunFor(0.2f);
        Assert.Equal(board, t.FilledCells);
        Assert.Equal(t.Step.piecesID, t.Tray.TrayIds());

        t.PlayThrough();
        Assert.False(t.Playing.CanUndo());
        Assert.False(undo.Interactable);
        Assert.True(t.PlaceAnywhere(1));
        t.Host.RunFor(0.1f);
        Assert.True(t.Playing.CanUndo());
        Assert.True(undo.Interactable);
    }

    [Fact]
    public void With_the_square_tutorial_done_no_move_of_the_hexagonal_one_can_be_taken_back_either()
    {
        using var t = new TutorialFixture(GameMode.HEXA, setting: new GameSetting { tutorialClassic = false, tutorialHexa = true });
        var undo = t.Refs.BoosterManager.btnUndo!;
        t.WaitForStep(1);

        t.DropOnTarget();
        t.Host.RunFor(0.2f);

        Assert.False(t.Playing.CanUndo());
        Assert.False(undo.Interactable);
        Assert.All(t.Flow.buttonsInGame, b => Assert.False(b.Interactable));
    }
}
