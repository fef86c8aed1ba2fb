namespace Tessera.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never a torn file:
/// write a temp file beside it, flush it to disk, rename it over the file, flush the directory.
/// </summary>
public static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <exception cref="IOException">The file could not be written (the old content is still in place).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var temp = TempPathFor(path);
        try
        {
            // A new file, never an existing one: whatever is left under the temp name (a pipe would block the
            // opening) is removed first, and anything that takes the name meanwhile makes the write fail.
            TryDelete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        DirectorySync.Flush(Path.GetDirectoryName(path)!);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
