/*
 * Checks animators, sounds, sliders, grids, background scene loads, the random generator and link
 * opening against a headless host. Most tests pass a builder to Run, which registers it as scene
 * "S" and loads it, so variables the builder assigns are set once Run returns. They then move time
 * on with Step or StepSeconds and read the components directly. A step is 1/60 s, so the expected
 * poses and positions follow from the number of steps.
 */
using Hueline.Engine.Animation;
using Hueline.Engine.Audio;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;

namespace Hueline.Engine.Tests;

public class WidgetAndMediaTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-media-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Deleting is best effort: a folder that is missing or still in use must not fail a test that
    /// has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Loading also runs the scene's first frame, so the components have been stepped once before
    /// the test goes on.
    /// </summary>
    private HeadlessHost Run(Action build)
    {
        var host = HeadlessHost.Start(dir, 3, rt => rt.RegisterScene("S", build), typeof(WidgetAndMediaTests).Assembly);
        host.LoadScene("S");
        return host;
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    public void Animators_run_on_their_own_clock_fire_events_and_report_the_state_length(AnimatorUpdateMode mode, bool runsWhileFrozen)
    {
        // Declared outside the builder so that the test can reach the objects after the scene is
        // built.
        Animator anim = null;
        GameObject target = null;
        int fired = 0;
        var host = Run(() =>
        {
            target = new GameObject("sq");
            anim = target.AddComponent<Animator>();
            anim.updateMode = mode;
            anim.AddState(new AnimState("Idle", 1f));
            anim.AddState(new AnimState("Pop", 0.5f)
                .With(new Track(AnimProperty.Scale, new KeyFrame(0, 1), new KeyFrame(0.25f, 2), new KeyFrame(0.5f, 1)))
                .At(0.2f, () => fired++)
                .Then("Idle"));
            anim.OnTrigger("scale", "Pop");
        });
        // No trigger has been set yet, so the state added first is the current one.
        Assert.Equal(1f, anim.GetCurrentStateLength(0));
        Time.timeScale = 0f;
        anim.SetTrigger("scale");
        // The trigger takes effect at once, without a step: the length is already that of Pop.
        Assert.Equal(0.5f, anim.GetCurrentStateLength(0));
        host.Step(15); // 0.25 s of real time
        // With game time frozen, only the unscaled animator moves: at 0.25 s it has passed the
        // event at 0.2 s and stands on the key frame of scale 2. The other is still at the start
        // of Pop, at scale 1.
        Assert.Equal(runsWhileFrozen ? 1 : 0, fired);
        Assert.Equal(runsWhileFrozen ? 2f : 1f, target.scale, 2);
        Time.timeScale = 1f;
        host.StepSeconds(0.5f);
        // The unscaled animator goes from 0.25 s past the end at 0.5 s without firing again, while
        // the normal one plays Pop from its start. Both have fired once and moved on to Idle.
        Assert.Equal(1, fired);
        Assert.Equal("Idle", anim.currentStateName);
    }

    [Fact]
    public void Copies_of_an_animated_template_play_on_their_own_and_keep_their_states_apart()
    {
        Animator template = null;
        var host = Run(() =>
        {
            // The inactive holder keeps the template from playing while it still serves as the
            // source of copies.
            var holder = new GameObject("Templates");
            holder.SetActive(false);
            var sq = new GameObject("sq");
            sq.SetParent(holder);
            template = sq.AddComponent<Animator>();
            template.AddState(new AnimState("Idle", 1f));
            template.AddState(new AnimState("Pop", 0.5f).With(new Track(AnimProperty.Scale, new KeyFrame(0, 1), new KeyFrame(0.5f, 3))));
            template.OnTrigger("scale", "Pop");
        });
        var a = GameObject.Instantiate(template.gameObject).GetComponent<Animator>();
        var b = GameObject.Instantiate(template.gameObject).GetComponent<Animator>();
        // At the root no inactive parent holds the copies back.
        a.gameObject.SetParent(null);
        b.gameObject.SetParent(null);
        a.SetTrigger("scale");
        host.StepSeconds(0.25f);
        // Half of the 0.5 s track from 1 to 3 has played, which gives 2. The other copy got no
        // trigger and must stay at exactly 1.
        Assert.Equal(2f, a.gameObject.scale, 1);
        Assert.Equal(1f, b.gameObject.scale);

        // A state added to one copy, or to the template after copying, stays where it was added.
        a.AddState(new AnimState("Spin", 2f));
        template.AddState(new AnimState("Shake", 3f));
        Assert.True(a.HasState("Spin") && !a.HasState("Shake"));
        Assert.False(b.HasState("Spin") || b.HasState("Shake"));
        Assert.True(template.HasState("Shake") && !template.HasState("Spin"));
        // A copy takes the states its template has at that moment, so this one has Shake, which
        // the earlier copies lack.
        var c = GameObject.Instantiate(template.gameObject).GetComponent<Animator>();
        Assert.True(c.HasState("Shake") && c.HasState("Pop"));
    }

    [Fact]
    public void A_shown_object_restarts_its_animation()
    {
        Animator anim = null;
        var host = Run(() =>
        {
            var o = new GameObject("fade");
            anim = o.AddComponent<Animator>();
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            anim.AddState(new AnimState("Fade", 0.5f).With(new Track(AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(0.5f, 1))));
            // Hidden only after it is set up, so the ten steps that follow must not use up the
            // fade.
            o.SetActive(false);
        });
        host.Step(10);
        anim.gameObject.SetActive(true);
        // Showing the object applies the first pose at once; without that it would flash at its
        // old alpha until the next step.
        Assert.Equal(0f, anim.gameObject.alpha);
        host.StepSeconds(0.25f);
        Assert.Equal(0.5f, anim.gameObject.alpha, 1);
        host.StepSeconds(0.5f);
        // 0.75 s have passed in a state of 0.5 s, so the last key frame holds.
        Assert.Equal(1f, anim.gameObject.alpha);
        // A finished state holds its last pose and leaves later changes by code alone.
        anim.gameObject.alpha = 0.3f;
        host.Step(3);
        Assert.Equal(0.3f, anim.gameObject.alpha);
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        // Showing it again starts the fade from 0, whatever alpha was set by hand before.
        Assert.Equal(0f, anim.gameObject.alpha);
    }

    [Fact]
    public void A_paused_sound_resumes_where_it_stopped_and_real_time_drives_it()
    {
        AudioSource src = null;
        var host = Run(() =>
        {
            src = new GameObject("snd").AddComponent<AudioSource>();
            // 3000 samples at 1000 per second make a clip of 3 s.
            src.clip = new AudioClip("tone", 1000, new short[3000]);
        });
        Time.timeScale = 0f; // sounds do not follow game time
        src.Play();
        host.StepSeconds(1.3f);
        src.Pause();
        host.StepSeconds(1f);
        // The second spent paused adds nothing: the position is still 1.3 s, and 0.5 s after
        // resuming it is 1.8 s.
        Assert.Equal(1.3f, src.time, 1);
        Assert.False(src.isPlaying);
        src.UnPause();
        host.StepSeconds(0.5f);
        Assert.Equal(1.8f, src.time, 1);
        // 1.8 s plus 2 s goes past the 3 s of the clip, so the sound stops by itself.
        host.StepSeconds(2f);
        Assert.False(src.isPlaying); // reached the end
        // A position beyond the end is held to the clip's length.
        src.time = 99f;
        Assert.Equal(3f, src.time);
    }

    [Fact]
    public void A_slider_keeps_its_value_inside_its_range_and_shows_it_as_a_fill()
    {
        Slider s = null;
        Run(() =>
        {
            var o = new GameObject("bar");
            s = o.AddComponent<Slider>();
            s.fill = o.AddComponent<Image>();
            s.minValue = 1; s.maxValue = 3;
        });
        s.value = 5; Assert.Equal(3f, s.value);
        s.value = -1; Assert.Equal(1f, s.value);
        // The fill is the share of the range: (2.5 - 1) / (3 - 1) = 0.75. It is set together with
        // the value, without a step.
        s.value = 2.5f; Assert.Equal(0.75f, s.fill.fillAmount, 3);
        // NaN compares false with both bounds, so a clamp made of comparisons alone would let it
        // through; it has to end at the minimum.
        s.value = float.NaN; Assert.Equal(1f, s.value);
    }

    [Theory]
    [InlineData(Alignment.MiddleLeft, 0f)]
    [InlineData(Alignment.MiddleRight, 300f)]
    [InlineData(Alignment.MiddleCenter, 150f)]
    public void A_grid_aligns_its_children_as_a_block(Alignment a, float firstX)
    {
        GameObject panel = null;
        var host = Run(() =>
        {
            panel = new GameObject("top");
            panel.SetRect(0, 0, 500, 100);
            var g = panel.AddComponent<GridLayout>();
            g.cellWidth = 100; g.cellHeight = 100; g.columns = 5;
            g.childAlignment = a;
            // Two cells make a block 200 wide in a panel of 500, which leaves 300 free: none of it
            // goes before the block on the left, 150 in the centre, 300 on the right. Aligning
            // five full columns would give 0 in each case.
            for (int i = 0; i < 2; i++) new GameObject("c" + i).SetParent(panel);
        });
        host.Step();
        Assert.Equal(firstX, panel.GetChild(0).x);
        Assert.Equal(firstX + 100, panel.GetChild(1).x);
    }

    [Fact]
    public void A_background_load_waits_until_it_is_allowed_and_then_takes_over()
    {
        SceneLoad load = null;
        int builtB = 0;
        var host = HeadlessHost.Start(dir, 3, rt =>
        {
            rt.RegisterScene("A", () => new GameObject("a"));
            rt.RegisterScene("B", () => { builtB++; new GameObject("b"); });
        }, typeof(WidgetAndMediaTests).Assembly);
        host.LoadScene("A");
        load = Scenes.LoadAsync("B");
        // Has to be set before the next step, or the load could take over at once.
        load.allowSceneActivation = false;
        host.Step(5);
        Assert.Equal(1, builtB);
        // Progress stands at 0.9 while the finished scene waits for permission.
        Assert.Equal(0.9f, load.progress);
        Assert.False(load.isDone);
        Assert.Equal("A", host.activeScene);
        Assert.Null(GameObject.Find("b")); // built aside, not part of the running scene
        load.allowSceneActivation = true;
        host.Step();
        Assert.True(load.isDone);
        Assert.Equal("B", host.activeScene);
        Assert.NotNull(GameObject.Find("b"));
        // The old scene's objects go in the same step in which the new one takes over.
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void The_generator_is_seeded_and_keeps_to_its_ranges()
    {
        // Both generators must make the same calls in the same order, or their sequences drift
        // apart.
        var a = new Rng(99); var b = new Rng(99);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            // The upper bound is exclusive for whole numbers, so 5 never comes up.
            Assert.InRange(x, 0, 4);
            // The second draw is thrown away; it only keeps b level with a.
            Assert.InRange(a.Range(1.5f, 3f), 1.5f, 3f); b.Range(1.5f, 3f);
        }
        // An empty range returns its lower bound.
        Assert.Equal(7, a.Range(7, 7));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org/privacy", false)]
    [InlineData("", false)]
    public void Only_absolute_web_links_are_opened(string url, bool opened)
    {
        var host = Run(() => { });
        Assert.Equal(opened, App.OpenURL(url));
        // The platform's list shows whether the link got through, so a refusal must both return
        // false and leave the list empty.
        Assert.Equal(opened ? 1 : 0, host.platform.opened.Count);
        Assert.Equal(!opened, host.LogContains("Refused to open a link"));
    }
}
