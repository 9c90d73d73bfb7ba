namespace Hueline.Engine;

/// <summary>
/// A node of the scene tree. Position and size are in canvas units, relative to the
/// parent's top-left corner; layouts may overwrite the position of their children.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "";

    // Local rectangle: top-left relative to the parent's top-left, in canvas units.
    public float x, y, width, height;
    // Visual modifiers driven by animations: scale around the centre, offset, opacity, rotation (degrees).
    public float scale = 1f;
    public float offsetX, offsetY;
    public float alpha = 1f;
    public float rotation;

    // World rectangle after the last layout pass (read by drawing and hit testing).
    public float worldX, worldY, worldWidth, worldHeight, worldAlpha = 1f, worldScale = 1f;

    internal bool activeSelf = true;
    internal bool activeInHierarchyCache = true;
    internal GameObject parent;
    internal readonly List<GameObject> children;
    internal readonly List<Component> components;
    internal bool destroyed;
    internal bool destroyRequested;
    internal bool keptAlive;
    internal bool onTop;
    internal Runtime runtime;
    internal long order;
    // Place in drawing order at the last layout pass (later is on top).
    internal int drawOrder;
    // The layout group on this object, if any: looked up once, not in every layout pass.
    internal Ui.LayoutGroup layoutGroup;

    public GameObject(string name = "Object")
    {
        this.name = name;
        children = new();
        components = new();
        runtime = Runtime.Current;
        runtime?.RegisterRoot(this);
    }

    // A copy knows how many children and components it will hold: its lists are made to measure.
    internal GameObject(string name, Runtime rt, bool register, int childCount = 4, int componentCount = 4)
    {
        this.name = name;
        children = new(childCount);
        components = new(componentCount);
        runtime = rt;
        if (register) rt?.RegisterRoot(this);
    }

    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;
    public bool IsActiveSelf => activeSelf;
    public GameObject Parent => parent;
    public int childCount => children.Count;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed => destroyed;
    public bool IsDestroyRequested => destroyRequested || destroyed;

    public GameObject GetChild(int index) => children[index];

    public void SetRect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    /// <summary>Shows or hides the object; children follow through their hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool parentActive = parent == null ? !IsUnderDetachedRoot() : parent.activeInHierarchyCache;
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchyCache)
        {
            return;
        }
        activeInHierarchyCache = now;
        if (now && runtime != null) runtime.activationVersion++;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.created) continue;
            if (now) c.InvokeEnable(); else c.InvokeDisable();
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    private bool IsUnderDetachedRoot() => false;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T Add<T>(T c) where T : Component
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        if (c is Ui.LayoutGroup lg && layoutGroup == null) layoutGroup = lg;
        runtime?.RegisterComponent(c);
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or its parents, nearest first.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < children.Count; i++)
        {
            c = children[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Moves this object under a new parent as its last child (null: a root of the scene).</summary>
    public void SetParent(GameObject newParent)
    {
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot move under its own child.");
        if (parent != null) parent.children.Remove(this);
        else runtime?.UnregisterRoot(this);
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else runtime?.RegisterRoot(this);
        RefreshActive();
    }

    /// <summary>Finds a descendant by a path of names separated by '/', inactive objects included.</summary>
    public GameObject FindChild(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            GameObject next = null;
            for (int i = 0; i < cur.children.Count; i++)
                if (cur.children[i].name == part && !cur.children[i].destroyed) { next = cur.children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool CompareTag(string t) => tag == t;

    public string Path => parent == null ? name : parent.Path + "/" + name;

    public override string ToString() => Path;

    // --- class-wide helpers, as the game's components use them ---

    /// <summary>Finds an active object by name in the running scene, kept-alive objects included.</summary>
    public static GameObject Find(string name) => Runtime.Current?.FindActive(name);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => Runtime.Current?.RequestDestroy(obj);

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void KeepAlive(GameObject obj) => Runtime.Current?.KeepAlive(obj);

    /// <summary>
    /// Keeps a root alive across scene loads and above every scene's objects, drawn last and hit
    /// first: the home of overlays the services draw over the game.
    /// </summary>
    public static void KeepOnTop(GameObject obj) => Runtime.Current?.KeepOnTop(obj);

    /// <summary>
    /// A deep copy of a template: the object, its children and their components with their field
    /// values. References that point inside the template point at the matching copies.
    /// The copy is placed beside the template, under the same parent, unless one is given.
    /// </summary>
    public static GameObject Instantiate(GameObject template, GameObject parent = null)
        => Cloner.Copy(template, parent ?? template.parent);
}
