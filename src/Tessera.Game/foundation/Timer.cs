using System.Collections;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>An alarm that fires when accumulated time passes its period, and the game's delayed tasks.</summary>
public class Timer
{
    public float alarmTime;
    public float currentTime;

    /// <summary>The behaviour last passed to <see cref="Schedule"/> or <see cref="StopSchedule"/>.</summary>
    public static Behaviour? behaviour;

    public delegate void Task();

    public Timer(float time)
    {
        alarmTime = time;
        currentTime = 0f;
    }

    /// <summary>Adds time; fires (and starts over) only when the sum is strictly past the period.</summary>
    public bool Tick(float time)
    {
        currentTime += time;
        if (currentTime > alarmTime)
        {
            currentTime = 0f;
            return true;
        }

        return false;
    }

    public void Clear() => currentTime = 0f;

    /// <summary>
    /// Runs the task once, delay seconds of game time from now, as a routine of the behaviour. Dropped silently if
    /// the behaviour's object is inactive; cancelled if the behaviour's routines are stopped first.
    /// </summary>
    public static void Schedule(Behaviour owner, float delay, Task task)
    {
        behaviour = owner;
        if (owner.IsAlive && owner.SceneObject.ActiveInHierarchy)
        {
            owner.StartRoutine(Run(delay, task));
        }
    }

    /// <summary>Stops every routine of the behaviour, pending tasks included.</summary>
    public static void StopSchedule(Behaviour owner)
    {
        behaviour = owner;
        if (owner.IsAlive && owner.SceneObject.ActiveInHierarchy)
        {
            owner.StopAllRoutines();
        }
    }

    private static IEnumerator Run(float delay, Task task)
    {
        yield return Wait.Seconds(delay);
        task();
    }
}
