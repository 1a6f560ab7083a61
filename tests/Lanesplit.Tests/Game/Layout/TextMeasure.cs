/*
 * Predicts in pixels where a label's text will land, so layout tests can check it without a
 * window. Lay calls Measure for the wrapped width and height, repeats it with a smaller factor
 * while an auto-shrinking text overflows, then aligns the result in the rectangle. Measure adds up
 * character widths from FontAdvances, which parses a font once for regular and once for bold and
 * keeps both in static fields. Text and rectangle are only read; the outcome comes back as a Laid
 * value.
 */
using System.Buffers.Binary;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Layout;

/// <summary>The advance widths of a TrueType face, read from its cmap (format 4) and hmtx tables.</summary>
sealed class FontAdvances
{
    readonly Dictionary<int, int> _glyphOf = new();
    readonly ushort[] _advance;
    readonly float _unitsPerEm;

    /// <summary>
    /// Offsets follow the big-endian TrueType layout. The table directory has to be read first,
    /// because every later read starts from a table's offset; a font without one of the named
    /// tables throws on the dictionary lookup.
    /// </summary>
    FontAdvances(byte[] f)
    {
        var tables = new Dictionary<string, int>();
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            // The directory starts after a 12-byte header and holds 16-byte records: the tag at +0
            // and the table's offset at +8. Record 2 is therefore at byte 44.
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        _unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(tables["head"] + 18));
        int hMetrics = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(tables["hhea"] + 34));
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(tables["maxp"] + 4));
        _advance = new ushort[glyphs];
        int hmtx = tables["hmtx"];
        // Only the first hMetrics glyphs have their own 4-byte entry, advance first. Later glyphs
        // share the last advance, hence the Math.Min.
        for (int g = 0; g < glyphs; g++)
            _advance[g] = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(hmtx + 4 * Math.Min(g, hMetrics - 1)));
        int cmap = tables["cmap"];
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 4 + 8 * i));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 6 + 8 * i));
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 8 + 8 * i));
            // Takes the first format 4 subtable that is Unicode (platform 3 with encoding 1, or
            // platform 0); the break below ends the search there.
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(off)) != 4 || !(platform == 3 && encoding == 1 || platform == 0)) continue;
            int segs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(off + 6)) / 2;
            // The four arrays lie one after another with 2 bytes per segment; the extra 2 skips
            // the padding word between the end codes and the start codes.
            int ends = off + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ends + 2 * s));
                int start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(starts + 2 * s));
                int delta = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(deltas + 2 * s));
                int range = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ranges + 2 * s));
                // 0xFFFF is the closing segment's marker and not a character, so it is left out.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    if (range == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        // A non-zero range offset counts from its own position in the array. With
                        // s = 3, range = 10 and c two past start, the glyph is read at ranges + 6
                        // + 10 + 4.
                        int at = ranges + 2 * s + range + 2 * (c - start);
                        g = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    _glyphOf.TryAdd(c, g);
                }
            }
            break;
        }
    }

    /// <summary>
    /// Scales font units to pixels: 1024 units of a 2048-unit em at 20 px give 10 px. An unmapped
    /// character takes the width of glyph 0.
    /// </summary>
    public float Advance(char c, float px) =>
        _advance[_glyphOf.TryGetValue(c, out var g) && g < _advance.Length ? g : 0] / _unitsPerEm * px;

    static FontAdvances? _regular, _bold;
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public static FontAdvances Regular => _regular ??= new FontAdvances(File.ReadAllBytes(RegularPath));
    public static FontAdvances Bold => _bold ??= new FontAdvances(File.ReadAllBytes(BoldPath));
}

/// <summary>
/// Where a label's text lands in its rectangle, the way the window lays it out: lines broken at "\n" and (with
/// word wrap) after spaces, shrunk in the same passes when it is set to shrink, aligned in the rectangle.
/// </summary>
static class TextMeasure
{
    public record struct Laid(UiRect Ink, bool Fits, bool BrokenInWord, float Shrink);

    const float LineGap = 1.12f;

    public static Laid Lay(Text t, UiRect rect)
    {
        var src = t.text;
        var runs = t.runs;
        float k = 1f;
        float maxW = t.wordWrap ? rect.width : float.MaxValue;
        var (w, h, broken) = Measure(src, runs, k, maxW);
        if (t.autoShrink && (w > rect.width + 0.5f || h > rect.height + 0.5f || broken))
            for (int pass = 0; pass < 8 && (w > rect.width + 0.5f || h > rect.height + 0.5f || broken); pass++)
            {
                // The tighter side sets the factor, but one pass at most halves the text. The
                // upper limit makes each pass shrink by at least 3%, or 10% when a word was
                // broken, since then the box may already fit and f alone would not shrink
                // anything.
                float f = MathF.Min(rect.width / MathF.Max(1f, w), rect.height / MathF.Max(1f, h));
                k *= Math.Clamp(f, 0.5f, broken ? 0.9f : 0.97f);
                (w, h, broken) = Measure(src, runs, k, maxW);
            }
        // the glyphs, not the gap below the last line, must fit the height
        bool fits = w <= rect.width + 1f && h / LineGap <= rect.height + 2f;
        float x = t.alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.x,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.xMax - w,
            _ => rect.x + (rect.width - w) / 2f,
        };
        // canvas y runs up: the upper alignments hang from the top edge
        float y = t.alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.yMax - h,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.y,
            _ => rect.y + (rect.height - h) / 2f,
        };
        // Dividing by LineGap leaves the sum of the line sizes. Three 20 px lines measure 67.2
        // high, so the ink is 60 high with 3.6 above and below.
        return new Laid(new UiRect(x, y + (h - h / LineGap) / 2f, w, h / LineGap), fits, broken, k);
    }

    static (float w, float h, bool brokenInWord) Measure(string src, List<TextRun> runs, float k, float maxW)
    {
        float widest = 0f, total = 0f, width = 0f, lineMax = 0f;
        bool brokenInWord = false, canBreak = false;
        foreach (var r in runs)
        {
            float px = r.size * k;
            if (r.lineBreak)
            {
                // An empty line has no lineMax yet, so it takes the height of the break's own run.
                total += MathF.Max(lineMax, px) * LineGap;
                widest = MathF.Max(widest, width);
                width = 0f; lineMax = 0f; canBreak = false;
                continue;
            }
            lineMax = MathF.Max(lineMax, px);
            var font = r.bold ? FontAdvances.Bold : FontAdvances.Regular;
            float sinceSpace = 0f;
            for (int i = r.start; i < r.start + r.length; i++)
            {
                char c = src[i];
                float adv = r.monospace > 0f ? MathF.Min(r.monospace, 0.7f) * px : font.Advance(c, px);
                // A space never starts a new line, and a character wider than maxW still gets
                // placed when the line is empty.
                if (width + adv > maxW && width > 0f && c != ' ')
                {
                    if (!canBreak) brokenInWord = true;
                    total += lineMax * LineGap;
                    // With a space on the line, the unfinished word moves down. At maxW 50 and 10
                    // px a character, "ab cdef" overflows at "e": 50 - 20 = 30 stays above and
                    // "cd" starts the next line with 20. Without a space the word itself is cut
                    // and reported as broken.
                    widest = MathF.Max(widest, canBreak ? width - sinceSpace : width);
                    width = canBreak ? sinceSpace : 0f;
                    canBreak = false;
                }
                width += adv;
                if (c == ' ') { canBreak = true; sinceSpace = 0f; }
                else sinceSpace += adv;
            }
        }
        total += lineMax * LineGap;
        widest = MathF.Max(widest, width);
        return (widest, total, brokenInWord);
    }
}
