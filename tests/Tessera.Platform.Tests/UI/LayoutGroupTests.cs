/*
 * Checks the rectangles that vertical, horizontal and grid layout groups give their children
 * inside one fixed panel. Each test adds a group to the panel, adds children, lets the layout run
 * and compares exact rectangles. The layout runs either in a started host's frame or by a direct
 * call to Apply. Y grows upwards, so stacking from the top means falling y values.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.UI;

public class LayoutGroupTests
{
    private static UIRect[] AddChildren(UiFixture ui, UIRect group, params Vector2[] sizes)
    {
        var children = new UIRect[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            var size = sizes[i];
            children[i] = ui.Add($"child{i}", group.SceneObject, r => r.SizeDelta = size);
        }

        return children;
    }

    private static UIRect AddGroupPanel(UiFixture ui)
    {
        // A 600x800 panel with its lower-left corner at (100, 200).
        return ui.Add("group", place: r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(100, 200);
            r.SizeDelta = new Vector2(600, 800);
        });
    }

    [Fact]
    public void A_vertical_group_stacks_three_children_from_the_top_with_padding_and_spacing()
    {
        var ui = new UiFixture();
        var panel = AddGroupPanel(ui);
        panel.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            // The expected values show the argument order: 10 on the left and 20 on the right
            // leave 570 of 600, and 30 comes off the top.
            g.Padding = new LayoutPadding(10, 20, 30, 40);
            g.Spacing = 5;
            g.ChildAlignment = LayoutAlignment.UpperCenter;
            g.ControlChildHeight = true;
            g.ControlChildWidth = true;
            g.ChildForceExpandWidth = true;
        });
        var children = AddChildren(ui, panel, new(50, 50), new(50, 50), new(50, 50));
        children[0].SceneObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 100);
        // A minimum above the preferred height wins, so this child becomes 80 tall, not 60.
        children[1].SceneObject.AddComponent<LayoutElement>(e => { e.PreferredHeight = 60; e.MinHeight = 80; });
        children[2].SceneObject.AddComponent<LayoutElement>(e => e.MinHeight = 120);
        var ignored = ui.Add("ignored", panel.SceneObject, r => r.AnchoredPosition = new Vector2(7, 7));
        ignored.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        ui.Host.Start();
        ui.Host.Step();

        // Top of the inner area: 200 + 800 - 30 = 970; inner width 600 - 30 = 570 starting at x 110.
        Assert.Equal(new Rect(110, 870, 570, 100), children[0].Rect);
        // Each child starts 5 below the one before: 870 - 5 - 80 = 785, then 785 - 5 - 120 = 660.
        // The ignored child takes no room and keeps its own position.
        Assert.Equal(new Rect(110, 785, 570, 80), children[1].Rect);
        Assert.Equal(new Rect(110, 660, 570, 120), children[2].Rect);
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    [Fact]
    public void A_horizontal_group_keeps_uncontrolled_sizes_and_centres_the_row()
    {
        var ui = new UiFixture();
        var panel = AddGroupPanel(ui);
        var group = panel.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            g.ChildAlignment = LayoutAlignment.MiddleCenter;
        });
        var children = AddChildren(ui, panel, new(100, 40), new(200, 80), new(100, 40));
        // An off-centre pivot must not shift the result: the group has to place the rectangle, not
        // the pivot point.
        children[1].Pivot = new Vector2(0, 1);

        group.Apply();

        // 420 wide in a 600 wide panel: starts 90 in; each child centred on the panel's middle height (600).
        Assert.Equal(new Rect(190, 580, 100, 40), children[0].Rect);
        // Each left edge is the previous right edge plus 10: 190 + 100 + 10 = 300, then 300 + 200
        // + 10 = 510. Heights stay as set, so the 80-tall child starts at 600 - 40 = 560.
        Assert.Equal(new Rect(300, 560, 200, 80), children[1].Rect);
        Assert.Equal(new Rect(510, 580, 100, 40), children[2].Rect);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_from_the_upper_left()
    {
        var ui = new UiFixture();
        var panel = AddGroupPanel(ui);
        panel.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(250, 100);
            g.Spacing = new Vector2(20, 10);
            g.Padding = new LayoutPadding(15, 0, 25, 0);
        });
        // The children start at 1x1, so the 250x100 results can come from CellSize alone.
        var children = AddChildren(ui, panel, Vector2.One, Vector2.One, Vector2.One);
        ui.Host.Start();
        ui.Host.Step();

        // Two cells fit in 585 units; the third starts the second row.
        Assert.Equal(new Rect(115, 875, 250, 100), children[0].Rect);
        // Two cells take 250 + 20 + 250 = 520 units, and a third would need 790. The second column
        // starts at 115 + 270 = 385. The first row's top is 1000 - 25 = 975, so the second row's
        // bottom is 975 - 100 - 10 - 100 = 765.
        Assert.Equal(new Rect(385, 875, 250, 100), children[1].Rect);
        Assert.Equal(new Rect(115, 765, 250, 100), children[2].Rect);
    }
}
