/*
 * Checks that tasks scheduled through Timer on one behaviour stay independent of each other,
 * whatever their order, delay or delegate. Time is driven by the headless host, and the tasks
 * record their own runs.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Foundation;

public class TimerScheduleTests
{
    private sealed class Owner : MonoHandler
    {
    }

    [Fact]
    public void Two_tasks_scheduled_on_one_behaviour_both_run_each_at_its_own_time()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        host.Start();
        host.Step();
        // One step has already passed, so the clock may not be at 0; run times are measured from
        // here.
        double start = host.Time.TimeAsDouble;
        var runs = new List<(string Task, double At)>();

        // The later one first: a second Schedule must not replace or delay the first.
        Timer.Schedule(owner, 0.3f, () => runs.Add(("late", host.Time.TimeAsDouble - start)));
        Timer.Schedule(owner, 0.1f, () => runs.Add(("early", host.Time.TimeAsDouble - start)));
        host.RunFor(1f);

        Assert.Equal(new[] { "early", "late" }, runs.Select(r => r.Task));
        Assert.InRange(runs[0].At, 0.1 - 1e-5, 0.1 + 1.0 / 60.0);
        Assert.InRange(runs[1].At, 0.3 - 1e-5, 0.3 + 1.0 / 60.0);
    }

    [Fact]
    public void The_same_task_scheduled_twice_with_the_same_delay_runs_twice()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        host.Start();
        int runs = 0;
        // One delegate object is used for both calls, so a Timer that told tasks apart by delegate
        // and delay would run it once and fail.
        Timer.Task task = () => runs++;

        Timer.Schedule(owner, 0.2f, task);
        Timer.Schedule(owner, 0.2f, task);
        host.RunFor(1f);

        Assert.Equal(2, runs);
    }
}
