/*
 * Decodes glyph numbers, advances and outlines on demand from the big-endian bytes of a font file.
 * The constructor checks the signature, finds the tables by tag and stores their offsets, which
 * the later lookups rely on. A caller turns a code point into a glyph with GlyphIndex, then passes
 * that glyph to AdvanceWidth and GetOutline. GetOutline enters AppendGlyph, which sends simple
 * glyphs through AppendSimple and FlattenContour, and composite ones through AppendComposite,
 * which calls AppendGlyph again per component. Results are in font units; ScaleForPixelHeight
 * gives the factor to pixels.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Ragdrag.Platform.Rendering.Fonts;

/// <summary>
/// A TrueType font file (quadratic 'glyf' outlines): metrics, the character map and glyph outlines.
/// Read once from bytes; immutable afterwards, so one face may serve any number of atlases.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly byte[] data;
    /// <summary>
    /// Absolute offsets into data, not relative to one another. cmapFormat is 4 or 12 once
    /// construction succeeds, and GlyphIndex branches on it.
    /// </summary>
    private readonly int glyf, loca, hmtx, cmapSubtable, cmapFormat;
    private readonly bool longLoca;
    /// <summary>
    /// Count of full 4-byte records (advance, then side bearing) at the start of hmtx.
    /// </summary>
    private readonly int numberOfHMetrics;

    /// <summary>Parses a font file. Throws <see cref="InvalidDataException"/> naming what is missing or unsupported.</summary>
    public TrueTypeFace(byte[] fontData, string name)
    {
        // The array is kept, not copied, so the caller must not change it afterwards.
        data = fontData ?? throw new ArgumentNullException(nameof(fontData));
        // Set before the first check, because Invalid puts Name in its message.
        Name = name;
        if (data.Length < 12) throw Invalid("the file is too short to be a font");
        uint version = U32(0);
        if (version == 0x4F54544F) throw Invalid("it has CFF outlines (OpenType 'OTTO'); convert it to TrueType outlines first");
        if (version != 0x00010000 && version != 0x74727565) throw Invalid("it is not a TrueType font file");
        int head = Table("head"), hhea = Table("hhea"), maxp = Table("maxp");
        glyf = Table("glyf");
        loca = Table("loca");
        hmtx = Table("hmtx");
        int cmap = Table("cmap");
        UnitsPerEm = U16(head + 18);
        // Chooses the width of loca entries: zero means 16-bit entries holding half the byte
        // offset, anything else 32-bit entries holding the full offset.
        longLoca = I16(head + 50) != 0;
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        GlyphCount = U16(maxp + 4);
        (cmapSubtable, cmapFormat) = FindUnicodeMap(cmap);
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>Top of the tallest glyphs above the baseline, font units.</summary>
    public int Ascender { get; }
    /// <summary>Bottom of the lowest glyphs (negative: below the baseline), font units.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Pixels per font unit for glyphs <paramref name="pixelSize"/> pixels high (ascender to descender).</summary>
    public float ScaleForPixelHeight(int pixelSize) => (float)pixelSize / (Ascender - Descender);

    /// <summary>The glyph of a code point, 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (cmapFormat == 12)
        {
            // Format 12 holds 12-byte groups (first code, last code, first glyph) in ascending
            // order, hence the binary search. With a group 65 to 90 whose first glyph is 10, code
            // 67 gives 10 + 2 = 12.
            uint groups = U32(cmapSubtable + 12);
            int lo = 0, hi = (int)groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = cmapSubtable + 16 + mid * 12;
                uint start = U32(g), end = U32(g + 4);
                if ((uint)codePoint < start) hi = mid - 1;
                else if ((uint)codePoint > end) lo = mid + 1;
                else return (int)(U32(g + 8) + ((uint)codePoint - start));
            }
            return 0;
        }
        // Format 4 stores 16-bit codes, so nothing above them can match.
        if (codePoint > 0xFFFF) return 0;
        // The field is twice the segment count, which is also the byte length of each of the four
        // parallel arrays. The extra 2 before starts skips a padding word after the end codes.
        int segX2 = U16(cmapSubtable + 6);
        int ends = cmapSubtable + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int lo = 0, hi = segX2 / 2 - 1; lo <= hi;)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + mid * 2), start = U16(starts + mid * 2);
            if (codePoint > end) lo = mid + 1;
            else if (codePoint < start) hi = mid - 1;
            else
            {
                int delta = I16(deltas + mid * 2);
                int rangeOffsetAt = offsets + mid * 2;
                int rangeOffset = U16(rangeOffsetAt);
                // The delta is added modulo 65536: code 65 with delta -36 gives glyph 29, and a
                // negative sum wraps round.
                if (rangeOffset == 0) return (codePoint + delta) & 0xFFFF;
                // The range offset counts from the position of its own entry, not from the start
                // of the subtable, and each code past start moves two bytes on.
                int glyph = U16(rangeOffsetAt + rangeOffset + (codePoint - start) * 2);
                // Zero here already means a missing glyph; adding the delta would turn it into
                // some other glyph.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
        }
        return 0;
    }

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // Glyphs past the last full record share its advance: with 3 records, glyph 7 reads record
        // 2.
        int metric = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(hmtx + metric * 4);
    }

    /// <summary>
    /// Appends the glyph's outline as closed polygons (curves flattened; font units, y up) to
    /// <paramref name="points"/>, with the index one past each contour's end in <paramref name="contourEnds"/>.
    /// </summary>
    public void GetOutline(int glyph, List<Vector2> points, List<int> contourEnds) => AppendGlyph(glyph, Matrix3x2.Identity, points, contourEnds, 0);

    private void AppendGlyph(int glyph, Matrix3x2 transform, List<Vector2> points, List<int> contourEnds, int depth)
    {
        // Bad glyph numbers add nothing instead of throwing. The depth limit ends the recursion
        // when a composite refers back to itself.
        if (glyph < 0 || glyph >= GlyphCount || depth > 8) return;
        // A short entry of 150 means byte 300 of glyf. The glyph ends where the next one starts,
        // so loca needs one entry more than there are glyphs.
        int start = longLoca ? (int)U32(loca + glyph * 4) : U16(loca + glyph * 2) * 2;
        int end = longLoca ? (int)U32(loca + glyph * 4 + 4) : U16(loca + glyph * 2 + 2) * 2;
        if (end <= start) return; // empty glyph (space)
        // A 10-byte header opens the glyph: the contour count, negative for a composite, then four
        // bounds that are not used here.
        int g = glyf + start;
        int contours = I16(g);
        if (contours >= 0) AppendSimple(g, contours, transform, points, contourEnds);
        else AppendComposite(g + 10, transform, points, contourEnds, depth);
    }

    private void AppendSimple(int g, int contours, Matrix3x2 transform, List<Vector2> points, List<int> contourEnds)
    {
        if (contours == 0) return;
        int endPts = g + 10;
        // Each contour stores the index of its last point, so the final one plus 1 is the point
        // count: ends 3 and 7 mean 8 points.
        int count = U16(endPts + (contours - 1) * 2) + 1;
        int p = endPts + contours * 2;
        p += 2 + U16(p); // instructions
        var flags = new byte[count];
        for (int i = 0; i < count;)
        {
            byte f = data[p++];
            flags[i++] = f;
            // Bit 8 says the next byte holds extra repeats: a repeat byte of 3 fills four entries
            // in all. The check on i keeps a long run inside the array.
            if ((f & 8) != 0)
            {
                int repeat = data[p++];
                while (repeat-- > 0 && i < count) flags[i++] = f;
            }
        }
        var xs = new int[count];
        var ys = new int[count];
        int v = 0;
        for (int i = 0; i < count; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as differences, so v accumulates. With bit 2 the difference
            // is one byte and bit 16 makes it positive; without bit 2, bit 16 means no change and
            // no bytes, otherwise a signed 16-bit difference follows.
            if ((f & 2) != 0) { v += (f & 16) != 0 ? data[p] : -data[p]; p++; }
            else if ((f & 16) == 0) { v += I16(p); p += 2; }
            xs[i] = v;
        }
        // The y differences follow all the x ones, so p carries on while v restarts at zero. Bits
        // 4 and 32 play the parts of 2 and 16.
        v = 0;
        for (int i = 0; i < count; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { v += (f & 32) != 0 ? data[p] : -data[p]; p++; }
            else if ((f & 32) == 0) { v += I16(p); p += 2; }
            ys[i] = v;
        }
        int first = 0;
        for (int c = 0; c < contours; c++)
        {
            int last = U16(endPts + c * 2);
            FlattenContour(flags, xs, ys, first, last, transform, points);
            // Added even when FlattenContour appended nothing; the end then repeats the previous
            // one and marks an empty polygon.
            contourEnds.Add(points.Count);
            first = last + 1;
        }
    }

    /// <summary>Turns one contour of on- and off-curve points into a polygon; two off-curve points imply an on-curve one between them.</summary>
    private static void FlattenContour(byte[] flags, int[] xs, int[] ys, int first, int last, Matrix3x2 t, List<Vector2> points)
    {
        int n = last - first + 1;
        if (n < 2) return;
        Vector2 P(int i) => Vector2.Transform(new Vector2(xs[first + i], ys[first + i]), t);
        bool On(int i) => (flags[first + i] & 1) != 0;
        // Start on an on-curve point (or the midpoint of the first two off-curve points).
        int startIndex = -1;
        for (int i = 0; i < n; i++) if (On(i)) { startIndex = i; break; }
        Vector2 start = startIndex >= 0 ? P(startIndex) : (P(0) + P(1)) * 0.5f;
        // With no on-curve point, the loop visits point 1 first and point 0 last. Point 0 is then
        // left as the control of the curve that returns to the starting midpoint.
        if (startIndex < 0) startIndex = 0;
        points.Add(start);
        Vector2 current = start;
        Vector2? control = null;
        // k runs up to n so that the starting index is visited again, which closes the last line
        // or curve.
        for (int k = 1; k <= n; k++)
        {
            int i = (startIndex + k) % n;
            var p = P(i);
            if (On(i))
            {
                if (control is { } c) AddQuadratic(points, current, c, p);
                else points.Add(p);
                current = p;
                control = null;
            }
            else if (control is { } c)
            {
                var mid = (c + p) * 0.5f;
                AddQuadratic(points, current, c, mid);
                current = mid;
                control = p;
            }
            else
            {
                control = p;
            }
        }
        // A control is still pending only when the contour has no on-curve point; otherwise the
        // loop ends on the on-curve start, which clears it.
        if (control is { } last2) AddQuadratic(points, current, last2, start);
        // The polygon closes on itself: drop the repeated start point.
        if (points.Count > 1 && points[^1] == start) points.RemoveAt(points.Count - 1);
    }

    private static void AddQuadratic(List<Vector2> points, Vector2 a, Vector2 control, Vector2 b)
    {
        // Enough segments that the curve deviates from them by well under a pixel at large sizes.
        float length = Vector2.Distance(a, control) + Vector2.Distance(control, b);
        // A control path of 200 units gives 5 segments; below 120 it stays at 2, and from 640 it
        // stays at 16.
        int segments = Math.Clamp((int)(length / 40f), 2, 16);
        // Starts at 1 because a is already in the list. The last step has u = 1 and lands exactly
        // on b, which the equality test for the repeated start point relies on.
        for (int s = 1; s <= segments; s++)
        {
            float u = (float)s / segments, w = 1f - u;
            points.Add(a * (w * w) + control * (2f * w * u) + b * (u * u));
        }
    }

    private void AppendComposite(int p, Matrix3x2 transform, List<Vector2> points, List<int> contourEnds, int depth)
    {
        while (true)
        {
            int flags = U16(p);
            int component = U16(p + 2);
            p += 4;
            float dx, dy;
            // Bit 1 selects 16-bit offsets over signed bytes. Here and in the scale fields below,
            // p must move by exactly the bytes present, or the next component is misread.
            if ((flags & 1) != 0) { dx = I16(p); dy = I16(p + 2); p += 4; }
            else { dx = (sbyte)data[p]; dy = (sbyte)data[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            // Point-matching placement (flag 2 clear) is rare in text fonts; it is placed at the origin.
            if ((flags & 2) == 0) dx = dy = 0;
            var local = new Matrix3x2(a, b, c, d, dx, dy);
            // The component's own transform applies first, then the parent's: an offset of 100
            // inside a parent scaled by 0.5 moves the part by 50.
            AppendGlyph(component, local * transform, points, contourEnds, depth + 1);
            // Bit 0x20 announces another component record right after this one.
            if ((flags & 0x20) == 0) break;
        }
    }

    private (int Offset, int Format) FindUnicodeMap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            int offset = cmap + (int)U32(record + 4);
            int format = U16(offset);
            // Lower is better: format 12 maps, which reach beyond 16-bit codes, beat format 4, and
            // other combinations are never chosen.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 0,
                (3, 1, 4) or (0, 3, 4) or (0, 1, 4) or (0, 0, 4) => 1,
                _ => int.MaxValue,
            };
            // The strict comparison keeps the first of equally ranked maps and rejects unsupported
            // ones, leaving best at -1 if none fits.
            if (rank < bestRank) (best, bestFormat, bestRank) = (offset, format, rank);
        }
        if (best < 0) throw Invalid("it has no Unicode character map (format 4 or 12)");
        return (best, bestFormat);
    }

    private int Table(string tag)
    {
        int tables = U16(4);
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian([(byte)tag[0], (byte)tag[1], (byte)tag[2], (byte)tag[3]]);
        for (int i = 0; i < tables; i++)
        {
            // The directory follows the 12-byte file header in 16-byte records; the table's offset
            // from the start of the file is 8 bytes into its record.
            int record = 12 + i * 16;
            if (U32(record) == wanted) return (int)U32(record + 8);
        }
        throw Invalid($"the '{tag}' table is missing");
    }

    private InvalidDataException Invalid(string why) => new($"Font '{Name}' cannot be read: {why}.");

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    /// <summary>
    /// Same two bytes as U16 but signed: FF 9C reads as -100, where U16 gives 65436.
    /// </summary>
    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
    /// <summary>
    /// Fixed point with 14 fraction bits: 0x4000 is 1 and 0x2000 is 0.5, so scales range from -2 to
    /// just under 2.
    /// </summary>
    private float F2Dot14(int at) => I16(at) / 16384f;
}
