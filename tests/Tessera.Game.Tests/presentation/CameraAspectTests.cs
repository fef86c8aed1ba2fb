using Tessera.Game;

namespace Tessera.Game.Tests.Presentation;

/// <summary>
/// The aspect is height ÷ width in single precision, and only that quotient is rounded (in double precision) to
/// two decimals. These windows are those where the single-precision quotient rounds the other way from the
/// double-precision one, so the fit comes out differently.
/// </summary>
public class CameraAspectTests
{
    [Theory]
    // 1105 / 1000 is just above 1.105 in single precision: 1.11, the tablet rule, not 1.10 and the square one.
    [InlineData(1000, 1105, 0f, 1.11f, 6.4491f)]
    [InlineData(1000, 1105, 2f, 1.11f, 8.4491f)]
    // 1136 / 640 and 568 / 320 are just below 1.775: 1.77, not 1.78.
    [InlineData(640, 1136, 0f, 1.77f, 8.85f)]
    [InlineData(640, 1136, 2f, 1.77f, 10.85f)]
    [InlineData(320, 568, 0f, 1.77f, 8.85f)]
    // 424 / 320 is just above 1.325: 1.33, not 1.32 (tablet rule either way).
    [InlineData(320, 424, 0f, 1.33f, 8.0199f)]
    // 376 / 320 is just below 1.175: 1.17, not 1.18.
    [InlineData(320, 376, 0f, 1.17f, 6.8679f)]
    // 1002 / 400 is just above 2.505: 2.51, not 2.50.
    [InlineData(400, 1002, 0f, 2.51f, 12.55f)]
    public void The_aspect_is_the_single_precision_ratio_rounded_to_two_decimals(int width, int height, float extra, float aspect, float size)
    {
        float actual = CameraSize.SizeFor(width, height, 5f, extra, out float actualAspect);

        Assert.Equal(aspect, actualAspect);
        Assert.Equal(size, actual, 4);
    }
}
