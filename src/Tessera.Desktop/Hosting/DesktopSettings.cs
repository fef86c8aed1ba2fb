using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The window as the player left it: windowed size and position, and whether it was fullscreen; and the mouse feel
/// and the theme chosen in the settings (whether a held piece rides above the pointer, the look of the blocks). Kept under its own key beside the game's
/// records, which it never touches.
/// </summary>
[Record]
public sealed partial class DesktopSettings
{
    public const string Key = "DesktopSettings";

    /// <summary>The smallest window side the host allows; a smaller stored size is not used.</summary>
    public const int MinSide = 240;

    public int width;
    public int height;
    public int x;
    public int y;
    public bool hasPosition;
    public bool fullscreen;

    /// <summary>A record written before the choice existed keeps the default: lifted.</summary>
    public bool liftPiece = true;

    /// <summary>The look of the blocks, by name; a record without one, or with a name no theme has, gives the classic look.</summary>
    public string theme = BlockThemes.Classic.Name;

    /// <summary>
    /// The language chosen in the settings, by code ("de", "pt-BR"); empty follows the system's. Last, and left out of
    /// the text while empty, so a record without a choice reads and writes as it did before the choice existed.
    /// </summary>
    public string language = "";

    /// <summary>Whether the stored size may be used: a smaller one opens the window as by default.</summary>
    public bool SizeUsable => width >= MinSide && height >= MinSide;

    /// <summary>
    /// The stored record, or null when there is none. One that cannot be read whole is kept aside (as the saved
    /// games' are: "DesktopSettings.unreadable", then "-2"...), the fields that could be read are kept and the record is
    /// saved again at once; a theme no one knows becomes the classic look and is saved so. Either is one warning, once:
    /// the next start finds nothing to mend, even when this run writes nothing else (a run of a set frame count).
    /// </summary>
    public static DesktopSettings? Load(IPreferenceStore store)
    {
        if (!store.HasKey(Key))
        {
            return null;
        }

        const string NotText = "\0not text";
        var text = store.GetString(Key, NotText);
        DesktopSettings? settings = null;
        string? fault = null;
        if (text == NotText)
        {
            text = store.GetInt(Key).ToString(CultureInfo.InvariantCulture);
            fault = "it holds a number, not a text";
        }
        else
        {
            try
            {
                settings = RecordSerializer.FromJson<DesktopSettings>(text);
                fault = settings == null ? "it holds no record" : null;
            }
            catch (RecordFormatException e)
            {
                fault = e.Message;
            }
        }

        if (fault != null)
        {
            settings = ReadWhatCan(text);
            var where = store.KeepAside(Key, text);
            Log.Warning($"The window settings could not be read whole ({fault}); kept them {where} and saved again what could be read.");
            settings!.MendTheme(warn: false);
            settings.MendLanguage(warn: false);
            settings.Save(store);
            return settings;
        }

        if (settings!.MendTheme(warn: true) | settings.MendLanguage(warn: true))
        {
            settings.Save(store);
        }

        return settings;
    }

    /// <summary>A theme no one knows becomes the classic look; true when it was mended.</summary>
    private bool MendTheme(bool warn)
    {
        foreach (var known in BlockThemes.All)
        {
            if (string.Equals(known.Name, theme, StringComparison.Ordinal))
            {
                return false;
            }
        }

        if (warn)
        {
            Log.Warning($"The window settings name an unknown theme {Shown(theme)}; the classic look is used and saved.");
        }

        theme = BlockThemes.Classic.Name;
        return true;
    }

    /// <summary>A language no one knows becomes no choice (the system's language is followed); true when it was mended.</summary>
    private bool MendLanguage(bool warn)
    {
        language ??= "";
        if (language.Length == 0 || Languages.Find(language) is { } known && string.Equals(known.Code, language, StringComparison.Ordinal))
        {
            return false;
        }

        if (warn)
        {
            Log.Warning($"The window settings name an unknown language {Shown(language)}; the system's language is used and the choice dropped.");
        }

        language = "";
        return true;
    }

    /// <summary>The members of a record that can be read, each of the right kind, up to where the text stops making sense.</summary>
    private static DesktopSettings ReadWhatCan(string text)
    {
        var settings = new DesktopSettings();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 8 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return settings;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString() ?? "";
                if (!reader.Read())
                {
                    break;
                }

                settings.Take(name, ref reader);
                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // What came before the fault is kept.
        }
        catch (InvalidOperationException)
        {
        }

        return settings;
    }

    private void Take(string name, ref Utf8JsonReader value)
    {
        bool isNumber = value.TokenType == JsonTokenType.Number;
        bool isBool = value.TokenType is JsonTokenType.True or JsonTokenType.False;
        switch (name)
        {
            case nameof(width) when isNumber && value.TryGetInt32(out int w):
                width = w;
                break;
            case nameof(height) when isNumber && value.TryGetInt32(out int h):
                height = h;
                break;
            case nameof(x) when isNumber && value.TryGetInt32(out int px):
                x = px;
                break;
            case nameof(y) when isNumber && value.TryGetInt32(out int py):
                y = py;
                break;
            case nameof(hasPosition) when isBool:
                hasPosition = value.GetBoolean();
                break;
            case nameof(fullscreen) when isBool:
                fullscreen = value.GetBoolean();
                break;
            case nameof(liftPiece) when isBool:
                liftPiece = value.GetBoolean();
                break;
            case nameof(theme) when value.TokenType == JsonTokenType.String:
                theme = value.GetString() ?? theme;
                break;
            case nameof(language) when value.TokenType == JsonTokenType.String:
                language = value.GetString() ?? language;
                break;
        }
    }

    /// <summary>A name for a log line: quoted, control characters escaped, a long one cut.</summary>
    private static string Shown(string name)
    {
        const int Longest = 40;
        var shown = new StringBuilder("\"");
        foreach (char c in name.AsSpan(0, Math.Min(name.Length, Longest)))
        {
            shown.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        }

        shown.Append(name.Length > Longest ? $"...\" ({name.Length} characters)" : "\"");
        return shown.ToString();
    }

    public void Save(IPreferenceStore store) => store.SetString(Key, ToJson());

    /// <summary>The record's text; without a chosen language it has no language member, as before the choice existed.</summary>
    public string ToJson()
    {
        const string NoLanguage = ",\"language\":\"\"}";
        var json = RecordSerializer.ToJson(this);
        return string.IsNullOrEmpty(language) && json.EndsWith(NoLanguage, StringComparison.Ordinal) ? json[..^NoLanguage.Length] + "}" : json;
    }

    /// <summary>
    /// Whether a window at (x, y) keeps its title bar on one of the monitors (x, y, width, height each), so that a
    /// position remembered on a monitor since unplugged is not used.
    /// </summary>
    public static bool IsOnAMonitor(int x, int y, ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        // A corner of the title bar, a little way in.
        int px = x + 48;
        int py = y + 8;
        foreach (var m in monitors)
        {
            if (px >= m.X && px < m.X + m.Width && py >= m.Y && py < m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }
}
