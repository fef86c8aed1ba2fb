/*
 * Checks the visual effects: the pools of EffectManager, the curved flight of CurveMove, the timer
 * of DestroyByTime and the tumbling block of EffectDestroyBlock3D. Each test builds a small scene
 * by hand, starts a headless host and advances its time in frames. Pooled effects tie the manager
 * and the timer together: DestroyByTime hides a finished effect, and the manager hands hidden
 * objects out again before it clones the template. The timer tests look a little before and a
 * little after the expected moment, which leaves room for whole frames.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Effects;

public class EffectManagerTests
{
    /// <summary>
    /// The templates are set before the host starts. The one for hexagonal blocks stays unset,
    /// which the test of the missing template relies on.
    /// </summary>
    private static (HeadlessHost Host, EffectManager Effects, TemplatesManager Templates) Build(float hideAfter = 1f)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        TemplatesManager templates;
        EffectManager effects;
        using (scene.BeginBuild())
        {
            templates = scene.CreateObject("templates").AddComponent<TemplatesManager>();
            effects = scene.CreateObject("effects").AddComponent<EffectManager>();
        }

        // The clone test checks values set here: the scale of 0.5 and the two particle systems,
        // one on the root and one on the child.
        templates.effDestroyBlockTemplate = new Template("burst", s =>
        {
            var root = s.CreateObject("burst");
            root.Transform.LocalScale = new Vector3(0.5f);
            root.AddComponent<EffectObj>();
            root.AddComponent<DestroyByTime>(d =>
            {
                d.hideObject = true;
                d.destroyTime = hideAfter;
            });
            root.AddComponent<ParticleSystem>();
            s.CreateObject("sparks", root).AddComponent<ParticleSystem>();
            return root;
        });
        templates.scoreTextEffect = new Template("score", s =>
        {
            var root = s.CreateObject("score");
            root.AddComponent<Rigidbody2D>();
            return root;
        });
        host.Start();
        host.Step();
        return (host, effects, templates);
    }

    [Fact]
    public void Two_requests_in_one_frame_with_one_free_object_give_the_free_one_then_a_clone()
    {
        var (_, effects, _) = Build();
        var first = effects.RegisterEffectDestroyBlock()!;
        // Deactivating an object is what makes it free for the pool.
        first.SceneObject.SetActive(false);

        var again = effects.RegisterEffectDestroyBlock();
        // The free object became active when it was handed out, so this request in the same frame
        // must not get it again.
        var clone = effects.RegisterEffectDestroyBlock();

        Assert.Same(first, again);
        Assert.NotSame(first, clone);
        Assert.Equal(2, effects.destroyBlocks.Count);
        Assert.True(clone!.SceneObject.ActiveSelf);
        // A clone sits under the manager with the template's own local placement, its particle systems collected.
        Assert.Same(effects.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(0.5f), clone.Transform.LocalScale);
        Assert.Equal(2, clone.particleSystems.Length);
    }

    [Fact]
    public void A_burst_that_hides_after_one_second_is_handed_out_again_about_a_second_later()
    {
        var (host, effects, _) = Build(hideAfter: 1f);
        var burst = effects.RegisterEffectDestroyBlock()!;

        host.RunFor(0.9f);
        Assert.True(burst.SceneObject.ActiveSelf);
        // This request makes a second burst, which starts at 0.9 s and is therefore still active
        // when the first is free again.
        Assert.NotSame(burst, effects.RegisterEffectDestroyBlock());

        host.RunFor(0.2f);
        Assert.False(burst.SceneObject.ActiveSelf);
        Assert.Same(burst, effects.RegisterEffectDestroyBlock());
        // The timer must restart on reuse, or the burst would hide again almost at once.
        Assert.Equal(0f, burst.GetComponent<DestroyByTime>()!.elapsedTime);
    }

    [Fact]
    public void Pools_are_separate_and_a_pool_without_a_template_logs_and_gives_nothing()
    {
        var (_, effects, _) = Build();
        using var log = Log.Capture();

        Assert.NotNull(effects.RegisterScoreTextEffect());
        Assert.Null(effects.RegisterEffectDestroyBlockHexa());

        Assert.Single(effects.scoresTextEffect);
        Assert.Empty(effects.destroyBlocks);
        Assert.Contains(log.Errors, line => line.Contains("no template"));
    }
}

public class CurveMoveTests
{
    [Fact]
    public void A_flight_bows_out_and_arrives_exactly_after_one_over_speed_seconds()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, seed: 7);
        // A speed of 2 means a flight of 1 / 2 s, which is 30 frames of 1/60 s.
        var mover = scene.CreateObject("effect").AddComponent<CurveMove>(m => m.speed = 2f);
        var target = scene.CreateObject("icon");
        target.Transform.Position = new Vector3(3f, 4f, 0f);
        host.Start();
        host.Step();
        int arrivals = 0;

        mover.Move(target, Vector3.Zero, () => arrivals++);
        // The sideways bow is random, so it is read back from the control point and the expected
        // values are built on it.
        float r = mover.p1.X - 3f;

        Assert.InRange(r, 1f, 3f);
        Assert.Equal(new Vector3(3f + r, 0f, 0f), mover.p1);
        // The midpoint of a quadratic curve is a quarter of the start, half of p1 and a quarter of
        // the end: x = (3 + r) / 2 + 0.75 = 2.25 + r / 2, and y = 4 / 4 = 1.
        var half = mover.PointAt(0.5f);
        Assert.Equal(2.25f + r / 2f, half.X, 4);
        Assert.Equal(1f, half.Y, 4);
        Assert.Same(target, mover.GetTarget);

        // The target moving later does not change the flight's end.
        target.Transform.Position = new Vector3(9f, 9f, 0f);
        // After 29 of the 30 frames the flight is just short of its end.
        host.Step(29, 1f / 60f);
        Assert.Equal(0, arrivals);
        Assert.True(mover.isUpdate);

        host.Step(1f / 60f);
        Assert.Equal(1, arrivals);
        Assert.Equal(new Vector3(3f, 4f, 0f), mover.Transform.Position);
        // Further frames must not report the arrival a second time.
        host.Step(10);
        Assert.Equal(1, arrivals);
        Assert.False(mover.isUpdate);
    }

    [Fact]
    public void A_new_move_during_a_flight_restarts_it_from_the_given_position()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var mover = scene.CreateObject("effect").AddComponent<CurveMove>();
        var target = scene.CreateObject("icon");
        target.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Start();
        mover.Move(target, Vector3.Zero, null);
        host.Step(10);

        var restartAt = new Vector3(1f, 1f, 0f);
        mover.Move(target, restartAt, null);

        Assert.Equal(0f, mover.elapsedTime);
        Assert.Equal(restartAt, mover.Transform.Position);
        host.RunFor(1.1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), mover.Transform.Position);
    }
}

public class DestroyByTimeTests
{
    [Fact]
    public void Without_hiding_the_object_is_destroyed_after_its_time()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var obj = scene.CreateObject("flash");
        // hideObject keeps its default here, which leads to destruction instead of hiding.
        obj.AddComponent<DestroyByTime>(d => d.SetTime(0.5f));
        host.Start();

        host.RunFor(0.45f);
        Assert.False(obj.IsDestroyed);
        host.RunFor(0.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_hiding_the_object_is_destroyed_after_its_time_even_if_it_was_deactivated_first(bool parentOnly)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var parent = scene.CreateObject("effects");
        var obj = scene.CreateObject("flash", parent);
        obj.AddComponent<DestroyByTime>(d => d.SetTime(0.5f));
        host.Start();
        host.RunFor(0.1f);

        (parentOnly ? parent : obj).SetActive(false);
        // 0.1 s active and 0.35 s inactive make 0.45 s. The time runs on while the object or its
        // parent is inactive, so the next 0.1 s passes the 0.5 s.
        host.RunFor(0.35f);
        Assert.False(obj.IsDestroyed);
        host.RunFor(0.1f);

        Assert.True(obj.IsDestroyed);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Hiding_counts_only_active_time()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var obj = scene.CreateObject("flash");
        obj.AddComponent<DestroyByTime>(d =>
        {
            d.hideObject = true;
            d.destroyTime = 0.5f;
        });
        host.Start();
        host.RunFor(0.3f);

        obj.SetActive(false);
        // These two seconds do not count: 0.3 + 0.15 = 0.45 s of active time keeps the object
        // visible, and 0.1 s more passes 0.5 s.
        host.RunFor(2f);
        obj.SetActive(true);
        host.RunFor(0.15f);
        Assert.True(obj.ActiveSelf);
        host.RunFor(0.1f);
        Assert.False(obj.ActiveSelf);
        Assert.False(obj.IsDestroyed);
    }
}

public class EffectDestroyBlock3DTests
{
    [Fact]
    public void Activated_it_jumps_sideways_under_gravity_and_spins_and_disabling_stills_it()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, seed: 3);
        var obj = scene.CreateObject("cube");
        var body = obj.AddComponent<Rigidbody3D>(b => b.UseGravity = false);
        var effect = obj.AddComponent<EffectDestroyBlock3D>(e =>
        {
            e.jumpForce = new Vector3(0f, 300f, 0f);
            e.m_EulerAngleVelocity = new Vector3(0f, 0f, 90f);
        });
        host.Start();
        host.Step(5);
        // The jump force has no effect until Acitve is called, and with gravity off the body stays
        // at rest.
        Assert.Equal(Vector3.Zero, body.Velocity);

        effect.Acitve();
        host.Step(30);

        Assert.False(effect.jump);
        Assert.True(body.UseGravity);
        // A random whole number from -100 to 99 takes the place of the 0 set for x above.
        Assert.InRange(effect.jumpForce.X, -100f, 99f);
        Assert.Equal(MathF.Round(effect.jumpForce.X), effect.jumpForce.X);
        Assert.NotEqual(0f, body.Velocity.Y);
        Assert.NotEqual(Quaternion.Identity, body.Rotation);

        // Disabling must undo the whole jump, gravity and rotation included, so that the block can
        // start from rest again.
        effect.Enabled = false;
        Assert.False(effect.isUpdate);
        Assert.False(body.UseGravity);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }
}
