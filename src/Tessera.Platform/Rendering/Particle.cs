using System.Numerics;

namespace Tessera.Platform;

/// <summary>One live particle as the host draws it: world position, size in world units, colour.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector2 Velocity { get; internal set; }

    public float Size { get; internal set; }

    public Color Color { get; internal set; }

    /// <summary>Seconds since the particle left the emitter.</summary>
    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }
}
