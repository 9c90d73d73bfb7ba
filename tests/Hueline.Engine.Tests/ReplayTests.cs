/*
 * Records a scripted run in a headless host, plays it back in a second one and compares the two
 * save files, which hold what the scene saw of network, focus, clocks and browser. RecordRun makes
 * the recording; Play opens it, prepares a fresh folder from its header and drives it to its end.
 * Recorder and player are attached before the scene loads, so that the loading frame counts as
 * frame 1. Other tests hand ReplayReader.Open damaged headers and an endless stream, to be refused
 * with a reason, or break a good recording in mid-run, to be played up to the break.
 */
using System.Text;
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Replays;

namespace Hueline.Engine.Tests;

/// <summary>Reads what a replay must reproduce besides clicks: the steps, focus, the network check and the browser's answers.</summary>
public sealed class OutsideReader : Component
{
    /// <summary>
    /// These counts reach the save file only when Space goes down, so a replay that loses an online
    /// frame or a focus change before then ends with a different file.
    /// </summary>
    public int onlineFrames, focusChanges, pointerDowns;
    protected override void Update()
    {
        // Counted before the key check, so the frame in which Space goes down is included.
        if (App.isNetworkReachable) onlineFrames++;
        if (Keys.GetKeyDown(Key.Space))
        {
            Prefs.SetInt("online", onlineFrames);
            Prefs.SetInt("focus", focusChanges);
            Prefs.SetFloat("time", (float)Time.unscaledTime);
            // Wall-clock seconds since the run's start: the files match only if the replay gives
            // back the recorded clock, however fast it plays.
            Prefs.SetFloat("clock", (float)(Runtime.Current.UtcNow - Runtime.Current.startUtc).TotalSeconds);
            Prefs.SetInt("browser", App.OpenURL("https://hueline.example/") ? 1 : 0);
        }
    }
    protected override void OnApplicationFocus(bool focus) => focusChanges++;
}

public class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-replay-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Tests that only call the reader never create the folder, so a failing delete is ignored
    /// here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    private static void Scene(Runtime rt) => rt.RegisterScene("S", () => new GameObject("Reader").AddComponent<OutsideReader>());

    private HeadlessHost Host(string folder, int seed = 3) => HeadlessHost.Start(folder, seed, Scene, typeof(OutsideReader).Assembly);

    /// <summary>A short run with uneven steps, a stall, focus changes, the network going and coming back and a browser that fails.</summary>
    private (byte[] replay, byte[] save) RecordRun()
    {
        var host = Host(Path.Combine(dir, "rec"));
        var memory = new MemoryStream();
        var recorder = ReplayRecorder.Attach(host.runtime, memory, new ReplayHeader { gameVersion = "1.0" }, flushEveryFrame: true);
        host.LoadScene("S");
        // The fixed seed makes each call record the same steps, which the frame numbers expected
        // below rely on.
        var steps = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            // Loading takes frame 1, so index i is frame i + 2: the 2.5 s stall at i = 150 is the
            // line "f 152 2.5".
            host.step = i == 150 ? 2.5f : 0.01f + 0.01f * (float)steps.NextDouble();
            // Offline for i = 40 to 89, which is 50 frames. Space goes down in frame 302, so the
            // saved online count is 302 - 50 = 252.
            if (i == 40) host.platform.reachable = false;
            if (i == 90) host.platform.reachable = true;
            if (i == 60) host.runtime.SetFocus(false);
            if (i == 70) host.runtime.SetFocus(true);
            if (i == 100) host.platform.browserWorks = false;
            if (i == 120) host.runtime.input.Pointer(10, 20, true);
            host.Step();
        }
        // The browser has been failing since i = 100, so the link opened on this key press returns
        // false and is saved as 0.
        host.PressKey(Key.Space);
        host.Step(200);   // a stretch with the same step and nothing happening: left out of the file
        recorder.Close();
        return (memory.ToArray(), File.ReadAllBytes(host.store.path));
    }

    private ReplayPlayer Play(byte[] replay, out byte[] save, string version = "1.0")
    {
        var reader = ReplayReader.Open(new MemoryStream(replay), version, out var problem);
        Assert.True(reader != null, problem);
        // Each playback gets its own folder, so it cannot pick up a save left by the recording or
        // by another playback.
        var folder = Path.Combine(dir, "play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The save from the header must be in place before the host starts on this folder, so that
        // the run begins from the recorded state.
        ReplayHeader.PlaceStartFile(Path.Combine(folder, PreferenceStore.FileName), reader.header.save);
        var host = Host(folder, reader.header.seed);
        var player = new ReplayPlayer(reader, host.runtime);
        // Called on the runtime because host.LoadScene also steps a frame, and here the player has
        // to supply the frames, the first included.
        host.runtime.LoadScene("S");
        player.PlayToEnd();
        save = File.Exists(host.store.path) ? File.ReadAllBytes(host.store.path) : null;
        return player;
    }

    [Fact]
    public void Steps_focus_the_network_check_and_the_browser_replay_as_they_were()
    {
        var (replay, save) = RecordRun();
        var text = Encoding.ASCII.GetString(replay);
        // The line breaks on both sides make these match whole lines, so "net 0" cannot be found
        // inside a longer entry.
        Assert.Contains("\nnet 0\n", text);
        Assert.Contains("\nfocus 0\n", text);
        Assert.Contains("\nurl 0\n", text);
        Assert.Contains("\nf 152 2.5\n", text);
        Assert.EndsWith("\nend 503\n", text);
        // One line per frame would give 503. The 200 idle frames at the end must be left out,
        // which brings the count to about 300.
        Assert.True(text.Split('\n').Count(l => l.StartsWith("f ", StringComparison.Ordinal)) < 400, "idle frames were written one by one");

        var player = Play(replay, out var replayed);
        Assert.True(player.complete, player.problem);
        // 1 frame for loading, 300 in the loop, 2 for the key press and 200 idle ones make 503.
        Assert.Equal(503, player.frames);
        Assert.Equal(Encoding.UTF8.GetString(save), Encoding.UTF8.GetString(replayed));
        // What the run saw is in the save file: 250 of 302 frames online, two focus changes, a browser that failed.
        Assert.Contains("\"online\": 252", Encoding.UTF8.GetString(save));
        Assert.Contains("\"browser\": 0", Encoding.UTF8.GetString(save));
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    private static string Header(string version = "1.0", string format = "1") =>
        $"hueline-replay {format}\nversion {version}\nseed 1\nstart 0\nsettings none\nsave none\nplay\n";

    /// <summary>
    /// Each row holds a label for the failure message, the bytes to open and a part of the reason
    /// expected. The garbage comes from a seeded generator, so it is the same in each run.
    /// </summary>
    public static IEnumerable<object[]> Refused => new[]
    {
        new object[] { "another version", Ascii(Header(version: "9.9.9")), "recorded by Hueline 9.9.9, not by this version (1.0)" },
        new object[] { "another format", Ascii(Header(format: "2")), "replay format 2" },
        new object[] { "empty", Array.Empty<byte>(), "it is empty" },
        new object[] { "garbage", new Random(1).GetItems(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 5000), "not a replay" },
        new object[] { "cut inside the header", Ascii(Header()[..40]), "ends inside its header" },
        new object[] { "a save file that is no base64", Ascii(Header().Replace("save none", "save ###")), "save file (line 6) is not readable base64" },
        new object[] { "a first line without end", Ascii(new string('x', ReplayFormat.MaxLineBytes + 10)), "first line is far too long" },
        new object[] { "a huge save line", Ascii(Header().Replace("save none", "save " + new string('A', ReplayFormat.MaxLineBytes + 8))), "line 6 of its header is too long" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_recording_that_cannot_be_played_is_refused_with_its_reason(string what, byte[] bytes, string reason)
    {
        var reader = ReplayReader.Open(new MemoryStream(bytes), "1.0", out var problem);
        Assert.Null(reader);
        Assert.True(problem.Contains(reason, StringComparison.Ordinal), $"{what}: {problem}");
        // The reason has to stay on one line even when the input itself is full of line breaks or
        // odd bytes.
        Assert.DoesNotContain("\n", problem);
    }

    /// <summary>A source that never ends, as a link to a device would be.</summary>
    private sealed class Endless : Stream
    {
        /// <summary>
        /// Total bytes handed out, by which the test measures how far the reader went before it
        /// gave up.
        /// </summary>
        public long read;
        public override int Read(byte[] buffer, int offset, int count) { Array.Fill(buffer, (byte)'A', offset, count); read += count; return count; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_source_that_never_ends_is_refused_after_reading_one_line_s_worth()
    {
        var endless = new Endless();
        Assert.Null(ReplayReader.Open(endless, "1.0", out var problem));
        Assert.Contains("far too long", problem);
        // The reader has to take in a full line's worth before it can call the line too long; the
        // upper bound leaves room for reading ahead in blocks.
        Assert.InRange(endless.read, ReplayFormat.MaxLineBytes, 2L * ReplayFormat.MaxLineBytes);
    }

    // A good recording broken in its run: played up to the last good frame, and the reason given.
    public static IEnumerable<object[]> BrokenRuns => new[]
    {
        new object[] { "a line no replay has", "\nf 30", "\nbanana\nf 30", "line ", "is not a replay's" },
        new object[] { "a frame listed twice", "\nf 30", "\nf 29\nf 30", "line ", "lists frame 29 again" },
        new object[] { "a key the game does not know", "\nf 30", "\nk Tab d\nf 30", "line ", "names a key the game does not know" },
        new object[] { "a step that is no number", "\nf 30 ", "\nf 30 fast\nf 31 ", "line ", "gives a step that is not a number" },
    };

    [Theory]
    [MemberData(nameof(BrokenRuns))]
    public void A_recording_broken_in_its_run_plays_up_to_the_break(string what, string find, string replace, string starts, string reason)
    {
        var (replay, _) = RecordRun();
        var text = Encoding.ASCII.GetString(replay);
        // The first match is frame 30 itself, since "f 300" comes later in the file.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at > 0, what);
        var broken = text[..at] + replace + text[(at + find.Length)..];
        var player = Play(Ascii(broken), out _);
        Assert.False(player.complete);
        Assert.StartsWith(starts, player.problem);
        Assert.Contains(reason, player.problem);
        // Frame 30 is where the break lies, so 29 whole frames are played in each case.
        Assert.Equal(29, player.frames);
    }
}
