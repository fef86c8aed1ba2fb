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
/// button; buttons are told apart by their order in the pass. Items and buttons are kept in arrays: lists of these
/// structs would have their code compiled at run time.
/// </summary>
public sealed class DebugGui
{
    private readonly ItemList items = new();
    private Rect[] lastButtons = new Rect[4];
    private int lastButtonCount;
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
        lastButtonCount = 0;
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
        for (int i = 0; i < lastButtonCount; i++)
        {
            if (lastButtons[i].Contains(pointFromTopLeft))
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
        if (lastButtonCount == lastButtons.Length)
        {
            var larger = new Rect[lastButtons.Length * 2];
            Array.Copy(lastButtons, larger, lastButtonCount);
            lastButtons = larger;
        }

        lastButtons[lastButtonCount++] = rect;
        return clicked;
    }

    private sealed class ItemList : IReadOnlyList<DebugGuiItem>
    {
        private DebugGuiItem[] array = new DebugGuiItem[8];

        public int Count { get; private set; }

        public DebugGuiItem this[int index] =>
            (uint)index < (uint)Count ? array[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(DebugGuiItem item)
        {
            if (Count == array.Length)
            {
                var larger = new DebugGuiItem[array.Length * 2];
                Array.Copy(array, larger, Count);
                array = larger;
            }

            array[Count++] = item;
        }

        public void Clear()
        {
            Array.Clear(array, 0, Count);
            Count = 0;
        }

        public IEnumerator<DebugGuiItem> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return array[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
