namespace Hueline.Engine;

/// <summary>The logical canvas every scene is laid out on; the window scales it to fit.</summary>
public static class Canvas
{
    public const float Width = 720f;
    public const float Height = 1280f;
}

/// <summary>Places children of layout groups and computes every object's world rectangle.</summary>
internal static class Layout
{
    // Objects are placed in the order they are drawn: the count says which of two lies on top.
    private static int placed;

    public static void Pass(List<GameObject> roots)
    {
        placed = 0;
        for (int i = 0; i < roots.Count; i++)
            Place(roots[i], 1f, 1f, Canvas.Width * 0.5f, Canvas.Height * 0.5f, Canvas.Width, Canvas.Height);
    }

    // ps: parent's cumulative scale, pa: its opacity; pcx/pcy: parent's world centre;
    // pw/ph: parent's unscaled size. Children scale about their parent's centre.
    private static void Place(GameObject o, float ps, float pa, float pcx, float pcy, float pw, float ph)
    {
        if (!o.activeSelf || o.destroyed) return;
        o.drawOrder = ++placed;
        var lg = o.layoutGroup;
        if (lg != null && lg.enabled) lg.Arrange(o);

        float lcx = o.x + o.width * 0.5f + o.offsetX;
        float lcy = o.y + o.height * 0.5f + o.offsetY;
        float cx = pcx + (lcx - pw * 0.5f) * ps;
        float cy = pcy + (lcy - ph * 0.5f) * ps;
        float s = ps * o.scale;
        o.worldScale = s;
        o.worldWidth = o.width * s;
        o.worldHeight = o.height * s;
        o.worldX = cx - o.worldWidth * 0.5f;
        o.worldY = cy - o.worldHeight * 0.5f;
        o.worldAlpha = pa * o.alpha;
        for (int i = 0; i < o.children.Count; i++)
            Place(o.children[i], s, o.worldAlpha, cx, cy, o.width, o.height);
    }
}
