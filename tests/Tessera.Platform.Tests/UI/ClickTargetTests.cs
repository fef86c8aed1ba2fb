/*
 * Taps a row of two buttons and a plain image to check which press and release pairs count as a
 * click. Buttons builds the scene, starts the host and returns the click counters with the screen
 * point of each element's centre. The tests then drive the pointer, either through Tap or frame by
 * frame, and read the counters.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.UI;

/// <summary>A click needs the release over the very handler that took the press, not merely over some graphic.</summary>
public class ClickTargetTests
{
    /// <summary>
    /// The counter is a one-element array because the listener and the caller must share it; an int
    /// in the returned tuple would be a copy stuck at 0.
    /// </summary>
    private static (Button Button, int[] Clicks) AddButton(UiFixture ui, string name, float x)
    {
        var rect = ui.Add(name, place: r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x, 0f);
            r.SizeDelta = new Vector2(200f, 200f);
        });
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var clicks = new int[1];
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    /// <summary>The screen point at a canvas offset from the canvas centre.</summary>
    private static Vector2 Screen(UiFixture ui, float x) => (ui.Canvas.Size * 0.5f + new Vector2(x, 0f)) * ui.Canvas.ScaleFactor;

    /// <summary>
    /// The 200-unit squares sit at -300, 0 and 300, which leaves gaps of 100 units. At 540x960 the
    /// scale is 0.5 on a 1080x1920 canvas, so the left centre lands at (540 - 300, 960) * 0.5 =
    /// (120, 480).
    /// </summary>
    private static (UiFixture Ui, int[] Left, int[] Right, Vector2 OnLeft, Vector2 OnRight, Vector2 OnPlain) Buttons()
    {
        var ui = new UiFixture(540, 960);
        var (_, left) = AddButton(ui, "left", -300f);
        var (_, right) = AddButton(ui, "right", 0f);
        ui.Add("plain", place: r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(300f, 0f);
            r.SizeDelta = new Vector2(200f, 200f);
        }).SceneObject.AddComponent<Image>();
        ui.Host.Start();
        ui.Host.Step();
        return (ui, left, right, Screen(ui, -300f), Screen(ui, 0f), Screen(ui, 300f));
    }

    [Fact]
    public void A_press_on_a_button_released_over_another_button_clicks_neither()
    {
        var (ui, left, right, onLeft, onRight, _) = Buttons();

        ui.Tap(onLeft, onRight);

        // Proves the release really landed on the other button, so the zero counts below cannot
        // come from a missed tap.
        Assert.Equal("right", ui.Host.Engine.UI.HitGraphic?.SceneObject.Name);
        Assert.Equal(0, left[0]);
        Assert.Equal(0, right[0]);
    }

    [Fact]
    public void A_press_on_a_button_released_over_a_plain_image_does_not_click()
    {
        var (ui, left, _, onLeft, _, onPlain) = Buttons();

        ui.Tap(onLeft, onPlain);

        Assert.True(ui.Host.Engine.UI.IsPointerOverUI);
        Assert.Equal(0, left[0]);
    }

    [Fact]
    public void Wandering_off_and_back_before_the_release_still_clicks_once()
    {
        var (ui, left, right, onLeft, onRight, _) = Buttons();

        ui.Host.Pointer.DownAt(onLeft);
        ui.Host.Step();
        ui.Host.Pointer.MoveTo(onRight);
        ui.Host.Step();
        ui.Host.Pointer.MoveTo(onLeft);
        ui.Host.Step();
        ui.Host.Pointer.Up();
        ui.Host.Step(2);

        Assert.Equal(1, left[0]);
        Assert.Equal(0, right[0]);
    }
}
