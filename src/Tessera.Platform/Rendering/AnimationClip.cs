namespace Tessera.Platform;

/// <summary>
/// A named animation: over <see cref="Duration"/> seconds its sampler poses the player's object for a normalized
/// time from 0 to 1 (curves, positions, colours: whatever the sampler sets).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, Action<SceneObject, float> sample, bool looping = false)
    {
        ArgumentNullException.ThrowIfNull(sample);
        Name = name;
        Duration = duration;
        Sample = sample;
        Looping = looping;
    }

    public string Name { get; }

    public float Duration { get; }

    public bool Looping { get; }

    public Action<SceneObject, float> Sample { get; }

    public override string ToString() => $"AnimationClip '{Name}'";
}
