/*
 * Measures what recording costs a frame, then how fast a recorded session replays, in this process
 * and in the game's own. Run makes one recording with MakeSession and keeps the hash of the save
 * file that session ended with. Replays and GameProcess compare their own result with that hash,
 * so a replay that drifts from the session shows up beside its speed. The recording is shared by
 * all of them and deleted last.
 */
using System.Diagnostics;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Replays;
using Hueline.Game.Level;
using Hueline.Game.Scenes;

namespace Hueline.Bench;

/// <summary>
/// A 10-minute session made here: level rounds played headless by scripted random presses with a
/// fixed seed (a press every 8 to 40 frames, three in four right), recorded, then replayed headless
/// into a fresh run, with the data folder on disk and in memory. Also what recording costs a frame.
/// </summary>
public sealed class ReplayFigure : IFigure
{
    public string Name => "replay";

    private const float Step = 1f / 60f;
    /// <summary>
    /// Ten minutes of 60 seconds at 60 frames: 36,000 frames, or 600 simulated seconds.
    /// </summary>
    private const int SessionFrames = 10 * 60 * 60;

    public string Run()
    {
        // Program has written the figure's name without ending the line; this ends it, and the
        // results are printed as they come, so Run returns an empty string.
        Console.WriteLine();
        RecordingCost();
        var replay = Path.Combine(Path.GetTempPath(), "hueline-bench-session-" + Guid.NewGuid().ToString("N") + ReplayFormat.Extension);
        try
        {
            var (bytes, saveHash) = MakeSession(replay);
            Console.WriteLine($"Session: {SessionFrames} frames ({SessionFrames * Step / 60:0} minutes at 60 frames/s), {bytes / 1024.0:0.0} KiB of recording, final save file {saveHash[..12]}...");
            DataFolders.OnDisk(dir => Replays(replay, dir, saveHash));
            DataFolders.InMemory("replays", dir => Replays(replay, dir, saveHash));
            GameProcess(replay, saveHash);
        }
        finally { File.Delete(replay); }
        return "";
    }

    // ------------------------------------------------------------ the session

    private static (long bytes, string hash) MakeSession(string path)
    {
        var dir = Directory.CreateTempSubdirectory("hueline-bench-rec-").FullName;
        try
        {
            var host = HeadlessHost.Start(dir, 11, SceneCatalog.Register, SceneCatalog.GameAssembly);
            // These preferences must be set before the header is built: it carries the save file
            // as it stands then, and each replay starts from that copy.
            host.store.SetInt("policy", 1);
            host.store.SetInt("first", 1);
            host.store.SetInt("gamefirstopen", 1);
            host.store.SetInt("thumb", 1);
            host.store.SetInt("level", 40);
            host.store.SetInt("bomb", 20);
            var header = new ReplayHeader
            {
                gameVersion = "bench",
                save = ReplayHeader.ReadStartFile(host.store.path, PreferenceStore.MaxFileBytes),
            };
            using var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
            // Attached before the scene is loaded, so the load belongs to the recording. Replays
            // keeps the same order, player first and then LoadScene.
            var recorder = ReplayRecorder.Attach(host.runtime, file, header, flushEveryFrame: true);
            host.runtime.LoadScene(SceneCatalog.Game);
            var random = new Random(11);
            int wait = 30;
            while (host.runtime.frameCount < SessionFrames)
            {
                // A wait of 8 gives seven plain steps and a press on the eighth pass. The upper
                // bound of Next is exclusive, so waits run from 8 to 40.
                if (--wait > 0) { host.Step(); continue; }
                wait = random.Next(8, 41);
                Press(host, random);
            }
            // Closed before the length is taken, so whatever the recorder writes on closing is
            // counted. The stream must stay open through this, as its length is read next.
            recorder.Close();
            return (file.Length, HashOf(host.store.path));
        }
        finally { Directory.Delete(dir, true); }
    }

    // One scripted press: the panels' main button when a round has ended, else a colour, mostly the right one.
    private static void Press(HeadlessHost host, Random random)
    {
        foreach (var panel in new[] { "WinPanel", "LosePanel" })
        {
            var main = host.Find(panel + "/Card/Buttons/Main");
            if (main != null && main.activeInHierarchy) { host.Click(main); return; }
        }
        // Between rounds and while clicks are not accepted the turn is spent on a plain step, and
        // no random number is drawn for a colour.
        if (!GameManager.isGameOn || !GameManager.allowClick || GameManager.mainRow == null) { host.Step(); return; }
        int right = LevelRoundFigures.CodeOf(GameManager.mainRow[GameManager.colorPos]);
        // One press in four takes any of the five codes, which can still be the right one: with a
        // right code from 0 to 4, 3/4 + 1/4 x 1/5 = 80% of the presses are right.
        int code = random.Next(4) == 0 ? random.Next(5) : right;
        host.Click(BoardParts.ColourButtonPath(code));
    }

    // ------------------------------------------------------------ replaying it

    private static void Replays(string replay, string parent, string expected)
    {
        Console.WriteLine($"Replayed headless (data folder {Path.GetDirectoryName(parent)}, best of 5 after a warm-up):");
        double best = double.MaxValue;
        long frames = 0;
        double simulated = 0;
        // Run 0 is the warm-up: its time is left out of the best, but its save file is checked
        // like the others.
        for (int i = 0; i < 6; i++)
        {
            var dir = Path.Combine(parent, "run" + i);
            Directory.CreateDirectory(dir);
            // The time covers opening the recording, placing the save, starting the host and
            // loading the scene as well as playing; hashing the result comes after the stop.
            var sw = Stopwatch.StartNew();
            using var reader = ReplayReader.Open(File.OpenRead(replay), "bench", out var problem) ?? throw new InvalidOperationException(problem);
            // The save must be in the folder before the host starts on it, so that the run begins
            // from the session's preferences and not from an empty store.
            ReplayHeader.PlaceStartFile(Path.Combine(dir, PreferenceStore.FileName), reader.header.save);
            var host = HeadlessHost.Start(dir, reader.header.seed, SceneCatalog.Register, SceneCatalog.GameAssembly);
            var player = new ReplayPlayer(reader, host.runtime);
            host.runtime.LoadScene(SceneCatalog.Game);
            frames = player.PlayToEnd();
            sw.Stop();
            simulated = host.runtime.realTime;
            var hash = HashOf(host.store.path);
            // A mismatch is printed and not thrown, so the remaining runs and the speed still
            // appear.
            if (hash != expected) Console.WriteLine($"  replay {i} ended with another save file: {hash}");
            if (i > 0) best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        Console.WriteLine($"  {frames} frames in {best * 1000:0} ms: {frames / best:0} frames/s, {simulated / best:0} x real time (target in memory: 5000 x)");
    }

    // The game's own --replay --headless, as a player would run it, the whole process timed.
    private static void GameProcess(string replay, string expected)
    {
        foreach (var (label, tmp) in new[] { ("on disk", Path.GetTempPath()), ("in memory", "/dev/shm") })
        {
            if (!Directory.Exists(tmp)) continue;
            // The recording names the bench as its version; the game plays only its own.
            var own = Path.Combine(tmp, "hueline-bench-own-" + Guid.NewGuid().ToString("N") + ReplayFormat.Extension);
            // The newlines on both sides confine the replacement to a whole version line, so the
            // same words inside another line stay as they are.
            File.WriteAllText(own, File.ReadAllText(replay).Replace("\nversion bench\n", "\nversion " + Hueline.Desktop.DesktopOptions.Version + "\n"));
            try
            {
                var psi = GameProcessStart.With("--replay", own, "--headless");
                // On Unix .NET takes its temporary folder from TMPDIR, so this moves the child's
                // temporary files to the medium being measured.
                psi.Environment["TMPDIR"] = tmp;
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                // Both pipes are drained while the process runs; if one filled up unread, the
                // child would block on writing and the wait below would not end.
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                p.WaitForExit();
                sw.Stop();
                var line = stdout.Result.Trim();
                // The 600 simulated seconds are divided by the whole process's time, start-up
                // included: a process of 2 s gives 300 x. The save matches when the output ends
                // with the expected hash; otherwise the output and errors are shown.
                Console.WriteLine($"The game's --replay --headless, its temporary folder {label}: {sw.Elapsed.TotalMilliseconds:0} ms for the whole process, {SessionFrames * Step / sw.Elapsed.TotalSeconds:0} x real time; "
                    + (line.EndsWith(expected, StringComparison.Ordinal) ? "same save file" : "printed \"" + line + "\" " + stderr.Result.Trim()));
            }
            finally { File.Delete(own); }
        }
    }

    // ------------------------------------------------------------ what recording costs

    private static void RecordingCost()
    {
        Console.WriteLine("Recording a run (the bench scene, no input), into an unnamed temporary file as every run does, and into memory:");
        foreach (var (uneven, inMemory) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
            try
            {
                var host = BenchScene.Start(dir);
                host.Step(600);
                const int frames = 20_000;
                var random = new Random(1);
                var steps = new float[frames];
                // Uneven steps lie between 0.0160 and 0.0173 s, around the steady 1/60. The fixed
                // seed gives the file and memory cases the same steps.
                for (int i = 0; i < frames; i++) steps[i] = uneven ? 0.0160f + 0.0013f * (float)random.NextDouble() : Step;
                Frames(host, steps, out _);   // warm
                // The bare figure has to be taken before the recorder is attached to this same
                // host.
                double bare = Frames(host, steps, out long bareBytes);
                var tempPath = Path.Combine(dir, "run" + ReplayFormat.Extension);
                Stream memory = inMemory ? new ChunkStream() : new FileStream(tempPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 16 * 1024, FileOptions.DeleteOnClose);
                // Attached as a run starts: here the frame count is put back to let it attach.
                host.runtime.frameCount = 0;
                // Disposed when the try block ends, which comes before the finally deletes the
                // folder holding its file.
                using var recorder = ReplayRecorder.Attach(host.runtime, memory, new ReplayHeader { gameVersion = "bench" }, flushEveryFrame: false);
                long start = memory.Length;
                Frames(host, steps, out _);   // warm
                // Read again after the warm pass, so the header and the warm pass's frames do not
                // count towards the bytes a frame.
                start = memory.Length;
                double recorded = Frames(host, steps, out long bytes);
                Console.WriteLine($"  {(inMemory ? "memory" : "file")}, {(uneven ? "uneven steps, as a window's (every frame written)" : "a steady step (nothing written)")}: {recorded:0.00} us a frame against {bare:0.00} without, "
                    + $"{bytes / (double)frames:0.##} managed B/frame (without: {bareBytes / (double)frames:0.##}), {(memory.Length - start) / (double)frames:0.0} B of recording a frame");
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    /// <summary>
    /// Runs one frame for each step length and returns the mean in microseconds: 40 ms over 20,000
    /// frames is 2 us. The bytes are the total allocated by the calling thread alone; the stopwatch
    /// object is among them but vanishes in the mean over so many frames.
    /// </summary>
    private static double Frames(HeadlessHost host, float[] steps, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps.Length; i++)
        {
            host.step = steps[i];
            host.Step();
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds * 1000 / steps.Length;
    }

    /// <summary>
    /// SHA-256 of the file in lower-case hex. GameProcess compares it ordinally with the game's
    /// output, so the case matters. A missing file gives "none", which a replay then reports as a
    /// difference from a real hash instead of throwing.
    /// </summary>
    private static string HashOf(string path)
    {
        if (!File.Exists(path)) return "none";
        using var fs = File.OpenRead(path);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(fs));
    }
}
