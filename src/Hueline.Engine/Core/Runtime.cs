namespace Hueline.Engine;

/// <summary>
/// One application run: the scene tree, the frame loop and the engine services the
/// components reach through the class-wide facades (Time, Scenes, Input, Store, ...).
/// A host (headless or windowed) creates it and calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Runtime
{
    public static Runtime Current { get; private set; }

    public const float MaxStep = 1f / 3f;

    // --- time ---
    public float deltaTime, unscaledDeltaTime, timeScale = 1f;
    public double gameTime, realTime;
    public long frameCount;
    /// <summary>
    /// The wall clock as the run sees it (analytics stamps): its start plus every real step as the
    /// host gave it, unclamped. Derived from the steps, so a replay of the run reads the same times.
    /// </summary>
    public DateTime startUtc = DateTime.UtcNow;
    public double elapsedSeconds;
    public DateTime UtcNow => startUtc.AddTicks((long)(elapsedSeconds * TimeSpan.TicksPerSecond));
    /// <summary>True while a frame runs, with the real step it was given.</summary>
    public bool inFrame { get; private set; }
    public float frameStep { get; private set; }
    /// <summary>When set, the run is being recorded: input, frames and the platform's answers.</summary>
    public Replays.ReplayRecorder recorder;

    // --- tree ---
    internal readonly List<GameObject> roots = new();
    internal readonly List<Component> components = new();
    internal readonly List<Component> pendingAwake = new();
    // Only components that have a per-frame step are walked every frame; the rest (widgets) are not.
    internal readonly List<Component> updaters = new();
    internal readonly List<Component> unstarted = new();
    // Bumped whenever something may have become able to start: a new component, an object shown,
    // a component enabled. The before-first-frame scan runs only then.
    internal long activationVersion;
    private long startScanVersion = -1;
    internal readonly List<Sequence> sequenceList = new();
    internal readonly List<GameObject> destroyQueue = new();
    internal readonly List<Animation.Animator> animators = new();
    internal readonly List<Audio.AudioSource> audioSources = new();
    internal readonly List<Ui.Button> buttons = new();
    private long nextOrder;
    private bool building;
    private bool componentsDirty;

    // --- scenes ---
    private readonly Dictionary<string, Action> sceneBuilders = new();
    private string pendingScene;
    // The frame in which the load was asked for: it is carried out at the start of a later frame.
    private long pendingSceneFrame;
    private SceneLoad pendingAsync;
    private List<GameObject> stagedRoots;
    private List<Component> stagedComponents;
    private bool staging;
    public string activeScene { get; private set; } = "";
    public int sceneLoadCount { get; private set; }

    // --- services ---
    public readonly Input.InputState input = new();
    /// <summary>The keyboard's and gamepad's way to the buttons: the focus ring.</summary>
    public readonly Ui.FocusRing focus = new();
    public PreferenceStore store;
    public readonly LogSink log = new();
    public Rng random;
    public IPlatform platform;
    public bool hasFocus = true;
    private bool? pendingFocus;
    public bool quitRequested;
    public int targetFrameRate = -1;
    public int vSyncCount = 1;
    /// <summary>Button presses of the whole run; unlike a button's own count it survives the scene a press unloads.</summary>
    public long buttonPresses;
    /// <summary>The name of the object whose button was pressed last (for a host's input trace).</summary>
    public string lastPressedName;
    /// <summary>
    /// The host's input trace, when a scripted run asked for it (else null): the game adds what a
    /// driver by keys cannot see on screen, as the colours of each row.
    /// </summary>
    public LogSink trace;

    /// <summary>Every sound's volume is multiplied by this (0..1), as the host's output plays it.</summary>
    public float masterVolume = 1f;
    /// <summary>Whether the window is full screen: reported by the host each frame, or asked for by the game.</summary>
    public bool fullScreen;
    /// <summary>Set when the game asks for <see cref="fullScreen"/>; the host carries it out and clears it.</summary>
    public bool fullScreenAsked;
    /// <summary>Draws the window's icon at a size in pixels (RGBA rows); the host sets it again when the version moves.</summary>
    public Func<int, byte[]> windowIcon;
    public int windowIconVersion;

    public Runtime(PreferenceStore store, int seed, IPlatform platform = null)
    {
        this.store = store;
        random = new Rng(seed);
        this.platform = platform ?? new NullPlatform();
        Current = this;
    }

    /// <summary>Makes this run the one the facades talk to (a host does this once).</summary>
    public void MakeCurrent() => Current = this;

    public void RegisterScene(string name, Action build) => sceneBuilders[name] = build;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>The names of every registered scene, in registration order.</summary>
    public IReadOnlyCollection<string> SceneNames => sceneBuilders.Keys;

    // ---------------------------------------------------------------- registration

    internal void RegisterRoot(GameObject o)
    {
        o.order = nextOrder++;
        if (staging) stagedRoots.Add(o);
        else roots.Insert(FirstOnTop(), o);
    }

    // Roots kept on top stay at the end of the list: drawn last, hit first.
    private int FirstOnTop()
    {
        int i = roots.Count;
        while (i > 0 && roots[i - 1].onTop) i--;
        return i;
    }

    private void RaiseOnTop()
    {
        for (int i = 0, n = roots.Count; i < n; i++)
        {
            if (!roots[i].onTop) continue;
            var r = roots[i];
            roots.RemoveAt(i);
            roots.Add(r);
            i--;
            n--;
        }
    }

    internal void UnregisterRoot(GameObject o)
    {
        if (!roots.Remove(o)) stagedRoots?.Remove(o);
    }

    internal void RegisterComponent(Component c)
    {
        c.order = nextOrder++;
        if (staging)
        {
            // Staged components wake and join the frame only when their scene takes over.
            stagedComponents.Add(c);
            return;
        }
        components.Add(c);
        Enlist(c);
        pendingAwake.Add(c);
        if (!building && !Cloner.copying) FlushAwakes();
    }

    private void Enlist(Component c)
    {
        if (Component.MayHaveUpdate(c.GetType())) EnlistUpdater(c);
        unstarted.Add(c);
        activationVersion++;
        switch (c)
        {
            case Animation.Animator a: animators.Add(a); break;
            case Audio.AudioSource s: audioSources.Add(s); break;
            case Ui.Button b: buttons.Add(b); break;
        }
    }

    // ---------------------------------------------------------------- update order

    // The phases of the game's declared update order, earliest first; see DeclareUpdateOrder.
    private Type[] updatePhases = Array.Empty<Type>();
    private readonly Dictionary<Type, int> phaseOfType = new();
    private bool walkingUpdaters;
    private readonly List<Component> lateUpdaters = new();

    /// <summary>
    /// Declares the order in which components of these types (or derived from them) take their
    /// per-frame step, earliest first, whatever order a scene creates them in. Components of any
    /// other type keep their creation order, as do components of one phase among themselves.
    /// </summary>
    public void DeclareUpdateOrder(params Type[] phases)
    {
        updatePhases = phases ?? Array.Empty<Type>();
        phaseOfType.Clear();
    }

    /// <summary>A component type's phase in the declared order; -1 when it has none.</summary>
    public int UpdatePhaseOf(Type t)
    {
        if (phaseOfType.TryGetValue(t, out int p)) return p;
        p = Array.FindIndex(updatePhases, phase => phase.IsAssignableFrom(t));
        phaseOfType[t] = p;
        return p;
    }

    private static readonly Predicate<Component> DropStepless = c =>
    {
        if (!c.reachedBaseUpdate) return false;
        Component.NoteWithoutUpdate(c.GetType());
        return true;
    };

    /// <summary>The components that take a per-frame step, in the order they take it.</summary>
    public IReadOnlyList<Component> Updaters => updaters;

    // A component of a declared phase goes before the first live one of a later phase; anything
    // else joins at the end, so a scene's creation order is kept wherever the table is silent.
    private void EnlistUpdater(Component c)
    {
        // One added during the walk joins after it, as it would at the end: the walk's indices hold.
        if (walkingUpdaters)
        {
            lateUpdaters.Add(c);
            return;
        }
        // The phase is looked up by type, not kept on every component: most never take a step.
        int phase = UpdatePhaseOf(c.GetType());
        if (phase >= 0)
        {
            for (int i = 0; i < updaters.Count; i++)
            {
                var u = updaters[i];
                if (UpdatePhaseOf(u.GetType()) > phase && !u.gameObject.destroyed)
                {
                    updaters.Insert(i, c);
                    return;
                }
            }
        }
        updaters.Add(c);
    }

    internal void FlushAwakes()
    {
        // Awake of a component may create more components: keep going until none wait.
        int i = 0;
        while (i < pendingAwake.Count)
        {
            var c = pendingAwake[i++];
            if (c.gameObject == null || c.gameObject.destroyed || c.created) continue;
            c.InvokeAwake();
        }
        pendingAwake.Clear();
    }

    internal void AddSequence(Sequence s) => sequenceList.Add(s);

    // ---------------------------------------------------------------- scenes

    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            log.Error("There is no scene named \"" + name + "\".");
            return;
        }
        pendingScene = name;
        pendingSceneFrame = frameCount;
        pendingAsync = null;
    }

    public SceneLoad LoadSceneAsync(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            log.Error("There is no scene named \"" + name + "\".");
            return null;
        }
        pendingScene = null;
        pendingSceneFrame = frameCount;
        pendingAsync = new SceneLoad(name);
        return pendingAsync;
    }

    private void CarryOutLoads()
    {
        if (pendingSceneFrame >= frameCount) return;
        if (pendingAsync != null)
        {
            var load = pendingAsync;
            if (stagedRoots == null)
            {
                // The background load: the new scene's tree is built aside, not yet awake.
                stagedRoots = new List<GameObject>();
                stagedComponents = new List<Component>();
                staging = true;
                try { sceneBuilders[load.sceneName](); }
                finally { staging = false; }
                load.progress = 0.9f;
            }
            if (load.allowSceneActivation)
            {
                var newRoots = stagedRoots;
                var newComponents = stagedComponents;
                stagedRoots = null;
                stagedComponents = null;
                pendingAsync = null;
                SwitchTo(load.sceneName, newRoots, newComponents);
                load.progress = 1f;
                load.isDone = true;
            }
            return;
        }
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            ClearScene();
            activeScene = name;
            sceneLoadCount++;
            building = true;
            try { sceneBuilders[name](); }
            finally { building = false; }
            RefreshAllActive();
            FlushAwakes();
        }
    }

    private void SwitchTo(string name, List<GameObject> newRoots, List<Component> newComponents)
    {
        ClearScene();
        activeScene = name;
        sceneLoadCount++;
        roots.AddRange(newRoots);
        RaiseOnTop();
        components.AddRange(newComponents);
        for (int i = 0; i < newComponents.Count; i++) Enlist(newComponents[i]);
        pendingAwake.AddRange(newComponents);
        RefreshAllActive();
        FlushAwakes();
    }

    private void RefreshAllActive()
    {
        for (int i = 0; i < roots.Count; i++) roots[i].RefreshActive();
    }

    private void ClearScene()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i];
            if (r.keptAlive) continue;
            DestroyNow(r);
        }
        roots.RemoveAll(r => r.destroyed);
        CompactLists(everything: true);
        destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- objects

    internal void KeepAlive(GameObject o)
    {
        var root = o;
        while (root.parent != null) root = root.parent;
        root.keptAlive = true;
    }

    internal void KeepOnTop(GameObject o)
    {
        if (o.parent != null) throw new InvalidOperationException("Only a root can be kept on top.");
        o.keptAlive = true;
        o.onTop = true;
        if (roots.Remove(o)) roots.Add(o);
    }

    internal void RequestDestroy(GameObject o)
    {
        if (o == null || o.destroyed || o.destroyRequested) return;
        o.destroyRequested = true;
        destroyQueue.Add(o);
    }

    private void DestroyNow(GameObject o)
    {
        if (o.destroyed) return;
        if (o.parent != null) { o.parent.children.Remove(o); o.parent = null; }
        else roots.Remove(o);
        MarkDestroyed(o);
        componentsDirty = true;
    }

    private void MarkDestroyed(GameObject o)
    {
        o.destroyed = true;
        destroyedInLists += o.components.Count;
        o.activeInHierarchyCache = false;
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            c.StopAllSequences();
            if (c.created) c.InvokeDestroy();
        }
        for (int i = 0; i < o.children.Count; i++) MarkDestroyed(o.children[i]);
    }

    // Destroyed components may stay a while in the long lists walked every frame (every walk skips
    // them): those are swept once they make up a quarter, so a row of squares leaving does not cost
    // a pass over the whole scene. The short lists the host and hit testing read are swept at once.
    private int destroyedInLists;

    private void CompactLists(bool everything = false)
    {
        if (!componentsDirty) return;
        componentsDirty = false;
        unstarted.RemoveAll(c => c.gameObject.destroyed || c.started);
        audioSources.RemoveAll(c => c.gameObject.destroyed);
        buttons.RemoveAll(c => c.gameObject.destroyed);
        sequenceList.RemoveAll(s => s.stopped || s.finished);
        if (!everything && destroyedInLists * 4 < components.Count) return;
        destroyedInLists = 0;
        components.RemoveAll(c => c.gameObject.destroyed);
        updaters.RemoveAll(c => c.gameObject.destroyed);
        animators.RemoveAll(c => c.gameObject.destroyed);
    }

    internal GameObject FindActive(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindActiveIn(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject FindActiveIn(GameObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        for (int i = 0; i < o.children.Count; i++)
        {
            var f = FindActiveIn(o.children[i], name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Finds an object by name or by a path of names from a root, inactive objects included.</summary>
    public GameObject FindAny(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var first = nameOrPath.Substring(0, slash);
            var rest = nameOrPath.Substring(slash + 1);
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].name == first)
                {
                    var f = roots[i].FindChild(rest);
                    if (f != null) return f;
                }
            // A path may also start below a root.
            for (int i = 0; i < roots.Count; i++)
            {
                var f = FindPathBelow(roots[i], first, rest);
                if (f != null) return f;
            }
            return null;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindAnyIn(roots[i], nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject FindPathBelow(GameObject o, string first, string rest)
    {
        if (o.name == first)
        {
            var f = o.FindChild(rest);
            if (f != null) return f;
        }
        for (int i = 0; i < o.children.Count; i++)
        {
            var f = FindPathBelow(o.children[i], first, rest);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject FindAnyIn(GameObject o, string name)
    {
        if (o.destroyed) return null;
        if (o.name == name) return o;
        for (int i = 0; i < o.children.Count; i++)
        {
            var f = FindAnyIn(o.children[i], name);
            if (f != null) return f;
        }
        return null;
    }

    public IReadOnlyList<GameObject> Roots => roots;
    /// <summary>The sound sources of the running scene, for the host's audio output.</summary>
    public IReadOnlyList<Audio.AudioSource> AudioSources => audioSources;

    // ---------------------------------------------------------------- focus, quit

    public void SetFocus(bool focused)
    {
        recorder?.Focus(focused);
        pendingFocus = focused;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame with the given real step (seconds): time, focus, input, scene load,
    /// before-first-frame, per-frame, timed sequences, animations, audio, destroys, layout.
    /// </summary>
    public void Frame(float realStep)
    {
        Current = this;
        frameCount++;
        float givenStep = realStep;
        frameStep = givenStep;
        inFrame = true;

        // 1. time
        if (realStep > 0f) elapsedSeconds += realStep;
        if (realStep < 0f) realStep = 0f;
        if (realStep > MaxStep) realStep = MaxStep;
        unscaledDeltaTime = realStep;
        deltaTime = realStep * timeScale;
        realTime += realStep;
        gameTime += deltaTime;

        // 2. focus
        if (pendingFocus.HasValue)
        {
            bool f = pendingFocus.Value;
            pendingFocus = null;
            if (f != hasFocus)
            {
                hasFocus = f;
                int n = components.Count;
                for (int i = 0; i < n; i++)
                {
                    var c = components[i];
                    if (c.created && c.isActiveAndEnabled) c.InvokeFocus(f);
                }
            }
        }

        // 3. input
        input.BeginFrame();
        // Clicks and keys are hit-tested against the tree as it was drawn; lay it out only when needed.
        if (input.pointerEventCount > 0 || input.anyKeyDown) Layout.Pass(roots);
        Ui.HitTesting.DeliverPointer(this);
        input.DeliverCapture();
        Ui.HitTesting.DeliverKeys(this);
        focus.Navigate(this);

        // 4. scene load
        CarryOutLoads();

        // 5. before the first frame
        if (unstarted.Count > 0 && startScanVersion != activationVersion)
        {
            startScanVersion = activationVersion;
            int n = unstarted.Count;
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                var c = unstarted[i];
                if (!c.started && c.created && c.isActiveAndEnabled) { c.InvokeStart(); any = true; }
            }
            if (any) unstarted.RemoveAll(c => c.started || c.gameObject.destroyed);
        }

        // 6. every frame
        {
            walkingUpdaters = true;
            try
            {
                int n = updaters.Count;
                bool stepless = false;
                for (int i = 0; i < n; i++)
                {
                    var c = updaters[i];
                    if (c.started && c.isActiveAndEnabled && c.InvokeUpdate()) stepless = true;
                }
                // A component whose first step was the empty base one leaves the list, and its type never joins it again.
                if (stepless) updaters.RemoveAll(DropStepless);
            }
            finally { walkingUpdaters = false; }
            if (lateUpdaters.Count > 0)
            {
                for (int i = 0; i < lateUpdaters.Count; i++) EnlistUpdater(lateUpdaters[i]);
                lateUpdaters.Clear();
            }
        }

        // 7. timed sequences
        {
            int n = sequenceList.Count;
            for (int i = 0; i < n; i++)
            {
                var s = sequenceList[i];
                if (s.stopped || s.finished) continue;
                if (s.Ready(realTime, frameCount)) s.Advance(realTime);
            }
            if (sequenceList.Count > 64) sequenceList.RemoveAll(s => s.stopped || s.finished);
        }

        // 8. animations, then audio positions
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a.isActiveAndEnabled) a.Advance(a.updateMode == Animation.AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
            }
            n = audioSources.Count;
            for (int i = 0; i < n; i++) audioSources[i].Advance(unscaledDeltaTime);
        }

        // 9. destroys
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        CompactLists();

        // 10. layout for drawing (the host draws after this returns)
        Layout.Pass(roots);
        focus.Refresh(this);
        input.EndFrame();
        inFrame = false;
        recorder?.EndFrame(frameCount, givenStep);
    }
}

/// <summary>Handle of a scene loaded in the background.</summary>
public sealed class SceneLoad
{
    public readonly string sceneName;
    /// <summary>While false, the loaded scene waits and does not take over.</summary>
    public bool allowSceneActivation = true;
    public float progress;
    public bool isDone;
    internal SceneLoad(string name) { sceneName = name; }
}
