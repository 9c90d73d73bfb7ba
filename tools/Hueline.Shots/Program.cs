/*
 * Runs the chosen entries of Scenarios.All one after another, each with a new store folder,
 * Runtime and window, and names the pictures scenario-label.png. The callback Shoot gives to
 * host.Run serves a scenario in a fixed order each frame: timed steps that are due, then the every
 * hook, then the whens waiting on a condition. The hooks are closures built by AutoPlay, AfterWin
 * and AfterFinish, which press buttons through the runtime's input and keep their progress in
 * captured variables. That progress, like the flags in each When, is used up by one run, so an
 * entry of All is good for a single run per process. The exit code is 0 if the chosen scenarios
 * succeeded and 1 otherwise.
 */
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Ads.House;
using Hueline.Game.Board;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Timerun;

// A developer's tool: plays scripted moments of the game in a real window and saves the canvas
// as PNGs, so a person can look at screens that take play to reach (a long row, the win panel).
//   dotnet run --project tools/Hueline.Shots -- [--size WxH] OUT_DIR [scenario ...]

var windowSize = (540, 960);
if (args.Length > 1 && args[0] == "--size")
{
    // Width comes first: 1080x1920 gives (1080, 1920). A value without a lower-case x, or with
    // something other than whole numbers around it, throws here before a window opens.
    var wh = args[1].Split('x');
    windowSize = (int.Parse(wh[0]), int.Parse(wh[1]));
    // With the option and its value cut off, the output folder is args[0] and the scenario names
    // follow it, just as when no size was given.
    args = args[2..];
}
var outDir = args.Length > 0 ? args[0] : "screenshots";
Directory.CreateDirectory(outDir);
// An empty set means that all scenarios run. Names are matched exactly, case included.
var wanted = args.Skip(1).ToHashSet();
int failures = 0;
foreach (var s in Scenarios.All)
{
    if (wanted.Count > 0 && !wanted.Contains(s.name)) continue;
    // A scenario that returns false is only counted, so the later ones still get their turn.
    if (!Shoot(s)) failures++;
}
return failures == 0 ? 0 : 1;

// Returns false if the window does not open or if a picture from a step or a When cannot be saved.
// A button that is not found does not count: PressButton reports it and the run goes on.
bool Shoot(Scenario s)
{
    // A new folder name for each run keeps one scenario's saved values out of the next, and away
    // from a player's own save.
    var dataDir = Path.Combine(Path.GetTempPath(), "hueline-shots-" + Guid.NewGuid().ToString("N"));
    var log = new LogSink { writer = l => Console.Error.WriteLine($"[{s.name}] {l.text}") };
    var store = new PreferenceStore(dataDir, log);
    // Written before the runtime is built and the scene booted, so the scene starts with these
    // values in place. Only ints fit here; scenarios that need a float set it with Do(0, ...),
    // which runs in the first callback, after Boot.
    foreach (var (k, v) in s.prefs) store.SetInt(k, v);
    var rt = new Runtime(store, s.seed, new NullPlatform { reachable = !s.offline });
    // The desktop's own service forms, as the game has them.
    Platform.ads = new HouseAdvertising { failure = s.adFailure };
    // Platform is shared by all runs in this process, so its services are set again for each
    // scenario and an advert failure chosen by one does not carry over. The address is passed as a
    // function and so is read when that is called, not here.
    Platform.review = new RatingDialogReview(() => Hueline.Game.Shell.BuildSettings.reviewUrl);
    // A scenario's own size wins; otherwise the size asked for on the command line.
    using var host = new WindowHost(new WindowSettings { size = s.size ?? windowSize, fixedStep = 1f / 60f }, log);
    if (!host.Open()) return false;
    Hueline.Game.GameApp.Boot(rt, s.scene);
    int step = 0;
    bool ok = true;
    host.Run(rt, r =>
    {
        // Only the step at the front is looked at, so steps must be listed in rising time: one for
        // 1.0 placed after one for 7.0 would wait until 7.0. The loop lets several steps that fall
        // due in the same frame all run in it, in list order.
        while (step < s.steps.Count && r.realTime >= s.steps[step].at)
        {
            var st = s.steps[step++];
            if (st.shot != null)
            {
                var file = Path.Combine(outDir, $"{s.name}-{st.shot}.png");
                ok &= host.SaveCanvasPng(file);
                Console.WriteLine(file);
            }
            else st.action?.Invoke(r);
        }
        // The form of shot handed to the every hook and used for whens. It returns whether the
        // file was saved, which AutoPlay uses to decide if it still needs that picture.
        Func<string, bool> shoot = label =>
        {
            var file = Path.Combine(outDir, $"{s.name}-{label}.png");
            Console.WriteLine(file);
            return host.SaveCanvasPng(file);
        };
        if (s.every != null) s.every(r, shoot);
        foreach (var w in s.whens)
        {
            if (w.done) continue;
            // The first frame in which the condition holds starts the clock, and the condition is
            // not asked again, so it may turn false during the wait. Seen at 12.0 with after at
            // 2.5, the shot falls in the first frame at or past 14.5; with after at 0 it falls in
            // the same frame.
            if (w.seenAt < 0 && w.condition(r)) w.seenAt = r.realTime;
            // Marked done before the result is known, so a failed save makes the run fail rather
            // than being tried again each frame.
            if (w.seenAt >= 0 && r.realTime - w.seenAt >= w.after) { w.done = true; ok &= shoot(w.label); }
        }
        bool waiting = s.whens.Exists(w => !w.done);
        // Steps and whens keep the window open; the every hook does not. A scenario whose hook has
        // late moments therefore needs a Shot or ShotWhen at least as late: in "gifts" the hook
        // ends at 2.4 after the win and the "taken" shot at 3.6 holds the run open for it. The
        // limit of 600 ends a run whose condition never comes true.
        return (step < s.steps.Count || waiting) && r.realTime < 600;
    });
    // Clearing up is best effort: a folder that cannot be deleted stays in the temp directory and
    // does not change the result.
    try { Directory.Delete(dataDir, true); } catch { }
    return ok;
}

/// <summary>
/// Carries either a label or an action, as Shot and Do build it, and the other is null. The time is
/// compared with the runtime's realTime, in seconds.
/// </summary>
sealed record Step(double at, string shot, Action<Runtime> action);

/// <summary>A shot taken a moment after something first shows, however long play took to get there.</summary>
sealed class When
{
    public Func<Runtime, bool> condition;
    /// <summary>
    /// A seenAt below zero means the condition has not held yet, which works because realTime is
    /// stored there once it has.
    /// </summary>
    public double after, seenAt = -1;
    public string label;
    public bool done;
}

/// <summary>
/// A script built by chaining: the object initializer sets the starting state, and the methods add
/// to the lists and return the same object. Every is the exception, as it holds a single hook and a
/// second call replaces the first.
/// </summary>
sealed class Scenario
{
    public string name, scene;
    /// <summary>
    /// Used by entries that name no seed, so each run still gets a fixed number.
    /// </summary>
    public int seed = 5;
    public (int, int)? size;
    public bool offline;
    public HouseAdFailure adFailure;
    public List<When> whens = new();
    public Scenario ShotWhen(Func<Runtime, bool> condition, double after, string label)
    {
        whens.Add(new When { condition = condition, after = after, label = label });
        return this;
    }
    /// <summary>
    /// Must start as a list, not null: an initializer written prefs = { ... } adds to the list
    /// already here and does not create one.
    /// </summary>
    public List<(string, int)> prefs = new();
    public List<Step> steps = new();
    public Action<Runtime, Func<string, bool>> every;
    public Scenario Every(Action<Runtime, Func<string, bool>> a) { every = a; return this; }
    public Scenario Shot(double at, string label) { steps.Add(new Step(at, label, null)); return this; }
    public Scenario Do(double at, Action<Runtime> a) { steps.Add(new Step(at, null, a)); return this; }
    /// <summary>
    /// The path is looked up when the step runs, not when the scenario is built, so it may name a
    /// button that appears only during play.
    /// </summary>
    public Scenario Press(double at, string path) => Do(at, r => Scenarios.PressButton(r, path));
}

static partial class Scenarios
{
    public static void PressButton(Runtime r, string path)
    {
        var o = r.FindAny(path);
        var b = o?.GetComponent<Button>();
        if (b == null) { Console.Error.WriteLine($"no button {path}"); return; }
        // Through hit testing, as a click would.
        float cx = o.worldX + o.worldWidth / 2, cy = o.worldY + o.worldHeight / 2;
        // Press and release both land on the middle of the object: a left edge of 100 and a width
        // of 80 give x = 140. Since the click goes by position, something lying over the button
        // can receive it instead.
        r.input.Pointer(cx, cy, true);
        r.input.Pointer(cx, cy, false);
    }

    /// <summary>
    /// Presses the colour of the next square now and then, as a steady player would, on either
    /// mode's board; <paramref name="wrong"/> says when to press a wrong colour instead.
    /// </summary>
    public static Action<Runtime, Func<string, bool>> AutoPlay<TBoard>(int framesPerPress, bool shootBothEnds,
        Func<bool> hold = null, Func<bool> wrong = null) where TBoard : RowBoard<TBoard>
    {
        long lastPress = 0;
        // The row last photographed, compared by reference, so that a row is not shot twice.
        GameObject[] shotRow = null;
        bool shotLeft = false, shotRight = false;
        return (r, shoot) =>
        {
            // These statics exist once per TBoard, so the level board and the time-run board are
            // read separately. The null test comes before the rest because the code below, and the
            // hold functions scenarios pass in, read mainRow directly.
            if (!RowBoard<TBoard>.isGameOn || !RowBoard<TBoard>.allowClick || RowBoard<TBoard>.mainRow == null) return;
            var row = RowBoard<TBoard>.mainRow;
            bool isRight = RowBoard<TBoard>.isRight;
            int pos = RowBoard<TBoard>.colorPos;
            if (shootBothEnds && row != shotRow && row.Length >= 14)
            {
                // True while no square of the row has been played. A row of 14 played from the
                // right starts at position 13, one played from the left at 0.
                bool fresh = isRight ? pos == row.Length - 1 : pos == 0;
                if (fresh && r.frameCount > 10)
                {
                    // Returns without pressing, so the picture shows the untouched row. If the
                    // save fails the side stays open, but shotRow is set all the same, so the next
                    // try waits for another row.
                    if (isRight && !shotRight) { shotRight = shoot("row-from-right"); shotRow = row; return; }
                    if (!isRight && !shotLeft) { shotLeft = shoot("row-from-left"); shotRow = row; return; }
                }
            }
            // Asked after the row shots and before a press, so holding stops only the play. The
            // "tr-long" scenario uses it to let the clock run down on a row of 15 or more.
            if (hold != null && hold()) return;
            // Counted in frames: at the fixed step of 1/60, a value of 6 allows about ten presses
            // a second and 20 about three.
            if (r.frameCount - lastPress < framesPerPress) return;
            if (pos < 0 || pos >= row.Length) return;
            lastPress = r.frameCount;
            var tag = row[pos].tag;
            bool miss = wrong != null && wrong();
            for (int i = 1; i <= 5; i++)
            {
                var b = r.FindAny("Colour" + i);
                // Takes the first button whose match with the square differs from miss. If only
                // Colour3 has the square's tag, a normal turn presses Colour3 and a miss presses
                // Colour1. Buttons that are not found are passed over.
                if (b != null && (b.tag == tag) != miss) { PressButton(r, b.Path); return; }
            }
        };
    }

    /// <summary>Loses a time run at once, then runs timed moments from the finish panel's showing, as AfterWin does.</summary>
    public static Action<Runtime, Func<string, bool>> AfterFinish(params (double after, string shotOrPress)[] moments)
    {
        // Each press is a wrong one, so the hearts go as fast as the six-frame pace allows. Play
        // is called only until the finish panel shows.
        var play = AutoPlay<TimerunGameManager>(6, false, wrong: () => true);
        var after = Moments(moments);
        double shownAt = -1;
        return (r, shoot) =>
        {
            if (shownAt < 0)
            {
                // The frame that first sees the panel falls through to the moments with a time of
                // 0; earlier frames go to play instead.
                if (Shown(r, "FinishPanel")) shownAt = r.realTime;
                else { play(r, shoot); return; }
            }
            after(r, shoot, r.realTime - shownAt);
        };
    }

    /// <summary>
    /// Builds the player for a list of moments; the caller passes the time since its panel showed.
    /// Moments must be in rising order, as only the next one is compared, and each happens once.
    /// </summary>
    private static Action<Runtime, Func<string, bool>, double> Moments((double after, string shotOrPress)[] moments)
    {
        int next = 0;
        return (r, shoot, since) =>
        {
            while (next < moments.Length && since >= moments[next].after)
            {
                var m = moments[next++].shotOrPress;
                // The prefix is tested first and cut off, so "key:Tab" parses as Tab; a name that
                // is not in Key throws. After that a slash alone tells a path from a label, so a
                // button at the top level, with no slash in its path, would be taken as the name
                // of a picture.
                if (m.StartsWith("key:", StringComparison.Ordinal)) TapKey(r, Enum.Parse<Hueline.Engine.Input.Key>(m[4..]));
                else if (m.Contains('/')) PressButton(r, m); else shoot(m);
            }
        };
    }

    /// <summary>A key pressed and let go between two frames, as a quick tap.</summary>
    public static void TapKey(Runtime r, Hueline.Engine.Input.Key k)
    {
        r.input.SetKey(k, true);
        r.input.SetKey(k, false);
    }

    /// <summary>
    /// Plays to the win, then runs timed moments (a "key:NAME" taps that key) counted from the moment the win panel showed:
    /// a label shoots the canvas, a path presses that button.
    /// </summary>
    public static Action<Runtime, Func<string, bool>> AfterWin(params (double after, string shotOrPress)[] moments)
    {
        var play = AutoPlay<GameManager>(6, false);
        var after = Moments(moments);
        double shownAt = -1;
        return (r, shoot) =>
        {
            var win = r.FindAny("WinPanel");
            if (shownAt < 0)
            {
                // A ShotWhen on WinPanel keeps its own clock, started at about the same frame as
                // this one, so its delay can be read on the same scale as the moments given here.
                if (win != null && win.IsActiveSelf) shownAt = r.realTime;
                else { play(r, shoot); return; }
            }
            after(r, shoot, r.realTime - shownAt);
        };
    }

    /// <summary>
    /// Ends in a slash so that a card's path can be joined on: adding Card_l5/Buttons/Collect gives
    /// a full path, which Moments takes as a press because of its slashes.
    /// </summary>
    private const string GiftShelf = "WinPanel/Card/GiftCards/";
    /// <summary>
    /// An object that does not exist counts as not shown, so a condition may name a screen that is
    /// created later.
    /// </summary>
    public static bool Shown(Runtime r, string path) => r.FindAny(path)?.activeInHierarchy == true;

    /// <summary>
    /// Picked by index, so the order matters: "firstround" takes only the first entry and "thumb"
    /// the first two, leaving the rest unset so that their panels appear. This field and TrSeen
    /// must stay above All, because static fields are initialised in the order written and All
    /// reads both.
    /// </summary>
    private static readonly (string, int)[] Seen = { ("policy", 1), ("gamefirstopen", 1), ("thumb", 1), ("first", 1), ("bomb", 5) };
    private static readonly (string, int) TrSeen = ("trfirstopen", 1);

    /// <summary>
    /// Run in this order. A name is both what the command line selects and the start of the file
    /// name, so two entries sharing one would overwrite each other's pictures where labels match.
    /// </summary>
    public static readonly List<Scenario> All = new()
    {
        new Scenario { name = "round", scene = SceneCatalog.Game, seed = 11, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 90) } }
            .Shot(1.0, "count-in")
            .Every(AutoPlay<GameManager>(20, true))
            .Shot(7.0, "mid-row")
            .Press(30.0, "PauseButton").Shot(31.0, "pause")
            .Press(31.5, "Continue").Shot(40.0, "late"),
        new Scenario { name = "win", scene = SceneCatalog.Game, seed = 3, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 13) } }
            .Every(AutoPlay<GameManager>(6, false)).Shot(40.0, "panel"),
        // Level 12 won: the level-12 card fills its first step, the time-run card is locked, the
        // level-5 card fills up and is then taken.
        new Scenario { name = "gifts", scene = SceneCatalog.Game, seed = 3, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 12) } }
            .Do(0, r => r.store.SetFloat("l5", 2f))
            .Every(AfterWin((0.5, "filling"), (1.6, "cards"), (1.8, GiftShelf + "Card_l5/Buttons/Collect"), (2.4, "gift")))
            .ShotWhen(r => Shown(r, "WinPanel"), 3.6, "taken"),
        new Scenario { name = "hearts", scene = SceneCatalog.Game, seed = 6, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 27), ("trunlocked", 1) } }
            .Do(0, r => { r.store.SetFloat("l25", 2f); r.store.SetFloat("l20", 2f); })
            .Every(AfterWin((1.6, "cards"), (1.8, GiftShelf + "Card_l25/Buttons/Collect")))
            .ShotWhen(r => Shown(r, "WinPanel"), 2.4, "gift"),
        new Scenario { name = "double", scene = SceneCatalog.Game, seed = 5, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 8) } }
            .Do(0, r => r.store.SetFloat("l5", 2f))
            .Every(AfterWin((1.6, GiftShelf + "Card_l5/Buttons/Double"), (2.4, "DoublePanel/Card/Watch"),
                (9.0, "HouseAds/Screen/CloseButton")))
            .ShotWhen(r => Shown(r, "WinPanel"), 2.2, "confirm")
            .ShotWhen(r => Shown(r, "GiftEarnPanel"), 0.4, "doubled")
            .ShotWhen(r => Shown(r, "WinPanel"), 11.0, "taken"),
        // The keyboard's way: Tab shows the ring on the main button, Up takes it to the full card.
        new Scenario { name = "focus", scene = SceneCatalog.Game, seed = 5, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 8) } }
            .Do(0, r => r.store.SetFloat("l5", 2f))
            .Every(AfterWin((1.6, "key:Tab"), (1.8, "ring-on-main"), (2.0, "key:Up"), (2.2, "ring-on-card"), (2.4, "key:Right")))
            .ShotWhen(r => Shown(r, "WinPanel"), 2.6, "ring-on-double"),
        new Scenario { name = "focus-question", scene = SceneCatalog.Timerun, seed = 23, prefs = { Seen[0], TrSeen, ("highscore", 2), ("bomb", 4) } }
            .Every(AfterFinish((1.2, "FinishPanel/Card/Buttons/Retry"), (1.6, "key:Tab"), (1.8, "key:Tab")))
            .ShotWhen(r => Shown(r, "FinishPanel"), 2.0, "retry-question"),
        // The level's sixth start fetches a full-screen advert; the win panel shows it.
        new Scenario { name = "interstitial", scene = SceneCatalog.Game, seed = 3, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 13), ("incount", 5) } }
            .Every(AutoPlay<GameManager>(6, false))
            .ShotWhen(r => Shown(r, "HouseAds/Screen"), 0.5, "waiting")
            .ShotWhen(r => Shown(r, "HouseAds/Screen/CloseButton"), 0.3, "closable"),
        new Scenario { name = "rating", scene = SceneCatalog.Game, seed = 3, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 14) } }
            .Every(AutoPlay<GameManager>(6, false))
            .ShotWhen(r => Shown(r, "RatingDialog/Panel"), 0.3, "dialog"),
        new Scenario { name = "rewarded", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1), ("first", 1), ("bomb", 3) } }
            .Press(1.0, "BuyBombButton").Press(1.4, "GetBombsButton").Press(1.8, "WatchButton")
            .Shot(2.0, "loading")
            .ShotWhen(r => Shown(r, "HouseAds/Screen"), 2.5, "half-way")
            .ShotWhen(r => Shown(r, "HouseAds/Screen"), 5.2, "full")
            .Press(9.0, "HouseAds/Screen/CloseButton").Shot(9.6, "earned"),
        // The first card is the time run's; with the mode unlocked it no longer says how to unlock it.
        new Scenario { name = "rewarded-unlocked", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1), ("first", 1), ("bomb", 3), ("trunlocked", 1) } }
            .Press(1.0, "BuyBombButton").Press(1.4, "GetBombsButton").Press(1.8, "WatchButton")
            .ShotWhen(r => Shown(r, "HouseAds/Screen"), 2.5, "card"),
        new Scenario { name = "offline", scene = SceneCatalog.MainMenu, offline = true, prefs = { ("policy", 1), ("first", 1), ("bomb", 3) } }
            .Press(1.0, "BuyBombButton").Press(1.4, "GetBombsButton").Press(1.8, "WatchButton")
            .Shot(2.4, "connection-error"),
        new Scenario { name = "lose", scene = SceneCatalog.Game, seed = 4, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 33) } }
            .Shot(56.0, "warning").Shot(68.0, "panel"),
        new Scenario { name = "firstround", scene = SceneCatalog.Game, prefs = { Seen[0] } }.Shot(1.5, "bomb-info"),
        new Scenario { name = "policy", scene = SceneCatalog.PrivacyPolicy }.Shot(1.2, "start"),
        new Scenario { name = "intro", scene = SceneCatalog.Intro, prefs = { ("policy", 1) } }.Shot(0.8, "early").Shot(2.4, "panel"),
        new Scenario { name = "menu", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1) } }.Shot(1.2, "first"),
        new Scenario { name = "menu-unlocked", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1), ("trunlocked", 1), ("highscore", 37), ("level", 24), ("first", 1), ("bomb", 12), ("shop", 1) } }
            .Shot(1.2, "shop"),
        new Scenario { name = "menu-panels", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1), ("first", 1), ("bomb", 3) } }
            .Press(1.0, "InfoButton").Shot(1.6, "info")
            .Press(1.8, "ResetButton").Shot(2.4, "reset")
            .Press(2.6, "CancelButton").Press(2.8, "DataSharingButton").Shot(3.4, "sharing")
            .Press(3.6, "KeepSharingButton").Press(3.8, "QuitButton").Shot(4.4, "quit")
            .Press(4.6, "QuitNoButton").Press(4.8, "BuyBombButton").Press(5.2, "GetBombsButton").Shot(5.8, "advert-offer"),
        new Scenario { name = "wrong", scene = SceneCatalog.Game, seed = 8, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 2) } }
            .Do(3.6, r => { var row = GameManager.mainRow; var tag = row[GameManager.colorPos].tag;
                // Presses the first colour that does not match and stops, giving a single miss at
                // a known time. The row is read without a null test, so the step must come after
                // the count-in; the shot follows 0.15 seconds later, about nine frames.
                for (int i = 1; i <= 5; i++) { var b = r.FindAny("Colour" + i); if (b.tag != tag) { PressButton(r, b.Path); break; } } })
            .Shot(3.75, "error-mark"),
        new Scenario { name = "thumb", scene = SceneCatalog.Game, prefs = { Seen[0], Seen[1], ("level", 2) } }.Shot(1.2, "panel"),
        new Scenario { name = "tr-explain", scene = SceneCatalog.Timerun, prefs = { Seen[0] } }.Shot(1.2, "panel"),
        new Scenario { name = "tr-hearts", scene = SceneCatalog.Timerun, prefs = { Seen[0], TrSeen, ("level", 200), ("giftheart", 3), ("highscore", 41), ("bomb", 7) } }
            .Shot(2.6, "five-with-gift"),
        // Rows drawn from the first seconds on are those of a score of 140: long ones.
        new Scenario { name = "tr-long", scene = SceneCatalog.Timerun, seed = 21, prefs = { Seen[0], TrSeen, ("bomb", 3) } }
            .Do(0.1, r => TimerunGameManager.scoreCount = 140)
            .Every(AutoPlay<TimerunGameManager>(6, false, hold: () => TimerunGameManager.mainRow.Length >= 15))
            .ShotWhen(r => TimerunGameManager.isGameOn && TimerunGameManager.mainRow.Length >= 15 && ClockTimerun.timeLeft <= 2.5f,
                0, "clock-half-gone")
            .Shot(20.0, "late"),
        new Scenario { name = "tr-lost", scene = SceneCatalog.Timerun, seed = 22, prefs = { Seen[0], TrSeen, ("highscore", 12) } }
            .Do(2.6, r => { var row = TimerunGameManager.mainRow; var tag = row[TimerunGameManager.colorPos].tag;
                // The same single miss on the time-run board, with one shot 0.08 seconds after it,
                // while the lost row is still there, and another at 0.6.
                for (int i = 1; i <= 5; i++) { var b = r.FindAny("Colour" + i); if (b.tag != tag) { PressButton(r, b.Path); break; } } })
            .Shot(2.68, "grey-row-shake").Shot(3.2, "next-row"),
        new Scenario { name = "tr-finish", scene = SceneCatalog.Timerun, seed = 23, prefs = { Seen[0], TrSeen, ("highscore", 2), ("bomb", 4) } }
            .Every(AutoPlay<TimerunGameManager>(4, false, wrong: () => TimerunGameManager.scoreCount >= 4))
            .Shot(12.0, "new-best"),
        // The second run's start fetches a full-screen advert; its finish shows it.
        new Scenario { name = "tr-advert", scene = SceneCatalog.Timerun, seed = 23, prefs = { Seen[0], TrSeen, ("trincount", 1) } }
            .Every(AutoPlay<TimerunGameManager>(4, false, wrong: () => TimerunGameManager.scoreCount >= 2))
            .ShotWhen(r => Shown(r, "HouseAds/Screen"), 0.5, "over-the-finish"),
        new Scenario { name = "tr-pause", scene = SceneCatalog.Timerun, seed = 24, prefs = { Seen[0], TrSeen } }
            .Press(3.0, "PauseButton").Shot(3.6, "panel"),
        // The settings screen over the menu (and at the smallest window), over a pause, and each scheme on a board.
        new Scenario { name = "settings", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1), ("first", 1), ("bomb", 3), ("assisthighscore", 14), ("highscore", 20) } }
            .Shot(0.9, "menu").Press(1.0, "SettingsButton").Shot(1.5, "screen")
            .Press(2.0, "Bind_red").Shot(2.4, "choosing"),
        new Scenario { name = "settings-small", scene = SceneCatalog.MainMenu, size = (180, 320), prefs = { ("policy", 1), ("first", 1) } }
            .Press(1.0, "SettingsButton").Shot(1.5, "screen"),
        new Scenario { name = "settings-pause", scene = SceneCatalog.Timerun, seed = 24, prefs = { Seen[0], TrSeen, ("pace", 75) } }
            .Press(3.0, "PauseButton").Shot(3.5, "pause").Press(3.7, "SettingsButton").Shot(4.2, "screen"),
        new Scenario { name = "scheme-standard", scene = SceneCatalog.Game, seed = 11, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 90) } }
            .Every(AutoPlay<GameManager>(20, true)).Shot(7.0, "board"),
        new Scenario { name = "scheme-safe", scene = SceneCatalog.Game, seed = 11, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 90), ("scheme", 1) } }
            .Every(AutoPlay<GameManager>(20, true)).Shot(7.0, "board"),
        new Scenario { name = "scheme-contrast", scene = SceneCatalog.Game, seed = 11, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 90), ("scheme", 2) } }
            .Every(AutoPlay<GameManager>(20, true)).Shot(7.0, "board"),
        new Scenario { name = "scheme-gifts", scene = SceneCatalog.Game, seed = 3, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", 12), ("scheme", 1) } }
            .Do(0, r => r.store.SetFloat("l5", 2f))
            .Every(AutoPlay<GameManager>(6, false)).Shot(40.0, "panel"),
        new Scenario { name = "tr-assist", scene = SceneCatalog.Timerun, seed = 23, prefs = { Seen[0], TrSeen, ("pace", 50), ("assisthighscore", 9), ("scheme", 2) } }
            .Shot(2.6, "play"),
        new Scenario { name = "loading", scene = SceneCatalog.Loading, prefs = { ("policy", 1) } }.Shot(0.9, "bar"),
        // A save at the top of every range: the widest numbers each text must hold.
        new Scenario { name = "extremes", scene = SceneCatalog.MainMenu, prefs = { ("policy", 1), ("first", 1), ("trunlocked", 1), ("level", int.MaxValue), ("bomb", int.MaxValue), ("highscore", int.MaxValue) } }
            .Shot(1.2, "menu"),
        new Scenario { name = "extremes-round", scene = SceneCatalog.Game, seed = 3, prefs = { Seen[0], Seen[1], Seen[2], Seen[3], Seen[4], ("level", int.MaxValue), ("bomb", int.MaxValue) } }
            .Every(AutoPlay<GameManager>(6, false)).Shot(3.5, "play").Shot(40.0, "win"),
        new Scenario { name = "extremes-run", scene = SceneCatalog.Timerun, seed = 23, prefs = { Seen[0], TrSeen, ("level", int.MaxValue), ("bomb", int.MaxValue), ("highscore", int.MaxValue), ("giftheart", int.MaxValue) } }
            .Shot(2.6, "play"),
    };
}
