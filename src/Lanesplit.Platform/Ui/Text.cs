using System.Numerics;

namespace Lanesplit.Platform;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. Its string may carry the inline tags of <see cref="TextMarkup"/> (sizes, colours, monospaced
/// digits, bold, line breaks); the label keeps the parsed runs and re-reads them only when the text or the
/// base style changes. Labels do not catch the pointer unless asked, so a caption never swallows a click.
/// </summary>
public class Text : Graphic
{
    string _text = "";
    readonly List<TextRun> _runs = new();
    string? _parsedText;
    float _parsedSize;
    bool _parsedBold, _parsedRich;

    public float fontSize = 36f;
    public bool bold;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool richText = true;
    /// <summary>Break lines that are wider than the rectangle at spaces.</summary>
    public bool wordWrap = true;
    /// <summary>Shrink the whole label until it fits its rectangle.</summary>
    public bool autoShrink;
    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;

    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>Outline width in canvas units.</summary>
    public float outlineWidth = 2f;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public Vector2 shadowOffset = new(2f, -3f);

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    Dictionary<int, string>? _written;

    /// <summary>
    /// Sets the text from characters without making a new string each time it changes: the label keeps one
    /// string of each length it has shown and writes the characters into it (a HUD figure that changes every
    /// frame then costs nothing). The string read back from <see cref="text"/> is only good until the next call.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_text.AsSpan())) return;
        if (chars.Length == 0) { _text = ""; return; }
        _written ??= new Dictionary<int, string>();
        if (!_written.TryGetValue(chars.Length, out var target))
        {
            target = new string('\0', chars.Length);
            _written[chars.Length] = target;
        }
        unsafe
        {
            fixed (char* p = target) chars.CopyTo(new Span<char>(p, chars.Length));
        }
        _text = target;
        _parsedText = null;   // same string, new characters: read the tags again
    }

    /// <summary>The styled runs of the current text (tags read; colour-less runs carry the label's colour).</summary>
    public List<TextRun> runs
    {
        get
        {
            if (!ReferenceEquals(_parsedText, _text) || _parsedSize != fontSize || _parsedBold != bold || _parsedRich != richText)
            {
                TextMarkup.Parse(_text, fontSize, color, bold, _runs, richText);
                _parsedText = _text;
                _parsedSize = fontSize;
                _parsedBold = bold;
                _parsedRich = richText;
            }
            return _runs;
        }
    }

    /// <summary>The text as the player reads it, without tags.</summary>
    public string plainText => richText ? TextMarkup.StripTags(_text) : _text;
}
