using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Small helpers that make UI objects in one line each, so a scene builder reads like the panel it lays out.
/// Positions are canvas units (1920×1080 reference, y up); anchors and pivots are fractions of the parent.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    /// <summary>A root canvas object.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, bool navigation = true) =>
        new GameObject(name).AddComponent<Canvas>(c => { c.sortingOrder = sortingOrder; c.navigation = navigation; });

    /// <summary>An empty element under <paramref name="parent"/>, anchored at one point with a fixed size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = anchor;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
    }

    /// <summary>An empty element that fills its parent (with margins).</summary>
    public static RectTransform Fill(Transform parent, string name, float margin = 0f)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.Stretch(margin, margin, margin, margin);
        return r;
    }

    /// <summary>A coloured panel (a rounded rectangle when <paramref name="cornerRadius"/> &gt; 0).</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var r = Rect(parent, name, anchor, position, size);
        return r.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.shape = cornerRadius > 0f ? UiShape.RoundedRect : UiShape.Rect;
            i.cornerRadius = cornerRadius;
        });
    }

    /// <summary>A text label.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 36f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var r = Rect(parent, name, anchor, position, size);
        return r.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color ?? Color.white;
            t.alignment = alignment;
        });
    }

    /// <summary>A rounded button with a caption (child "Text") and a click handler.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action? onClick = null, Color? color = null, float fontSize = 36f)
    {
        var bg = Panel(parent, name, anchor, position, size, color ?? new Color(0.16f, 0.18f, 0.22f, 0.92f), MathF.Min(size.Y * 0.25f, 18f));
        var b = bg.gameObject.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            var label = new GameObject("Text", bg.transform);
            label.AddComponent<RectTransform>().Stretch(8f, 4f, 8f, 4f);
            label.AddComponent<Text>(t => { t.text = caption; t.fontSize = fontSize; t.bold = true; });
        }
        return b;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, float value, bool wholeNumbers = false, Color? fill = null)
    {
        var track = Panel(parent, name, anchor, position, size, new Color(1f, 1f, 1f, 0.18f), size.Y * 0.5f);
        var fillObj = new GameObject("Fill", track.transform);
        var fillRect = fillObj.AddComponent<RectTransform>();
        fillRect.Stretch();
        fillRect.pivot = new Vector2(0f, 0.5f);
        fillObj.AddComponent<Image>(i => { i.color = fill ?? new Color(0.2f, 0.7f, 1f); i.shape = UiShape.RoundedRect; i.cornerRadius = size.Y * 0.5f; i.raycastTarget = false; });
        var handleObj = new GameObject("Handle", track.transform);
        var handle = handleObj.AddComponent<RectTransform>(r => { r.sizeDelta = new Vector2(size.Y * 1.6f, size.Y * 1.6f); });
        handleObj.AddComponent<Image>(i => { i.shape = UiShape.Circle; i.raycastTarget = false; });
        var s = track.gameObject.AddComponent<Slider>(sl => { sl.fillRect = fillRect; sl.handleRect = handle; });
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
