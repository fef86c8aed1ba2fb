using System.Numerics;
using Tessera.Desktop.UI;
using Tessera.Platform;

namespace Tessera.Desktop.Tests.UI;

/// <summary>A headless scene with one canvas, a painter on a recording surface, and helpers to place UI objects.</summary>
internal sealed class PaintFixture
{
    public PaintFixture(int width = 540, int height = 960, int sortingOrder = 0)
    {
        Scene = new Scene("ui paint");
        Host = new HeadlessHost(Scene, screenWidth: width, screenHeight: height);
        Root = AddCanvas("Canvas", sortingOrder);
        Painter = new UiPainter(Surface);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public RecordingSurface Surface { get; } = new();

    public UiPainter Painter { get; }

    public Canvas Canvas => Root.GetComponent<Canvas>()!;

    public float Scale => Canvas.ScaleFactor;

    public SceneObject AddCanvas(string name, int sortingOrder)
    {
        var root = Scene.CreateObject(name);
        root.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        root.AddComponent<UIRect>();
        return root;
    }

    /// <summary>An object whose rectangle is held at an anchor point of its parent, at an offset, of a size (canvas units).</summary>
    public SceneObject Add(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null, Vector2? pivot = null)
    {
        var obj = Scene.CreateObject(name, parent ?? Root);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>Starts the scene (once), steps a frame so the UI input sees the pointer, and paints afresh.</summary>
    public void StepAndPaint()
    {
        Host.Start();
        Host.Step();
        Paint();
    }

    public void Paint()
    {
        Host.Start();
        Surface.Clear();
        Painter.Paint(Host.Engine.UI, Host.Engine.Display);
    }

    /// <summary>A rectangle in canvas units (lower-left origin) as window pixels (top-left origin): min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) ExpectedWindowBox(Rect canvasRect)
    {
        float s = Scale;
        float height = Host.Engine.Display.Height;
        return (new Vector2(canvasRect.x * s, height - canvasRect.YMax * s), new Vector2(canvasRect.XMax * s, height - canvasRect.y * s));
    }
}
