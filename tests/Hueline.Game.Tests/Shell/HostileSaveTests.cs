using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Level;
using Hueline.Game.Menu;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Shell;

/// <summary>Save files edited by hand or by a broken tool: extreme values that still read as numbers.</summary>
[Collection("game")]
public class HostileSaveTests
{
    private const string Shelf = "WinPanel/Card/GiftCards";

    /// <summary>Wins the level before the stored one with the card one step short of full.</summary>
    private static void WinWithFullCard(HeadlessHost host, int level, string tag)
    {
        host.store.SetFloat(tag, 2f);
        Round.Level.StartPlaying(host);
        WinLose.isWin = true;
        host.Step();
        host.StepSeconds(1.2f);
        Assert.True(host.Find(Shelf + "/Card_" + tag + "/Buttons").IsActiveSelf, "the card is not full");
    }

    public static TheoryData<string> BombGifts => new() { "shop reward in the menu", "bombs added in a round", "gift card on the win panel" };

    // The stock wrapped round to a large negative number, which every screen then showed as none.
    [Theory]
    [MemberData(nameof(BombGifts))]
    public void More_bombs_on_a_full_stock_keep_it_full(string how)
    {
        using var g = new TestGame(seed: 43);
        var h = g.host;
        h.store.SetInt("policy", 1);
        h.store.SetInt("first", 1);
        Round.Seed(h, 14, bombs: int.MaxValue);
        switch (how)
        {
            case "shop reward in the menu":
                h.LoadScene(SceneCatalog.MainMenu);
                h.Require("Menu").GetComponent<MainMenu>().AddBombs(3);
                h.StepSeconds(1.5f);
                Assert.Equal(int.MaxValue.ToString(), h.Get<Text>("Menu/Tools/BombStock/Count").text);
                break;
            case "bombs added in a round":
                Round.Level.StartPlaying(h);
                Round.Component<Bomb>(h).AddBombs(3);
                Assert.Equal(int.MaxValue, Round.Component<Bomb>(h).GetBombCount());
                break;
            case "gift card on the win panel":
                WinWithFullCard(h, 14, "l12");
                Assert.True(h.Click(Shelf + "/Card_l12/Buttons/Collect"));
                h.StepSeconds(1.3f);
                Assert.Equal(int.MaxValue.ToString(), Round.TextOf(h, "WinPanel/Card/Bombs"));
                break;
        }
        Assert.Equal(int.MaxValue, h.store.GetInt("bomb"));
    }

    [Fact]
    public void A_heart_gift_on_a_full_count_of_gift_hearts_keeps_it_full()
    {
        using var g = new TestGame(seed: 44);
        Round.Seed(g.host, 27);
        g.host.store.SetInt("giftheart", int.MaxValue);
        WinWithFullCard(g.host, 27, "l25");
        Assert.True(g.host.Click(Shelf + "/Card_l25/Buttons/Collect"));
        Assert.Equal(int.MaxValue, g.host.store.GetInt("giftheart"));
    }

    // A level-start counter at the top of the range wrapped to the bottom, and adverts never came again.
    [Fact]
    public void A_level_advert_counter_stored_at_the_top_is_due_and_starts_again_from_0()
    {
        using var g = new TestGame(seed: 45);
        Round.Seed(g.host, 30);
        g.host.store.SetInt("incount", int.MaxValue);
        WinLose.playAd = false;
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step();
        // The win or loss panel will show the advert the set-up asked to load.
        Assert.True(WinLose.playAd);
        Assert.Equal(0, g.host.store.GetInt("incount"));
    }

    [Fact]
    public void The_menu_shows_a_stock_or_best_stored_below_zero_as_0()
    {
        using var g = new TestGame();
        g.host.store.SetInt("policy", 1);
        g.host.store.SetInt("first", 1);
        g.host.store.SetInt("bomb", -5);
        g.host.store.SetInt("highscore", -7);
        g.host.LoadScene(SceneCatalog.MainMenu);
        g.host.Step();
        Assert.Equal("0", g.host.Get<Text>("Menu/Tools/BombStock/Count").text);
        Assert.Equal("0", g.host.Get<Text>("ShopPanel/Card/ShopBombs").text);
        Assert.Equal("0", g.host.Get<Text>("Menu/Highscore").text);
    }

    private static readonly Key[] Keys =
        { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Space, Key.P, Key.Enter, Key.Escape, Key.Left, Key.Right };

    public static TheoryData<string, int> Extremes => new()
    {
        { "level", 0 }, { "level", -5 }, { "level", 1000000 }, { "level", int.MaxValue },
        { "bomb", int.MaxValue }, { "highscore", -7 }, { "highscore", int.MaxValue },
        { "giftheart", int.MaxValue }, { "trincount", int.MaxValue }, { "incount", int.MinValue }, { "soundon", 7 },
    };

    // Random clicks and keys over the menu, a level and a time run started from each extreme save:
    // nothing throws, and no stored count turns negative.
    [Theory]
    [MemberData(nameof(Extremes))]
    public void Random_play_from_an_extreme_save_never_breaks(string key, int value)
    {
        foreach (var scene in new[] { SceneCatalog.MainMenu, SceneCatalog.Game, SceneCatalog.Timerun })
        {
            using var g = new TestGame(7);
            var h = g.host;
            h.store.SetInt("policy", 1);
            h.store.SetInt("first", 1);
            h.store.SetInt("trunlocked", 1);
            h.store.SetInt("bomb", 4);
            h.store.SetInt(key, value);
            h.LoadScene(scene);
            var rng = new Random(3);
            for (int frame = 0; frame < 4000; frame++)
            {
                int roll = rng.Next(100);
                if (roll < 30)
                {
                    h.runtime.input.Pointer((float)rng.NextDouble() * Canvas.Width, (float)rng.NextDouble() * Canvas.Height, true);
                    h.runtime.input.Pointer((float)rng.NextDouble() * Canvas.Width, (float)rng.NextDouble() * Canvas.Height, false);
                }
                else if (rng.Next(500) == 0) h.runtime.SetFocus(rng.Next(2) == 0);
                else if (roll < 36) h.runtime.input.SetKey(Keys[rng.Next(Keys.Length)], true);
                else if (roll < 50) foreach (var k in Keys) h.runtime.input.SetKey(k, false);
                h.Step();
                // A reset from the menu leads to the policy and intro: go back to the scene under test.
                if (h.activeScene == SceneCatalog.PrivacyPolicy || h.activeScene == SceneCatalog.Intro) h.LoadScene(scene);
                foreach (var count in new[] { "bomb", "giftheart", "incount", "trincount" })
                    if (h.store.HasKey(count) && !(count == key && value < 0))
                        Assert.True(h.store.GetInt(count) >= 0, $"{count} = {h.store.GetInt(count)} in {h.activeScene}");
            }
        }
    }
}
