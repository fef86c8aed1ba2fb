using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Keeps pictures of the window: in the test's folder, and also in the folder named by TESSERA_SCREENSHOTS_DIR
/// when it is set, so a person can look at them after the run.
/// </summary>
internal static class Screenshots
{
    public const string FolderVariable = "TESSERA_SCREENSHOTS_DIR";

    /// <summary>Saves the picture as name-WxH.png; the path in the test's folder.</summary>
    public static string Keep(WindowPicture picture, string folder, string name, JsonElement dump)
    {
        var window = dump.GetProperty("window");
        string file = $"{name}-{window.GetProperty("width").GetInt32()}x{window.GetProperty("height").GetInt32()}.png";
        string path = Path.Combine(folder, "shots", file);
        picture.SavePng(path);
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } shared)
        {
            Directory.CreateDirectory(shared);
            File.Copy(path, Path.Combine(shared, file), overwrite: true);
        }

        return path;
    }
}
