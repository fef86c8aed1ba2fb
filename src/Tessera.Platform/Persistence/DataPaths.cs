namespace Tessera.Platform;

/// <summary>Where Tessera keeps its files.</summary>
public static class DataPaths
{
    public const string FolderName = "tessera";

    /// <summary>The folder given by the player (for example with --data-dir), or else <see cref="DefaultDataDirectory()"/>.</summary>
    public static string ResolveDataDirectory(string? overridePath) =>
        string.IsNullOrWhiteSpace(overridePath) ? DefaultDataDirectory() : Path.GetFullPath(overridePath);

    /// <summary>
    /// $XDG_DATA_HOME/tessera, else ~/.local/share/tessera; on Windows and macOS the local application data
    /// folder + tessera.
    /// </summary>
    public static string DefaultDataDirectory() =>
        DefaultDataDirectory(
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath);

    /// <summary>The same rule over a given environment, for hosts that resolve it themselves.</summary>
    public static string DefaultDataDirectory(
        bool usesAppDataFolder, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folder)
    {
        if (usesAppDataFolder)
        {
            var appData = folder(Environment.SpecialFolder.LocalApplicationData);
            if (appData.Length > 0)
            {
                return Path.Combine(appData, FolderName);
            }
        }

        // The XDG rules say a relative value is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        var home = folder(Environment.SpecialFolder.UserProfile);
        if (home.Length == 0)
        {
            home = environment("HOME") ?? "";
        }

        return home.Length > 0
            ? Path.Combine(home, ".local", "share", FolderName)
            : Path.Combine(Path.GetTempPath(), FolderName);
    }
}
