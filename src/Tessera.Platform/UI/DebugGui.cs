using System.Numerics;

namespace Tessera.Platform;

public enum DebugGuiKind
{
    Label,
    Button,
}

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum DebugGuiAlignment
{
    UpperLeft,
    MiddleCenter,
    LowerRight,
}

/// <summary>One thing the GUI pass asked to draw; rectangles are window pixels from the top-left corner, y down.</summary>
public readonly record struct DebugGuiItem(
    DebugGuiKind Kind, Rect Rect, string Text, int FontSize, Color Color, DebugGuiAlignment Alignment, bool Hovered, bool Held);

/// <summary>
/// An immediate-mode GUI for developer controls: behaviours call <see cref="Label"/> and <see cref="Button"/> from
/// their GUI hook every pass, a button says whether it was clicked, and the host draws the items over everything.
/// Rectangles are in window pixels from the top-left corner, y down. A click is a press and a release over the same
/// button; buttons are told apart by their order in the pass.
/// </summary>
public sealed class DebugGui
{
    private readonly List<DebugGuiItem> items = new();
    private readonly List<Rect> lastButtons = new();
    private Vector2 pointer;
    private bool pressed;
    private bool released;
    private int buttonIndex;
    private int heldButton = -1;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>What the current (or last) pass asked for, in call order.</summary>
    public IReadOnlyList<DebugGuiItem> Items => items;

    /// <summary>Starts a pass: the window's size and the pointer, pressed or released this frame.</summary>
    public void Begin(int width, int height, Vector2 pointerFromTopLeft, bool pressedThisFrame, bool releasedThisFrame)
    {
        Width = width;
        Height = height;
        pointer = pointerFromTopLeft;
        pressed = pressedThisFrame;
        released = releasedThisFrame;
        items.Clear();
        lastButtons.Clear();
        buttonIndex = 0;
    }

    /// <summary>Ends the pass; a press that found no button is forgotten when the pointer is released.</summary>
    public void End()
    {
        if (released)
        {
            heldButton = -1;
        }
    }

    /// <summary>True when a button drawn in the last pass lies under the point (window pixels from the top-left).</summary>
    public bool Covers(Vector2 pointFromTopLeft)
    {
        foreach (var rect in lastButtons)
        {
            if (rect.Contains(pointFromTopLeft))
            {
                return true;
            }
        }

        return false;
    }

    public void Label(Rect rect, string text, int fontSize, Color color, DebugGuiAlignment alignment = DebugGuiAlignment.UpperLeft) =>
        items.Add(new DebugGuiItem(DebugGuiKind.Label, rect, text, fontSize, color, alignment, false, false));

    /// <summary>Draws a button; true in the pass where it was clicked.</summary>
    public bool Button(Rect rect, string text, int fontSize)
    {
        int index = buttonIndex++;
        bool over = rect.Contains(pointer);
        if (pressed && over)
        {
            heldButton = index;
        }

        bool clicked = released && over && heldButton == index;
        items.Add(new DebugGuiItem(DebugGuiKind.Button, rect, text, fontSize, Color.White, DebugGuiAlignment.MiddleCenter, over, heldButton == index && !released));
        lastButtons.Add(rect);
        return clicked;
    }
}
