using Hueline.Engine.Hosting;
using Hueline.Game.Tests.Board;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

/// <summary>Drives a time run the way a player does, on the shared round driver.</summary>
public static class TimerunRound
{
    public static Round R => Round.Timerun;

    /// <summary>Opens the time-run scene with the explanation closed once, and plays from the count-in's end.</summary>
    public static void Start(HeadlessHost h)
    {
        h.store.SetInt("trfirstopen", 1);
        R.StartPlaying(h);
    }

    /// <summary>Completes rows up to a score, then presses wrong until the last heart is gone.</summary>
    public static void EndRun(HeadlessHost h, int score)
    {
        for (int i = 0; i < score; i++) R.CompleteRow(h);
        Assert.Equal(score, TimerunGameManager.scoreCount);
        while (R.isGameOn)
        {
            Assert.True(h.StepUntil(() => R.allowClick || !R.isGameOn, 1f));
            if (!R.isGameOn) break;
            Assert.True(R.PressWrong(h));
        }
        Assert.True(h.StepUntil(() => h.Find("FinishPanel").IsActiveSelf, 0.5f));
    }
}
