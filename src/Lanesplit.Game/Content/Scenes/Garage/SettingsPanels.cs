/*
 * Builds the settings panel, the privacy panel that opens over it and the scrolling credits. Build
 * lays out the rows from top to bottom with a running y, then calls Privacy and Credits for the
 * other two. Presses go to methods of the garage object, and the value labels, ticks and panels
 * are stored in its fields so that it can show the current settings. The three panels are left
 * inactive. Privacy is a child of the settings panel and can be seen only while that is active,
 * whereas Credits hangs directly on the menu canvas.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The settings panel, the privacy panel and the credits roll.</summary>
public static class SettingsPanels
{
    /// <summary>
    /// The rows share the local variable y, so the order of the statements is the order on screen.
    /// A new row has to lower y by 90 itself or go through Row, which does so.
    /// </summary>
    public static void Build(MenuCanvases ui, garage g)
    {
        var panel = Fill(ui.Menu, "SettingsPanel");
        g.settingsPanel = panel.gameObject;
        var content = CardPanel(panel.transform, "SettingsPanelContent", Center, new Vector2(0f, 0f), new Vector2(1120f, 1060f), Ink);
        g.settingsPanelContent = content.gameObject;
        var c = content.transform;
        Caption(c, "mSettingsTitle", Top, new Vector2(0f, -30f), new Vector2(800f, 90f), WordIDs.mMenuSettings_BT, 60f);
        var back = TextButton(c, "Button_SettingsBack", TopLeft, new Vector2(30f, -30f), new Vector2(90f, 90f), "", g.BackButton_SettingsToMenu, Card);
        back.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 56f, Back);

        // Top of the first row. Eight rows follow at a pitch of 90, which is the height of 84 plus
        // a gap of 6, so y runs from -150 down to -870 before the links.
        float y = -150f;
        // Creates a labelled row at the current y and then moves y down for the next one, so each
        // call has a side effect on the layout. The caller adds the control to the returned row.
        RectTransform Row(string name, WordIDs word)
        {
            var row = Rect(c, name, Top, new Vector2(0f, y), new Vector2(1020f, 84f));
            Caption(row.transform, name + "Label", Left, new Vector2(10f, 0f), new Vector2(480f, 70f), word, 36f, Color.white, TextAlignment.MiddleLeft, false).Pivot(0f, 0.5f);
            y -= 90f;
            return row;
        }
        // The button gets no caption because the caller lays its own label over it: a changing
        // value, or captions that are swapped.
        Button Switch(RectTransform row, string name, Action press)
        {
            var b = TextButton(row.transform, name, Right, new Vector2(-10f, 0f), new Vector2(400f, 76f), "", press, Card, 32f);
            return b;
        }

        var controls = Switch(Row("mSettingsControls", WordIDs.mSettingsControls_TX), "Button_Steering", g.Settings_Change_Steering);
        // The touch and tilt captions lie on the same spot. Both objects are stored in g so that
        // the one matching the steering mode can be shown alone.
        g.controlsTouchTMP = Caption(controls.transform, "mSettingsControlTouch", Center, Vector2.Zero, new Vector2(380f, 64f), WordIDs.mSettingsControlTouch_BT, 32f).gameObject;
        g.controlsTiltTMP = Caption(controls.transform, "mSettingsControlTilt", Center, Vector2.Zero, new Vector2(380f, 64f), WordIDs.mSettingsControlTilt_BT, 32f).gameObject;
        var sens = Switch(Row("mPauseSettingsSens", WordIDs.rPauseSettingsSens_TX), "Button_Sensitivity", g.Settings_Change_Sensitivity);
        // Uses Value instead of Caption because the text is a setting that code rewrites, not a
        // translated word. The string given here is only the starting text.
        g.sensitivityTMP = Value(sens.transform, "Value", Center, Vector2.Zero, new Vector2(380f, 64f), "||||||", 40f, Green);
        var units = Switch(Row("mSettingsUnits", WordIDs.mSettingsUnits_TX), "Button_Units", g.Settings_Change_Unit);
        g.settingsUnitsTMP = Value(units.transform, "Value", Center, Vector2.Zero, new Vector2(380f, 64f), garage.Kmh, 34f);
        // The picture row: high quality (hidden on machines with little memory) and reduce motion.
        var picture = Rect(c, "mSettingsPicture", Top, new Vector2(0f, y), new Vector2(1020f, 84f));
        // This row does not come from Row, as it holds two settings side by side, so y is lowered
        // by hand.
        y -= 90f;
        // The left half is a rectangle of its own, holding both the label and the button, so
        // hiding it leaves the motion setting in the right half untouched.
        var quality = Rect(picture.transform, "mSettingsHiquality", Left, new Vector2(0f, 0f), new Vector2(500f, 84f));
        quality.pivot = new Vector2(0f, 0.5f);
        Caption(quality.transform, "mSettingsHiqualityLabel", Left, new Vector2(10f, 0f), new Vector2(380f, 70f), WordIDs.mSettingsHiquality_TX, 36f, Color.white, TextAlignment.MiddleLeft, false).Pivot(0f, 0.5f);
        var qb = TextButton(quality.transform, "Button_Quality", Right, new Vector2(-10f, 0f), new Vector2(88f, 76f), "", g.Settings_Change_Quality, Card);
        g.settingsQualityIMG = Tick(qb.transform, "Tick", Center, Vector2.Zero);
        // Stores the whole left half, not just the button, so that the label disappears together
        // with it.
        g.settingsQualityButton = quality.gameObject;
        GameText(picture.transform, "mSettingsMotionLabel", Left, new Vector2(540f, 0f), new Vector2(370f, 70f), GameTexts.ReduceMotion, 36f, Color.white, TextAlignment.MiddleLeft).Pivot(0f, 0.5f);
        var rm = TextButton(picture.transform, "Button_ReduceMotion", Right, new Vector2(-10f, 0f), new Vector2(88f, 76f), "", g.Settings_Change_Motion, Card);
        g.settingsMotionIMG = Tick(rm.transform, "Tick", Center, Vector2.Zero);
        var music = Row("mSettingsMusic", WordIDs.mSettingsMusic_TX);
        var mb = TextButton(music.transform, "Button_Music", Right, new Vector2(-10f, 0f), new Vector2(88f, 76f), "", g.Settings_Change_Music, Card);
        g.settingsMusicIMG = Tick(mb.transform, "Tick", Center, Vector2.Zero);
        // Gets the music row, so what it adds there shares the line with the music tick. It cannot
        // move y, which is local to this method.
        SoundPanel.Build(ui, music.transform, g);
        // Built by hand because its label is a GameTexts entry, while Row accepts a WordIDs value.
        // It keeps the same size and pitch as the other rows.
        var tips = Rect(c, "mSettingsTips", Top, new Vector2(0f, y), new Vector2(1020f, 84f));
        GameText(tips.transform, "mSettingsTipsLabel", Left, new Vector2(10f, 0f), new Vector2(700f, 70f), GameTexts.ShowTips, 36f, Color.white, TextAlignment.MiddleLeft).Pivot(0f, 0.5f);
        y -= 90f;
        var tb = TextButton(tips.transform, "Button_Tips", Right, new Vector2(-10f, 0f), new Vector2(88f, 76f), "", g.Settings_Change_Tips, Card);
        g.settingsTipsIMG = Tick(tb.transform, "Tick", Center, Vector2.Zero);
        var language = Switch(Row("mSettingsLanguage", WordIDs.mSettingsLanguage_TX), "Button_Language", g.Settings_Language_Next);
        // The current language is shown through a translated word, so the caption changes along
        // with the language and no code has to write it.
        Caption(language.transform, "mSettingsLanguageCurrent", Center, Vector2.Zero, new Vector2(380f, 64f), WordIDs.mSettingsCurrentLang_TX, 32f);

        // the desktop's own pages: keys and gamepad, the display
        DevicePanels.SettingsButtons(Rect(c, "DevicePages", Top, new Vector2(0f, y), new Vector2(1020f, 84f)).transform, ui);
        y -= 90f;

        // A little extra space sets the links apart from the settings; they start at y = -880.
        y -= 10f;
        var links = Rect(c, "Links", Top, new Vector2(0f, y), new Vector2(1020f, 84f));
        // The object is created without a parent, so deactivating the settings panel does not
        // deactivate this component.
        var privacyOptions = new GameObject("CMP_Button").AddComponent<Services.Consent.CMP_Button>();
        var privacy = WordButton(links.transform, "Button_Privacy", Left, new Vector2(10f, 0f), new Vector2(320f, 76f), WordIDs.mSettingsPrivacyPolicy_TX, privacyOptions.ShowPrivacyOptionsForm, Card, 28f);
        // Assigned afterwards because each needs the other: the button takes its action from the
        // component, and the component needs the finished button.
        privacyOptions._privacyButton = privacy.gameObject;
        WordButton(links.transform, "Button_Credits", Left, new Vector2(345f, 0f), new Vector2(320f, 76f), WordIDs.mSettingsCredits_TX, g.Open_Credits_Panel, Card, 28f);
        var boards = TextButton(links.transform, "Button_Leaderboards", Right, new Vector2(-180f, 0f), new Vector2(155f, 76f), "", g.Button_Leaderboards, Card);
        Icon(boards.transform, "Icon", Center, Vector2.Zero, 56f, Podium, Gold);
        g.leaderboardsButton = boards.gameObject;
        var trophy = TextButton(links.transform, "Button_Achievements", Right, new Vector2(-10f, 0f), new Vector2(155f, 76f), "", g.Button_Achievements, Card);
        Icon(trophy.transform, "Icon", Center, Vector2.Zero, 60f, Trophy, Gold);
        g.achievementsButton = trophy.gameObject;
        // Left empty here; the version text has to be written through g.versionInSettings.
        g.versionInSettings = Value(c, "Version", BottomLeft, new Vector2(30f, 20f), new Vector2(300f, 40f), "", 24f, TextDim, TextAlignment.MiddleLeft, false).Pivot(0f, 0f);
        // The maker's pages: the community page, the video channel and its subscribe page.
        float x = -30f;
        // Placed from right to left, so the first entry ends up rightmost: x is -30, then -266,
        // then -502. The step of 236 is the width of 220 plus a gap of 16.
        foreach (var (name, key, press) in new (string, string, Action)[]
        {
            ("Button_Subscribe", GameTexts.LinkSubscribe, g.Open_Video_Subscribe),
            ("Button_Videos", GameTexts.LinkVideos, g.Open_Video_Channel),
            ("Button_Community", GameTexts.LinkCommunity, g.Open_FB_URL),
        })
        {
            // The pivot is set to the lower right corner so that x and the 16 units of height
            // measure from that corner of the panel.
            GameTextButton(c, name, BottomRight, new Vector2(x, 16f), new Vector2(220f, 56f), key, press, Grey, 24f).GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
            x -= 236f;
        }
        panel.gameObject.SetActive(false);

        // Created after the settings content and under the same parent, so the privacy card is
        // drawn over the settings when it is shown.
        Privacy(panel.transform, g);
        Credits(ui, g);
    }

    /// <summary>
    /// Adds a card with one row for each consent choice and two policy buttons below them. The
    /// toggles only call into g; the ticks stored there are what shows the present choice.
    /// </summary>
    static void Privacy(Transform parent, garage g)
    {
        var pp = CardPanel(parent, "PrivacyPanel", Center, Vector2.Zero, new Vector2(1120f, 860f), Ink);
        g.ppPanel = pp.gameObject;
        var c = pp.transform;
        Caption(c, "mPrivacyTitle", Top, new Vector2(0f, -30f), new Vector2(900f, 80f), WordIDs.mSettingsPrivacyPolicy_TX, 52f);
        var back = TextButton(c, "Button_PrivacyBack", TopLeft, new Vector2(30f, -30f), new Vector2(90f, 90f), "", g.Exit_PP_Panel, Card);
        back.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 56f, Back);
        var explain = Caption(c, "mPrivacyExplainText", Top, new Vector2(0f, -140f), new Vector2(1000f, 170f), WordIDs.mPrivacyExplain_TX, 28f, TextDim, TextAlignment.UpperLeft, false);
        explain.autoShrink = true;
        float y = -340f;
        // Each entry carries two actions: press changes the consent, link is for the button that
        // reads the policy. The ads flag selects the object names and the field of g that receives
        // the tick, so a third entry would need more than a bool.
        foreach (var (name, word, press, link, ads) in new (string, WordIDs, Action, Action, bool)[]
        {
            ("mPrivacyPersonalizedAds", WordIDs.mPrivacyPersonalAds_TX, g.Settings_Change_PP_Ads, g.PP_GDPR_ADS, true),
            ("mPrivacyAnalytics", WordIDs.mPrivacyAnalytics_TX, g.Settings_Change_PP_Anal, g.PP_GDPR_ADS_ANALYTICS, false),
        })
        {
            var row = Rect(c, name, Top, new Vector2(0f, y), new Vector2(1020f, 90f));
            Caption(row.transform, "Label", Left, new Vector2(10f, 0f), new Vector2(520f, 70f), word, 34f, Color.white, TextAlignment.MiddleLeft, false).Pivot(0f, 0.5f);
            var toggle = TextButton(row.transform, ads ? "Button_PP_Ads" : "Button_PP_Analytics", Right, new Vector2(-10f, 0f), new Vector2(88f, 80f), "", press, Card);
            var tick = Tick(toggle.transform, "Tick", Center, Vector2.Zero);
            // The two ticks must go to different fields; storing both in one would leave the other
            // setting without a visible state.
            if (ads) g.settings_ppAdsIMG = tick; else g.settings_ppAnalIMG = tick;
            WordButton(row.transform, ads ? "Button_PP_AdsPolicy" : "Button_PP_AnalyticsPolicy", Right, new Vector2(-120f, 0f), new Vector2(360f, 70f),
                WordIDs.mPrivacyReadPolicy_TX, link, Grey, 26f);
            // Rows are 90 high at a pitch of 120, which puts them at -340 and -460.
            y -= 120f;
        }
        // The pair is centred: offsets of 260 to either side with a width of 460 leave 60 units
        // between the buttons.
        WordButton(c, "Button_PP_Policy", Bottom, new Vector2(-260f, 50f), new Vector2(460f, 80f), WordIDs.mPrivacyDrovanePolicy_TX, g.Open_PP_Drovane, Card, 26f);
        WordButton(c, "Button_PP_Vendor", Bottom, new Vector2(260f, 50f), new Vector2(460f, 80f), WordIDs.mPrivacyVendraPolicy_TX, g.PP_GDPR, Card, 26f);
        pp.gameObject.SetActive(false);
    }

    /// <summary>
    /// One entry is one line of the roll, and an empty string makes a blank line between sections.
    /// The tags are rich text for size and colour; the A0 at the end of the heading colour is its
    /// opacity, about 63%.
    /// </summary>
    static readonly string[] CreditLines =
    [
        "<size=130%><color=#FA5E5E>LANESPLIT</color></size>", "",
        "<color=#FFFFFFA0>GAME DESIGN</color>", "The Lanesplit team", "",
        "<color=#FFFFFFA0>PROGRAMMING</color>", "Garage, menus and career", "Bikes and riding", "Traffic and weather", "Race and results", "",
        "<color=#FFFFFFA0>SOUND</color>", "Every engine, horn and chime synthesised in the game", "",
        "<color=#FFFFFFA0>THANKS</color>", "Everyone who rides between the lanes safely", "",
        "<color=#FFFFFFA0>Ride safe. Wear a helmet.</color>",
    ];

    /// <summary>
    /// Covers the menu with a nearly opaque background and lets one long text slide over it. Hiding
    /// or showing the background does the same to the text and the back button, which are its
    /// children.
    /// </summary>
    static void Credits(MenuCanvases ui, garage g)
    {
        var bg = Fill(ui.Menu, "Credits_background");
        bg.gameObject.AddComponent<Image>(i => i.color = new Color(0.02f, 0.02f, 0.04f, 0.94f));
        g.Credits_background = bg.gameObject;
        var roll = Value(bg.transform, "CreditsObj", Center, Vector2.Zero, new Vector2(1400f, 1300f), string.Join("\n", CreditLines), 40f, Color.white, TextAlignment.UpperCenter, false);
        roll.lineSpacing = 1.25f;
        var anim = roll.gameObject.AddComponent<UiAnimator>();
        // Moves up 1900 units in 22 seconds, about 86 units a second, at constant speed so that it
        // stays readable. With a central pivot, the 1300-high text starts with its top at -1200 +
        // 650 = -550, just below the edge of a 1080-high screen at -540. Longer credits may need a
        // taller box, a higher end position and more time.
        anim.Slide("Roll", new Vector2(0f, -1200f), new Vector2(0f, 700f), 22f, UiEase.Linear);
        // Ties the roll to the text being enabled, so showing the background is enough to start
        // it.
        anim.playOnEnable = "Roll";
        g.CreditsObj = roll.gameObject;
        // Created after the text, so the button is drawn above the lines that pass it.
        var back = TextButton(bg.transform, "Button_CreditsBack", TopLeft, new Vector2(40f, -40f), new Vector2(96f, 96f), "", g.Exit_Credits_Panel, Card);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 60f, Back);
        bg.gameObject.SetActive(false);
    }
}
