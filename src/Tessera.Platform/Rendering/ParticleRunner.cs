namespace Tessera.Platform;

/// <summary>Steps every particle system of the scene's active objects once per frame.</summary>
public sealed class ParticleRunner
{
    private readonly Physics2DWorld physics;

    internal ParticleRunner(Physics2DWorld physics)
    {
        this.physics = physics;
    }

    /// <summary>The particle systems on active objects, in creation order: what the host draws.</summary>
    public IReadOnlyList<ParticleSystem> Systems => Registry.Items;

    internal ComponentRegistry<ParticleSystem> Registry { get; } = new();

    /// <summary>A system emits or has particles in flight.</summary>
    internal bool AnyPlaying => Registry.Any(static system => system.IsPlaying);

    internal void Step(float dt)
    {
        var gravity = physics.Gravity;
        for (int i = 0; i < Registry.Count; i++)
        {
            var system = Registry[i];
            if (system.IsPlaying)
            {
                system.Step(dt, gravity);
            }
        }
    }
}
