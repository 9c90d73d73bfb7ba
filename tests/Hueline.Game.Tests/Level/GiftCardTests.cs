/*
 * Follows the gift cards on the win panel's shelf: which are shown and in what order, how a win
 * moves their progress, and what collecting, postponing or doubling one does to the store.
 * WinRound and WinWithFullCard bring a round to its win panel, and State and Shown turn the shelf
 * into short strings to compare. Progress is stored as a float under the card's tag, and a taken
 * card is marked by a separate "got" key. Card bars and gift panels move in real time, so the
 * tests step about a second before reading them or going on.
 */
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Game.Level;
using Hueline.Game.Ads;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Tests.Support;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class GiftCardTests
{
    private const string Shelf = "WinPanel/Card/GiftCards";
    /// <summary>The round's own bomb stock, beneath the win panel.</summary>
    private const string Stock = "Game/BombArea/GameBomb/IngameBombs";

    /// <summary>Plays into the round at the stored level and wins it as the board would.</summary>
    private static void WinRound(HeadlessHost host)
    {
        Round.Level.StartPlaying(host);
        // Raising the flag skips playing the rows; the next frame must notice it and open the
        // panel.
        WinLose.isWin = true;
        host.Step();
        Assert.True(host.Find("WinPanel").IsActiveSelf);
    }

    /// <summary>
    /// Wins the round before the stored level with a card one step short of full, so the win
    /// panel shows it full once its bar has moved.
    /// </summary>
    private static void WinWithFullCard(HeadlessHost host, int level, string tag, int bombs = 5)
    {
        Round.Seed(host, level, bombs);
        // The win itself adds the third step, and the 1.2 seconds outlast the bar's motion, so the
        // card is full and its buttons are up on return.
        host.store.SetFloat(tag, 2f);
        WinRound(host);
        host.StepSeconds(1.2f);
        Assert.Equal("full 3 / 3", State(host, tag));
    }

    /// <summary>What a player sees of a card: gone, locked, unlocked at N / M, full, or taken.</summary>
    private static string State(HeadlessHost host, string tag)
    {
        // The order of the tests matters: a card already marked for destruction can still be found
        // but counts as gone, and a taken one is reported before its buttons or lock are looked
        // at. With none of these, the bare counter is the state.
        var card = host.Find(Shelf + "/Card_" + tag);
        if (card == null || card.IsDestroyRequested) return "gone";
        if (card.FindChild("Collected").IsActiveSelf) return "taken";
        if (card.FindChild("Buttons").IsActiveSelf) return "full " + Round.TextOf(host, card.Path + "/Counter");
        if (card.FindChild("Lock").IsActiveSelf) return "locked";
        return Round.TextOf(host, card.Path + "/Counter");
    }

    /// <summary>
    /// Joins the tags of the shelf's cards in child order, which is the order the tests expect on
    /// screen, leaving out cards only waiting to be destroyed.
    /// </summary>
    private static string Shown(HeadlessHost host)
    {
        var shelf = host.Find(Shelf);
        var names = new List<string>();
        for (int i = 0; i < shelf.childCount; i++)
            if (!shelf.GetChild(i).IsDestroyRequested) names.Add(shelf.GetChild(i).tag);
        return string.Join(",", names);
    }

    [Fact]
    public void A_bomb_card_lives_through_many_levels_from_locked_to_gone()
    {
        using var g = new TestGame(seed: 40);
        // Seeded at 10, so the first win stores 11, the first row of the table.
        Round.Seed(g.host, 10, bombs: 4);
        var fake = FakePlatform.Install();
        // stored level after the win -> the level-12 card, and the cards beside it
        var expected = new (int level, string card, string shown)[]
        {
            (11, "locked", "l12,l5,l20"),
            (12, "0 / 3", "l12,l5,l20"),
            // the level-5 card, filling beside it, is full from here on and comes first
            (13, "1 / 3", "l5,l12,l20"),
            (14, "2 / 3", "l5,l12,l20"),
            (15, "full 3 / 3", "l5,l12,l20"),
        };
        foreach (var (level, card, shown) in expected)
        {
            WinRound(g.host);
            Assert.Equal(level, g.host.store.GetInt("level"));
            Assert.Equal(shown, Shown(g.host));
            // A step's bar motion takes a second of real time; the buttons wait for its end.
            g.host.StepSeconds(0.9f);
            // Shortly before the motion ends the counter must still show the old step, which
            // proves the card does not turn full early.
            if (level == 15) Assert.Equal("2 / 3", State(g.host, "l12"));
            g.host.StepSeconds(0.3f);
            Assert.Equal(card, State(g.host, "l12"));
            // The fifth win stays on its panel, since the card is collected there.
            if (level < 15) Assert.True(g.host.Click("WinPanel/Card/Buttons/Main"));
        }
        Assert.Equal(3f, g.host.store.GetFloat("l12"));

        Assert.True(g.host.Click(Shelf + "/Card_l12/Buttons/Collect"));
        Assert.Equal("taken", State(g.host, "l12"));
        Assert.Equal(1, g.host.store.GetInt("gotl12"));
        // The 4 bombs at the start plus the 5 this card gives; no bomb was used on the way.
        Assert.Equal(9, g.host.store.GetInt("bomb"));
        // The first event comes from winning level 10 at the start of the loop, not from the card.
        Assert.Equal("level_10_reached,col_gotl12", string.Join(",", fake.events));
        // The store changes at the click, but the stock texts are read only once the gift's motion
        // is over.
        g.host.StepSeconds(1.3f);
        Assert.Equal("9", Round.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.Equal("9", Round.TextOf(g.host, Stock));

        Assert.True(g.host.Click("WinPanel/Card/Buttons/Main"));
        WinRound(g.host);
        Assert.Equal("gone", State(g.host, "l12"));
        // With the level-12 card taken, the untouched full level-5 card still leads and level 25
        // moves into the free place.
        Assert.Equal("l5,l20,l25", Shown(g.host));
    }

    // level stored before the win, cards left full and untaken, the shelf after the win
    [Theory]
    [InlineData(15, "l5", "l5,l12,l20")]
    [InlineData(40, "l20,l5", "l5,l20,l35")]
    [InlineData(300, "l280,l12,l150,l5", "l5,l12,l150")]
    public void A_full_card_left_untaken_comes_back_first_however_far_the_player_went(int level, string fullTags, string shown)
    {
        using var g = new TestGame(seed: 44);
        Round.Seed(g.host, level);
        // The tags are given out of order on purpose: the shelf must sort full cards by level and
        // put them before the others. At 300 four cards are full but only three places exist, so
        // the level-280 card has to wait.
        foreach (var tag in fullTags.Split(',')) g.host.store.SetFloat(tag, 3f);
        WinRound(g.host);
        Assert.Equal(shown, Shown(g.host));
        g.host.StepSeconds(1.2f);
        var full = fullTags.Split(',');
        foreach (var tag in shown.Split(','))
            Assert.Equal(Array.IndexOf(full, tag) >= 0, State(g.host, tag) == "full 3 / 3");
    }

    // stored progress (a full card left untaken, or a broken save), what the card shows, progress after
    [Theory]
    [InlineData(3f, "full 3 / 3", 4f)]
    [InlineData(1e30f, "full 3 / 3", 4f)]
    [InlineData(-7f, "1 / 3", 1f)]
    [InlineData(0.9f, "1 / 3", 1f)]
    public void A_card_takes_one_step_from_what_its_bar_can_show(float stored, string shown, float after)
    {
        using var g = new TestGame(seed: 41);
        Round.Seed(g.host, 7);
        // The stored value is brought to a whole step from 0 to 3 before the win adds one: 1e30
        // becomes 3 and then 4, -7 becomes 0 and then 1, and 0.9 drops to 0 and then gives 1. A
        // full card is therefore stored as 4 after another win but still shows 3 / 3.
        g.host.store.SetFloat("l5", stored);
        WinRound(g.host);
        g.host.StepSeconds(1.2f);
        Assert.Equal(shown, State(g.host, "l5"));
        Assert.Equal(after, g.host.store.GetFloat("l5"));
    }

    // card, level stored before the win, button, key written, gift hearts after (from 1), heart panel words
    [Theory]
    [InlineData("l25", 27, "Collect", "gotl25", 4, "EXTRA HEART")]
    [InlineData("l100", 102, "Collect", "gotl100", 11, "EXTRA HEART")]
    [InlineData("l150", 152, "Collect", "gotl150", 1, "4TH HEART SLOT")]
    [InlineData("l280", 282, "Collect", "gotl280", 1, "5TH HEART SLOT")]
    [InlineData("l20", 22, "Later", "gotl20", 1, null)]
    public void Heart_and_time_run_cards_give_their_gift_and_are_gone_next_time(
        string tag, int level, string button, string key, int hearts, string words)
    {
        using var g = new TestGame(seed: 42);
        // Starting from 1 tells added rounds from overwritten ones: the level-25 card adds 3 to
        // make 4, and the level-100 card adds 10 to make 11. Slot cards leave the count alone, and
        // so does Later, which still marks its card as taken.
        g.host.store.SetInt("giftheart", 1);
        WinWithFullCard(g.host, level, tag);
        Assert.True(g.host.Click(Shelf + "/Card_" + tag + "/Buttons/" + button));
        Assert.Equal("taken", State(g.host, tag));
        Assert.Equal(1, g.host.store.GetInt(key));
        Assert.Equal(hearts, g.host.store.GetInt("giftheart"));
        // The level-20 card gives no heart, so its row has no words and no heart panel to look
        // for.
        if (words != null)
        {
            Assert.True(g.host.Find("HeartEarnPanel").IsActiveSelf);
            Assert.Equal(words, Round.TextOf(g.host, "HeartEarnPanel/Card/Text"));
            // Lets the heart panel run its course before the button beneath it is clicked.
            g.host.StepSeconds(1.3f);
        }
        Assert.True(g.host.Click("WinPanel/Card/Buttons/Main"));
        WinRound(g.host);
        Assert.Equal("gone", State(g.host, tag));
    }

    // The smallest window shows the canvas at a quarter of its size; a caption under 7 pixels there
    // is a smudge, and a button under 14 pixels a miss.
    private const float SmallestScale = 0.25f;

    [Theory]
    [InlineData("l5", 8, "COLLECT,x2")]
    [InlineData("l25", 27, "COLLECT")]
    [InlineData("l150", 152, "COLLECT")]
    [InlineData("l20", 22, "PLAY,LATER")]
    public void A_full_card_keeps_its_gift_in_view_and_buttons_readable_at_the_smallest_window(string tag, int level, string captions)
    {
        using var g = new TestGame(seed: 49);
        WinWithFullCard(g.host, level, tag);
        var card = g.host.Find(Shelf + "/Card_" + tag);
        // The three parts that show what the gift is; nothing else active on the card may cover
        // them.
        var face = new[] { card.FindChild("Gift"), card.FindChild("Caption"), card.FindChild("GiftIcon") };
        foreach (var f in face)
        {
            Assert.True(f.activeInHierarchy, f.name);
            // A part without a Text component, such as an icon, falls back to "icon" and passes,
            // while a Text with an empty string fails.
            Assert.False(string.IsNullOrEmpty(f.GetComponent<Engine.Ui.Text>()?.text ?? "icon"));
            for (int i = 0; i < card.childCount; i++)
            {
                var o = card.GetChild(i);
                if (Array.IndexOf(face, o) >= 0 || !o.activeInHierarchy) continue;
                // Two boxes overlap only if they do so on both axes, and the strict comparisons
                // let edges touch: a box ending at 10 does not cover one starting at 10.
                bool overlaps = o.worldX < f.worldX + f.worldWidth && f.worldX < o.worldX + o.worldWidth
                    && o.worldY < f.worldY + f.worldHeight && f.worldY < o.worldY + o.worldHeight;
                Assert.False(overlaps, o.name + " covers " + f.name);
            }
        }
        var buttons = card.FindChild("Buttons");
        var shown = new List<string>();
        for (int i = 0; i < buttons.childCount; i++)
        {
            var b = buttons.GetChild(i);
            var label = b.FindChild("Label").GetComponent<Engine.Ui.Text>();
            shown.Add(label.text);
            // At a quarter scale this asks for a button at least 56 canvas units high and, on the
            // next line, a caption of at least size 28.
            Assert.True(b.worldHeight * SmallestScale >= 14f, b.name + " is " + b.worldHeight + " high");
            Assert.True(label.fontSize * SmallestScale >= 7f, b.name + "'s caption is " + label.fontSize);
            // Inside the card, so none is cut off by its neighbour.
            Assert.InRange(b.worldX, card.worldX, card.worldX + card.worldWidth - b.worldWidth);
            Assert.InRange(b.worldY, card.worldY, card.worldY + card.worldHeight - b.worldHeight);
        }
        // Compared in child order, so the main choice must come before the second one.
        Assert.Equal(captions, string.Join(",", shown));
    }

    [Fact]
    public void The_time_run_card_plays_the_time_run()
    {
        using var g = new TestGame(seed: 43);
        WinWithFullCard(g.host, 23, "l20");
        Assert.True(g.host.Click(Shelf + "/Card_l20/Buttons/Play"));
        Assert.True(g.host.StepUntil(() => g.host.activeScene == SceneCatalog.Timerun, 1f));
    }

    [Fact]
    public void The_double_button_asks_first_and_escape_declines_leaving_the_card_as_it_was()
    {
        using var g = new TestGame(seed: 45);
        WinWithFullCard(g.host, 8, "l5");
        Assert.True(g.host.Click(Shelf + "/Card_l5/Buttons/Double"));
        Assert.True(g.host.Find("DoublePanel").IsActiveSelf);
        // The offer names the doubled amount, twice the card's 3.
        Assert.Equal("and take x 6 bombs", Round.TextOf(g.host, "DoublePanel/Card/Amount"));
        g.host.PressKey(Engine.Input.Key.Escape);
        Assert.False(g.host.Find("DoublePanel").IsActiveSelf);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
        Assert.Equal("full 3 / 3", State(g.host, "l5"));
        // GetInt gives 0 for a key that is absent, so declining must not have marked the card.
        Assert.Equal(0, g.host.store.GetInt("gotl5"));
    }

    /// <summary>A full level-5 card (3 bombs) on the win panel of level 7, over a stock of 2.</summary>
    private static (FakePlatform events, FakeAdvertising ads) FullBombCard(TestGame g)
    {
        // Both fakes go in before the win, so the events and the advert request are caught. On
        // return the advert has been asked for but not answered; the caller decides its fate with
        // Fill or Fail.
        var ads = FakeAdvertising.Install();
        var fake = FakePlatform.Install();
        WinWithFullCard(g.host, 8, "l5", bombs: 2);
        Assert.True(g.host.Click(Shelf + "/Card_l5/Buttons/Double"));
        Assert.True(g.host.Click("DoublePanel/Card/Watch"));
        Assert.False(g.host.Find("DoublePanel").IsActiveSelf);
        return (fake, ads);
    }

    [Fact]
    public void A_watched_advert_collects_the_offered_card_doubled_and_logs_collect_then_double()
    {
        using var g = new TestGame(seed: 46);
        var (fake, ads) = FullBombCard(g);
        // The callbacks come in the order of a watched advert, with the reward before the close,
        // and one frame runs before the outcome is read.
        var ad = ads.Fill();
        ad.Open();
        ad.Reward();
        ad.Close();
        g.host.Step();
        Assert.Equal("col_gotl5,doub_gotl5", string.Join(",", fake.events));
        // 2 in stock plus the doubled 6.
        Assert.Equal(8, g.host.store.GetInt("bomb"));
        Assert.Equal(1, g.host.store.GetInt("gotl5"));
        Assert.Equal("x 6", Round.TextOf(g.host, "GiftEarnPanel/Card/Amount"));
        Assert.Equal("taken", State(g.host, "l5"));
        // The doubling flag must be down again, or the next card collected would be doubled as
        // well.
        Assert.False(WinLose.isDouble);
        g.host.StepSeconds(1.3f);
        // The panel and the round's stock beneath it both show the stock.
        Assert.Equal("8", Round.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.Equal("8", Round.TextOf(g.host, Stock));
    }

    [Fact]
    public void When_the_advert_fails_the_card_keeps_its_buttons_and_collects_plainly()
    {
        using var g = new TestGame(seed: 47);
        var (fake, ads) = FullBombCard(g);
        ads.Fail("No fill.");
        g.host.Step();
        // The failure opens an error panel, which has to be dismissed before the card can be
        // clicked.
        Assert.True(g.host.Click(AdParts.ConnectionErrorPanel + "/Card/OkButton"));
        Assert.Equal("full 3 / 3", State(g.host, "l5"));
        Assert.True(g.host.Click(Shelf + "/Card_l5/Buttons/Collect"));
        Assert.Equal("col_gotl5", string.Join(",", fake.events));
        // 2 in stock plus the plain 3: a failed advert doubles nothing.
        Assert.Equal(5, g.host.store.GetInt("bomb"));
        Assert.Equal("x 3", Round.TextOf(g.host, "GiftEarnPanel/Card/Amount"));
    }

    // no card offered at all; or a card offered, declined and then collected plainly
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reward_with_no_card_left_to_double_grants_nothing_and_arms_nothing(bool offeredThenTaken)
    {
        using var g = new TestGame(seed: 48);
        var ads = FakeAdvertising.Install();
        var fake = FakePlatform.Install();
        WinWithFullCard(g.host, 8, "l5", bombs: 2);
        // Here a card was offered, so a stale offer could linger after No thanks; taking the card
        // plainly must leave nothing for a later reward to double.
        if (offeredThenTaken)
        {
            Assert.True(g.host.Click(Shelf + "/Card_l5/Buttons/Double"));
            Assert.True(g.host.Click("DoublePanel/Card/NoThanks"));
            Assert.True(g.host.Click(Shelf + "/Card_l5/Buttons/Collect"));
            g.host.StepSeconds(1.3f);
        }

        // The level reward's own panel: its accept starts the same advert as the level end's.
        var panel = new GameObject("RewardPanel");
        // The component is wired by hand before its accept is called; its own object serves as the
        // panel, so closing can be checked on it.
        var reward = panel.AddComponent<LevelReward>();
        reward.giftAd = g.host.Get<GiftBomb>("Logic");
        reward.doublePanel = panel;
        reward.ConfirmClicked();
        Assert.False(panel.IsActiveSelf);
        var ad = ads.Fill();
        ad.Open();
        ad.Reward();
        ad.Close();
        g.host.Step(3);
        // Exactly one such log entry: the reward is reported once and otherwise dropped.
        Assert.Single(g.host.log, l => l.text.StartsWith("No gift card to double", StringComparison.Ordinal));
        Assert.False(WinLose.isDouble);

        // If the card is still there, it is collected only now, after the reward, and must give
        // its plain 3. Both cases thus end with 2 + 3 = 5 bombs and a single collect event.
        if (!offeredThenTaken) Assert.True(g.host.Click(Shelf + "/Card_l5/Buttons/Collect"));
        Assert.Equal(5, g.host.store.GetInt("bomb"));
        Assert.Equal("col_gotl5", string.Join(",", fake.events));
        Assert.Equal("x 3", Round.TextOf(g.host, "GiftEarnPanel/Card/Amount"));
    }
}
