/*
 * Walks the font's table directory to its cmap table, picks one Unicode subtable there and expands
 * its ranges into single codepoints. Read does the choosing and hands the subtable to ReadFormat12
 * or ReadFormat4, which add to a shared sorted set; that set removes duplicates and gives the
 * ascending order. Multi-byte numbers are read through U16 and U32, whose slices are
 * bounds-checked, so an offset past the data throws and ReadCodepoints turns that into
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Gridfall.Engine;

/// <summary>
/// Reads which codepoints a TrueType or OpenType font maps to a glyph, from its character map, so a
/// font is loaded with every character it holds and nothing it lacks.
/// </summary>
public static class TrueTypeCmap
{
    /// <summary>The codepoints with a glyph, ascending. Throws <see cref="InvalidDataException"/> on a malformed font.</summary>
    public static int[] ReadCodepoints(ReadOnlySpan<byte> font)
    {
        try
        {
            return Read(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("the font's character map runs past the end of the file", e);
        }
    }

    private static int[] Read(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header, with the table's offset 8
            // bytes in: record 2 starts at 44 and its offset is at 52.
            int record = 12 + i * 16;
            if (font[record] == 'c' && font[record + 1] == 'm' && font[record + 2] == 'a' && font[record + 3] == 'p')
            {
                cmap = (int)U32(font, record + 8);
                break;
            }
        }

        if (cmap < 0) throw new InvalidDataException("the font has no character map");

        // Prefer the full Unicode map (format 12), then the basic-plane one (format 4).
        int best = -1, bestFormat = 0;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int offset = cmap + (int)U32(font, record + 4);
            int format = U16(font, offset);
            // Format 12 replaces whatever was found before, while format 4 is taken only as long
            // as no format 12 has been seen, so the order of the subtables does not matter between
            // the two.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = offset;
                bestFormat = format;
            }
        }

        var result = new SortedSet<int>();
        if (bestFormat == 12) ReadFormat12(font, best, result);
        else if (bestFormat == 4) ReadFormat4(font, best, result);
        else throw new InvalidDataException("the font has no Unicode character map");
        var array = new int[result.Count];
        result.CopyTo(array);
        return array;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, SortedSet<int> into)
    {
        // The field stores twice the segment count.
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        // Two padding bytes separate the end codes from the start codes. With 3 segments the ends
        // begin at table + 14 and the starts at table + 22.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2);
            int start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int range = U16(font, rangeAt);
            // 0xFFFF is a noncharacter used by the format's closing segment, so it is left out.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own entry's position: entry at
                    // 100, range 8 and the fourth character give 100 + 8 + 6 = 114. A stored 0
                    // means no glyph, so the delta must not be added to it.
                    glyph = U16(font, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, SortedSet<int> into)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = table + 16 + (int)g * 12;
            long start = U32(font, group);
            long end = U32(font, group + 4);
            long glyph = U32(font, group + 8);
            // Capping at the last Unicode codepoint bounds the loop for a huge end value and keeps
            // the cast to int exact.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyphs run on with the codepoints, so only the one landing on glyph 0 is
                // skipped: a group from 0x20 at glyph 0 drops 0x20 and keeps 0x21.
                if (glyph + (c - start) != 0) into.Add((int)c);
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
