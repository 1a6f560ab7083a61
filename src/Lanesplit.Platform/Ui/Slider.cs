/*
 * Turns pointer positions and move input into a number held within a range, and mirrors that
 * number in the anchors of two optional rectangles. Pointer input passes through DragTo to
 * normalizedValue, while Move steps the value directly. Both, like the range setters, end in Set,
 * which clamps, stores, redraws and then notifies.
 */
using System.Numerics;

namespace Lanesplit.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> that the player drags (or moves with the
/// arrow keys when focused). With <see cref="wholeNumbers"/> it takes only whole positions. It keeps its fill
/// and handle rectangles in step with the value.
/// </summary>
public class Slider : Selectable
{
    float _min, _max = 1f, _value;
    bool _whole;

    /// <summary>
    /// A plain field, like the two rectangles below: assigning it moves nothing until the next Set
    /// or Awake redraws.
    /// </summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Moved to the value.</summary>
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    /// <summary>
    /// Passing the stored value through Set again fits it to the new range, so this can raise
    /// onValueChanged: with a value of 5, setting maxValue to 3 makes it 3.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // A range of almost no width reads as 0 instead of dividing by zero.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : GameMath.Clamp01((_value - _min) / (_max - _min));
        set => this.value = _min + (_max - _min) * GameMath.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // NaN never equals itself, so storing it would make Set see a change on every call.
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = GameMath.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        bool changed = nv != _value;
        _value = nv;
        // Redrawn even when the value is unchanged, because a new range moves its normalized
        // position. Listeners run last and so see the new value.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(nv, this);
    }

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var lo = fillRect.anchorMin; var hi = fillRect.anchorMax;
            // Reversed fills grow from the far end: at n = 0.25 the anchors span 0.75 to 1, and
            // the handle sits at 0.75.
            if (Reversed) { Set(ref lo, axis, 1f - n); Set(ref hi, axis, 1f); }
            else { Set(ref lo, axis, 0f); Set(ref hi, axis, n); }
            fillRect.anchorMin = lo; fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            float p = Reversed ? 1f - n : n;
            var lo = handleRect.anchorMin; var hi = handleRect.anchorMax;
            Set(ref lo, axis, p); Set(ref hi, axis, p);
            handleRect.anchorMin = lo; handleRect.anchorMax = hi;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void Awake() => UpdateVisuals();

    internal override void PointerDown(Vector2 canvasPoint, UiRect rect)
    {
        base.PointerDown(canvasPoint, rect);
        DragTo(canvasPoint, rect);
    }

    internal override void PointerDrag(Vector2 canvasPoint, UiRect rect) => DragTo(canvasPoint, rect);

    void DragTo(Vector2 p, UiRect rect)
    {
        float len = Vertical ? rect.height : rect.width;
        // Without a length there is no position to compute, so the value stays.
        if (len <= 0f) return;
        float t = Vertical ? (p.Y - rect.y) / len : (p.X - rect.x) / len;
        t = GameMath.Clamp01(t);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }

    internal override void Submit() { }

    internal override bool Move(Vector2 d)
    {
        // Movement across the slider's axis returns false and leaves the value alone.
        float along = Vertical ? d.Y : d.X;
        if (along == 0f) return false;
        if (Reversed) along = -along;
        // Only the sign of the movement counts: a 0 to 5 range steps by 0.5, or by 1 with whole
        // numbers.
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        value = _value + MathF.Sign(along) * step;
        return true;
    }
}
