using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A burst (and optionally a stream) of small sprites, simulated in world space once per frame after the
/// per-frame hooks. <see cref="Play"/> starts emitting; the burst leaves at the next frame step from wherever the
/// emitter is then, so an effect may be played and placed in the same frame. Emission lasts
/// <see cref="Duration"/> seconds (and starts over while <see cref="Looping"/>); the system is playing until its
/// emission is over and its last particle has died. Random values come from <see cref="GameRandom"/>, so a run is
/// replayed exactly for a seed. Particles beyond <see cref="MaxParticles"/> are not emitted. Hiding the object
/// stops the system and drops its particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int liveCount;
    private bool emitting;
    private bool burstPending;
    private float emitTime;
    private float streamDebt;

    /// <summary>Seconds of emission after <see cref="Play"/>.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Particles emitted at once when emission starts (and at each new loop).</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles emitted per second over the duration, on top of the burst.</summary>
    public float RatePerSecond { get; set; }

    public float Lifetime { get; set; } = 1f;

    /// <summary>Start speeds are drawn uniformly from this range (world units per second).</summary>
    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 2f;

    public float StartSize { get; set; } = 0.2f;

    /// <summary>The size at the end of a particle's life, as a factor of its start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Factor of the 2D world's gravity that pulls the particles (0: they fly straight).</summary>
    public float GravityModifier { get; set; }

    public ParticleEmitterShape Shape { get; set; } = ParticleEmitterShape.Point;

    /// <summary>Radius of the <see cref="ParticleEmitterShape.Circle"/> shape in world units.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>What the host draws for each particle, tinted by the particle's colour.</summary>
    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Room for live particles, reserved once so that playing never allocates.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => emitting || liveCount > 0;

    public bool IsEmitting => emitting;

    public int ParticleCount => liveCount;

    public ReadOnlySpan<Particle> LiveParticles => new(particles, 0, liveCount);

    /// <summary>Starts emission over (particles already flying go on).</summary>
    public void Play()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (particles.Length != capacity)
        {
            var resized = new Particle[capacity];
            liveCount = Math.Min(liveCount, capacity);
            Array.Copy(particles, resized, liveCount);
            particles = resized;
        }

        emitting = true;
        burstPending = true;
        emitTime = 0f;
        streamDebt = 0f;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => liveCount = 0;

    internal void Step(float dt, Vector2 gravity)
    {
        Advance(dt, gravity * GravityModifier);
        if (emitting)
        {
            Emit(dt);
        }
    }

    private void Advance(float dt, Vector2 pull)
    {
        var startColor = StartColor;
        var endColor = EndColor;
        float endScale = EndSizeScale;
        int i = 0;
        while (i < liveCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--liveCount];
                continue;
            }

            p.Velocity += pull * dt;
            p.Position += new Vector3(p.Velocity * dt, 0f);
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(startColor, endColor, t);
            p.Size = StartSize * MathUtil.LerpUnclamped(1f, endScale, t);
            i++;
        }
    }

    private void Emit(float dt)
    {
        if (burstPending)
        {
            burstPending = false;
            Spawn(BurstCount);
        }

        float streamTime = MathF.Min(dt, MathF.Max(0f, Duration - emitTime));
        emitTime += dt;
        if (RatePerSecond > 0f)
        {
            streamDebt += RatePerSecond * streamTime;
            int due = (int)streamDebt;
            streamDebt -= due;
            Spawn(due);
        }

        if (emitTime >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                emitTime -= Duration;
                burstPending = true;
            }
            else
            {
                emitting = false;
            }
        }
    }

    private void Spawn(int count)
    {
        var origin = Transform.Position;
        for (int n = 0; n < count && liveCount < particles.Length; n++)
        {
            float angle = GameRandom.Range(0f, 360f) * MathUtil.Deg2Rad;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float speed = GameRandom.Range(StartSpeedMin, StartSpeedMax);
            var start = origin;
            if (Shape == ParticleEmitterShape.Circle)
            {
                // The square root spreads the starts evenly over the disc's area.
                float r = ShapeRadius * MathF.Sqrt(GameRandom.Value);
                start += new Vector3(direction * r, 0f);
            }

            particles[liveCount++] = new Particle
            {
                Position = start,
                Velocity = direction * speed,
                Size = StartSize,
                Color = StartColor,
                Age = 0f,
                Lifetime = Lifetime,
            };
        }
    }

    internal override void Created()
    {
        Registration.Created(this, Engine?.Particles.Registry);
        if (PlayOnEnable && SceneObject.ActiveInHierarchy)
        {
            Play();
        }
    }

    internal override void ActiveInHierarchyChanged(bool active)
    {
        Registration.ActiveChanged(this, Engine?.Particles.Registry, active);
        if (!active)
        {
            Stop();
            Clear();
        }
        else if (PlayOnEnable && Scene.IsLoaded)
        {
            Play();
        }
    }

    internal override void DestroyedByScene() => Engine?.Particles.Registry.Remove(this);
}
