using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Tessera.Platform;
using PColor = Tessera.Platform.Color;

namespace Tessera.Desktop.UI;

/// <summary>
/// Runs the engine's immediate-mode GUI pass after the frame and records what it asked for over everything: plain
/// grey buttons with centred lines and bare labels, in window pixels. A press on one of its buttons is kept from the
/// game, so a developer's click does not also land on the board or a popup under it.
/// </summary>
public sealed class DebugGuiRenderer
{
    private static readonly PColor ButtonFace = new(0.22f, 0.22f, 0.24f, 0.85f);
    private static readonly PColor ButtonHover = new(0.32f, 0.32f, 0.36f, 0.9f);
    private static readonly PColor ButtonHeld = new(0.12f, 0.12f, 0.14f, 0.95f);
    private static readonly PColor ButtonEdge = new(0.85f, 0.85f, 0.9f, 1f);

    private readonly Fonts fonts;
    private readonly FrameRecording recording;
    private readonly string[] lineScratch = new string[8];

    internal DebugGuiRenderer(Fonts fonts, FrameRecording recording)
    {
        this.fonts = fonts;
        this.recording = recording;
    }

    public DebugGui Gui { get; } = new();

    /// <summary>True when a press at the point (window pixels from the top-left) belongs to a GUI button.</summary>
    public bool TakesPress(Vector2 pointFromTopLeft) => Gui.Covers(pointFromTopLeft);

    /// <summary>
    /// Runs the pass with this frame's pointer (pressed and released since the last frame: the window may have looked
    /// at its events several times in between), then records its items.
    /// </summary>
    public void RunAndRecord(Engine engine, int width, int height, bool pressed, bool released)
    {
        Gui.Begin(width, height, Raylib.GetMousePosition(), pressed, released);
        engine.RunDebugGui(Gui);
        Gui.End();

        var items = Gui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            Draw(items[i]);
        }
    }

    private void Draw(DebugGuiItem item)
    {
        var r = item.Rect;
        if (item.Kind == DebugGuiKind.Button)
        {
            var face = item.Held ? ButtonHeld : item.Hovered ? ButtonHover : ButtonFace;
            var rect = new Rectangle(r.x, r.y, r.width, r.height);
            recording.Rectangle(rect, RaylibColors.From(face));
            recording.RectangleLines(rect, 1f, RaylibColors.From(ButtonEdge));
        }

        // A text longer than its rectangle is cut at the rectangle's edges.
        recording.Clip(new Rectangle((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height)));
        DrawText(item.Text, r, item.FontSize, item.Kind == DebugGuiKind.Button ? PColor.White : item.Color, item.Alignment);
        recording.EndClip();
    }

    private void DrawText(string text, Rect rect, int size, PColor color, DebugGuiAlignment alignment)
    {
        if (text.Length == 0 || size <= 0)
        {
            return;
        }

        int count = SplitLines(text);
        float lineHeight = size * 1.15f;
        float block = lineHeight * count;
        float top = alignment switch
        {
            DebugGuiAlignment.MiddleCenter => rect.y + (rect.height - block) / 2f,
            DebugGuiAlignment.LowerRight => rect.y + rect.height - block,
            _ => rect.y,
        };

        for (int i = 0; i < count; i++)
        {
            string line = lineScratch[i];
            float width = fonts.Measure(line, size).X;
            float left = alignment switch
            {
                DebugGuiAlignment.MiddleCenter => rect.x + (rect.width - width) / 2f,
                DebugGuiAlignment.LowerRight => rect.x + rect.width - width,
                _ => rect.x,
            };
            recording.Text(line, new Vector2(left, top + i * lineHeight), Vector2.Zero, 0f, size, color, bold: false);
        }
    }

    private int SplitLines(string text)
    {
        if (text.IndexOf('\n') < 0)
        {
            lineScratch[0] = text;
            return 1;
        }

        var lines = text.Split('\n');
        int count = Math.Min(lines.Length, lineScratch.Length);
        Array.Copy(lines, lineScratch, count);
        return count;
    }
}
