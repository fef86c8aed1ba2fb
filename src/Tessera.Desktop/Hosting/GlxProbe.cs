using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Asks an X server, as the window library will, for a connection and an OpenGL 3.3 core context (made and thrown
/// away at once, on no window). The libraries are looked up at run time: a machine without them gets an answer, not
/// a crash.
/// </summary>
public static unsafe class GlxProbe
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

    public static DisplayAnswer Ask(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            return DisplayAnswer.NoX11Library;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
        {
            return DisplayAnswer.NoX11Library;
        }

        nint connection;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0"))
        {
            connection = ((delegate* unmanaged<byte*, nint>)openDisplay)(name);
        }

        if (connection == 0)
        {
            return DisplayAnswer.NoAnswer;
        }

        try
        {
            return AskForGl(connection, defaultScreen, setErrorHandler, sync, free);
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)closeDisplay)(connection);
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
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext))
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

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;
}
