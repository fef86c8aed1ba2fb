/*
 * Gives tests a behaviour whose hooks each append "label.hook" to a list, so that the order of
 * engine calls can be compared as text. Several probes given the same list show their order
 * relative to each other.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// Read at each hook call, so a later change affects only the entries that follow.
    /// </summary>
    public string Label { get; set; } = "p";

    public Action<Probe>? OnFrameAction { get; set; }

    public int Frames { get; private set; }

    protected override void OnCreate() => Journal.Add($"{Label}.create");

    protected override void OnEnabled() => Journal.Add($"{Label}.enable");

    protected override void OnDisabled() => Journal.Add($"{Label}.disable");

    protected override void OnFirstFrame() => Journal.Add($"{Label}.first");

    protected override bool HasFixedStepHook => true;

    protected override void OnFixedStep() => Journal.Add($"{Label}.fixed");

    protected override void OnFrame()
    {
        Frames++;
        Journal.Add($"{Label}.frame");
        // Runs after the frame entry is written, so entries caused by the action come after it.
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Journal.Add($"{Label}.late");

    protected override void OnDestroyed() => Journal.Add($"{Label}.destroyed");
}
