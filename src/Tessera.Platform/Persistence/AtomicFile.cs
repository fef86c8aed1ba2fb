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
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, AtomicWriteSteps.Disk);

    /// <summary>The same, through the given file operations.</summary>
    internal static void Write(string path, ReadOnlySpan<byte> content, IAtomicWriteSteps steps)
    {
        var temp = TempPathFor(path);
        try
        {
            // A new file, never an existing one: whatever is left under the temp name (a pipe would block the
            // opening) is removed first, and anything that takes the name meanwhile makes the write fail.
            TryDelete(steps, temp);
            using (var stream = steps.Create(temp))
            {
                steps.Write(stream, content);
                steps.Flush(stream);
            }

            steps.Rename(temp, path);
        }
        catch
        {
            TryDelete(steps, temp);
            throw;
        }

        steps.FlushFolder(Path.GetDirectoryName(path)!);
    }

    private static void TryDelete(IAtomicWriteSteps steps, string path)
    {
        try
        {
            steps.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>
/// The file operations of an atomic rewrite, one per step, so that a test can stop a rewrite between any two of
/// them or make one fail. <see cref="AtomicWriteSteps.Disk"/> is the real one.
/// </summary>
internal interface IAtomicWriteSteps
{
    /// <summary>Creates a new file for writing; fails when the name is taken.</summary>
    Stream Create(string path);

    void Write(Stream file, ReadOnlySpan<byte> content);

    /// <summary>Flushes the file's content to the disk itself.</summary>
    void Flush(Stream file);

    /// <summary>Renames the file over the target, replacing it.</summary>
    void Rename(string from, string to);

    /// <summary>Flushes the folder's entries, so a rename survives a power loss.</summary>
    void FlushFolder(string folder);

    void Delete(string path);
}

internal sealed class AtomicWriteSteps : IAtomicWriteSteps
{
    public static readonly AtomicWriteSteps Disk = new();

    private AtomicWriteSteps()
    {
    }

    public Stream Create(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    public void Write(Stream file, ReadOnlySpan<byte> content) => file.Write(content);

    public void Flush(Stream file) => ((FileStream)file).Flush(flushToDisk: true);

    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public void FlushFolder(string folder) => DirectorySync.Flush(folder);

    public void Delete(string path) => File.Delete(path);
}
