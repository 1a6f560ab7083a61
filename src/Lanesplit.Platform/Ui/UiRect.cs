/*
 * Holds a corner and a size and works out edges, corners and centre on each read, so changing a
 * field needs no other update. Negative sizes are kept as given, and Contains then matches no
 * point until Normalized has been applied.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>An axis-aligned rectangle on a canvas, in canvas units with y up (x, y is the lower-left corner).</summary>
public struct UiRect : IEquatable<UiRect>
{
    public float x, y, width, height;

    public UiRect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    /// <summary>
    /// Corners are not reordered: a max below min gives a negative size.
    /// </summary>
    public static UiRect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two touching rectangles
    /// is in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>The same rectangle with a non-negative width and height (mirrored scales flip them).</summary>
    public readonly UiRect Normalized()
    {
        var r = this;
        // The corner moves before the sign flips: x 10, width -4 becomes x 6, width 4.
        if (r.width < 0) { r.x += r.width; r.width = -r.width; }
        if (r.height < 0) { r.y += r.height; r.height = -r.height; }
        return r;
    }

    /// <summary>
    /// Exact comparison without tolerance, so rounding differences make rectangles unequal even
    /// when ToString prints them alike.
    /// </summary>
    public readonly bool Equals(UiRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is UiRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}
