using Tessera.Platform;

namespace Tessera.Game;

/// <summary>A pooled particle effect, with an optional curve mover.</summary>
public class EffectObj : MonoHandler
{
    /// <summary>Every particle system of the object and its children.</summary>
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();

    private CurveMove? curveMove;

    /// <summary>The object's curve mover, looked up on first use and kept.</summary>
    public CurveMove? GetCurveMove => curveMove ??= GetComponent<CurveMove>();

    /// <summary>Collects the particle systems of the object and its children.</summary>
    public void Setup() => particleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();

    /// <summary>Gives every particle system the colour, fading out to nothing as the burst templates do.</summary>
    public void Tint(Color colour)
    {
        foreach (var system in particleSystems)
        {
            system.StartColor = colour;
            system.EndColor = colour.WithAlpha(0f);
        }
    }

    public void Play()
    {
        foreach (var system in particleSystems)
        {
            system.Play();
        }
    }
}
