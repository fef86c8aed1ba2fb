namespace Tessera.Platform;

/// <summary>How a 2D force or torque acts on a body.</summary>
public enum ForceMode2D
{
    /// <summary>Acts over the next fixed step: velocity grows by force × step / mass.</summary>
    Force,

    /// <summary>Acts at once: velocity grows by force / mass.</summary>
    Impulse,
}
