/*
 * Checks the display test at two levels. DisplayCheck.Problem is called directly with made-up
 * variables and a made-up server answer, then the executable is started with an environment that
 * lacks a display or is limited to an older OpenGL. Failing runs must give exit code 1 and a
 * single line on stderr, and the last test shows that a working display passes. The tests share
 * the temporary folder, which serves as working directory and holds the game's data, so files left
 * by a run can be seen there.
 */
using System.Diagnostics;
using System.Threading;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Without an X display or OpenGL 3.3 the game says what is missing in one line and exits with an error, before any
/// window or file.
/// </summary>
[SharesNoProcessState]
public sealed class NoDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and an
    /// emptiness check cannot see another case's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-nodisplay-" + Guid.NewGuid().ToString("N"));

    public NoDisplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Null and empty variables count alike as unset. In the last row the answer is NoAnswer but
    /// linux is false, so no problem may be reported and the server may not be asked.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, DisplayAnswer.Fine, "DISPLAY is not set")]
    [InlineData(true, "", "", DisplayAnswer.Fine, "DISPLAY is not set")]
    [InlineData(true, null, "wayland-0", DisplayAnswer.Fine, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(true, ":99", null, DisplayAnswer.NoAnswer, "DISPLAY=:99 does not answer")]
    [InlineData(true, ":0", null, DisplayAnswer.NoX11Library, "libX11")]
    [InlineData(true, ":0", null, DisplayAnswer.NoGlLibrary, "libGL.so.1 is missing")]
    [InlineData(true, ":0", "wayland-0", DisplayAnswer.NoGlx, "offers no OpenGL")]
    [InlineData(true, ":0", null, DisplayAnswer.NoGl33, "cannot make an OpenGL 3.3 context")]
    [InlineData(true, ":0", "wayland-0", DisplayAnswer.Fine, null)]
    [InlineData(false, null, null, DisplayAnswer.NoAnswer, null)]
    public void The_window_needs_an_answering_x_display_with_opengl_3_3_on_linux(bool linux, string? display, string? wayland,
        DisplayAnswer answer, string? problem)
    {
        // Stays null unless the callback below runs, which lets the final assertion tell "not
        // asked" from "asked about this display".
        string? asked = null;
        var line = DisplayCheck.Problem(linux, name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        }, name =>
        {
            asked = name;
            return answer;
        });

        if (problem == null)
        {
            Assert.Null(line);
        }
        else
        {
            Assert.NotNull(line);
            Assert.Contains(problem, line);
            // The message is printed as one line, so a line break inside it would break the
            // single-line output that the executable tests require.
            Assert.DoesNotContain('\n', line);
        }

        // The server is asked only once the variables name one.
        Assert.Equal(linux && !string.IsNullOrEmpty(display) ? display : null, asked);
    }

    /// <summary>A display number that no test runs a server on.</summary>
    private const string SilentDisplay = ":987";

    /// <summary>
    /// A null here means the variable is removed from the child's environment, not set to an empty
    /// text. The last column is the part of the message that tells the cases apart.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Missing => new()
    {
        { "no variables", null, null, "DISPLAY is not set" },
        { "Wayland only", null, "wayland-0", "WAYLAND_DISPLAY is set but DISPLAY is not" },
        { "no server", SilentDisplay, null, $"DISPLAY={SilentDisplay} does not answer" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    [Trait("Category", NativeBuild.Category)]
    public async Task Without_an_x_display_the_executable_says_what_is_missing_in_one_line_and_exits_with_1(
        string what, string? display, string? wayland, string says)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The display is looked at on Linux only.");
        }

        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var (exitCode, stdout, stderr) = await RunAsync(environment);

        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"{what}: exit code {exitCode}:\n{stdout}{stderr}");
        var line = Assert.Single(lines);
        Assert.StartsWith("Tessera needs an X display: ", line);
        Assert.Contains(says, line);
        Assert.Contains("xvfb-run", line);
        // The folder is both the data folder and the working directory, so a save or log written
        // before the check would show up here.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [DisplayFact]
    [Trait("Category", NativeBuild.Category)]
    public void Without_opengl_3_3_the_executable_says_so_in_one_line_and_exits_with_1()
    {
        // Mesa makes at most the version this asks for; another driver ignores it.
        var (exitCode, output, errors) = ExecutableRunner.Run(
            ["--data-dir", Path.Combine(folder, "data"), "--frames", "2"],
            folder,
            TimeSpan.FromSeconds(90),
            environment: new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });
        // Exit code 0 means the two frames were drawn despite the override, so the refusal cannot
        // be provoked on this driver and there is nothing to assert.
        if (exitCode == 0)
        {
            Assert.Skip("The OpenGL driver here is not Mesa: it cannot be made to refuse OpenGL 3.3.");
        }

        Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tessera needs OpenGL 3.3: ", line);
        Assert.Contains("cannot make an OpenGL 3.3 context", line);
    }

    [DisplayFact]
    public void On_a_display_with_opengl_3_3_the_check_lets_the_window_open()
    {
        var (exitCode, output, errors) = ExecutableRunner.Run(["--data-dir", Path.Combine(folder, "data"), "--frames", "2"], folder, TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}{errors}");
        Assert.DoesNotContain("Tessera needs", errors);
        // The probe runs inside the test process and reads that process's own DISPLAY, so it is
        // asked only when HasDisplay holds. The executable's run above is checked either way.
        if (ExecutableRunner.HasDisplay)
        {
            using var probe = new GlxProbe();
            Assert.Equal(DisplayAnswer.Fine, probe.Ask(Environment.GetEnvironmentVariable("DISPLAY")!));
        }
    }

    /// <summary>
    /// Runs the game on the test's folder with the given variables changed, and returns its exit
    /// code and both outputs once it has ended.
    /// </summary>
    private async Task<(int ExitCode, string Output, string Errors)> RunAsync(IReadOnlyDictionary<string, string?> environment)
    {
        var command = ExecutableRunner.GameCommand();
        var start = new ProcessStartInfo(command[0])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The first element of the command is the program; whatever follows must come before the
        // game's own options.
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder);
        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                // The child starts with a copy of this process's environment, so a DISPLAY set on
                // the developer's machine would reach the game unless removed.
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        // Waiting ends after 60 seconds or when the test run is cancelled, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        // Both reads start before the wait: a child that fills one pipe while nobody reads it
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = process.StandardError.ReadToEndAsync(timeout.Token);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // A game that opened a window after all would keep running, so it is killed with its
            // child processes before the test fails.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit without a display");
        }

        return (process.ExitCode, await output, await errors);
    }
}
