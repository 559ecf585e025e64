/*
 * Turns the bytes of a TrueType font into text-measuring numbers expressed per em. Read calls
 * Parse, which finds four tables through the font's directory, copies the vertical extents and
 * advances out of them, and looks up a glyph number for each requested character through
 * CharacterMap. The finished object holds only those copies, not the file, and nothing changes
 * them afterwards. RaylibFont builds one in its constructor, uses HasGlyph to choose which
 * characters go into its atlases, and measures text with the advances and line height.
 */
using System.Buffers.Binary;

namespace Durak.Engine.Raylib.Fonts;

/// <summary>
/// The scale-free metrics of a TrueType font read straight from its tables: units per em, the
/// vertical extents and each character's advance. Text is measured with these, so a label's width
/// does not depend on which rasterised size happens to draw it.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Advances in font units, indexed by glyph number rather than by character. It can be shorter
    /// than the font's glyph count, see AdvanceEm.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// Character to glyph number, holding only characters that were passed to Read and that the
    /// font maps to a glyph other than 0.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> glyphOf)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _glyphOf = glyphOf;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// False also for a character the font has but that was not among those given to Read.
    /// </summary>
    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance of <paramref name="codepoint"/> in ems; 0 for a character the font lacks.</summary>
    public float AdvanceEm(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var glyph))
            return 0;
        // Glyphs past the end of the list share its last advance, which is how fixed-width fonts
        // store a single width. With 3 advances, glyph 10 reads index 2; an advance of 1024 at
        // 2048 units per em gives 0.5.
        var advance = _advances[Math.Min(glyph, _advances.Length - 1)];
        return advance / (float)UnitsPerEm;
    }

    /// <summary>Ascender to descender, in ems: what raylib calls the font size.</summary>
    public float ExtentEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>
    /// Descender is negative, so subtracting it adds the depth: 1900, -500 and a gap of 100 at 2000
    /// units per em give 1.25.
    /// </summary>
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <summary>Reads the metrics of the characters in <paramref name="codepoints"/> from a .ttf file's bytes.</summary>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> file, IEnumerable<int> codepoints)
    {
        // Parse leaves many bounds to the span slices, which throw ArgumentOutOfRangeException
        // when a read passes the end. Translating it here gives callers InvalidDataException for
        // cut-off files as well as for the explicit checks.
        try
        {
            return Parse(file, codepoints);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A table that claims more than the file holds.
            throw new InvalidDataException("Font file is truncated or damaged", e);
        }
    }

    private static TrueTypeMetrics Parse(ReadOnlySpan<byte> file, IEnumerable<int> codepoints)
    {
        var head = FindTable(file, "head");
        var hhea = FindTable(file, "hhea");
        var hmtx = FindTable(file, "hmtx");
        var cmap = FindTable(file, "cmap");

        var unitsPerEm = U16(head, 18);
        // UnitsPerEm divides every metric, so zero would yield infinities or NaN instead of
        // widths.
        if (unitsPerEm == 0)
            throw new InvalidDataException("Font has zero units per em");
        var ascender = I16(hhea, 4);
        var descender = I16(hhea, 6);
        var lineGap = I16(hhea, 8);
        var metricCount = U16(hhea, 34);
        // Each entry is four bytes, the advance followed by a side bearing that is skipped.
        if (metricCount == 0 || hmtx.Length < metricCount * 4)
            throw new InvalidDataException("Font's horizontal metrics are truncated");
        var advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
            advances[i] = U16(hmtx, i * 4);

        var map = CharacterMap.Open(cmap);
        var glyphOf = new Dictionary<int, int>();
        foreach (var codepoint in codepoints)
        {
            var glyph = map.GlyphOf(codepoint);
            // Glyph 0 is the font's missing-glyph box, so such characters are left out and count
            // as absent.
            if (glyph != 0)
                glyphOf[codepoint] = glyph;
        }

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, glyphOf);
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> file, string tag)
    {
        if (file.Length < 12)
            throw new InvalidDataException("Not a TrueType font: too short");
        var count = U16(file, 4);
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at 44. A directory
            // cut short ends the search as if the table were absent.
            var record = 12 + i * 16;
            if (record + 16 > file.Length)
                break;
            if (file[record] == tag[0] && file[record + 1] == tag[1] && file[record + 2] == tag[2] && file[record + 3] == tag[3])
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 12)..]);
                if (offset < 0 || length < 0 || offset + length > file.Length)
                    throw new InvalidDataException($"Font table '{tag}' lies outside the file");
                return file.Slice(offset, length);
            }
        }

        throw new InvalidDataException($"Font has no '{tag}' table");
    }

    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);

    private static short I16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadInt16BigEndian(data[offset..]);

    private static uint U32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);

    /// <summary>The Unicode subtable of 'cmap', format 4 (the basic plane) or 12 (all planes).</summary>
    private readonly ref struct CharacterMap
    {
        /// <summary>
        /// A view into the caller's bytes running from the chosen subtable to the end of cmap, so
        /// length checks against it do not stop at the subtable's own end.
        /// </summary>
        private readonly ReadOnlySpan<byte> _table;
        private readonly int _format;

        private CharacterMap(ReadOnlySpan<byte> table, int format)
        {
            _table = table;
            _format = format;
        }

        public static CharacterMap Open(ReadOnlySpan<byte> cmap)
        {
            var count = U16(cmap, 2);
            var best = -1;
            var bestFormat = 0;
            for (var i = 0; i < count; i++)
            {
                var platform = U16(cmap, 4 + i * 8);
                var encoding = U16(cmap, 6 + i * 8);
                var offset = (int)U32(cmap, 8 + i * 8);
                if (offset + 2 > cmap.Length)
                    continue;
                var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode)
                    continue;
                var format = U16(cmap, offset);
                // Format 12 wins wherever it stands in the list, as it also reaches characters
                // above U+FFFF; format 4 is taken only while no 12 has been found.
                if (format == 12 || (format == 4 && bestFormat != 12))
                {
                    best = offset;
                    bestFormat = format;
                }
            }

            if (best < 0)
                throw new InvalidDataException("Font has no Unicode character map");
            return new CharacterMap(cmap[best..], bestFormat);
        }

        public int GlyphOf(int codepoint) => _format == 12 ? Format12(codepoint) : Format4(codepoint);

        private int Format4(int codepoint)
        {
            if (codepoint > 0xFFFF)
                return 0;
            // The field stores twice the segment count. Four parallel arrays follow, with two
            // padding bytes after the first: for 2 segments they start at 14, 20, 24 and 28.
            var segments = U16(_table, 6) / 2;
            var ends = 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var rangeOffsets = deltas + segments * 2;
            for (var i = 0; i < segments; i++)
            {
                // Segments are sorted by their end, so the first one ending at or after the
                // character is the only candidate; if it starts later, the character falls in a
                // gap.
                if (U16(_table, ends + i * 2) < codepoint)
                    continue;
                var start = U16(_table, starts + i * 2);
                if (start > codepoint)
                    return 0;
                var delta = U16(_table, deltas + i * 2);
                var rangeOffset = U16(_table, rangeOffsets + i * 2);
                // The delta is added modulo 65536, so an unsigned read still handles negative
                // ones: 65 + 65508 = 65573, masked to 37.
                if (rangeOffset == 0)
                    return (codepoint + delta) & 0xFFFF;
                // The range offset counts from its own position in the array. With the array at
                // 28, segment 0, offset 4 and the fourth character of the segment, the glyph is
                // read at 28 + 4 + 6 = 38.
                var at = rangeOffsets + i * 2 + rangeOffset + (codepoint - start) * 2;
                if (at + 2 > _table.Length)
                    return 0;
                var glyph = U16(_table, at);
                // A stored 0 means missing and must stay 0; adding the delta would turn it into
                // some unrelated glyph.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }

            return 0;
        }

        private int Format12(int codepoint)
        {
            var groups = (int)U32(_table, 12);
            for (var i = 0; i < groups; i++)
            {
                var group = 16 + i * 12;
                if (group + 12 > _table.Length)
                    return 0;
                var start = U32(_table, group);
                var end = U32(_table, group + 4);
                // Glyph numbers run in step with characters inside a group: one starting at 0x410
                // with glyph 500 maps 0x413 to 503.
                if (codepoint >= start && codepoint <= end)
                    return (int)(U32(_table, group + 8) + (codepoint - start));
            }

            return 0;
        }
    }
}
