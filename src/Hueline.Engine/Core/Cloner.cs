/*
 * Duplicates an object tree in two passes: CopyTree clones nodes and components and maps each
 * source to its copy, then the copied components swap their references through that map. Copy then
 * attaches the result, sets its active flags and wakes the components last. While the copying flag
 * is up, Runtime holds back Awake, so nothing wakes in a half-built tree.
 */
namespace Hueline.Engine;

/// <summary>Deep copies of templates, with references inside the template remapped to the copies.</summary>
internal static class Cloner
{
    internal static bool copying;

    // Reused between copies: copying a row of squares is frequent during play.
    [KeepAcrossRuns] private static readonly Dictionary<object, object> sharedMap = new(ReferenceEqualityComparer.Instance);
    [KeepAcrossRuns] private static readonly List<Component> copied = new();

    public static GameObject Copy(GameObject template, GameObject parent)
    {
        var rt = Runtime.Current;
        bool nested = copying;
        // A copy begun inside another, say from an OnCopied override, needs its own map and list:
        // the outer one is still using the shared pair.
        var map = nested ? new Dictionary<object, object>(ReferenceEqualityComparer.Instance) : sharedMap;
        var comps = nested ? new List<Component>() : copied;
        bool wasCopying = copying;
        copying = true;
        GameObject copy;
        try
        {
            copy = CopyTree(template, rt, map, comps);
            var remap = new ReferenceMap(map);
            // Waits for the whole tree, since a component may refer to a sibling copied after it.
            for (int i = 0; i < comps.Count; i++) comps[i].InvokeRemap(remap);
            copy.parent = null;
            if (parent != null)
            {
                copy.parent = parent;
                parent.children.Add(copy);
            }
            else rt.RegisterRoot(copy);
            copy.activeInHierarchyCache = !copy.activeSelf ? false : true;
            ForceRefresh(copy, parent == null || parent.activeInHierarchyCache);
        }
        finally
        {
            copying = wasCopying;
            map.Clear();
            comps.Clear();
        }
        if (!copying) rt.FlushAwakes();
        return copy;
    }

    /// <summary>
    /// Fires no enable callbacks, as InvokeAwake does that later. RefreshActive would stop at a
    /// node whose flag already matches, leaving a hidden child's flag at its initial true.
    /// </summary>
    private static void ForceRefresh(GameObject o, bool parentActive)
    {
        o.activeInHierarchyCache = o.activeSelf && parentActive;
        for (int i = 0; i < o.children.Count; i++) ForceRefresh(o.children[i], o.activeInHierarchyCache);
    }

    private static GameObject CopyTree(GameObject src, Runtime rt, Dictionary<object, object> map, List<Component> comps)
    {
        // Left unregistered here: only Copy knows whether the top object becomes a root.
        var o = new GameObject(src.name, rt, register: false, src.children.Count, src.components.Count)
        {
            tag = src.tag,
            x = src.x, y = src.y, width = src.width, height = src.height,
            scale = src.scale, offsetX = src.offsetX, offsetY = src.offsetY,
            alpha = src.alpha, rotation = src.rotation,
        };
        o.activeSelf = src.activeSelf;
        map[src] = o;
        for (int i = 0; i < src.components.Count; i++)
        {
            var c = src.components[i].ShallowCopy();
            map[src.components[i]] = c;
            comps.Add(c);
            o.Add(c);
        }
        for (int i = 0; i < src.children.Count; i++)
        {
            if (src.children[i].destroyed) continue;
            var child = CopyTree(src.children[i], rt, map, comps);
            child.parent = o;
            o.children.Add(child);
        }
        return o;
    }
}
