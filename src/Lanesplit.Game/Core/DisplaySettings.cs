using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>The desktop window's preferences as the settings store keeps them.</summary>
public sealed record DisplayPrefs(int Width, int Height, bool FullScreen, bool VSync, int FrameCap, float UiScale, bool PauseOnFocusLoss)
{
    public static readonly DisplayPrefs Defaults = new(1280, 720, false, true, 60, 1f, true);
}

/// <summary>
/// The display settings: read from the store (a value out of its choices falls back to the default with a log
/// line), written at once when changed, and counted so the desktop window picks a change up on its next frame.
/// The UI size reaches every canvas here; the window, full screen, vertical sync and the frame cap are the
/// desktop host's to apply.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The window sizes offered: 16:9, 16:10, 21:9 and 4:3 ones.</summary>
    public static readonly (int W, int H)[] WindowSizes =
        [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (1280, 800), (1680, 1050), (2560, 1080), (1024, 768), (1600, 1200)];
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public static readonly float[] UiScales = [0.8f, 0.9f, 1f];

    static DisplayPrefs? _current;

    /// <summary>Goes up with every change, so a host can see one.</summary>
    public static int Version { get; private set; }

    public static DisplayPrefs Current => _current ??= Load();

    public static DisplayPrefs Load()
    {
        var d = DisplayPrefs.Defaults;
        int w = d.Width, h = d.Height;
        if (SettingsStore.HasKey(Keys.DisplayWindow))
        {
            string text = SettingsStore.GetString(Keys.DisplayWindow);
            if (!TryParseSize(text, out w, out h)) { Log.Warn($"display: the saved window size '{text}' is not a size; using {d.Width}x{d.Height}"); w = d.Width; h = d.Height; }
        }
        int cap = SettingsStore.HasKey(Keys.DisplayFrameCap) ? SettingsStore.GetInt(Keys.DisplayFrameCap) : d.FrameCap;
        if (Array.IndexOf(FrameCaps, cap) < 0) { Log.Warn($"display: the saved frame cap {cap} is not one of the choices; using {d.FrameCap}"); cap = d.FrameCap; }
        float scale = SettingsStore.HasKey(Keys.DisplayUiScale) ? SettingsStore.GetFloat(Keys.DisplayUiScale) : d.UiScale;
        if (!UiScales.Any(s => MathF.Abs(s - scale) < 0.001f)) { Log.Warn($"display: the saved UI size {scale} is not one of the choices; using 1"); scale = d.UiScale; }
        var p = new DisplayPrefs(w, h, Flag(Keys.DisplayFullScreen, d.FullScreen), Flag(Keys.DisplayVSync, d.VSync), cap, scale,
            Flag(Keys.DisplayPauseOnFocusLoss, d.PauseOnFocusLoss));
        Canvas.uiScale = p.UiScale;
        return p;
    }

    static bool Flag(string key, bool fallback) => SettingsStore.HasKey(key) ? SettingsStore.GetInt(key) != 0 : fallback;

    /// <summary>Stores the preferences, gives the canvases the UI size and tells the host.</summary>
    public static void Set(DisplayPrefs p)
    {
        _current = p;
        SettingsStore.SetString(Keys.DisplayWindow, p.Width.ToString(CultureInfo.InvariantCulture) + "x" + p.Height.ToString(CultureInfo.InvariantCulture));
        SettingsStore.SetInt(Keys.DisplayFullScreen, p.FullScreen ? 1 : 0);
        SettingsStore.SetInt(Keys.DisplayVSync, p.VSync ? 1 : 0);
        SettingsStore.SetInt(Keys.DisplayFrameCap, p.FrameCap);
        SettingsStore.SetFloat(Keys.DisplayUiScale, p.UiScale);
        SettingsStore.SetInt(Keys.DisplayPauseOnFocusLoss, p.PauseOnFocusLoss ? 1 : 0);
        Canvas.uiScale = p.UiScale;
        Version++;
    }

    /// <summary>The window went to or from full screen by the host's own key (F11): remembered, no change to apply.</summary>
    public static void NoteFullScreen(bool on)
    {
        var p = Current with { FullScreen = on };
        _current = p;
        SettingsStore.SetInt(Keys.DisplayFullScreen, on ? 1 : 0);
    }

    /// <summary>Forgets the cached preferences (a new store, tests).</summary>
    public static void Reset()
    {
        _current = null;
        Canvas.uiScale = 1f;
    }

    public static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384;
    }

    public static string SizeText(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture);
}
