using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// OpenGL functions that raylib does not wrap, taken from the pointers raylib's own loader filled in for its context
/// (exported by its library as glad_gl...). Null where the library does not export them; valid once the window is
/// open. Main thread only (OpenGL).
/// </summary>
internal static unsafe class GlExports
{
    public const int Texture2D = 0x0DE1;
    public const int TextureSwizzleRgba = 0x8E46;
    public const int One = 1;
    public const int Red = 0x1903;

    private static readonly nint Library = LoadRaylib();

    public static delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels =>
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Find("glad_glReadPixels");

    public static delegate* unmanaged<int, int, int*, void> TexParameteriv =>
        (delegate* unmanaged<int, int, int*, void>)Find("glad_glTexParameteriv");

    /// <summary>The value of one of raylib's function pointers, or null.</summary>
    private static void* Find(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? *(void**)address : null;

    private static nint LoadRaylib() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle) ? handle : 0;
}
