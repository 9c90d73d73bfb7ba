/*
 * Plays time runs to their end and checks what the finish does with the result: the score shown, a
 * new best, the review request, the gift heart used up and the advert. Stored values are set
 * before TimerunRound.Start, because the run reads them as it starts, and TimerunRound.EndRun then
 * brings on the finish. Results that appear later are awaited with StepUntil or StepSeconds.
 */
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;
using Hueline.Engine.Services;
using Hueline.Game.Ads;
using Hueline.Game.Tests.Support;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

[Collection("game")]
public class FinishTests
{
    // best stored at the start (null: none), score of the run, "askreview" before, new best, review asked
    public static readonly TheoryData<int?, int, int, bool, bool> Bests = new()
    {
        { null, 12, 0, true, false },
        { 40, 51, 0, true, true },
        { 40, 44, 1, true, false },
        { 50, 50, 0, false, false },
        { 30, 50, 0, true, false },
        { null, 51, 0, true, true },
        { 8, 3, 0, false, false },
    };

    /// <summary>
    /// A review needs a new best above 50 and no earlier request: 40 to 51 asks, 30 to 50 does not
    /// because 50 is not above the limit, and 50 to 50 is not even a new best.
    /// </summary>
    [Theory, MemberData(nameof(Bests))]
    public void The_finish_shows_the_score_and_judges_a_new_best_with_one_review_at_a_first_best_above_50(
        int? best, int score, int asked, bool newBest, bool review)
    {
        using var g = new TestGame();
        var h = g.host;
        var fake = FakePlatform.Install();
        if (best is int b) h.store.SetInt("highscore", b);
        if (asked != 0) h.store.SetInt("askreview", asked);
        TimerunRound.Start(h);
        TimerunRound.EndRun(h, score);
        Assert.True(h.Find("FinishPanel").IsActiveSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(score.ToString(), h.Get<Text>("FinishPanel/Card/Score").text);
        // StepUntil gives false when the second runs out, so the comparison also proves that the
        // sign stays hidden when there is no new best.
        Assert.True(h.StepUntil(() => h.Find("FinishPanel/Card/NewHighscore").IsActiveSelf, 1f) == newBest);
        Assert.Equal(newBest, TimerunEvent.isHighscore);
        Assert.Equal(newBest ? 1 : 0, fake.events.Count(e => e == "highscore"));
        // The stored flag is 1 either because this finish set it or because it was 1 before the
        // run.
        Assert.Equal(review || asked == 1 ? 1 : 0, h.store.GetInt("askreview"));
        h.StepSeconds(1.5f);
        Assert.Equal(review, ReviewScript.askReview);
    }

    // gift hearts held at the start, stored level, left after the run
    [Theory]
    [InlineData(2, 1, 1)]
    [InlineData(1, 300, 0)]
    [InlineData(0, 1, 0)]
    public void A_run_that_started_with_a_gift_heart_uses_one_up(int gifts, int level, int left)
    {
        using var g = new TestGame();
        var h = g.host;
        h.store.SetInt("giftheart", gifts);
        h.store.SetInt("level", level);
        TimerunRound.Start(h);
        TimerunRound.EndRun(h, 0);
        Assert.Equal(left, h.store.GetInt("giftheart"));
        h.Step(5);
        Assert.Equal(left, h.store.GetInt("giftheart")); // once per run
    }

    [Fact]
    public void The_advert_loaded_at_this_start_is_shown_once_the_finish_card_has_landed()
    {
        using var g = new TestGame();
        var h = g.host;
        var ads = FakeAdvertising.Install();
        // One start already counted makes this the second, the one that loads an advert.
        h.store.SetInt("trincount", 1);
        TimerunRound.Start(h);
        Assert.True(TimerunFinish.playTRad);
        Assert.Equal(1, ads.LoadsOf(AdKind.Interstitial));
        var advert = ads.Fill();
        TimerunRound.EndRun(h, 4);
        // The advert has been filled by now, so only the finish itself can be holding it back; it
        // must show within the next second.
        Assert.Equal(0, advert.shows);
        Assert.True(h.StepUntil(() => advert.shows == 1, 1f));
        Assert.False(TimerunFinish.playTRad);
    }
}
