using System.Numerics;

namespace Lanesplit.Platform;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>The built-in shapes an image draws when it has no sprite.</summary>
public enum UiShape { Rect, RoundedRect, Circle, Ring }

/// <summary>
/// A picture on the canvas: a shape (rectangle, rounded rectangle, circle, ring) or a <see cref="Sprite"/>
/// drawn from shapes, in <see cref="Graphic.color"/>. With <see cref="type"/> Filled only
/// <see cref="fillAmount"/> of it shows: cut from the left/right, bottom/top, or swept round the centre.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public UiShape shape = UiShape.Rect;
    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float cornerRadius = 12f;
    /// <summary>Thickness of a ring as a fraction of its outer radius.</summary>
    public float ringThickness = 0.18f;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : GameMath.Clamp01(value);
    }

    /// <summary>Keep a sprite's proportions inside the rectangle (centred).</summary>
    public bool preserveAspect;

    public override bool TryGetAnimatedFloat(string property, out float value)
    {
        if (property == "fillAmount") { value = _fillAmount; return true; }
        return base.TryGetAnimatedFloat(property, out value);
    }

    public override void SetAnimatedFloat(string property, float value)
    {
        if (property == "fillAmount") fillAmount = value;
        else base.SetAnimatedFloat(property, value);
    }
}

/// <summary>One shape of a <see cref="Sprite"/>, in coordinates 0..1 of the image's rectangle (y up).</summary>
public struct SpritePart
{
    public SpriteShape kind;
    /// <summary>Rect: lower-left corner; circle and ring: centre; line and triangle: first point.</summary>
    public Vector2 a;
    /// <summary>Rect: size; line and triangle: second point.</summary>
    public Vector2 b;
    /// <summary>Triangle: third point.</summary>
    public Vector2 c;
    /// <summary>Circle and ring: radius (fraction of the shorter side); line: thickness; rounded rect: corner radius (fraction of the shorter side).</summary>
    public float size;
    /// <summary>Ring: thickness as a fraction of its radius.</summary>
    public float thickness;
    /// <summary>Multiplies the image's colour.</summary>
    public Color color;
}

public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Line, Triangle }

/// <summary>
/// A small vector picture (an icon) built from shapes. Images that share a sprite look the same; the game
/// compares sprites by reference (an on/off switch reads which one its tick image shows).
/// </summary>
public sealed class Sprite
{
    public string name;
    public readonly List<SpritePart> parts = new();
    /// <summary>Width ÷ height the picture is drawn for (used with <see cref="Image.preserveAspect"/>).</summary>
    public float aspect = 1f;

    public Sprite(string name) { this.name = name; }

    public Sprite Rect(float x, float y, float w, float h, Color? tint = null)
    {
        parts.Add(new SpritePart { kind = SpriteShape.Rect, a = new(x, y), b = new(w, h), color = tint ?? Color.white });
        return this;
    }

    public Sprite RoundedRect(float x, float y, float w, float h, float radius, Color? tint = null)
    {
        parts.Add(new SpritePart { kind = SpriteShape.RoundedRect, a = new(x, y), b = new(w, h), size = radius, color = tint ?? Color.white });
        return this;
    }

    public Sprite Circle(float cx, float cy, float radius, Color? tint = null)
    {
        parts.Add(new SpritePart { kind = SpriteShape.Circle, a = new(cx, cy), size = radius, color = tint ?? Color.white });
        return this;
    }

    public Sprite Ring(float cx, float cy, float radius, float thickness, Color? tint = null)
    {
        parts.Add(new SpritePart { kind = SpriteShape.Ring, a = new(cx, cy), size = radius, thickness = thickness, color = tint ?? Color.white });
        return this;
    }

    public Sprite Line(float x0, float y0, float x1, float y1, float thickness, Color? tint = null)
    {
        parts.Add(new SpritePart { kind = SpriteShape.Line, a = new(x0, y0), b = new(x1, y1), size = thickness, color = tint ?? Color.white });
        return this;
    }

    public Sprite Triangle(float x0, float y0, float x1, float y1, float x2, float y2, Color? tint = null)
    {
        parts.Add(new SpritePart { kind = SpriteShape.Triangle, a = new(x0, y0), b = new(x1, y1), c = new(x2, y2), color = tint ?? Color.white });
        return this;
    }

    public override string ToString() => name;
}
