/*
 * Checks the life of particles from emission to death, including motion, fading, seeding, the
 * particle limit and looping. NewSystem configures one system and starts its host; tests then call
 * Play and step frames of 0.02 seconds. Emission happens in the frame after Play and not in the
 * call itself, so position changes made in between still count. Expected counts and positions
 * follow from the number of frames run.
 */
using System.Numerics;

namespace Tessera.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Frame = 0.02f;

    [Fact]
    public void A_burst_leaves_from_where_the_emitter_is_placed_flies_out_and_ends()
    {
        var (host, system) = NewSystem(s =>
        {
            s.BurstCount = 12;
            s.Lifetime = 0.5f;
            s.Duration = 0.1f;
            s.StartSpeedMin = 1f;
            s.StartSpeedMax = 2f;
        });

        // Played, then placed in the same frame, as the effects are.
        system.Play();
        system.Transform.Position = new Vector3(3f, 4f, -2f);
        host.Step(Frame);
        Assert.True(system.IsPlaying);
        Assert.Equal(12, system.ParticleCount);
        foreach (var p in system.LiveParticles)
        {
            // New particles are not moved in the frame that emits them, so they sit exactly on the
            // emitter.
            Assert.Equal(new Vector3(3f, 4f, -2f), p.Position);
        }

        host.Step(10, Frame);
        foreach (var p in system.LiveParticles)
        {
            float distance = Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(3f, 4f));
            // Ten frames are 0.2 seconds, so speeds between 1 and 2 give distances between 0.2 and
            // 0.4; the margin absorbs rounding.
            Assert.InRange(distance, 0.2f - 1e-4f, 0.4f + 1e-4f);
            Assert.Equal(-2f, p.Position.Z);
        }

        // Emission ended after 0.1 seconds, but the system counts as playing while particles are
        // alive.
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.True(host.RunUntil(() => !system.IsPlaying, maxSeconds: 1f, frameTime: Frame));
        Assert.Equal(0, system.ParticleCount);
        // The particles were born in the frame ending at 0.02 and live for 0.5 seconds.
        Assert.Equal(0.52f, host.Time.Time, 3);
    }

    [Fact]
    public void Particles_fall_by_the_gravity_modifier_and_fade_and_shrink_over_their_life()
    {
        var (host, system) = NewSystem(s =>
        {
            s.BurstCount = 1;
            s.StartSpeedMin = s.StartSpeedMax = 0f;
            s.Lifetime = 1f;
            s.GravityModifier = 0.5f;
            s.StartSize = 0.4f;
            s.EndSizeScale = 0.5f;
            s.StartColor = new Color(1f, 0f, 0f, 1f);
            s.EndColor = new Color(0f, 0f, 1f, 0f);
        });

        system.Play();
        // This frame only emits the particle; the 25 that follow age it to 0.5 of its 1 second
        // life.
        host.Step(Frame);
        host.Step(25, Frame);

        // Semi-implicit Euler for 25 frames from rest: y = g·0.5·dt²·(1 + ... + 25); half its life is over.
        var p = system.LiveParticles[0];
        Assert.Equal(-9.81f * 0.5f * Frame * Frame * 325f, p.Position.Y, 3);
        // The size scale runs from 1 to 0.5, so at half life it is 0.75, and 0.4 · 0.75 = 0.3.
        Assert.Equal(0.3f, p.Size, 4);
        Assert.Equal(0.5f, p.Color.r, 3);
        Assert.Equal(0.5f, p.Color.b, 3);
        Assert.Equal(0.5f, p.Color.a, 3);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles_and_another_seed_does_not()
    {
        var first = Run(seed: 7);
        var again = Run(seed: 7);
        var other = Run(seed: 8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        // Each run builds its own scene and host, so the seed is the only difference between them.
        // It is given to the host, not to the particle system.
        static Vector3[] Run(int seed)
        {
            var scene = new Scene();
            var system = scene.CreateObject("burst").AddComponent<ParticleSystem>(s =>
            {
                s.BurstCount = 8;
                s.Shape = ParticleEmitterShape.Circle;
                s.ShapeRadius = 1f;
                s.RatePerSecond = 20f;
                s.GravityModifier = 1f;
            });
            var host = new HeadlessHost(scene, seed: seed).Start();
            system.Play();
            host.Step(20, Frame);
            return system.LiveParticles.ToArray().Select(p => p.Position).ToArray();
        }
    }

    [Fact]
    public void Emission_is_capped_by_the_room_reserved_and_hiding_the_object_drops_everything()
    {
        var (host, system) = NewSystem(s =>
        {
            s.BurstCount = 12;
            s.MaxParticles = 5;
        });

        system.Play();
        host.Step(Frame);
        // The burst asks for 12, but only as many as MaxParticles allows are created.
        Assert.Equal(5, system.ParticleCount);

        system.SceneObject.SetActive(false);
        // Hiding acts at once: no frame runs between it and these checks.
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_stream_emits_its_rate_over_the_duration_and_a_looping_system_runs_until_stopped()
    {
        var (host, system) = NewSystem(s =>
        {
            s.BurstCount = 0;
            s.RatePerSecond = 100f;
            s.Duration = 0.5f;
            // Particles outlive the whole test, so the live count equals the number emitted since
            // the last Clear.
            s.Lifetime = 10f;
            s.MaxParticles = 200;
        });

        system.Play();
        host.RunFor(1f, Frame);
        // 100 a second for 0.5 seconds makes 50; the range allows for one lost to rounding of the
        // summed frame times.
        Assert.InRange(system.ParticleCount, 49, 50);
        Assert.False(system.IsEmitting);

        system.Clear();
        system.RatePerSecond = 0f;
        system.BurstCount = 3;
        system.Looping = true;
        system.Play();
        // Each loop repeats the burst: three particles at 0, 0.5 and 1 second make nine. The extra
        // 0.01 carries the run past the third burst.
        host.RunFor(1.01f, Frame);
        Assert.True(system.IsEmitting);
        Assert.Equal(9, system.ParticleCount);

        system.Stop();
        host.RunFor(0.2f, Frame);
        // Unlike Clear or hiding the object, Stop leaves living particles in place.
        Assert.Equal(9, system.ParticleCount);
    }

    private static (HeadlessHost Host, ParticleSystem System) NewSystem(Action<ParticleSystem> configure)
    {
        var scene = new Scene();
        var system = scene.CreateObject("burst").AddComponent(configure);
        return (new HeadlessHost(scene).Start(), system);
    }
}
