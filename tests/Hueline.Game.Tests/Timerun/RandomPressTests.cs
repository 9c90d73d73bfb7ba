using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

[Collection("game")]
public class RandomPressTests
{
    private static readonly Key[] Keys =
        { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Space, Key.P, Key.Enter, Key.Escape };

    // Presses at random all over the canvas and on every key the game reads, focus changes
    // included, for several minutes of play: the run keeps its rules and nothing breaks.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_presses_and_keys_never_break_a_time_run(int seed)
    {
        using var g = new TestGame(seed);
        var h = g.host;
        h.store.SetInt("bomb", 3);
        h.LoadScene(SceneCatalog.Timerun);
        var rng = new Random(seed);
        int lastScore = 0, runs = 0, heartsLost = 0, playFrames = 0, lastHeart = int.MaxValue, loads = h.runtime.sceneLoadCount;
        for (int frame = 0; frame < 20000; frame++)
        {
            int roll = rng.Next(100);
            if (roll < 30) { h.runtime.input.Pointer((float)rng.NextDouble() * Canvas.Width, (float)rng.NextDouble() * Canvas.Height, true); h.runtime.input.Pointer((float)rng.NextDouble() * Canvas.Width, (float)rng.NextDouble() * Canvas.Height, false); }
            else if (rng.Next(1000) == 0) h.runtime.SetFocus(rng.Next(2) == 0);
            else if (roll < 36) h.runtime.input.SetKey(Keys[rng.Next(Keys.Length)], true);
            else if (roll < 50) foreach (var k in Keys) h.runtime.input.SetKey(k, false);
            h.Step();

            if (h.activeScene != SceneCatalog.Timerun)
            {
                // Home, or the bomb shop: come back for another run.
                h.LoadScene(SceneCatalog.Timerun);
                loads = h.runtime.sceneLoadCount;
                lastScore = 0;
                lastHeart = int.MaxValue;
                runs++;
                continue;
            }
            if (h.runtime.sceneLoadCount != loads) { loads = h.runtime.sceneLoadCount; lastScore = 0; lastHeart = int.MaxValue; runs++; }
            if (TimerunGameManager.heartPos < lastHeart && lastHeart != int.MaxValue) heartsLost++;
            lastHeart = TimerunGameManager.heartPos;
            Assert.InRange(TimerunGameManager.heartPos, -1, 4);
            Assert.True(TimerunGameManager.scoreCount >= lastScore, "the score went down");
            lastScore = TimerunGameManager.scoreCount;
            Assert.True(h.store.GetInt("bomb") >= 0);
            Assert.True(h.store.GetInt("highscore") >= TimerunGameManager.scoreCount);
            if (TimerunGameManager.isGameOn)
            {
                playFrames++;
                Assert.Equal(1f, Time.timeScale);
            }
            // Never both a pause and the finish over the board.
            Assert.False(h.Find("PausePanel").IsActiveSelf && h.Find("FinishPanel").IsActiveSelf);
        }
        // The random player got past the explanation and into play.
        Assert.True(heartsLost > 0 && playFrames > 100, $"hearts lost: {heartsLost}, frames in play: {playFrames}");
    }
}
