using System.Runtime.InteropServices;

namespace Tessera.Platform;

/// <summary>
/// Flushes a directory's entries to disk, so a file just renamed into it survives a power loss.
/// .NET cannot open a directory as a file, hence libc. Failures are ignored: the rename has already happened.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY on Linux and macOS

    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var descriptor = Open(directory, ReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            _ = FileSync(descriptor);
            _ = Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FileSync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
