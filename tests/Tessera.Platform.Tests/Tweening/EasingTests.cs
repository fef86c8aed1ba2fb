/*
 * Checks easing progress and curves against exact values.
 */
namespace Tessera.Platform.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(5f, 0f, 1f)]
    public void Progress_is_time_over_duration_at_most_one_and_one_for_no_duration(float time, float duration, float expected)
    {
        // Time past the end is cut to 1, as 3 / 2 shows; zero duration counts as finished even at
        // time 0.
        Assert.Equal(expected, Easing.Progress(time, duration));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.125f, 0.875f, 0.75f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2f, 8f, 2f, 0f)]
    public void The_curves_start_at_zero_end_at_one_and_are_not_clamped(float t, float cubicIn, float cubicOut, float quadOut)
    {
        // At t = 2 the curves run on: 2³ = 8, 1 + 1³ = 2 and 1 − 1² = 0.
        Assert.Equal(cubicIn, Easing.CubicIn(t));
        Assert.Equal(cubicOut, Easing.CubicOut(t));
        Assert.Equal(quadOut, Easing.QuadOut(t));
    }
}
