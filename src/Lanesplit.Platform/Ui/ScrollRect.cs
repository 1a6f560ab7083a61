using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Clips the drawing and the pointer of everything below it to its own rectangle (a scroll view's window).
/// </summary>
public sealed class RectMask : Behaviour { }

/// <summary>
/// A view the player drags (or scrolls with the wheel) to move its <see cref="content"/> inside the
/// <see cref="viewport"/>, like the career map. The content stays within the view: it cannot be pulled past
/// its edges. A drag that starts on a button inside it scrolls instead of clicking once the pointer has moved
/// a little. After a drag the content glides to a stop (real time, so it works in a paused menu too).
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? content;
    /// <summary>The window (null: this object's rectangle).</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float scrollSensitivity = 60f;
    public UiEvent<Vector2> onValueChanged = new();

    Vector2 _velocity;
    bool _dragging;

    public Vector2 velocity => _velocity;
    public bool isDragging => _dragging;

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a canvas-unit delta (the axes it may move on only), kept inside the view.</summary>
    public void DragBy(Vector2 delta)
    {
        if (content == null) return;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        if (delta == Vector2.Zero) return;
        var before = content.anchoredPosition;
        content.anchoredPosition += delta / ContentScale();
        Clamp();
        var moved = content.anchoredPosition - before;
        if (_dragging)
        {
            float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
            _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
        }
        if (moved != Vector2.Zero) onValueChanged.Invoke(normalizedPosition, this);
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>A wheel turn: up (positive) moves a vertical view up, or a horizontal one left.</summary>
    internal void Wheel(float notches)
    {
        _velocity = Vector2.Zero;
        if (vertical) DragBy(new Vector2(0f, -notches * scrollSensitivity));
        else if (horizontal) DragBy(new Vector2(notches * scrollSensitivity, 0f));
    }

    float ContentScale()
    {
        if (content == null) return 1f;
        var s = content.transform.localScale;
        return MathF.Abs(s.X) > 1e-6f ? MathF.Abs(s.X) : 1f;
    }

    UiRect ViewRect() => (viewport ?? gameObject.GetComponent<RectTransform>())?.canvasRect ?? UiLayout.CanvasRectOf(transform, Input.State.ScreenSize);

    /// <summary>Pulls the content back so it covers the view (or sits at its top-left when smaller).</summary>
    public void Clamp()
    {
        if (content == null) return;
        var view = ViewRect();
        var c = content.canvasRect;
        Vector2 fix = Vector2.Zero;
        if (c.width <= view.width) fix.X = view.xMin - c.xMin;
        else if (c.xMin > view.xMin) fix.X = view.xMin - c.xMin;
        else if (c.xMax < view.xMax) fix.X = view.xMax - c.xMax;
        if (c.height <= view.height) fix.Y = view.yMax - c.yMax;
        else if (c.yMax < view.yMax) fix.Y = view.yMax - c.yMax;
        else if (c.yMin > view.yMin) fix.Y = view.yMin - c.yMin;
        if (!horizontal) fix.X = 0f;
        if (!vertical) fix.Y = 0f;
        if (fix != Vector2.Zero)
        {
            var scale = CanvasUnitsPerContentUnit();
            content.anchoredPosition += new Vector2(scale.X > 0 ? fix.X / scale.X : 0f, scale.Y > 0 ? fix.Y / scale.Y : 0f);
            if (fix.X != 0f) _velocity.X = 0f;
            if (fix.Y != 0f) _velocity.Y = 0f;
        }
    }

    Vector2 CanvasUnitsPerContentUnit()
    {
        if (content == null) return Vector2.One;
        var (_, map) = UiLayout.Resolve(content.transform, Input.State.ScreenSize);
        return new Vector2(MathF.Abs(map.scale.X), MathF.Abs(map.scale.Y));
    }

    /// <summary>Where the content is: 0 at its left/bottom end, 1 at its right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var view = ViewRect();
            var c = content.canvasRect;
            float rx = c.width - view.width, ry = c.height - view.height;
            return new Vector2(rx > 0f ? GameMath.Clamp01((view.xMin - c.xMin) / rx) : 0f,
                               ry > 0f ? GameMath.Clamp01((view.yMin - c.yMin) / ry) : 0f);
        }
    }

    public override void LateUpdate()
    {
        if (_dragging || !inertia || content == null || _velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        var before = content.anchoredPosition;
        content.anchoredPosition += _velocity * dt;
        Clamp();
        _velocity *= MathF.Pow(GameMath.Clamp01(decelerationRate), dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition, this);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        _velocity = Vector2.Zero;
        _dragging = false;
    }
}
