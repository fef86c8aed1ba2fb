using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>A data folder whose saved settings say the tutorials are already played, for tests of ordinary games.</summary>
internal static class PreparedSettings
{
    /// <summary>Writes prefs.json with the settings only: the square-board tutorial done, the hexagonal one unless told.</summary>
    public static void TutorialsDone(string folder, bool hexa = true)
    {
        var setting = new GameSetting { tutorialClassic = false, tutorialHexa = !hexa };
        var prefs = new Dictionary<string, string> { [GameManager.SettingKey] = RecordSerializer.ToJson(setting) };
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), JsonSerializer.Serialize(prefs));
    }
}
