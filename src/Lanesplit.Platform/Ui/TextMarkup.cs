using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>
/// One stretch of a label drawn in one style: <see cref="length"/> characters of the source string from
/// <see cref="start"/>, or a line break. Runs point into the label's own string, so parsing allocates nothing
/// beyond the run list.
/// </summary>
public struct TextRun
{
    public int start, length;
    /// <summary>Font size in canvas units.</summary>
    public float size;
    public Color color;
    public bool bold, italic, underline;
    /// <summary>The colour comes from a colour tag (otherwise it is the label's own colour at parse time).</summary>
    public bool colorTag;
    /// <summary>Fixed advance per character as a fraction of <see cref="size"/> (0: the font's own widths).</summary>
    public float monospace;
    /// <summary>The run is a line break (it has no characters).</summary>
    public bool lineBreak;

    public readonly string TextOf(string source) => lineBreak ? "\n" : source.Substring(start, length);
    public readonly ReadOnlySpan<char> SpanOf(string source) => source.AsSpan(start, length);
}

/// <summary>
/// Reads the inline tags the game writes into its labels and turns a marked-up string into styled runs:
/// &lt;size=40&gt; (canvas units), &lt;size=90%&gt; (of the label's size), &lt;size=+4&gt;/&lt;size=-4&gt;,
/// &lt;size=1.5em&gt;, &lt;color=#B50202&gt; (also #RGB, #RRGGBBAA, a few names, and the short form &lt;#B50202&gt;),
/// &lt;mspace=6.5&gt; (monospaced digits; the number is tenths of the font size, or "em"), &lt;b&gt;, &lt;i&gt;,
/// &lt;u&gt;, &lt;br&gt;, &lt;noparse&gt;, their closing tags, and "\n" line breaks.
/// Each kind of tag nests on its own stack, so overlapping tags close the right thing. A closing tag with
/// nothing open is dropped; an unknown tag, a known tag with a bad value, or a '&lt;' without '&gt;' is shown
/// literally.
/// </summary>
public static class TextMarkup
{
    const int MaxDepth = 32;

    [ThreadStatic] static float[]? _sizes;
    [ThreadStatic] static Color[]? _colors;
    [ThreadStatic] static float[]? _mspaces;

    /// <summary>Parses into a new list.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, Color baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        Parse(text, baseSize, baseColor, baseBold, runs);
        return runs;
    }

    /// <summary>Parses into <paramref name="runs"/> (cleared first); no allocation once the list has grown.</summary>
    public static void Parse(string? text, float baseSize, Color baseColor, bool baseBold, List<TextRun> runs, bool richText = true)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var sizes = _sizes ??= new float[MaxDepth];
        var colors = _colors ??= new Color[MaxDepth];
        var mspaces = _mspaces ??= new float[MaxDepth];
        int nSize = 0, nColor = 0, nMspace = 0, bold = 0, italic = 0, underline = 0;
        bool noparse = false;

        var cur = new TextRun { size = baseSize, color = baseColor, bold = baseBold };
        int runStart = 0;
        int i = 0;

        void Flush(int end)
        {
            if (end > runStart)
            {
                var r = cur;
                r.start = runStart;
                r.length = end - runStart;
                runs.Add(r);
            }
        }

        void Restyle()
        {
            cur.size = nSize > 0 ? sizes[nSize - 1] : baseSize;
            cur.color = nColor > 0 ? colors[nColor - 1] : baseColor;
            cur.colorTag = nColor > 0;
            cur.monospace = nMspace > 0 ? mspaces[nMspace - 1] : 0f;
            cur.bold = baseBold || bold > 0;
            cur.italic = italic > 0;
            cur.underline = underline > 0;
        }

        void LineBreak()
        {
            var r = cur;
            r.start = i;
            r.length = 0;
            r.lineBreak = true;
            runs.Add(r);
        }

        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush(i);
                LineBreak();
                i++;
                runStart = i;
                continue;
            }
            if (ch == '\r')
            {
                Flush(i);
                i++;
                runStart = i;
                continue;
            }
            if (ch != '<' || !richText)
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) { i++; continue; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (noparse)
            {
                if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                {
                    Flush(i);
                    noparse = false;
                    i = close + 1;
                    runStart = i;
                }
                else i++;
                continue;
            }
            float curSize = nSize > 0 ? sizes[nSize - 1] : baseSize;
            var kind = Apply(tag, baseSize, curSize, out float number, out Color color);
            if (kind == TagKind.Literal) { i++; continue; }

            Flush(i);
            switch (kind)
            {
                case TagKind.Size: if (nSize < MaxDepth) sizes[nSize++] = number; break;
                case TagKind.EndSize: if (nSize > 0) nSize--; break;
                case TagKind.Color: if (nColor < MaxDepth) colors[nColor++] = color; break;
                case TagKind.EndColor: if (nColor > 0) nColor--; break;
                case TagKind.Mspace: if (nMspace < MaxDepth) mspaces[nMspace++] = number; break;
                case TagKind.EndMspace: if (nMspace > 0) nMspace--; break;
                case TagKind.Bold: bold++; break;
                case TagKind.EndBold: if (bold > 0) bold--; break;
                case TagKind.Italic: italic++; break;
                case TagKind.EndItalic: if (italic > 0) italic--; break;
                case TagKind.Underline: underline++; break;
                case TagKind.EndUnderline: if (underline > 0) underline--; break;
                case TagKind.NoParse: noparse = true; break;
                case TagKind.EndNoParse: break;
                case TagKind.Break: i = close + 1; Restyle(); LineBreak(); runStart = i; continue;
            }
            Restyle();
            i = close + 1;
            runStart = i;
        }
        Flush(text.Length);
    }

    /// <summary>The characters a player would read, without any tags.</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var runs = new List<TextRun>();
        Parse(text, 10f, Color.white, false, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs)
        {
            if (r.lineBreak) sb.Append('\n');
            else sb.Append(text, r.start, r.length);
        }
        return sb.ToString();
    }

    enum TagKind
    {
        Literal, Size, EndSize, Color, EndColor, Mspace, EndMspace, Bold, EndBold, Italic, EndItalic,
        Underline, EndUnderline, Break, NoParse, EndNoParse,
    }

    static TagKind Apply(ReadOnlySpan<char> tag, float baseSize, float curSize, out float number, out Color color)
    {
        number = 0f;
        color = default;
        // "a < b" is a comparison, not a tag: a tag starts right after its '<'.
        if (tag.IsEmpty || char.IsWhiteSpace(tag[0])) return TagKind.Literal;
        tag = tag.TrimEnd();
        if (tag[0] == '/')
        {
            var n = tag[1..].Trim();
            if (Is(n, "size")) return TagKind.EndSize;
            if (Is(n, "color")) return TagKind.EndColor;
            if (Is(n, "mspace")) return TagKind.EndMspace;
            if (Is(n, "b")) return TagKind.EndBold;
            if (Is(n, "i")) return TagKind.EndItalic;
            if (Is(n, "u")) return TagKind.EndUnderline;
            if (Is(n, "noparse")) return TagKind.EndNoParse;
            return TagKind.Literal;
        }
        if (tag[0] == '#') return TryColor(tag, out color) ? TagKind.Color : TagKind.Literal;
        int eq = tag.IndexOf('=');
        var name = eq < 0 ? tag : tag[..eq].Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(eq + 1)..].Trim());
        if (eq < 0)
        {
            if (Is(name, "b")) return TagKind.Bold;
            if (Is(name, "i")) return TagKind.Italic;
            if (Is(name, "u")) return TagKind.Underline;
            if (Is(name, "br")) return TagKind.Break;
            if (Is(name, "noparse")) return TagKind.NoParse;
            return TagKind.Literal;
        }
        if (Is(name, "size"))
        {
            if (!TrySize(value, baseSize, curSize, out number)) return TagKind.Literal;
            return TagKind.Size;
        }
        if (Is(name, "color"))
            return TryColor(value, out color) ? TagKind.Color : TagKind.Literal;
        if (Is(name, "mspace"))
        {
            bool em = value.EndsWith("em", StringComparison.OrdinalIgnoreCase);
            var digits = em ? value[..^2] : value;
            if (!TryNumber(digits, out float m) || m < 0f) return TagKind.Literal;
            number = em ? m : m / 10f;
            return TagKind.Mspace;
        }
        return TagKind.Literal;
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool TryNumber(ReadOnlySpan<char> s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TrySize(ReadOnlySpan<char> v, float baseSize, float curSize, out float size)
    {
        size = 0f;
        if (v.IsEmpty) return false;
        if (v[^1] == '%')
        {
            if (!TryNumber(v[..^1], out float p) || p < 0f) return false;
            size = baseSize * p / 100f;
            return true;
        }
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryNumber(v[..^2], out float e) || e < 0f) return false;
            size = baseSize * e;
            return true;
        }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (v[0] == '+' || v[0] == '-')
        {
            if (!TryNumber(v, out float d)) return false;
            size = MathF.Max(0f, curSize + d);
            return true;
        }
        if (!TryNumber(v, out size) || size < 0f) return false;
        return true;
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or one of a few colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.IsEmpty) return false;
        if (v[0] != '#')
        {
            switch (v.ToString().ToLowerInvariant())
            {
                case "white": color = Color.white; return true;
                case "black": color = Color.black; return true;
                case "red": color = new Color(1f, 0f, 0f); return true;
                case "green": color = new Color(0f, 1f, 0f); return true;
                case "blue": color = new Color(0f, 0f, 1f); return true;
                case "yellow": color = new Color(1f, 1f, 0f); return true;
                case "orange": color = new Color(1f, 0.5f, 0f); return true;
                case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
                case "grey":
                case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
                default: return false;
            }
        }
        var h = v[1..];
        int n = h.Length;
        if (n is not (3 or 4 or 6 or 8)) return false;
        Span<int> ch = stackalloc int[4];
        ch[3] = 255;
        bool shortForm = n <= 4;
        int count = shortForm ? n : n / 2;
        for (int k = 0; k < count; k++)
        {
            if (shortForm)
            {
                int d = Hex(h[k]);
                if (d < 0) return false;
                ch[k] = d * 17;
            }
            else
            {
                int hi = Hex(h[2 * k]), lo = Hex(h[2 * k + 1]);
                if (hi < 0 || lo < 0) return false;
                ch[k] = hi * 16 + lo;
            }
        }
        color = new Color(ch[0] / 255f, ch[1] / 255f, ch[2] / 255f, ch[3] / 255f);
        return true;
    }

    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
