/*
 * Checks that the colour-blind theme can be told apart with reduced colour vision. Simulate
 * decodes each palette colour to linear RGB and multiplies it by one matrix from Deficiencies, Lab
 * converts the result, and ClosestPair returns the two nearest colours, whose distance is held
 * against MinimumDistance. The colourful palette goes through the same steps and has to fall short
 * of the limit. A separate test covers the glyphs. It is plain calculation on static theme data,
 * so no game is started.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Presentation;

/// <summary>
/// The colour-blind theme's palette seen through the three common colour-vision deficiencies, simulated with the
/// full-severity matrices of Machado, Oliveira and Fernandes (2009) in linear RGB, and compared in CIELAB.
/// </summary>
public class ColourVisionTests
{
    // Below about 10 two flat colours side by side start to be taken for one; the glyphs carry the rest.
    private const double MinimumDistance = 15.0;

    /// <summary>
    /// Each row gives one output channel, and its columns weight the input red, green and blue. The
    /// rows sum to about 1, so greys stay grey: 0.152286 + 1.052583 - 0.204868 = 1.000001. The keys
    /// must match the names in the test data below.
    /// </summary>
    private static readonly Dictionary<string, double[,]> Deficiencies = new()
    {
        ["none"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    [Theory]
    [InlineData("none")]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void The_colour_blind_palette_stays_distinct_under_each_deficiency(string deficiency)
    {
        var palette = BlockThemes.ColourBlind.Palette!;
        // With fewer than two colours ClosestPair returns double.MaxValue and the distance check
        // would pass without comparing anything, so the length is checked first.
        Assert.Equal(BlockTheme.Colours, palette.Length);
        var seen = palette.Select(c => Lab(Simulate(c, Deficiencies[deficiency]))).ToArray();

        var (distance, a, b) = ClosestPair(seen);
        Assert.True(distance >= MinimumDistance,
            $"under {deficiency}, palette colours {a} and {b} are only {distance:F1} apart in CIELAB (at least {MinimumDistance} wanted)");
    }

    [Fact]
    public void The_colourful_palette_is_not_safe_so_the_check_can_tell_the_difference()
    {
        var seen = BlockThemes.Colourful.Palette!.Select(c => Lab(Simulate(c, Deficiencies["deuteranopia"]))).ToArray();
        // A simulation or distance that came out too large would let both palettes pass; this
        // assertion would then fail.
        Assert.True(ClosestPair(seen).Distance < MinimumDistance);
    }

    [Fact]
    public void Each_colour_of_the_colour_blind_theme_has_a_glyph_of_its_own()
    {
        var glyphs = Enumerable.Range(0, BlockTheme.Colours).Select(BlockThemes.ColourBlind.GlyphAt).ToList();
        // The distinct count alone would accept one colour whose glyph is None, so None is ruled
        // out separately.
        Assert.DoesNotContain(SpriteGlyph.None, glyphs);
        Assert.Equal(BlockTheme.Colours, glyphs.Distinct().Count());
    }

    private static (double Distance, int A, int B) ClosestPair((double L, double A, double B)[] colours)
    {
        // Starting at the largest double lets the first pair replace it. On equal distances the
        // earlier pair stays, because the comparison below is strict.
        var closest = (Distance: double.MaxValue, A: -1, B: -1);
        for (int i = 0; i < colours.Length; i++)
        {
            for (int j = i + 1; j < colours.Length; j++)
            {
                double dl = colours[i].L - colours[j].L;
                double da = colours[i].A - colours[j].A;
                double db = colours[i].B - colours[j].B;
                double d = Math.Sqrt(dl * dl + da * da + db * db);
                if (d < closest.Distance)
                {
                    closest = (d, i, j);
                }
            }
        }

        return closest;
    }

    private static (double R, double G, double B) Simulate(Color colour, double[,] m)
    {
        double r = Linear(colour.r), g = Linear(colour.g), b = Linear(colour.b);
        // Some weights are negative or above 1, so results can leave the range. Under protanopia
        // pure green gives red 1.052583, cut to 1, and pure blue gives -0.204868, raised to 0.
        return (
            Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1),
            Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1),
            Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1));
    }

    /// <summary>
    /// Undoes the sRGB transfer curve, since the matrices work on linear light: straight near
    /// black, a power curve above. A channel of 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>Linear sRGB to CIELAB under D65.</summary>
    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        // Dividing by the white point brings white to about 1 in x, y and z, which gives L = 100
        // with a and b near 0.
        double x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        double y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        double z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        // The cube root is replaced by a straight line near zero, where its slope would grow
        // without limit. At t = 0 the line gives 16/116, so black comes out as L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    }
}
