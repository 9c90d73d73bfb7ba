using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Ui;

// A developer's tool: plays scripted moments of the game in a real window and saves the canvas
// as PNGs, so a person can look at screens that take play to reach (a long row, the win panel).
//   dotnet run --project tools/Hueline.Shots -- OUT_DIR [scenario ...]

var outDir = args.Length > 0 ? args[0] : "screenshots";
Directory.CreateDirectory(outDir);
var wanted = args.Skip(1).ToHashSet();
int failures = 0;
foreach (var s in Scenarios.All)
{
    if (wanted.Count > 0 && !wanted.Contains(s.name)) continue;
    if (!Shoot(s)) failures++;
}
return failures == 0 ? 0 : 1;

bool Shoot(Scenario s)
{
    var dataDir = Path.Combine(Path.GetTempPath(), "hueline-shots-" + Guid.NewGuid().ToString("N"));
    var log = new LogSink { writer = l => Console.Error.WriteLine($"[{s.name}] {l.text}") };
    var store = new PreferenceStore(dataDir, log);
    foreach (var (k, v) in s.prefs) store.SetInt(k, v);
    var rt = new Runtime(store, s.seed, new NullPlatform());
    using var host = new WindowHost(new WindowSettings { size = (540, 960), fixedStep = 1f / 60f }, log);
    if (!host.Open()) return false;
    Hueline.Game.GameApp.Boot(rt, s.scene);
    int step = 0;
    bool ok = true;
    host.Run(rt, r =>
    {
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
        if (s.every != null) s.every(r);
        return step < s.steps.Count && r.realTime < 600;
    });
    try { Directory.Delete(dataDir, true); } catch { }
    return ok;
}

sealed record Step(double at, string shot, Action<Runtime> action);

sealed class Scenario
{
    public string name, scene;
    public int seed = 5;
    public List<(string, int)> prefs = new();
    public List<Step> steps = new();
    public Action<Runtime> every;
    public Scenario Shot(double at, string label) { steps.Add(new Step(at, label, null)); return this; }
    public Scenario Do(double at, Action<Runtime> a) { steps.Add(new Step(at, null, a)); return this; }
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
        r.input.Pointer(cx, cy, true);
        r.input.Pointer(cx, cy, false);
    }

    public static readonly List<Scenario> All = new()
    {
        new Scenario { name = "policy", scene = "PrivacyPolicyScene" }.Shot(1.2, "start"),
        new Scenario { name = "intro", scene = "IntroScene", prefs = { ("policy", 1) } }.Shot(0.8, "early").Shot(2.4, "panel"),
        new Scenario { name = "menu", scene = "MainMenuScene", prefs = { ("policy", 1) } }.Shot(1.2, "first"),
        new Scenario { name = "menu-unlocked", scene = "MainMenuScene", prefs = { ("policy", 1), ("trunlocked", 1), ("highscore", 37), ("level", 24), ("first", 1), ("bomb", 12), ("shop", 1) } }
            .Shot(1.2, "shop"),
        new Scenario { name = "loading", scene = "LoadingScene", prefs = { ("policy", 1) } }.Shot(0.9, "bar"),
    };
}
