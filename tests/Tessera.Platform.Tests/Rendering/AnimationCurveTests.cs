/*
 * Checks curve evaluation at keys, between them and outside their range, and the order in which
 * keys are stored. The theory looks up a named curve in a shared table and only reads it, so rows
 * do not affect one another. The second test builds its own curve from unsorted keys.
 */
namespace Tessera.Platform.Tests.Rendering;

public class AnimationCurveTests
{
    private static readonly Dictionary<string, AnimationCurve> Curves = new()
    {
        ["linear"] = AnimationCurve.Linear(0f, 0f, 2f, 4f),
        ["ease"] = AnimationCurve.EaseInOut(0f, 0f, 1f, 10f),
        ["constant"] = AnimationCurve.Constant(0f, 1f, 3f),
        // Leaves 0 rising at slope 1 and comes back to 0 falling at slope 1.
        ["tangents"] = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f)),
        // Keys given out of order; the middle key is a peak.
        ["three keys"] = new AnimationCurve(new Keyframe(3f, -1f), new Keyframe(0f, 0f), new Keyframe(1f, 1f)),
        ["step"] = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        ["empty"] = new AnimationCurve(),
    };

    [Theory]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 0f, 0f)]
    [InlineData("linear", 0.5f, 1f)]
    [InlineData("linear", 2f, 4f)]
    [InlineData("linear", 3f, 4f)]
    [InlineData("ease", 0.25f, 1.5625f)]
    [InlineData("ease", 0.5f, 5f)]
    [InlineData("ease", 1f, 10f)]
    [InlineData("constant", -5f, 3f)]
    [InlineData("constant", 0.3f, 3f)]
    [InlineData("tangents", 0.5f, 0.25f)]
    [InlineData("three keys", 1f, 1f)]
    [InlineData("three keys", 2f, 0f)]
    [InlineData("three keys", 0.5f, 0.5f)]
    [InlineData("three keys", 9f, -1f)]
    [InlineData("step", 0.99f, 1f)]
    [InlineData("step", 1f, 5f)]
    [InlineData("empty", 0.5f, 0f)]
    public void Evaluates_keys_segments_and_beyond_the_ends(string curve, float time, float expected)
    {
        // Times outside the keys take the nearest end value, and an empty curve gives 0. Between
        // keys a cubic is used: ease at 0.25 is 10·(3·0.0625 − 2·0.015625) = 1.5625. An infinite
        // outgoing tangent holds the value 1 until the next key's time.
        Assert.Equal(expected, Curves[curve].Evaluate(time), 4);
    }

    [Fact]
    public void Keys_are_sorted_by_time_keeping_the_order_of_keys_at_the_same_time()
    {
        Keyframe[] given = [new(2f, 1f), new(0f, 2f), new(2f, 3f), new(1f, 4f), new(0f, 5f), new(-1f, 6f)];

        var curve = new AnimationCurve(given);

        // Values serve as labels: 2 and 5 share time 0, and 1 and 3 share time 2, and both pairs
        // keep their given order.
        Assert.Equal([6f, 2f, 5f, 4f, 1f, 3f], curve.Keys.Select(k => k.Value));
        Assert.Equal(2f, given[0].Time); // the caller's array is left as it was
    }
}
