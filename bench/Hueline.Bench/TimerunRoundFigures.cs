/*
 * Plays time runs with no window and prints how fast their frames go and how many bytes they
 * allocate. Runs builds a new host for each figure, then loops: it notes the game's static state,
 * lets Act play a frame, and compares the state afterwards to sort that frame into one of five
 * kinds. Act keeps the scene's objects in static fields that outlive a call of Runs, so Runs
 * resets sceneSeen whenever it starts a host.
 */
using System.Diagnostics;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;
using Hueline.Game.Timerun;

namespace Hueline.Bench;

/// <summary>
/// Figures of time runs played headless by an autoplayer through hit testing at a fixed 1/60 s
/// step: one that always presses the right colour (the bomb when ready), one that misses on
/// purpose now and then, so hearts go and runs end and are retried.
/// </summary>
public static class TimerunRoundFigures
{
    private const float Step = 1f / 60f;
    private const int FramesPerPress = 4;

    public static void Run()
    {
        DataFolders.OnDisk(dir =>
        {
            Runs(dir, missEvery: 0, seconds: 600, print: false); // warm-up
            Runs(dir, missEvery: 0, seconds: 3000, print: true);
            Runs(dir, missEvery: 25, seconds: 3000, print: true);
        });
        // A run that beats its best stores it at every row, so the disk weighs on these most.
        DataFolders.InMemory("runs", dir =>
        {
            Runs(dir, missEvery: 0, seconds: 3000, print: true);
            Runs(dir, missEvery: 25, seconds: 3000, print: true);
        });
    }

    private static void Runs(string dir, int missEvery, float seconds, bool print)
    {
        var host = HeadlessHost.Start(dir, 3, SceneCatalog.Register, SceneCatalog.GameAssembly);
        // The cached objects outlive their host, and a new host can reach the same load count as
        // the last one. A count of -1 matches no load, so the first Act looks everything up again.
        sceneSeen = -1;
        // Calls given the same folder would otherwise start from what the last one saved. The keys
        // set below must come after this and before the scene loads.
        host.store.DeleteAll();
        host.store.SetInt("trfirstopen", 1);
        // About 180,000 frames with one press in 4 make 45,000 presses at most, so at one bomb a
        // press the stock cannot run out.
        host.store.SetInt("bomb", 1_000_000);
        host.LoadScene(SceneCatalog.Timerun);

        long frames = 0, steadyBytes = 0, maxSteady = 0, steadyAllocFrames = 0;
        // Wall clock by kind of frame: steady play, a row completed, the next row laid out, a scene load.
        var kinds = new (long frames, long ticks)[5];
        int runsEnded = 0, rows = 0, best = 0, presses = 0;
        long simulatedFrames = (long)(seconds / Step);
        var sw = Stopwatch.StartNew();
        while (frames < simulatedFrames)
        {
            // Act changes these statics, so they are copied first for the comparisons after it.
            var row = TimerunGameManager.mainRow;
            int score = TimerunGameManager.scoreCount, pos = TimerunGameManager.heartPos;
            bool on = TimerunGameManager.isGameOn, allow = TimerunGameManager.allowClick;
            int loads = host.runtime.sceneLoadCount;

            // The clock starts before the allocation counter is read and stops after the second
            // reading, so the ticks include both readings. The counter covers this thread only.
            long t0 = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Act(host, missEvery, ref presses, ref runsEnded);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long ticks = Stopwatch.GetTimestamp() - t0;
            frames++;

            if (TimerunGameManager.scoreCount > score) rows++;
            if (TimerunGameManager.scoreCount > best) best = TimerunGameManager.scoreCount;
            // Steady play: the run goes on before and after the frame, and no row comes or goes.
            bool steady = on && TimerunGameManager.isGameOn && row == TimerunGameManager.mainRow
                && score == TimerunGameManager.scoreCount && pos == TimerunGameManager.heartPos
                && allow == TimerunGameManager.allowClick && loads == host.runtime.sceneLoadCount;
            // The first match wins, so a frame has one kind even when several things change: a
            // scene load counts as 3 whatever the score does, and a higher score with a new row
            // counts as 1. Kind 4 takes the rest, such as a lost heart or a frame with no run on.
            int kind = steady ? 0
                : loads != host.runtime.sceneLoadCount ? 3
                : TimerunGameManager.scoreCount > score ? 1
                : row != TimerunGameManager.mainRow ? 2 : 4;
            kinds[kind].frames++;
            kinds[kind].ticks += ticks;
            // Bytes allocated in the other kinds are left out of the target of 0; only their time
            // is kept.
            if (!steady) continue;
            steadyBytes += bytes;
            if (bytes > 0) steadyAllocFrames++;
            if (bytes > maxSteady) maxSteady = bytes;
        }
        sw.Stop();
        if (!print) return;
        double simulated = frames * Step;
        // Mean microseconds per frame: at 10,000,000 ticks a second, 5,000 ticks over 100 frames
        // give 5. A kind with no frames divides by 1 and shows 0.
        double us(int k) => kinds[k].ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, kinds[k].frames);
        Console.WriteLine(missEvery == 0
            ? "Time runs (autoplayer pressing the right colour every " + FramesPerPress + " frames, the bomb when ready):"
            : "Time runs (the same autoplayer missing every " + missEvery + "th press on purpose, retrying each finished run):");
        Console.WriteLine($"  rows completed: {rows}, runs ended: {runsEnded}, best score: {best}, frames: {frames}, simulated: {simulated:0.0} s, wall clock: {sw.Elapsed.TotalSeconds:0.000} s");
        Console.WriteLine($"  speed: {simulated / sw.Elapsed.TotalSeconds:0} x real time (target: at least 2,000)");
        Console.WriteLine($"  wall clock per frame: {us(0):0.0} us in play without a row change; {us(1):0} us in a frame completing a row ({kinds[1].frames}; one that beats the best stores it), {us(2):0} us laying out the next ({kinds[2].frames}), {us(3):0} us in a scene load ({kinds[3].frames}), {us(4):0} us in the other frames ({kinds[4].frames})");
        Console.WriteLine($"  frames of play without a row change: {kinds[0].frames}, managed bytes per such frame: {(double)steadyBytes / Math.Max(1, kinds[0].frames):0.00} mean, {maxSteady} max, {steadyAllocFrames} frames allocating (target: 0)");
    }

    private static int sceneSeen = -1;
    private static GameObject finishPanel, retryButton, retryYes;
    private static TimerunGameManager gm;
    private static readonly GameObject[] buttons = new GameObject[5];

    private static void Act(HeadlessHost host, int missEvery, ref int presses, ref int runsEnded)
    {
        // After a load the cached objects belong to the scene before it, so they are found again
        // before any click.
        if (sceneSeen != host.runtime.sceneLoadCount)
        {
            sceneSeen = host.runtime.sceneLoadCount;
            finishPanel = host.Find("FinishPanel");
            retryButton = host.Find("FinishPanel/Card/Buttons/Retry");
            retryYes = host.Find("FinishPanel/RetryPanel/Yes");
            gm = host.Find("Logic").GetComponent<TimerunGameManager>();
            for (int i = 0; i < 5; i++) buttons[i] = host.Find(BoardParts.ColourButtonPath(i));
        }
        if (finishPanel.activeInHierarchy)
        {
            // Retry is confirmed in a second panel, so Yes is tried first. The run is counted
            // here, which leaves out one that is finished but not yet confirmed when the frames
            // run out.
            if (retryYes.activeInHierarchy) { host.Click(retryYes); runsEnded++; return; }
            if (host.Click(retryButton)) return;
        }
        if (TimerunGameManager.isGameOn && TimerunGameManager.allowClick && host.runtime.frameCount % FramesPerPress == 0)
        {
            presses++;
            // With misses on purpose the bomb is never used, so each press goes to a colour button
            // and the miss count stays regular.
            if (missEvery == 0 && gm.bombBtn.interactable && gm.bombBtn.gameObject.activeInHierarchy && !gm.bombCover.IsActiveSelf)
            {
                host.Click(gm.bombBtn.gameObject);
                return;
            }
            int code = LevelRoundFigures.CodeOf(TimerunGameManager.mainRow[TimerunGameManager.colorPos]);
            // With missEvery 25, presses 25, 50 and so on take the next button, and code 4 wraps
            // to 0, so the colour is sure to be wrong.
            if (missEvery > 0 && presses % missEvery == 0) code = (code + 1) % 5;
            host.Click(buttons[code]);
            return;
        }
        host.Step();
    }
}
