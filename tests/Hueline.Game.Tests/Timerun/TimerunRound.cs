using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

/// <summary>Drives a time run the way a player does.</summary>
public static class TimerunRound
{
    /// <summary>Opens the time-run scene with the explanation already closed once.</summary>
    public static void Start(HeadlessHost h)
    {
        h.store.SetInt("trfirstopen", 1);
        h.LoadScene(SceneCatalog.Timerun);
        h.Step();
    }

    /// <summary>Ends the run with a score, as the board does when the last heart goes.</summary>
    public static void EndRun(HeadlessHost h, int score)
    {
        for (int i = 0; i < score; i++) ScoreRowForTest(h);
        TimerunFinish.isLose = true;
        h.Step();
    }

    private static void ScoreRowForTest(HeadlessHost h)
    {
        TimerunGameManager.scoreCount++;
        if (TimerunGameManager.scoreCount > TimerunGameManager.currentHighscore)
        {
            TimerunGameManager.currentHighscore = TimerunGameManager.scoreCount;
            h.store.SetInt("highscore", TimerunGameManager.scoreCount);
        }
    }
}
