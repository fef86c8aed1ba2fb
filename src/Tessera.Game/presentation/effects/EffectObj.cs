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

    /// <summary>How long a cleared cell's white flash takes to fade.</summary>
    public const float FlashSeconds = 0.18f;

    /// <summary>A white image of the cell, shown bright at once and faded out while the shards fly.</summary>
    public SpriteRenderer? flash;

    private float flashLeft;

    /// <summary>Busy while the flash fades.</summary>
    public override bool IsIdle => flashLeft <= 0f;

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

        if (flash != null)
        {
            flashLeft = FlashSeconds;
            flash.SceneObject.SetActive(true);
            ShowFlash();
        }
    }

    protected override void OnFrame()
    {
        if (flashLeft <= 0f)
        {
            return;
        }

        flashLeft -= Time.DeltaTime;
        ShowFlash();
    }

    protected override void OnDisabled()
    {
        flashLeft = 0f;
        flash?.SceneObject.SetActive(false);
    }

    // Bright, then fading and swelling a little; no random numbers, so the game's stream is not touched.
    private void ShowFlash()
    {
        if (flashLeft <= 0f)
        {
            flashLeft = 0f;
            flash!.SceneObject.SetActive(false);
            return;
        }

        float p = flashLeft / FlashSeconds;
        flash!.Color = Color.White.WithAlpha(0.95f * p * p);
        flash.Transform.LocalScale = new System.Numerics.Vector3(1.15f - 0.15f * p);
    }
}
