using System.Collections;

namespace Tessera.Platform;

public enum RoutineState
{
    Running,
    Completed,
    Cancelled,
}

/// <summary>
/// A stepped routine owned by a behaviour. Handles are never reused, so a stale handle can only stop its own routine.
/// </summary>
public sealed class Routine
{
    // The nested enumerators, innermost last. A list, not a Stack: that would load an assembly of its own.
    private readonly List<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator steps, long order)
    {
        Owner = owner;
        Order = order;
        stack.Add(steps);
    }

    private Routine(Behaviour owner)
    {
        Owner = owner;
        State = RoutineState.Cancelled;
    }

    public Behaviour Owner { get; }

    public RoutineState State { get; private set; }

    public bool IsRunning => State == RoutineState.Running;

    internal long Order { get; }

    internal WaitKind Waiting { get; set; }

    /// <summary>Absolute game time at which a time wait ends.</summary>
    internal double Deadline { get; set; }

    /// <summary>The frame before which a next-frame or time wait may not resume.</summary>
    internal long EarliestFrame { get; set; }

    internal Routine? AwaitedRoutine { get; set; }

    /// <summary>Set while resuming from a time wait: the next time wait counts from this deadline.</summary>
    internal double? ChainBase { get; set; }

    public event Action<Routine>? Finished;

    internal static Routine Cancelled(Behaviour owner) => new(owner);

    public void Cancel()
    {
        if (State != RoutineState.Running)
        {
            return;
        }

        State = RoutineState.Cancelled;
        stack.Clear();
        Finished?.Invoke(this);
    }

    /// <summary>Advances to the next wait. Returns the yielded value, or completes the routine.</summary>
    internal object? Step(out bool finished)
    {
        while (stack.Count > 0)
        {
            var top = stack[^1];
            bool moved = top.MoveNext();
            if (State != RoutineState.Running)
            {
                finished = true;
                return null;
            }

            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Add(nested);
                continue;
            }

            finished = false;
            return top.Current;
        }

        State = RoutineState.Completed;
        finished = true;
        Finished?.Invoke(this);
        return null;
    }
}

internal enum WaitKind
{
    NextFrame,
    Time,
    EndOfFrame,
    OtherRoutine,
}
