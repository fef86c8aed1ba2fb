using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The game's own actions, on top of the engine's generic ones (navigation, confirm, back, fullscreen).</summary>
public static class GameActions
{
    public static InputAction SelectPiece1 => InputAction.Custom(0);

    public static InputAction SelectPiece2 => InputAction.Custom(1);

    public static InputAction SelectPiece3 => InputAction.Custom(2);

    /// <summary>The next tray piece that fits.</summary>
    public static InputAction NextPiece => InputAction.Custom(3);

    /// <summary>Shows where a tray piece would do best.</summary>
    public static InputAction ShowHint => InputAction.Custom(4);

    /// <summary>The previous tray piece that fits.</summary>
    public static InputAction PreviousPiece => InputAction.Custom(5);

    /// <summary>Opens the settings.</summary>
    public static InputAction OpenSettings => InputAction.Custom(6);

    /// <summary>The action that picks the piece of a tray slot (0 to 2).</summary>
    public static InputAction SelectPiece(int slot) => InputAction.Custom(slot);
}

/// <summary>
/// The game's own input: the engine's generic bindings (navigation, confirm, back, fullscreen) and the game's keys
/// and pad buttons on top. Keys and pad buttons reach the same actions, so the game has one path for both.
/// </summary>
public static class GameInput
{
    public static InputBindings Bindings()
    {
        var b = InputBindings.Default();
        b.Bind(Key.Digit1, GameActions.SelectPiece1);
        b.Bind(Key.Digit2, GameActions.SelectPiece2);
        b.Bind(Key.Digit3, GameActions.SelectPiece3);
        b.Bind(Key.Tab, GameActions.NextPiece);
        b.Bind(Key.H, GameActions.ShowHint);
        b.BindPad(PadButton.FaceLeft, GameActions.ShowHint);
        b.BindPad(PadButton.LeftShoulder, GameActions.PreviousPiece);
        b.BindPad(PadButton.RightShoulder, GameActions.NextPiece);
        b.BindPad(PadButton.FaceUp, GameActions.NextPiece);
        b.BindPad(PadButton.Start, GameActions.OpenSettings);
        return b;
    }
}
