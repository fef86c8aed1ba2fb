using System.Text.Json;
using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>
/// The attribution service on the desktop: every call is one log line and nothing leaves the machine. Started, it
/// reports an organic install to its listener.
/// </summary>
public sealed class LoggingAttribution : IAttribution
{
    public const string OrganicInstall = """{"status":"organic","campaign":"none"}""";

    private IConversionListener? listener;

    public int Starts { get; private set; }

    public void Initialize(string developerKey, string appId, IConversionListener conversionListener)
    {
        listener = conversionListener;
        Platform.Log.Info($"[attribution] initialize app {appId}, key of {developerKey.Length} characters");
    }

    public void Start()
    {
        Starts++;
        Platform.Log.Info("[attribution] start");
        listener?.onConversionDataSuccess(OrganicInstall);
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Platform.Log.Info($"[attribution] event {name}, {EventText.Of(values)}");

    public void Log(string tag, string message) => Platform.Log.Info($"[attribution] {tag}: {message}");

    public IReadOnlyDictionary<string, object> ParseData(string text)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    result[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : property.Value.GetRawText();
                }
            }
        }
        catch (JsonException)
        {
            // Not a dictionary: nothing is read from it.
        }

        return result;
    }
}
