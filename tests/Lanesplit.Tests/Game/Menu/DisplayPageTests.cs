/*
 * Steps through the display page's choices and checks that each one is stored, takes effect and is
 * read back by DisplaySettings.Load. The second test feeds Load values outside the offered choices
 * and expects the defaults and a log line. DisplaySettings, Canvas.uiScale and
 * SettingsStore.Current are static, so the tests call Reset to make Load start afresh and to leave
 * nothing behind for later tests.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Tests.MenuScreens;

/// <summary>The settings' display page: each choice is stored at once, the UI size reaches the canvases, a bad saved value falls back.</summary>
public class DisplayPageTests
{
    /// <summary>
    /// Returns a button's caption, unlike host.Shown, which tells whether an object is visible.
    /// </summary>
    static string Shown(string button) => GameObject.Find(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void The_display_page_steps_each_choice_stores_it_and_the_next_start_reads_it_back()
    {
        var store = SettingsStore.InMemory();
        using (var host = Menu.Start(store))
        {
            host.Tap("Button_Settings", 1.5f);
            host.Tap("Button_DisplayPage", 0.3f);
            Assert.True(host.Shown("DisplayPanel"));
            Assert.Equal("Button_WindowSize", UiSystem.Current.Focused?.name);
            Assert.Equal("1280 × 720", Shown("Button_WindowSize"));
            // Taken before the tap, because only a rise in the number shows that the change was
            // announced.
            int version = DisplaySettings.Version;
            host.Tap("Button_WindowSize", 0.1f);
            Assert.Equal("1600 × 900", Shown("Button_WindowSize"));
            Assert.True(DisplaySettings.Version > version, "the window is not told");
            host.Tap("Button_VSync", 0.1f);
            host.Tap("Button_FrameCap", 0.1f);
            host.Tap("Button_PauseOnFocus", 0.1f);
            Assert.Equal(DeviceTexts.Get("OnScreenOff"), Shown("Button_PauseOnFocus"));

            // the UI size shrinks every canvas that fits the window, menus and HUD alike
            var canvas = GameObject.Find("MenuCanvas")!.GetComponent<Canvas>()!;
            // Measured at the default UI size, so after one step to 80 % the same canvas must give
            // 0.8 times this value.
            float before = canvas.ScaleFor(new System.Numerics.Vector2(1920f, 1080f));
            host.Tap("Button_UiScale", 0.1f);
            Assert.Equal("80 %", Shown("Button_UiScale"));
            Assert.Equal(0.8f * before, canvas.ScaleFor(new System.Numerics.Vector2(1920f, 1080f)), 3);
            host.Back();
            Assert.False(host.Shown("DisplayPanel"));
            Assert.True(returnButton.Instance!.inSettings);
        }
        // Clears the values held in memory; without this, Load could pass without reading the
        // store.
        DisplaySettings.Reset();
        SettingsStore.Current = store;
        var p = DisplaySettings.Load();
        Assert.Equal(new DisplayPrefs(1600, 900, false, false, 120, 0.8f, false), p);
        // Load must also apply the size to the canvases, not just return it.
        Assert.Equal(0.8f, Canvas.uiScale);
        DisplaySettings.Reset();
    }

    [Theory]
    [InlineData("Display_Window", "huge", "window size")]
    [InlineData("Display_Window", "100x100", "window size")]
    [InlineData("Display_FrameCap", "7", "frame cap")]
    [InlineData("Display_UiScale", "3.5", "UI size")]
    public void A_saved_display_value_out_of_its_choices_falls_back_with_a_log_line(string key, string value, string said)
    {
        SettingsStore.Current = SettingsStore.InMemory();
        // Each setting is written with its own type, as Load reads it. The invariant culture keeps
        // "3.5" from being misread where the decimal sign is a comma.
        if (key == Keys.DisplayWindow) SettingsStore.SetString(key, value);
        else if (key == Keys.DisplayFrameCap) SettingsStore.SetInt(key, int.Parse(value));
        else SettingsStore.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        var p = DisplaySettings.Load();
        var d = DisplayPrefs.Defaults;
        // All four values are compared, so one bad entry must not disturb the others.
        Assert.Equal((d.Width, d.Height, d.FrameCap, d.UiScale), (p.Width, p.Height, p.FrameCap, p.UiScale));
        Assert.Contains(Log.Recent, l => l.Contains("display:") && l.Contains(said));
        DisplaySettings.Reset();
    }
}
