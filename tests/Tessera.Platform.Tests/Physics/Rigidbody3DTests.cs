/*
 * Checks how a 3D body integrates force, velocity and rotation over fixed steps. NewBody starts a
 * host around one configured body; the tests then change the body and step the host, because
 * requested motion reaches the transform during a step.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Physics;

public class Rigidbody3DTests
{
    private const float Step = GameTime.FixedStep;

    [Fact]
    public void A_force_acts_over_one_step_then_gravity_alone_pulls_the_body()
    {
        var (host, body) = NewBody(_ => { });

        // Step 1: v = 100·0.02 − 9.81·0.02 = 1.8038, y = 0.036076; step 2: v = 1.6076, y = 0.068228.
        body.AddForce(new Vector3(0f, 100f, 0f));
        host.Step(Step);
        Assert.Equal(1.8038f, body.Velocity.Y, 4);
        Assert.Equal(0.036076f, body.Transform.Position.Y, 5);
        // The force was used up by the first step; had it stayed, the velocity would rise to
        // 3.6076. Position moves by the already updated velocity: 0.036076 + 1.6076·0.02.
        host.Step(Step);
        Assert.Equal(1.6076f, body.Velocity.Y, 4);
        Assert.Equal(0.068228f, body.Transform.Position.Y, 5);
    }

    [Fact]
    public void Without_gravity_the_body_keeps_its_velocity_and_a_still_one_lets_the_loop_wait()
    {
        var (host, body) = NewBody(b => b.UseGravity = false);
        host.Step(Step);
        Assert.NotEqual(PendingWork.Physics, Pending(host));

        body.Velocity = new Vector3(0f, 0f, 1f);
        // Setting a velocity makes physics pending at once, before a step runs.
        Assert.Equal(PendingWork.Physics, Pending(host));
        host.Step(10, Step);
        // Ten steps of 0.02 at speed 1 give 0.2; the tolerance absorbs the rounding of repeated
        // addition.
        Assert.Equal(new Vector3(0f, 0f, 0.2f), body.Transform.Position, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(0f, 0f, 1f), body.Velocity);
    }

    private static PendingWork Pending(HeadlessHost host)
    {
        host.Engine.IdleTime(out var pending);
        return pending;
    }

    [Fact]
    public void MoveRotation_takes_effect_at_the_next_step_and_turns_asked_before_it_add_up()
    {
        var (host, body) = NewBody(b => b.UseGravity = false);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathUtil.Deg2Rad);

        // Two frames share one step: each asks for "the rotation so far, then 10° more".
        body.MoveRotation(body.Rotation * turn);
        // The transform waits for the step, while body.Rotation already includes the requested
        // turn, so the second request builds on it.
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        body.MoveRotation(body.Rotation * turn);
        host.Step(Step);

        // W is the cosine of half the angle. Abs treats q and −q as the same rotation, and the
        // clamp keeps rounding from giving Acos a value above 1.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(body.Transform.Rotation.W), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(20f, angle, 3);

        body.MoveRotation(turn);
        // Setting the rotation directly discards the pending move, so the step must not apply the
        // turn.
        body.Rotation = Quaternion.Identity;
        host.Step(Step);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    private static (HeadlessHost Host, Rigidbody3D Body) NewBody(Action<Rigidbody3D> configure)
    {
        var scene = new Scene();
        var body = scene.CreateObject("block").AddComponent(configure);
        return (new HeadlessHost(scene).Start(), body);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps equal values from
        /// hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
