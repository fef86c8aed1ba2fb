using System.Collections;

namespace Tessera.Platform;

/// <summary>What a routine may yield.</summary>
public static class Wait
{
    /// <summary>Resume on the first frame whose game time reaches now + seconds (at least one frame later).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume at the end of this frame, after every per-frame hook and routine.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resume in the next frame (yielding null does the same).</summary>
    public static readonly object? NextFrame = null;
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}

public static class Routines
{
    /// <summary>Waits the delay of game time, then runs the action once.</summary>
    public static IEnumerator Delayed(float delaySeconds, Action action)
    {
        yield return Wait.Seconds(delaySeconds);
        action();
    }
}
