namespace Tessera.Desktop.Hosting;

/// <summary>How many frames a second the window asks raylib for.</summary>
public static class FramePacing
{
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// The game's rate when it set one, else 60; never above the monitor's refresh rate when that is known
    /// (some systems, like a virtual X server, report 0).
    /// </summary>
    public static int Choose(int requested, int monitorRefreshRate)
    {
        int rate = requested > 0 ? requested : DefaultFrameRate;
        return monitorRefreshRate > 0 ? Math.Min(rate, monitorRefreshRate) : rate;
    }
}
