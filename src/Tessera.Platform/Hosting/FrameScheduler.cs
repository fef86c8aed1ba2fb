namespace Tessera.Platform;

/// <summary>
/// When a host runs its next frame. While the engine has work for the next frame (see
/// <see cref="Engine.IdleTime(out PendingWork)"/>) or the last frame changed what is shown, frames follow one another
/// at the frame rate, on a steady grid. Otherwise the loop waits: input or other work that arrives meanwhile brings
/// the next frame forward to its arrival (never closer than one frame period to the last frame); without any, the
/// next frame comes at the earliest timed wait, and at most <see cref="Engine.MaxFrameTime"/> after the last one,
/// so that the game clock, which moves by the time between frames, never loses time to the frame-time clamp.
/// Times are seconds of the host's clock.
/// </summary>
public sealed class FrameScheduler
{
    private readonly Engine engine;
    private int frameRate;
    private double lastFrame = double.NegativeInfinity;
    private double nextFrame;
    private bool waiting;

    public FrameScheduler(Engine engine, int frameRate = 60)
    {
        this.engine = engine;
        FrameRate = frameRate;
    }

    /// <summary>Frames a second while anything moves (at least 1).</summary>
    public int FrameRate
    {
        get => frameRate;
        set => frameRate = Math.Max(1, value);
    }

    public double FramePeriod => 1d / frameRate;

    /// <summary>Never wait: every frame follows the last at the frame rate (for runs of a set number of frames).</summary>
    public bool AlwaysAwake { get; set; }

    /// <summary>True when, after the last frame, the loop waits for input or a timed wait instead of the frame rate.</summary>
    public bool IsWaiting => waiting;

    /// <summary>What the last frame left pending: what keeps the loop awake, or what its timed wait is for.</summary>
    public PendingWork Pending { get; private set; }

    /// <summary>
    /// Call right after each frame's <see cref="Engine.Advance"/>, with the clock reading its frame time was taken
    /// at and whether the frame changed what is shown (a change may be an animation the engine does not know of,
    /// so the next frame comes at the frame rate too).
    /// </summary>
    public void FrameDone(double frameClock, bool shownChanged)
    {
        double period = FramePeriod;
        double idle = engine.IdleTime(out var pending);
        Pending = pending;
        if (idle <= 0d || AlwaysAwake || shownChanged)
        {
            // On the grid of the frames before; a frame that woke the loop, or one late by more than a period, starts a new one.
            double due = waiting || frameClock - nextFrame > period ? frameClock : nextFrame;
            nextFrame = due + period;
            waiting = false;
        }
        else
        {
            nextFrame = frameClock + Math.Min(idle, Engine.MaxFrameTime);
            waiting = true;
        }

        lastFrame = frameClock;
    }

    /// <summary>
    /// The frame time and idle time to pass to <see cref="Engine.Advance(float, float)"/> for a frame that comes
    /// <paramref name="elapsed"/> seconds after the last one: after a wait, all but one frame period of it was idle.
    /// </summary>
    public (float FrameTime, float IdleTime) Split(double elapsed)
    {
        if (!waiting || elapsed <= FramePeriod)
        {
            return ((float)elapsed, 0f);
        }

        return ((float)FramePeriod, (float)(elapsed - FramePeriod));
    }

    /// <summary>
    /// When the next frame is due, seen at <paramref name="now"/>: while the loop waits, input or work fed since the
    /// last frame brings it forward to now, or to one frame period after the last frame if that is later.
    /// </summary>
    public double NextFrameAt(double now)
    {
        if (waiting && (engine.Input.HasPendingEvents || engine.IdleTime() <= 0d))
        {
            return Math.Min(nextFrame, Math.Max(now, lastFrame + FramePeriod));
        }

        return nextFrame;
    }
}
