using System.Text;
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

    /// <summary>
    /// The members of a JSON object: strings as their text, other values as their JSON; nothing when the text is not
    /// an object. Read with the plain reader (a parsed document would load a few hundred KiB of code for this alone).
    /// </summary>
    public IReadOnlyDictionary<string, object> ParseData(string text)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(text);
            var reader = new Utf8JsonReader(utf8);
            if (!reader.Read())
            {
                return result;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                while (reader.Read())
                {
                    // The rest must be valid JSON for the text to count as read, even though nothing is kept.
                }

                return result;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.String)
                {
                    result[name] = reader.GetString()!;
                }
                else
                {
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    result[name] = Encoding.UTF8.GetString(utf8, start, (int)reader.BytesConsumed - start);
                }
            }

            while (reader.Read())
            {
            }
        }
        catch (JsonException)
        {
            // Not a dictionary: nothing is read from it.
            result.Clear();
        }

        return result;
    }
}
