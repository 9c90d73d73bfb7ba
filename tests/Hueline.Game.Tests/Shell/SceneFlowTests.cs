/*
 * Follows the player from scene to scene and checks timing, frame settings and which scene comes
 * next. Every test makes its own TestGame, loads a scene and advances time with Step, StepSeconds
 * or StepUntil. The menu and the loading screen are linked by the static LoadingScript.sceneValue:
 * the pressed button sets it, and the loading screen picks the play scene from it.
 */
using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Shell;

/// <summary>
/// Shares a collection with the other game tests so they run in turn; sceneValue, Time.timeScale
/// and isBegin are static and would be mixed up by parallel runs.
/// </summary>
[Collection("game")]
public class SceneFlowTests
{
    [Fact]
    public void The_game_registers_its_six_scenes_under_their_names()
    {
        using var g = new TestGame();
        Assert.Equal(new[] { "PrivacyPolicyScene", "IntroScene", "MainMenuScene", "LoadingScene", "GameScene", "TimerunScene" },
            g.host.runtime.SceneNames);
        Assert.Equal("PrivacyPolicyScene", SceneCatalog.First);
    }

    [Fact]
    public void No_scene_speaks_of_tapping_a_desktop_player_clicks_or_presses_a_key()
    {
        using var g = new TestGame();
        var h = g.host;
        h.store.SetInt("policy", 1);
        var found = new List<string>();
        // Walks the object and its children recursively. The pattern needs a word start before
        // "tap", so "Tapping" is caught and "staple" is not.
        void Scan(GameObject o)
        {
            var t = o.GetComponent<Text>();
            if (t != null && t.text != null && System.Text.RegularExpressions.Regex.IsMatch(t.text, @"\btap", System.Text.RegularExpressions.RegexOptions.IgnoreCase))
                found.Add(o.Path + ": " + t.text);
            foreach (var c in o.Children) Scan(c);
        }
        foreach (var scene in h.runtime.SceneNames)
        {
            h.LoadScene(scene);
            foreach (var root in h.runtime.Roots) Scan(root);
        }
        Assert.Empty(found);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_intro_sets_the_frame_policy_shows_its_panel_then_opens_the_menu(bool press)
    {
        using var g = new TestGame();
        var h = g.host;
        // Makes sure the rate differs beforehand, so the 60 below can only come from loading the
        // intro.
        Assert.NotEqual(60, h.runtime.targetFrameRate);
        h.LoadScene(SceneCatalog.Intro);
        Assert.Equal(60, h.runtime.targetFrameRate);
        Assert.Equal(0, h.runtime.vSyncCount);
        Assert.False(h.Find("Intro/IntroPanel").activeInHierarchy);

        h.StepSeconds(IntroSceneBuilder.PANEL_AT - 0.2f);
        Assert.False(h.Find("Intro/IntroPanel").activeInHierarchy);
        // The two waits bracket the moment: hidden 0.2 s before PANEL_AT, visible about 0.1 s
        // after it.
        h.StepSeconds(0.3f);
        Assert.True(h.Find("Intro/IntroPanel").activeInHierarchy);

        // Taken about 0.1 s after the panel appeared, so the unpressed wait measures that much
        // less than LEAVE_AT minus PANEL_AT. The 0.2 s allowance in the lower limit below covers
        // this.
        double shownAt = h.runtime.realTime;
        if (press) Assert.True(h.Click("Intro/IntroPanel/ContinueButton"));
        Assert.True(h.StepUntil(() => h.activeScene == SceneCatalog.MainMenu, IntroSceneBuilder.LEAVE_AT + 1f));
        double took = h.runtime.realTime - shownAt;
        // Pressing leaves after the fade; waiting leaves by itself, never before its time.
        if (press) Assert.True(took < 1f, $"took {took:0.00} s");
        else Assert.True(took > IntroSceneBuilder.LEAVE_AT - IntroSceneBuilder.PANEL_AT - 0.2f, $"took {took:0.00} s");

        // The frame policy holds for the rest of the run.
        Assert.True(h.Click("Menu/PlayButton"));
        Assert.True(h.StepUntil(() => h.activeScene == SceneCatalog.Game, 4f));
        Assert.Equal(60, h.runtime.targetFrameRate);
        Assert.Equal(0, h.runtime.vSyncCount);
    }

    /// <summary>
    /// The null case loads the screen directly; without a choice it goes to the time run, the same
    /// result as a sceneValue of false.
    /// </summary>
    [Theory]
    [InlineData("PlayButton", SceneCatalog.Game)]
    [InlineData("TimeRunButton", SceneCatalog.Timerun)]
    [InlineData(null, SceneCatalog.Timerun)]
    public void The_loading_screen_loads_the_chosen_play_scene(string button, string expected)
    {
        using var g = new TestGame();
        var h = g.host;
        // Without the unlock the lock would take the click on the time-run button and the second
        // case would stop there.
        h.store.SetInt("trunlocked", 1);
        if (button == null)
        {
            // Nothing has chosen a mode in this run yet.
            h.LoadScene(SceneCatalog.Loading);
        }
        else
        {
            h.LoadScene(SceneCatalog.MainMenu);
            Assert.True(h.Click("Menu/" + button));
            h.Step(); // a load asked for by a press is carried out at the start of the next frame
        }
        Assert.Equal(SceneCatalog.Loading, h.activeScene);
        Assert.Equal(expected == SceneCatalog.Game ? "LEVEL MODE" : "TIME RUN", h.Get<Text>("Screen/Mode").text);
        Assert.True(h.StepUntil(() => h.activeScene != SceneCatalog.Loading, 4f));
        Assert.Equal(expected, h.activeScene);
    }

    [Fact]
    public void The_loading_screen_stays_between_1_5_and_3_seconds_and_its_bar_fills_with_the_wait()
    {
        var durations = new List<double>();
        // Twelve seeds give twelve separate games with their own random waits; the final check
        // needs their longest and shortest to differ by more than 0.3 s.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var g = new TestGame(seed);
            var h = g.host;
            h.LoadScene(SceneCatalog.MainMenu);
            Assert.True(h.Click("Menu/PlayButton"));
            h.Step(); // a load asked for by a press is carried out at the start of the next frame
            Assert.Equal(SceneCatalog.Loading, h.activeScene);
            double start = h.runtime.realTime;
            var bar = h.Get<Slider>("Screen/ProgressBar");
            var fill = h.Get<Image>("Screen/ProgressBar/Fill");
            float last = 0f, first = -1f;
            // The five-second limit ends the loop if the scene never changes, so the test fails at
            // the next check instead of hanging.
            while (h.activeScene == SceneCatalog.Loading && h.runtime.realTime - start < 5)
            {
                h.Step();
                // Once the scene has switched, bar and fill belong to the scene just left, so they
                // are not read again and last keeps the final value seen while loading.
                if (h.activeScene != SceneCatalog.Loading) break;
                Assert.True(bar.value >= last, $"the bar went back from {last} to {bar.value}");
                Assert.Equal(bar.normalizedValue, fill.fillAmount);
                // The starting -1 means no reading yet, so only the value after the first frame is
                // kept.
                if (first < 0) first = bar.value;
                last = bar.value;
            }
            Assert.Equal(SceneCatalog.Game, h.activeScene);
            double took = h.runtime.realTime - start;
            durations.Add(took);
            // The switch itself is carried out at the start of the frame after the wait.
            Assert.InRange(took, 1.5, 3.0 + h.step + 1e-4);
            Assert.True(first < 0.3f, $"seed {seed}: the bar started at {first}");
            Assert.True(last > 0.98f, $"seed {seed}: the bar ended at {last}");
        }
        Assert.True(durations.Max() - durations.Min() > 0.3, "the wait should vary from run to run");
    }

    [Fact]
    public void The_time_run_retry_asks_first_then_fades_into_a_fresh_run_with_normal_time()
    {
        using var g = new TestGame();
        var h = g.host;
        Tests.Timerun.TimerunRound.Start(h);
        Tests.Timerun.TimerunRound.EndRun(h, 1);
        // The retry loads the same scene again, so activeScene cannot show the change; only a
        // higher load count can.
        int loads = h.runtime.sceneLoadCount;
        // Game time stands still on the finish panel, so the fade that follows must run although
        // the time scale was 0.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(h.Click("FinishPanel/Card/Buttons/Retry"));
        Assert.True(h.Find("FinishPanel/RetryPanel").IsActiveSelf);
        Assert.True(h.Click("FinishPanel/RetryPanel/No"));
        Assert.False(h.Find("FinishPanel/RetryPanel").IsActiveSelf);
        // By keys this time: Enter asks, and Enter again says yes (the question covers the retry button).
        h.PressKey(Hueline.Engine.Input.Key.Enter);
        Assert.True(h.Find("FinishPanel/RetryPanel").IsActiveSelf);
        h.PressKey(Hueline.Engine.Input.Key.Enter);
        Assert.True(h.Find("Fade").activeInHierarchy);
        Assert.True(Hueline.Game.Timerun.TimerunGameManager.isBegin);
        h.StepSeconds(0.3f);
        // After 0.3 s the fade is still under way and nothing has been loaded; the load must then
        // follow within one more second.
        Assert.Equal(loads, h.runtime.sceneLoadCount);
        Assert.True(h.StepUntil(() => h.runtime.sceneLoadCount > loads, 1f));
        Assert.Equal(SceneCatalog.Timerun, h.activeScene);
        h.Step();
        Assert.False(h.Find("FinishPanel").IsActiveSelf);
    }

    [Fact]
    public void A_fresh_install_goes_from_the_policy_through_intro_menu_and_loading_to_a_level()
    {
        // Nothing is seeded here, so the walk depends on each screen leaving the store and
        // sceneValue as the next one needs them.
        using var g = new TestGame();
        var h = g.host;
        h.LoadScene(SceneCatalog.First);
        Assert.True(h.Click("AcceptButton"));
        Assert.True(h.StepUntil(() => h.activeScene == SceneCatalog.Intro, 1f));
        Assert.True(h.StepUntil(() => h.Find("Intro/IntroPanel").activeInHierarchy, 3f));
        Assert.True(h.Click("Intro/IntroPanel/ContinueButton"));
        Assert.True(h.StepUntil(() => h.activeScene == SceneCatalog.MainMenu, 1f));
        Assert.Equal("8", h.Get<Text>("Menu/Tools/BombStock/Count").text);
        Assert.True(h.Click("Menu/PlayButton"));
        // Holds right after the click, before the loading scene exists, because that scene reads
        // the choice later.
        Assert.True(LoadingScript.sceneValue);
        h.Step(); // a load asked for by a press is carried out at the start of the next frame
        Assert.Equal(SceneCatalog.Loading, h.activeScene);
        // The longest wait is 3.0 s; the extra 0.1 s leaves room for the frame in which the switch
        // is carried out.
        Assert.True(h.StepUntil(() => h.activeScene == SceneCatalog.Game, 3.1f));
        // The dots made by the menu lived through the loading screen and the level.
        Assert.NotNull(GameObject.Find(Particles.NAME));
    }
}
