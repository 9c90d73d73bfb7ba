using System.Globalization;
using System.Text;

namespace Hueline.Engine.Replays;

/// <summary>
/// Writes a run as it happens (see <see cref="ReplayFormat"/>): the engine hands it every input
/// event as it comes in, each frame as it ends, and the outside answers the run gets. Writing costs
/// no managed memory; a recording into a file is handed to the system after every frame it added
/// to, so a game that is killed leaves a replay up to its last frame.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Stream sink;
    private readonly bool flushEveryFrame;
    private readonly object gate = new();
    private readonly byte[] line = new byte[256];
    private int length;
    // The last frame line written, the last frame that ended, and the step it ended with.
    private long writtenFrame, endedFrame;
    private float step = float.NaN;
    private bool eventsWaiting, wroteThisFrame, closed;

    /// <summary>A file recording writes a frame line at least this often, so a killed run loses no more than this.</summary>
    public const int MaxSilentFrames = 60;

    /// <param name="sink">Where the lines go: a file, or memory.</param>
    /// <param name="flushEveryFrame">Hand the lines to the system at the end of every frame that added some (a file).</param>
    public ReplayRecorder(Stream sink, ReplayHeader header, bool flushEveryFrame)
    {
        this.sink = sink;
        this.flushEveryFrame = flushEveryFrame;
        var sb = new StringBuilder();
        sb.Append(ReplayFormat.Magic).Append(' ').Append(ReplayFormat.FormatVersion).Append('\n');
        sb.Append("version ").Append(header.gameVersion).Append('\n');
        sb.Append("seed ").Append(header.seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("start ").Append(header.startUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var o in header.options) sb.Append("option ").Append(string.Join(' ', o)).Append('\n');
        sb.Append("settings ").Append(header.settings == null ? "none" : Convert.ToBase64String(header.settings)).Append('\n');
        sb.Append("save ").Append(header.save == null ? "none" : Convert.ToBase64String(header.save)).Append('\n');
        sb.Append("play\n");
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        sink.Write(bytes, 0, bytes.Length);
        sink.Flush();
    }

    /// <summary>
    /// Starts recording a run that has not run a frame yet: its input, frames and platform answers
    /// from now on. The header's seed and clock are the run's.
    /// </summary>
    public static ReplayRecorder Attach(Runtime rt, Stream sink, ReplayHeader header, bool flushEveryFrame)
    {
        if (rt.frameCount != 0) throw new InvalidOperationException("A run is recorded from its first frame.");
        header.seed = rt.random.seed;
        header.startUtc = rt.startUtc;
        var r = new ReplayRecorder(sink, header, flushEveryFrame);
        rt.recorder = r;
        rt.input.recorder = r;
        rt.platform = new RecordingPlatform(rt.platform, r, rt);
        return r;
    }

    // ------------------------------------------------------------ events

    internal void Key(Input.Key k, bool down)
    {
        lock (gate)
        {
            BeginEvent();
            Put("k "u8);
            Put(ReplayFormat.KeyNames[(int)k]);
            Put(down ? " d\n"u8 : " u\n"u8);
        }
    }

    internal void Pointer(float x, float y, bool down)
    {
        lock (gate)
        {
            BeginEvent();
            Put("p "u8);
            Put(x);
            Put(" "u8);
            Put(y);
            Put(down ? " d\n"u8 : " u\n"u8);
        }
    }

    internal void Focus(bool focused)
    {
        lock (gate)
        {
            BeginEvent();
            Put(focused ? "focus 1\n"u8 : "focus 0\n"u8);
        }
    }

    internal void WindowSize(int width, int height)
    {
        lock (gate)
        {
            BeginEvent();
            Put("size "u8);
            Put(width);
            Put(" "u8);
            Put(height);
            Put("\n"u8);
        }
    }

    internal void Network(bool reachable)
    {
        lock (gate)
        {
            BeginEvent();
            Put(reachable ? "net 1\n"u8 : "net 0\n"u8);
        }
    }

    internal void Browser(bool opened)
    {
        lock (gate)
        {
            BeginEvent();
            Put(opened ? "url 1\n"u8 : "url 0\n"u8);
        }
    }

    // Frames left out before an event are closed by a line of their own first: the event belongs
    // to the frame after the last one that ended.
    private void BeginEvent()
    {
        if (closed) return;
        if (endedFrame > writtenFrame) WriteFrame(endedFrame, withStep: false);
        eventsWaiting = true;
    }

    // ------------------------------------------------------------ frames

    /// <summary>Frame <paramref name="frame"/> ran with this real step (as the host gave it, before clamping).</summary>
    internal void EndFrame(long frame, float realStep)
    {
        lock (gate)
        {
            if (closed) return;
            bool changed = BitConverter.SingleToInt32Bits(realStep) != BitConverter.SingleToInt32Bits(step);
            endedFrame = frame;
            if (changed || eventsWaiting || (flushEveryFrame && frame - writtenFrame >= MaxSilentFrames))
            {
                step = realStep;
                WriteFrame(frame, changed);
                eventsWaiting = false;
            }
            if (flushEveryFrame && wroteThisFrame) Flush();
            wroteThisFrame = false;
        }
    }

    private void WriteFrame(long frame, bool withStep)
    {
        Put("f "u8);
        Put(frame);
        if (withStep)
        {
            Put(" "u8);
            Put(step);
        }
        Put("\n"u8);
        writtenFrame = frame;
    }

    /// <summary>Writes the frames left out since the last line and the end line; nothing is recorded after.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (closed) return;
            if (endedFrame > writtenFrame) WriteFrame(endedFrame, withStep: false);
            Put("end "u8);
            Put(endedFrame);
            Put("\n"u8);
            closed = true;
            Flush();
        }
    }

    /// <summary>
    /// For a run that stopped on an error: the frame it was in (if any) is written as ended, so
    /// playing it back reaches the same frame; no end line, since the run did not end.
    /// </summary>
    public void MarkStopped(Runtime rt)
    {
        lock (gate)
        {
            if (closed) return;
            if (rt != null && rt.inFrame && rt.frameCount > endedFrame)
            {
                step = rt.frameStep;
                endedFrame = rt.frameCount;
                WriteFrame(endedFrame, withStep: true);
            }
            else if (endedFrame > writtenFrame) WriteFrame(endedFrame, withStep: false);
            closed = true;
            Flush();
        }
    }

    /// <summary>Copies everything recorded so far into a stream (the crash report's replay).</summary>
    public void CopyTo(Stream to)
    {
        lock (gate)
        {
            Flush();
            if (sink is ChunkStream chunks) chunks.CopyAllTo(to);
            else if (sink.CanSeek && sink.CanRead)
            {
                long at = sink.Position;
                sink.Position = 0;
                sink.CopyTo(to);
                sink.Position = at;
            }
            else throw new InvalidOperationException("This recording cannot be read back.");
        }
    }

    /// <summary>Bytes written so far.</summary>
    public long Length { get { lock (gate) { Flush(); return sink.Length; } } }

    public void Dispose()
    {
        lock (gate)
        {
            Flush();
            sink.Dispose();
        }
    }

    // ------------------------------------------------------------ bytes

    private void Flush()
    {
        if (length > 0)
        {
            sink.Write(line, 0, length);
            length = 0;
        }
        sink.Flush();
    }

    private void Room(int n)
    {
        if (length + n > line.Length)
        {
            sink.Write(line, 0, length);
            length = 0;
        }
        wroteThisFrame = true;
    }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(line.AsSpan(length));
        length += bytes.Length;
    }

    private void Put(long v)
    {
        Room(24);
        v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    private void Put(float v)
    {
        Room(24);
        // The shortest text that reads back as the same float.
        v.TryFormat(line.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }
}

/// <summary>The run's platform as recorded: the network check's answer stays the same through a frame, and every change is written down.</summary>
internal sealed class RecordingPlatform : IPlatform
{
    private readonly IPlatform inner;
    private readonly ReplayRecorder recorder;
    private readonly Runtime rt;
    private long askedInFrame = -1;
    private bool answer, anyAnswer;

    public RecordingPlatform(IPlatform inner, ReplayRecorder recorder, Runtime rt)
    {
        this.inner = inner;
        this.recorder = recorder;
        this.rt = rt;
    }

    public bool IsNetworkReachable
    {
        get
        {
            if (askedInFrame == rt.frameCount && anyAnswer) return answer;
            askedInFrame = rt.frameCount;
            bool now = inner.IsNetworkReachable;
            if (!anyAnswer || now != answer) recorder.Network(now);
            anyAnswer = true;
            answer = now;
            return now;
        }
    }

    public bool OpenBrowser(Uri link)
    {
        bool ok = inner.OpenBrowser(link);
        recorder.Browser(ok);
        return ok;
    }

    public PlatformKind Kind => inner.Kind;
}

/// <summary>Recording memory in blocks, so a long run never copies what it has recorded.</summary>
public sealed class ChunkStream : Stream
{
    private const int ChunkBytes = 64 * 1024;
    private readonly List<byte[]> chunks = new();
    private int used = ChunkBytes;
    private long total;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> data)
    {
        while (data.Length > 0)
        {
            if (used == ChunkBytes) { chunks.Add(new byte[ChunkBytes]); used = 0; }
            int n = Math.Min(ChunkBytes - used, data.Length);
            data[..n].CopyTo(chunks[^1].AsSpan(used));
            used += n;
            total += n;
            data = data[n..];
        }
    }

    public void CopyAllTo(Stream to)
    {
        for (int i = 0; i < chunks.Count; i++)
            to.Write(chunks[i], 0, i == chunks.Count - 1 ? used : ChunkBytes);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => total;
    public override long Position { get => total; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
