using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>Small null-safe helpers: a display object missing from the scene skips the step.</summary>
internal static class Hud
{
    public static void Show(GameObject? obj, bool show)
    {
        if (obj.Alive()) obj.SetActive(show);
    }

    public static void SetText(Text? label, string text)
    {
        if (label.Alive()) label.text = text;
    }

    /// <summary>Sets a label from characters formatted into a buffer, without a new string (see <see cref="Text.SetChars"/>).</summary>
    public static void SetText(Text? label, ReadOnlySpan<char> text)
    {
        if (label.Alive()) label.SetChars(text);
    }

    public static void SetColor(Text? label, Color color)
    {
        if (label.Alive()) label.color = color;
    }

    public static RectTransform? Rect(GameObject? obj) => obj ? obj!.GetComponent<RectTransform>() : null;

    /// <summary>Distance of a stretched element's left edge from its parent's left edge.</summary>
    public static void SetLeft(RectTransform r, float left) => r.offsetMin = new System.Numerics.Vector2(left, r.offsetMin.Y);

    /// <summary>Distance of a stretched element's right edge from its parent's right edge.</summary>
    public static void SetRight(RectTransform r, float right) => r.offsetMax = new System.Numerics.Vector2(-right, r.offsetMax.Y);
}
