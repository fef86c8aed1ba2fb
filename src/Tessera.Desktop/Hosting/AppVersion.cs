using System.Reflection;

namespace Tessera.Desktop.Hosting;

/// <summary>The game's version, as the build stamped it on the executable (set once, in Directory.Build.props).</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    /// <summary>What --version prints.</summary>
    public static string Line => $"Tessera {Current}";

    private static string Read()
    {
        string? version = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
        {
            return "0.0.0";
        }

        // A build may append its source revision after a '+'.
        int plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }
}
