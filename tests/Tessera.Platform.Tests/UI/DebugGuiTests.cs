/*
 * Drives DebugGui through whole passes and checks the clicks, items and covered points it reports.
 * A pass runs from Begin, which takes the size and pointer input, through the Button and Label
 * calls to End. A press is remembered between passes, so a click may span several of them and a
 * test must keep using one instance.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Platform.Tests.UI;

public class DebugGuiTests
{
    private static readonly Rect First = new(10f, 10f, 100f, 50f);
    private static readonly Rect Second = new(10f, 100f, 100f, 50f);

    /// <summary>One pass with the pointer at a point; which of the two buttons reported a click.</summary>
    private static (bool First, bool Second) Pass(DebugGui gui, Vector2 at, bool pressed, bool released)
    {
        gui.Begin(400, 300, at, pressed, released);
        bool first = gui.Button(First, "one", 12);
        bool second = gui.Button(Second, "two", 12);
        gui.End();
        return (first, second);
    }

    [Fact]
    public void A_button_is_clicked_by_a_press_and_a_release_over_it_in_the_pass_of_the_release()
    {
        var gui = new DebugGui();
        var over = new Vector2(50f, 30f);

        Assert.Equal((false, false), Pass(gui, over, pressed: true, released: false));
        Assert.True(gui.Items[0].Held);
        Assert.Equal((false, false), Pass(gui, over, false, false));
        Assert.Equal((true, false), Pass(gui, over, false, released: true));
        // The click is reported once; a further pass at the same point stays silent.
        Assert.Equal((false, false), Pass(gui, over, false, false));

        // A tap inside one frame counts too.
        Assert.Equal((true, false), Pass(gui, over, true, true));
    }

    [Fact]
    public void A_press_on_one_button_released_on_another_or_outside_clicks_nothing()
    {
        var gui = new DebugGui();
        Pass(gui, new Vector2(50f, 30f), pressed: true, released: false);
        Assert.Equal((false, false), Pass(gui, new Vector2(50f, 120f), false, released: true));

        // The reverse case: this press starts over neither button, so the release over First has
        // no press to match.
        Pass(gui, new Vector2(300f, 250f), pressed: true, released: false);
        Assert.Equal((false, false), Pass(gui, new Vector2(50f, 30f), false, released: true));
    }

    [Fact]
    public void The_last_pass_says_which_points_its_buttons_cover_and_its_items_keep_the_call_order()
    {
        var gui = new DebugGui();
        gui.Begin(400, 300, Vector2.Zero, false, false);
        gui.Label(new Rect(0f, 0f, 400f, 300f), "60 fps", 18, Color.Black, DebugGuiAlignment.LowerRight);
        gui.Button(First, "one", 12);
        gui.End();

        // (20, 20) lies in both the label and the button, (200, 200) in the label alone. Labels
        // therefore do not count as cover, even one that fills the area.
        Assert.True(gui.Covers(new Vector2(20f, 20f)));
        Assert.False(gui.Covers(new Vector2(200f, 200f)));
        Assert.Equal([DebugGuiKind.Label, DebugGuiKind.Button], gui.Items.Select(i => i.Kind));
        Assert.Equal((400, 300), (gui.Width, gui.Height));
    }

    [Fact]
    public void A_pass_keeps_all_its_items_and_the_next_pass_starts_empty()
    {
        var gui = new DebugGui();
        gui.Begin(400, 300, Vector2.Zero, false, false);
        for (int i = 0; i < 20; i++)
        {
            gui.Label(new Rect(0f, i, 10f, 1f), "line " + i, 10, Color.Black);
        }

        for (int i = 0; i < 6; i++)
        {
            gui.Button(new Rect(100f, i * 20f, 50f, 10f), "button " + i, 10);
        }

        gui.End();

        // 20 labels plus 6 buttons give 26 items, so the last valid index is 25 and reading 26
        // must throw. Button 5 spans x 100 to 150 and y 100 to 110, which puts (120, 105) inside
        // it.
        Assert.Equal(26, gui.Items.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "line " + i), gui.Items.Take(20).Select(item => item.Text));
        Assert.Equal("button 5", gui.Items[^1].Text);
        Assert.True(gui.Covers(new Vector2(120f, 105f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => gui.Items[26]);

        // An empty pass must drop the old items and also the old cover, or a vanished button would
        // go on claiming the pointer.
        gui.Begin(400, 300, Vector2.Zero, false, false);
        gui.End();
        Assert.Empty(gui.Items);
        Assert.False(gui.Covers(new Vector2(120f, 105f)));
    }
}
