using System.Diagnostics;
using System.Threading;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>Without a display the game says what is missing and exits with an error, before any window or file.</summary>
[SharesNoProcessState]
public sealed class NoDisplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-nodisplay-" + Guid.NewGuid().ToString("N"));

    public NoDisplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_display_is_needed_on_linux_only(bool linux, string? display, string? wayland, bool fine)
    {
        var problem = DisplayCheck.Problem(linux, name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.Equal(fine, problem == null);
    }

    [Fact]
    public async Task Without_display_variables_the_executable_names_them_and_exits_with_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The display variables are looked at on Linux only.");
        }

        var start = new ProcessStartInfo(ExecutableRunner.DotnetHost())
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ExecutableRunner.ExecutableAssembly());
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = process.StandardError.ReadToEndAsync(timeout.Token);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit without a display");
        }

        string stdout = await output;
        string stderr = await errors;
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(process.ExitCode == 1, $"exit code {process.ExitCode}:\n{stdout}{stderr}");
        var line = Assert.Single(lines);
        Assert.Contains("DISPLAY", line);
        Assert.Contains("xvfb-run", line);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
