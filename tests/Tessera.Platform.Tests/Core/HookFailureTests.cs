/*
 * Checks that the engine contains exceptions thrown by behaviour hooks, and that its clock
 * survives frame times that are not finite. Recorder notes each hook call and can be told to
 * throw; DesktopEngine places a failing one between two healthy ones. The tests advance the engine
 * by hand, then compare the call lists and the captured log.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

/// <summary>
/// A hook that throws is logged and the frame goes on for every other behaviour. The headless host rethrows hook
/// failures so that tests see them; these tests build the engine as the desktop does, which logs them instead.
/// </summary>
public class HookFailureTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Makes the hooks that go through Record throw. The first-frame hook does not look at it
        /// and has its own switch, so the two failures can be tested apart.
        /// </summary>
        public bool Fails { get; set; }

        public bool FailsFirst { get; set; }

        public List<string> Calls { get; } = new();

        protected override void OnFirstFrame()
        {
            Calls.Add("first");
            if (FailsFirst)
            {
                throw new InvalidOperationException("first frame broke");
            }
        }

        protected override bool HasFixedStepHook => true;

        protected override void OnFixedStep() => Record("fixed");

        protected override void OnFrame() => Record("frame");

        protected override void OnLateFrame() => Record("late");

        protected override void OnPause(bool paused) => Record(paused ? "pause" : "resume");

        private void Record(string hook)
        {
            // The call is noted before the throw, so a failing hook still leaves its entry and can
            // be compared with the healthy ones.
            Calls.Add(hook);
            if (Fails)
            {
                throw new InvalidOperationException($"{hook} broke");
            }
        }
    }

    /// <summary>
    /// The faulty behaviour is created between the other two, so the tests cover behaviours on both
    /// sides of the failure.
    /// </summary>
    private static (Engine Engine, Recorder Before, Recorder Faulty, Recorder After) DesktopEngine()
    {
        var scene = new Scene();
        var before = scene.CreateObject("before").AddComponent<Recorder>();
        var faulty = scene.CreateObject("faulty").AddComponent<Recorder>(r => r.Fails = true);
        var after = scene.CreateObject("after").AddComponent<Recorder>();

        // As the desktop host builds it: no rethrowing.
        var engine = new Engine(scene, new MemoryPreferenceStore(), 1080, 1920);
        return (engine, before, faulty, after);
    }

    [Fact]
    public void The_desktop_engine_logs_a_failing_hook_instead_of_rethrowing_it()
    {
        var (engine, _, _, _) = DesktopEngine();

        Assert.False(engine.RethrowHookFailures);
    }

    [Fact]
    public void A_failing_frame_hook_is_logged_and_every_other_behaviour_still_runs_every_frame()
    {
        var (engine, before, faulty, after) = DesktopEngine();
        using var log = Log.Capture();

        for (int i = 0; i < 3; i++)
        {
            // 0.02 s is exactly one fixed step, so each frame calls the fixed, frame and late
            // hooks once.
            engine.Advance(0.02f);
        }

        string[] frame = ["fixed", "frame", "late"];
        string[] threeFrames = ["first", .. frame, .. frame, .. frame];
        Assert.Equal(threeFrames, before.Calls);
        Assert.Equal(threeFrames, after.Calls);

        // The faulty one is not dropped: it is called again each frame, and each failure is logged.
        Assert.Equal(threeFrames, faulty.Calls);
        // Three failing hooks in each of three frames make nine errors; the first-frame hook does
        // not fail here.
        Assert.Equal(9, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains("Recorder on 'faulty' failed", e));
        Assert.Contains(log.Errors, e => e.Contains("frame broke"));
    }

    [Fact]
    public void A_failing_pause_hook_is_logged_and_the_others_are_still_paused_and_resumed()
    {
        var (engine, before, faulty, after) = DesktopEngine();
        // This gets the first-frame hooks out of the way. The lists are then cleared so that they
        // hold only the pause calls.
        engine.Advance(0.01f);
        before.Calls.Clear();
        faulty.Calls.Clear();
        after.Calls.Clear();
        using var log = Log.Capture();

        engine.SetPaused(true);
        engine.SetPaused(false);

        Assert.Equal(new[] { "pause", "resume" }, before.Calls);
        Assert.Equal(new[] { "pause", "resume" }, after.Calls);
        // One error comes from the pause and one from the resume, both from the faulty behaviour.
        Assert.Equal(2, log.Errors.Count());
        Assert.False(engine.IsPaused);
    }

    [Fact]
    public void A_failing_first_frame_hook_is_logged_and_the_rest_of_its_batch_still_starts()
    {
        var scene = new Scene();
        var before = scene.CreateObject("before").AddComponent<Recorder>();
        var faulty = scene.CreateObject("faulty").AddComponent<Recorder>(r => r.FailsFirst = true);
        var after = scene.CreateObject("after").AddComponent<Recorder>();
        var engine = new Engine(scene, new MemoryPreferenceStore(), 1080, 1920);
        using var log = Log.Capture();

        engine.Advance(0.02f);
        engine.Advance(0.02f);

        // "first" appears once over two frames. The faulty behaviour has the same list, so its
        // failed first-frame hook is not tried again and its other hooks still run in that same
        // frame.
        Assert.Equal(["first", "fixed", "frame", "late", "fixed", "frame", "late"], after.Calls);
        Assert.Equal(before.Calls, after.Calls);
        Assert.Equal(after.Calls, faulty.Calls);
        Assert.Contains(log.Errors, e => e.Contains("Recorder on 'faulty' failed before its first frame") && e.Contains("first frame broke"));
    }

    /// <summary>
    /// NaN and negative infinity count as no time at all, while positive infinity is cut to the
    /// longest frame, 0.25 s. A NaN added to the clock would stay there, since every later sum
    /// would be NaN as well.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 0.25f)]
    public void A_frame_time_that_is_not_a_number_leaves_the_game_clock_sound(float frameTime, float expected)
    {
        var (engine, before, _, _) = DesktopEngine();
        engine.Advance(0.02f);
        double start = engine.Time.TimeAsDouble;

        engine.Advance(frameTime);
        engine.Advance(0.04f);

        Assert.Equal(start + expected + 0.04, engine.Time.TimeAsDouble, 4);
        Assert.True(double.IsFinite(engine.Time.FixedTime));
        // The first frame leaves four entries: first, fixed, frame and late. Skipping them shows
        // that fixed steps still run after the odd frame time.
        Assert.Contains("fixed", before.Calls.Skip(4));
    }
}
