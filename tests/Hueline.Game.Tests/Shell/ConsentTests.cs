/*
 * Drives the consent flow on a headless host: the start that asks for the policy, the policy links
 * on two screens, and the withdrawal of consent from the menu. A test makes its own TestGame,
 * seeds the store where needed before loading a scene, then clicks and steps time, and reads back
 * the active scene, the store and the platform's list of opened pages. The stored integer "policy"
 * ties the cases together: accepting writes 1, stopping data sharing removes the key, and the
 * first scene picks the policy or the intro by it.
 */
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Consent;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Shell;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because the game keeps
/// state in statics such as WinLose.isWin and GameSettings.volume.
/// </summary>
[Collection("game")]
public class ConsentTests
{
    [Fact]
    public void First_start_asks_for_the_policy_and_a_later_start_passes_straight_on()
    {
        using var g = new TestGame();
        var h = g.host;
        h.LoadScene(SceneCatalog.First);
        h.Step(10);
        Assert.Equal(SceneCatalog.PrivacyPolicy, h.activeScene);
        Assert.True(h.Find("AcceptButton").activeInHierarchy);
        Assert.False(h.Find("SecondCoverPanel").activeInHierarchy);

        // Accepting needs no network.
        h.platform.reachable = false;
        Assert.True(h.Click("AcceptButton"));
        Assert.Equal(1, h.store.GetInt("policy"));
        Assert.False(h.Find("AcceptButton").activeInHierarchy);
        Assert.True(h.Find("SecondCoverPanel").activeInHierarchy);
        Assert.Empty(h.platform.opened);
        // Brackets the delay behind the cover: still the policy at 0.45 s, the intro by 0.55 s.
        h.StepSeconds(0.45f);
        Assert.Equal(SceneCatalog.PrivacyPolicy, h.activeScene);
        h.StepSeconds(0.1f);
        Assert.Equal(SceneCatalog.Intro, h.activeScene);

        // The stored acceptance has to outlive the restart. The host is read again from g
        // afterwards, so that the steps below drive the restarted game.
        g.Restart();
        h = g.host;
        h.LoadScene(SceneCatalog.First);
        h.Step();
        Assert.Equal(SceneCatalog.Intro, h.activeScene);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Only_a_stored_1_counts_as_accepted(int? policy, bool asked)
    {
        using var g = new TestGame();
        var h = g.host;
        // Null leaves the key out altogether, which is a different case from a stored 0. The 2 and
        // -1 rows show that neither "not zero" nor "above zero" is enough.
        if (policy is int p) h.store.SetInt("policy", p);
        h.LoadScene(SceneCatalog.First);
        h.Step(3);
        Assert.Equal(asked ? SceneCatalog.PrivacyPolicy : SceneCatalog.Intro, h.activeScene);
    }

    // The policy screen's own link, and the one in the menu's information panel.
    public static TheoryData<string, string, string, float> Links => new()
    {
        { SceneCatalog.PrivacyPolicy, "Screen/PolicyLink", "ConnectionErrorPanel", 0.05f },
        { SceneCatalog.MainMenu, "InfoPanel/Card/PolicyLink", "InfoPanel/ConnectionErrorPanel", 0.1f },
    };

    /// <summary>
    /// Brings the link within reach of a click: in the menu it lies in the information panel, which
    /// has to be opened first.
    /// </summary>
    private static void OpenLinkScene(TestGame g, string scene)
    {
        g.host.LoadScene(scene);
        g.host.Step();
        if (scene == SceneCatalog.MainMenu) Assert.True(g.host.Click("Menu/Tools/InfoButton"));
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void The_link_flashes_then_opens_the_policy_in_its_own_colour(string scene, string link, string panel, float flash)
    {
        using var g = new TestGame();
        var h = g.host;
        OpenLinkScene(g, scene);
        var text = h.Get<Text>(link + "/Text");
        Assert.Equal(Palette.Link, text.color);

        Assert.True(h.Click(link));
        // The link takes the colour of its pill while the press shows.
        Assert.Equal(Palette.Accent, text.color);
        Assert.Empty(h.platform.opened);
        // Half the flash (0.025 s on the policy screen, 0.05 s in the menu) is still too early for
        // the page to open.
        h.StepSeconds(flash * 0.5f);
        Assert.Empty(h.platform.opened);

        Assert.True(h.StepUntil(() => h.platform.opened.Count > 0, 1f));
        Assert.Equal(Palette.Link, text.color);
        var opened = Assert.Single(h.platform.opened);
        // AbsoluteUri is the normalised form, so the configured address must be written that way
        // to match.
        Assert.Equal(BuildSettings.policyUrl, opened.AbsoluteUri);
        Assert.False(h.Find(panel).activeInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void A_second_press_during_the_flash_neither_keeps_the_flash_colour_nor_opens_twice(string scene, string link, string panel, float flash)
    {
        using var g = new TestGame();
        var h = g.host;
        OpenLinkScene(g, scene);
        var text = h.Get<Text>(link + "/Text");
        Assert.True(h.Click(link));
        // The result is left unchecked, since only the outcome counts: one page opened and the
        // colour restored.
        h.Click(link);
        // The extra 0.3 s gives a second opening time to show itself.
        h.StepSeconds(flash + 0.3f);
        Assert.Single(h.platform.opened);
        Assert.Equal(Palette.Link, text.color);
        Assert.False(h.Find(panel).activeInHierarchy);
        // Once the flash is over the link works again.
        Assert.True(h.Click(link));
        h.StepSeconds(flash + 0.3f);
        Assert.Equal(2, h.platform.opened.Count);
        Assert.Equal(Palette.Link, text.color);
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void Without_a_connection_the_link_shows_the_error_panel_and_opens_nothing(string scene, string link, string panel, float flash)
    {
        using var g = new TestGame();
        var h = g.host;
        OpenLinkScene(g, scene);
        // Cut only after the scene has loaded, so the link must look at the connection when it is
        // pressed.
        h.platform.reachable = false;
        var text = h.Get<Text>(link + "/Text");

        Assert.True(h.Click(link));
        Assert.True(h.Find(panel).activeInHierarchy);
        // Waits well past the flash, so a page opened late would be caught too.
        h.StepSeconds(flash + 0.5f);
        Assert.Empty(h.platform.opened);
        Assert.Equal(Palette.Link, text.color);

        Assert.True(h.Click(panel + "/Card/OkButton"));
        Assert.False(h.Find(panel).activeInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_data_sharing_forgets_the_acceptance_and_asks_again_at_every_start(bool wasStored)
    {
        using var g = new TestGame();
        var h = g.host;
        if (wasStored) h.store.SetInt("policy", 1);
        h.LoadScene(SceneCatalog.MainMenu);
        // Checked here so that its absence on the policy screen below proves it was removed.
        Assert.NotNull(h.Find(Particles.NAME));

        Assert.True(h.Click("Menu/Tools/InfoButton"));
        Assert.True(h.Click("InfoPanel/Card/DataSharingButton"));
        Assert.True(h.Find("SharePanel").activeInHierarchy);
        Assert.True(h.Click("SharePanel/Card/StopSharingButton"));
        Assert.False(h.store.HasKey("policy"));
        Assert.True(h.Find("CoverPanel").activeInHierarchy);

        // The change of scene falls between 0.75 s and 0.85 s after the press.
        h.StepSeconds(0.75f);
        Assert.Equal(SceneCatalog.MainMenu, h.activeScene);
        h.StepSeconds(0.1f);
        Assert.Equal(SceneCatalog.PrivacyPolicy, h.activeScene);
        // With the key gone the policy screen must stay, not pass on to the intro.
        h.Step(5);
        Assert.Equal(SceneCatalog.PrivacyPolicy, h.activeScene);
        Assert.True(h.Find("AcceptButton").activeInHierarchy);
        Assert.Null(h.Find(Particles.NAME));

        g.Restart();
        h = g.host;
        h.LoadScene(SceneCatalog.First);
        h.Step(5);
        Assert.Equal(SceneCatalog.PrivacyPolicy, h.activeScene);
    }

    [Fact]
    public void Going_back_closes_the_settings_and_the_share_panel_and_keeps_the_acceptance()
    {
        using var g = new TestGame();
        var h = g.host;
        h.store.SetInt("policy", 1);
        h.LoadScene(SceneCatalog.MainMenu);

        Assert.True(h.Click("Menu/Tools/InfoButton"));
        Assert.False(h.Find("Menu/Tools/InfoButton").activeInHierarchy);
        Assert.True(h.Click("InfoPanel/Card/BackButton"));
        Assert.False(h.Find("InfoPanel").activeInHierarchy);
        Assert.False(h.Find("SharePanel").IsActiveSelf);
        Assert.True(h.Find("Menu/Tools/InfoButton").activeInHierarchy);

        Assert.True(h.Click("Menu/Tools/InfoButton"));
        Assert.True(h.Click("InfoPanel/Card/DataSharingButton"));
        Assert.True(h.Click("SharePanel/Card/KeepSharingButton"));
        Assert.False(h.Find("InfoPanel").activeInHierarchy);
        Assert.False(h.Find("SharePanel").IsActiveSelf);
        Assert.True(h.Find("Menu/Tools/InfoButton").activeInHierarchy);
        Assert.Equal(1, h.store.GetInt("policy"));
        // Longer than the 0.85 s in which stopping leaves the menu, so a delayed change of scene
        // would show.
        h.StepSeconds(1f);
        Assert.Equal(SceneCatalog.MainMenu, h.activeScene);
    }
}
