/*
 * Fills the effect fields of the TemplatesManager already held by refs, then creates the scene's
 * EffectManager and stores it in refs; refs.TemplatesManager must be set before Build runs, or the
 * first template assignment throws.
 */
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The effect templates (destroy bursts, the time effect, the flying score text) and the effect pools.</summary>
public static class EffectsBuilder
{
    public static void Build(Scene scene, GameSceneRefs refs)
    {
        // One sprite instance is shared by both bursts and the time effect, so changing it here
        // alters all three.
        var shard = new Sprite("effect_shard", SpriteShape.Glow, Color.White, 0.6f, 0.6f);
        var templates = refs.TemplatesManager;
        templates.effDestroyBlockTemplate = PiecesBuilder.DestroyBurst("Destroy burst", BoardArt.SquareBlockColor, shard,
            new Sprite("clear_flash_square", SpriteShape.RoundedSquare, Color.White, 1f, 1f));
        // A regular hexagon with upright sides is 2/√3 times as tall as it is wide, so width 0.96
        // gives a height of about 1.109.
        templates.effDestroyBlockHexaTemplate = PiecesBuilder.DestroyBurst("Destroy burst hexa", BoardArt.HexaBlockColor, shard,
            new Sprite("clear_flash_hexa", SpriteShape.Hexagon, Color.White, 0.96f, 0.96f * 2f / MathF.Sqrt(3f)));
        templates.effectTime = PiecesBuilder.TimeEffect(shard);
        templates.scoreTextEffect = PiecesBuilder.ScoreText();
        refs.EffectManager = scene.CreateObject("EffectManager").AddComponent<EffectManager>();
    }
}
