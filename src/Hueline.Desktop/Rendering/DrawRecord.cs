namespace Hueline.Desktop.Rendering;

/// <summary>
/// Everything a pass of the renderer reads from the tree, in the order it reads it, one entry per
/// thing drawn with the window area it can touch: two records that hold the same values draw the
/// same pixels, and where two records of the same shape differ, only the areas of the entries that
/// differ can. Kept for what lies under a dim. Grows once, then allocates nothing.
/// </summary>
public sealed class DrawRecord
{
    private int[] values = new int[2048];
    private string[] texts = new string[128];
    // Per entry: where its values start, whether it names a text, and the area it can touch
    // (x0, y0, x1, y1 in window pixels); an entry without an area is -1 there.
    private int[] starts = new int[256], textOf = new int[256];
    private int[] areas = new int[1024];
    private int count, textCount, entries;

    public int Count => count;

    public void Clear() { count = 0; textCount = 0; entries = 0; }

    public int Entries => entries;

    /// <summary>Starts an entry: what follows, up to the next entry, is drawn within this area (or anywhere). Returns its number.</summary>
    public int Begin(int tag, float x0, float y0, float x1, float y1, bool anywhere = false)
    {
        if (entries == starts.Length)
        {
            Array.Resize(ref starts, entries * 2);
            Array.Resize(ref textOf, entries * 2);
            Array.Resize(ref areas, entries * 8);
        }
        starts[entries] = count;
        textOf[entries] = -1;
        int a = entries * 4;
        entries++;
        SetArea(entries - 1, x0, y0, x1, y1, anywhere);
        Add(tag);
        return entries - 1;
    }

    /// <summary>Sets an entry's area afterwards (a turned group's, once all in it is recorded).</summary>
    public void SetArea(int entry, float x0, float y0, float x1, float y1, bool anywhere = false)
    {
        int a = entry * 4;
        // Far outside any window counts as anywhere too (and keeps the sums in range).
        if (anywhere || !(x0 > -1e6f && y0 > -1e6f && x1 < 1e6f && y1 < 1e6f)) { areas[a] = -1; areas[a + 1] = areas[a + 2] = areas[a + 3] = 0; }
        else
        {
            areas[a] = (int)MathF.Floor(x0); areas[a + 1] = (int)MathF.Floor(y0);
            areas[a + 2] = (int)MathF.Ceiling(x1); areas[a + 3] = (int)MathF.Ceiling(y1);
        }
    }

    /// <summary>An entry's area; false when it may draw anywhere.</summary>
    public bool AreaOf(int entry, out int x0, out int y0, out int x1, out int y1)
    {
        int a = entry * 4;
        x0 = areas[a]; y0 = areas[a + 1]; x1 = areas[a + 2]; y1 = areas[a + 3];
        return x0 != -1 || y0 != 0 || x1 != 0 || y1 != 0;
    }

    public void Add(int v)
    {
        if (count == values.Length) Array.Resize(ref values, count * 2);
        values[count++] = v;
    }

    // Floats by their bits: equal records are equal to the last bit.
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(string s)
    {
        if (textCount == texts.Length) Array.Resize(ref texts, textCount * 2);
        if (entries > 0) textOf[entries - 1] = textCount;
        texts[textCount++] = s;
        Add(textCount);
    }

    public bool SameAs(DrawRecord o)
    {
        if (count != o.count || textCount != o.textCount) return false;
        if (!values.AsSpan(0, count).SequenceEqual(o.values.AsSpan(0, count))) return false;
        for (int i = 0; i < textCount; i++)
            if (!string.Equals(texts[i], o.texts[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// Where this record draws differently from an earlier one of the same shape (the same entries,
    /// each as long as before, the same texts in the same places): the old and new areas of the
    /// entries that differ, gathered into a few rectangles. False when the shapes differ, or an
    /// entry that differs may draw anywhere; then everything is to be drawn again.
    /// </summary>
    public bool Changed(DrawRecord old, DamagedAreas into)
    {
        into.Clear();
        if (count != old.count || textCount != old.textCount || entries != old.entries) return false;
        if (!starts.AsSpan(0, entries).SequenceEqual(old.starts.AsSpan(0, entries))) return false;
        for (int e = 0; e < entries; e++)
        {
            int from = starts[e], to = e + 1 < entries ? starts[e + 1] : count;
            bool same = values.AsSpan(from, to - from).SequenceEqual(old.values.AsSpan(from, to - from));
            // Equal values hold the same text slot in both.
            if (same && textOf[e] >= 0) same = string.Equals(texts[textOf[e]], old.texts[textOf[e]], StringComparison.Ordinal);
            if (same) continue;
            int a = e * 4;
            if (!AreaOf(e, out _, out _, out _, out _) || !old.AreaOf(e, out _, out _, out _, out _)) return false;
            // Apart, not joined: a thing that jumps (a dot going round from the top to the bottom) is two small places.
            into.Add(areas[a], areas[a + 1], areas[a + 2], areas[a + 3]);
            into.Add(old.areas[a], old.areas[a + 1], old.areas[a + 2], old.areas[a + 3]);
        }
        return true;
    }

    public void CopyFrom(DrawRecord o)
    {
        if (values.Length < o.count) values = new int[o.values.Length];
        if (texts.Length < o.textCount) texts = new string[o.texts.Length];
        if (starts.Length < o.entries) { starts = new int[o.starts.Length]; textOf = new int[o.textOf.Length]; areas = new int[o.areas.Length]; }
        Array.Copy(o.values, values, o.count);
        Array.Copy(o.texts, texts, o.textCount);
        Array.Copy(o.starts, starts, o.entries);
        Array.Copy(o.textOf, textOf, o.entries);
        Array.Copy(o.areas, areas, o.entries * 4);
        // Texts no longer recorded are let go of.
        if (textCount > o.textCount) Array.Clear(texts, o.textCount, textCount - o.textCount);
        count = o.count;
        textCount = o.textCount;
        entries = o.entries;
    }
}

/// <summary>A few rectangles (window pixels, x1 and y1 past the end) that hold every area added; near ones are joined.</summary>
public sealed class DamagedAreas
{
    public const int Max = 16;
    // Areas this close are joined: one pass over the tree instead of two.
    private const int Near = 8;
    private readonly int[] r = new int[Max * 4];
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Get(int i, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = r[i * 4]; y0 = r[i * 4 + 1]; x1 = r[i * 4 + 2]; y1 = r[i * 4 + 3];
    }

    /// <summary>The pixels the rectangles cover, overlaps counted twice.</summary>
    public long Area()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++) sum += (long)(r[i * 4 + 2] - r[i * 4]) * (r[i * 4 + 3] - r[i * 4 + 1]);
        return sum;
    }

    public void Add(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        int into = -1;
        for (int i = 0; i < Count && into < 0; i++)
        {
            int a = i * 4;
            if (x0 <= r[a + 2] + Near && r[a] <= x1 + Near && y0 <= r[a + 3] + Near && r[a + 1] <= y1 + Near) into = i;
        }
        if (into < 0 && Count < Max)
        {
            int a = Count++ * 4;
            r[a] = x0; r[a + 1] = y0; r[a + 2] = x1; r[a + 3] = y1;
            return;
        }
        if (into < 0)
        {
            // All taken: joined to the one it grows least.
            long least = long.MaxValue;
            for (int i = 0; i < Count; i++)
            {
                int a = i * 4;
                long grown = (long)(Math.Max(x1, r[a + 2]) - Math.Min(x0, r[a])) * (Math.Max(y1, r[a + 3]) - Math.Min(y0, r[a + 1]))
                    - (long)(r[a + 2] - r[a]) * (r[a + 3] - r[a + 1]);
                if (grown < least) { least = grown; into = i; }
            }
        }
        int b = into * 4;
        r[b] = Math.Min(r[b], x0); r[b + 1] = Math.Min(r[b + 1], y0);
        r[b + 2] = Math.Max(r[b + 2], x1); r[b + 3] = Math.Max(r[b + 3], y1);
    }
}
