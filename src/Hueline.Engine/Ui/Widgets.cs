namespace Hueline.Engine.Ui;

public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color Rgb(int hex, float a = 1f) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>Shapes the desktop draws in code; the game has no image files.</summary>
public enum Shape
{
    Rect, RoundedRect, Circle, Ring, Triangle, TriangleDown, Diamond, Star, Heart, Cross, Check,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Bomb, Pause, Play, SpeakerOn, SpeakerOff, Lock, Home,
    Restart, Gift, Clock, Spark, Info, Close, Gear,
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured shape, optionally partly filled (bars and clocks).</summary>
public sealed class Image : Component
{
    public Shape shape = Shape.Rect;
    public Color color = Color.White;
    public float cornerRadius = 0.2f;          // for RoundedRect, a fraction of the shorter side
    public float outline;                       // outline width in canvas units; 0 draws filled
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1f;               // 0..1
    public bool fillClockwise = true;
    public bool fillFromEnd;                    // horizontal: fill from the right; vertical: from the top
    /// <summary>When set, the image catches clicks: over a button it blocks what lies under it.</summary>
    public bool raycastTarget;
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : Component
{
    public string text = "";
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    public bool bold;
}

/// <summary>Something that can be pressed: by a click through hit testing, by a hotkey, or from code.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>The press action, bound by the scene builder.</summary>
    public Action onClick;
    /// <summary>Keys that press this button as a click at its centre would.</summary>
    public Input.Key[] hotkeys = Array.Empty<Input.Key>();
    /// <summary>Whether the focus ring visits it; off for the buttons of play, which have keys of their own.</summary>
    public bool focusable = true;
    public Color disabledTint = new(0.55f, 0.55f, 0.6f, 0.75f);
    /// <summary>Real time of the last press, for the press highlight the window draws.</summary>
    public double lastPressTime = double.NegativeInfinity;
    public int pressCount;

    /// <summary>Presses the button from code: runs the press action when it is interactable.</summary>
    public void Press()
    {
        if (!interactable) return;
        pressCount++;
        Runtime.Current.buttonPresses++;
        Runtime.Current.lastPressedName = gameObject.name;
        lastPressTime = Runtime.Current.realTime;
        onClick?.Invoke();
    }
}

/// <summary>A value inside a range, shown by the fill of an image.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    private float _value;
    public Image fill;

    public float value
    {
        get => _value;
        set
        {
            float v = value;
            if (float.IsNaN(v)) v = minValue;
            if (v < minValue) v = minValue;
            if (v > maxValue) v = maxValue;
            _value = v;
            if (fill != null) fill.fillAmount = normalizedValue;
        }
    }

    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref fill);
    }
}

public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Positions the active children of its object.</summary>
public abstract class LayoutGroup : Component
{
    public Alignment childAlignment = Alignment.MiddleCenter;
    public float spacing;
    public float padding;
    internal abstract void Arrange(GameObject o);

    protected static int ActiveCount(GameObject o)
    {
        int n = 0;
        for (int i = 0; i < o.children.Count; i++) if (o.children[i].activeSelf && !o.children[i].destroyRequested) n++;
        return n;
    }

    /// <summary>The shown children's widths (or heights) with the gaps between them; -1 when none is shown.</summary>
    protected float ShownSpan(GameObject o, bool widths)
    {
        float total = 0; int n = 0;
        for (int i = 0; i < o.children.Count; i++)
        {
            var c = o.children[i];
            if (!c.activeSelf || c.destroyRequested) continue;
            total += widths ? c.width : c.height; n++;
        }
        if (n == 0) return -1f;
        return total + spacing * (n - 1);
    }

    protected static float AlignOffset(float free, int axis, Alignment a)
    {
        int col = (int)a % 3, row = (int)a / 3;
        int k = axis == 0 ? col : row;
        return k == 0 ? 0f : k == 1 ? free * 0.5f : free;
    }
}

/// <summary>Children left to right (or right to left), each at its own size.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    internal override void Arrange(GameObject o)
    {
        float total = ShownSpan(o, true);
        if (total < 0) return;
        float x = padding + AlignOffset(o.width - 2 * padding - total, 0, childAlignment);
        for (int i = 0; i < o.children.Count; i++)
        {
            var c = o.children[i];
            if (!c.activeSelf || c.destroyRequested) continue;
            c.x = x;
            c.y = padding + AlignOffset(o.height - 2 * padding - c.height, 1, childAlignment);
            x += c.width + spacing;
        }
    }
}

/// <summary>Children top to bottom, each at its own size.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>Lays children out from the bottom up instead.</summary>
    public bool reverse;

    internal override void Arrange(GameObject o)
    {
        float total = ShownSpan(o, false);
        if (total < 0) return;
        float y = padding + AlignOffset(o.height - 2 * padding - total, 1, childAlignment);
        if (reverse) y = o.height - y;
        for (int i = 0; i < o.children.Count; i++)
        {
            var c = o.children[i];
            if (!c.activeSelf || c.destroyRequested) continue;
            c.x = padding + AlignOffset(o.width - 2 * padding - c.width, 0, childAlignment);
            if (reverse) { y -= c.height; c.y = y; y -= spacing; }
            else { c.y = y; y += c.height + spacing; }
        }
    }
}

/// <summary>Children in cells of one size, row by row, aligned as a block.</summary>
public sealed class GridLayout : LayoutGroup
{
    public float cellWidth = 64, cellHeight = 64;
    public float spacingX, spacingY;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int columns;

    internal override void Arrange(GameObject o)
    {
        int n = ActiveCount(o);
        if (n == 0) return;
        int cols = columns > 0 ? columns : Math.Max(1, (int)((o.width - 2 * padding + spacingX) / (cellWidth + spacingX)));
        int usedCols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = usedCols * cellWidth + (usedCols - 1) * spacingX;
        float blockH = rows * cellHeight + (rows - 1) * spacingY;
        float ox = padding + AlignOffset(o.width - 2 * padding - blockW, 0, childAlignment);
        float oy = padding + AlignOffset(o.height - 2 * padding - blockH, 1, childAlignment);
        int k = 0;
        for (int i = 0; i < o.children.Count; i++)
        {
            var c = o.children[i];
            if (!c.activeSelf || c.destroyRequested) continue;
            int col = k % cols, row = k / cols;
            c.width = cellWidth; c.height = cellHeight;
            c.x = ox + col * (cellWidth + spacingX);
            c.y = oy + row * (cellHeight + spacingY);
            k++;
        }
    }
}
