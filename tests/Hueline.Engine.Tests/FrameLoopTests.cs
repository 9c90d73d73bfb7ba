/*
 * Drives the engine through a headless host and checks the frame loop: creation, start and update
 * order, scene loads, destruction, timed sequences, focus, template copies and pointer input. A
 * test registers scene builders, calls LoadScene, which also runs one frame, and then advances
 * with Step, clicks or keys. Probe components write each callback to one static journal, which the
 * tests that read it clear first, so the asserted order is the order of the calls. Since the
 * journal and the current runtime are static, the tests belong to a named collection, whose
 * members xUnit runs one after another.
 */
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;

namespace Hueline.Engine.Tests;

/// <summary>Records the engine moments it sees, in one shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Static, so it outlives a single test and its host; a test must clear it before the part it
    /// wants to judge.
    /// </summary>
    public static List<string> journal = new();
    public string label;
    /// <summary>
    /// Runs inside Start, which lets a test act in the middle of a frame, after creation and before
    /// that frame's updates.
    /// </summary>
    public Action onStart;
    /// <summary>
    /// The label is assigned only after AddComponent returns, so an entry such as "awake a" also
    /// shows that Awake waited until the scene builder had gone on past that point.
    /// </summary>
    protected override void Awake() => journal.Add("awake " + label);
    /// <summary>
    /// The entry is written before the callback runs, so anything the callback causes is logged
    /// after it.
    /// </summary>
    protected override void Start() { journal.Add("start " + label); onStart?.Invoke(); }
    protected override void Update() => journal.Add("update " + label);
    protected override void OnDestroy() => journal.Add("destroy " + label);
    protected override void OnApplicationFocus(bool f) => journal.Add("focus " + label + " " + f);
}

/// <summary>A component with no per-frame step of its own.</summary>
public sealed class Stepless : Component
{
    /// <summary>
    /// Counts the calls, so a test can tell one start from none or from a repeated one.
    /// </summary>
    public int starts;
    protected override void Start() => starts++;
}

/// <summary>
/// OverlayTests carries the same collection name, so the two classes never run at the same time and
/// cannot swap the static runtime under each other.
/// </summary>
[Collection("run")]
public class FrameLoopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own data folder
    /// and no saved values carry over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-engine-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Runs after each test; a folder that is missing or still in use must not turn a passing test
    /// into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Hands over this test assembly, the one that declares Probe and its static journal; scene
    /// builders are registered through the callback before any scene is loaded.
    /// </summary>
    private HeadlessHost Host(Action<Runtime> scenes) => HeadlessHost.Start(dir, 7, scenes, typeof(Probe).Assembly);

    /// <summary>
    /// Sets the parent before adding the component, and the label last. Code that needs the label
    /// must therefore run after this method has returned.
    /// </summary>
    private static Probe P(string label, GameObject parent = null)
    {
        var o = new GameObject(label);
        if (parent != null) o.SetParent(parent);
        var p = o.AddComponent<Probe>();
        p.label = label;
        return p;
    }

    /// <summary>
    /// C# evaluates the inner P("c") first, so the creation order is a, c, b although b is written
    /// first. LoadScene gives the awakes, the starts and the first round of updates, and Step gives
    /// the second round, which makes twelve entries.
    /// </summary>
    [Fact]
    public void Creation_of_all_comes_before_any_start_and_updates_follow_in_creation_order()
    {
        var host = Host(rt => rt.RegisterScene("A", () => { P("a"); P("b", P("c").gameObject); }));
        Probe.journal.Clear();
        host.LoadScene("A");
        host.Step();
        Assert.Equal(new[] { "awake a", "awake c", "awake b", "start a", "start c", "start b",
            "update a", "update c", "update b", "update a", "update c", "update b" }, Probe.journal);
    }

    /// <summary>
    /// A component type without its own Update must not cost a call in each frame, yet its Start
    /// must still run once.
    /// </summary>
    [Fact]
    public void Only_components_with_a_step_of_their_own_stay_on_the_per_frame_list()
    {
        Stepless quiet = null;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            P("a");
            quiet = new GameObject("quiet").AddComponent<Stepless>();
        }));
        Probe.journal.Clear();
        host.LoadScene("A");
        host.Step();
        Assert.Equal(1, quiet.starts);
        // Compares the whole list, so a leftover Stepless or a Probe listed twice would both fail.
        Assert.Equal(new[] { typeof(Probe) }, host.runtime.Updaters.Select(c => c.GetType()));
        // Once the type has shown it has no step, later ones never join; those with a step keep stepping.
        host.runtime.MakeCurrent();
        // Made outside a scene builder, so it has to be picked up by the next Step; its start is
        // counted although it never joins the list.
        var later = new GameObject("later").AddComponent<Stepless>();
        host.Step();
        Assert.Equal(1, later.starts);
        Assert.Equal(new[] { typeof(Probe) }, host.runtime.Updaters.Select(c => c.GetType()));
        // Three updates for three frames: one from LoadScene and one from each Step.
        Assert.Equal(new[] { "update a", "update a", "update a" }, Probe.journal.Where(l => l.StartsWith("update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Hiding the object and disabling the component are two separate ways to hold back Start, so
    /// one probe is held by each.
    /// </summary>
    [Fact]
    public void A_component_starts_only_once_its_object_is_shown_and_it_is_enabled()
    {
        Probe hidden = null, off = null;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            hidden = P("hidden");
            hidden.gameObject.SetActive(false);
            off = P("off");
            off.enabled = false;
        }));
        Probe.journal.Clear();
        host.LoadScene("A");
        // Several frames, so that a start which is only delayed, rather than held back, would show
        // up.
        host.Step(5);
        Assert.DoesNotContain("start hidden", Probe.journal);
        Assert.DoesNotContain("start off", Probe.journal);
        hidden.gameObject.SetActive(true);
        off.enabled = true;
        host.Step();
        // Skip(2) drops the one awake entry of each probe. What remains shows both starts coming
        // before either update, within the single frame that follows the change.
        Assert.Equal(new[] { "start hidden", "start off", "update hidden", "update off" },
            Probe.journal.Where(l => l.EndsWith("hidden") || l.EndsWith("off")).Skip(2));
    }

    /// <summary>
    /// Loading at once would tear down the scene while its own button callback is still running, so
    /// Scenes.Load only records the wish. ClickPoint ends with "A" still active; the next Step
    /// switches to "B" and also runs its awake, start and first update.
    /// </summary>
    [Fact]
    public void A_load_asked_for_in_a_frame_is_carried_out_at_the_start_of_the_next()
    {
        var host = Host(rt =>
        {
            rt.RegisterScene("A", () =>
            {
                var b = new GameObject("go");
                b.SetRect(0, 0, 100, 100);
                b.AddComponent<Button>().onClick = () => Scenes.Load("B");
            });
            rt.RegisterScene("B", () => P("b"));
        });
        host.LoadScene("A");
        // Scene A holds no probes, so every entry from here on comes from scene B.
        Probe.journal.Clear();
        Assert.True(host.ClickPoint(50, 50));
        Assert.Equal("A", host.activeScene); // the press's own frame finishes in the old scene
        host.Step();
        Assert.Equal("B", host.activeScene);
        Assert.Equal(new[] { "awake b", "start b", "update b" }, Probe.journal);
    }

    /// <summary>
    /// The load must destroy "one" but carry "keeper" over, still registered with the name lookup
    /// and the update list.
    /// </summary>
    [Fact]
    public void Kept_alive_objects_survive_a_load_and_stay_findable()
    {
        var host = Host(rt =>
        {
            rt.RegisterScene("A", () => { GameObject.KeepAlive(P("keeper").gameObject); P("one"); });
            rt.RegisterScene("B", () => P("two"));
        });
        host.LoadScene("A");
        Probe.journal.Clear();
        host.LoadScene("B");
        Assert.Contains("destroy one", Probe.journal);
        Assert.DoesNotContain("destroy keeper", Probe.journal);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Null(GameObject.Find("one"));
        Assert.Equal("B", host.activeScene);
        // Exactly one update in the frame that LoadScene runs: the keeper is neither skipped
        // during the switch nor added a second time.
        Assert.Equal(1, Probe.journal.Count(l => l == "update keeper"));
    }

    /// <summary>
    /// An object destroyed in the middle of a frame stays whole until that frame ends, so other
    /// code in the frame can still find and update it.
    /// </summary>
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        GameObject victim = null;
        bool seenInFrame = false;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            var v = P("victim");
            victim = v.gameObject;
            // The callback runs in the start phase, before any update of that frame. That is why
            // "update victim" is still expected after the Destroy call.
            P("killer").onStart = () => { GameObject.Destroy(victim); seenInFrame = GameObject.Find("victim") != null; };
        }));
        Probe.journal.Clear();
        host.LoadScene("A");
        // The frame run by LoadScene is already over here, so the lookup made inside it succeeded
        // while IsDestroyed is now true.
        Assert.True(seenInFrame);
        Assert.Contains("update victim", Probe.journal);
        Assert.True(victim.IsDestroyed);
        Probe.journal.Clear();
        host.Step();
        Assert.DoesNotContain("update victim", Probe.journal);
    }

    /// <summary>
    /// Removal has to reach each list the object was on: updates, animation, audio and focus. The
    /// twenty keepers before it show that taking one entry out leaves its neighbours in place.
    /// </summary>
    [Fact]
    public void A_destroyed_object_among_many_gets_no_more_steps_animation_sound_or_focus()
    {
        GameObject victim = null;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            for (int i = 0; i < 20; i++) P("keeper" + i);
            var v = P("victim");
            victim = v.gameObject;
            var anim = victim.AddComponent<Animation.Animator>();
            // The scale runs from 1 to 11 over ten seconds, far longer than the test, so an
            // animator that was still being stepped would visibly change it.
            anim.AddState(new Animation.AnimState("Grow", 10f).With(new Animation.Track(Animation.AnimProperty.Scale, new Animation.KeyFrame(0, 1), new Animation.KeyFrame(10, 11))));
            var src = victim.AddComponent<Audio.AudioSource>();
            src.clip = new Audio.AudioClip("hum", 1000, new short[1000]);
            // Looping keeps the source in the active list, so its later absence is due to the
            // destruction and not to the clip having ended.
            src.loop = true;
            src.playOnEnable = true;
        }));
        host.LoadScene("A");
        host.Step(5);
        Assert.Contains(host.runtime.AudioSources, s => s.gameObject == victim);
        GameObject.Destroy(victim);
        host.Step();
        // Read after the frame that carried out the destruction, as the animator may still move
        // the scale up to then. The exact comparison below therefore allows no further step.
        float scale = victim.scale;
        Probe.journal.Clear();
        host.SetFocus(false);
        host.Step(30);
        // Two patterns are needed because the label ends an update entry ("update victim") but
        // stands in the middle of a focus entry ("focus victim False").
        Assert.DoesNotContain(Probe.journal, l => l.EndsWith("victim", StringComparison.Ordinal) || l.Contains("victim "));
        Assert.Contains("update keeper3", Probe.journal);
        Assert.Contains("focus keeper3 False", Probe.journal);
        Assert.Equal(scale, victim.scale);
        Assert.DoesNotContain(host.runtime.AudioSources, s => s.gameObject == victim);
    }

    /// <summary>
    /// A sequence with two kinds of pause: a yielded number waits that many real seconds, and
    /// Wait.Frame waits for a later frame. Each passage is noted with the clock it saw.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> steps = new();
        public IEnumerator<float> Run(float seconds)
        {
            steps.Add("begin " + Time.unscaledTime.ToString("0.00"));
            yield return seconds;
            steps.Add("after " + Time.unscaledTime.ToString("0.00"));
            yield return Wait.Frame;
            steps.Add("frame " + Time.frameCount);
        }
    }

    /// <summary>
    /// With timeScale at 0 the game clock stands still while the real clock goes on, and a
    /// sequence's wait must follow the real one.
    /// </summary>
    [Fact]
    public void A_real_time_wait_runs_while_game_time_is_frozen_and_stop_all_ends_every_sequence()
    {
        Waiter w = null;
        var host = Host(rt => rt.RegisterScene("A", () => w = new GameObject("w").AddComponent<Waiter>()));
        host.LoadScene("A");
        Time.timeScale = 0f;
        double frozenAt = Time.time;
        // The part before the first yield runs inside StartSequence itself, which is why two
        // "begin" entries exist before any further frame.
        w.StartSequence(w.Run(0.5f));
        var other = w.StartSequence(w.Run(0.5f));
        Assert.Equal(2, w.steps.Count);
        // One step is 1/60 s, so 29 steps fall short of the half second and the thirtieth reaches
        // it.
        host.Step(29); // 0.483 s
        Assert.Equal(2, w.steps.Count);
        host.Step();
        // LoadScene's frame puts the clock at 1/60 s, shown as 0.02. Thirty more steps bring it to
        // 0.517, shown as 0.52.
        Assert.Equal(new[] { "begin 0.02", "begin 0.02", "after 0.52", "after 0.52" }, w.steps);
        Assert.Equal(frozenAt, Time.time);
        // Both sequences now rest at Wait.Frame. Without the stop, the next frame would add a
        // "frame" entry for each and the count would be 6.
        w.StopAllSequences();
        host.Step(3);
        Assert.Equal(4, w.steps.Count);
        Assert.False(other.IsRunning);
    }

    /// <summary>
    /// A five-second stall must not reach the game as one huge step. The real step is cut to 1/3 s
    /// first and scaled afterwards, so a timeScale of 0.5 gives 1/6 s.
    /// </summary>
    [Fact]
    public void The_step_is_clamped_after_a_stall()
    {
        var host = Host(rt => rt.RegisterScene("A", () => { }));
        host.step = 5f;
        host.LoadScene("A");
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Time.timeScale = 0.5f;
        host.Step();
        Assert.Equal(1f / 6f, Time.deltaTime, 5);
    }

    /// <summary>
    /// The inactive probe shows that a focus change skips components on hidden objects.
    /// </summary>
    [Fact]
    public void Focus_changes_reach_active_components()
    {
        var host = Host(rt => rt.RegisterScene("A", () => { P("on"); P("off").gameObject.SetActive(false); }));
        host.LoadScene("A");
        Probe.journal.Clear();
        host.SetFocus(false);
        Assert.Contains("focus on False", Probe.journal);
        Assert.DoesNotContain("focus off False", Probe.journal);
    }

    /// <summary>
    /// A copy must share no state with its template, and a reference to something inside the
    /// template must be turned into one to its counterpart inside the copy.
    /// </summary>
    [Fact]
    public void Template_copies_are_independent_and_point_at_their_own_children()
    {
        GameObject template = null;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            var holder = new GameObject("holder");
            holder.SetActive(false);
            template = new GameObject("square") { tag = "red" };
            template.SetParent(holder);
            var img = template.AddComponent<Image>();
            img.color = Color.White;
            var child = new GameObject("grey");
            child.SetParent(template);
            var link = template.AddComponent<Slider>();
            // This reference leads from the root to a component on its own child. Copied as it
            // stands, it would make the copy's slider drive the template's image.
            link.fill = child.AddComponent<Image>();
        }));
        host.LoadScene("A");
        var copy = GameObject.Instantiate(template);
        copy.GetComponent<Image>().color = Color.Black;
        copy.GetChild(0).SetActive(false);
        copy.tag = "blue";
        Assert.Equal(Color.White, template.GetComponent<Image>().color);
        Assert.True(template.GetChild(0).IsActiveSelf);
        Assert.Equal("red", template.tag);
        // Checks both directions: the copy points at its own child, and copying did not redirect
        // the template.
        Assert.Same(copy.GetChild(0).GetComponent<Image>(), copy.GetComponent<Slider>().fill);
        Assert.Same(template.GetChild(0).GetComponent<Image>(), template.GetComponent<Slider>().fill);
        Assert.False(copy.activeInHierarchy); // beside its template, in the hidden holder
    }

    /// <summary>
    /// The rectangles are x, y, width and height. Point (150, 150) lies in both buttons and goes to
    /// the one made later, while (50, 50) lies only in the first. Hotkeys obey the same rules as
    /// clicks: neither a disabled button nor a covered one may be pressed by key.
    /// </summary>
    [Fact]
    public void Clicks_reach_the_topmost_enabled_button_and_covers_block_what_is_under_them()
    {
        int under = 0, over = 0;
        Button top = null;
        GameObject cover = null;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            var a = new GameObject("under"); a.SetRect(0, 0, 200, 200);
            a.AddComponent<Button>().onClick = () => under++;
            var b = new GameObject("over"); b.SetRect(100, 100, 200, 200);
            top = b.AddComponent<Button>(); top.onClick = () => over++;
            top.hotkeys = new[] { Key.Space };
            cover = new GameObject("cover"); cover.SetRect(0, 0, 720, 1280);
            cover.AddComponent<Image>().raycastTarget = true;
            // Starts hidden so that the first clicks get through; it is shown only for the last
            // part.
            cover.SetActive(false);
        }));
        host.LoadScene("A");
        Assert.True(host.ClickPoint(150, 150));
        Assert.Equal((0, 1), (under, over));
        Assert.True(host.ClickPoint(50, 50));
        Assert.Equal((1, 1), (under, over));
        top.interactable = false;
        Assert.False(host.ClickPoint(150, 150)); // a disabled button still sits on top
        host.PressKey(Key.Space);
        Assert.Equal((1, 1), (under, over));
        top.interactable = true;
        host.PressKey(Key.Space);
        Assert.Equal((1, 2), (under, over));
        cover.SetActive(true);
        Assert.False(host.ClickPoint(50, 50));
        // Space worked just before the cover was shown, so the unchanged count is due to the cover
        // alone.
        host.PressKey(Key.Space);
        Assert.Equal((1, 2), (under, over));
    }

    /// <summary>
    /// Pointer events are queued with their own positions and handled in order, so a slow frame
    /// loses no click and places none at the last known position.
    /// </summary>
    [Fact]
    public void Several_clicks_fed_in_one_frame_each_press_once_in_order_where_each_was_made()
    {
        var order = new List<string>();
        Button last = null;
        var host = Host(rt => rt.RegisterScene("A", () =>
        {
            var a = new GameObject("a"); a.SetRect(0, 0, 100, 100);
            a.AddComponent<Button>().onClick = () => order.Add("a");
            var b = new GameObject("b"); b.SetRect(200, 0, 100, 100);
            b.AddComponent<Button>().onClick = () => order.Add("b");
            // Like the level selector's arrow at the end of its range: its own press turns it off.
            var c = new GameObject("c"); c.SetRect(400, 0, 100, 100);
            last = c.AddComponent<Button>();
            // Takes effect at once, so the second click on this button, fed in the same frame,
            // must already find it disabled.
            last.onClick = () => { order.Add("c"); last.interactable = false; };
        }));
        host.LoadScene("A");
        var input = host.runtime.input;
        // Only feeds a press and a release to the input queue; nothing is handled until Step runs.
        void Click(float x, float y) { input.Pointer(x, y, true); input.Pointer(x, y, false); }

        Click(50, 50); Click(250, 50); Click(50, 50);
        input.Pointer(50, 50, true); input.Pointer(250, 50, false);   // let go on another button: neither
        Click(450, 50); Click(450, 50);
        input.Pointer(250, 50, true);                                  // held past the frame
        host.Step();
        // The three plain clicks give a, b, a. The press on a released over b gives nothing, the
        // double click on c counts once, and the press still held on b has not fired.
        Assert.Equal(new[] { "a", "b", "a", "c" }, order);
        input.Pointer(250, 50, false);
        host.Step(2);
        // The release arrives a frame later and completes the held press, so b fires once, and the
        // second step does not repeat it.
        Assert.Equal(new[] { "a", "b", "a", "c", "b" }, order);
    }
}
