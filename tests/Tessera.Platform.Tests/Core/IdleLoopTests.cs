/*
 * Tests when the paced loop runs a frame and when it waits, with time moved by hand through
 * PacedRun. Start builds a scene with a Watcher and lets the loop come to rest; each test then
 * gives it input, a timer or a busy behaviour and runs the clock on. Results are read from the
 * recorded frame clocks, and Watcher links what a frame saw to the clock of that frame. Tests that
 * need game code to react to input go through StartOnPress.
 */
using System.Collections;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

/// <summary>
/// The paced frame loop on a manual clock: it runs no frames while nothing is pending (but one every
/// <see cref="Engine.MaxFrameTime"/>, so the game clock keeps up), wakes within a frame period for input, and
/// comes back at the frame rate for routines, timers and busy behaviours (the game's value animations among them).
/// </summary>
public class IdleLoopTests
{
    private const double Period = 1d / 60d;

    private static (HeadlessHost Host, PacedRun Run, Watcher Watcher) Start()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var watcher = scene.CreateObject("watcher").AddComponent<Watcher>();
        host.Start();
        var run = new PacedRun(host);
        // The watcher needs the run to turn frame numbers into clock times, and the run can only
        // be built once the host exists.
        watcher.Run = run;
        // Lets the start-up frames pass, so that the tests begin with a loop that is waiting.
        run.RunFor(0.1);
        return (host, run, watcher);
    }

    [Fact]
    public void With_nothing_pending_the_loop_waits_and_the_game_clock_still_keeps_up()
    {
        var (host, run, _) = Start();
        int before = run.Frames;

        run.RunFor(10);

        Assert.True(host.Engine.IdleTime(out var pending) == double.PositiveInfinity, $"pending: {pending}");
        Assert.Equal(PendingWork.None, pending);
        // Ten seconds with one frame each 0.25 s makes 40 frames; one more is allowed for where
        // the interval begins and ends.
        Assert.InRange(run.Frames - before, 40, 41);
        // The game clock moves only when a frame runs, so while waiting it may trail real time by
        // up to one maximum frame time.
        Assert.InRange(host.Time.TimeAsDouble, run.Now - Engine.MaxFrameTime, run.Now + 1e-6);
        Assert.InRange(host.Time.FixedTime, host.Time.TimeAsDouble - GameTime.FixedStep - 1e-6, host.Time.TimeAsDouble + 1e-6);
    }

    public static TheoryData<string> InputKinds => new() { "move", "press", "back" };

    [Theory]
    [MemberData(nameof(InputKinds))]
    public void Input_wakes_a_waiting_loop_within_one_frame_period(string kind)
    {
        var (host, run, watcher) = Start();
        run.RunFor(2.03);
        Assert.True(run.Scheduler.IsWaiting);
        double fed = run.Now;

        switch (kind)
        {
            case "move":
                host.Pointer.MoveTo(new Vector2(300, 400));
                break;
            case "press":
                host.Pointer.DownAt(new Vector2(300, 400));
                break;
            default:
                host.PressBack();
                break;
        }

        run.RunFor(0.1);

        double seen = kind switch
        {
            "move" => watcher.FirstClockWhere(f => f.Pointer == new Vector2(300, 400)),
            "press" => watcher.FirstClockWhere(f => f.Pressed),
            _ => watcher.FirstClockWhere(f => f.Back),
        };
        // The period is about 0.0167 s, far below the 0.25 s between idle frames, so only a
        // wake-up caused by the input can meet this limit.
        Assert.InRange(seen - fed, 0, Period + 1e-9);
    }

    [Fact]
    public void A_held_pointer_keeps_frames_at_the_frame_rate()
    {
        var (host, run, _) = Start();
        host.Pointer.DownAt(new Vector2(10, 10));
        // 0.02 s is longer than one period, so the press has been picked up before counting
        // starts.
        run.RunFor(0.02);
        double from = run.Now;

        run.RunFor(1);

        Assert.InRange(run.FramesBetween(from, from + 1), 59, 61);
        host.Pointer.Up();
        run.RunFor(0.1);
        Assert.True(run.Scheduler.IsWaiting);
    }

    [Fact]
    public void A_routine_waiting_on_time_resumes_on_time_while_the_loop_waits()
    {
        var (host, run, watcher) = Start();
        double resumedAt = double.NaN;
        double started = StartOnPress(host, run, watcher, w => w.StartRoutine(WaitThen(1.3f, () => resumedAt = run.Now)));

        run.RunFor(3);

        // Idle frames come 0.25 s apart and could be that late. The limit of one millisecond shows
        // that the loop wakes for the moment the routine is due.
        Assert.InRange(resumedAt - started, 1.3 - 1e-4, 1.3 + 1e-3);
        // Running at the full rate for these three seconds would take about 180 frames.
        Assert.True(run.Frames < 20, $"{run.Frames} frames");
    }

    [Fact]
    public void A_scheduled_task_and_a_timed_destruction_run_on_time()
    {
        var (host, run, watcher) = Start();
        double taskAt = double.NaN;
        var doomed = host.Scene.CreateObject("doomed");
        double started = StartOnPress(host, run, watcher, w =>
        {
            w.Invoke(() => taskAt = run.Now, 0.75f);
            w.Scene.Destroy(doomed, 2.1f);
        });

        run.RunFor(1);
        Assert.InRange(taskAt - started, 0.75 - 1e-4, 0.75 + 1e-3);
        Assert.False(doomed.IsDestroyed);
        // The task at 0.75 s has already run, so the destruction due at 2.1 s is what the scene
        // still has pending.
        Assert.Equal(PendingWork.Scene, run.Scheduler.Pending);

        run.RunFor(1.2);
        Assert.True(doomed.IsDestroyed);
        Assert.InRange(run.FrameClocks.First(t => t >= started + 2.1 - 1e-4) - started, 2.1 - 1e-4, 2.1 + 1e-3);
    }

    [Fact]
    public void A_busy_fixed_step_behaviour_keeps_the_loop_awake_until_it_says_it_is_idle()
    {
        var (host, run, watcher) = Start();
        Countdown? countdown = null;
        // Fifty steps of 0.02 s keep the behaviour busy for one second.
        double from = StartOnPress(host, run, watcher, w => countdown = w.Scene.CreateObject("countdown").AddComponent<Countdown>(c => c.StepsLeft = 50));

        run.RunFor(3);

        // Every step of its second, each at the frame rate; then it is idle and the loop waits.
        Assert.Equal(50, countdown!.Steps);
        Assert.InRange(run.FramesBetween(from, from + 1), 59, 62);
        // 1.9 s of idling at one frame each 0.25 s gives 7.6, so at most eight frames.
        Assert.True(run.FramesBetween(from + 1.1, from + 3) <= 8, $"{run.FramesBetween(from + 1.1, from + 3)} frames while idle");
        Assert.True(run.Scheduler.IsWaiting);
    }

    [Fact]
    public void A_fixed_step_hook_that_says_nothing_keeps_the_loop_awake()
    {
        // PlainStepper does not override IsIdle, and a behaviour with a fixed-step hook counts as
        // busy until it says otherwise.
        var (host, run, _) = Start();
        host.Scene.CreateObject("plain").AddComponent<PlainStepper>();
        run.RunFor(0.1);
        double from = run.Now;

        run.RunFor(1);

        Assert.InRange(run.FramesBetween(from, from + 1), 59, 61);
        Assert.Equal(PendingWork.Behaviour, run.Scheduler.Pending);
    }

    [Fact]
    public void A_frame_that_changed_the_picture_is_followed_by_one_at_the_frame_rate()
    {
        var (_, run, _) = Start();
        run.RunFor(1);
        int changes = 3;
        // Reports a change three times and then none, as the counter goes on below zero.
        run.ShownChanged = () => changes-- > 0;
        double from = run.Now;

        run.RunFor(1);

        var clocks = run.FrameClocks.Where(t => t >= from).ToList();
        // Each of the three changed frames is followed by another one period later, so the first
        // four clocks span three periods, 0.05 s.
        Assert.InRange(clocks[3] - clocks[0], 3 * Period - 1e-9, 3 * Period + 1e-9);
        Assert.True(clocks.Count < 10, $"{clocks.Count} frames");
    }

    /// <summary>
    /// Presses the pointer while the loop waits; the frame that sees the press does the action (as game code
    /// reacting to input would). The clock of that frame.
    /// </summary>
    private static double StartOnPress(HeadlessHost host, PacedRun run, Watcher watcher, Action<Watcher> action)
    {
        Assert.True(run.Scheduler.IsWaiting);
        watcher.OnPress = action;
        host.Pointer.DownAt(new Vector2(1, 1));
        // The release comes before any frame has run, so this also relies on a short tap still
        // being seen as a press.
        host.Pointer.Up();
        // Half a period is enough for the woken frame but too short for a second one, so the last
        // recorded clock belongs to the frame that saw the press.
        run.RunFor(Period / 2);
        Assert.Null(watcher.OnPress);
        return run.FrameClocks[^1];
    }

    private static IEnumerator WaitThen(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>Records what each frame saw, with the clock of the paced run it belongs to.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<(long Frame, Vector2 Pointer, bool Pressed, bool Back)> Seen = new();

        public PacedRun? Run { get; set; }

        public Action<Watcher>? OnPress { get; set; }

        /// <summary>
        /// Throws when no frame matches, so input that was never seen fails the test.
        /// </summary>
        public double FirstClockWhere(Func<(long Frame, Vector2 Pointer, bool Pressed, bool Back), bool> match)
        {
            var hit = Seen.First(match);
            var run = Run ?? throw new InvalidOperationException();
            // Frame numbers start at 1 and the clocks at index 0. This holds only while the run
            // records every frame from the first one on.
            return run.FrameClocks[(int)hit.Frame - 1];
        }

        protected override void OnFrame()
        {
            Seen.Add((Time.FrameCount, Input.PointerPosition, Input.PointerPressed, Input.BackPressed));
            if (Input.PointerPressed && OnPress is { } action)
            {
                // Cleared before the call so that the action runs for one press only; StartOnPress
                // checks for null to know that it ran.
                OnPress = null;
                action(this);
            }
        }
    }

    /// <summary>Counts fixed steps down, and says it is idle once it is done.</summary>
    private sealed class Countdown : Behaviour
    {
        public int StepsLeft { get; set; }

        public int Steps { get; private set; }

        public override bool IsIdle => StepsLeft <= 0;

        protected override bool HasFixedStepHook => true;

        protected override void OnFixedStep()
        {
            // The hook is still called in idle frames, up to about a dozen times in one of 0.25 s,
            // so without this check Steps would pass 50.
            if (StepsLeft > 0)
            {
                StepsLeft--;
                Steps++;
            }
        }
    }

    private sealed class PlainStepper : Behaviour
    {
        protected override bool HasFixedStepHook => true;

        protected override void OnFixedStep()
        {
        }
    }
}
