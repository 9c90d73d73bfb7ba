namespace Hueline.Engine.Replays;

/// <summary>
/// Plays a replay back into a fresh run, frame for frame: each frame gets the input events, the
/// outside answers and the real step it had when it was recorded. The run must start from the
/// replay's save file, settings and seed (see <see cref="ReplayHeader"/>) and must not have run a frame.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayReader reader;
    private readonly Runtime rt;
    private readonly ReplayedPlatform platform;
    private float step;
    private bool haveStep;
    // The next frame line read but not reached yet (frames before it ran without events).
    private long nextListed = -1;
    private float nextStep;
    private bool nextHasStep;
    private long endFrame = -1;

    /// <summary>Frames played so far.</summary>
    public long frames { get; private set; }
    /// <summary>True once the recording is played to its end.</summary>
    public bool finished { get; private set; }
    /// <summary>True when the recording ended with its end line (the run ended normally).</summary>
    public bool complete { get; private set; }
    /// <summary>Why playing stopped before the recorded end, in one sentence; null when it did not.</summary>
    public string problem { get; private set; }

    public ReplayPlayer(ReplayReader reader, Runtime rt)
    {
        if (rt.frameCount != 0) throw new InvalidOperationException("A replay is played into a run that has not started.");
        this.reader = reader;
        this.rt = rt;
        rt.startUtc = reader.header.startUtc;
        rt.elapsedSeconds = 0;
        platform = new ReplayedPlatform(rt.platform.Kind);
        rt.platform = platform;
    }

    /// <summary>Plays one frame; false when the recording has no more (then see <see cref="finished"/>, <see cref="problem"/>).</summary>
    public bool StepFrame()
    {
        if (finished) return false;
        long frame = rt.frameCount + 1;
        if (endFrame >= 0)
        {
            // After the last listed frame, up to the end: frames in which nothing happened.
            if (frame > endFrame) { Finish(complete: true); return false; }
            Run();
            return true;
        }
        bool events = false;
        while (nextListed < 0)
        {
            var status = reader.Next(out var line);
            if (status != ReplayReader.Line.Read)
            {
                if (status == ReplayReader.Line.TooLong) Stop($"line {reader.lineNumber} is too long to be a replay's");
                else Stop(null);
                return false;
            }
            if (line.Length == 0) { Stop($"line {reader.lineNumber} is empty"); return false; }
            var problemHere = Apply(line, ref events);
            if (problemHere != null) { Stop($"line {reader.lineNumber} {problemHere}"); return false; }
            if (endFrame >= 0) return StepFrame();
        }
        if (nextListed < frame) { Stop($"line {reader.lineNumber} lists frame {nextListed} again"); return false; }
        if (nextListed > frame)
        {
            if (events) { Stop($"line {reader.lineNumber} lists frame {nextListed} where events for frame {frame} stand"); return false; }
            if (!haveStep) { Stop($"line {reader.lineNumber} lists frame {nextListed} before any step was given"); return false; }
            Run();
            return true;
        }
        if (nextHasStep) { step = nextStep; haveStep = true; }
        nextListed = -1;
        if (!haveStep) { Stop($"line {reader.lineNumber} runs frame {frame} before any step was given"); return false; }
        Run();
        return true;
    }

    private void Run()
    {
        rt.Frame(step);
        frames++;
    }

    private void Stop(string why)
    {
        problem = why;
        Finish(complete: false);
    }

    private void Finish(bool complete)
    {
        finished = true;
        this.complete = complete;
    }

    /// <summary>Plays the whole recording; gives the frames played.</summary>
    public long PlayToEnd()
    {
        while (StepFrame()) { }
        return frames;
    }

    // One line of the run: an event goes to the run's input at once, a frame line is kept until reached.
    private string Apply(ReadOnlySpan<byte> line, ref bool events)
    {
        var rest = line;
        ReplayReader.Word(ref rest, out var kind);
        var input = rt.input;
        if (kind.SequenceEqual("f"u8))
        {
            if (!ReplayReader.Word(ref rest, out var n) || !ReplayReader.Long(n, out nextListed) || nextListed <= 0) { nextListed = -1; return "is not a frame line"; }
            nextHasStep = ReplayReader.Word(ref rest, out var s);
            if (nextHasStep && (!ReplayReader.Float(s, out nextStep) || !float.IsFinite(nextStep))) { nextListed = -1; return "gives a step that is not a number"; }
            return rest.Length == 0 ? null : "has more than a frame line holds";
        }
        if (kind.SequenceEqual("k"u8))
        {
            if (!ReplayReader.Word(ref rest, out var name) || !ReplayReader.Word(ref rest, out var edge) || rest.Length != 0) return "is not a key line";
            var key = ReplayFormat.KeyNamed(name);
            if (key == Input.Key.None) return "names a key the game does not know";
            if (!Edge(edge, out bool down)) return "is not a key line";
            input.SetKey(key, down);
        }
        else if (kind.SequenceEqual("p"u8))
        {
            if (!ReplayReader.Word(ref rest, out var xs) || !ReplayReader.Word(ref rest, out var ys) || !ReplayReader.Word(ref rest, out var edge) || rest.Length != 0
                || !ReplayReader.Float(xs, out float x) || !ReplayReader.Float(ys, out float y) || !Edge(edge, out bool down))
                return "is not a pointer line";
            input.Pointer(x, y, down);
        }
        else if (kind.SequenceEqual("focus"u8))
        {
            if (!Flag(ref rest, out bool f)) return "is not a focus line";
            rt.SetFocus(f);
        }
        else if (kind.SequenceEqual("size"u8))
        {
            if (!ReplayReader.Word(ref rest, out var ws) || !ReplayReader.Word(ref rest, out var hs) || rest.Length != 0
                || !ReplayReader.Int(ws, out int w) || !ReplayReader.Int(hs, out int h) || w < 0 || h < 0)
                return "is not a size line";
            input.WindowResized(w, h);
        }
        else if (kind.SequenceEqual("net"u8))
        {
            if (!Flag(ref rest, out bool on)) return "is not a network line";
            platform.reachable = on;
        }
        else if (kind.SequenceEqual("url"u8))
        {
            if (!Flag(ref rest, out bool ok)) return "is not a browser line";
            platform.browserAnswers.Enqueue(ok);
        }
        else if (kind.SequenceEqual("end"u8))
        {
            if (!ReplayReader.Word(ref rest, out var n) || !ReplayReader.Long(n, out long last) || rest.Length != 0 || last < rt.frameCount) return "is not an end line";
            if (events) return "ends the run with events waiting for a frame";
            endFrame = last;
            return null;
        }
        else return "is not a replay's";
        events = true;
        return null;
    }

    private static bool Edge(ReadOnlySpan<byte> w, out bool down)
    {
        down = w.SequenceEqual("d"u8);
        return down || w.SequenceEqual("u"u8);
    }

    private static bool Flag(ref ReadOnlySpan<byte> rest, out bool on)
    {
        on = false;
        if (!ReplayReader.Word(ref rest, out var w) || rest.Length != 0) return false;
        on = w.SequenceEqual("1"u8);
        return on || w.SequenceEqual("0"u8);
    }
}

/// <summary>The platform of a replay: its answers are the recorded ones, and no browser is ever opened.</summary>
internal sealed class ReplayedPlatform : IPlatform
{
    public bool reachable = true;
    public readonly Queue<bool> browserAnswers = new();
    private readonly PlatformKind kind;

    public ReplayedPlatform(PlatformKind kind) { this.kind = kind; }

    public bool IsNetworkReachable => reachable;
    public bool OpenBrowser(Uri link) => browserAnswers.Count == 0 || browserAnswers.Dequeue();
    public PlatformKind Kind => kind;
}
