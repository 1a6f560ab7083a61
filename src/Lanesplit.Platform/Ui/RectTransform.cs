using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: its anchors (fractions of the parent, y up), pivot,
/// offset from the anchors and size beyond them. It lives beside the object's <see cref="Transform"/>: the
/// transform's local scale scales the element and its children about the pivot, and the transform's local
/// x/y position adds to <see cref="anchoredPosition"/>, so code that moves UI through the transform works too.
/// An object under a canvas without one fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component, IAnimatedProperties
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in its own space, relative to its pivot (unscaled canvas units).</summary>
    public UiRect rect
    {
        get
        {
            var (local, _) = UiLayout.Resolve(transform, Input.State.ScreenSize);
            var pv = PivotPoint(local);
            return new UiRect(local.x - pv.X, local.y - pv.Y, local.width, local.height);
        }
    }

    /// <summary>The rectangle as drawn on its canvas (scales of it and its parents applied), y up.</summary>
    public UiRect canvasRect => UiLayout.CanvasRectOf(transform, Input.State.ScreenSize);

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Fill the parent, with optional margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Anchor and pivot at one point of the parent (0..1 each, y up), at an offset, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var (parent, _) = UiLayout.ResolveParent(transform, Input.State.ScreenSize);
        float parentSize = axis == 0 ? parent.width : parent.height;
        float span = (axis == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * parentSize;
        if (axis == 0) sizeDelta.X = size - span; else sizeDelta.Y = size - span;
    }

    // Animator clips can slide and size UI: "anchoredPosition.x/y", "sizeDelta.x/y".
    public bool TryGetAnimatedFloat(string property, out float value)
    {
        switch (property)
        {
            case "anchoredPosition.x": value = anchoredPosition.X; return true;
            case "anchoredPosition.y": value = anchoredPosition.Y; return true;
            case "sizeDelta.x": value = sizeDelta.X; return true;
            case "sizeDelta.y": value = sizeDelta.Y; return true;
            default: value = 0f; return false;
        }
    }

    public void SetAnimatedFloat(string property, float value)
    {
        switch (property)
        {
            case "anchoredPosition.x": anchoredPosition.X = value; break;
            case "anchoredPosition.y": anchoredPosition.Y = value; break;
            case "sizeDelta.x": sizeDelta.X = value; break;
            case "sizeDelta.y": sizeDelta.Y = value; break;
        }
    }

    internal Vector2 PivotPoint(UiRect local) => new(local.x + local.width * pivot.X, local.y + local.height * pivot.Y);
}

/// <summary>A scale-and-offset map from an element's layout space to canvas space.</summary>
internal struct UiAffine
{
    public Vector2 offset, scale;
    public static readonly UiAffine Identity = new() { offset = Vector2.Zero, scale = Vector2.One };
    public readonly Vector2 Apply(Vector2 p) => offset + p * scale;
    public readonly UiRect Apply(UiRect r) => UiRect.MinMax(Apply(r.min), Apply(r.max)).Normalized();
}

/// <summary>The anchor arithmetic shared by the layout pass, the hit test and the on-demand rect queries.</summary>
internal static class UiLayout
{
    /// <summary>
    /// An element's rectangle in its parent's layout space, and the map of its own layout space (where its
    /// children are placed) to canvas units.
    /// </summary>
    public static void Node(Transform t, RectTransform? rt, in UiRect parent, in UiAffine parentMap, out UiRect local, out UiAffine map)
    {
        var lp = t.localPosition;
        var ls = t.localScale;
        Vector2 pivotPos;
        if (rt == null)
        {
            local = new UiRect(parent.x + lp.X, parent.y + lp.Y, parent.width, parent.height);
            pivotPos = local.center;
        }
        else
        {
            var aMin = parent.min + parent.size * rt.anchorMin;
            var aMax = parent.min + parent.size * rt.anchorMax;
            var span = aMax - aMin;
            var size = span + rt.sizeDelta;
            pivotPos = aMin + span * rt.pivot + rt.anchoredPosition + new Vector2(lp.X, lp.Y);
            var min = pivotPos - size * rt.pivot;
            local = new UiRect(min.X, min.Y, size.X, size.Y);
        }
        var s = new Vector2(ls.X, ls.Y);
        // p ↦ parentMap(pivot + (p − pivot)·s)
        map.scale = parentMap.scale * s;
        map.offset = parentMap.offset + (pivotPos - pivotPos * s) * parentMap.scale;
    }

    /// <summary>The canvas that lays out <paramref name="t"/> (the outermost active one above it), or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) found = c;
        }
        return found;
    }

    /// <summary>Layout rectangle and map of <paramref name="t"/>, walking up to its canvas.</summary>
    public static (UiRect Local, UiAffine Map) Resolve(Transform t, Vector2 screen)
    {
        var canvas = RootCanvasOf(t);
        if (canvas == null)
        {
            var r = new UiRect(0f, 0f, 1920f, 1080f);
            return ResolveFrom(t, null, r);
        }
        var size = canvas.SizeFor(screen);
        return ResolveFrom(t, canvas.transform, new UiRect(0f, 0f, size.X, size.Y));
    }

    static (UiRect, UiAffine) ResolveFrom(Transform t, Transform? root, UiRect rootRect)
    {
        if (t == root || t.parent == null) return (rootRect, UiAffine.Identity);
        var (pl, pm) = ResolveFrom(t.parent, root, rootRect);
        Node(t, t.gameObject.GetComponent<RectTransform>(), pl, pm, out var local, out var map);
        return (local, map);
    }

    public static (UiRect Local, UiAffine Map) ResolveParent(Transform t, Vector2 screen) =>
        t.parent == null ? Resolve(t, screen) : Resolve(t.parent, screen);

    /// <summary>The element's rectangle in canvas units, as drawn (its own scale and its parents' applied).</summary>
    public static UiRect CanvasRectOf(Transform t, Vector2 screen)
    {
        var (local, map) = Resolve(t, screen);
        return map.Apply(local);
    }
}
