using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Hueline.Engine.Replays;

/// <summary>
/// Reads a replay line by line from a stream, without holding it whole and without managed memory
/// per line once the header is read. The header is checked when the reader is opened; the lines of
/// the run are read by the player as it goes.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    private readonly Stream source;
    private byte[] buffer = new byte[64 * 1024];
    private int start, end;
    private bool eof;
    public long lineNumber { get; private set; }
    public ReplayHeader header { get; private set; }

    private ReplayReader(Stream source) { this.source = source; }

    public enum Line { Read, End, Partial, TooLong }

    /// <summary>
    /// Opens a replay and reads its header; null, with the reason in one sentence, when it is not a
    /// replay, is broken, or was made by another version of the game than <paramref name="gameVersion"/>.
    /// </summary>
    public static ReplayReader Open(Stream source, string gameVersion, out string problem)
    {
        var r = new ReplayReader(source);
        problem = r.ReadHeader(gameVersion);
        if (problem == null) return r;
        r.Dispose();
        return null;
    }

    private string ReadHeader(string gameVersion)
    {
        var h = new ReplayHeader();
        var first = NextText(out var status);
        if (first == null) return status == Line.TooLong ? "it is not a replay (its first line is far too long)" : "it is empty";
        var magic = ReplayFormat.Magic + " ";
        if (!first.StartsWith(magic, StringComparison.Ordinal)) return "it is not a replay (it does not start with \"" + ReplayFormat.Magic + "\")";
        if (first != magic + ReplayFormat.FormatVersion)
            return $"it is written in replay format {Shorten(first[magic.Length..])}, which this version of the game cannot read (it reads format {ReplayFormat.FormatVersion})";
        bool haveVersion = false, haveSeed = false, haveStart = false, haveSettings = false, haveSave = false;
        while (true)
        {
            var text = NextText(out status);
            if (text == null)
                return status == Line.TooLong ? $"line {lineNumber} of its header is too long to be a replay's"
                    : "it ends inside its header (the recording was cut short before the game started)";
            int sp = text.IndexOf(' ');
            var name = sp < 0 ? text : text[..sp];
            var value = sp < 0 ? "" : text[(sp + 1)..];
            switch (name)
            {
                case "version":
                    h.gameVersion = value;
                    haveVersion = true;
                    if (value != gameVersion) return $"it was recorded by Hueline {Shorten(value)}, not by this version ({gameVersion}); play it with that version";
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out h.seed)) return $"its seed (line {lineNumber}) is not a whole number";
                    haveSeed = true;
                    break;
                case "start":
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) || ticks > DateTime.MaxValue.Ticks)
                        return $"its start time (line {lineNumber}) is not a time";
                    h.startUtc = new DateTime(ticks, DateTimeKind.Utc);
                    haveStart = true;
                    break;
                case "option":
                    if (value.Length == 0) return $"line {lineNumber} names no option";
                    h.options.Add(value.Split(' '));
                    break;
                case "settings":
                    if (!Bytes(value, out h.settings)) return $"its settings file (line {lineNumber}) is not readable base64";
                    haveSettings = true;
                    break;
                case "save":
                    if (!Bytes(value, out h.save)) return $"its save file (line {lineNumber}) is not readable base64";
                    haveSave = true;
                    break;
                case "play":
                    if (!haveVersion) return "its header names no version";
                    if (!(haveSeed && haveStart && haveSettings && haveSave)) return "its header lacks the seed, the start time, the settings or the save file";
                    header = h;
                    return null;
                default:
                    return $"line {lineNumber} of its header is not a replay's (\"{Shorten(text)}\")";
            }
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static bool Bytes(string value, out byte[] bytes)
    {
        bytes = null;
        if (value == "none") return true;
        try { bytes = Convert.FromBase64String(value); return true; }
        catch (FormatException) { return false; }
    }

    private string NextText(out Line status)
    {
        status = Next(out var line);
        if (status != Line.Read) return null;
        for (int i = 0; i < line.Length; i++)
            if (line[i] < 0x20 || line[i] > 0x7e) return "\u0001";   // not a header line of any kind
        return Encoding.ASCII.GetString(line);
    }

    /// <summary>
    /// The next line without its line break. A last line without one is <see cref="Line.Partial"/>
    /// (a recording cut off while it was written); a line past the longest a replay has is too long.
    /// </summary>
    public Line Next(out ReadOnlySpan<byte> line)
    {
        line = default;
        int scanFrom = start;
        while (true)
        {
            int nl = buffer.AsSpan(scanFrom, end - scanFrom).IndexOf((byte)'\n');
            if (nl >= 0)
            {
                line = buffer.AsSpan(start, scanFrom + nl - start);
                start = scanFrom + nl + 1;
                lineNumber++;
                return Line.Read;
            }
            if (eof) return end > start ? Line.Partial : Line.End;
            scanFrom = end;
            if (end - start >= ReplayFormat.MaxLineBytes) { lineNumber++; return Line.TooLong; }
            // Make room: move what is left to the front, grow only for a long line.
            if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                scanFrom -= start;
                end -= start;
                start = 0;
            }
            if (end == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, ReplayFormat.MaxLineBytes + 1));
            int n = source.Read(buffer, end, buffer.Length - end);
            if (n <= 0) eof = true;
            else end += n;
        }
    }

    // ------------------------------------------------------------ fields of a line

    internal static bool Word(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> word)
    {
        int sp = rest.IndexOf((byte)' ');
        if (sp < 0) { word = rest; rest = default; }
        else { word = rest[..sp]; rest = rest[(sp + 1)..]; }
        return word.Length > 0;
    }

    internal static bool Long(ReadOnlySpan<byte> word, out long v)
        => Utf8Parser.TryParse(word, out v, out int used) && used == word.Length;

    internal static bool Int(ReadOnlySpan<byte> word, out int v)
        => Utf8Parser.TryParse(word, out v, out int used) && used == word.Length;

    internal static bool Float(ReadOnlySpan<byte> word, out float v)
        => float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    public void Dispose() => source.Dispose();
}
