using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Reads a window's pixels from its X server (libX11's XGetImage), so a test can look at the live window at any
/// moment of a journey. libX11 is on every machine that runs xdotool, which needs it too.
/// </summary>
internal sealed partial class XWindowCapture : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private static readonly nuint AllPlanes = nuint.MaxValue;

    // Set by the handlers, which run inside this class's own calls; one capture is used at a time.
    private static int lastError;
    private static bool connectionLost;
    private static bool handlersSet;

    private IntPtr display;

    private XWindowCapture(IntPtr display)
    {
        this.display = display;
    }

    /// <summary>
    /// Connects to the display; null when it cannot. The key of a virtual display is handed to libX11 through
    /// the process's native environment, where it looks for it (only while connecting).
    /// </summary>
    public static XWindowCapture? Open(string? displayName, string? authorityFile)
    {
        SetHandlers();
        string? previous = null;
        if (authorityFile != null)
        {
            previous = Environment.GetEnvironmentVariable("XAUTHORITY");
            _ = SetEnv("XAUTHORITY", authorityFile, 1);
        }

        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                unsafe
                {
                    XSetIOErrorExitHandler(display, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&OnIOErrorExit, IntPtr.Zero);
                }
            }
            catch (EntryPointNotFoundException)
            {
                // An older libX11 ends the process on a lost connection: the capture is closed before the display goes.
            }

            connectionLost = false;
            return new XWindowCapture(display);
        }
        finally
        {
            if (authorityFile != null)
            {
                _ = previous == null ? UnsetEnv("XAUTHORITY") : SetEnv("XAUTHORITY", previous, 1);
            }
        }
    }

    /// <summary>The window's pixels from its top-left corner; null when the server refuses (unmapped, gone, resized).</summary>
    public WindowPicture? TryCapture(ulong window, int width, int height)
    {
        if (display == IntPtr.Zero || connectionLost || width <= 0 || height <= 0)
        {
            return null;
        }

        lastError = 0;
        var image = XGetImage(display, (nuint)window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var header = Marshal.PtrToStructure<XImage>(image);
            if (header.BitsPerPixel != 32 || lastError != 0)
            {
                return null;
            }

            var rgba = new byte[width * height * 4];
            var row = new byte[header.BytesPerLine];
            var (redShift, greenShift, blueShift) = (Shift(header.RedMask), Shift(header.GreenMask), Shift(header.BlueMask));
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(header.Data + y * header.BytesPerLine, row, 0, header.BytesPerLine);
                for (int x = 0; x < width; x++)
                {
                    uint pixel = header.ByteOrder == 0
                        ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(row.AsSpan(x * 4))
                        : System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(row.AsSpan(x * 4));
                    int o = (y * width + x) * 4;
                    rgba[o] = (byte)(pixel >> redShift);
                    rgba[o + 1] = (byte)(pixel >> greenShift);
                    rgba[o + 2] = (byte)(pixel >> blueShift);
                    rgba[o + 3] = 255;
                }
            }

            return new WindowPicture(width, height, rgba);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>The sizes of the icons the window offers the desktop (_NET_WM_ICON), in order; null when unreadable.</summary>
    public unsafe List<(int Width, int Height)>? TryReadIconSizes(ulong window)
    {
        if (display == IntPtr.Zero || connectionLost)
        {
            return null;
        }

        lastError = 0;
        var property = XInternAtom(display, "_NET_WM_ICON", 1);
        if (property == 0)
        {
            return [];
        }

        // CARDINAL (6), 32-bit items read back as longs: width, height, then width × height pixels, per icon.
        int status = XGetWindowProperty(display, (nuint)window, property, 0, 1 << 22, 0, 6,
            out _, out _, out nuint items, out _, out IntPtr data);
        if (status != 0 || lastError != 0)
        {
            return null;
        }

        try
        {
            var sizes = new List<(int, int)>();
            var values = (nint*)data;
            for (nuint at = 0; at + 2 <= items;)
            {
                int width = (int)values[at];
                int height = (int)values[at + 1];
                sizes.Add((width, height));
                at += 2 + (nuint)(width * height);
            }

            return sizes;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = XFree(data);
            }
        }
    }

    /// <summary>Disconnects; before the display goes away, or libX11 would meet a lost connection.</summary>
    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            if (!connectionLost)
            {
                _ = XCloseDisplay(display);
            }

            display = IntPtr.Zero;
        }
    }

    private static int Shift(nuint mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount((ulong)mask);

    // libX11's default handlers end the process on an error; these only note it (the capture then returns null).
    private static unsafe void SetHandlers()
    {
        if (handlersSet)
        {
            return;
        }

        handlersSet = true;
        _ = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
        _ = XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIOError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        lastError = 1;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        connectionLost = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnIOErrorExit(IntPtr display, IntPtr userData) => connectionLost = true;

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public IntPtr Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public nuint RedMask;
        public nuint GreenMask;
        public nuint BlueMask;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(LibX11)]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(LibX11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(LibX11)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport(LibX11)]
    private static partial void XSetIOErrorExitHandler(IntPtr display, IntPtr handler, IntPtr userData);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
