/*
 * Covers the scene's basics: transforms under parents, activation and its hooks, the camera's
 * mapping, and the maths and random helpers. The tests build small scenes by hand and use Probe's
 * journal where the order of hooks matters. A HeadlessHost is added only where hooks, lookup or
 * screen size are involved, and AssertClose absorbs rounding in the vector results.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(2, 3, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = scene.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(-1, 5, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = scene.CreateObject("child", a);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        // The parent's scale doubles the local (1, 1) and its position adds (2, 3), which puts the
        // child at (4, 5, 0).
        var worldBefore = child.Transform.Position;

        child.Transform.SetParent(b.Transform);

        AssertClose(worldBefore, child.Transform.Position);
        // The new parent has scale 1, so the child must take over the factor 2 itself to keep its
        // size.
        AssertClose(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Assert.Same(b.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, scene.Roots);
    }

    [Fact]
    public void World_position_follows_a_moved_parent()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position before the parent moves means that a value remembered from this
        // read would be caught as stale below.
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);

        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);

        // Turning (1, 0) by 90 degrees gives (0, 1), and the parent's (5, 5) is added to it.
        AssertClose(new Vector3(5, 6, 0), child.Transform.Position);
        // Setting the world position has to go back through the parent's rotation and offset to
        // find the local one.
        child.Transform.Position = new Vector3(0, 0, 0);
        AssertClose(Vector3.Zero, child.Transform.Position);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents_and_finding_skips_inactive_objects()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var first = child.AddComponent<Probe>(p => p.Label = "first");
        var second = scene.CreateObject("other").AddComponent<Probe>(p => p.Label = "second");
        host.Start();

        Assert.Same(first, scene.FindFirst<Probe>());
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set while its parent is off, which is why activating the
        // parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        Assert.False(first.IsActiveAndEnabled);
        Assert.Same(second, scene.FindFirst<Probe>());
        Assert.Equal("first.disable", first.Journal[^1]);

        parent.SetActive(true);
        Assert.True(first.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene).Start();
        var obj = scene.CreateObject("late");
        // The object has to be inactive before the component is added, otherwise the create and
        // enable hooks would not be held back.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();

        Assert.Empty(probe.Journal);
        obj.SetActive(true);
        // Activation runs create and then enable at once; the first-frame hook waits for the next
        // step.
        Assert.Equal(new[] { "p.create", "p.enable" }, probe.Journal);
        host.Step();
        Assert.Contains("p.first", probe.Journal);
    }

    [Fact]
    public void Camera_maps_screen_pixels_to_world_and_back()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, screenWidth: 1080, screenHeight: 1920);
        var camera = scene.CreateObject("camera").AddComponent<Camera>(c => c.OrthographicSize = 8f);
        camera.Transform.LocalPosition = new Vector3(1, 2, -10);
        host.Start();

        var world = camera.ScreenToWorld(new Vector2(1080, 1920));

        // The orthographic size is half the visible height, so half the width is 8 × 1080 / 1920 =
        // 4.5. The far corner of the screen therefore lies at the camera's position plus (4.5, 8),
        // at the camera's own depth.
        AssertClose(new Vector3(1 + 4.5f, 2 + 8f, -10), world);
        var back = camera.WorldToScreen(new Vector3(1, 2, 0));
        Assert.Equal(new Vector2(540, 960), back);
    }

    /// <summary>
    /// 350 degrees must come back as 350 and not as the equal angle -10. The last case turns about
    /// all three axes, so it also depends on both conversions using the same order.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 0f, 350f)]
    [InlineData(30f, 45f, 60f)]
    public void Euler_angles_survive_a_trip_through_a_rotation(float x, float y, float z)
    {
        var q = MathUtil.EulerToQuaternion(new Vector3(x, y, z));
        var back = MathUtil.QuaternionToEuler(q);
        AssertClose(new Vector3(x, y, z), back, 1e-3f);
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshooting()
    {
        float value = 0f, velocity = 0f;
        float max = 0f;
        // 120 steps of 1/60 s make two seconds, several times the smoothing time of 0.3 s. The
        // velocity is carried from call to call by reference.
        for (int i = 0; i < 120; i++)
        {
            value = MathUtil.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            max = MathF.Max(max, value);
        }

        Assert.InRange(value, 9.99f, 10f);
        Assert.True(max <= 10f);
    }

    [Fact]
    public void The_random_source_replays_for_a_seed_and_keeps_to_its_ranges()
    {
        GameRandom.Seed(7);
        // ToArray draws the numbers now. A lazy query would draw them only when compared, after
        // the second seeding.
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 5)).ToArray();
        GameRandom.Seed(7);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 5)).ToArray();

        Assert.Equal(first, second);
        // For integers the upper bound is left out, so Range(0, 5) gives 0 to 4; the check for
        // floats accepts both ends.
        Assert.All(first, v => Assert.InRange(v, 0, 4));
        Assert.All(Enumerable.Range(0, 200).Select(_ => GameRandom.Range(1f, 3f)), v => Assert.InRange(v, 1f, 3f));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // A NaN distance compares as false, so broken vectors fail here too.
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
