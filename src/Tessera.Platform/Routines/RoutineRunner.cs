using System.Collections;

namespace Tessera.Platform;

/// <summary>
/// Runs every behaviour's routines. Time waits are absolute deadlines of game time; a wait that follows a time
/// wait counts from that wait's deadline, so chains of waits do not drift with the frame rate.
/// </summary>
public sealed class RoutineRunner
{
    // Game time is summed from float frame times; this absorbs their rounding (12 frames of 1/60 s reach 0.2 s).
    private const double DeadlineTolerance = 1e-5;

    private readonly GameTime time;
    private readonly List<Routine> routines = new();
    private Routine[] snapshot = new Routine[64];
    private long counter;
    private int finishedSinceCompaction;

    internal RoutineRunner(GameTime time)
    {
        this.time = time;
    }

    public int RunningCount
    {
        get
        {
            int count = 0;
            foreach (var routine in routines)
            {
                if (routine.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public int CountOwnedBy(Behaviour owner)
    {
        int count = 0;
        foreach (var routine in routines)
        {
            if (routine.IsRunning && routine.Owner == owner)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Seconds of game time until the earliest routine may resume: 0 when one waits for the next frame or the end of
    /// a frame, PositiveInfinity when none waits (routines waiting on another routine follow that one).
    /// </summary>
    internal double TimeToNextResume()
    {
        double soonest = double.PositiveInfinity;
        double now = time.TimeAsDouble;
        foreach (var routine in routines)
        {
            if (!routine.IsRunning)
            {
                continue;
            }

            switch (routine.Waiting)
            {
                case WaitKind.NextFrame or WaitKind.EndOfFrame:
                    return 0d;
                case WaitKind.Time:
                    soonest = Math.Min(soonest, Math.Max(0d, routine.Deadline - DeadlineTolerance - now));
                    break;
            }
        }

        return soonest;
    }

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps, counter++);
        routines.Add(routine);
        Advance(routine, null);
        return routine;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var routine in routines)
        {
            if (routine.Owner == owner && routine.IsRunning)
            {
                routine.Cancel();
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for time, or for another routine.</summary>
    internal void ResumeWaiting()
    {
        int count = TakeSnapshot();
        for (int i = 0; i < count; i++)
        {
            var routine = snapshot[i];
            snapshot[i] = null!;
            if (!routine.IsRunning)
            {
                continue;
            }

            switch (routine.Waiting)
            {
                case WaitKind.NextFrame when time.FrameCount >= routine.EarliestFrame:
                    Advance(routine, null);
                    break;
                case WaitKind.Time when time.FrameCount >= routine.EarliestFrame && time.TimeAsDouble + DeadlineTolerance >= routine.Deadline:
                    Advance(routine, routine.Deadline);
                    break;
                case WaitKind.OtherRoutine when routine.AwaitedRoutine is not { IsRunning: true }:
                    Advance(routine, null);
                    break;
            }
        }

        Compact();
    }

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int count = TakeSnapshot();
        for (int i = 0; i < count; i++)
        {
            var routine = snapshot[i];
            snapshot[i] = null!;
            if (routine.IsRunning && routine.Waiting == WaitKind.EndOfFrame && routine.EarliestFrame <= time.FrameCount)
            {
                Advance(routine, null);
            }
        }
    }

    private void Advance(Routine routine, double? chainBase)
    {
        object? yielded;
        bool finished;
        try
        {
            yielded = routine.Step(out finished);
        }
        catch (Exception e)
        {
            Log.Error($"Routine of '{routine.Owner.SceneObject.Name}' failed: {e}");
            routine.Cancel();
            finishedSinceCompaction++;
            return;
        }

        if (finished)
        {
            finishedSinceCompaction++;
            return;
        }

        long nextFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case WaitSeconds wait:
                routine.Waiting = WaitKind.Time;
                routine.Deadline = (chainBase ?? time.TimeAsDouble) + wait.Seconds;
                routine.EarliestFrame = nextFrame;
                break;
            case WaitEndOfFrame:
                routine.Waiting = WaitKind.EndOfFrame;
                // Yielded during the end-of-frame pass itself: wait for the end of the next frame.
                routine.EarliestFrame = time.InEndOfFrame ? nextFrame : time.FrameCount;
                break;
            case Routine other:
                routine.Waiting = WaitKind.OtherRoutine;
                routine.AwaitedRoutine = other;
                break;
            default:
                routine.Waiting = WaitKind.NextFrame;
                routine.EarliestFrame = nextFrame;
                break;
        }
    }

    private int TakeSnapshot()
    {
        int count = routines.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Routine[Math.Max(count, snapshot.Length * 2)];
        }

        routines.CopyTo(snapshot);
        return count;
    }

    private void Compact()
    {
        if (finishedSinceCompaction > 32 || (routines.Count > 0 && finishedSinceCompaction > routines.Count / 2))
        {
            routines.RemoveAll(r => !r.IsRunning);
            finishedSinceCompaction = 0;
        }
    }
}
