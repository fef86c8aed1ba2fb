namespace Tessera.Platform;

/// <summary>
/// The timing and easing of value animations: how far a run of a duration has come at a time, and the curves that
/// shape that progress. Pure functions, evaluated outside [0, 1] without clamping (callers clamp where they need).
/// </summary>
public static class Easing
{
    /// <summary>Progress of a run at <paramref name="time"/> seconds: 1 for a run of no duration, else time over duration, at most 1.</summary>
    public static float Progress(float time, float duration) => duration == 0f ? 1f : Math.Min(time, duration) / duration;

    /// <summary>Slow start: t cubed, computed as (t × t) × t.</summary>
    public static float CubicIn(float t) => t * t * t;

    /// <summary>Slow end: 1 − (1 − t) cubed.</summary>
    public static float CubicOut(float t)
    {
        float u = 1f - t;
        return 1f - u * (u * u);
    }

    /// <summary>A gentler slow end: 1 − (1 − t) squared.</summary>
    public static float QuadOut(float t) => 1f - (1f - t) * (1f - t);
}
