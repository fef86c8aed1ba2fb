/*
 * Checks when an object with a delayed destroy really goes, by stepping a started host to just
 * before and just past the due time. The delay counts in game time from the request, and the
 * object goes at the end of a frame, so each test looks on both sides of that point.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

public class TimedDestroyTests
{
    private static (Scene Scene, HeadlessHost Host) Running()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        host.Start();
        return (scene, host);
    }

    [Fact]
    public void An_object_is_destroyed_at_the_end_of_the_first_frame_that_reaches_its_time()
    {
        var (scene, host) = Running();
        var obj = scene.CreateObject("spark");
        var probe = obj.AddComponent<Probe>();
        host.Step(0.1f);

        obj.Destroy(0.25f);
        host.Step(0.1f);
        // 0.2 s have passed since the request, short of 0.25; the next step of 0.05 reaches it.
        host.Step(0.1f);
        Assert.False(obj.IsDestroyed);
        host.Step(0.05f);

        Assert.True(obj.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Contains("p.destroyed", probe.Journal);
        Assert.DoesNotContain(obj, scene.Roots);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("inactive from the start")]
    public void Deactivation_does_not_cancel_a_timed_destroy(string how)
    {
        var (scene, host) = Running();
        var parent = scene.CreateObject("pool");
        var obj = scene.CreateObject("spark", parent);
        if (how == "inactive from the start")
        {
            // Done before the request here, while the other two cases deactivate when the delay is
            // already running.
            obj.SetActive(false);
        }

        obj.Destroy(0.5f);
        host.RunFor(0.1f);
        if (how == "self")
        {
            obj.SetActive(false);
        }
        else if (how == "parent")
        {
            parent.SetActive(false);
        }

        // 0.1 + 0.35 = 0.45 s, still short of 0.5; the next 0.1 passes it.
        host.RunFor(0.35f);
        Assert.False(obj.IsDestroyed);
        host.RunFor(0.1f);

        Assert.True(obj.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void The_earliest_request_wins_and_a_delay_of_zero_destroys_at_the_end_of_this_frame()
    {
        var (scene, host) = Running();
        var late = scene.CreateObject("late");
        var now = scene.CreateObject("now");
        late.Destroy(1f);
        // The shorter delay takes over from 1 s, and the longer one that follows does not push it
        // back.
        late.Destroy(0.3f);
        late.Destroy(2f);

        now.Destroy(0f);
        // Even with no delay the object lives until a frame ends.
        Assert.False(now.IsDestroyed);
        host.Step();
        Assert.True(now.IsDestroyed);

        // With the frame above about 0.27 s have passed, short of 0.3; another 0.1 goes beyond it.
        host.RunFor(0.25f);
        Assert.False(late.IsDestroyed);
        host.RunFor(0.1f);
        Assert.True(late.IsDestroyed);
    }
}
