using System.Buffers.Binary;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// Reads a TrueType font's tables the way raylib's rasteriser (stb_truetype) will, before it does.
/// That rasteriser trusts every offset, count and index it finds: one damaged byte sends it reading
/// past the file, looping into itself or writing past a buffer, and the whole game goes down with no
/// report. Here each of its reads is made with a bounds check, for the code points the game draws,
/// and the few values it divides or allocates by are held to sane ranges, so a font that would crash
/// it is named and refused instead.
/// </summary>
public static class FontCheck
{
    /// <summary>Null when the font can be handed to the rasteriser; else what is wrong with it.</summary>
    public static string Problem(byte[] data, IReadOnlyList<int> codepoints)
    {
        try { return new Reader(data).Check(codepoints); }
        catch (Damaged d) { return d.Message; }
    }

    private sealed class Damaged(string what) : Exception(what);

    // Deeper nesting than any real font uses; the rasteriser follows a glyph made of itself forever.
    private const int MaxNesting = 8;
    private const int MaxComponents = 512;

    private sealed class Reader(byte[] data)
    {
        private int glyf, loca, hmtx, numGlyphs, locFormat, numLongMetrics, lineHeight, components;

        public string Check(IReadOnlyList<int> codepoints)
        {
            if (data.Length < 12) throw new Damaged("the file is too short to be a font");
            uint kind = U32(0);
            // Collections and CFF outlines are not read here (only their table directory is checked).
            if (kind != 0x00010000 && kind != 0x74727565) return null;
            int cmap = Table("cmap"), head = Table("head"), hhea = Table("hhea");
            hmtx = Table("hmtx");
            glyf = Table("glyf");
            loca = Table("loca");
            if (glyf == 0) return null;   // no TrueType outlines: CFF, left to the directory check
            if (cmap == 0 || head == 0 || hhea == 0 || hmtx == 0 || loca == 0) throw new Damaged("a table the font needs is missing");
            int maxp = Table("maxp");
            numGlyphs = maxp != 0 ? U16(maxp + 4) : 0xFFFF;
            locFormat = U16(head + 50);
            if (locFormat > 1) throw new Damaged("its glyph index format is unknown");

            // The first Unicode map the rasteriser understands, chosen as it chooses (the last listed wins).
            long indexMap = 0;
            int maps = U16(cmap + 2);
            for (int i = 0; i < maps; i++)
            {
                long rec = cmap + 4L + 8L * i;
                int platform = U16(rec), encoding = U16(rec + 2);
                if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))
                    indexMap = (uint)(cmap + U32(rec + 4));
            }
            if (indexMap == 0) throw new Damaged("it has no Unicode character map");

            // Text is scaled by the line's height; none (or less) would make every glyph infinite.
            lineHeight = I16(hhea + 4) - I16(hhea + 6);
            if (lineHeight <= 0) throw new Damaged("its line height is not positive");
            numLongMetrics = U16(hhea + 34);

            bool anyLetter = false;
            foreach (int cp in codepoints)
            {
                int g = GlyphIndex(indexMap, cp);
                if (g <= 0) continue;
                int advance = Advance(g);
                if (cp == ' ' && (advance < 0 || advance > 2 * lineHeight)) throw new Damaged("its space is " + advance + " units wide");
                components = 0;
                bool drawn = Outline(g, 0, top: true);
                if (drawn && char.IsAsciiLetterOrDigit((char)cp)) anyLetter = true;
            }
            if (!anyLetter) throw new Damaged("it draws none of the letters and digits");
            return null;
        }

        private int Table(string tag)
        {
            int tables = U16(4);
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                if (U8(rec) == tag[0] && U8(rec + 1) == tag[1] && U8(rec + 2) == tag[2] && U8(rec + 3) == tag[3])
                {
                    uint offset = U32(rec + 8);
                    if (offset >= data.Length) throw new Damaged($"its {tag} table lies outside the file");
                    return (int)offset;
                }
            }
            return 0;
        }

        // ------------------------------------------------------------ the character map

        private int GlyphIndex(long map, int cp)
        {
            int format = U16(map);
            switch (format)
            {
                case 0:
                {
                    int bytes = U16(map + 2);
                    return cp < bytes - 6 ? U8(map + 6 + cp) : 0;
                }
                case 6:
                {
                    int first = U16(map + 6), count = U16(map + 8);
                    return cp >= first && cp < first + count ? U16(map + 10 + (cp - first) * 2L) : 0;
                }
                case 4:
                {
                    if (cp > 0xFFFF) return 0;
                    int segCount = U16(map + 6) >> 1;
                    int searchRange = U16(map + 8) >> 1;
                    int entrySelector = U16(map + 10);
                    int rangeShift = U16(map + 12) >> 1;
                    long endCount = map + 14, search = endCount;
                    if (cp >= U16(search + rangeShift * 2L)) search += rangeShift * 2L;
                    search -= 2;
                    while (entrySelector != 0)
                    {
                        searchRange >>= 1;
                        if (cp > U16(search + searchRange * 2L)) search += searchRange * 2L;
                        entrySelector--;
                    }
                    search += 2;
                    int item = (ushort)((uint)(search - endCount) >> 1);
                    int start = U16(map + 14 + segCount * 2L + 2 + 2L * item);
                    int last = U16(endCount + 2L * item);
                    if (cp < start || cp > last) return 0;
                    int offset = U16(map + 14 + segCount * 6L + 2 + 2L * item);
                    if (offset == 0) return (ushort)(cp + I16(map + 14 + segCount * 4L + 2 + 2L * item));
                    return U16(offset + cp * 2L - start * 2L + map + 14 + segCount * 6L + 2 + 2L * item);
                }
                case 12:
                case 13:
                {
                    long groups = U32(map + 12);
                    long low = 0, high = groups;
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        uint startChar = U32(map + 16 + mid * 12), endChar = U32(map + 16 + mid * 12 + 4);
                        if ((uint)cp < startChar) high = mid;
                        else if ((uint)cp > endChar) low = mid + 1;
                        else
                        {
                            uint startGlyph = U32(map + 16 + mid * 12 + 8);
                            return format == 12 ? (int)(startGlyph + (uint)cp - startChar) : (int)startGlyph;
                        }
                    }
                    return 0;
                }
                default:
                    return 0;   // formats it does not read map nothing
            }
        }

        // The advance is read for any index the map gives, without comparing it to the glyph count.
        private int Advance(int g)
        {
            if (g < numLongMetrics) return I16(hmtx + 4L * g);
            return I16(hmtx + 4L * (numLongMetrics - 1));
        }

        // ------------------------------------------------------------ outlines

        private int GlyphOffset(int g)
        {
            if (g >= numGlyphs) return -1;
            int g1, g2;
            if (locFormat == 0)
            {
                g1 = unchecked(glyf + U16(loca + g * 2L) * 2);
                g2 = unchecked(glyf + U16(loca + g * 2L + 2) * 2);
            }
            else
            {
                g1 = unchecked(glyf + (int)U32(loca + g * 4L));
                g2 = unchecked(glyf + (int)U32(loca + g * 4L + 4));
            }
            return g1 == g2 ? -1 : g1;
        }

        /// <summary>Walks a glyph's outline as the rasteriser will; true when it has one.</summary>
        private bool Outline(int g, int depth, bool top)
        {
            if (depth > MaxNesting) throw new Damaged("a glyph is nested deeper than any font needs (or made of itself)");
            if (++components > MaxComponents) throw new Damaged("a glyph is made of too many parts");
            int at = GlyphOffset(g);
            if (at < 0) return false;
            int contours = I16(at);
            if (top)
            {
                // The glyph's box sets the size of the bitmap it is drawn into.
                int x0 = I16(at + 2), y0 = I16(at + 4), x1 = I16(at + 6), y1 = I16(at + 8);
                if (x1 < x0 || y1 < y0) throw new Damaged($"glyph {g} has an inside-out box");
                if (x1 - x0 > 2 * lineHeight || y1 - y0 > 2 * lineHeight) throw new Damaged($"glyph {g} is far larger than a line");
            }
            if (contours > 0) return Simple(at, contours);
            if (contours == 0) return false;
            bool any = false;
            long comp = at + 10L;
            while (true)
            {
                int flags = U16(comp), part = U16(comp + 2);
                comp += 4;
                if ((flags & 2) != 0) comp += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) comp += 2;
                else if ((flags & 64) != 0) comp += 4;
                else if ((flags & 128) != 0) comp += 8;
                U8(comp - 1);   // the last value read lies inside the file
                any |= Outline(part, depth + 1, top: false);
                if ((flags & 32) == 0) return any;
            }
        }

        private bool Simple(int at, int contours)
        {
            long ends = at + 10L;
            int previous = -1;
            for (int i = 0; i < contours; i++)
            {
                // Contours whose ends go backwards make the rasteriser write past its list of points.
                int end = U16(ends + 2L * i);
                if (end <= previous) throw new Damaged("a glyph's contours overlap");
                previous = end;
            }
            int points = previous + 1;
            long p = ends + contours * 2L;
            p += 2 + U16(p);   // instructions, skipped
            // Flags (with repeats), then x and y deltas: all read without looking at the glyph's length.
            var flags = new byte[points];
            int repeat = 0;
            byte flag = 0;
            for (int i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flag = U8(p++);
                    if ((flag & 8) != 0) repeat = U8(p++);
                }
                else repeat--;
                flags[i] = flag;
            }
            for (int axis = 0; axis < 2; axis++)
            {
                int shortBit = axis == 0 ? 2 : 4, sameBit = axis == 0 ? 16 : 32;
                for (int i = 0; i < points; i++)
                {
                    if ((flags[i] & shortBit) != 0) U8(p++);
                    else if ((flags[i] & sameBit) == 0) { U8(p + 1); p += 2; }
                }
            }
            return true;
        }

        // ------------------------------------------------------------ bounded reads

        private byte U8(long at)
        {
            if (at < 0 || at >= data.Length) throw Outside();
            return data[at];
        }

        private int U16(long at)
        {
            if (at < 0 || at + 2 > data.Length) throw Outside();
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)at));
        }

        private int I16(long at)
        {
            if (at < 0 || at + 2 > data.Length) throw Outside();
            return BinaryPrimitives.ReadInt16BigEndian(data.AsSpan((int)at));
        }

        private uint U32(long at)
        {
            if (at < 0 || at + 4 > data.Length) throw Outside();
            return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at));
        }

        private static Damaged Outside() => new("its tables point outside the file");
    }
}
