/*
 * Checks who hears of a pause and how often, by calling SetPaused on the engine of a headless host
 * and comparing the flags each PauseRecorder collected. Recorders keep separate lists in call
 * order, so a missing, repeated or swapped call shows up as a different sequence.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

public class PauseTests
{
    private sealed class PauseRecorder : Behaviour
    {
        public List<bool> Calls { get; } = new();

        protected override void OnPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Pause_and_resume_reach_every_live_behaviour_once_per_change()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var first = scene.CreateObject("first").AddComponent<PauseRecorder>();
        var second = scene.CreateObject("second").AddComponent<PauseRecorder>();
        host.Start();
        // One frame runs first, so that the behaviours are live before the pause.
        host.Step();
        var engine = host.Engine;

        engine.SetPaused(true);
        Assert.True(engine.IsPaused);
        Assert.Equal(new[] { true }, first.Calls);
        Assert.Equal(new[] { true }, second.Calls);

        // Saying so again is no change: no second call.
        engine.SetPaused(true);
        Assert.Equal(new[] { true }, first.Calls);

        engine.SetPaused(false);
        engine.SetPaused(false);
        Assert.False(engine.IsPaused);
        Assert.Equal(new[] { true, false }, first.Calls);
        Assert.Equal(new[] { true, false }, second.Calls);
    }

    [Fact]
    public void A_disabled_or_hidden_behaviour_is_not_told()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var live = scene.CreateObject("live").AddComponent<PauseRecorder>();
        var disabled = scene.CreateObject("disabled").AddComponent<PauseRecorder>();
        var hidden = scene.CreateObject("hidden").AddComponent<PauseRecorder>();
        host.Start();
        host.Step();
        // Two ways to be inactive: the behaviour's own switch here, and its object's below. Both
        // are set after the first frame, so these behaviours had been live before.
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);

        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);

        // The live recorder proves the calls went out, without which the two empty lists would
        // mean nothing.
        Assert.Equal(new[] { true, false }, live.Calls);
        Assert.Empty(disabled.Calls);
        Assert.Empty(hidden.Calls);
    }
}
