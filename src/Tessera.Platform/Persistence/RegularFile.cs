using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Platform;

/// <summary>
/// Reads a file only when it is a regular file of bounded size. A named pipe, a device, a socket or a directory
/// under the name is refused before it is opened (opening a pipe waits for a writer; a device may never end), the
/// file is opened without blocking and checked again through its handle, and no more than the limit is read.
/// </summary>
public static partial class RegularFile
{
    public enum Outcome
    {
        Read,
        Missing,
        Refused,
    }

    // The runtime's own portable stat (the same layout on every Unix): Mode at byte 4, Size at byte 16.
    private const string RuntimeNative = "libSystem.Native";
    private const int StatBufferBytes = 256;
    private const int ModeOffset = 4;
    private const int SizeOffset = 16;
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Directory = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;
    private const int NoSuchEntry = 2; // ENOENT on Linux and macOS

    /// <summary>Reads the file when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="fault">When refused or unreadable: what is wrong, to follow the file's name in a message.</param>
    /// <param name="isDirectory">The name is a directory (it must be moved with the directory calls).</param>
    public static Outcome TryRead(string path, long maxBytes, out byte[] content, out string fault, out bool isDirectory)
    {
        content = [];
        fault = "";
        isDirectory = false;
        try
        {
            return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
                ? ReadUnix(path, maxBytes, ref content, ref fault, ref isDirectory)
                : ReadPortable(path, maxBytes, ref content, ref fault, ref isDirectory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ReadPortable(path, maxBytes, ref content, ref fault, ref isDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = "cannot be read: " + e.Message;
            return Outcome.Refused;
        }
    }

    private static Outcome ReadUnix(string path, long maxBytes, ref byte[] content, ref string fault, ref bool isDirectory)
    {
        // Checked before opening, so that opening cannot wait on a pipe.
        if (!TryStat(path, out int mode, out long size, out int error))
        {
            if (error == NoSuchEntry)
            {
                return Outcome.Missing;
            }

            fault = $"cannot be examined (error {error})";
            return Outcome.Refused;
        }

        if (Refuse(mode, size, maxBytes, ref fault, ref isDirectory))
        {
            return Outcome.Refused;
        }

        int descriptor = OpenWithoutBlocking(path);
        if (descriptor < 0)
        {
            int openError = Marshal.GetLastPInvokeError();
            if (openError == NoSuchEntry)
            {
                return Outcome.Missing;
            }

            fault = $"cannot be opened (error {openError})";
            return Outcome.Refused;
        }

        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);

        // The name may have been given to something else between the check and the opening.
        if (!TryStat(handle, out mode, out size, out error))
        {
            fault = $"cannot be examined (error {error})";
            return Outcome.Refused;
        }

        if (Refuse(mode, size, maxBytes, ref fault, ref isDirectory))
        {
            return Outcome.Refused;
        }

        return ReadBounded(handle, maxBytes, ref content, ref fault);
    }

    private static Outcome ReadPortable(string path, long maxBytes, ref byte[] content, ref string fault, ref bool isDirectory)
    {
        if (System.IO.Directory.Exists(path))
        {
            isDirectory = true;
            fault = "is a directory, not a file";
            return Outcome.Refused;
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Outcome.Missing;
        }

        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            fault = "is a device, not a file";
            return Outcome.Refused;
        }

        if (info.Length > maxBytes)
        {
            fault = TooLarge(info.Length, maxBytes);
            return Outcome.Refused;
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadBounded(handle, maxBytes, ref content, ref fault);
    }

    private static bool Refuse(int mode, long size, long maxBytes, ref string fault, ref bool isDirectory)
    {
        int type = mode & TypeMask;
        if (type != Regular)
        {
            isDirectory = type == Directory;
            fault = "is not a regular file but " + type switch
            {
                Fifo => "a named pipe",
                CharacterDevice => "a character device",
                BlockDevice => "a block device",
                Directory => "a directory",
                Socket => "a socket",
                _ => $"a file of type 0x{type:X}",
            };
            return true;
        }

        if (size > maxBytes)
        {
            fault = TooLarge(size, maxBytes);
            return true;
        }

        return false;
    }

    /// <summary>Reads at most one byte past the limit: a file that grew since it was measured is still refused.</summary>
    private static Outcome ReadBounded(SafeFileHandle handle, long maxBytes, ref byte[] content, ref string fault)
    {
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
            int read = stream.Read(chunk, 0, want);
            if (read == 0)
            {
                break;
            }

            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                fault = TooLarge(buffer.Length, maxBytes, atLeast: true);
                return Outcome.Refused;
            }
        }

        content = buffer.ToArray();
        return Outcome.Read;
    }

    private static string TooLarge(long size, long maxBytes, bool atLeast = false) =>
        $"holds {(atLeast ? "more than " : "")}{size} bytes, more than the {maxBytes / (1024 * 1024)} MiB a preferences file may hold";

    private static unsafe bool TryStat(string path, out int mode, out long size, out int error)
    {
        byte* status = stackalloc byte[StatBufferBytes];
        int result = Stat(path, status);
        return Decode(result, status, out mode, out size, out error);
    }

    private static unsafe bool TryStat(SafeFileHandle handle, out int mode, out long size, out int error)
    {
        byte* status = stackalloc byte[StatBufferBytes];
        int result = FileStat(handle, status);
        return Decode(result, status, out mode, out size, out error);
    }

    private static unsafe bool Decode(int result, byte* status, out int mode, out long size, out int error)
    {
        error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        mode = result == 0 ? *(int*)(status + ModeOffset) : 0;
        size = result == 0 ? *(long*)(status + SizeOffset) : 0;
        return result == 0;
    }

    private static int OpenWithoutBlocking(string path)
    {
        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC; the numbers differ between Linux and macOS.
        int flags = OperatingSystem.IsMacOS() ? 0x0004 | 0x20000 | 0x1000000 : 0x800 | 0x100 | 0x80000;
        return Open(path, flags);
    }

    [LibraryImport(RuntimeNative, EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Stat(string path, byte* status);

    [LibraryImport(RuntimeNative, EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static unsafe partial int FileStat(SafeFileHandle handle, byte* status);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
