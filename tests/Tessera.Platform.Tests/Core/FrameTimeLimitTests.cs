using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

/// <summary>A long frame (a hitch, a debugger stop) is game time lost, not a burst of catch-up steps.</summary>
public class FrameTimeLimitTests
{
    private sealed class StepCounter : Behaviour
    {
        public int FixedSteps { get; set; }

        protected override bool HasFixedStepHook => true;

        protected override void OnFixedStep() => FixedSteps++;
    }

    private static (HeadlessHost Host, StepCounter Counter) Start()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var counter = scene.CreateObject("counter").AddComponent<StepCounter>();
        host.Start();
        host.Step(0f);
        return (host, counter);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(60f)]
    public void A_frame_longer_than_a_quarter_second_counts_as_a_quarter_second(float frameTime)
    {
        var (host, counter) = Start();
        double before = host.Time.TimeAsDouble;

        host.Step(frameTime);

        Assert.Equal(0.25, host.Time.TimeAsDouble - before, 9);
        Assert.Equal(0.25f, host.Time.DeltaTime);

        // 0.25 s holds twelve whole steps of 0.02 s; the half step left over waits for the next frame.
        Assert.Equal(12, counter.FixedSteps);
        counter.FixedSteps = 0;
        host.Step(0.01f);
        Assert.Equal(1, counter.FixedSteps);
    }

    [Fact]
    public void A_long_frame_on_top_of_a_nearly_due_step_runs_thirteen_steps_at_most_and_no_burst_after()
    {
        var (host, counter) = Start();

        // Just short of a step, so the long frame starts with the most time already waiting.
        host.Step(0.0199f);
        Assert.Equal(0, counter.FixedSteps);
        host.Step(5f);
        Assert.Equal(13, counter.FixedSteps);

        // The frames after it run at their own pace: nothing is owed.
        counter.FixedSteps = 0;
        host.Step(10, 1f / 60f);
        Assert.InRange(counter.FixedSteps, 8, 9);
        Assert.InRange(host.Time.TimeAsDouble - host.Time.FixedTime, 0.0, GameTime.FixedStep);
    }
}
