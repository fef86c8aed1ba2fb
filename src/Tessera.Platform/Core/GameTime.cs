namespace Tessera.Platform;

/// <summary>Game time, read once per frame. Inside a fixed step <see cref="DeltaTime"/> is the step's length.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    private double now;
    private float frameDelta;
    private float unscaledDelta;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float Time => (float)now;

    public double TimeAsDouble => now;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    public float FrameDeltaTime => frameDelta;

    /// <summary>This frame's time before the engine's time scale: it runs on while the game's time is held.</summary>
    public float UnscaledDeltaTime => unscaledDelta;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game time of the fixed step being run (or last run).</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal bool InEndOfFrame { get; set; }

    internal void BeginFrame(float delta, float unscaled, float idle = 0f)
    {
        FrameCount++;
        frameDelta = delta;
        unscaledDelta = unscaled;
        now += idle;
        now += delta;
    }
}
