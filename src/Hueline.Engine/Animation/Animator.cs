namespace Hueline.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What a track moves: a property of the animated object or of one of its descendants.</summary>
public enum AnimProperty { Scale, OffsetX, OffsetY, Alpha, Rotation, ImageAlpha, Fill, Active }

public readonly record struct KeyFrame(float time, float value);

public sealed class Track
{
    public readonly string path;          // "" = the animator's own object, else a child path
    public readonly AnimProperty property;
    public readonly KeyFrame[] keys;
    public Track(AnimProperty property, params KeyFrame[] keys) : this("", property, keys) { }
    public Track(string path, AnimProperty property, params KeyFrame[] keys)
    {
        this.path = path ?? "";
        this.property = property;
        this.keys = keys;
    }

    public float Sample(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float u = span <= 0f ? 1f : (t - k[i - 1].time) / span;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * u;
            }
        }
        return k[k.Length - 1].value;
    }
}

public readonly record struct AnimEvent(float time, Action action);

/// <summary>A named state: its length, whether it loops, its tracks, its events and what follows it.</summary>
public sealed class AnimState
{
    public readonly string name;
    public readonly float length;
    public bool loop;
    public string next;                  // state entered when a non-looping state ends; null holds the last pose
    public readonly List<Track> tracks = new();
    public readonly List<AnimEvent> events = new();

    public AnimState(string name, float length) { this.name = name; this.length = length; }
    public AnimState With(Track t) { tracks.Add(t); return this; }
    public AnimState At(float time, Action action) { events.Add(new AnimEvent(time, action)); return this; }
    public AnimState Loop() { loop = true; return this; }
    public AnimState Then(string state) { next = state; return this; }
}

/// <summary>
/// A small state machine of keyframed states. Triggers name the state they start. It restarts
/// its default state whenever its object is shown, and runs on game time or on real time.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public string defaultState;
    private Dictionary<string, AnimState> states = new();
    private Dictionary<string, string> triggers = new();
    // A copy shares its template's definitions until it adds to them.
    private bool sharedDefinitions;
    private AnimState current;
    private float stateTime;
    private int nextEvent;
    private GameObject[] trackTargets = Array.Empty<GameObject>();
    private Ui.Image[] trackImages = Array.Empty<Ui.Image>();
    // A finished state that holds its last pose needs no more work until something else plays.
    private bool holding;
    public int triggerCount;

    protected override void OnCopied(Component source)
    {
        // Definitions are shared until either side adds one; the playing state is the copy's own.
        sharedDefinitions = true;
        ((Animator)source).sharedDefinitions = true;
        trackTargets = Array.Empty<GameObject>();
        trackImages = Array.Empty<Ui.Image>();
    }

    public Animator AddState(AnimState s)
    {
        OwnDefinitions();
        states[s.name] = s;
        defaultState ??= s.name;
        return this;
    }

    /// <summary>Makes a trigger start the given state.</summary>
    public Animator OnTrigger(string trigger, string state)
    {
        OwnDefinitions();
        triggers[trigger] = state;
        return this;
    }

    private void OwnDefinitions()
    {
        if (!sharedDefinitions) return;
        sharedDefinitions = false;
        states = new Dictionary<string, AnimState>(states);
        triggers = new Dictionary<string, string>(triggers);
    }

    public string currentStateName => current?.name;
    public float currentStateTime => stateTime;
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Length in seconds of the current state (layer 0); 0 when there is none.</summary>
    public float GetCurrentStateLength(int layer = 0) => (current ?? Default())?.length ?? 0f;

    private AnimState Default() => defaultState != null && states.TryGetValue(defaultState, out var s) ? s : null;

    public void SetTrigger(string trigger)
    {
        triggerCount++;
        if (triggers.TryGetValue(trigger, out var state)) Play(state);
    }

    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var s)) return;
        Enter(s);
    }

    private void Enter(AnimState s)
    {
        current = s;
        stateTime = 0f;
        nextEvent = 0;
        holding = false;
        ResolveTargets();
        Apply();
    }

    protected override void OnEnable()
    {
        var d = Default();
        if (d != null) Enter(d);
    }

    private void ResolveTargets()
    {
        if (current == null) return;
        if (trackTargets.Length < current.tracks.Count)
        {
            trackTargets = new GameObject[current.tracks.Count];
            trackImages = new Ui.Image[current.tracks.Count];
        }
        for (int i = 0; i < current.tracks.Count; i++)
        {
            var p = current.tracks[i].path;
            trackTargets[i] = p.Length == 0 ? gameObject : gameObject.FindChild(p);
            trackImages[i] = trackTargets[i]?.GetComponent<Ui.Image>();
        }
    }

    internal void Advance(float dt)
    {
        if (current == null || holding) return;
        var s = current;
        float before = stateTime;
        stateTime += dt;
        // Events between the last time and now.
        while (nextEvent < s.events.Count && s.events[nextEvent].time <= stateTime)
        {
            var e = s.events[nextEvent++];
            e.action?.Invoke();
            if (current != s) return; // an event switched state
        }
        if (stateTime >= s.length)
        {
            if (s.loop && s.length > 0f)
            {
                stateTime %= s.length;
                nextEvent = 0;
                while (nextEvent < s.events.Count && s.events[nextEvent].time <= stateTime)
                    s.events[nextEvent++].action?.Invoke();
            }
            else if (s.next != null && states.TryGetValue(s.next, out var n))
            {
                stateTime = s.length;
                Apply();
                Enter(n);
                return;
            }
            else
            {
                stateTime = s.length;
                Apply();
                holding = true;
                return;
            }
        }
        Apply();
    }

    private void Apply()
    {
        var s = current;
        if (s == null) return;
        for (int i = 0; i < s.tracks.Count; i++)
        {
            var t = s.tracks[i];
            var o = i < trackTargets.Length ? trackTargets[i] : null;
            if (o == null) continue;
            float v = t.Sample(stateTime);
            switch (t.property)
            {
                case AnimProperty.Scale: o.scale = v; break;
                case AnimProperty.OffsetX: o.offsetX = v; break;
                case AnimProperty.OffsetY: o.offsetY = v; break;
                case AnimProperty.Alpha: o.alpha = v; break;
                case AnimProperty.Rotation: o.rotation = v; break;
                case AnimProperty.ImageAlpha:
                    var img = trackImages[i];
                    if (img != null) img.color.a = v;
                    break;
                case AnimProperty.Fill:
                    var f = trackImages[i];
                    if (f != null) f.fillAmount = v;
                    break;
                case AnimProperty.Active:
                    bool on = v >= 0.5f;
                    if (o != gameObject && o.IsActiveSelf != on) o.SetActive(on);
                    break;
            }
        }
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Refs(ref trackTargets);
        map.Refs(ref trackImages);
    }
}
