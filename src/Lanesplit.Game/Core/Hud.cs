using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>A text of the level display (timer, pop-ups): its string and colour.</summary>
public class HudText : Component
{
    public string text = "";
    public Color color = Color.white;
}

/// <summary>A picture of the level display that fills partly (the wheelie ring).</summary>
public class HudImage : Component
{
    /// <summary>Filled fraction, kept between 0 and 1.</summary>
    public float fillAmount;
}

/// <summary>Small null-safe helpers: a display object missing from the scene skips the step.</summary>
internal static class Hud
{
    public static void Show(GameObject? obj, bool show)
    {
        if (obj) obj!.SetActive(show);
    }

    public static void SetText(HudText? label, string text)
    {
        if (label) label!.text = text;
    }

    public static void SetColor(HudText? label, Color color)
    {
        if (label) label!.color = color;
    }
}

/// <summary>A rectangle of the level display: its size and the insets of a fill inside a frame.</summary>
public class HudRect : Component
{
    public float width, height;
    public float insetLeft, insetRight;
}
