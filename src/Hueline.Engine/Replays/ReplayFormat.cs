using System.Text;

namespace Hueline.Engine.Replays;

/// <summary>
/// A replay is a text file of short lines. A header (the game's version, the seed, the options that
/// shape play, the clock at start, the settings file and the save file as they were) is followed by
/// the run: the input events each frame was fed, each frame's real step, and the outside answers
/// (network check, browser) the run got. Frames in which nothing happened and the step stayed the
/// same are left out; a frame line names the frame, so the gaps are known.
/// <code>
/// hueline-replay 1
/// version 0.1.0
/// seed 42
/// start 638700000000000000          (UTC ticks of the run's start: the analytics clock)
/// option --offline                   (one per option that shapes play, as on the command line)
/// settings none | settings BASE64
/// save none | save BASE64
/// play
/// k Alpha1 d                         (a key down or up)
/// p 360 1010.5 d                     (the pointer pressed or released at a canvas point)
/// focus 0 | size 540 960             (focus lost or gained; the window's drawing size)
/// net 1 | url 1                      (the network check's answer when it changes; a browser open's result)
/// f 17 0.016666668                   (frame 17 ran with this real step; without a step: the last one)
/// end 3600                           (the run ended after this frame; missing when it was stopped)
/// </code>
/// Input events and answers stand before the line of the frame they reached the engine in.
/// </summary>
public static class ReplayFormat
{
    public const string Magic = "hueline-replay";
    public const int FormatVersion = 1;

    /// <summary>The longest line read: a save file (1 MiB at most) in base64, with room to spare.</summary>
    public const int MaxLineBytes = 4 << 20;

    /// <summary>The file name ending of a replay.</summary>
    public const string Extension = ".replay";

    internal static readonly byte[][] KeyNames = BuildKeyNames();

    private static byte[][] BuildKeyNames()
    {
        var names = new byte[(int)Input.Key.Count][];
        for (int i = 0; i < names.Length; i++) names[i] = Encoding.ASCII.GetBytes(((Input.Key)i).ToString());
        return names;
    }

    internal static Input.Key KeyNamed(ReadOnlySpan<byte> name)
    {
        for (int i = 1; i < KeyNames.Length; i++)
            if (name.SequenceEqual(KeyNames[i])) return (Input.Key)i;
        return Input.Key.None;
    }
}

/// <summary>What a replay starts from: everything but the events.</summary>
public sealed class ReplayHeader
{
    public string gameVersion = "";
    public int seed;
    public DateTime startUtc;
    /// <summary>Options that shape play, each as its command-line words (name, then value if any).</summary>
    public readonly List<string[]> options = new();
    /// <summary>The settings file's bytes at start, or null when there was none.</summary>
    public byte[] settings;
    /// <summary>The save file's bytes at start, or null when there was none.</summary>
    public byte[] save;

    /// <summary>The option words one after the other, as a command line would hold them.</summary>
    public string[] OptionWords() => options.SelectMany(o => o).ToArray();

    /// <summary>
    /// A file as a run finds it at start, for the header: null when there is none (or it cannot be
    /// read). Read to one byte past the limit at most: a file that large is refused by its reader
    /// for its size alone, and the copy is refused the same way.
    /// </summary>
    public static byte[] ReadStartFile(string path, long maxBytes)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // Only a regular file: opening a named pipe would hold the game up until a writer came.
            using var fs = BoundedFile.OpenRegular(path);
            var bytes = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while (bytes.Length <= maxBytes && (n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - bytes.Length))) > 0)
                bytes.Write(chunk, 0, n);
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Puts a starting file of the header into a folder, or removes the one there when the run had none.</summary>
    public static void PlaceStartFile(string path, byte[] bytes)
    {
        if (bytes != null) File.WriteAllBytes(path, bytes);
        else if (File.Exists(path)) File.Delete(path);
    }
}
