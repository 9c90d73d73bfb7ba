/*
 * Checks what loading the game scene sets up from the stored level: the table row that is played,
 * the captions, the colour shares and the advert cycle. The tests that load a scene write any
 * values they need to the store first, because set-up has already used them when the load returns.
 * Results are mostly read from static fields of GameManager, Levels and ClockController. Those
 * fields outlive a scene load, and two tests load several levels in turn to see which values carry
 * over.
 */
using Hueline.Game.Ads;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the game
/// state under test is static and shared.
/// </summary>
[Collection("game")]
public class LevelSetUpTests
{
    [Fact]
    public void The_table_holds_the_first_and_last_levels_and_hands_out_the_same_row()
    {
        // The index is the level less one, so 119 is level 120. A row holds the game time,
        // squareMIN, squareMAX and winScore, in that order.
        Assert.Equal(new[] { 61, 5, 7, 5 }, LevelInfo.GetLevelValues(0));
        Assert.Equal(new[] { 61, 15, 18, 18 }, LevelInfo.GetLevelValues(119));
        Assert.Equal(new[] { 61, 19, 19, 10 }, LevelInfo.GetLevelValues(79));
        // The same array comes back for the same index, so a caller that wrote into it would
        // change the level for later callers.
        Assert.Same(LevelInfo.GetLevelValues(42), LevelInfo.GetLevelValues(42));
        for (int i = 0; i < LevelInfo.MAX_SIZE; i++)
        {
            var r = LevelInfo.GetLevelValues(i);
            Assert.Equal(LevelInfo.TIME, r[0]);
            Assert.InRange(r[1], 5, 19);
            // The lower bound is r[1], so a level's minimum can equal its maximum but not exceed
            // it.
            Assert.InRange(r[2], r[1], 19);
            Assert.InRange(r[3], 5, 20);
        }
    }

    // stored "level" (null: absent), the level whose row is played, the caption's number, "level" after set-up
    [Theory]
    [InlineData(null, 1, 1, 1)]
    [InlineData(0, 1, 1, 1)]
    [InlineData(-7, 1, 1, 1)]
    [InlineData(37, 37, 37, 37)]
    [InlineData(120, 120, 120, 120)]
    [InlineData(121, 101, 121, 121)]
    [InlineData(140, 120, 140, 140)]
    [InlineData(141, 101, 141, 141)]
    [InlineData(int.MaxValue, 107, int.MaxValue, int.MaxValue)]
    public void Set_up_plays_the_row_of_the_stored_level_and_levels_outside_the_table_map_onto_it(
        int? stored, int rowLevel, int caption, int storedAfter)
    {
        using var g = new TestGame();
        g.host.store.SetInt("gamefirstopen", 1);
        if (stored.HasValue) g.host.store.SetInt("level", stored.Value);
        g.host.LoadScene(SceneCatalog.Game);
        // Above 120 the cases fit 101 + (level - 101) % 20, so the last twenty rows repeat: 121
        // gives 101, 140 gives 120 and 141 gives 101 again. For int.MaxValue the remainder is 6,
        // hence 107. The caption and the stored level keep the real number.
        var row = LevelInfo.GetLevelValues(rowLevel - 1);
        Assert.Equal((float)row[0], ClockController.gameTime);
        Assert.Equal(row[1], GameManager.squareMIN);
        Assert.Equal(row[2], GameManager.squareMAX);
        Assert.Equal(row[3], GameManager.winScore);
        Assert.Equal(caption, Levels.currentLevel);
        Assert.Equal("LEVEL " + caption, Round.TextOf(g.host, "LevelText"));
        Assert.Equal("LEVEL " + caption, Round.TextOf(g.host, "SmLevelText"));
        Assert.Equal("0 / " + row[3], Round.TextOf(g.host, "Counter"));
        Assert.Equal(storedAfter, g.host.store.GetInt("level"));
    }

    [Fact]
    public void A_fresh_store_plays_level_one_half_red_half_blue_and_counts_one_start()
    {
        using var g = new TestGame();
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(1, g.host.store.GetInt("level"));
        Assert.Equal(1, g.host.store.GetInt("incount"));
        Assert.Equal(6, Levels.INTER_CYCLE);
        Assert.Equal((50, 50, 0, 0), (GameManager.redPer, GameManager.bluePer, GameManager.yellowPer, GameManager.greenPer));
        Assert.Equal(100, GameManager.GREEN);
    }

    /// <summary>
    /// Level 4 shares out 2 + 45 + 43 = 90, so a roll of 90 falls to the fifth colour, code 4.
    /// Level 20 leaves greenPer at 3 and level 4 does not write it, so the second time the bound is
    /// 93: 92 is still code 3 and 93 is code 4.
    /// </summary>
    [Fact]
    public void Shares_left_unwritten_by_a_level_keep_the_value_of_the_last_level_set_up()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 4);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal((2, 45, 43, 0), (GameManager.redPer, GameManager.bluePer, GameManager.yellowPer, GameManager.greenPer));
        Assert.Equal(4, GameManager.CheckPercent(90)); // 10 % fifth colour after start-up

        g.host.store.SetInt("level", 20);
        g.host.LoadScene(SceneCatalog.Game);
        g.host.store.SetInt("level", 4);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(3, GameManager.greenPer);
        Assert.Equal(93, GameManager.GREEN);
        Assert.Equal(3, GameManager.CheckPercent(92));
        Assert.Equal(4, GameManager.CheckPercent(93));
    }

    [Fact]
    public void The_advert_cycle_is_kept_from_the_last_level_between_7_and_30_set_up_in_the_run()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 40);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(6, Levels.INTER_CYCLE);
        g.host.store.SetInt("level", 30);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(3, Levels.INTER_CYCLE);
        g.host.store.SetInt("level", 31);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(3, Levels.INTER_CYCLE);
        g.host.store.SetInt("level", 12);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(4, Levels.INTER_CYCLE);

        // The restart clears the 4 left by level 12; without it level 40 would keep that value.
        g.Restart();
        g.host.store.SetInt("level", 40);
        g.host.LoadScene(SceneCatalog.Game);
        Assert.Equal(6, Levels.INTER_CYCLE); // a new run starts from 6 again
    }

    [Fact]
    public void Reaching_the_cycle_schedules_an_advert_and_resets_the_counter()
    {
        using var g = new TestGame();
        var ads = Support.FakeAdvertising.Install();
        Round.Seed(g.host, 3);
        // Level 3 leaves the cycle at 6. Each load counts one start, so 4 becomes 5 here, and the
        // next load reaches 6 and wraps to 0.
        g.host.store.SetInt("incount", 4);
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step();
        Assert.Equal(5, g.host.store.GetInt("incount"));
        Assert.Empty(ads.loads);
        Assert.False(WinLose.playAd);

        g.host.LoadScene(SceneCatalog.Game); // the sixth start
        g.host.Step();
        Assert.Equal(0, g.host.store.GetInt("incount"));
        Assert.Equal(0, Levels.interCounter);
        // The advert is fetched during the first frame of play, and shown only at the level's end.
        Assert.Equal(Engine.Services.AdKind.Interstitial, Assert.Single(ads.loads).kind);
        Assert.True(WinLose.playAd);
        var ad = ads.Fill();
        g.host.Step(3);
        Assert.Equal(0, ad.shows);
    }
}
