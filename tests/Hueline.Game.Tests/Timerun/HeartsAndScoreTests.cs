/*
 * Opens the time run scene with chosen stored values and checks the hearts, the gift count and the
 * best score it sets up. Open writes or deletes the keys, loads the scene and steps one frame,
 * after which the tests read both the scene objects and the static fields. Those static fields
 * outlive a scene, so two tests make sure that values from earlier play do not leak into a new
 * opening.
 */
using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

[Collection("game")]
public class HeartsAndScoreTests
{
    /// <summary>
    /// Uses activeInHierarchy, so a heart that is switched on inside a closed slot is not counted.
    /// </summary>
    private static int HeartsInPlay(HeadlessHost h)
    {
        int n = 0;
        for (int i = 1; i <= 5; i++) if (h.Find("Game/Hearts/Slot" + i + "/Heart").activeInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// A null argument deletes the key, which tests the missing value and not a stored zero. With
    /// trfirstopen set, the explanation panel stays closed.
    /// </summary>
    private static void Open(HeadlessHost h, int? level, int? gifts)
    {
        h.store.SetInt("trfirstopen", 1);
        if (level is int l) h.store.SetInt("level", l); else h.store.DeleteKey("level");
        if (gifts is int g) h.store.SetInt("giftheart", g); else h.store.DeleteKey("giftheart");
        h.LoadScene(SceneCatalog.Timerun);
        h.Step();
    }

    // stored level, gift hearts, hearts in play, fourth slot, fifth slot, count on (4, 5 or 0), count text
    public static readonly TheoryData<int?, int?, int, bool, bool, int, string> Slots = new()
    {
        { null, null, 3, false, false, 0, null },
        { 150, 0, 3, false, false, 0, null },
        { 150, 2, 4, true, false, 4, "2" },
        { 151, null, 4, true, false, 0, null },
        { 280, 0, 4, true, false, 0, null },
        { 280, 7, 5, true, true, 5, "7" },
        { 281, 0, 5, true, true, 0, null },
        { 281, 3, 5, true, true, 0, null },
        { 12, -4, 3, false, false, 0, null },
    };

    /// <summary>
    /// The fourth slot opens above level 150 and the fifth above 280. At level 280 with 7 gifts,
    /// the level opens the fourth slot and a gift the fifth, which shows "7". At 281 both are open
    /// by level, so no count is shown. A negative number of gifts acts like none.
    /// </summary>
    [Theory, MemberData(nameof(Slots))]
    public void Hearts_follow_the_stored_level_and_a_gift_fills_the_next_free_slot(
        int? level, int? gifts, int inPlay, bool fourth, bool fifth, int countOn, string count)
    {
        using var g = new TestGame();
        var h = g.host;
        Open(h, level, gifts);
        Assert.Equal(inPlay, HeartsInPlay(h));
        // heartPos is the zero-based index of the last heart: three hearts in play give 2.
        Assert.Equal(inPlay - 1, TimerunGameManager.heartPos);
        Assert.Equal(fourth, h.Find("Game/Hearts/Slot4").IsActiveSelf);
        Assert.Equal(fifth, h.Find("Game/Hearts/Slot5").IsActiveSelf);
        Assert.Equal(countOn == 4, h.Find("Game/Hearts/Slot4/GiftCount").IsActiveSelf);
        Assert.Equal(countOn == 5, h.Find("Game/Hearts/Slot5/GiftCount").IsActiveSelf);
        // Rows without a count skip this, since countOn is then 0 and there is no such slot to
        // look up.
        if (count != null) Assert.Equal(count, GiftCountText(h, countOn));
        // A gift held is used up at the end even when both slots were open already.
        Assert.Equal((gifts ?? 0) >= 1, TimerunGameManager.isExtraHeart);
    }

    private static string GiftCountText(HeadlessHost h, int slot) =>
        h.Get<Hueline.Engine.Ui.Text>("Game/Hearts/Slot" + slot + "/GiftCount").text;

    [Fact]
    public void After_a_reset_of_the_progress_the_slots_follow_the_new_stored_level()
    {
        using var g = new TestGame();
        var h = g.host;
        // Level 300 opens both extra slots without a gift, so slots left over from this opening
        // would show up in the second one.
        Open(h, 300, 0);
        Assert.Equal(5, HeartsInPlay(h));
        // Same application run, progress reset: a low level with a gift heart gets the fourth slot only.
        h.store.DeleteAll();
        Open(h, 20, 1);
        Assert.Equal(4, HeartsInPlay(h));
        Assert.True(h.Find("Game/Hearts/Slot4/GiftCount").IsActiveSelf);
        Assert.False(h.Find("Game/Hearts/Slot5").IsActiveSelf);
    }

    [Theory]
    [InlineData(null, "HIGHSCORE\n0", 0)]
    [InlineData(37, "HIGHSCORE\n37", 37)]
    public void The_highscore_text_shows_the_stored_best_and_the_score_starts_at_nought(
        int? stored, string text, int best)
    {
        using var g = new TestGame();
        var h = g.host;
        // A best from an earlier run of the application must not stand in for a missing one.
        TimerunFinish.currentHS = 99;
        // With null the key stays absent, as the fresh game has an empty data folder, and the best
        // must come out as 0 rather than the 99 set above.
        if (stored is int s) h.store.SetInt("highscore", s);
        Open(h, 1, 0);
        Assert.Equal(text, h.Get<Hueline.Engine.Ui.Text>("Game/HighscoreText").text);
        Assert.Equal("0", h.Get<Hueline.Engine.Ui.Text>("Game/Counter").text);
        Assert.Equal(best, TimerunFinish.currentHS);
    }
}
