using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Asks an X server, as the window library will, for a connection and an OpenGL 3.3 core context: the renderer's
/// core profile version when the driver tells it, otherwise a context made and thrown away at once, on no window.
/// The libraries are looked up at run time: a machine without them gets an answer, not a crash. A connection that answered stays open until disposed: a virtual server with no other client (xvfb-run)
/// resets when its last client leaves, and would refuse the window's own connection while it does.
/// </summary>
public sealed unsafe class GlxProbe : IDisposable
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const int GlxRendererCoreProfileVersion = 0x818B;

    private nint connection;
    private nint closeDisplay;

    private nint defaultScreen;
    private nint setErrorHandler;
    private nint sync;
    private nint free;

    /// <summary>The connection and OpenGL 3.3 at once.</summary>
    public DisplayAnswer Ask(string display)
    {
        var answer = Connect(display);
        return answer == DisplayAnswer.Fine ? AskForGl() : answer;
    }

    /// <summary>Opens a connection to the X server (about a millisecond): whether it answers.</summary>
    public DisplayAnswer Connect(string display)
    {
        Dispose();
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            return DisplayAnswer.NoX11Library;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out closeDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out free))
        {
            return DisplayAnswer.NoX11Library;
        }

        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0"))
        {
            connection = ((delegate* unmanaged<byte*, nint>)openDisplay)(name);
        }

        return connection == 0 ? DisplayAnswer.NoAnswer : DisplayAnswer.Fine;
    }

    /// <summary>
    /// On the open connection: whether an OpenGL 3.3 core context can be made (tens of milliseconds with a software
    /// renderer, so the game asks it while it builds its scene).
    /// </summary>
    public DisplayAnswer AskForGl()
    {
        if (connection == 0)
        {
            return DisplayAnswer.NoAnswer;
        }

        var answer = AskForGl(connection, defaultScreen, setErrorHandler, sync, free);
        if (answer != DisplayAnswer.Fine)
        {
            Dispose();
        }

        return answer;
    }

    /// <summary>Closes the connection (once the window has its own).</summary>
    public void Dispose()
    {
        if (connection != 0)
        {
            ((delegate* unmanaged<nint, int>)closeDisplay)(connection);
            connection = 0;
        }
    }

    private static DisplayAnswer AskForGl(nint connection, nint defaultScreen, nint setErrorHandler, nint sync, nint free)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
        {
            return DisplayAnswer.NoGlLibrary;
        }

        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions))
        {
            return DisplayAnswer.NoGlLibrary;
        }

        int errorBase;
        int eventBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryExtension)(connection, &errorBase, &eventBase) == 0)
        {
            return DisplayAnswer.NoGlx;
        }

        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
        int* wanted = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint configs = ((delegate* unmanaged<nint, int, int*, int*, nint>)chooseConfig)(connection, screen, wanted, &count);
        if (configs == 0 || count < 1)
        {
            return DisplayAnswer.NoGlx;
        }

        try
        {
            // A driver that tells its core profile version spares making a context: a context costs its own driver
            // threads and memory for the rest of the run, when the window makes its own moments later.
            if (CoreVersion(connection, screen, extensions, getProcAddress) is { } version)
            {
                return version >= 33 ? DisplayAnswer.Fine : DisplayAnswer.NoGl33;
            }

            nint createContext;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            {
                createContext = ((delegate* unmanaged<byte*, nint>)getProcAddress)(name);
            }

            if (createContext == 0)
            {
                return DisplayAnswer.NoGl33;
            }

            // A refused context is reported as an X error, whose default handler would end the process.
            int* attributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)setErrorHandler;
            nint previous = setHandler(&IgnoreError);
            nint context;
            try
            {
                nint config = *(nint*)configs;
                context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createContext)(connection, config, 0, 1, attributes);
                ((delegate* unmanaged<nint, int, int>)sync)(connection, 0);
            }
            finally
            {
                setHandler((delegate* unmanaged<nint, nint, int>)previous);
            }

            if (context == 0)
            {
                return DisplayAnswer.NoGl33;
            }

            ((delegate* unmanaged<nint, nint, void>)destroyContext)(connection, context);
            return DisplayAnswer.Fine;
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)free)(configs);
        }
    }

    /// <summary>The newest core profile version (major * 10 + minor) the screen's renderer offers, null when it does not say.</summary>
    private static int? CoreVersion(nint connection, int screen, nint extensions, nint getProcAddress)
    {
        nint names = ((delegate* unmanaged<nint, int, nint>)extensions)(connection, screen);
        if (names == 0 || Marshal.PtrToStringUTF8(names) is not { } list
            || Array.IndexOf(list.Split(' '), "GLX_MESA_query_renderer") < 0)
        {
            return null;
        }

        nint query;
        fixed (byte* name = "glXQueryRendererIntegerMESA\0"u8)
        {
            query = ((delegate* unmanaged<byte*, nint>)getProcAddress)(name);
        }

        uint* value = stackalloc uint[3];
        if (query == 0 || ((delegate* unmanaged<nint, int, int, int, uint*, int>)query)(connection, screen, 0, GlxRendererCoreProfileVersion, value) == 0)
        {
            return null;
        }

        return (int)(value[0] * 10 + Math.Min(value[1], 9u));
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;
}
