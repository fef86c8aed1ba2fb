using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Pools of short-lived effect objects. A pooled object is free while it is hidden; a request hands out the first
/// free one, shown, or clones the template under the manager when every pooled object is in use. Pools only grow.
/// Callers play, place and set up what they receive; whoever ends its use hides it.
/// </summary>
public class EffectManager : SingletonComponent<EffectManager>
{
    public List<EffectObj> destroyBlocks = new();
    public List<EffectObj> destroyBlocksHexa = new();

    /// <summary>Column sweepers.</summary>
    public List<BoosterMoveDestroy> swordsDestroy = new();

    /// <summary>Row sweepers.</summary>
    public List<BoosterMoveDestroy> ArrowsDestroy = new();

    /// <summary>Bombs.</summary>
    public List<BombItem> bombItems = new();

    public List<EffectObj> effectsTime = new();
    public List<Rigidbody2D> scoresTextEffect = new();

    private static readonly Action<EffectObj> FillParticleSystems = effect => effect.Setup();
    private static readonly Action<BoosterMoveDestroy> TakeBody = sweep => sweep.Setup();

    public EffectObj? RegisterEffectDestroyBlock() =>
        Take(destroyBlocks, TemplatesManager.Instance?.effDestroyBlockTemplate, FillParticleSystems);

    public EffectObj? RegisterEffectDestroyBlockHexa() =>
        Take(destroyBlocksHexa, TemplatesManager.Instance?.effDestroyBlockHexaTemplate, FillParticleSystems);

    public BoosterMoveDestroy? RegisterSwordObj() =>
        Take(swordsDestroy, TemplatesManager.Instance?.swordTemplate, TakeBody);

    public BoosterMoveDestroy? RegisterArrowObj() =>
        Take(ArrowsDestroy, TemplatesManager.Instance?.arrowTemplate, TakeBody);

    public EffectObj? RegisterEffectTime() =>
        Take(effectsTime, TemplatesManager.Instance?.effectTime, FillParticleSystems);

    public BombItem? RegisterBombItem() =>
        Take(bombItems, TemplatesManager.Instance?.bombItemTemplate, null);

    public Rigidbody2D? RegisterScoreTextEffect() =>
        Take(scoresTextEffect, TemplatesManager.Instance?.scoreTextEffect, null);

    private T? Take<T>(List<T> pool, Template? template, Action<T>? setUpClone) where T : Component
    {
        foreach (var pooled in pool)
        {
            // A pooled object hidden by anyone is free again.
            if (pooled.IsAlive && !pooled.SceneObject.ActiveSelf)
            {
                pooled.SceneObject.SetActive(true);
                return pooled;
            }
        }

        if (template == null)
        {
            Log.Error($"EffectManager: no template for the pool of {typeof(T).Name}.");
            return null;
        }

        var clone = template.Instantiate(Scene, Transform);
        var component = clone.GetComponent<T>();
        if (component == null)
        {
            Log.Error($"EffectManager: template '{template.Name}' has no {typeof(T).Name} on its root.");
            clone.Destroy();
            return null;
        }

        setUpClone?.Invoke(component);
        clone.SetActive(true);
        pool.Add(component);
        return component;
    }
}
