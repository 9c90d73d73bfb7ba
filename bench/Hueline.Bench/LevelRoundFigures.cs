using System.Diagnostics;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Game.Level;
using Hueline.Game.Scenes;

namespace Hueline.Bench;

/// <summary>
/// Figures of level rounds played headless by an autoplayer that presses the right colour
/// (and the bomb when it is ready) through hit testing, at a fixed 1/60 s step.
/// </summary>
public static class LevelRoundFigures
{
    private const float Step = 1f / 60f;
    private static int FramesPerPress = 4;

    public static void Run()
    {
        DataFolders.OnDisk(dir =>
        {
            FramesPerPress = 4;
            Rounds(dir, warmUp: true);
            // A fast player (15 presses a second) and a brisk one (7.5 a second).
            Rounds(dir, warmUp: false);
            FramesPerPress = 8;
            Rounds(dir, warmUp: false);
            RowChange(dir);
            SceneLoad(dir);
        });
        DataFolders.InMemory("rounds", dir =>
        {
            FramesPerPress = 4;
            Rounds(dir, warmUp: false);
            FramesPerPress = 8;
            Rounds(dir, warmUp: false);
        });
    }

    /// <summary>The level scene from level 70 on, with bombs to spare, ready for <see cref="Act"/>.</summary>
    internal static HeadlessHost StartAutoplay(string dir, int seed)
    {
        var host = HeadlessHost.Start(dir, seed, SceneCatalog.Register, SceneCatalog.GameAssembly);
        sceneSeen = -1;
        host.store.DeleteAll();
        host.store.SetInt("gamefirstopen", 1);
        host.store.SetInt("thumb", 1);
        host.store.SetInt("level", 70);
        host.store.SetInt("bomb", 1_000_000);
        host.LoadScene(SceneCatalog.Game);
        return host;
    }

    private static void Rounds(string dir, bool warmUp)
    {
        var host = StartAutoplay(dir, 1);

        // A long warm-up lets the JIT reach its final tier, so the figures are those of a running game.
        int roundsWanted = warmUp ? 150 : 200;
        int rounds = 0;
        long frames = 0, steadyFrames = 0, steadyBytes = 0, maxSteady = 0, steadyAllocFrames = 0, otherBytes = 0;
        long steadyTicks = 0, loadTicks = 0, loadFrames = 0;
        int sinceLast = 0;
        var sw = Stopwatch.StartNew();
        while (rounds < roundsWanted)
        {
            var row = GameManager.mainRow;
            int count = GameManager.countInt;
            bool on = GameManager.isGameOn, allow = GameManager.allowClick;
            int loads = host.runtime.sceneLoadCount;

            long t0 = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Act(host, ref sinceLast, ref rounds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long ticks = Stopwatch.GetTimestamp() - t0;
            frames++;

            // Steady play: the round runs before and after the frame, and no row comes or goes.
            bool steady = on && GameManager.isGameOn && row == GameManager.mainRow && count == GameManager.countInt
                && allow == GameManager.allowClick && loads == host.runtime.sceneLoadCount;
            if (loads != host.runtime.sceneLoadCount) { loadTicks += ticks; loadFrames++; }
            if (steady)
            {
                steadyTicks += ticks;
                steadyFrames++;
                steadyBytes += bytes;
                if (bytes > 0) steadyAllocFrames++;
                if (bytes > maxSteady) maxSteady = bytes;
            }
            else otherBytes += bytes;
        }
        sw.Stop();
        if (warmUp) return;
        double simulated = frames * Step;
        Console.WriteLine("Level rounds (autoplayer from level 70 on, a press every " + FramesPerPress + " frames, the bomb when ready; data folder " + Path.GetDirectoryName(dir) + "):");
        Console.WriteLine($"  rounds won: {rounds}, frames: {frames}, simulated: {simulated:0.0} s, wall clock: {sw.Elapsed.TotalSeconds:0.000} s");
        Console.WriteLine($"  speed: {simulated / sw.Elapsed.TotalSeconds:0} x real time");
        double us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"  wall clock per frame: {us(steadyTicks) / Math.Max(1, steadyFrames):0.0} us in play without a row change, {us(loadTicks) / Math.Max(1, loadFrames):0} us in a scene load; loads take {100.0 * loadTicks / Stopwatch.Frequency / sw.Elapsed.TotalSeconds:0}% of the wall clock");
        Console.WriteLine($"  frames of play without a row change: {steadyFrames}, managed bytes per such frame: {(double)steadyBytes / Math.Max(1, steadyFrames):0.00} mean, {maxSteady} max, {steadyAllocFrames} frames allocating");
        Console.WriteLine($"  all other frames (row changes, count-ins, result panels, scene loads): {(double)otherBytes / rounds / 1024:0.0} KiB per round");
    }

    // The scene's objects the autoplayer uses, looked up once per scene load.
    private static int sceneSeen = -1;
    private static GameObject winPanel, nextButton;
    private static GameManager gm;
    private static readonly GameObject[] buttons = new GameObject[5];

    // One frame of the autoplayer: press the right colour, the bomb when ready, next on the win panel.
    internal static void Act(HeadlessHost host, ref int sinceLast, ref int rounds)
    {
        if (sceneSeen != host.runtime.sceneLoadCount)
        {
            sceneSeen = host.runtime.sceneLoadCount;
            winPanel = host.Find("WinPanel");
            nextButton = host.Find("WinPanel/Card/Buttons/Main");
            gm = host.Find("Logic").GetComponent<GameManager>();
            for (int i = 0; i < 5; i++) buttons[i] = host.Find(BoardParts.ColourButtonPath(i));
        }
        if (winPanel.activeInHierarchy && nextButton.activeInHierarchy)
        {
            if (host.Click(nextButton)) rounds++;
            return;
        }
        if (GameManager.isGameOn && GameManager.allowClick && ++sinceLast >= FramesPerPress)
        {
            sinceLast = 0;
            if (gm.bombBtn.interactable && gm.bombBtn.gameObject.activeInHierarchy && !gm.bombCover.IsActiveSelf)
            {
                host.Click(gm.bombBtn.gameObject);
                return;
            }
            host.Click(buttons[CodeOf(GameManager.mainRow[GameManager.colorPos])]);
            return;
        }
        host.Step();
    }

    /// <summary>The colour code of a square, from its tag; both modes' autoplayers read the row this way.</summary>
    internal static int CodeOf(GameObject square)
    {
        var tags = Game.Art.Palette.Tags;
        for (int i = 0; i < tags.Length; i++) if (tags[i] == square.tag) return i;
        return 0;
    }

    private static void RowChange(string dir)
    {
        var host = HeadlessHost.Start(dir, 2, SceneCatalog.Register, SceneCatalog.GameAssembly);
        host.store.DeleteAll();
        host.store.SetInt("gamefirstopen", 1);
        host.store.SetInt("level", 80); // every row 19 squares
        host.LoadScene(SceneCatalog.Game);
        host.StepUntil(() => GameManager.isGameOn, 5f);
        var gm = host.Find("Logic").GetComponent<GameManager>();
        const int n = 2000;
        for (int i = 0; i < 3000; i++) Change(host, gm);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) Change(host, gm);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine("Row change (clear the board, lay out a 19-square row, generate one for the queue, run the frame):");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} us and {bytes / n} managed bytes each (mean of {n})");
    }

    // One load of the level scene as "next level" does it: the old scene goes, the new one is built,
    // wakes and runs its first frame. Each load counts a level start in the save file, so the figure
    // is given with the headless store and with the game's, which waits for the disk at every save.
    private static void SceneLoad(string dir)
    {
        var host = HeadlessHost.Start(dir, 3, SceneCatalog.Register, SceneCatalog.GameAssembly);
        host.store.DeleteAll();
        host.store.SetInt("gamefirstopen", 1);
        host.store.SetInt("level", 70);
        host.LoadScene(SceneCatalog.Game);
        Console.WriteLine("Scene load (the level scene replaces itself and runs its first frame):");
        foreach (bool flush in new[] { false, true })
        {
            host.store.flushToDisk = flush;
            for (int i = 0; i < 300; i++) host.LoadScene(SceneCatalog.Game);
            const int n = 500;
            GC.Collect();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) host.LoadScene(SceneCatalog.Game);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds * 1000 / n:0} us and {bytes / n / 1024.0:0.0} KiB managed each (mean of {n}), "
                + (flush ? "saves flushed to disk as the game's store does" : "headless store (saves not flushed)"));
        }
    }

    private static void Change(HeadlessHost host, GameManager gm)
    {
        gm.DestroyChildren();
        gm.SetRow();
        host.Step();
    }
}
