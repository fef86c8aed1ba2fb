/*
 * Checks how screen size and safe area turn into layout. Ratios are sorted into classes, and the
 * class picks the values that AdjustRectForSafeArea and LayoutSupportDisplay apply to edges,
 * padding and element sizes. The scene tests build a UiScene of a given size, set the components
 * up in the AddComponent callback, and only then call Start and Step. Resizing the host afterwards
 * checks that the edges and DeviceScreenChanged react to a new size.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Tests.UI;

public class LayoutAdaptationTests
{
    /// <summary>
    /// 2340 by 1080 appears in both orientations and must give the same class. 2048/1536 is 1.33
    /// and 1620/1080 exactly 1.5; both are Tablet, so 1.5 itself still belongs to that class, while
    /// 1920/1080, about 1.78, is Normal.
    /// </summary>
    [Theory]
    [InlineData(2160, 1080, ScreenRatioClass.Equal2)]
    [InlineData(2340, 1080, ScreenRatioClass.Large2)]
    [InlineData(1080, 2340, ScreenRatioClass.Large2)]
    [InlineData(1920, 1080, ScreenRatioClass.Normal)]
    [InlineData(2048, 1536, ScreenRatioClass.Tablet)]
    [InlineData(1620, 1080, ScreenRatioClass.Tablet)]
    [InlineData(1080, 1080, ScreenRatioClass.Tablet)]
    public void Screen_ratios_fall_into_their_classes(int width, int height, ScreenRatioClass expected)
    {
        float ratio = RatioResolution.GetResolution(width, height);

        Assert.Equal(expected, LayoutSupportDisplay.RatioClassOf(ratio));
        Assert.Equal(expected, AdjustRectForSafeArea.RatioClassOf(ratio, 1.5f));
    }

    [Fact]
    public void The_safe_area_pulls_the_edges_in_by_the_inset_and_the_banner_in_portrait_and_landscape()
    {
        var ui = new UiScene(1080, 2340);
        var display = ui.Host.Engine.Display;
        display.SafeArea = new Rect(0, 60, 1080, 2220);
        display.Cutouts = new[] { new Rect(500, 2280, 80, 60) };
        var rect = ui.AddStretched("safe");
        var adjust = rect.SceneObject.AddComponent<AdjustRectForSafeArea>(a =>
        {
            a.adjustForBannerAd = true;
            a.bannerHeightLarge2 = 90;
            a.addWidthScreenRatioLarge2 = 10;
            a.addHeightcreenRatioLarge2 = 20;
            a.originOffSetMax = new Vector2(5, 6);
            a.addOffSetMaxLarge2 = new Vector2(1, 2);
            a.originOffSetMin = new Vector2(3, 4);
            a.addOffSetMinLarge2 = new Vector2(1, 1);
        });
        // Capturing begins before Start, because the lines compared below are written while the
        // scene starts and steps.
        using var log = Log.Capture();

        ui.Start().Step();

        // Inset 2340 - 2220 = 120; plus the class additions and the cut-out's short side (60); halved by the ratio of 2.
        Assert.Equal(new Vector2(6, -95), rect.OffsetMax);
        // The top edge uses the width addition, (120 + 10 + 60) / 2 = 95, and the bottom edge the
        // height addition, (120 + 20 + 60) / 2 = 100, plus 90 for the banner. On the other axis
        // origin and addition are summed: 5 + 1 = 6 and 3 + 1 = 4.
        Assert.Equal(new Vector2(4, 100 + 90), rect.OffsetMin);
        Assert.Equal(new[]
        {
            "Width : 1080 - Height: 2340",
            "Safe Area Width : 1080 - Height: 2220",
            "Width Screen Safe : 120,Height Screen Safe : 120   ",
        }, log.Lines);

        ui.Host.Resize(2340, 1080);
        ui.Step();
        // In landscape the inset moves to the left and right edges, while the vertical offsets get
        // origin plus addition, 6 + 2 = 8 and 4 + 1 = 5; the banner stays at the bottom.
        Assert.Equal(new Vector2(-95, 8), rect.OffsetMax);
        Assert.Equal(new Vector2(100, 5 + 90), rect.OffsetMin);
        Assert.Equal(120f, adjust.widthScreenSafe);
    }

    [Fact]
    public void Without_a_notch_or_banner_only_the_ratio_scaled_additions_move_the_edges()
    {
        var ui = new UiScene(1080, 1920);
        var rect = ui.AddStretched("safe");
        rect.SceneObject.AddComponent<AdjustRectForSafeArea>(a =>
        {
            a.addWidthScreenNormal = 9;
            a.addHeightScreenNormal = 18;
            // Set without adjustForBannerAd, so the 100 must not appear in the bottom edge.
            a.bannerHeightMobile = 100;
        });

        ui.Start().Step();

        float r = 1920f / 1080f;
        // With r at 16/9 the expected offsets are -8 and 16.
        Assert.Equal(-9 * r / 2, rect.OffsetMax.Y, 4);
        Assert.Equal(18 * r / 2, rect.OffsetMin.Y, 4);
        Assert.Equal(0f, rect.OffsetMax.X);
    }

    [Fact]
    public void Layout_values_of_the_current_class_are_applied_and_rate_rects_follow_their_target()
    {
        var ui = new UiScene(1080, 2340);
        var row = ui.AddStretched("row");
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.SceneObject.AddComponent<LayoutSupportDisplay>(d =>
        {
            d.layoutSupportType = LayoutSupportType.LineGroup;
            d.layoutGroupNormalRatio = new LayoutSupportDisplay.HorizontalOrVerticalLayoutValue { left = 1, spacing = 1 };
            d.layoutGroupLarge2Ratio = new LayoutSupportDisplay.HorizontalOrVerticalLayoutValue { left = 10, right = 20, top = 30, bottom = 40, spacing = 12 };
        });
        var target = ui.AddRect("target");
        target.SizeDelta = new Vector2(300, 200);
        var cell = ui.AddRect("cell", row.SceneObject);
        var element = cell.SceneObject.AddComponent<LayoutElement>();
        var sizing = cell.SceneObject.AddComponent<LayoutSupportDisplay>(d =>
        {
            d.layoutSupportType = LayoutSupportType.SizeElement;
            d.rectTarget = target;
            d.layoutLarge2Ratio = new LayoutSupportDisplay.LayoutValue { useRateRect = true, minWidth = 3, minHeight = 0 };
        });

        ui.Start().Step();
        Assert.Equal(new LayoutPadding(10, 20, 30, 40), group.Padding);
        Assert.Equal(12f, group.Spacing);
        Assert.True(sizing.isUpdate);
        // A rate divides the target's size: 300 / 3 = 100. A rate of 0 has to give a minimum
        // height of 1 and not a division by zero.
        Assert.Equal(100f, element.MinWidth, 3);
        Assert.Equal(1f, element.MinHeight, 5);

        target.SizeDelta = new Vector2(600, 200);
        ui.Step();
        Assert.Equal(200f, element.MinWidth, 3);
    }

    [Fact]
    public void A_size_change_raises_one_start_and_updates_for_the_following_seconds()
    {
        var ui = new UiScene(1080, 1920);
        var watcher = ui.Scene.CreateObject("watcher").AddComponent<DeviceScreenChanged>();
        int starts = 0, updates = 0;
        watcher.OnScreenChangedStart += () => starts++;
        watcher.OnScreenChangedUpdate += () => updates++;
        ui.Start().Step(4);
        Assert.Equal((0, 0), (starts, updates));

        ui.Host.Resize(1920, 1080);
        // 20 frames of 0.25 s are 5 s, past the 3 s window: the frame of the change plus 3 / 0.25
        // = 12 more make 13 updates.
        ui.Step(20);

        // Updates on the frame of the change and every frame up to 3 s later (quarter-second frames).
        Assert.Equal(1, starts);
        Assert.Equal(13, updates);
        Assert.Same(watcher, DeviceScreenChanged.instance);
    }
}
