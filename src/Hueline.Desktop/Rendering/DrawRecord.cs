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

    /// <summary>Starts an entry: what follows, up to the next entry, is drawn within this area (or anywhere, for an empty one).</summary>
    public void Begin(int tag, float x0, float y0, float x1, float y1, bool anywhere = false)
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
        if (anywhere) { areas[a] = -1; areas[a + 1] = areas[a + 2] = areas[a + 3] = 0; }
        else
        {
            areas[a] = (int)MathF.Floor(x0); areas[a + 1] = (int)MathF.Floor(y0);
            areas[a + 2] = (int)MathF.Ceiling(x1); areas[a + 3] = (int)MathF.Ceiling(y1);
        }
        entries++;
        Add(tag);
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
    /// each as long as before, the same texts in the same places): the union of the old and new
    /// areas of the entries that differ. False when the shapes differ, or an entry that differs may
    /// draw anywhere; then everything is to be drawn again.
    /// </summary>
    public bool Changed(DrawRecord old, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = int.MaxValue;
        x1 = y1 = int.MinValue;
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
            if (areas[a] == -1 || old.areas[a] == -1) return false;
            x0 = Math.Min(x0, Math.Min(areas[a], old.areas[a]));
            y0 = Math.Min(y0, Math.Min(areas[a + 1], old.areas[a + 1]));
            x1 = Math.Max(x1, Math.Max(areas[a + 2], old.areas[a + 2]));
            y1 = Math.Max(y1, Math.Max(areas[a + 3], old.areas[a + 3]));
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
