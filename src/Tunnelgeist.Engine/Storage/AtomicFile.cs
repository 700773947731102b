namespace Tunnelgeist.Engine.Storage;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file beside it, which is flushed to
/// the disk and then renamed over the old one. A crash at any moment leaves either the old file or the
/// new one, never a part of either.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file, in the same folder as the file it replaces.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="data"/> as the new content of <paramref name="path"/>. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk refuses; the
    /// old file is then untouched and the temporary one removed where possible.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it anyway.
        }
    }
}
