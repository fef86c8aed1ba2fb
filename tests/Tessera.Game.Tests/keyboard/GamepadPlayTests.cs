/*
 * Checks that the pad plays like the keyboard, at two levels. The tables feed theories that
 * resolve one input at a time through the game's bindings, while the longer test drives a running
 * game with taps on the host's pad. That test is one continuous session: it picks, moves, drops,
 * cancels and opens the settings, so its later asserts depend on the taps before them.
 */
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Keyboard;

public class GamepadPlayTests
{
    // The game's keys and pad buttons reach the same actions.
    public static TheoryData<Key, KeyModifiers, InputAction> KeyCases => new()
    {
        { Key.Digit3, KeyModifiers.None, GameActions.SelectPiece3 },
        { Key.Tab, KeyModifiers.Shift, GameActions.NextPiece },
        { Key.H, KeyModifiers.None, GameActions.ShowHint },
        { Key.Escape, KeyModifiers.None, InputAction.Back },
    };

    public static TheoryData<PadButton, InputAction> PadCases => new()
    {
        { PadButton.FaceLeft, GameActions.ShowHint },
        { PadButton.LeftShoulder, GameActions.PreviousPiece },
        { PadButton.RightShoulder, GameActions.NextPiece },
        { PadButton.FaceUp, GameActions.NextPiece },
        { PadButton.Start, GameActions.OpenSettings },
        { PadButton.FaceRight, InputAction.Back },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void The_games_keys_bind_to_their_actions(Key key, KeyModifiers modifiers, InputAction expected)
    {
        Assert.Equal(expected, GameInput.Bindings().Resolve(key, modifiers));
    }

    [Theory]
    [MemberData(nameof(PadCases))]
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

        // With nothing held, the right shoulder picks the first tray piece. The left one then
        // steps back with wrapping, from index 0 to 2 and on to 1.
        pad.Tap(PadButton.RightShoulder);
        Assert.True(play.Playing.KeyboardHolding);
        Assert.Equal(0, play.Playing.selectedPiece!.PieceIndex);
        pad.Tap(PadButton.LeftShoulder);
        Assert.Equal(2, play.Playing.selectedPiece!.PieceIndex);
        pad.Tap(PadButton.LeftShoulder);
        Assert.Equal(1, play.Playing.selectedPiece!.PieceIndex);

        // Right raises the second coordinate and up the first, so the held piece goes from (4, 4)
        // to (5, 5).
        pad.Tap(PadButton.DPadRight);
        pad.Tap(PadButton.DPadUp);
        Assert.Equal((5, 5), play.Playing.KeyboardCell);
        play.Host.RunFor(0.2f);
        pad.Tap(PadButton.FaceDown);
        play.Host.RunFor(0.3f);
        // A cell is saved as x * 8 + y, here 45. Tray slot 1 empties because piece 1 was the one
        // held.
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
