/*
 * Reads the font's GPOS table once in the constructor and keeps only the absolute offsets of the
 * pair subtables, grouped by lookup. Get then resolves a pair straight from the raw bytes: it sums
 * what Lookup yields for each lookup and caches the sum. Lookup uses CoverageIndex and ClassOf to
 * turn glyph ids into indices, and XAdvance to read the number. Get writes to a plain Dictionary,
 * so one instance must not serve several threads at once.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// Pair kerning read from a font's GPOS table: the pair-adjustment lookups (formats 1 and 2) that the
/// font's 'kern' feature uses, first glyph's horizontal advance only, in font units. SkiaSharp draws
/// glyphs without shaping, so the tool applies these itself and writes them into the baked font.
/// </summary>
public sealed class Kerning
{
    /// <summary>
    /// Empty when the font has no such table; lookups then stays empty and Get gives 0 for each
    /// pair.
    /// </summary>
    readonly byte[] gpos;
    readonly List<List<int>> lookups = [];   // per lookup, the absolute offsets of its PairPos subtables
    readonly Dictionary<(ushort, ushort), int> cache = [];

    public int UnitsPerEm { get; }

    public Kerning(SKTypeface typeface)
    {
        UnitsPerEm = typeface.UnitsPerEm;
        const uint tag = 'G' << 24 | 'P' << 16 | 'O' << 8 | 'S';
        gpos = typeface.GetTableData(tag) ?? [];
        // The header reads below reach byte 9, so a shorter table is treated as having no kerning.
        if (gpos.Length < 10) return;
        int featureList = U16(6), lookupList = U16(8);
        // Several feature records can name the same lookup. The set keeps it once, as Get would
        // otherwise add its value twice.
        var used = new SortedSet<int>();
        int featureCount = U16(featureList);
        for (int i = 0; i < featureCount; i++)
        {
            // Records follow a 2-byte count and take 6 bytes: a 4-byte tag, then an offset counted
            // from the start of the feature list.
            int rec = featureList + 2 + i * 6;
            if (gpos[rec] != 'k' || gpos[rec + 1] != 'e' || gpos[rec + 2] != 'r' || gpos[rec + 3] != 'n') continue;
            int feature = featureList + U16(rec + 4);
            int n = U16(feature + 2);
            for (int k = 0; k < n; k++) used.Add(U16(feature + 4 + k * 2));
        }
        foreach (int index in used)
        {
            var subtables = new List<int>();
            // Added before it is filled: a lookup of another type leaves an empty list, which
            // contributes 0.
            lookups.Add(subtables);
            int lookup = lookupList + U16(lookupList + 2 + index * 2);
            int type = U16(lookup);
            int count = U16(lookup + 4);
            for (int k = 0; k < count; k++)
            {
                int sub = lookup + U16(lookup + 6 + k * 2);
                if (type == 9)
                {
                    // extension: the real subtable sits at a 32-bit offset
                    if (U16(sub + 2) != 2) continue;
                    // The 32-bit offset counts from the extension subtable itself, not from the
                    // lookup.
                    sub += (int)BinaryPrimitives.ReadUInt32BigEndian(gpos.AsSpan(sub + 4));
                }
                else if (type != 2) continue;
                subtables.Add(sub);
            }
        }
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(gpos.AsSpan(at));
    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(gpos.AsSpan(at));

    /// <summary>
    /// Each set bit in the low byte stands for one 2-byte field, so format 0x5 takes 4 bytes and
    /// format 0 none.
    /// </summary>
    static int ValueSize(int format) => System.Numerics.BitOperations.PopCount((uint)format & 0xFF) * 2;

    /// <summary>The x-advance adjustment of the first value record, or 0 when it has none.</summary>
    int XAdvance(int record, int format)
    {
        if ((format & 0x4) == 0) return 0;
        // Fields are stored in bit order, so the two placement fields, where present, come before
        // the advance: format 0x5 skips 2 bytes.
        int skip = System.Numerics.BitOperations.PopCount((uint)format & 0x3) * 2;
        return S16(record + skip);
    }

    /// <summary>
    /// Gives the glyph's index within the coverage table, or -1 if absent. Format 1 is a sorted
    /// glyph array, hence the binary search. Format 2 holds ranges: one for glyphs 10 to 20 with
    /// start index 5 gives glyph 12 index 7.
    /// </summary>
    int CoverageIndex(int coverage, ushort glyph)
    {
        int format = U16(coverage);
        if (format == 1)
        {
            int n = U16(coverage + 2);
            int lo = 0, hi = n - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2, g = U16(coverage + 4 + mid * 2);
                if (g == glyph) return mid;
                if (g < glyph) lo = mid + 1; else hi = mid - 1;
            }
        }
        else if (format == 2)
        {
            int n = U16(coverage + 2);
            for (int i = 0; i < n; i++)
            {
                int r = coverage + 4 + i * 6;
                if (glyph >= U16(r) && glyph <= U16(r + 2)) return U16(r + 4) + glyph - U16(r);
            }
        }
        return -1;
    }

    /// <summary>
    /// A glyph that is not listed belongs to class 0, which is a real class with its own values and
    /// not a failure.
    /// </summary>
    int ClassOf(int classDef, ushort glyph)
    {
        int format = U16(classDef);
        if (format == 1)
        {
            int start = U16(classDef + 2), n = U16(classDef + 4);
            return glyph >= start && glyph < start + n ? U16(classDef + 6 + (glyph - start) * 2) : 0;
        }
        if (format == 2)
        {
            int n = U16(classDef + 2);
            for (int i = 0; i < n; i++)
            {
                int r = classDef + 4 + i * 6;
                if (glyph >= U16(r) && glyph <= U16(r + 2)) return U16(r + 4);
            }
        }
        return 0;
    }

    /// <summary>The kerning between two glyphs in font units (negative: closer).</summary>
    public int Get(ushort first, ushort second)
    {
        if (cache.TryGetValue((first, second), out int v)) return v;
        int total = 0;
        foreach (var subtables in lookups)
            total += Lookup(subtables, first, second);
        cache[(first, second)] = total;
        return total;
    }

    /// <summary>One lookup: the first of its subtables that covers the pair gives the value.</summary>
    int Lookup(List<int> subtables, ushort first, ushort second)
    {
        foreach (int sub in subtables)
        {
            int format = U16(sub);
            int cov = CoverageIndex(sub + U16(sub + 2), first);
            if (cov < 0) continue;
            int f1 = U16(sub + 4), f2 = U16(sub + 6);
            if (format == 1)
            {
                if (cov >= U16(sub + 8)) continue;
                int set = sub + U16(sub + 10 + cov * 2);
                // A pair record is the second glyph's id plus both value records: with f1 = 4 and
                // f2 = 0 that is 2 + 2 + 0 = 4 bytes.
                int n = U16(set), size = 2 + ValueSize(f1) + ValueSize(f2);
                int found = -1, lo = 0, hi = n - 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2, g = U16(set + 2 + mid * size);
                    if (g == second) { found = mid; break; }
                    if (g < second) lo = mid + 1; else hi = mid - 1;
                }
                // The pair may still be in a later subtable, so a miss here moves on and does not
                // return 0.
                if (found < 0) continue;
                return XAdvance(set + 2 + found * size + 2, f1);
            }
            if (format == 2)
            {
                int c1 = ClassOf(sub + U16(sub + 8), first), c2 = ClassOf(sub + U16(sub + 10), second);
                int n1 = U16(sub + 12), n2 = U16(sub + 14);
                if (c1 >= n1 || c2 >= n2) continue;
                int size = ValueSize(f1) + ValueSize(f2);
                // The matrix is stored row by row, one row per first class: c1 = 2, c2 = 3 and n2
                // = 5 pick record 13. A 0 found here is final, and later subtables are not asked.
                return XAdvance(sub + 16 + (c1 * n2 + c2) * size, f1);
            }
        }
        return 0;
    }
}
