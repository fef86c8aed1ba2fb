using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Runs the built executable; when it needs a window, on a virtual display of its own (see <see cref="VirtualDisplay"/>),
/// or on the current display when Xvfb is not installed.
/// </summary>
internal static class ExecutableRunner
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Names a native executable to run instead of the JIT build (how CI runs the window tests on it).</summary>
    public const string ExecutableVariable = "TESSERA_EXECUTABLE";

    /// <summary>
    /// The program that runs the game, then the arguments before the game's own: the executable named by
    /// <see cref="ExecutableVariable"/>, else the dotnet host and the built assembly.
    /// </summary>
    public static string[] GameCommand()
    {
        string? native = Environment.GetEnvironmentVariable(ExecutableVariable);
        return string.IsNullOrEmpty(native) ? [DotnetHost(), ExecutableAssembly()] : [Path.GetFullPath(native)];
    }

    /// <summary>The executable's assembly, built beside the tests or in its own project's output.</summary>
    public static string ExecutableAssembly()
    {
        string here = AppContext.BaseDirectory;
        // Both files must be there, because dotnet needs the runtimeconfig beside the dll to start
        // it as an application.
        if (File.Exists(Path.Combine(here, "Tessera.dll")) && File.Exists(Path.Combine(here, "Tessera.runtimeconfig.json")))
        {
            return Path.Combine(here, "Tessera.dll");
        }

        // tests/Tessera.Desktop.Tests/bin/<configuration>/<framework>/ -> src/Tessera.Desktop/bin/<configuration>/<framework>/
        var framework = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        // Above the configuration folder come bin, the test project, tests and the root, hence
        // four Parent steps. Reusing both folder names makes a Debug test run look for the Debug
        // executable.
        var configuration = framework.Parent!;
        var repository = configuration.Parent!.Parent!.Parent!.Parent!;
        string candidate = Path.Combine(repository.FullName, "src", "Tessera.Desktop", "bin", configuration.Name, framework.Name, "Tessera.dll");
        if (!File.Exists(candidate))
        {
            throw new FileNotFoundException("The executable was not built.", candidate);
        }

        return candidate;
    }

    public static (int ExitCode, string Output, string Errors) Run(IReadOnlyList<string> arguments, string workingDirectory,
        TimeSpan timeout, bool needsDisplay = true, IReadOnlyDictionary<string, string>? environment = null,
        string[]? command = null)
    {
        var start = new ProcessStartInfo
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The game's cache of start-up art stays in the test's folder, away from the user's own; a test may name another.
        start.Environment["XDG_CACHE_HOME"] = Path.GetFullPath(Path.Combine(workingDirectory, "cache"));
        using var display = needsDisplay && VirtualDisplay.OwnDisplays ? VirtualDisplay.Start(TimeSpan.FromSeconds(30)) : null;
        display?.Apply(start.Environment);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        command ??= GameCommand();
        start.FileName = command[0];
        foreach (var argument in command[1..])
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result, $"timed out after {timeout.TotalSeconds} s\n{errors.Result}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        // The bare name leaves the search to Process.Start, which throws if it finds nothing.
        return FindOnPath("dotnet") ?? "dotnet";
    }

    public static string? FindOnPath(string name)
    {
        // Folders are tried in PATH order and the first match wins; an unset PATH gives null.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
