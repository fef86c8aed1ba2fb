namespace Tessera.Desktop.Tests;

/// <summary>A test that needs an X display: the current one, or a virtual one started with xvfb-run. Skipped when neither exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "End-to-end window tests run on Linux only.";
        }
        else if (!ExecutableRunner.HasDisplay && ExecutableRunner.XvfbRun == null)
        {
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth).";
        }
    }
}
