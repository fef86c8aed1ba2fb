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

/// <summary>
/// What the game reads instead of raw keys: a small id. The engine's own actions (navigation, confirm, back,
/// fullscreen) are named here; a layer above defines its own with <see cref="Custom"/> and binds keys and pad
/// buttons to them, so the engine never knows what they mean.
/// </summary>
public readonly struct InputAction : IEquatable<InputAction>
{
    /// <summary>How many actions one input state tracks: the engine's and the custom ones together.</summary>
    public const int Capacity = 32;

    private const int EngineCount = 7;

    private InputAction(int id) => Id = id;

    /// <summary>The action's place in the input state's tables, in [0, <see cref="Capacity"/>).</summary>
    public int Id { get; }

    public static InputAction NavigateUp => new(0);

    public static InputAction NavigateDown => new(1);

    public static InputAction NavigateLeft => new(2);

    public static InputAction NavigateRight => new(3);

    public static InputAction Confirm => new(4);

    public static InputAction Back => new(5);

    public static InputAction ToggleFullscreen => new(6);

    /// <summary>The action a layer above numbers <paramref name="index"/> (from 0); each index is its own action.</summary>
    public static InputAction Custom(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Capacity - EngineCount);
        return new InputAction(EngineCount + index);
    }

    public bool Equals(InputAction other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is InputAction other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(InputAction left, InputAction right) => left.Equals(right);

    public static bool operator !=(InputAction left, InputAction right) => !left.Equals(right);

    public override string ToString() => Id switch
    {
        0 => nameof(NavigateUp),
        1 => nameof(NavigateDown),
        2 => nameof(NavigateLeft),
        3 => nameof(NavigateRight),
        4 => nameof(Confirm),
        5 => nameof(Back),
        6 => nameof(ToggleFullscreen),
        _ => $"Custom({Id - EngineCount})",
    };
}

/// <summary>
/// The key and pad bindings: a key press with its modifiers becomes the action of the most specific binding whose
/// modifiers it holds (Alt+Enter toggles fullscreen rather than confirming); a pad button the action bound to it.
/// Navigation keys also bind as moves: the layer above decides by context what an arrow moves.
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
