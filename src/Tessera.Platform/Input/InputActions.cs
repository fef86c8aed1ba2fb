namespace Tessera.Platform;

/// <summary>The keys the game binds; hosts translate their own key codes to these.</summary>
public enum Key
{
    None,
    Up,
    Down,
    Left,
    Right,
    Enter,
    KeypadEnter,
    Space,
    Escape,
    Tab,
    Digit1,
    Digit2,
    Digit3,
    F11,
    H,
}

/// <summary>
/// The buttons of a generic gamepad, by place rather than by label: the face buttons (south, east, west, north),
/// the shoulders, the middle buttons and the directional pad. Hosts translate their own pads' buttons (and a stick
/// pushed past its dead zone, as the directional pad) to these.
/// </summary>
public enum PadButton
{
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>Modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Alt = 2,
    Control = 4,
}

/// <summary>What the game reads instead of raw keys.</summary>
public enum InputAction
{
    NavigateUp,
    NavigateDown,
    NavigateLeft,
    NavigateRight,
    Confirm,
    Back,
    SelectPiece1,
    SelectPiece2,
    SelectPiece3,
    NextPiece,
    ToggleFullscreen,

    /// <summary>Shows where a tray piece would do best.</summary>
    ShowHint,

    /// <summary>The previous tray piece that fits.</summary>
    PreviousPiece,

    /// <summary>Opens the settings.</summary>
    OpenSettings,
}

/// <summary>
/// The key and pad bindings: a key press with its modifiers becomes the action of the most specific binding whose
/// modifiers it holds (Alt+Enter toggles fullscreen rather than confirming); a pad button the action bound to it.
/// Navigation keys also bind as moves: the game decides by context whether an arrow moves a held piece or the focus.
/// </summary>
public sealed class InputBindings
{
    private readonly List<Binding> bindings = new();
    private readonly InputAction?[] padActions = new InputAction?[Enum.GetNames(typeof(PadButton)).Length];

    /// <summary>
    /// The generic defaults: arrows and the directional pad navigate, Enter, Space and the south button confirm,
    /// Escape and the east button go back, F11 and Alt+Enter toggle fullscreen. A game adds its own.
    /// </summary>
    public static InputBindings Default()
    {
        var b = new InputBindings();
        b.Bind(Key.Up, InputAction.NavigateUp);
        b.Bind(Key.Down, InputAction.NavigateDown);
        b.Bind(Key.Left, InputAction.NavigateLeft);
        b.Bind(Key.Right, InputAction.NavigateRight);
        b.Bind(Key.Enter, InputAction.Confirm);
        b.Bind(Key.KeypadEnter, InputAction.Confirm);
        b.Bind(Key.Space, InputAction.Confirm);
        b.Bind(Key.Escape, InputAction.Back);
        b.Bind(Key.F11, InputAction.ToggleFullscreen);
        b.Bind(Key.Enter, InputAction.ToggleFullscreen, KeyModifiers.Alt);
        b.Bind(Key.KeypadEnter, InputAction.ToggleFullscreen, KeyModifiers.Alt);
        b.BindPad(PadButton.DPadUp, InputAction.NavigateUp);
        b.BindPad(PadButton.DPadDown, InputAction.NavigateDown);
        b.BindPad(PadButton.DPadLeft, InputAction.NavigateLeft);
        b.BindPad(PadButton.DPadRight, InputAction.NavigateRight);
        b.BindPad(PadButton.FaceDown, InputAction.Confirm);
        b.BindPad(PadButton.FaceRight, InputAction.Back);
        return b;
    }

    /// <summary>Binds a pad button to an action, in place of the one it had.</summary>
    public void BindPad(PadButton button, InputAction action) => padActions[(int)button] = action;

    /// <summary>The action of a pad button, or null when it is not bound.</summary>
    public InputAction? ResolvePad(PadButton button) =>
        (uint)button < (uint)padActions.Length ? padActions[(int)button] : null;

    public void Bind(Key key, InputAction action, KeyModifiers modifiers = KeyModifiers.None) =>
        bindings.Add(new Binding(key, modifiers, action));

    /// <summary>The action of a key press, or null when the key is not bound with those modifiers.</summary>
    public InputAction? Resolve(Key key, KeyModifiers held)
    {
        InputAction? found = null;
        int best = -1;
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Key == key && (binding.Modifiers & held) == binding.Modifiers)
            {
                int specificity = System.Numerics.BitOperations.PopCount((uint)binding.Modifiers);
                if (specificity > best)
                {
                    best = specificity;
                    found = binding.Action;
                }
            }
        }

        return found;
    }

    // A class: a list of a struct would have its code compiled at run time.
    private sealed record Binding(Key Key, KeyModifiers Modifiers, InputAction Action);
}
