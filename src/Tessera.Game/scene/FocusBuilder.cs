using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The keyboard focus and its ring: a rounded outline of its own colour that <see cref="KeyboardFocus"/> stands just
/// outside the focused button, drawn right under it (so the button's own labels stay on top), never in the
/// pointer's way.
/// </summary>
public static class FocusBuilder
{
    public const int FocusCanvasOrder = 20;

    public static void Build(Scene scene, GameSceneRefs refs)
    {
        var root = scene.CreateObject("Focus Canvas");
        root.AddComponent<UIRect>();
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = FocusCanvasOrder);

        var ringObj = UiKit.Place(scene, "Focus Ring", root, Vector2.Zero, Vector2.Zero, new Vector2(100f), pivot: Vector2.Zero);
        var ring = ringObj.GetComponent<UIRect>()!;
        UiKit.Paint(ringObj, KeyboardFocus.RingFor(0f), UiKit.FocusColor);
        ringObj.SetActive(false);

        refs.KeyboardFocus = root.AddComponent<KeyboardFocus>(f =>
        {
            f.ringCanvas = canvas;
            f.ring = ring;
        });
    }
}
