using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The game's own input: the engine's generic bindings (navigation, confirm, back, fullscreen) and the game's keys
/// and pad buttons on top. Keys and pad buttons reach the same actions, so the game has one path for both.
/// </summary>
public static class GameInput
{
    public static InputBindings Bindings()
    {
        var b = InputBindings.Default();
        b.Bind(Key.Digit1, InputAction.SelectPiece1);
        b.Bind(Key.Digit2, InputAction.SelectPiece2);
        b.Bind(Key.Digit3, InputAction.SelectPiece3);
        b.Bind(Key.Tab, InputAction.NextPiece);
        b.Bind(Key.H, InputAction.ShowHint);
        b.BindPad(PadButton.FaceLeft, InputAction.ShowHint);
        b.BindPad(PadButton.LeftShoulder, InputAction.PreviousPiece);
        b.BindPad(PadButton.RightShoulder, InputAction.NextPiece);
        b.BindPad(PadButton.FaceUp, InputAction.NextPiece);
        b.BindPad(PadButton.Start, InputAction.OpenSettings);
        return b;
    }
}
