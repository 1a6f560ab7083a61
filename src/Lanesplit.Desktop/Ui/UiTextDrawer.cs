/*
 * Draws one rich-text label per call to Draw. Layout first splits the runs into the shared Lines
 * list and reports the total height and widest line; with autoShrink, Draw lowers the scale k and
 * lays out again until the text fits or the passes run out. Draw then walks Lines from top to
 * bottom, and DrawLine paints each one as shadow, then outline, then face. Lines and _brokeWord
 * hold only the latest layout, so one label must be finished before the next begins. Advance
 * measures characters for both layout and drawing, which keeps the two in step.
 */
using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using Color = Lanesplit.Platform.Color;

namespace Lanesplit.Desktop.Ui;

/// <summary>
/// Lays out a label's styled runs into lines (breaking at "\n" and, when asked, at spaces to fit the width),
/// aligns them in the rectangle and draws them glyph by glyph, with monospaced stretches, outline and shadow.
/// </summary>
internal static class UiTextDrawer
{
    /// <summary>A line: from character <see cref="c0"/> of run <see cref="r0"/> to before <see cref="c1"/> of run <see cref="r1"/>.</summary>
    struct Line
    {
        /// <summary>
        /// The end is exclusive: c1 is the first character not on the line. On the last line r1
        /// equals runs.Count, one past the final run, so code that indexes runs with it must check
        /// the bound first.
        /// </summary>
        public int r0, c0, r1, c1;
        /// <summary>
        /// Both are in scaled pixels. maxPx is the largest run size on the line and sets its
        /// height; on a line wrapped at a space, width leaves that space out so that centring and
        /// right alignment ignore it.
        /// </summary>
        public float width, maxPx;
    }

    /// <summary>
    /// Reused from call to call to spare an allocation per label. Layout clears it, so its content
    /// is valid only until the next Layout.
    /// </summary>
    static readonly List<Line> Lines = new();
    const float Ascent = 0.8f;     // baseline below the top of a line box, as a fraction of the size
    const float LineGap = 1.12f;

    public static void Draw(Text t, Rectangle rect, Color tint, float groupAlpha, float s, UiFont regular, UiFont? bold)
    {
        var source = t.text;
        if (source.Length == 0) return;
        var runs = t.runs;
        if (runs.Count == 0) return;
        var baseColor = t.color * tint;
        // A label this faint would not be visible, so the layout work is skipped as well.
        if (baseColor.a * groupAlpha <= 0.002f) return;

        float k = 1f;
        // Without word wrap no width can exceed the limit, so only line-break runs split the text
        // and _brokeWord stays false.
        float maxWidth = t.wordWrap ? rect.Width : float.MaxValue;
        Layout(source, runs, s, k, maxWidth, regular, bold, out float totalH, out float widest);
        // The half pixel of slack keeps rounding in the measured sizes from starting a shrink.
        if (t.autoShrink && (widest > rect.Width + 0.5f || totalH > rect.Height + 0.5f || _brokeWord))
        {
            // Shrink in steps until it fits and no word is broken in two (a handful of passes at most).
            for (int pass = 0; pass < 8 && (widest > rect.Width + 0.5f || totalH > rect.Height + 0.5f || _brokeWord); pass++)
            {
                // The tighter of the two ratios wins: text 200 wide in a 150 wide rectangle gives
                // 0.75. The floor of 1 avoids dividing by zero for an empty layout.
                float f = MathF.Min(rect.Width / MathF.Max(1f, widest), rect.Height / MathF.Max(1f, totalH));
                // The upper bound makes each pass shrink by at least 3%, or 10% after a broken
                // word. That matters when f is 1 because the size fits and only a split word
                // remains. The lower bound stops one pass from more than halving the text.
                k *= Math.Clamp(f, 0.5f, _brokeWord ? 0.9f : 0.97f);
                Layout(source, runs, s, k, maxWidth, regular, bold, out totalH, out widest);
            }
        }

        float y = t.alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + rect.Height - totalH,
            _ => rect.Y + (rect.Height - totalH) / 2f,
        };
        float outline = t.outline ? MathF.Max(1f, t.outlineWidth * s * k) : 0f;
        // The Y offset is negated because screen Y grows downward, while a positive shadowOffset.Y
        // means up.
        var shadowOff = t.shadow ? new Vector2(t.shadowOffset.X, -t.shadowOffset.Y) * s * k : Vector2.Zero;

        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            float lineH = line.maxPx * LineGap * t.lineSpacing;
            float x = t.alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.X + rect.Width - line.width,
                _ => rect.X + (rect.Width - line.width) / 2f,
            };
            // Centres the box of the largest run in the line height, then goes down to its
            // baseline. With maxPx 20 and lineSpacing 1, lineH is 22.4, so the baseline lies 1.2 +
            // 16 = 17.2 below y.
            float baseline = y + (lineH - line.maxPx) / 2f + line.maxPx * Ascent;
            if (t.shadow) DrawLine(source, runs, line, x + shadowOff.X, baseline + shadowOff.Y, s, k, regular, bold, t.shadowColor, true, baseColor, groupAlpha, 0f);
            if (t.outline)
            {
                // The outline is the whole line drawn eight times in the flat outline colour,
                // shifted by the outline width at 45 degree steps. It has to come before the face,
                // which covers the middle.
                for (int d = 0; d < 8; d++)
                {
                    float ang = d * MathF.PI / 4f;
                    DrawLine(source, runs, line, x + MathF.Cos(ang) * outline, baseline + MathF.Sin(ang) * outline, s, k, regular, bold, t.outlineColor, true, baseColor, groupAlpha, 0f);
                }
            }
            // This is the only pass with a non-zero underlineAlpha, so underlines get neither
            // shadow nor outline.
            DrawLine(source, runs, line, x, baseline, s, k, regular, bold, default, false, baseColor, groupAlpha, 1f);
            y += lineH;
        }
    }

    static UiFont FontFor(in TextRun r, UiFont regular, UiFont? bold) => r.bold && bold != null ? bold : regular;

    /// <summary>A monospaced cell is at most this wide (in font sizes), so digits under a wide tag still read as one number.</summary>
    internal const float MaxMonospace = 0.7f;

    /// <summary>
    /// A monospaced run ignores the glyph's own width: a cell of 1 is cut to 0.7, so at 20 px every
    /// character takes 14 px.
    /// </summary>
    static float Advance(string src, int i, in TextRun r, float px, UiFont font) =>
        r.monospace > 0f ? MathF.Min(r.monospace, MaxMonospace) * px : font.Advance(src[i], px);

    /// <summary>Breaks the runs into <see cref="Lines"/>; returns the total height and the widest line.</summary>
    /// <summary>The last layout had to break a word in two (no space to break at).</summary>
    static bool _brokeWord;

    /// <summary>
    /// Walks the characters once, adding up advances and remembering the last space. When a
    /// character would overflow, the line is closed at that space, or right before the character if
    /// there is none. Needs at least one run.
    /// </summary>
    static void Layout(string src, List<TextRun> runs, float s, float k, float maxWidth, UiFont regular, UiFont? bold, out float totalH, out float widest)
    {
        Lines.Clear();
        _brokeWord = false;
        totalH = 0f;
        widest = 0f;
        var line = new Line { r0 = 0, c0 = runs[0].start, maxPx = 0f };
        float width = 0f;
        // The last place the line may break: after a space.
        int breakRun = -1, breakChar = 0;
        float breakWidth = 0f, breakMax = 0f;

        // Closes a line and stores a copy of it. A line with no text takes its height from the run
        // at r1, or the last run when r1 is past the end, so the empty line after a trailing break
        // still takes up space.
        void End(ref Line l, int r1, int c1, float w)
        {
            l.r1 = r1;
            l.c1 = c1;
            l.width = w;
            if (l.maxPx <= 0f) l.maxPx = runs[Math.Min(r1, runs.Count - 1)].size * s * k;
            Lines.Add(l);
        }

        for (int ri = 0; ri < runs.Count; ri++)
        {
            var r = runs[ri];
            float px = r.size * s * k;
            if (r.lineBreak)
            {
                if (line.maxPx <= 0f) line.maxPx = px;
                // The break run itself is the exclusive end, and the next line starts in the run
                // after it. Clearing breakRun keeps a later wrap from going back to a space on the
                // line just closed.
                End(ref line, ri, r.start, width);
                line = new Line { r0 = ri + 1, c0 = ri + 1 < runs.Count ? runs[ri + 1].start : 0 };
                width = 0f;
                breakRun = -1;
                continue;
            }
            var font = FontFor(r, regular, bold);
            line.maxPx = MathF.Max(line.maxPx, px);
            int end = r.start + r.length;
            for (int i = r.start; i < end; i++)
            {
                float adv = Advance(src, i, r, px, font);
                // A space never forces a wrap and may hang over the edge. The width > 0 test puts
                // at least one character on each line, so a glyph wider than the rectangle cannot
                // cause endless empty lines.
                if (width + adv > maxWidth && width > 0f && src[i] != ' ')
                {
                    if (breakRun >= 0)
                    {
                        // Break after the last space; what followed it starts the next line.
                        float carried = width - breakWidth;
                        line.maxPx = breakMax;
                        // With a limit of 100 and 10 px characters, "aaaa bbbbbb" overflows at the
                        // sixth b. breakWidth is 50, so this line is stored 40 wide without its
                        // space, and the 50 px of b's already measured carry over to the next.
                        End(ref line, breakRun, breakChar, breakWidth - SpaceBefore(src, runs, breakRun, breakChar, s, k, regular, bold));
                        line = new Line { r0 = breakRun, c0 = breakChar, maxPx = px };
                        width = carried;
                    }
                    else
                    {
                        _brokeWord = true;
                        End(ref line, ri, i, width);
                        line = new Line { r0 = ri, c0 = i, maxPx = px };
                        width = 0f;
                    }
                    breakRun = -1;
                }
                width += adv;
                if (src[i] == ' ')
                {
                    breakRun = ri;
                    breakChar = i + 1;
                    breakWidth = width;
                    // The height up to the space is kept so that a larger word moved to the next
                    // line does not make this one taller.
                    breakMax = line.maxPx;
                }
            }
        }
        // The last line is always stored, so Lines is never empty after a layout.
        End(ref line, runs.Count, src.Length, width);
        foreach (var l in Lines)
        {
            widest = MathF.Max(widest, l.width);
            totalH += l.maxPx * LineGap;
        }
    }

    /// <summary>
    /// Returns the advance of the single space just before a break position, or 0 when there is no
    /// such space in that run. Of several spaces in a row, only the last is taken off.
    /// </summary>
    static float SpaceBefore(string src, List<TextRun> runs, int ri, int ci, float s, float k, UiFont regular, UiFont? bold)
    {
        if (ci <= 0 || ri >= runs.Count) return 0f;
        var r = runs[ri];
        int idx = ci - 1;
        if (idx < r.start || idx >= r.start + r.length || src[idx] != ' ') return 0f;
        return Advance(src, idx, r, r.size * s * k, FontFor(r, regular, bold));
    }

    /// <summary>
    /// Paints the part of each run that lies on the line, moving x along by the same advances
    /// Layout used. With useFlat, tag colours are ignored; in each case the alpha is scaled by the
    /// label's own, so shadow and tagged text fade with it.
    /// </summary>
    static void DrawLine(string src, List<TextRun> runs, in Line line, float x, float baseline, float s, float k,
        UiFont regular, UiFont? bold, Color flat, bool useFlat, Color baseColor, float groupAlpha, float underlineAlpha)
    {
        for (int ri = line.r0; ri < runs.Count && ri <= line.r1; ri++)
        {
            var r = runs[ri];
            if (r.lineBreak) continue;
            // Only the first and last runs are clipped to the line's ends; runs between them are
            // drawn whole.
            int from = Math.Max(r.start, ri == line.r0 ? line.c0 : r.start);
            int to = Math.Min(r.start + r.length, ri == line.r1 ? line.c1 : r.start + r.length);
            if (to <= from) continue;
            float px = r.size * s * k;
            var font = FontFor(r, regular, bold);
            Color c;
            if (useFlat) c = new Color(flat.r, flat.g, flat.b, flat.a * baseColor.a);
            else if (r.colorTag) c = new Color(r.color.r, r.color.g, r.color.b, r.color.a * baseColor.a);
            else c = baseColor;
            var col = UiRenderer.ToRaylib(c, groupAlpha);
            // Each run hangs from the shared baseline by its own size, so mixed sizes line up at
            // the foot: with the baseline at 100, a 20 px run starts at 84 and a 10 px run at 92.
            float top = baseline - px * Ascent;
            float startX = x;
            // With no bold font supplied, weight is imitated by drawing each glyph a second time,
            // at least one pixel to the right. The advance does not change, so the layout still
            // holds.
            bool fauxBold = r.bold && bold == null;
            for (int i = from; i < to; i++)
            {
                char ch = src[i];
                float adv = Advance(src, i, r, px, font);
                if (ch != ' ')
                {
                    float gx = x;
                    if (r.monospace > 0f) gx += (adv - font.Advance(ch, px)) / 2f;   // centred in its cell
                    Raylib.DrawTextCodepoint(font.Font, ch, new Vector2(gx, top), px, col);
                    if (fauxBold) Raylib.DrawTextCodepoint(font.Font, ch, new Vector2(gx + MathF.Max(1f, px * 0.035f), top), px, col);
                }
                x += adv;
            }
            // Spans the whole run part, spaces included. underlineAlpha only switches the line on;
            // the colour is the run's own.
            if (r.underline && underlineAlpha > 0f)
                Raylib.DrawRectangleRec(new Rectangle(startX, baseline + px * 0.08f, x - startX, MathF.Max(1f, px * 0.06f)), col);
        }
    }
}
