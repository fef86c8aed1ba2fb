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

    /// <summary>While the flash is brightest the shards, already flying, are kept unseen this long.</summary>
    public const float ShardsHiddenSeconds = 0.08f;

    private float flashLeft;
    private float shardsHidden;
    private Color[] shardStart = [];
    private Color[] shardEnd = [];

    /// <summary>Busy while the flash fades.</summary>
    public override bool IsIdle => flashLeft <= 0f && shardsHidden <= 0f;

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
            HideShards();
        }
    }

    protected override void OnFrame()
    {
        if (flashLeft <= 0f)
        {
            return;
        }

        float dt = Time.DeltaTime;
        flashLeft -= dt;
        ShowFlash();
        if (shardsHidden > 0f)
        {
            shardsHidden -= dt;
            if (shardsHidden <= 0f)
            {
                ShowShards();
            }
        }
    }

    protected override void OnDisabled()
    {
        flashLeft = 0f;
        flash?.SceneObject.SetActive(false);
        if (shardsHidden > 0f)
        {
            ShowShards();
        }
    }

    // The shards are emitted with the flash (so the game's random numbers are drawn when they always were) and
    // drawn transparent until it has shone: the line flashes, then bursts.
    private void HideShards()
    {
        if (shardStart.Length != particleSystems.Length)
        {
            shardStart = new Color[particleSystems.Length];
            shardEnd = new Color[particleSystems.Length];
        }

        for (int i = 0; i < particleSystems.Length; i++)
        {
            var system = particleSystems[i];
            shardStart[i] = system.StartColor;
            shardEnd[i] = system.EndColor;
            system.StartColor = system.StartColor.WithAlpha(0f);
            system.EndColor = system.EndColor.WithAlpha(0f);
        }

        shardsHidden = ShardsHiddenSeconds;
    }

    private void ShowShards()
    {
        shardsHidden = 0f;
        for (int i = 0; i < particleSystems.Length && i < shardStart.Length; i++)
        {
            particleSystems[i].StartColor = shardStart[i];
            particleSystems[i].EndColor = shardEnd[i];
        }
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
