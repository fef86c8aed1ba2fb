using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// The primary pointer and the keyboard's actions as the game sees them during one frame. Hosts feed raw events
/// between frames; a press and a release that arrive before the same frame are reported over two frames, so no tap
/// is lost. Key presses become <see cref="InputAction"/>s through <see cref="Bindings"/>; each action pressed since
/// the last frame is reported once. Screen positions are in pixels from the lower-left corner of the window.
/// </summary>
public sealed class InputState
{
    private bool rawHeld;
    private bool pendingDown;
    private bool pendingUp;
    private Vector2 rawPosition;
    private const int ActionCount = InputAction.Capacity;
    private readonly bool[] pendingActions = new bool[ActionCount];
    private readonly KeyModifiers[] pendingModifiers = new KeyModifiers[ActionCount];
    private readonly bool[] actions = new bool[ActionCount];
    private readonly KeyModifiers[] actionModifiers = new KeyModifiers[ActionCount];
    private bool pendingAnyAction;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => actions[InputAction.Back.Id];

    /// <summary>Some action was pressed this frame.</summary>
    public bool AnyActionPressed { get; private set; }

    /// <summary>Events wait to be latched by the next frame (a host that idles wakes for them).</summary>
    public bool HasPendingInput => pendingDown || pendingUp || pendingAnyAction;

    /// <summary>Which key presses make which actions.</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Default();

    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Events were fed since the last frame latched them (a move, a press, a release, the back key).</summary>
    public bool HasPendingEvents => HasPendingInput || rawPosition != PointerPosition;

    public void FeedPointerMove(Vector2 position) => rawPosition = position;

    public void FeedPointerDown(Vector2 position)
    {
        rawPosition = position;
        if (!rawHeld)
        {
            rawHeld = true;
            pendingDown = true;
        }
    }

    public void FeedPointerUp(Vector2 position)
    {
        rawPosition = position;
        if (rawHeld)
        {
            rawHeld = false;
            pendingUp = true;
        }
    }

    public void FeedBackKey() => FeedKey(Key.Escape);

    /// <summary>A key went down (or repeats while held) with these modifiers; unbound keys are ignored.</summary>
    public void FeedKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (Bindings.Resolve(key, modifiers) is InputAction action)
        {
            pendingActions[action.Id] = true;
            pendingModifiers[action.Id] = modifiers;
            pendingAnyAction = true;
        }
    }

    /// <summary>A pad button went down (or repeats while a stick is held); unbound buttons are ignored.</summary>
    public void FeedPad(PadButton button)
    {
        if (Bindings.ResolvePad(button) is InputAction action)
        {
            pendingActions[action.Id] = true;
            pendingModifiers[action.Id] = KeyModifiers.None;
            pendingAnyAction = true;
        }
    }

    /// <summary>The action was pressed this frame.</summary>
    public bool IsPressed(InputAction action) => actions[action.Id];

    /// <summary>Takes the action for the rest of this frame, so that later readers do not act on it too.</summary>
    public void Consume(InputAction action) => actions[action.Id] = false;

    /// <summary>The modifiers held with this frame's press of the action.</summary>
    public KeyModifiers ModifiersOf(InputAction action) => actionModifiers[action.Id];

    /// <summary>Turns the events fed since the last frame into this frame's state.</summary>
    internal void Latch()
    {
        PointerPosition = rawPosition;
        AnyActionPressed = pendingAnyAction;
        pendingAnyAction = false;
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i] = pendingActions[i];
            actionModifiers[i] = pendingModifiers[i];
            pendingActions[i] = false;
            pendingModifiers[i] = KeyModifiers.None;
        }

        PointerPressed = false;
        PointerReleased = false;
        if (pendingDown)
        {
            PointerPressed = true;
            pendingDown = false;
            PointerHeld = true;
            return;
        }

        if (pendingUp)
        {
            PointerReleased = true;
            pendingUp = false;
            PointerHeld = false;
            return;
        }

        PointerHeld = rawHeld;
    }
}
