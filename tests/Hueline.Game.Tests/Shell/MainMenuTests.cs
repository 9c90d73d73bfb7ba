/*
 * Drives the main menu in a TestGame and checks both what the player sees and what the store
 * holds. Each test begins with Menu, which seeds the store and loads the scene, then clicks or
 * presses keys through the host and reads widgets back by their scene path. Tests that change the
 * store afterwards load the menu again before reading its texts. A scene change asked for by a
 * click needs a further Step before activeScene shows it.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Menu;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Shell;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests need that because they read
/// static state, such as LoadingScript.sceneValue and GameObject.Find, which parallel tests would
/// disturb.
/// </summary>
[Collection("game")]
public class MainMenuTests
{
    private static string Txt(TestGame g, string path) => g.host.Get<Text>(path).text;
    /// <summary>
    /// Uses activeInHierarchy, so an object whose own flag is on still counts as hidden when a
    /// parent is off.
    /// </summary>
    private static bool Shown(TestGame g, string path) => g.host.Find(path).activeInHierarchy;

    /// <summary>
    /// Sets policy first, then runs the callback, so a test can override that value too. Both
    /// happen before the load, because the menu reads its starting state from the store when it
    /// opens. The caller owns the returned game and disposes it with using.
    /// </summary>
    private static TestGame Menu(Action<TestGame> before = null)
    {
        var g = new TestGame();
        g.host.store.SetInt("policy", 1);
        before?.Invoke(g);
        g.host.LoadScene(SceneCatalog.MainMenu);
        return g;
    }

    [Fact]
    public void First_visit_gives_8_bombs_and_keeps_the_time_run_locked_and_a_later_visit_shows_the_store()
    {
        using var g = Menu();
        var h = g.host;
        Assert.Equal("8", Txt(g, "Menu/Tools/BombStock/Count"));
        Assert.Equal("8", Txt(g, "ShopPanel/Card/ShopBombs"));
        Assert.Equal(8, h.store.GetInt("bomb"));
        // The flag stored with the gift marks later visits as not the first; the second load below
        // relies on it to keep 3 bombs instead of 8.
        Assert.Equal(1, h.store.GetInt("first"));
        Assert.Equal("0", Txt(g, "Menu/Highscore"));
        Assert.True(Shown(g, "Menu/TimeRunButton/TRLocked"));
        // The lock takes the click: the time-run button is not pressed.
        Assert.False(h.Click("Menu/TimeRunButton"));
        h.Step(3);
        Assert.Equal(SceneCatalog.MainMenu, h.activeScene);

        h.store.SetInt("bomb", 3);
        h.store.SetInt("highscore", 42);
        h.store.SetInt("trunlocked", 1);
        h.LoadScene(SceneCatalog.MainMenu);
        Assert.Equal("3", Txt(g, "Menu/Tools/BombStock/Count"));
        Assert.Equal("3", Txt(g, "ShopPanel/Card/ShopBombs"));
        Assert.Equal(3, h.store.GetInt("bomb"));
        Assert.Equal("42", Txt(g, "Menu/Highscore"));
        Assert.False(Shown(g, "Menu/TimeRunButton/TRLocked"));

        Assert.True(h.Click("Menu/TimeRunButton"));
        // The click only asks for the load; the step carries it out. A sceneValue of false stands
        // for the time run, whereas the play button sets it to true.
        h.Step();
        Assert.Equal(SceneCatalog.Loading, h.activeScene);
        Assert.False(LoadingScript.sceneValue);
    }

    [Fact]
    public void Arriving_with_shop_1_opens_the_shop_once()
    {
        using var g = Menu(g => g.host.store.SetInt("shop", 1));
        var h = g.host;
        Assert.True(Shown(g, "ShopPanel"));
        Assert.False(Shown(g, "Menu/Tools"));
        // The request is used up on arrival, which is why the second load further down finds the
        // shop closed.
        Assert.Equal(0, h.store.GetInt("shop"));
        h.Step(10);
        // The shop is opened through a press of the buy button. Ten frames later the count is
        // still 1, so the press is not repeated each frame.
        Assert.Equal(1, h.Get<Button>("Menu/Tools/BombStock/BuyBombButton").pressCount);

        Assert.True(h.Click("ShopPanel/Card/CloseButton"));
        Assert.False(Shown(g, "ShopPanel"));
        Assert.True(Shown(g, "Menu/Tools"));

        h.LoadScene(SceneCatalog.MainMenu);
        Assert.False(Shown(g, "ShopPanel"));
        // The reloaded scene has a new button whose count starts at 0, and with the stored request
        // gone nothing presses it.
        Assert.Equal(0, h.Get<Button>("Menu/Tools/BombStock/BuyBombButton").pressCount);
    }

    [Fact]
    public void The_shop_offer_opens_its_confirmation_and_not_now_brings_the_offer_back()
    {
        using var g = Menu();
        var h = g.host;
        Assert.True(h.Click("Menu/Tools/BombStock/BuyBombButton"));
        Assert.True(Shown(g, "ShopPanel"));
        Assert.False(Shown(g, "Menu/Tools"));

        Assert.True(h.Click("ShopPanel/Card/ShopBomb/GetBombsButton"));
        Assert.True(Shown(g, "ShopPanel/Card/ConfirmPanel"));
        // The confirmation takes the place of the offer and its two particle objects inside the
        // same card, while the shop itself stays open. Declining must restore all three.
        Assert.False(Shown(g, "ShopPanel/Card/ShopBomb"));
        Assert.False(Shown(g, "ShopPanel/Card/ParticleL"));
        Assert.False(Shown(g, "ShopPanel/Card/ParticleR"));

        Assert.True(h.Click("ShopPanel/Card/ConfirmPanel/NotNowButton"));
        Assert.False(Shown(g, "ShopPanel/Card/ConfirmPanel"));
        Assert.True(Shown(g, "ShopPanel/Card/ShopBomb"));
        Assert.True(Shown(g, "ShopPanel/Card/ParticleL"));
        Assert.True(Shown(g, "ShopPanel/Card/ParticleR"));
    }

    /// <summary>
    /// The third value names the panel that comes back after declining, or null for none. With both
    /// open the info panel wins: it is the last one closed, and only one panel is restored.
    /// </summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "ShopPanel")]
    [InlineData(false, true, "InfoPanel")]
    [InlineData(true, true, "InfoPanel")]
    public void The_back_key_asks_to_quit_and_declining_brings_back_the_last_panel_it_closed(
        bool shop, bool info, string restored)
    {
        using var g = Menu();
        var h = g.host;
        if (shop) Assert.True(h.Click("Menu/Tools/BombStock/BuyBombButton"));
        // The shop covers the info button, so the second panel is opened from code.
        if (info) h.Get<Hueline.Game.Consent.ShareDataControl>("Menu").openSettingsPanel();
        h.Step();

        // The key stays down for four frames but must count as one press, so the question is still
        // open after the release and has not been answered or toggled by the held key.
        h.HoldKey(Key.Escape);
        h.Step(4);
        h.ReleaseKey(Key.Escape);
        h.Step();
        Assert.True(Shown(g, "QuitConfirm"));
        Assert.False(Shown(g, "ShopPanel"));
        Assert.False(Shown(g, "InfoPanel"));

        Assert.True(h.Click("QuitConfirm/Card/QuitNoButton"));
        Assert.False(Shown(g, "QuitConfirm"));
        // With restored null both comparisons give false, so neither panel may appear; with
        // "InfoPanel" the shop must stay hidden even if it was open before.
        Assert.Equal(restored == "ShopPanel", Shown(g, "ShopPanel"));
        Assert.Equal(restored == "InfoPanel", Shown(g, "InfoPanel"));
        Assert.False(h.runtime.quitRequested);

        h.PressKey(Key.Escape);
        Assert.True(h.Click("QuitConfirm/Card/QuitYesButton"));
        Assert.True(h.runtime.quitRequested);
    }

    [Fact]
    public void Reset_deletes_every_key_shows_the_intro_and_the_policy_is_asked_at_the_next_start()
    {
        using var g = Menu(g =>
        {
            var s = g.host.store;
            // The seeds cover whole numbers and a float, so the reset has to empty both tables of
            // the store. Level 37 also serves to show that cancelling deletes nothing.
            s.SetInt("level", 37); s.SetInt("bomb", 2); s.SetInt("first", 1); s.SetInt("highscore", 9);
            s.SetInt("trunlocked", 1); s.SetInt("soundon", 0); s.SetInt("gotl20", 1); s.SetFloat("l20", 3f);
        });
        var h = g.host;
        Assert.True(h.Click("Menu/Tools/InfoButton"));
        Assert.True(h.Click("InfoPanel/Card/ResetButton"));
        Assert.True(Shown(g, "ResetConfirm"));
        Assert.Contains("privacy policy again", Txt(g, "ResetConfirm/Card/Text"));
        Assert.True(h.Click("ResetConfirm/Card/CancelButton"));
        Assert.False(Shown(g, "ResetConfirm"));
        Assert.Equal(37, h.store.GetInt("level"));

        Assert.True(h.Click("InfoPanel/Card/ResetButton"));
        Assert.True(h.Click("ResetConfirm/Card/ResetYesButton"));
        // Checked before the next step, while the load of the intro is still pending, so that keys
        // written by a newly loaded scene cannot blur the result.
        Assert.Empty(h.store.Ints);
        Assert.Empty(h.store.Floats);
        h.Step();
        Assert.Equal(SceneCatalog.Intro, h.activeScene);

        // The next menu is a first visit again.
        h.LoadScene(SceneCatalog.MainMenu);
        Assert.Equal("8", Txt(g, "Menu/Tools/BombStock/Count"));
        Assert.Equal("0", Txt(g, "Menu/Highscore"));
        Assert.Equal("1", Txt(g, "Menu/Level"));
        Assert.True(Shown(g, "Menu/TimeRunButton/TRLocked"));

        // The reset also removed the policy key that Menu had set, so a restarted game stays on
        // the policy screen through five frames instead of moving on. The host is read from g
        // again here because h was taken before the restart.
        g.Restart();
        g.host.LoadScene(SceneCatalog.First);
        g.host.Step(5);
        Assert.Equal(SceneCatalog.PrivacyPolicy, g.host.activeScene);
    }

    /// <summary>
    /// A missing level, 1 and -4 are all shown as 1 with the left arrow off. From 120 upwards the
    /// right arrow is off, and 130 is shown as it is, not cut down to 120.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false, true)]
    [InlineData(1, 1, false, true)]
    [InlineData(-4, 1, false, true)]
    [InlineData(57, 57, true, true)]
    [InlineData(120, 120, true, false)]
    [InlineData(130, 130, true, false)]
    public void The_level_selector_starts_from_the_stored_level_and_disables_the_arrow_at_a_bound(
        int? stored, int shown, bool leftOn, bool rightOn)
    {
        // The pattern skips null, so that case runs with no level key at all rather than with a
        // stored 0.
        using var g = Menu(g => { if (stored is int l) g.host.store.SetInt("level", l); });
        var h = g.host;
        Assert.Equal(shown.ToString(), Txt(g, "Menu/Level"));
        Assert.Equal(leftOn, h.Get<Button>("Menu/LeftButton").interactable);
        Assert.Equal(rightOn, h.Get<Button>("Menu/RightButton").interactable);

        // A disabled arrow changes nothing, neither on screen nor in the store.
        if (!leftOn) Assert.False(h.Click("Menu/LeftButton"));
        if (!rightOn) Assert.False(h.Click("Menu/RightButton"));
        Assert.Equal(shown.ToString(), Txt(g, "Menu/Level"));
        // Opening the menu must not write the level: a missing key stays missing, and a stored -4
        // stays -4 although the screen shows 1.
        Assert.Equal(stored.HasValue, h.store.HasKey("level"));
        if (stored is int s) Assert.Equal(s, h.store.GetInt("level"));
    }

    [Fact]
    public void The_level_selector_steps_and_stores_within_1_and_the_larger_of_120_and_the_stored_level()
    {
        using var g = Menu(g => g.host.store.SetInt("level", 119));
        var h = g.host;
        Assert.True(h.Click("Menu/RightButton"));
        Assert.Equal("120", Txt(g, "Menu/Level"));
        Assert.Equal(120, h.store.GetInt("level"));
        Assert.False(h.Get<Button>("Menu/RightButton").interactable);
        Assert.False(h.Click("Menu/RightButton"));
        Assert.Equal(120, h.store.GetInt("level"));

        // The arrow key steps and stores like the button does. Leaving the bound, 120 to 119, must
        // also switch the right arrow on again.
        h.PressKey(Key.Left);
        Assert.Equal("119", Txt(g, "Menu/Level"));
        Assert.Equal(119, h.store.GetInt("level"));
        Assert.True(h.Get<Button>("Menu/RightButton").interactable);

        h.store.SetInt("level", 2);
        h.LoadScene(SceneCatalog.MainMenu);
        Assert.True(h.Click("Menu/LeftButton"));
        Assert.Equal(1, h.store.GetInt("level"));
        Assert.False(h.Click("Menu/LeftButton"));
        Assert.Equal(1, h.store.GetInt("level"));

        // Past the table, the stored level is the top and the player can come back to it.
        h.store.SetInt("level", 121);
        h.LoadScene(SceneCatalog.MainMenu);
        // From 121 the clicks give 120, then 121, and the third is refused. The top must therefore
        // be remembered from the load: worked out again from the stored 120, it would block the
        // way back.
        Assert.True(h.Click("Menu/LeftButton"));
        Assert.True(h.Click("Menu/RightButton"));
        Assert.False(h.Click("Menu/RightButton"));
        Assert.Equal(121, h.store.GetInt("level"));

        // Text that is not a number leaves the level alone.
        h.Get<Text>("Menu/Level").text = "abc";
        // The click itself succeeds because the arrow is enabled; the step is dropped since there
        // is no number on screen to count from.
        Assert.True(h.Click("Menu/LeftButton"));
        Assert.Equal("abc", Txt(g, "Menu/Level"));
        Assert.Equal(121, h.store.GetInt("level"));
    }

    [Fact]
    public void Earned_bombs_show_their_amount_and_the_stock_texts_change_when_the_animation_ends()
    {
        // With first already set this is a later visit, so the stock starts at the seeded 3 and
        // not at the gift of 8.
        using var g = Menu(g => { g.host.store.SetInt("first", 1); g.host.store.SetInt("bomb", 3); });
        var h = g.host;
        h.Get<MainMenu>("Menu").AddBombs(5);
        h.Step();
        // The store holds 3 + 5 = 8 at once, while both texts keep the old 3 until the panel
        // closes. Bombs are thus saved even if the player leaves during the animation.
        Assert.Equal(8, h.store.GetInt("bomb"));
        Assert.True(Shown(g, "BombEarnPanel"));
        Assert.Equal("x 5", Txt(g, "BombEarnPanel/Earned"));
        Assert.Equal("3", Txt(g, "Menu/Tools/BombStock/Count"));
        Assert.Equal("3", Txt(g, "ShopPanel/Card/ShopBombs"));
        Assert.False(Shown(g, "Menu/ParticleL"));
        Assert.False(Shown(g, "Menu/ParticleR"));

        h.StepSeconds(1.2f);
        Assert.True(Shown(g, "BombEarnPanel"));
        // Together with the wait above this brackets the animation: the panel is still up after
        // about 1.2 seconds and must be gone within one more.
        Assert.True(h.StepUntil(() => !Shown(g, "BombEarnPanel"), 1f));
        Assert.Equal("8", Txt(g, "Menu/Tools/BombStock/Count"));
        Assert.Equal("8", Txt(g, "ShopPanel/Card/ShopBombs"));
        Assert.True(Shown(g, "Menu/ParticleL"));
        Assert.True(Shown(g, "Menu/ParticleR"));
    }

    [Fact]
    public void The_kept_alive_dots_exist_once_and_sit_just_above_the_menu_background()
    {
        using var g = Menu();
        var h = g.host;
        int Count()
        {
            int n = 0;
            // Skips roots already destroyed, since such an object can still be in the list.
            foreach (var r in h.runtime.Roots) if (r.name == Particles.NAME && !r.IsDestroyed) n++;
            return n;
        }
        var first = h.Find(Particles.NAME);
        Assert.Equal(1, Count());

        h.LoadScene(SceneCatalog.Intro);
        // Compares identity, not just the name, so a set that was destroyed and built again would
        // fail here.
        Assert.Same(first, GameObject.Find(Particles.NAME));
        h.LoadScene(SceneCatalog.MainMenu);
        Assert.Equal(1, Count());
        Assert.Same(first, h.Find(Particles.NAME));
        var roots = h.runtime.Roots;
        int bg = -1, dots = -1, menu = -1;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == "Background") bg = i;
            if (roots[i].name == Particles.NAME) dots = i;
            if (roots[i].name == "Menu") menu = i;
        }
        // Later roots are drawn over earlier ones, so this order puts the dots in front of the
        // background and behind the menu. It is checked after a second load, when the dots are
        // older than the menu around them.
        Assert.True(bg < dots && dots < menu, $"background {bg}, dots {dots}, menu {menu}");

        // The policy screen clears them away; the next menu makes a fresh set.
        h.LoadScene(SceneCatalog.PrivacyPolicy);
        // One frame passes before counting, so that the policy screen can get rid of the dots.
        h.Step();
        Assert.Equal(0, Count());
        h.LoadScene(SceneCatalog.MainMenu);
        Assert.Equal(1, Count());
        Assert.NotSame(first, h.Find(Particles.NAME));
    }
}
