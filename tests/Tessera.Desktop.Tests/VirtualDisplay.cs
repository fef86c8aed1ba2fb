using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// An Xvfb server of one test's own, so windows of tests running side by side never overlap or fight over one
/// pointer. The server picks a free display number itself (-displayfd), which stays safe when many start at once,
/// and tells it on its standard output once it accepts clients.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const string Screen = "1920x1200x24";

    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, like ":3", for DISPLAY.</summary>
    public string Name { get; }

    public static string? Xvfb => ExecutableRunner.FindOnPath("Xvfb");

    /// <summary>
    /// True when windows get displays of their own: Xvfb is installed and TESSERA_TEST_DISPLAY does not ask for the
    /// current display ("current": to watch the windows on a desktop; tests running side by side then share it).
    /// </summary>
    public static bool OwnDisplays =>
        Xvfb != null && !(ExecutableRunner.HasDisplay && Environment.GetEnvironmentVariable("TESSERA_TEST_DISPLAY") == "current");

    /// <summary>Starts a server and waits until it accepts clients.</summary>
    public static VirtualDisplay Start(TimeSpan timeout)
    {
        string xvfb = Xvfb ?? throw new InvalidOperationException("Xvfb is not installed.");

        // A shell stands guard: it stops the server when its input closes, which also happens when the test run
        // dies without stopping it, so no server outlives the tests.
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("\"$0\" \"$@\" & server=$!; read -r _; kill $server 2>/dev/null; wait $server");
        foreach (var argument in new[] { xvfb, "-displayfd", "1", "-screen", "0", Screen, "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not start within {timeout.TotalSeconds} s:\n{(errors.IsCompleted ? errors.Result : "")}");
        }

        return new VirtualDisplay(server, ":" + number.Trim());
    }

    /// <summary>Points a process at this display alone (no key file: the server takes local clients only).</summary>
    public void Apply(IDictionary<string, string?> environment)
    {
        environment["DISPLAY"] = Name;
        environment.Remove("XAUTHORITY");
        environment.Remove("WAYLAND_DISPLAY");
    }

    public void Dispose()
    {
        Stop(server);
        server.Dispose();
    }

    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }

        // The guard terminates the server (which then removes its lock file and socket) and waits for it.
        try
        {
            server.StandardInput.Close();
        }
        catch (IOException)
        {
        }

        if (!server.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
        }
    }
}
