namespace Tessera.Desktop.Tests;

/// <summary>The native build of the game (a Native AOT publish), which the window tests of this category also run.</summary>
internal static class NativeBuild
{
    /// <summary>The trait of the window tests CI runs a second time, on the native executable.</summary>
    public const string Category = "Native";

    /// <summary>
    /// The native executable: the one named by <see cref="ExecutableRunner.ExecutableVariable"/>, else the one
    /// `dotnet publish src/Tessera.Desktop -c Release -r linux-x64` leaves; null when there is none.
    /// </summary>
    public static string? Executable()
    {
        string? named = Environment.GetEnvironmentVariable(ExecutableRunner.ExecutableVariable);
        if (!string.IsNullOrEmpty(named))
        {
            return File.Exists(named) ? Path.GetFullPath(named) : null;
        }

        // tests/Tessera.Desktop.Tests/bin/<configuration>/<framework>/ -> src/Tessera.Desktop/bin/Release/<framework>/linux-x64/publish/
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var repository = framework.Parent!.Parent!.Parent!.Parent!.Parent!;
        string published = Path.Combine(
            repository.FullName, "src", "Tessera.Desktop", "bin", "Release", framework.Name, "linux-x64", "publish", "Tessera");
        return File.Exists(published) ? published : null;
    }
}
