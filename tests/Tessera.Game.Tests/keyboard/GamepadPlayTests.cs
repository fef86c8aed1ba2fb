using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Keyboard;

public class GamepadPlayTests
{
    [Theory]
    // The game's keys and pad buttons reach the same actions.
    [InlineData(Key.Digit3, KeyModifiers.None, InputAction.SelectPiece3)]
    [InlineData(Key.Tab, KeyModifiers.Shift, InputAction.NextPiece)]
    [InlineData(Key.H, KeyModifiers.None, InputAction.ShowHint)]
    [InlineData(Key.Escape, KeyModifiers.None, InputAction.Back)]
    public void The_games_keys_bind_to_their_actions(Key key, KeyModifiers modifiers, InputAction expected)
    {
        Assert.Equal(expected, GameInput.Bindings().Resolve(key, modifiers));
    }

    [Theory]
    [InlineData(PadButton.FaceLeft, InputAction.ShowHint)]
    [InlineData(PadButton.LeftShoulder, InputAction.PreviousPiece)]
    [InlineData(PadButton.RightShoulder, InputAction.NextPiece)]
    [InlineData(PadButton.FaceUp, InputAction.NextPiece)]
    [InlineData(PadButton.Start, InputAction.OpenSettings)]
    [InlineData(PadButton.FaceRight, InputAction.Back)]
    public void The_games_pad_buttons_bind_to_their_actions(PadButton button, InputAction expected)
    {
        Assert.Equal(expected, GameInput.Bindings().ResolvePad(button));
    }

    [Fact]
    public void A_piece_is_picked_moved_and_dropped_by_the_pad_and_the_shoulders_cycle_the_tray()
    {
        int single = PlayFixture.SquareId((0, 0));
        using var play = new PlayFixture(tray: [single, single, single]);
        var pad = play.Host.Pad;

        pad.Tap(PadButton.RightShoulder);
        Assert.True(play.Playing.KeyboardHolding);
        Assert.Equal(0, play.Playing.selectedPiece!.PieceIndex);
        pad.Tap(PadButton.LeftShoulder);
        Assert.Equal(2, play.Playing.selectedPiece!.PieceIndex);
        pad.Tap(PadButton.LeftShoulder);
        Assert.Equal(1, play.Playing.selectedPiece!.PieceIndex);

        pad.Tap(PadButton.DPadRight);
        pad.Tap(PadButton.DPadUp);
        Assert.Equal((5, 5), play.Playing.KeyboardCell);
        play.Host.RunFor(0.2f);
        pad.Tap(PadButton.FaceDown);
        play.Host.RunFor(0.3f);
        Assert.Equal([5 * 8 + 5], play.Slot.blocksModeIndex);
        Assert.False(play.Playing.KeyboardHolding);
        Assert.Null(play.Tray.piecesInGame[1]);

        // B puts a held piece back; Start opens the settings.
        pad.Tap(PadButton.RightShoulder);
        pad.Tap(PadButton.FaceRight);
        Assert.False(play.Playing.KeyboardHolding);
        Assert.Equal("game", play.Refs.ScreenManager.CurrentScreenId);
        pad.Tap(PadButton.Start);
        play.Host.RunFor(0.5f);
        Assert.Contains(play.Game.Popups, p => p.Id == SettingPopup.PopupId);
    }
}
