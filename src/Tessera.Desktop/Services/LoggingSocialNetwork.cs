using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>The social network on the desktop: every call is one log line, and nothing leaves the machine.</summary>
public sealed class LoggingSocialNetwork : ISocialNetwork
{
    public string AppId => "tessera-desktop";

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        Log.Info("[social] initialize");
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Log.Info("[social] activate app");

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        Log.Info($"[social] event {name}, value {(valueToSum is float v ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, {EventText.Of(parameters)}");
}
