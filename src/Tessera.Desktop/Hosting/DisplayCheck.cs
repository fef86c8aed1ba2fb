namespace Tessera.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all: on Linux the window library needs DISPLAY or WAYLAND_DISPLAY, and it
/// crashes the process instead of failing when neither is set, so this is asked before the window is opened.
/// </summary>
public static class DisplayCheck
{
    public const string MissingMessage =
        "Tessera: no display to open the window on: DISPLAY (or WAYLAND_DISPLAY) is not set; run it on a desktop, or under xvfb-run.";

    /// <summary>The one-line message to print when there is no display, or null when there is one (or no need).</summary>
    public static string? Problem(bool isLinux, Func<string, string?> environment) =>
        isLinux && string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? MissingMessage
            : null;
}
