namespace Tessera.Platform;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments. Before the first key the curve holds the first
/// value, after the last key the last value; a curve without keys is 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    /// <summary>Keys in any order; they are sorted by time (keys at the same time keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = (Keyframe[])keys.Clone();
        SortByTime(this.keys);
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>
    /// A stable insertion sort in the order of <see cref="float.CompareTo(float)"/>: a curve has a handful of keys,
    /// and sorting them with Linq would compile its sorter for <see cref="Keyframe"/> at run time.
    /// </summary>
    private static void SortByTime(Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            for (; j >= 0 && keys[j].Time.CompareTo(key.Time) > 0; j--)
            {
                keys[j + 1] = keys[j];
            }

            keys[j + 1] = key;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat (smoothstep).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value v from t0 to t1 (and, like every curve, outside them).</summary>
    public static AnimationCurve Constant(float t0, float t1, float v) =>
        new(new Keyframe(t0, v), new Keyframe(t1, v));

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time) || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // The segment whose start is the last key at or before the time.
        int lo = 0;
        int hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
