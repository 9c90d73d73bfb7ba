using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Hueline.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window, on a chosen fixed step: for tests and benchmarks.
/// Clicks go through hit testing exactly as the mouse's would.
/// </summary>
public sealed class HeadlessHost
{
    public readonly Runtime runtime;
    public readonly NullPlatform platform;
    public float step;
    public readonly string dataDir;
    public readonly int seed;
    private readonly Action<Runtime> registerScenes;
    private readonly Assembly[] resetAssemblies;

    [RequiresUnreferencedCode("Resets class-wide fields by reflection.")]
    [RequiresDynamicCode("Resets class-wide fields by reflection.")]
    private HeadlessHost(string dataDir, int seed, Action<Runtime> registerScenes, Assembly[] resetAssemblies, float step)
    {
        this.dataDir = dataDir;
        this.seed = seed;
        this.registerScenes = registerScenes;
        this.resetAssemblies = resetAssemblies;
        this.step = step;
        // A fresh application run: every class-wide field back to its start value. The start values
        // are captured here, at the first start over each assembly, not by the assemblies themselves.
        StaticState.ResetAll(resetAssemblies.Append(typeof(Runtime).Assembly).ToArray());
        var log = new LogSink();
        Directory.CreateDirectory(dataDir);
        // A simulated run has no power cut to survive: saves are written and replaced, not flushed.
        var store = new PreferenceStore(dataDir, log) { flushToDisk = false };
        platform = new NullPlatform();
        runtime = new Runtime(store, seed, platform);
        foreach (var l in log.Lines) runtime.log.Error(l.text);
        registerScenes?.Invoke(runtime);
    }

    /// <summary>Starts a fresh application run on a data folder with a seed.</summary>
    [RequiresUnreferencedCode("Resets class-wide fields by reflection; for tests and benchmarks only.")]
    [RequiresDynamicCode("Resets class-wide fields by reflection; for tests and benchmarks only.")]
    public static HeadlessHost Start(string dataDir, int seed, Action<Runtime> registerScenes, params Assembly[] resetAssemblies)
        => new(dataDir, seed, registerScenes, resetAssemblies ?? Array.Empty<Assembly>(), 1f / 60f);

    /// <summary>A new application run on the same data folder, as after quitting and starting again.</summary>
    [RequiresUnreferencedCode("Resets class-wide fields by reflection; for tests and benchmarks only.")]
    [RequiresDynamicCode("Resets class-wide fields by reflection; for tests and benchmarks only.")]
    public HeadlessHost Restart(int? newSeed = null) => new(dataDir, newSeed ?? seed, registerScenes, resetAssemblies, step);

    public PreferenceStore store => runtime.store;
    public IReadOnlyList<LogLine> log => runtime.log.Lines;
    public string activeScene => runtime.activeScene;

    /// <summary>Asks for a scene and runs the frame that loads it.</summary>
    public void LoadScene(string name)
    {
        runtime.LoadScene(name);
        Step();
    }

    public void Step(int frames = 1)
    {
        runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) runtime.Frame(step);
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / step - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within the given real seconds.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>An object by name or path, inactive ones included.</summary>
    public GameObject Find(string nameOrPath) => runtime.FindAny(nameOrPath);

    public GameObject Require(string nameOrPath)
        => Find(nameOrPath) ?? throw new InvalidOperationException($"No object \"{nameOrPath}\" in scene \"{activeScene}\".");

    public T Get<T>(string nameOrPath) where T : class => Require(nameOrPath).GetComponent<T>();

    /// <summary>Clicks the centre of an object, as the mouse would; true when a button was pressed.</summary>
    public bool Click(string nameOrPath) => Click(Require(nameOrPath));

    public bool Click(GameObject o)
    {
        // World rectangles are those of the last frame, as they were drawn.
        float cx = o.worldX + o.worldWidth * 0.5f, cy = o.worldY + o.worldHeight * 0.5f;
        return ClickPoint(cx, cy);
    }

    public bool ClickPoint(float x, float y)
    {
        runtime.MakeCurrent();
        long before = TotalPresses();
        runtime.input.Pointer(x, y, true);
        runtime.input.Pointer(x, y, false);
        Step();
        return TotalPresses() != before;
    }

    // Counted by the run, so a press whose action loads a scene in the same frame still counts.
    private long TotalPresses() => runtime.buttonPresses;

    /// <summary>The object a click at a point would reach.</summary>
    public GameObject Pick(float x, float y) => Ui.HitTesting.Pick(runtime, x, y);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Input.Key key)
    {
        runtime.input.SetKey(key, true);
        Step();
        runtime.input.SetKey(key, false);
        Step();
    }

    /// <summary>Presses and releases a key while another is held (Shift+Tab).</summary>
    public void PressKey(Input.Key key, Input.Key with)
    {
        HoldKey(with);
        PressKey(key);
        ReleaseKey(with);
        Step();
    }

    /// <summary>The button under the focus ring as the window would draw it, or null when none is drawn.</summary>
    public GameObject Focused => runtime.focus.focused?.gameObject;

    /// <summary>The mouse moves, without a press; the change reaches the run in the next frame.</summary>
    public void MovePointer(float x, float y)
    {
        runtime.input.PointerAt(x, y);
        Step();
    }

    public void HoldKey(Input.Key key) => runtime.input.SetKey(key, true);
    public void ReleaseKey(Input.Key key) => runtime.input.SetKey(key, false);

    /// <summary>The application gains or loses focus; the change reaches components in the next frame.</summary>
    public void SetFocus(bool focused)
    {
        runtime.SetFocus(focused);
        Step();
    }

    public bool LogContains(string part) => runtime.log.Contains(part);
}
