using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The bomb's template: a dark bomb figure on its cell, above the blocks and below a held piece, with its count
/// on the bomb's body; while it warns the figure turns red and pulses and sparks leave its fuse.
/// </summary>
public static class BombsBuilder
{
    /// <summary>Above the board's blocks (and a tutorial's lifted ones), below resting and held pieces.</summary>
    public const int FigureOrder = 25;

    public static readonly Color BombColor = Color.FromRgb(0x23283B);
    public static readonly Color WarningColor = Color.FromRgb(0xE5393F);
    public static readonly Color SparkColor = Color.FromRgb(0xFFD166);

    private const float FigureSize = 1.05f;

    // The figure stands so that the bomb's round body, not the icon's square, is centred on the cell.
    private static readonly Vector3 BodyCentred = new(0.12f * FigureSize / 2f, 0.15f * FigureSize / 2f, 0f);

    // The body of the bomb icon is a circle at (−0.12, −0.15) of its half size: the count sits on it.
    private static readonly Vector3 CountOffset = new(-0.12f * FigureSize / 2f, -0.15f * FigureSize / 2f, 0f);

    // The fuse's spark, at (0.68, 0.78) of the half size.
    private static readonly Vector3 SparkOffset = new(0.68f * FigureSize / 2f, 0.78f * FigureSize / 2f, 0f);

    public static Template BombItem() =>
        new("Bomb", scene =>
        {
            var root = scene.CreateObject("Bomb");
            var stand = scene.CreateObject("Figure", root);
            stand.Transform.LocalPosition = BodyCentred;
            var figure = stand.AddComponent<SpriteRenderer>(r =>
            {
                // White, so that the renderer's colour gives the figure its look (dark, or red while warning).
                r.Sprite = new Sprite("bomb_figure", SpriteShape.Icon, Color.White, FigureSize, FigureSize) { Text = "bomb" };
                r.Color = BombColor;
                r.SortingOrder = FigureOrder;
            });
            var count = scene.CreateObject("Count", stand);
            count.Transform.LocalPosition = CountOffset;
            var label = count.AddComponent<TextLabel>(t =>
            {
                t.FontSize = 0.36f;
                t.Bold = true;
                t.Color = Color.White;
                t.SortingOrder = FigureOrder + 1;
            });

            var warning = scene.CreateObject("Warning", root);
            warning.Transform.LocalPosition = BodyCentred + SparkOffset;
            var sparks = warning.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = true;
                p.Duration = 0.5f;
                p.BurstCount = 4;
                p.RatePerSecond = 18f;
                p.Lifetime = 0.4f;
                p.StartSpeedMin = 0.4f;
                p.StartSpeedMax = 1.1f;
                p.StartSize = 0.16f;
                p.EndSizeScale = 0.2f;
                p.StartColor = SparkColor;
                p.EndColor = WarningColor.WithAlpha(0f);
                p.Sprite = new Sprite("bomb_spark", SpriteShape.Glow, Color.White, 0.5f, 0.5f);
                p.SortingOrder = FigureOrder + 2;
            });
            warning.SetActive(false);

            // The detonation: a white flash that swells and fades, and a burst of fire thrown out of the cell.
            var flash = scene.CreateObject("Flash", root).AddComponent<ParticleSystem>(p =>
            {
                p.Duration = 0.05f;
                p.BurstCount = 1;
                p.Lifetime = 0.35f;
                p.StartSpeedMin = 0f;
                p.StartSpeedMax = 0f;
                p.StartSize = 2.2f;
                p.EndSizeScale = 1.8f;
                p.StartColor = Color.White;
                p.EndColor = SparkColor.WithAlpha(0f);
                p.Sprite = new Sprite("bomb_flash", SpriteShape.Glow, Color.White, 0.5f, 0.5f);
                p.SortingOrder = FigureOrder + 3;
            });
            var burst = scene.CreateObject("Burst", root).AddComponent<ParticleSystem>(p =>
            {
                p.Duration = 0.1f;
                p.BurstCount = 28;
                p.Lifetime = 0.6f;
                p.StartSpeedMin = 2.5f;
                p.StartSpeedMax = 6f;
                p.StartSize = 0.45f;
                p.EndSizeScale = 0.2f;
                p.StartColor = SparkColor;
                p.EndColor = WarningColor.WithAlpha(0f);
                p.Shape = ParticleEmitterShape.Circle;
                p.ShapeRadius = 0.2f;
                p.Sprite = new Sprite("bomb_spark", SpriteShape.Glow, Color.White, 0.5f, 0.5f);
                p.SortingOrder = FigureOrder + 2;
            });

            root.AddComponent<BombItem>(b =>
            {
                b.blastFlash = flash;
                b.blastBurst = burst;
                b.bugStandObj = stand;
                b.figure = figure;
                b.stepText = label;
                b.eff_warning = sparks;
                b.normalColor = BombColor;
                b.warningColor = WarningColor;
            });
            return root;
        });
}
