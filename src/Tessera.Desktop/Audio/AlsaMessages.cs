using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Audio;

/// <summary>
/// On Linux, the sound library prints its own lines to stderr when it finds no sound card (as on a build
/// server). The game reports a missing device in one warning of its own, so those lines are silenced.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
        }
    }

    // The handler is variadic in C; this one reads none of its arguments, which is safe to receive.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
