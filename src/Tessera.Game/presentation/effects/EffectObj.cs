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

    public void Play()
    {
        foreach (var system in particleSystems)
        {
            system.Play();
        }
    }
}
