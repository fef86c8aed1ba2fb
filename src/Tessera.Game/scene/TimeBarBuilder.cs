using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The time mode's bar on the game screen, under the score: a track, a fill growing from the left and a clock at
/// its left end, to which the line effects fly. Hidden until a time game is set up.
/// </summary>
public static class TimeBarBuilder
{
    /// <summary>Centre of the bar below the column's top edge, between the score and the larger board's top.</summary>
    public static readonly Vector2 Position = new(30f, -352f);

    public static readonly Vector2 Size = new(600f, 40f);

    public static readonly Color FillColor = Color.FromRgb(0x8FE9FF);

    // Small corners, so the nine slices fit the bar's height.
    private static readonly Sprite BarShape = new("ui_bar", SpriteShape.Panel, Color.White, 60f, 60f);

    /// <summary>Builds the bar and returns its track.</summary>
    public static SceneObject Build(Scene scene, GameSceneRefs refs, SceneObject column)
    {
        var bar = UiKit.Place(scene, "Time Bar", column, new Vector2(0.5f, 1f), Position, Size);
        UiKit.Paint(bar, BarShape, UiKit.Track);
        var fill = UiKit.Stretch(scene, "Time Fill", bar, 6f).AddComponent<FillImage>(f =>
        {
            f.Sprite = BarShape;
            f.Color = FillColor;
            f.FillMethod = FillMethod.Horizontal;
            f.FillOrigin = 0;
            f.FillAmount = 0f;
            f.RaycastTarget = false;
        });

        var clock = UiKit.Place(scene, "Time Icon", bar, new Vector2(0f, 0.5f), new Vector2(-44f, 0f), new Vector2(72f));
        UiKit.Paint(clock, UiKit.Icon("clock"), FillColor);
        bar.SetActive(false);

        // The world point the effects fly to: over the clock, wherever the camera's fit puts it.
        var point = scene.CreateObject("Time Icon Point");
        point.AddComponent<UiWorldPoint>(p => p.target = clock.GetComponent<UIRect>());

        var mode = refs.TimeMode;
        mode.processTime = fill;
        mode.iconTime = point;
        mode.objsUsedInMode.Add(bar);
        refs.TimeBar = fill;
        return bar;
    }
}
