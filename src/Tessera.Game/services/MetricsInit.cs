using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Has the analytics service check its dependencies, then switches collection on whatever they said.</summary>
public sealed class MetricsInit : MonoHandler
{
    public IAnalytics? Analytics { get; set; }

    /// <summary>The dependency check and the step after it (tests wait on it).</summary>
    public Task? Started { get; private set; }

    protected override void OnFirstFrame()
    {
        var analytics = Analytics;
        if (analytics == null)
        {
            return;
        }

        // The step may run on the service's thread: it touches nothing but the service. It continues the plain Task:
        // a continuation of the typed one would be compiled at run time.
        Task check = analytics.CheckDependencies();
        Started = check.ContinueWith(
            done =>
            {
                _ = done.Exception;
                var app = analytics.DefaultApp;
                app.SetCollectionEnabled(true);
            },
            TaskScheduler.Default);
    }
}
