/*
 * Builds the city ride's whole overlay on one canvas and wires it to the map manager. Build
 * creates each panel, stores the objects and texts the manager needs in its fields, and passes the
 * manager's methods as button actions. The air-time, landing, record, pause, busted, loading and
 * flash objects start inactive, so they appear only once something activates them. The experience
 * bar is the exception in ownership: it sits in the busted panel but is handed to the experience
 * manager, if there is one. Small helpers add localized words, bold text, result rows and icons.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The city's display: score, air-time labels and bonus pop-up over the ride; the map and leave-train buttons;
/// the pause panel, the busted panel with its four result figures, the loading screen and the screen flash.
/// Everything is placed on the 1920×1080 canvas and wired to the city manager.
/// </summary>
public static class CityHud
{
    public const string CanvasName = "CityCanvas";

    static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.78f), Accent = new(1f, 0.74f, 0.16f),
        Glass = new(0.3f, 0.62f, 0.9f), Busted = new(0.85f, 0.12f, 0.1f);

    /// <summary>
    /// Attaches a localized label carrying the word and returns the same text, so calls can be
    /// nested with Bold and Label. Captions passed through here are created empty, because the word
    /// supplies what they show.
    /// </summary>
    static Text Word(Text label, WordIDs word)
    {
        label.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        return label;
    }

    static Text Bold(Text t) { t.bold = true; t.outline = true; return t; }

    /// <summary>The experience bar of the busted panel, animated by the city's experience bookkeeping as the total counts up.</summary>
    static void ExperienceBar(Transform panel)
    {
        var xp = Rect(panel, "XP_Level", Center, new Vector2(0f, -180f), new Vector2(760f, 80f));
        var cur = Bold(Label(xp.transform, "Level_current_txt", Left, new Vector2(0f, -10f), new Vector2(70f, 56f), "0", 44f, Accent));
        var next = Bold(Label(xp.transform, "Level_next_txt", Right, new Vector2(0f, -10f), new Vector2(70f, 56f), "1", 44f, Color.white));
        var frame = Panel(xp.transform, "Progress_Bar_Limits", Center, new Vector2(0f, -10f), new Vector2(580f, 26f), new Color(1f, 1f, 1f, 0.14f), 13f);
        var fill = new GameObject("Level_Current_bar", frame.transform);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.Stretch(0f, 4f, 0f, 4f);
        // The corner radius of 9 is the frame's 13 less the 4 units of inset, which keeps the
        // fill's rounded ends parallel to the frame's.
        fill.AddComponent<Image>(i => { i.color = new Color(0.3f, 0.85f, 1f); i.shape = UiShape.RoundedRect; i.cornerRadius = 9f; i.raycastTarget = false; });
        var score = Label(xp.transform, "Level_current_score_txt", TopRight, new Vector2(-190f, 6f), new Vector2(200f, 30f), "0", 26f, Color.white, TextAlignment.MiddleRight);
        var nextScore = Label(xp.transform, "Level_next_score_txt", TopRight, new Vector2(-70f, 6f), new Vector2(120f, 30f), "/ 200", 26f, new Color(1f, 1f, 1f, 0.6f), TextAlignment.MiddleLeft);
        var shine = Panel(xp.transform, "ShinnyEffect", Left, new Vector2(30f, -10f), new Vector2(120f, 120f), new Color(1f, 0.9f, 0.4f, 0.6f), 60f);
        shine.raycastTarget = false;
        shine.gameObject.SetActive(false);
        // The bar is already complete at this point, so without an experience manager it stays in
        // the panel with its starting texts and only the wiring is skipped. A new part the manager
        // needs must be assigned below this check.
        var manager = GameObject.FindObjectOfType<Core.XPManager>(true);
        if (manager == null) return;
        manager.XP_Level_OBJ = xp.gameObject;
        manager.Progress_Bar_Limits = frame.gameObject;
        manager.Level_Current_bar = fillRect;
        manager.Level_current_txt = cur;
        manager.Level_next_txt = next;
        manager.Level_current_score_txt = score;
        manager.Level_next_score_txt = nextScore;
        manager.ShinnyEffect_OBJ = shine.gameObject;
        manager.xMarginLeft = 0f;
        manager.xMarginRight = 0f;
    }

    public static void Build(mapManager m)
    {
        var canvas = Canvas(CanvasName, sortingOrder: 12, navigation: true).transform;

        // ---- the in-ride display ----
        var gui = Fill(canvas, "gameGUI").gameObject;
        // Score, air time, landing, record and bonus all hang under this one object, so the
        // manager can hide the entire ride display by switching it off.
        m.gameGUI = gui;
        var scorePanel = Panel(gui.transform, "ScorePanel", Top, new Vector2(0f, -80f), new Vector2(360f, 130f), PanelColor, 22f);
        Word(Label(scorePanel.transform, "ScoreCaption", Top, new Vector2(0f, -24f), new Vector2(320f, 36f), "", 30f, Glass), WordIDs.rGuiScore_TX);
        m.scoreText = Bold(Label(scorePanel.transform, "ScoreText", Bottom, new Vector2(0f, 8f), new Vector2(340f, 60f), "0", 54f));

        var air = Panel(gui.transform, "timerAir", Top, new Vector2(0f, -210f), new Vector2(360f, 120f), new Color(0.1f, 0.3f, 0.5f, 0.8f), 22f);
        Word(Label(air.transform, "AirCaption", Top, new Vector2(0f, -8f), new Vector2(340f, 40f), "", 30f, Accent), WordIDs.cGuiAirTime_TX);
        m.timerText = Bold(Label(air.transform, "timerText", Bottom, new Vector2(0f, 6f), new Vector2(340f, 64f), "0.00", 58f));
        m.timerAir = air.gameObject;
        air.gameObject.SetActive(false);

        // This panel uses the same caption word as the running air timer, but has its own object
        // and text in the middle of the screen, so either can be shown without the other.
        var landing = Panel(gui.transform, "timerScore", Center, new Vector2(0f, 170f), new Vector2(420f, 120f), PanelColor, 24f);
        Word(Label(landing.transform, "LandingCaption", Top, new Vector2(0f, -8f), new Vector2(400f, 40f), "", 30f, Accent), WordIDs.cGuiAirTime_TX);
        m.timerScoreText = Bold(Label(landing.transform, "timerScoreText", Bottom, new Vector2(0f, 6f), new Vector2(400f, 66f), "", 64f));
        m.timerScore = landing.gameObject;
        landing.gameObject.SetActive(false);

        var record = Word(Bold(Label(gui.transform, "newRecordTxt", Center, new Vector2(0f, 270f), new Vector2(700f, 70f), "", 56f, Accent)), WordIDs.cGuiNewRecord_TX);
        m.newRecordTxt = record.gameObject;
        record.gameObject.SetActive(false);

        var bonus = Panel(gui.transform, "BonusPopup", Top, new Vector2(330f, -70f), new Vector2(220f, 80f), new Color(0.1f, 0.45f, 0.2f, 0.85f), 20f);
        m.bonusPopupText = Bold(Label(bonus.transform, "BonusText", Center, Vector2.Zero, new Vector2(210f, 70f), "", 44f));
        m.bonusPopup = bonus.gameObject;

        // ---- map and train buttons (outside the in-ride display: they stay while it is hidden) ----
        var mapBack = Panel(canvas, "button_map_bckgr", TopLeft, new Vector2(110f, -110f), new Vector2(180f, 180f), new Color(0.3f, 0.62f, 0.9f, 0.55f), 30f);
        mapBack.gameObject.SetActive(false);
        m.button_map_bckgr = mapBack.gameObject;
        var mapButton = Button(canvas, "MapButton", TopLeft, new Vector2(110f, -110f), new Vector2(150f, 150f), "", m.MapCam_Switch, PanelColor);
        Icon(mapButton.transform, MapIcon);

        var leave = Button(canvas, "button_Train", TopLeft, new Vector2(110f, -290f), new Vector2(150f, 150f), "", null, new Color(0.55f, 0.16f, 0.12f, 0.85f));
        Icon(leave.transform, LeaveTrainIcon);
        leave.gameObject.SetActive(false);
        m.train_UI = leave.gameObject;

        // ---- pause ----
        var pause = Panel(canvas, "pausePanel", Center, Vector2.Zero, new Vector2(760f, 780f), PanelColor, 34f);
        Word(Bold(Label(pause.transform, "PausedTitle", Top, new Vector2(0f, -70f), new Vector2(700f, 90f), "", 70f)), WordIDs.rPausePaused_TX);
        // The pause panel has two views under it, these buttons and the settings further down. The
        // settings view starts hidden and both parents are stored on the manager, so one can be
        // swapped for the other while the title stays.
        var buttons = Fill(pause.transform, "buttons_paused_parent").gameObject;
        WordButton(buttons.transform, "unpauseMap", new Vector2(0f, 130f), WordIDs.rPauseContinue_BT, m.unpauseMap, new Color(0.1f, 0.45f, 0.2f, 0.95f));
        WordButton(buttons.transform, "restartMap", new Vector2(0f, 5f), WordIDs.rPauseRestart_BT, m.restartMap, null);
        WordButton(buttons.transform, "garageMap", new Vector2(0f, -120f), WordIDs.rPauseMainMenu_BT, m.garageMap, null);
        // the settings button (the remote switch decides whether it shows) opens the steering sensitivity
        var settingsButton = Button(buttons.transform, "Open_Pause_Settings", Center, new Vector2(0f, -240f), new Vector2(360f, 80f), " ", m.Open_Pause_Settings, null, 34f);
        // The button is made with a one-space caption, where the icon buttons pass an empty one,
        // and the text found under it then receives its word. If no text is found, the button is
        // left without a word and nothing fails.
        if (settingsButton.GetComponentInChildren<Text>() is { } sCaption) sCaption.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rPauseSettings_BT);
        m.button_settings = settingsButton.gameObject;
        var settings = Fill(pause.transform, "panel_settings").gameObject;
        Word(Label(settings.transform, "SensitivityCaption", Center, new Vector2(0f, 90f), new Vector2(640f, 60f), "", 40f, Glass), WordIDs.rPauseSettingsSens_TX);
        // Whole numbers from 0 to 2 give three steps. The slider starts at 2 while the counter
        // beside it starts at "3", so the displayed figure begins one above the slider's value.
        var slider = Slider(settings.transform, "SteerSensitivitySlider", Center, new Vector2(-40f, 0f), new Vector2(420f, 36f), 0f, 2f, 2f, wholeNumbers: true, fill: Glass);
        var counter = Bold(Label(settings.transform, "SteerSensitivityValue", Center, new Vector2(230f, 0f), new Vector2(80f, 60f), "3", 44f));
        settings.AddComponent<Bike.sliderSpeedRotateJoy>(j => { j.speedSlider = slider; j.speedCounter = counter; });
        WordButton(settings.transform, "Exit_Pause_Settings", new Vector2(0f, -160f), WordIDs.rPauseContinue_BT, m.Exit_Pause_Settings, null);
        settings.SetActive(false);
        m.panel_settings = settings;
        m.buttons_paused_parent = buttons;
        m.pausePanel = pause.gameObject;
        pause.gameObject.SetActive(false);

        // ---- busted: the fade behind the panel ----
        var fade = Panel(canvas, "ImageFadeBusted", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.05f, 0f, 0f, 0.55f));
        // The fade covers the full canvas, so it must ignore raycasts or it would catch presses
        // meant for what lies under it. It is added before the busted panel to stay behind it.
        fade.raycastTarget = false;
        m.ImageFadeBusted = fade.gameObject;
        fade.gameObject.SetActive(false);

        var busted = Panel(canvas, "busted_panel", Center, Vector2.Zero, new Vector2(900f, 760f), PanelColor, 34f);
        var title = Word(Bold(Label(busted.transform, "BustedTitle", Top, new Vector2(0f, -80f), new Vector2(840f, 110f), "", 92f, Busted)), WordIDs.rResultsBusted_TX);
        _ = title;
        // Rows are 90 apart and 70 high, which leaves 20 units between them. The next step down
        // would be -190, where the experience bar already sits at -180, so adding a row means
        // moving the bar and the buttons too.
        m.Final_SCORE_txt = ResultRow(busted.transform, 170f, WordIDs.rResultsScore_TX, "Final_SCORE_txt");
        m.Final_BONUS_txt = ResultRow(busted.transform, 80f, WordIDs.rResultsBonus_TX, "Final_BONUS_txt");
        m.Final_TOTALMONEY_txt = ResultRow(busted.transform, -10f, WordIDs.rResultsTotal_TX, "Final_TOTALMONEY_txt");
        m.Final_MONEY_txt = ResultRow(busted.transform, -100f, WordIDs.rResultsMoney_TX, "Final_MONEY_txt");
        // ResultRow makes its values white, so the accent colour has to be set after the row is
        // built.
        m.Final_MONEY_txt.color = Accent;
        // At 360 wide and 400 apart, the two buttons leave a 40-unit gap. They run the same
        // manager methods as restart and main menu in the pause panel.
        WordButton(busted.transform, "BustedRestart", new Vector2(-200f, -270f), WordIDs.rResultsRestart_BT, m.restartMap, new Color(0.1f, 0.45f, 0.2f, 0.95f));
        WordButton(busted.transform, "BustedGarage", new Vector2(200f, -270f), WordIDs.rPauseMenu_BT, m.garageMap, null);
        m.busted_panel = busted.gameObject;
        ExperienceBar(busted.transform);
        busted.gameObject.SetActive(false);

        // ---- loading screen and flash ----
        var loading = Panel(canvas, "loadingScreenMap", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.04f, 0.05f, 0.07f, 1f));
        Word(Bold(Label(loading.transform, "LoadingText", Center, Vector2.Zero, new Vector2(900f, 100f), "", 64f)), WordIDs.mMenuLoading_TX);
        m.loadingScreenMap = loading.gameObject;
        loading.gameObject.SetActive(false);

        var flash = Panel(canvas, "white_flash", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(1f, 1f, 1f, 0.7f));
        // The flash lies over the whole screen, so it lets presses through to the buttons below.
        flash.raycastTarget = false;
        m.white_flash = flash.gameObject;
        flash.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a caption and a value at the same height and returns only the value, since the
    /// caption is fixed by its word. The caption spans x from -360 to 20 and the value from 20 to
    /// 360, so they meet without overlapping. Wrapping is off so that a long figure stays on its
    /// line instead of breaking towards the next row.
    /// </summary>
    static Text ResultRow(Transform panel, float y, WordIDs caption, string name)
    {
        Word(Label(panel, name + "Caption", Center, new Vector2(-170f, y), new Vector2(380f, 70f), "", 42f, Glass, TextAlignment.MiddleLeft), caption);
        var value = Bold(Label(panel, name, Center, new Vector2(190f, y), new Vector2(340f, 70f), "", 52f, Color.white, TextAlignment.MiddleRight));
        value.wordWrap = false;
        return value;
    }

    static void WordButton(Transform parent, string name, Vector2 pos, WordIDs word, Action click, Color? color)
    {
        var b = Button(parent, name, Center, pos, new Vector2(360f, 100f), " ", click, color, 40f);
        var caption = b.GetComponentInChildren<Text>();
        if (caption != null) caption.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
    }

    /// <summary>
    /// An inset of 26 on each side leaves a 98-unit icon on a 150-unit button. The image ignores
    /// raycasts so that the press reaches the button itself.
    /// </summary>
    static void Icon(Transform button, Sprite sprite)
    {
        var r = Fill(button, "Icon", 26f);
        r.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.raycastTarget = false; });
    }

    /// <summary>A folded map with a pin.</summary>
    static readonly Sprite MapIcon = new Sprite("MapIcon")
        .Rect(0.08f, 0.15f, 0.27f, 0.7f, new Color(0.85f, 0.88f, 0.92f))
        .Rect(0.36f, 0.15f, 0.27f, 0.7f, new Color(0.62f, 0.72f, 0.82f))
        .Rect(0.64f, 0.15f, 0.27f, 0.7f, new Color(0.85f, 0.88f, 0.92f))
        .Line(0.2f, 0.3f, 0.8f, 0.7f, 0.04f, new Color(0.95f, 0.7f, 0.15f))
        .Circle(0.62f, 0.62f, 0.12f, new Color(0.9f, 0.2f, 0.15f));

    /// <summary>A door with an arrow leading out.</summary>
    static readonly Sprite LeaveTrainIcon = new Sprite("LeaveTrainIcon")
        .Rect(0.12f, 0.1f, 0.4f, 0.8f, new Color(0.92f, 0.92f, 0.9f))
        .Rect(0.18f, 0.16f, 0.28f, 0.68f, new Color(0.2f, 0.35f, 0.5f))
        .Line(0.45f, 0.5f, 0.85f, 0.5f, 0.08f, Color.white)
        .Triangle(0.78f, 0.68f, 0.95f, 0.5f, 0.78f, 0.32f, Color.white);
}
