/*
 * Pins down the timing and lifetime rules of UIAnimation: when a value is first written, where a
 * run starts, how loops and delays behave, and when the component removes itself. Each test starts
 * a UiScene, creates animations through the static factories or by adding the component, and
 * compares values after quarter-second steps. Durations are chosen so that a step falls on an
 * easily computed fraction of the run.
 */
using System.Numerics;
using Tessera.Platform;
using static Tessera.Game.Tests.UI.UiScene;

namespace Tessera.Game.Tests.UI;

public class UIAnimationTests
{
    [Fact]
    public void Duration_zero_lands_on_the_end_value_and_finishes_on_the_first_frame()
    {
        var ui = new UiScene().Start();
        var rect = ui.AddRect("box");
        var finished = new List<SceneObject>();

        var animation = UIAnimation.ScaleX(rect, 2f, 0f);
        animation.OnAnimationFinished = finished.Add;
        animation.Play();
        // Play alone leaves the value untouched, even with a zero duration; the end value arrives
        // with the next step.
        Assert.Equal(1f, Scale(rect).X);

        ui.Step();
        Assert.Equal(2f, Scale(rect).X);
        Assert.Equal(new[] { rect.SceneObject }, finished);
        // A finished animation removes its own component, so a caller should not count on finding
        // it on the object afterwards.
        Assert.Equal(0, CountAnimations(rect.SceneObject));

        // Applied inside Play with startOnFirstFrame.
        var again = UIAnimation.ScaleX(rect, 3f, 0f);
        // This flag makes Play write a value immediately, and with a zero duration that is already
        // the end value.
        again.startOnFirstFrame = true;
        again.Play();
        Assert.Equal(3f, Scale(rect).X);
        ui.Step(3);
        // Still one entry, because the second animation is a new object to which no finish
        // callback was given.
        Assert.Single(finished);
    }

    [Fact]
    public void A_custom_curve_overshoots_a_scale_but_a_colour_stops_at_the_end_colour()
    {
        var ui = new UiScene().Start();
        var rect = ui.AddRect("box");
        var image = rect.SceneObject.AddComponent<Image>();
        // The curve peaks at 1.2 halfway through and settles at 1, so progress exceeds the end
        // value in the middle of the run.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));

        var scale = UIAnimation.ScaleX(rect, 1f, 2f, 1f);
        var colour = UIAnimation.Color(image, Color.Black, Color.White, 1f);
        foreach (var animation in new[] { scale, colour })
        {
            animation.style = UIAnimation.Style.Custom;
            animation.animationCurve = overshoot;
            animation.Play();
        }

        ui.Step(2);
        // Two steps reach 0.5 s, where the curve gives 1.2: the scale is 1 + 1.2 × (2 - 1) = 2.2,
        // while the colour is held at white.
        Assert.Equal(2.2f, Scale(rect).X, 5);
        Assert.Equal(Color.White, image.Color);

        ui.Step(2);
        Assert.Equal(2f, Scale(rect).X, 5);
    }

    [Fact]
    public void Reverse_ping_pongs_and_reads_the_current_value_only_for_the_first_run()
    {
        var ui = new UiScene().Start();
        var rect = ui.AddRect("box");
        rect.AnchoredPosition = new Vector2(30, 0);
        var finished = 0;
        // No start value is given, so the run begins at the current position, 30.
        var animation = UIAnimation.PositionX(rect, 100f, 0.5f);
        animation.loopType = UIAnimation.LoopType.Reverse;
        animation.OnAnimationFinished = _ => finished++;
        animation.Play();

        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            ui.Step();
            seen.Add(X(rect));
        }

        // Halfway between 30 and 100 is 65. The return leg goes back to the 30 read at the
        // beginning, and later legs reuse the same two ends.
        Assert.Equal(new[] { 65f, 100f, 65f, 30f, 65f, 100f, 65f, 30f }, seen);
        // A looping animation does not report a finish at the end of a leg, and it stays alive.
        Assert.Equal(0, finished);
        Assert.True(animation.IsAlive && animation.IsPlaying);
    }

    [Fact]
    public void Repeat_rereads_the_current_value_so_later_runs_hold_still_unless_a_start_is_given()
    {
        var ui = new UiScene().Start();
        var current = ui.AddRect("current");
        var fixedStart = ui.AddRect("fixed");
        var fromCurrent = UIAnimation.ScaleX(current, 2f, 0.5f);
        var fromOne = UIAnimation.ScaleX(fixedStart, 1f, 2f, 0.5f);
        foreach (var animation in new[] { fromCurrent, fromOne })
        {
            animation.loopType = UIAnimation.LoopType.Repeat;
            animation.Play();
        }

        ui.Step(3);

        // The first run ends at 2 after two steps. The next one reads 2 as its start and also ends
        // at 2, so nothing moves any more.
        Assert.Equal(2f, Scale(current).X);
        // With a fixed start of 1, the third step is halfway through the second run: 1 + 0.5 × (2
        // - 1) = 1.5.
        Assert.Equal(1.5f, Scale(fixedStart).X);
    }

    [Fact]
    public void Two_factory_calls_in_one_frame_leave_one_animation_running_from_the_current_value()
    {
        var ui = new UiScene().Start();
        var rect = ui.AddRect("booster");
        rect.Transform.LocalScale = new Vector3(1.08f, 1, 1);

        UIAnimation.ScaleX(rect, 1.12f, 0.5f).Play();
        // A second factory call for the same object and type replaces the first animation, so the
        // two do not compete for the scale.
        UIAnimation.ScaleX(rect, 1f, 0.5f).Play();

        Assert.Equal(1, CountAnimations(rect.SceneObject));
        ui.Step();
        // Halfway from the current 1.08 to 1 is 1.04. The target of 1.12 from the replaced
        // animation has left no trace.
        Assert.Equal(1.04f, Scale(rect).X, 5);
        ui.Step(2);
        Assert.Equal(1f, Scale(rect).X, 5);
        Assert.Equal(0, CountAnimations(rect.SceneObject));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_start_delay_holds_the_value_and_stop_during_it_does_not_prevent_the_start(bool startOnFirstFrame, bool stopDuringDelay)
    {
        var ui = new UiScene().Start();
        var rect = ui.AddRect("box");
        var animation = UIAnimation.PositionY(rect, 10f, 20f, 1f);
        animation.startDelay = 0.5f;
        animation.startOnFirstFrame = startOnFirstFrame;
        animation.Play();
        // With startOnFirstFrame the start value 10 is applied during the delay; otherwise the
        // rect keeps its own position, 0.
        float during = startOnFirstFrame ? 10f : 0f;

        Assert.Equal(during, rect.AnchoredPosition.Y);
        ui.Step();
        if (stopDuringDelay)
        {
            // Stop does not cancel a pending delay: this case must reach the same 12.5 at the end
            // as the others.
            animation.Stop();
        }

        Assert.Equal(during, rect.AnchoredPosition.Y);
        ui.Step();
        Assert.Equal(during, rect.AnchoredPosition.Y);

        // The delay ended at 0.5 s; the run started then.
        ui.Step();
        // The third step is 0.25 s into a run of 1 s, giving 10 + 0.25 × (20 - 10) = 12.5.
        Assert.Equal(12.5f, rect.AnchoredPosition.Y, 4);
    }

    [Fact]
    public void Alpha_adds_a_group_that_lets_hits_through_and_removes_it_with_itself()
    {
        var ui = new UiScene().Start();
        var panel = ui.AddRect("panel").SceneObject;

        UIAnimation.Alpha(panel, 0f, 1f, 0.5f).Play();
        // The reference is taken while the fade runs, because the group is gone from the panel
        // once it ends and its final alpha could not be looked up then.
        var group = panel.GetComponent<OpacityGroup>();
        Assert.NotNull(group);
        Assert.False(group.BlocksPointerHits);

        ui.Step(2);
        Assert.Equal(1f, group.Alpha);
        Assert.Null(panel.GetComponent<OpacityGroup>());
        Assert.Null(UIAnimation.GetAnimation(panel, UIAnimation.Type.Alpha));
    }

    [Fact]
    public void A_missing_component_is_logged_and_the_animation_does_not_start()
    {
        var ui = new UiScene().Start();
        var plain = ui.Scene.CreateObject("plain");
        // Added directly to an object without a UIRect, which leaves the check for the needed
        // component to Play.
        var placed = plain.AddComponent<UIAnimation>(a => { a.type = UIAnimation.Type.PositionX; a.duration = 1f; });
        var panel = ui.AddRect("panel");
        var group = panel.SceneObject.AddComponent<OpacityGroup>();
        var fade = UIAnimation.Alpha(panel.SceneObject, 0f, 1f, 0.5f);
        using var log = Log.Capture();

        placed.Play();
        fade.Play();
        // Removing the group after Play is a different case from never having one: the loss is
        // logged, but the fade still counts as playing after a full second, twice its length.
        ui.Scene.Destroy(group);
        ui.Step(4);

        Assert.False(placed.IsPlaying);
        Assert.Equal(new[] { "[UIAnimation] Cannot play PositionX animation on plain: it has no UIRect." }, log.Errors.Where(e => e.Contains("Cannot play")));
        Assert.Contains("[UIAnimation] OpacityGroup is missing on panel.", log.Errors);
        Assert.True(fade.IsPlaying);
    }

    [Fact]
    public void Id_operations_look_at_the_object_itself_only()
    {
        var ui = new UiScene().Start();
        var parent = ui.AddRect("parent");
        var child = ui.AddRect("child", parent.SceneObject);
        // Parent and child get the same id and type, so a search that went down the hierarchy
        // would return or play both.
        UIAnimation Placed(UIRect rect, UIAnimation.Type type) => rect.SceneObject.AddComponent<UIAnimation>(a =>
        {
            a.id = "intro";
            a.type = type;
            a.duration = 0.5f;
            a.SetRange(0f, 2f);
        });

        var own = Placed(parent, UIAnimation.Type.ScaleY);
        var below = Placed(child, UIAnimation.Type.ScaleY);

        Assert.Same(own, Assert.Single(UIAnimation.GetAnimationsById(parent.SceneObject, "intro")));
        Assert.Same(own, UIAnimation.GetAnimation(parent.SceneObject, UIAnimation.Type.ScaleY));
        UIAnimation.PlayAllById(parent.SceneObject, "intro");
        Assert.True(own.IsPlaying);
        // The child's animation stays idle although its id matches.
        Assert.False(below.IsPlaying);
        UIAnimation.StopAllById(parent.SceneObject, "intro");
        Assert.False(own.IsPlaying);
    }
}
