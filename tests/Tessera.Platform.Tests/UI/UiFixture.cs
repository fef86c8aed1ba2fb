using System.Numerics;

namespace Tessera.Platform.Tests.UI;

/// <summary>A headless scene with one canvas at the root, and helpers to add UI objects under it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Scene = new Scene("ui");
        Host = new HeadlessHost(Scene, screenWidth: width, screenHeight: height);
        var root = Scene.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<UIRect>();
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SceneObject AddCanvas(int sortingOrder)
    {
        var root = Scene.CreateObject($"Canvas{sortingOrder}");
        root.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        root.AddComponent<UIRect>();
        return root;
    }

    public UIRect Add(string name, SceneObject? parent = null, Action<UIRect>? place = null)
    {
        var obj = Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var rect = obj.AddComponent<UIRect>();
        place?.Invoke(rect);
        return rect;
    }

    public UIRect AddStretched(string name, SceneObject? parent = null) => Add(name, parent, r => r.StretchToParent());

    /// <summary>Presses at a screen point, releases at another, one frame each, and a frame after.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Host.Pointer.DownAt(down);
        Host.Step();
        Host.Pointer.MoveTo(up ?? down);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
        Host.Step();
    }
}
