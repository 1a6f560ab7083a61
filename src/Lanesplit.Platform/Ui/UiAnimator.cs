using System.Numerics;

namespace Lanesplit.Platform;

public enum UiEase { Linear, EaseOut, EaseIn, EaseInOut, BackOut }

/// <summary>
/// One named UI animation: any mix of a slide (offsets from the element's resting place), a scale (factors of
/// its resting scale) and a fade (alpha of the whole element), over <see cref="duration"/> seconds after
/// <see cref="delay"/>. The end pose holds until another clip plays.
/// </summary>
public sealed class UiClip : ICloneable
{
    public string name = "";
    public float duration = 0.35f;
    public float delay;
    public UiEase ease = UiEase.EaseOut;
    public bool loop;
    public Vector2? slideFrom, slideTo;
    public float? scaleFrom, scaleTo;
    public float? fadeFrom, fadeTo;
    /// <summary>Shows (true) or hides (false) the element's object when the clip ends; null leaves it.</summary>
    public bool? activeAtEnd;

    public object Clone() => MemberwiseClone();
}

/// <summary>
/// Plays named UI animations on its element — the ribbons that slide in "left" and out "right", pop-ups that
/// "scale_up", panels that fade. The game starts them by name; with <see cref="unscaledTime"/> they run while
/// the game is paused.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    public List<UiClip> clips = new();
    /// <summary>Run on real time, so menus animate at a time scale of 0.</summary>
    public bool unscaledTime;
    /// <summary>Played whenever the object becomes active (null: none).</summary>
    public string? playOnEnable;
    /// <summary>Called with the clip's name when a (non-looping) clip ends.</summary>
    public Action<string>? onClipEnd;

    UiClip? _clip;
    float _t;
    bool _playing, _restTaken;
    Vector2 _restPos;
    Vector3 _restScale;
    float _restAlpha = 1f;

    public bool isPlaying => _playing;
    public string? currentClip => _clip?.name;
    /// <summary>Progress through the current clip's motion, 0..1.</summary>
    public float normalizedTime => _clip == null ? 0f : _clip.duration <= 0f ? 1f : GameMath.Clamp01((_t - _clip.delay) / _clip.duration);

    public bool HasClip(string clipName) => Find(clipName) != null;

    UiClip? Find(string clipName)
    {
        foreach (var c in clips) if (c.name == clipName) return c;
        return null;
    }

    // ---- building clips ----

    public UiAnimator Slide(string clipName, Vector2 from, Vector2 to, float duration = 0.35f, UiEase ease = UiEase.EaseOut)
    {
        clips.Add(new UiClip { name = clipName, slideFrom = from, slideTo = to, duration = duration, ease = ease });
        return this;
    }

    public UiAnimator Scale(string clipName, float from, float to, float duration = 0.3f, UiEase ease = UiEase.BackOut)
    {
        clips.Add(new UiClip { name = clipName, scaleFrom = from, scaleTo = to, duration = duration, ease = ease });
        return this;
    }

    public UiAnimator Fade(string clipName, float from, float to, float duration = 0.3f, UiEase ease = UiEase.Linear)
    {
        clips.Add(new UiClip { name = clipName, fadeFrom = from, fadeTo = to, duration = duration, ease = ease });
        return this;
    }

    public UiAnimator Clip(UiClip clip)
    {
        clips.Add(clip);
        return this;
    }

    // ---- playing ----

    /// <summary>Starts the named clip from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string clipName)
    {
        var c = Find(clipName);
        if (c == null)
        {
            Log.Warn($"{(IsAttached ? gameObject.name : "?")}: no UI animation named '{clipName}'");
            return;
        }
        TakeRest();
        _clip = c;
        _t = 0f;
        _playing = true;
        Apply();
    }

    public void Stop() => _playing = false;

    /// <summary>Stops and puts the element back where, how big and how visible it was at rest.</summary>
    public void ResetToRest()
    {
        TakeRest();
        _playing = false;
        _clip = null;
        SetPos(_restPos);
        transform.localScale = _restScale;
        var g = gameObject.GetComponent<CanvasGroup>();
        if (g != null) g.alpha = _restAlpha;
    }

    void TakeRest()
    {
        if (_restTaken || !IsAttached) return;
        _restTaken = true;
        var rt = gameObject.GetComponent<RectTransform>();
        _restPos = rt != null ? rt.anchoredPosition : new Vector2(transform.localPosition.X, transform.localPosition.Y);
        _restScale = transform.localScale;
        _restAlpha = gameObject.GetComponent<CanvasGroup>()?.alpha ?? 1f;
    }

    void SetPos(Vector2 p)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = p;
        else transform.localPosition = new Vector3(p.X, p.Y, transform.localPosition.Z);
    }

    public override void Awake() => TakeRest();

    public override void OnEnable()
    {
        if (!string.IsNullOrEmpty(playOnEnable)) Play(playOnEnable);
    }

    public override void Update()
    {
        if (!_playing || _clip == null) return;
        _t += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var c = _clip;
        if (_t >= c.delay + c.duration)
        {
            if (c.loop && c.duration > 0f) _t = c.delay + (_t - c.delay) % c.duration;
            else
            {
                _t = c.delay + c.duration;
                _playing = false;
            }
        }
        Apply();
        if (!_playing && _clip == c)
        {
            if (c.activeAtEnd.HasValue) gameObject.SetActive(c.activeAtEnd.Value);
            onClipEnd?.Invoke(c.name);
        }
    }

    void Apply()
    {
        var c = _clip!;
        float k = Ease(c.ease, normalizedTime);
        if (c.slideFrom.HasValue || c.slideTo.HasValue)
        {
            var a = c.slideFrom ?? Vector2.Zero;
            var b = c.slideTo ?? Vector2.Zero;
            SetPos(_restPos + a + (b - a) * k);
        }
        if (c.scaleFrom.HasValue || c.scaleTo.HasValue)
        {
            float a = c.scaleFrom ?? 1f, b = c.scaleTo ?? 1f;
            float s = a + (b - a) * k;
            transform.localScale = new Vector3(_restScale.X * s, _restScale.Y * s, _restScale.Z);
        }
        if (c.fadeFrom.HasValue || c.fadeTo.HasValue)
        {
            var g = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            float a = c.fadeFrom ?? _restAlpha, b = c.fadeTo ?? _restAlpha;
            g.alpha = a + (b - a) * k;
        }
    }

    public static float Ease(UiEase e, float t)
    {
        t = GameMath.Clamp01(t);
        switch (e)
        {
            case UiEase.EaseOut: return 1f - (1f - t) * (1f - t) * (1f - t);
            case UiEase.EaseIn: return t * t * t;
            case UiEase.EaseInOut: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case UiEase.BackOut:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            default: return t;
        }
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        _playing = false;
        _clip = null;
        _restTaken = false;
    }
}
