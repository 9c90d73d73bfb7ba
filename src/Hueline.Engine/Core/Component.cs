namespace Hueline.Engine;

/// <summary>
/// Base of every behaviour placed on a scene object. The frame loop calls the virtual
/// moments: Awake at creation, Start before the first frame, Update every frame,
/// OnApplicationFocus on focus changes, OnEnable/OnDisable when the object is shown or hidden.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; }
    private bool _enabled = true;
    /// <summary>A disabled component gets no per-frame step (and no Start until it is enabled).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && Runtime.Current != null) Runtime.Current.activationVersion++;
        }
    }

    internal bool created;
    internal bool started;
    internal long order;
    // Made at the first timed sequence: most components (widgets, copies of squares) never run one.
    internal List<Sequence> sequences;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    /// <summary>
    /// The per-frame step. An override never calls this base one: reaching it tells the run that the
    /// component's type has no step of its own, so it leaves the per-frame list.
    /// </summary>
    protected virtual void Update() { reachedBaseUpdate = true; }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnDestroy() { }

    // Found out by calling the step, not by looking the method up: the compiled game keeps no
    // description of its methods, and the call is what runs in any build.
    internal bool reachedBaseUpdate;
    [KeepAcrossRuns] private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> typesWithoutUpdate = new();

    /// <summary>False once a component of this type has shown it has no per-frame step of its own.</summary>
    internal static bool MayHaveUpdate(Type t) => !typesWithoutUpdate.ContainsKey(t);

    internal static void NoteWithoutUpdate(Type t) => typesWithoutUpdate.TryAdd(t, true);

    internal void InvokeAwake() { created = true; Awake(); if (gameObject.activeInHierarchy) OnEnable(); }
    internal void InvokeStart() { started = true; Start(); }
    /// <summary>Takes the step; true when the type turned out to have none of its own.</summary>
    internal bool InvokeUpdate()
    {
        Update();
        return reachedBaseUpdate;
    }
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeFocus(bool f) => OnApplicationFocus(f);
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Runs every frame only while enabled and its object is active.</summary>
    public bool isActiveAndEnabled => enabled && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>
    /// Begins a timed sequence. It runs at once up to its first wait; a yielded value &gt; 0 waits that
    /// many seconds of real time, 0 (<see cref="Wait.Frame"/>) waits one frame.
    /// </summary>
    public Sequence StartSequence(IEnumerator<float> routine)
    {
        var s = new Sequence(this, routine);
        (sequences ??= new List<Sequence>()).Add(s);
        Runtime.Current.AddSequence(s);
        s.Advance(Runtime.Current.realTime);
        return s;
    }

    /// <summary>Stops every timed sequence of this component.</summary>
    public void StopAllSequences()
    {
        if (sequences == null) return;
        for (int i = 0; i < sequences.Count; i++) sequences[i].stopped = true;
        sequences.Clear();
    }

    public void StopSequence(Sequence s)
    {
        if (s == null) return;
        s.stopped = true;
        sequences?.Remove(s);
    }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Makes a field-by-field copy; the cloner fixes references afterwards.</summary>
    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.created = false;
        c.started = false;
        c.gameObject = null;
        c.sequences = null;
        c.OnCopied(this);
        return c;
    }

    /// <summary>Called on a fresh copy so that a component can give itself its own mutable state.</summary>
    protected virtual void OnCopied(Component source) { }

    /// <summary>
    /// Called on a fresh copy of a template: every field that holds a scene object or component
    /// (or an array of them) passes through the map, so references inside the template point at
    /// the copies. An override calls the base one, for the fields its base classes hold.
    /// </summary>
    protected virtual void RemapReferences(ReferenceMap map) { }

    internal void InvokeRemap(ReferenceMap map) => RemapReferences(map);
}

/// <summary>From the objects and components of a template to their copies.</summary>
public readonly struct ReferenceMap
{
    private readonly Dictionary<object, object> copies;

    public ReferenceMap(Dictionary<object, object> copies) { this.copies = copies; }

    /// <summary>Points the field at the copy of what it holds, when that is part of the template.</summary>
    public void Ref<T>(ref T field) where T : class
    {
        if (field != null && copies.TryGetValue(field, out var copy)) field = (T)copy;
    }

    /// <summary>Gives the field an array of its own, each element pointed at its copy where it has one.</summary>
    public void Refs<T>(ref T[] field) where T : class
    {
        // An empty array has nothing to point at: the copy may share it.
        if (field == null || field.Length == 0) return;
        var own = (T[])field.Clone();
        for (int i = 0; i < own.Length; i++) Ref(ref own[i]);
        field = own;
    }
}

/// <summary>Values a timed sequence yields.</summary>
public static class Wait
{
    /// <summary>Wait one frame.</summary>
    public const float Frame = 0f;
}

public sealed class Sequence
{
    internal readonly Component owner;
    internal readonly IEnumerator<float> routine;
    internal bool stopped;
    internal bool finished;
    internal double resumeAt = double.NegativeInfinity;
    internal bool waitFrame;
    internal long startFrame;

    internal Sequence(Component owner, IEnumerator<float> routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    public bool IsRunning => !stopped && !finished;

    internal void Advance(double now)
    {
        if (stopped || finished) return;
        if (!routine.MoveNext())
        {
            finished = true;
            owner.sequences?.Remove(this);
            return;
        }
        float w = routine.Current;
        if (w > 0f) { waitFrame = false; resumeAt = now + w - 1e-6; }
        else { waitFrame = true; startFrame = Runtime.Current.frameCount; }
    }

    internal bool Ready(double now, long frame)
    {
        if (waitFrame) return frame > startFrame;
        return now >= resumeAt;
    }
}
