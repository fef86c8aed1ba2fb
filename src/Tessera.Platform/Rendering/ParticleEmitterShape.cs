namespace Tessera.Platform;

/// <summary>Where a particle system's particles start.</summary>
public enum ParticleEmitterShape
{
    /// <summary>All from the emitter's position, in random directions.</summary>
    Point,

    /// <summary>From random points of a disc around the emitter, moving outwards.</summary>
    Circle,
}
