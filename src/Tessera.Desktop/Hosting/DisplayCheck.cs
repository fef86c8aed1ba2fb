namespace Tessera.Desktop.Hosting;

/// <summary>
/// Whether the window can be opened at all. On Linux the window library needs an X display (a Wayland desktop
/// gives one through XWayland) and an OpenGL 3.3 context, and it crashes the process instead of failing when either
/// is missing, so both are asked for before the window is opened; the answer is one line for the player.
/// </summary>
public static class DisplayCheck
{
    public const string Install = "install Mesa (Debian and Ubuntu: libgl1 libgl1-mesa-dri; Fedora: mesa-libGL mesa-dri-drivers) or a graphics driver";

    public const string MissingMessage =
        "Tessera needs an X display: DISPLAY is not set; run it on a desktop, or under xvfb-run.";

    public const string WaylandOnlyMessage =
        "Tessera needs an X display: WAYLAND_DISPLAY is set but DISPLAY is not; turn on XWayland in the desktop's settings (or run it under xvfb-run).";

    /// <summary>The one-line message to print when the window cannot be opened, or null when it can (or need not be asked).</summary>
    /// <param name="isLinux">Only Linux is asked.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="probe">Asks the X server named by DISPLAY (see <see cref="GlxProbe"/>); null asks nothing past the variables.</param>
    /// <remarks>Asking for OpenGL takes longer: the game asks the connection first, then OpenGL while it builds its scene.</remarks>
    public static string? Problem(bool isLinux, Func<string, string?> environment, Func<string, DisplayAnswer>? probe = null)
    {
        if (!isLinux)
        {
            return null;
        }

        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? MissingMessage : WaylandOnlyMessage;
        }

        return probe == null ? null : Describe(display, probe(display));
    }

    /// <summary>The one-line message for what the X server on <paramref name="display"/> answered; null when it is fine.</summary>
    public static string? Describe(string display, DisplayAnswer answer) => answer switch
    {
        DisplayAnswer.NoX11Library => "Tessera needs libX11 to open its window: install it (Debian and Ubuntu: libx11-6; Fedora: libX11).",
        DisplayAnswer.NoAnswer => $"Tessera needs an X display: DISPLAY={display} does not answer; start the X server or log in to a desktop (or run it under xvfb-run).",
        DisplayAnswer.NoGlLibrary => $"Tessera needs OpenGL 3.3: libGL.so.1 is missing; {Install}.",
        DisplayAnswer.NoGlx => $"Tessera needs OpenGL 3.3: the X server on DISPLAY={display} offers no OpenGL (GLX); {Install}.",
        DisplayAnswer.NoGl33 => $"Tessera needs OpenGL 3.3: the X server on DISPLAY={display} cannot make an OpenGL 3.3 context; {Install}.",
        _ => null,
    };
}

/// <summary>What the X server said when asked for a window with OpenGL 3.3.</summary>
public enum DisplayAnswer
{
    Fine,
    NoX11Library,
    NoAnswer,
    NoGlLibrary,
    NoGlx,
    NoGl33,
}
