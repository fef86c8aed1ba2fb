/*
 * Steps a headless host by hand and reads what the engine's time scale does to its clocks. The
 * Clock behaviour counts fixed steps and frames, sums the unscaled delta and runs a one-second
 * routine. The first test stops time, compares with values noted beforehand, then lets time run
 * again; the second builds a bare Engine to see which scales it keeps.
 */
using System.Collections;
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

public class TimeScaleTests
{
    private sealed class Clock : Behaviour
    {
        public int FixedSteps { get; private set; }

        public int Frames { get; private set; }

        public float Unscaled { get; private set; }

        public bool Waited { get; private set; }

        public void StartWait() => StartRoutine(WaitASecond());

        protected override bool HasFixedStepHook => true;

        protected override void OnFixedStep() => FixedSteps++;

        protected override void OnFrame()
        {
            Frames++;
            Unscaled += Time.UnscaledDeltaTime;
        }

        private IEnumerator WaitASecond()
        {
            yield return Wait.Seconds(1f);
            Waited = true;
        }
    }

    [Fact]
    public void A_time_scale_of_0_holds_game_time_fixed_steps_and_time_waits_while_frames_and_the_unscaled_time_go_on()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var clock = scene.CreateObject("clock").AddComponent<Clock>();
        host.Start();
        host.Step();
        clock.StartWait();
        // The frame already run may have moved both values, so the later checks compare with these
        // and not with zero.
        int steps = clock.FixedSteps;
        double time = host.Time.TimeAsDouble;

        host.Engine.TimeScale = 0f;
        host.Step(120);

        Assert.Equal(time, host.Time.TimeAsDouble);
        Assert.Equal(steps, clock.FixedSteps);
        Assert.False(clock.Waited);
        Assert.Equal(0f, host.Time.DeltaTime);
        // One frame before the stop plus 120 during it; at about 1/60 s each, the unscaled sum
        // comes to about 2.02.
        Assert.Equal(121, clock.Frames);
        Assert.InRange(clock.Unscaled, 2f - 0.01f, 2f + 0.03f);

        host.Engine.TimeScale = 1f;
        host.RunFor(1.02f);
        Assert.True(clock.Waited);
        // 1.02 s at about 0.02 s a step makes 51 steps, with one either way for rounding.
        Assert.InRange(clock.FixedSteps - steps, 50, 52);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_time_scale_is_never_negative_and_a_broken_one_is_normal_speed(float asked, float kept)
    {
        var engine = new Engine(new Scene(), new MemoryPreferenceStore()) { TimeScale = asked };
        Assert.Equal(kept, engine.TimeScale);
    }
}
