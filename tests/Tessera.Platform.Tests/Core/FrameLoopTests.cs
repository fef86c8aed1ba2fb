/*
 * Pins down when the engine calls behaviour hooks, routines, destruction and pointer input within
 * a frame. Most tests start from HostWithProbe, step the headless host by chosen frame times, and
 * then read the probe's journal, in which hooks leave entries such as p.frame in call order. After
 * and Journaled are small routines that wait and then act, so the moment they resume can be
 * compared with the hooks or the frame count.
 */
using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// The probe is added before Start, so its create and enable entries are already in the journal
    /// when a test gets it, while its first frame is still to come.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) HostWithProbe(string name = "obj")
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var probe = scene.CreateObject(name).AddComponent<Probe>();
        host.Start();
        return (host, probe);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_frame_hooks_then_timed_routines_then_end_of_frame_waits()
    {
        var (host, probe) = HostWithProbe();
        // This frame uses up the one-time first-frame hook, which would otherwise show up in the
        // order checked below.
        host.Step();
        probe.Journal.Clear();
        probe.StartRoutine(Journaled(probe, "timed", Wait.Seconds(0.01f)));
        probe.StartRoutine(Journaled(probe, "end", Wait.EndOfFrame));
        probe.Journal.Clear();

        // 0.02 s is one fixed step and more than the 0.01 s wait, so each phase has something to
        // do in this single frame.
        host.Step(0.02f);

        Assert.Equal(new[] { "p.fixed", "p.frame", "timed", "p.late", "end" }, probe.Journal);
    }

    [Fact]
    public void Creation_and_first_frame_hooks_run_once_in_order()
    {
        var (host, probe) = HostWithProbe();
        Assert.Equal(new[] { "p.create", "p.enable" }, probe.Journal);

        host.Step(3, 0.01f);

        Assert.Equal(1, probe.Journal.Count(e => e == "p.first"));
        Assert.True(probe.Journal.IndexOf("p.first") < probe.Journal.IndexOf("p.frame"));
        Assert.Equal(3, probe.Frames);
    }

    [Fact]
    public void A_behaviour_added_during_a_hook_starts_on_the_next_frame()
    {
        var (host, probe) = HostWithProbe();
        Probe? late = null;
        probe.OnFrameAction = p =>
        {
            // The hook runs every frame; the check keeps it from adding another probe each time.
            if (late == null)
            {
                // The callback sets label and journal before the new probe's create hook runs, so
                // late.create lands in the shared journal.
                late = p.SceneObject.AddComponent<Probe>(x => { x.Label = "late"; x.Journal = p.Journal; });
            }
        };

        host.Step();
        Assert.Contains("late.create", probe.Journal);
        Assert.DoesNotContain("late.first", probe.Journal);
        Assert.Equal(0, late!.Frames);

        host.Step();
        Assert.Equal(1, late.Frames);
        Assert.True(probe.Journal.LastIndexOf("late.first") < probe.Journal.LastIndexOf("late.frame"));
    }

    [Fact]
    public void Components_built_in_a_scope_are_created_after_the_builder_has_wired_them()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene).Start();
        var template = new Template("thing", s =>
        {
            var root = s.CreateObject("thing");
            var reader = root.AddComponent<FieldReader>();
            // The value is set after AddComponent has returned. Seeing 42 at creation therefore
            // means the create hook waited until the builder was done; an early hook would have
            // seen 0.
            reader.Value = 42;
            return root;
        });

        var copy = template.Instantiate<FieldReader>(scene);
        var second = template.Instantiate<FieldReader>(scene);

        Assert.Equal(42, copy.SeenAtCreate);
        Assert.NotSame(copy, second);
        host.Step();
    }

    /// <summary>
    /// The expected frame is the delay divided by the frame time, rounded up: at 0.03 s, six frames
    /// reach 0.18 s and the seventh reaches 0.21 s. Even a delay of 0 resumes on frame 1 and not
    /// inside StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.2f, 12)]
    [InlineData(0.05f, 0.2f, 4)]
    [InlineData(0.03f, 0.2f, 7)]
    [InlineData(0.1f, 0.04f, 1)]
    [InlineData(1f / 60f, 0f, 1)]
    public void A_time_wait_resumes_on_the_first_frame_that_reaches_its_deadline(float frameTime, float delay, int expectedFrame)
    {
        var (host, probe) = HostWithProbe();
        long resumedAt = -1;
        probe.StartRoutine(After(delay, () => resumedAt = host.Time.FrameCount));

        // The two spare frames let a late resume show its wrong frame number instead of the -1
        // that means it did not resume.
        host.Step(expectedFrame + 2, frameTime);

        Assert.Equal(expectedFrame, resumedAt);
    }

    /// <summary>
    /// At 60 frames a second a 0.02 s wait takes two frames if counted from the frame that resumed
    /// it, so ten would take about 0.33 s. Counting from the previous deadline brings them to 0.2
    /// s.
    /// </summary>
    [Fact]
    public void Chained_waits_count_from_deadlines_and_do_not_drift_with_the_frame_rate()
    {
        var (host, probe) = HostWithProbe();
        double finishedAt = -1;
        probe.StartRoutine(Chain());

        host.RunFor(1f, 1f / 60f);

        // Ten waits of 0.02 s end at 0.2 s, give or take the frame that reaches it.
        Assert.InRange(finishedAt, 0.2, 0.2 + 1.0 / 60.0 + 1e-6);

        IEnumerator Chain()
        {
            for (int i = 0; i < 10; i++)
            {
                yield return Wait.Seconds(0.02f);
            }

            finishedAt = host.Time.TimeAsDouble;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_deactivating_the_owner_cancels_its_routines(bool destroy)
    {
        var (host, probe) = HostWithProbe();
        bool ran = false;
        var routine = probe.StartRoutine(After(0.5f, () => ran = true));
        host.Step(5);

        if (destroy)
        {
            probe.SceneObject.Destroy();
        }
        else
        {
            probe.SceneObject.SetActive(false);
        }

        // Far past the 0.5 s deadline, so a routine that was merely paused or late would have run
        // by now.
        host.RunFor(10f);

        Assert.False(ran);
        Assert.Equal(RoutineState.Cancelled, routine.State);
        if (!destroy)
        {
            // Cancelling is final: making the object active again must not revive the routine.
            probe.SceneObject.SetActive(true);
            host.RunFor(1f);
            Assert.False(ran);
        }
    }

    [Fact]
    public void A_routine_waits_for_another_and_nested_steps_run_inline()
    {
        var (host, probe) = HostWithProbe();
        var log = new List<string>();
        var inner = probe.StartRoutine(After(0.1f, () => log.Add("inner")));
        probe.StartRoutine(Outer());

        host.RunFor(0.5f);

        Assert.Equal(new[] { "inner", "outer", "nested" }, log);

        IEnumerator Outer()
        {
            // Yielding a started routine waits for it to finish, while yielding a bare enumerator,
            // as below, runs it as part of this routine. So outer follows inner at 0.1 s and
            // nested comes 0.05 s later.
            yield return inner;
            log.Add("outer");
            yield return After(0.05f, () => log.Add("nested"));
        }
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        var (host, probe) = HostWithProbe();
        host.Step();
        // Destroy is called in the middle of a frame, yet the late hook of that same frame still
        // runs and the destroyed entry comes last.
        probe.OnFrameAction = p => p.SceneObject.Destroy();

        host.Step();

        Assert.True(probe.SceneObject.IsDestroyed);
        Assert.Contains("p.late", probe.Journal);
        Assert.Equal("p.destroyed", probe.Journal[^1]);
        Assert.Null(host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_any_frame_rate()
    {
        var (host, probe) = HostWithProbe();

        host.RunFor(1f, 1f / 60f);
        int at60 = probe.Journal.Count(e => e == "p.fixed");
        probe.Journal.Clear();
        host.RunFor(1f, 1f / 25f);
        int at25 = probe.Journal.Count(e => e == "p.fixed");

        // One second holds 50 steps of 0.02 s; one more or less is allowed for time carried over
        // between frames.
        Assert.InRange(at60, 49, 51);
        Assert.InRange(at25, 49, 51);
    }

    [Fact]
    public void A_press_and_release_before_one_frame_are_reported_over_two_frames()
    {
        var (host, _) = HostWithProbe();
        var input = host.Engine.Input;
        host.Pointer.DownAt(new Vector2(10, 20));
        // Both events arrive before any frame has run. The release is held back one frame, so a
        // very quick tap is still seen as a press and then a release.
        host.Pointer.Up();

        host.Step();
        Assert.True(input.PointerPressed);
        Assert.False(input.PointerReleased);
        host.Step();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        host.Step();
        Assert.False(input.PointerPressed || input.PointerReleased);
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private static IEnumerator Journaled(Probe probe, string label, object wait)
    {
        yield return wait;
        probe.Journal.Add(label);
    }

    private sealed class FieldReader : Behaviour
    {
        public int Value { get; set; }

        /// <summary>
        /// Starts at -1 so that a create hook that did not run differs from one that ran too early
        /// and saw 0.
        /// </summary>
        public int SeenAtCreate { get; private set; } = -1;

        protected override void OnCreate() => SeenAtCreate = Value;
    }
}
