using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log and silences its information chatter. raylib hands
/// over a printf format and its arguments; the C library's vsnprintf fills them in, and where that cannot be
/// found the format is logged as it is.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> format;

    public static void Install()
    {
        format = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Drops raylib's warnings until disposed (for steps whose failure the caller reports itself).</summary>
    public static QuietScope Quiet()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return default;
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message;
            if (format != null)
            {
                byte* buffer = stackalloc byte[BufferSize];
                int length = format(buffer, BufferSize, text, args);
                message = length < 0 ? new string(text) : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            else
            {
                message = new string(text);
            }

            if (level >= (int)TraceLogLevel.Error)
            {
                Log.Error("raylib: " + message);
            }
            else if (level >= (int)TraceLogLevel.Warning)
            {
                Log.Warning("raylib: " + message);
            }
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"]
            : ["libc.so.6", "libc.so", "libc"];
        string[] names = OperatingSystem.IsWindows() ? ["_vsnprintf", "vsnprintf"] : ["vsnprintf"];
        foreach (var library in libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                continue;
            }

            foreach (var name in names)
            {
                if (NativeLibrary.TryGetExport(handle, name, out var address))
                {
                    return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)address;
                }
            }
        }

        return null;
    }
}
