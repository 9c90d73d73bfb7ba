using System.Text;

namespace Hueline.Engine;

/// <summary>Reads the small text files the game takes from outside, never more than a limit.</summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's text, read in chunks and given up a little past the limit, so neither a huge file
    /// nor a device that never ends (a link to /dev/zero) holds the game up or fills its memory.
    /// Throws IOException naming the limit when the file holds more.
    /// </summary>
    public static string ReadText(string path, long maxBytes, string whatItShouldBe)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > maxBytes) throw new IOException($"the file holds more than {maxBytes} bytes, far more than {whatItShouldBe}");
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
