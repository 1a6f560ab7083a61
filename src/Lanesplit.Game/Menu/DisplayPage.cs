/*
 * Steps the display choices held in DisplaySettings.Current and shows them as captions. Each
 * button method builds a changed copy of the current preferences and passes it to Apply, which
 * sets it and redraws all captions. The page keeps no preferences of its own, so Refresh can run
 * at any time, as it does on opening and on a language change. Opening remembers the focused
 * control and takes over the back key; closing undoes both.
 */
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The display page of the settings: window size, full screen, vertical sync, the frame rate limit, the size of
/// the menus and HUD, and whether the game pauses when its window loses focus. Each press steps one choice and
/// applies it at once.
/// </summary>
public sealed class DisplayPage : Behaviour
{
    public GameObject? page;
    public Text? windowText, fullScreenText, vsyncText, frameCapText, uiScaleText, pauseText;
    public Button? firstButton;
    public Selectable? openedFrom;

    public bool isOpen => page != null && page.activeSelf;

    public void Open_Display_Page()
    {
        // Must be read before firstButton takes the focus, or closing would return to this page's
        // own button.
        openedFrom = UiSystem.Current.Focused;
        page?.SetActive(true);
        Refresh();
        firstButton?.Select();
        returnButton.Instance?.SetBackHandler(() => { Close_Display_Page(); return true; });
    }

    public void Close_Display_Page()
    {
        page?.SetActive(false);
        returnButton.Instance?.SetBackHandler(null);
        if (openedFrom != null && openedFrom) openedFrom.Select();
    }

    static DisplayPrefs P => DisplaySettings.Current;

    public void Window_Next()
    {
        var sizes = DisplaySettings.WindowSizes;
        // A size missing from the list gives -1, so the next press picks entry 0; the last entry
        // also wraps to 0.
        int i = Array.FindIndex(sizes, s => s.W == P.Width && s.H == P.Height);
        var next = sizes[(i + 1) % sizes.Length];
        Apply(P with { Width = next.W, Height = next.H });
    }

    public void FullScreen_Switch() => Apply(P with { FullScreen = !P.FullScreen });
    public void VSync_Switch() => Apply(P with { VSync = !P.VSync });
    public void Pause_Switch() => Apply(P with { PauseOnFocusLoss = !P.PauseOnFocusLoss });

    public void FrameCap_Next()
    {
        var caps = DisplaySettings.FrameCaps;
        Apply(P with { FrameCap = caps[(Array.IndexOf(caps, P.FrameCap) + 1) % caps.Length] });
    }

    public void UiScale_Next()
    {
        var s = DisplaySettings.UiScales;
        // Compares with a tolerance, since a stored fraction may not equal the list's value
        // exactly.
        int i = Array.FindIndex(s, v => MathF.Abs(v - P.UiScale) < 0.001f);
        Apply(P with { UiScale = s[(i + 1) % s.Length] });
    }

    void Apply(DisplayPrefs p)
    {
        DisplaySettings.Set(p);
        Refresh();
    }

    /// <summary>
    /// Shares its two texts with the on-screen controls choice, so rewording them changes both
    /// pages.
    /// </summary>
    static string OnOff(bool on) => DeviceTexts.Get(on ? "OnScreenOn" : "OnScreenOff");

    public override void OnEnable() => Localization.LanguageChanged += OnLanguage;
    /// <summary>
    /// The event is static and would keep calling a disabled page if the handler stayed on it.
    /// </summary>
    public override void OnDisable() => Localization.LanguageChanged -= OnLanguage;
    void OnLanguage(Language _) => Refresh();

    public void Refresh()
    {
        var p = P;
        if (windowText != null) windowText.text = DisplaySettings.SizeText(p.Width, p.Height);
        if (fullScreenText != null) fullScreenText.text = OnOff(p.FullScreen);
        if (vsyncText != null) vsyncText.text = OnOff(p.VSync);
        // A limit of 0 means no limit and is shown as a word.
        if (frameCapText != null) frameCapText.text = p.FrameCap == 0 ? DeviceTexts.Get("FrameCapNone") : p.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (uiScaleText != null) uiScaleText.text = MathF.Round(p.UiScale * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        if (pauseText != null) pauseText.text = OnOff(p.PauseOnFocusLoss);
    }
}
