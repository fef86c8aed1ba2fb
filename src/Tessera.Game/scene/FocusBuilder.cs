/*
 * Builds a canvas holding a ring rectangle with four bars as its children, and hands the canvas
 * and the ring to KeyboardFocus. The bars are anchored to the ring's edges, so moving or resizing
 * the ring carries them along at constant thickness.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The keyboard focus: a canvas above every other with the focus ring, four bars framing the focused button, drawn
/// over it and never in the pointer's way.
/// </summary>
public static class FocusBuilder
{
    public const int FocusCanvasOrder = 20;

    public static void Build(Scene scene, GameSceneRefs refs)
    {
        var root = scene.CreateObject("Focus Canvas");
        root.AddComponent<UIRect>();
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = FocusCanvasOrder);

        // With anchor and pivot both at zero, the ring's position is its lower-left corner,
        // measured from the canvas's lower-left corner.
        var ringObj = UiKit.Place(scene, "Focus Ring", root, Vector2.Zero, Vector2.Zero, new Vector2(100f), pivot: Vector2.Zero);
        var ring = ringObj.GetComponent<UIRect>()!;
        float t = KeyboardFocus.RingThickness;
        // Each bar lies inside the ring's edge, and neighbours overlap in the corners: on a 100 by
        // 100 ring, Top covers y from 100 - t to 100 across the full width.
        Bar(scene, ringObj, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -t), Vector2.Zero);
        Bar(scene, ringObj, "Bottom", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, t));
        Bar(scene, ringObj, "Left", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(t, 0f));
        Bar(scene, ringObj, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-t, 0f), Vector2.Zero);

        refs.KeyboardFocus = root.AddComponent<KeyboardFocus>(f =>
        {
            f.ringCanvas = canvas;
            f.ring = ring;
        });
    }

    private static void Bar(Scene scene, SceneObject ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var bar = scene.CreateObject(name, ring);
        bar.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.OffsetMin = offsetMin;
            r.OffsetMax = offsetMax;
        });
        UiKit.Paint(bar, null, UiKit.Accent);
    }
}
