using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>Where the game keeps what it can always make again: $XDG_CACHE_HOME/tessera, else ~/.cache/tessera; on Windows and macOS the local application data folder's tessera/cache.</summary>
public static class CacheFolder
{
    public static string Default() =>
        For(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    public static string For(bool usesAppDataFolder, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folder)
    {
        if (usesAppDataFolder)
        {
            var appData = folder(Environment.SpecialFolder.LocalApplicationData);
            if (appData.Length > 0)
            {
                return Path.Combine(appData, DataPaths.FolderName, "cache");
            }
        }

        // As for the data folder, a relative value is ignored.
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, DataPaths.FolderName);
        }

        var home = folder(Environment.SpecialFolder.UserProfile);
        if (home.Length == 0)
        {
            home = environment("HOME") ?? "";
        }

        return home.Length > 0
            ? Path.Combine(home, ".cache", DataPaths.FolderName)
            : Path.Combine(Path.GetTempPath(), DataPaths.FolderName, "cache");
    }
}
