namespace Tessera.Desktop.Tests;

/// <summary>A test that needs an X display: a virtual one of its own (Xvfb), or the current one. Skipped when neither exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = DisplaySkip.Reason;
    }
}

/// <summary>A theory that needs an X display, like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = DisplaySkip.Reason;
    }
}

internal static class DisplaySkip
{
    /// <summary>Why window tests cannot run here; null when they can.</summary>
    public static string? Reason =>
        !OperatingSystem.IsLinux() ? "End-to-end window tests run on Linux only."
        : !ExecutableRunner.HasDisplay && VirtualDisplay.Xvfb == null ? "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)."
        : null;
}
