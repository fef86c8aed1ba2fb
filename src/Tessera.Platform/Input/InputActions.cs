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
}

/// <summary>
/// The key bindings: a key press with its modifiers becomes the action of the most specific binding whose
/// modifiers it holds (Alt+Enter toggles fullscreen rather than confirming). Navigation keys also bind as moves:
/// the game decides by context whether an arrow moves a held piece or the focus.
/// </summary>
public sealed class InputBindings
{
    private readonly List<Binding> bindings = new();

    /// <summary>The desktop defaults.</summary>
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
        b.Bind(Key.Digit1, InputAction.SelectPiece1);
        b.Bind(Key.Digit2, InputAction.SelectPiece2);
        b.Bind(Key.Digit3, InputAction.SelectPiece3);
        b.Bind(Key.Tab, InputAction.NextPiece);
        b.Bind(Key.H, InputAction.ShowHint);
        b.Bind(Key.F11, InputAction.ToggleFullscreen);
        b.Bind(Key.Enter, InputAction.ToggleFullscreen, KeyModifiers.Alt);
        b.Bind(Key.KeypadEnter, InputAction.ToggleFullscreen, KeyModifiers.Alt);
        return b;
    }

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
