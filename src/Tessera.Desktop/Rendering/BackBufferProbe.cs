using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Finds out whether the window's back buffer still holds the last frame after the buffers are swapped, which
/// drawing only the damaged part of a frame needs. Some drivers copy the back buffer to the screen and keep it
/// (software renderers do); others swap in another buffer or leave it undefined. After each of the first full
/// frames, a few strips across the buffer are read before and after the swap; only when they came through unchanged
/// every time is partial drawing allowed, and one failure forbids it for good. Main thread only (OpenGL).
/// </summary>
internal sealed unsafe class BackBufferProbe
{
    /// <summary>Full frames that must keep the buffer before partial drawing is trusted.</summary>
    public const int FramesToTrust = 2;

    /// <summary>Rows of each strip read (three strips, at a quarter, half and three quarters of the height).</summary>
    private const int StripRows = 4;

    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels = FindReadPixels();

    private byte[] before = [];
    private byte[] after = [];
    private int kept;
    private bool failed = ReadPixels == null;
    private bool pending;

    /// <summary>The back buffer keeps the last frame: partial drawing may be used.</summary>
    public bool KeepsFrames => !failed && kept >= FramesToTrust;

    /// <summary>A full frame is being drawn that the probe wants to look at.</summary>
    public bool Wants => !failed && kept < FramesToTrust;

    /// <summary>Call after the full frame is drawn and before the swap.</summary>
    public void BeforeSwap()
    {
        Rlgl.DrawRenderBatchActive();
        pending = Read(ref before);
    }

    /// <summary>Call right after the swap of the same frame.</summary>
    public void AfterSwap()
    {
        if (!pending)
        {
            return;
        }

        pending = false;
        if (Read(ref after) && after.AsSpan().SequenceEqual(before))
        {
            kept++;
        }
        else
        {
            failed = true;
        }
    }

    private static bool Read(ref byte[] strips)
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        if (width <= 0 || height < 4 * StripRows)
        {
            return false;
        }

        int stripBytes = width * StripRows * 4;
        if (strips.Length != 3 * stripBytes)
        {
            strips = new byte[3 * stripBytes];
        }

        fixed (byte* data = strips)
        {
            for (int i = 0; i < 3; i++)
            {
                ReadPixels(0, height * (i + 1) / 4, width, StripRows, GlRgba, GlUnsignedByte, data + i * stripBytes);
            }
        }

        return true;
    }

    /// <summary>
    /// raylib's glReadPixels, else the GL library's own (part of OpenGL 1.0, so every GL library exports it; loading
    /// that library costs about half a MiB that raylib's pointer does not).
    /// </summary>
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> FindReadPixels()
    {
        if (GlExports.ReadPixels != null)
        {
            return GlExports.ReadPixels;
        }

        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glReadPixels", out var address))
            {
                return (delegate* unmanaged<int, int, int, int, int, int, void*, void>)address;
            }
        }

        return null;
    }
}
