/*
 * Checks the setting that makes a held piece ride above the pointer, from the settings popup's
 * switch through the change event to where the piece is drawn and dropped. Each test starts its
 * own scene with three one-block pieces, toggles the switch through the popup's handler and reads
 * the result from the flow's shared pointer settings.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Playing;

public class PointerFeelTests
{
    private static readonly int Single = PlayFixture.SquareId((0, 0));

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 0f)]
    public void The_settings_switch_decides_how_far_above_the_pointer_a_held_piece_rides_and_a_drop_still_lands_where_shown(bool switchOff, float lift)
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var feel = play.Game.Flow.pointerFeel;
        var changes = new List<bool>();
        feel.Changed += f => changes.Add(f.liftAbovePointer);
        Assert.True(feel.liftAbovePointer);
        if (switchOff)
        {
            play.Game.Refs.SettingPopup.OnEventLift();
            Assert.Equal([false], changes);
        }

        var piece = play.PieceIn(1);
        play.Press(1);
        foreach (var target in new[] { new Vector3(1f, 2f, 0f), new Vector3(-2.5f, -1f, 0f) })
        {
            play.Host.Pointer.MoveToWorld(target);
            play.Host.Step();
            // The expected place is read back from the pointer's screen position, so it passes
            // through the same camera conversion as the input. One step must suffice: at pointer y
            // 2 the piece stands at 5 with the lift and at 2 without.
            var pointer = Camera.Main!.ScreenToWorld(play.Host.Engine.Input.PointerPosition);
            Assert.Equal(new Vector3(pointer.X, pointer.Y + lift, 0f), piece.Transform.Position);
        }

        play.Release();
        // Drop subtracts the current lift when it aims, so the same call must fill cell (2, 3)
        // under either setting.
        play.Drop(0, 2, 3);
        Assert.False(play.Cell(2, 3).CanPlace);
        Assert.Equal(-1, play.Tray.TrayIds()[0]);
    }

    [Fact]
    public void The_switch_shows_its_state_and_pressing_it_twice_turns_the_lift_back_on()
    {
        using var play = new PlayFixture(tray: new[] { Single, Single, Single });
        var popup = play.Game.Refs.SettingPopup;
        var feel = play.Game.Flow.pointerFeel;
        int changes = 0;
        feel.Changed += _ => changes++;

        popup.OnEventLift();
        Assert.False(feel.liftAbovePointer);
        Assert.Same(popup.off, popup.liftIcon!.Sprite);
        popup.OnEventLift();
        Assert.True(feel.liftAbovePointer);
        Assert.Same(popup.on, popup.liftIcon.Sprite);
        // Setting the value already held must raise no event, so the count stays at two, one for
        // each press.
        feel.SetLift(true);
        Assert.Equal(2, changes);
    }
}
