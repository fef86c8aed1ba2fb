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

    /// <summary>The stored record, or null when there is none or it cannot be read (with a warning).</summary>
    public static DesktopSettings? Load(IPreferenceStore store)
    {
        if (!store.HasKey(Key))
        {
            return null;
        }

        try
        {
            var settings = RecordSerializer.FromJson<DesktopSettings>(store.GetString(Key));
            return settings is { width: >= MinSide, height: >= MinSide } ? settings : null;
        }
        catch (RecordFormatException e)
        {
            Log.Warning($"The window settings could not be read; the window opens as by default ({e.Message}).");
            return null;
        }
    }

    public void Save(IPreferenceStore store) => store.SetString(Key, RecordSerializer.ToJson(this));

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
