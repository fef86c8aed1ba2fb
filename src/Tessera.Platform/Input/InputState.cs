using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// The primary pointer and the back key as the game sees them during one frame. Hosts feed raw events between
/// frames; a press and a release that arrive before the same frame are reported over two frames, so no tap is lost.
/// Screen positions are in pixels from the lower-left corner of the window.
/// </summary>
public sealed class InputState
{
    private bool rawHeld;
    private bool pendingDown;
    private bool pendingUp;
    private bool pendingBack;
    private Vector2 rawPosition;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Events were fed since the last frame latched them (a move, a press, a release, the back key).</summary>
    public bool HasPendingEvents => pendingDown || pendingUp || pendingBack || rawPosition != PointerPosition;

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

    public void FeedBackKey() => pendingBack = true;

    /// <summary>Turns the events fed since the last frame into this frame's state.</summary>
    internal void Latch()
    {
        PointerPosition = rawPosition;
        BackPressed = pendingBack;
        pendingBack = false;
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
