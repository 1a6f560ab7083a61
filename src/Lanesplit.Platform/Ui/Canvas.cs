using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>How a canvas's reference resolution is fitted to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area always fits: scale = min(width ratio, height ratio); the longer side gains room.</summary>
    Expand,
    /// <summary>Blend of the width and height ratios (log-space), as <see cref="Canvas.matchWidthOrHeight"/> says.</summary>
    MatchWidthOrHeight,
    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI: everything under it is laid out on a 1920×1080 reference canvas that is
/// scaled to the window, so anchored panels stay on screen at any size and aspect. Canvases draw in order of
/// <see cref="sortingOrder"/> (higher on top) and the top-most takes the pointer first.
/// Canvas space has y up: anchor (0, 0) is the lower-left corner of the window.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Arrow keys and the d-pad may move a focus between this canvas's buttons (off for ride HUDs).</summary>
    public bool navigation = true;

    internal readonly List<UiEntry> Entries = new();
    internal readonly List<UiSelectableEntry> Selectables = new();
    internal int RegistrationOrder;

    /// <summary>What the last layout drew, bottom first (for the host's drawing).</summary>
    public IReadOnlyList<UiEntry> drawList => Entries;
    /// <summary>The controls the last layout placed.</summary>
    public IReadOnlyList<UiSelectableEntry> controls => Selectables;
    /// <summary>Window pixels per canvas unit at the last layout.</summary>
    public float LayoutScale { get; internal set; } = 1f;
    /// <summary>Canvas size in canvas units at the last layout.</summary>
    public Vector2 LayoutSize { get; internal set; } = new(1920f, 1080f);
    internal Vector2 LayoutScreen = new(1920f, 1080f);

    /// <summary>
    /// The player's UI size, 0.5 … 1: every canvas that fits its reference to the window draws this much
    /// smaller (the reference area still fits, with more room around it).
    /// </summary>
    public static float uiScale = 1f;

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen) => scaleMode == CanvasScaleMode.ConstantPixelSize ? BaseScale(screen) : BaseScale(screen) * Math.Clamp(uiScale, 0.5f, 1f);

    float BaseScale(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float rx = referenceResolution.X > 0f ? screen.X / referenceResolution.X : 1f;
        float ry = referenceResolution.Y > 0f ? screen.Y / referenceResolution.Y : 1f;
        switch (scaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize: return 1f;
            case CanvasScaleMode.MatchWidthOrHeight:
                float m = GameMath.Clamp01(matchWidthOrHeight);
                return MathF.Pow(2f, MathF.Log2(rx) * (1f - m) + MathF.Log2(ry) * m);
            default: return MathF.Min(rx, ry);
        }
    }

    /// <summary>The canvas size in canvas units for a window of <paramref name="screen"/> pixels.</summary>
    public Vector2 SizeFor(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return referenceResolution;
        return screen / ScaleFor(screen);
    }

    /// <summary>The canvas size for the current window.</summary>
    public Vector2 size => SizeFor(Input.State.ScreenSize);

    /// <summary>The canvas point under a window pixel (window y runs down, canvas y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPixel, Vector2 screen)
    {
        float s = ScaleFor(screen);
        return new Vector2(screenPixel.X / s, (screen.Y - screenPixel.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screen)
    {
        float s = ScaleFor(screen);
        return new Vector2(canvasPoint.X * s, screen.Y - canvasPoint.Y * s);
    }

    /// <summary>True when this canvas sits inside another one (it is then drawn as part of it).</summary>
    public bool isNested
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
            {
                var c = p.gameObject.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return true;
            }
            return false;
        }
    }

    public override void OnEnable() => UiSystem.Current.Register(this);
    public override void OnDisable() => UiSystem.Current.Unregister(this);
    public override void OnDestroy() => UiSystem.Current.Forget(this);
}
