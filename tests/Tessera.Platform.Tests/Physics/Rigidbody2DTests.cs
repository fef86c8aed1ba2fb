/*
 * Checks how a 2D body turns impulses, forces, torque and gravity into motion. NewBody builds a
 * scene with one body and starts its host; a test then pushes the body and advances the host by
 * frames as long as one fixed step, so that one frame is one physics step. The expected numbers
 * depend on that match, with a step of 0.02 seconds.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Physics;

public class Rigidbody2DTests
{
    private const float Step = GameTime.FixedStep;

    // Semi-implicit Euler from rest at the origin after an impulse j: v0 = j / m, and after n steps of dt
    // x = n·dt·v0.x and y = n·dt·v0.y + g·scale·dt²·n(n+1)/2 with g = −9.81.
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 10, 0f, -0.21582f)]
    [InlineData(6f, 1f, 1f, 22f, 5, 0.1f, 1.84684f)]
    [InlineData(0f, 1f, 2f, -1f, 50, 2f, -1f)]
    [InlineData(1f, 2f, 0f, 4f, 3, 0f, 0.096456f)]
    public void Dynamic_body_falls_by_its_gravity_scale_after_an_impulse(float gravityScale, float mass, float jx, float jy, int steps, float x, float y)
    {
        var (host, body) = NewBody(b =>
        {
            b.GravityScale = gravityScale;
            b.Mass = mass;
        });

        // The impulse is divided by the mass: in the last row 4 / 2 gives 2 units per second, so y
        // = 3·0.02·2 − 9.81·0.0004·6 = 0.096456.
        body.AddForce(new Vector2(jx, jy), ForceMode2D.Impulse);
        host.Step(steps, Step);

        var position = body.Transform.Position;
        Assert.Equal(x, position.X, 4);
        Assert.Equal(y, position.Y, 4);
        // Motion in the plane must leave the depth given by NewBody as it was.
        Assert.Equal(7f, position.Z);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_a_kinematic_body_only_follows_its_velocity()
    {
        var (host, body) = NewBody(b =>
        {
            b.GravityScale = 0f;
            b.Mass = 2f;
        });

        body.AddForce(new Vector2(0f, 50f));
        host.Step(Step);
        // 50 / 2 · 0.02 = 0.5. The second step leaves the velocity unchanged, which shows that the
        // force was used up by the first.
        Assert.Equal(0.5f, body.Velocity.Y, 5);
        host.Step(Step);
        Assert.Equal(0.5f, body.Velocity.Y, 5);
        Assert.Equal(0.02f, body.Transform.Position.Y, 5);

        // Gravity is switched back on and pushes are applied so that a kinematic body has
        // something to ignore; only the assigned velocity may move it, by 3·0.02·10 = 0.6.
        body.IsKinematic = true;
        body.GravityScale = 1f;
        body.Velocity = new Vector2(3f, 0f);
        body.AddForce(new Vector2(0f, 100f), ForceMode2D.Impulse);
        body.AddForce(new Vector2(0f, 100f));
        body.AddTorque(5f, ForceMode2D.Impulse);
        host.Step(10, Step);

        Assert.Equal(new Vector2(3f, 0f), body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(0.6f, body.Transform.Position.X, 4);
        Assert.Equal(0.02f, body.Transform.Position.Y, 5);
    }

    [Fact]
    public void Torque_turns_the_body_about_z_through_its_inertia()
    {
        // A unit box of mass 1 has inertia 1/6: a torque impulse of 0.1 gives 0.6 rad/s.
        var (host, body) = NewBody(b => b.GravityScale = 0f, withBox: true);

        body.AddTorque(0.1f, ForceMode2D.Impulse);
        // The impulse changes the velocity at once, without a step. Angular velocity is in degrees
        // per second, hence the conversion.
        Assert.Equal(0.6f * MathUtil.Rad2Deg, body.AngularVelocity, 3);

        host.Step(10, Step);
        Assert.Equal(0.6f * MathUtil.Rad2Deg * 0.2f, body.Transform.LocalEulerAngles.Z, 3);

        // An assigned inertia replaces the one taken from the box: 1 / 0.5 gives 2 rad/s², applied
        // over one step. The spin is zeroed first so that only this torque is measured.
        body.Inertia = 0.5f;
        body.AngularVelocity = 0f;
        body.AddTorque(1f);
        host.Step(Step);
        Assert.Equal(2f * MathUtil.Rad2Deg * Step, body.AngularVelocity, 3);
    }

    [Fact]
    public void A_hidden_body_stands_still_and_keeps_its_velocity()
    {
        var (host, body) = NewBody(b => b.GravityScale = 0f);
        body.Velocity = new Vector2(1f, 0f);

        body.SceneObject.SetActive(false);
        host.Step(5, Step);
        // Five steps pass without motion, and the same velocity then carries the body 5·0.02·1 =
        // 0.1 once it is shown.
        Assert.Equal(0f, body.Transform.Position.X);

        body.SceneObject.SetActive(true);
        host.Step(5, Step);
        Assert.Equal(0.1f, body.Transform.Position.X, 5);
    }

    private static (HeadlessHost Host, Rigidbody2D Body) NewBody(Action<Rigidbody2D> configure, bool withBox = false)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("body");
        // The depth of 7 is nonzero so that a step which reset z would be noticed.
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        if (withBox)
        {
            obj.AddComponent<BoxCollider2D>();
        }

        var body = obj.AddComponent(configure);
        var host = new HeadlessHost(scene).Start();
        return (host, body);
    }
}
