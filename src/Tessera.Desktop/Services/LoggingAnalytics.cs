using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>The analytics service on the desktop: every call is one log line, and nothing leaves the machine.</summary>
public sealed class LoggingAnalytics : IAnalytics, IAnalyticsApp
{
    public IAnalyticsApp DefaultApp => this;

    public Task<DependencyStatus> CheckDependencies()
    {
        Log.Info("[analytics] check dependencies: available");
        return Task.FromResult(DependencyStatus.Available);
    }

    public void SetCollectionEnabled(bool enabled) => Log.Info($"[analytics] collection {(enabled ? "on" : "off")}");

    public void LogEvent(string name) => Log.Info($"[analytics] event {name}");
}
