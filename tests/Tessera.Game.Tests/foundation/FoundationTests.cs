/*
 * Checks the singleton base for components, the Timer's delayed tasks and alarm, and the easing,
 * swap and shuffle helpers. The component tests build a Scene, give it to a HeadlessHost and add
 * components before Start; game time then passes only as the test calls Step or RunFor, so delays
 * need no real waiting. Warnings are read through Log.Capture, which has to be open before the
 * action that logs. Shuffle can take its random draws from a passed function, which lets a test
 * count or fix them.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Foundation;

public class SingletonComponentTests
{
    private sealed class TestManager : SingletonComponent<TestManager>
    {
    }

    /// <summary>
    /// The empty OnCreate keeps the base registration from running, so the instance can be found
    /// only by search until SetInstance is called.
    /// </summary>
    private sealed class LazyManager : SingletonComponent<LazyManager>
    {
        // Like the managers that load data instead of registering at creation.
        protected override void OnCreate()
        {
        }
    }

    [Fact]
    public void Instance_before_creation_is_found_by_search_and_creation_then_succeeds()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var manager = scene.CreateObject("manager").AddComponent<LazyManager>();
        // Instance is read before host.Start, so the active scene is set by hand to give the
        // search a scene to look in.
        Scene.Active = scene;

        Assert.Same(manager, LazyManager.Instance);
        host.Start();
        // Having been found by search must not make the manager look like a rival to itself:
        // registering it still succeeds.
        Assert.True(manager.SetInstance());
        Assert.True(LazyManager.Exists());
    }

    [Fact]
    public void A_second_manager_is_refused_and_the_first_stays()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var first = scene.CreateObject("first").AddComponent<TestManager>();
        var second = scene.CreateObject("second").AddComponent<TestManager>();
        // Opened before Start, because that is when both managers register and the second one is
        // refused.
        using var log = Log.Capture();

        host.Start();

        Assert.Same(first, TestManager.Instance);
        Assert.Contains("[SingletonComponent] Instance already set for type " + typeof(TestManager).FullName, log.Warnings);
        Assert.False(second.SetInstance());
    }

    [Fact]
    public void After_the_manager_is_destroyed_instance_searches_again_and_warns_when_none_is_left()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var first = scene.CreateObject("first").AddComponent<TestManager>();
        var spare = scene.CreateObject("spare");
        // Deactivated before the component is added, so the spare neither registers at Start nor
        // turns up in the search until it is activated.
        spare.SetActive(false);
        var second = spare.AddComponent<TestManager>();
        host.Start();
        Assert.Same(first, TestManager.Instance);

        first.SceneObject.Destroy();
        host.Step();
        using (var log = Log.Capture())
        {
            Assert.Null(TestManager.Instance);
            Assert.Contains($"[SingletonComponent] Returning null instance for component of type {typeof(TestManager).FullName}.", log.Warnings);
        }

        spare.SetActive(true);
        Assert.Same(second, TestManager.Instance);
    }
}

public class TimerTests
{
    private sealed class Owner : MonoHandler
    {
    }

    private static (HeadlessHost, Owner) Start()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        host.Start();
        return (host, owner);
    }

    [Fact]
    public void A_scheduled_task_runs_once_and_not_before_its_delay()
    {
        var (host, owner) = Start();
        var runs = new List<double>();

        Timer.Schedule(owner, 0.2f, () => runs.Add(host.Time.TimeAsDouble));
        Assert.Empty(runs);
        host.RunFor(1f);

        Assert.Single(runs);
        // The lower bound allows for 0.2f not being exactly 0.2; the upper one allows one frame of
        // 1/60 s, as tasks run on frames. A run between about 0.19999 and 0.21667 passes.
        Assert.InRange(runs[0], 0.2 - 1e-5, 0.2 + 1.0 / 60.0);
        Assert.Same(owner, Timer.behaviour);
    }

    [Fact]
    public void Stopping_before_the_delay_cancels_and_each_schedule_runs_independently()
    {
        var (host, owner) = Start();
        int a = 0, b = 0;
        Timer.Schedule(owner, 0.2f, () => a++);
        Timer.Schedule(owner, 0.3f, () => a++);
        host.RunFor(0.1f);

        // Drops both waiting tasks of this owner at 0.1 s, but does not block the owner: the task
        // scheduled next still runs.
        Timer.StopSchedule(owner);
        Timer.Schedule(owner, 0.1f, () => b++);
        host.RunFor(1f);

        Assert.Equal(0, a);
        Assert.Equal(1, b);
    }

    [Fact]
    public void Scheduling_on_an_inactive_object_drops_the_task()
    {
        var (host, owner) = Start();
        owner.SceneObject.SetActive(false);
        bool ran = false;

        Timer.Schedule(owner, 0.1f, () => ran = true);
        // Reactivated at once, before any time passes, to show that the task was dropped when
        // scheduled and not merely held back.
        owner.SceneObject.SetActive(true);
        host.RunFor(1f);

        Assert.False(ran);
    }

    [Fact]
    public void The_alarm_fires_only_when_strictly_past_its_period()
    {
        var timer = new Timer(1f);
        Assert.False(timer.Tick(0.5f));
        // The sum is now exactly 1, equal to the period, which is not enough. The third tick makes
        // 1.5 and fires, and the time returns to 0 without keeping the extra 0.5.
        Assert.False(timer.Tick(0.5f));
        Assert.True(timer.Tick(0.5f));
        Assert.Equal(0f, timer.currentTime);

        timer.Tick(0.7f);
        // Without Clear the next tick would reach 0.7 + 0.9 = 1.6 and fire.
        timer.Clear();
        Assert.False(timer.Tick(0.9f));
    }
}

public class UtilitiesTests
{
    /// <summary>
    /// The values fit t³ for EaseIn and 1 - (1 - t)³ for EaseOut. The row for 2 gives 8 and 2, so
    /// input above 1 is not clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.125f, 0.875f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 8f, 2f)]
    public void Easing_curves(float t, float easeIn, float easeOut)
    {
        Assert.Equal(easeIn, Utilities.EaseIn(t), 6);
        Assert.Equal(easeOut, Utilities.EaseOut(t), 6);
    }

    [Fact]
    public void Swap_exchanges_values()
    {
        var a = new Color(1, 0, 0);
        var b = new Color(0, 1, 0);
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal(new Color(0, 1, 0), a);
        Assert.Equal(new Color(1, 0, 0), b);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_a_short_list_draws_nothing(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        int draws = 0;
        list.Shuffle((_, _) => { draws++; return 0; });
        Assert.Equal(0, draws);
        Assert.Equal(Enumerable.Range(0, count), list);
    }

    [Theory]
    [InlineData(0, new[] { "b", "a" })]
    [InlineData(1, new[] { "a", "b" })]
    public void Shuffling_two_elements_draws_once_and_swaps_only_on_zero(int drawn, string[] expected)
    {
        var list = new List<string> { "a", "b" };
        var draws = new List<(int, int)>();
        list.Shuffle((min, max) => { draws.Add((min, max)); return drawn; });

        // Two elements need one draw, with bounds 0 and 2: drawing 0 swaps them, drawing 1 leaves
        // them in place.
        Assert.Equal(new[] { (0, 2) }, draws);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Shuffling_gives_every_permutation_of_three()
    {
        // The fixed seed makes the 300 shuffles repeatable, so finding all 3! = 6 orders does not
        // depend on luck.
        GameRandom.Seed(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            seen.Add(string.Join(",", list));
        }

        Assert.Equal(6, seen.Count);
    }
}
