namespace Lanesplit.Platform;

/// <summary>Something drawn on a canvas (an image or a label): a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour, IAnimatedProperties
{
    public Color color = Color.white;
    /// <summary>Catches the pointer: a graphic on top hides what is below it from clicks, even when transparent.</summary>
    public bool raycastTarget = true;

    /// <summary>The button (or other control) whose press state tints this graphic.</summary>
    internal Selectable? TintSource;

    /// <summary>The tint of the control that owns this graphic (pressed, focused, disabled), white otherwise.</summary>
    public Color stateTint => TintSource != null && TintSource.targetGraphic == this ? TintSource.currentTint : Color.white;

    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    public RectTransform? rectTransform => gameObject.GetComponent<RectTransform>();

    /// <summary>Where the graphic is drawn, in canvas units (y up).</summary>
    public UiRect canvasRect => UiLayout.CanvasRectOf(transform, Input.State.ScreenSize);

    // Animator clips can fade and tint UI: "alpha", "color.r", "color.g", "color.b", "color.a" (images add "fillAmount").
    public virtual bool TryGetAnimatedFloat(string property, out float value)
    {
        switch (property)
        {
            case "alpha": case "color.a": value = color.a; return true;
            case "color.r": value = color.r; return true;
            case "color.g": value = color.g; return true;
            case "color.b": value = color.b; return true;
            default: value = 0f; return false;
        }
    }

    public virtual void SetAnimatedFloat(string property, float value)
    {
        switch (property)
        {
            case "alpha": case "color.a": color.a = value; break;
            case "color.r": color.r = value; break;
            case "color.g": color.g = value; break;
            case "color.b": color.b = value; break;
        }
    }

    /// <summary>Fades the colour's alpha over <paramref name="duration"/> seconds (unscaled time when asked).</summary>
    public void CrossFadeAlpha(float targetAlpha, float duration, bool ignoreTimeScale)
    {
        if (!IsAttached) return;
        var fader = gameObject.GetComponent<UiFader>() ?? gameObject.AddComponent<UiFader>();
        fader.Begin(this, targetAlpha, duration, ignoreTimeScale);
    }
}

/// <summary>Runs <see cref="Graphic.CrossFadeAlpha"/> fades.</summary>
public sealed class UiFader : Behaviour
{
    Graphic? _target;
    float _from, _to, _duration, _t;
    bool _unscaled, _running;

    internal void Begin(Graphic g, float to, float duration, bool unscaled)
    {
        _target = g;
        _from = g.color.a;
        _to = GameMath.Clamp01(to);
        _duration = MathF.Max(0f, duration);
        _unscaled = unscaled;
        _t = 0f;
        _running = true;
        if (_duration <= 0f) Finish();
    }

    void Finish()
    {
        if (_target) _target!.alpha = _to;
        _running = false;
    }

    public override void Update()
    {
        if (!_running || !_target) return;
        _t += _unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_t >= _duration) { Finish(); return; }
        _target!.alpha = _from + (_to - _from) * (_t / _duration);
    }
}
