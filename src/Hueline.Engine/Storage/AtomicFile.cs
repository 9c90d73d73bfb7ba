namespace Hueline.Engine;

/// <summary>A file replaced whole, so a reader sees the old bytes or the new, never half of them.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the bytes to a temporary file made fresh at <paramref name="tempPath"/> (never an
    /// existing file or a link planted there), flushes it, and renames it over <paramref name="path"/>.
    /// On any failure the temporary file is removed and the error is thrown on.
    /// </summary>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        bool made = false;
        try
        {
            using (var fs = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                made = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            if (made)
            {
                try { File.Delete(tempPath); }
                catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }
}
