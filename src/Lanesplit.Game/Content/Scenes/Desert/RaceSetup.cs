using System.Numerics;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// The ride of the highway: the race manager with its heads-up display (distance, score, bonus and points
/// pop-ups, combo, close-pass goal, start and goal ribbons, restart counter, pause button), the panels
/// (continue, extra time, results, skip level, pause, loading), the close-pass volumes of every traffic car,
/// the five tutorial cars and the sponsor break.
/// </summary>
public static class RaceSetup
{
    public const string ManagerName = "Manager", HudName = "RaceHud", PanelsName = "RacePanels", BreakName = "SponsorBreak";

    static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.9f);
    static readonly Color Chip = new(0.08f, 0.09f, 0.12f, 0.72f);
    static readonly Color Accent = new(1f, 0.62f, 0.12f);
    static readonly Color Green = new(0.3f, 0.9f, 0.45f);
    static readonly Color Gold = new(1f, 0.82f, 0.29f);
    static readonly Color Muted = new(0.72f, 0.75f, 0.8f);
    static readonly Color ButtonGreen = new(0.16f, 0.62f, 0.3f, 0.96f);
    static readonly Color ButtonDark = new(0.2f, 0.22f, 0.27f, 0.96f);

    /// <summary>The sponsor break that stands in for a rewarded video: full screen, a countdown ring, a close button.</summary>
    public static void BuildSponsorBreak()
    {
        LocalRewardedVideos.Ensure();
        var breakCanvas = Canvas(BreakName, sortingOrder: 60).transform;
        var breakPanel = FullScreen(breakCanvas, "SponsorBreakPanel", new Color(0.05f, 0.04f, 0.1f, 0.97f));
        breakPanel.GetComponent<Image>()!.raycastTarget = true;
        var stripe = Panel(breakPanel.transform, "Stripe", Center, new Vector2(0f, 120f), new Vector2(1920f, 220f), new Color(1f, 0.62f, 0.12f, 0.9f));
        stripe.raycastTarget = false;
        Strong(stripe.transform, "Brand", Center, Vector2.Zero, new Vector2(1600f, 200f), "LANESPLIT", 150f, TextAlignment.MiddleCenter, Color.white);
        var ring = Rect(breakPanel.transform, "CountdownRing", Center, new Vector2(0f, -190f), new Vector2(200f, 200f));
        var ringImage = ring.gameObject.AddComponent<Image>(i =>
        {
            i.shape = UiShape.Ring; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 1f;
            i.color = Gold; i.raycastTarget = false;
        });
        var ringText = Strong(ring.transform, "Countdown", Center, Vector2.Zero, new Vector2(180f, 180f), "3", 96f, TextAlignment.MiddleCenter, Color.white);
        CloseButton(breakPanel.transform, "Button_Close_Break", () => SponsorBreak.Instance?.Button_Close_Break(), new Vector2(-60f, -60f));
        new GameObject(BreakName + "Service", breakCanvas).AddComponent<SponsorBreak>(s =>
        {
            s.panel = breakPanel;
            s.countdownText = ringText;
            s.countdownRing = ringImage;
        });
    }

    public static void Build(Scene scene)
    {
        LocalRewardedVideos.Ensure();

        var hud = Canvas(HudName, sortingOrder: 12, navigation: false).transform;
        var gameUI = Fill(hud, "gameUI").gameObject;
        var ui = gameUI.transform;

        // ---- distance and score, top left ----
        var stats = Panel(ui, "RideStats", TopLeft, new Vector2(36f, -32f), new Vector2(400f, 168f), Chip, 22f);
        Caption(stats.transform, "DistanceCaption", TopLeft, new Vector2(26f, -12f), new Vector2(220f, 40f), WordIDs.rGuiDistance_TX);
        var distance = Strong(stats.transform, "distanceText", TopLeft, new Vector2(26f, -44f), new Vector2(360f, 44f), "0.00 KM", 42f, TextAlignment.MiddleLeft);
        Caption(stats.transform, "ScoreCaption", TopLeft, new Vector2(26f, -90f), new Vector2(220f, 36f), WordIDs.rGuiScore_TX);
        var score = Strong(stats.transform, "scoreText", TopLeft, new Vector2(26f, -118f), new Vector2(360f, 46f), "0", 46f, TextAlignment.MiddleLeft, Gold);

        // ---- bonus pop-up under the score ----
        var bonus = Panel(ui, "BonusPoints", TopLeft, new Vector2(36f, -212f), new Vector2(230f, 66f), Chip, 18f);
        var bonusText = Strong(bonus.transform, "Bonus_Points_GUI_txt", Center, Vector2.Zero, new Vector2(220f, 60f), "+ 0", 44f, TextAlignment.MiddleCenter, Green);
        bonus.gameObject.AddComponent<UiAnimator>(a => { a.Scale("scale_up", 0.6f, 1f, 0.25f); a.playOnEnable = "scale_up"; });

        // ---- combo, right side ----
        var combo = Rect(ui, "ComboDialog", TopRight, new Vector2(-36f, -150f), new Vector2(260f, 130f));
        combo.gameObject.AddComponent<Image>(i => { i.color = new Color(0.55f, 0.12f, 0.9f, 0.85f); i.shape = UiShape.RoundedRect; i.cornerRadius = 24f; i.raycastTarget = false; });
        Caption(combo.transform, "ComboCaption", Top, new Vector2(0f, -8f), new Vector2(240f, 40f), WordIDs.rGuiCombo_TX, 34f, TextAlignment.MiddleCenter, Color.white);
        var comboText = Strong(combo.transform, "comboDialog", Bottom, new Vector2(0f, 6f), new Vector2(240f, 80f), "", 76f, TextAlignment.MiddleCenter, Gold);
        combo.gameObject.AddComponent<UiAnimator>(a => { a.Scale("pop", 1.35f, 1f, 0.25f); a.playOnEnable = "pop"; });
        var comboEffect = Rect(combo.transform, "ComboEffect", Center, Vector2.Zero, new Vector2(300f, 170f));
        comboEffect.gameObject.AddComponent<Image>(i => { i.shape = UiShape.RoundedRect; i.cornerRadius = 30f; i.color = new Color(1f, 0.85f, 0.3f, 0.5f); i.raycastTarget = false; });
        comboEffect.gameObject.AddComponent<UiAnimator>(a =>
        {
            a.Clip(new UiClip { name = "burst", scaleFrom = 0.9f, scaleTo = 1.25f, fadeFrom = 0.8f, fadeTo = 0f, duration = 0.45f, activeAtEnd = false });
            a.playOnEnable = "burst";
        });
        comboEffect.gameObject.SetActive(false);

        // ---- close-pass goal, under the timer ----
        var goal = Panel(ui, "ClosePassGoal", Top, new Vector2(0f, -140f), new Vector2(300f, 70f), Chip, 18f);
        Caption(goal.transform, "GoalCaption", Left, new Vector2(20f, 0f), new Vector2(120f, 60f), WordIDs.rGuiGoal_TX, 34f, TextAlignment.MiddleLeft, Muted);
        var goalText = Strong(goal.transform, "ClosePass_TXT", Right, new Vector2(-20f, 0f), new Vector2(150f, 64f), "0/0", 46f, TextAlignment.MiddleRight);
        var goalYellow = Panel(goal.transform, "ClosePassYellow", Center, Vector2.Zero, new Vector2(300f, 70f), new Color(1f, 0.85f, 0.2f, 0.45f), 18f);
        goalYellow.raycastTarget = false;
        goalYellow.gameObject.SetActive(false);
        goal.gameObject.SetActive(false);
        var timerYellow = Panel(ui, "TimeTrialYellow", Top, new Vector2(0f, -36f), new Vector2(250f, 92f), new Color(1f, 0.85f, 0.2f, 0.4f), 20f);
        timerYellow.raycastTarget = false;
        timerYellow.gameObject.SetActive(false);

        // ---- points pop-up beside the bike ----
        var pointsAnchor = Rect(ui, "ClosePassPointsAnchor", Center, new Vector2(0f, -150f), new Vector2(10f, 10f));
        var points = Rect(pointsAnchor.transform, "ClosePass_Points_GUI", Center, Vector2.Zero, new Vector2(200f, 80f));
        var pointsText = points.gameObject.AddComponent<Text>(t => { t.text = "+20"; t.fontSize = 62f; t.bold = true; t.outline = true; t.outlineWidth = 3f; t.color = Gold; t.wordWrap = false; });
        var pointsAnim = points.gameObject.AddComponent<UiAnimator>(a =>
            a.Clip(new UiClip { name = "scale_up", scaleFrom = 0.5f, scaleTo = 1.15f, fadeFrom = 1f, fadeTo = 0.2f, duration = 0.85f, ease = UiEase.EaseOut }));
        points.gameObject.SetActive(false);

        // ---- start ribbon, goal ribbon ----
        var start = Ribbon(ui, "label_start", new Vector2(0f, 170f), new Vector2(820f, 130f), Accent, out var startAnim);
        Caption(start.transform, "StartText", Center, Vector2.Zero, new Vector2(800f, 120f), WordIDs.rRibbonStart_TX, 84f, TextAlignment.MiddleCenter, Color.white, bold: true);

        var goalPanel = Rect(ui, "Goal_Panel", Center, new Vector2(0f, 120f), new Vector2(1000f, 220f)).gameObject;
        var goalHeader = Ribbon(goalPanel.transform, "Goal_Header", new Vector2(0f, 60f), new Vector2(420f, 90f), Accent, out var goalHeaderAnim);
        Caption(goalHeader.transform, "GoalHeaderText", Center, Vector2.Zero, new Vector2(400f, 80f), WordIDs.rGuiGoal_TX, 60f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var goalContent = Ribbon(goalPanel.transform, "Goal_Content", new Vector2(0f, -45f), new Vector2(1000f, 100f), Card, out var goalAnim);
        var goalTT = Caption(goalContent.transform, "Goal_TimeTrial_TXT", Center, Vector2.Zero, new Vector2(980f, 90f), WordIDs.mCareerTimetrialTitle_TX, 48f, TextAlignment.MiddleCenter, Gold).gameObject;
        var goalCP = Caption(goalContent.transform, "Goal_ClosePass_TXT", Center, Vector2.Zero, new Vector2(980f, 90f), WordIDs.mCareerClosepassTitle_TX, 48f, TextAlignment.MiddleCenter, Gold).gameObject;
        goalPanel.SetActive(false);

        // ---- pause button ----
        var pause = Button(ui, "Button_Pause", TopRight, new Vector2(-36f, -32f), new Vector2(100f, 100f), "", () => Manager.Instance?.openOptionsPanel(), Chip);
        foreach (float x in new[] { -14f, 14f })
        {
            var bar = Rect(pause.transform, "PauseBar", Center, new Vector2(x, 0f), new Vector2(14f, 46f));
            bar.gameObject.AddComponent<Image>(i => { i.shape = UiShape.RoundedRect; i.cornerRadius = 4f; i.raycastTarget = false; });
        }

        // ---- crash-protection shield, under the stats ----
        var shield = Rect(ui, "CrashProtectionShield", TopLeft, new Vector2(290f, -212f), new Vector2(66f, 66f));
        shield.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = new Sprite("Shield").Triangle(0.12f, 0.72f, 0.88f, 0.72f, 0.5f, 0.04f, new Color(0.3f, 0.85f, 1f))
                .Rect(0.12f, 0.72f, 0.76f, 0.2f, new Color(0.3f, 0.85f, 1f)).Line(0.5f, 0.2f, 0.5f, 0.85f, 0.06f, Color.white);
            i.raycastTarget = false;
        });
        shield.gameObject.AddComponent<UiAnimator>(a =>
        {
            a.Clip(new UiClip { name = "pulse", fadeFrom = 1f, fadeTo = 0.4f, duration = 0.5f, loop = true, ease = UiEase.EaseInOut });
            a.playOnEnable = "pulse";
        });
        shield.gameObject.SetActive(false);

        // ---- tutorial labels ----
        var tutGood = Ribbon(hud, "label_cp_tut_good", new Vector2(0f, 200f), new Vector2(560f, 110f), Green, out var tutGoodAnim);
        Caption(tutGood.transform, "Text", Center, Vector2.Zero, new Vector2(540f, 100f), WordIDs.rTutorialClose_Good, 72f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var tutTry = Ribbon(hud, "label_cp_tut_tryagain", new Vector2(0f, 200f), new Vector2(620f, 110f), new Color(0.85f, 0.25f, 0.2f), out var tutTryAnim);
        Caption(tutTry.transform, "Text", Center, Vector2.Zero, new Vector2(600f, 100f), WordIDs.rTutorialClose_TryAgain, 72f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var tutDone = Ribbon(hud, "label_cp_tut_done", new Vector2(0f, 200f), new Vector2(720f, 120f), Accent, out var tutDoneAnim);
        Caption(tutDone.transform, "Text", Center, Vector2.Zero, new Vector2(700f, 110f), WordIDs.rTutorialClose_Done, 80f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var tutHint = Panel(hud, "CP_Tutorial_Hint", Bottom, new Vector2(0f, 250f), new Vector2(1000f, 80f), Chip, 20f);
        Caption(tutHint.transform, "Text", Center, Vector2.Zero, new Vector2(980f, 74f), WordIDs.rTutorialCloseDescription_TX, 40f, TextAlignment.MiddleCenter, Color.white);
        tutHint.gameObject.SetActive(false);

        // ---- restart counter ----
        var counter = Rect(hud, "label_restartcounter", Center, new Vector2(0f, 120f), new Vector2(600f, 300f)).gameObject;
        var restartIn = Caption(counter.transform, "label_restartin", Top, new Vector2(0f, 0f), new Vector2(600f, 70f), WordIDs.rRibbonRestartIn_TX, 52f, TextAlignment.MiddleCenter, Color.white, bold: true).gameObject;
        var counterText = Strong(counter.transform, "label_restartcounter_txt", Center, new Vector2(0f, -40f), new Vector2(300f, 180f), "3", 170f, TextAlignment.MiddleCenter, Gold);
        var go = Caption(counter.transform, "label_restartcounterGO", Center, Vector2.Zero, new Vector2(500f, 200f), WordIDs.rRibbonRestartGo_TX, 170f, TextAlignment.MiddleCenter, Green, bold: true).gameObject;
        go.SetActive(false);
        counter.SetActive(false);

        // ---- flashes ----
        var flare = FullScreen(hud, "speedCameraFlare", new Color(1f, 1f, 1f, 0.55f));
        var photoFlash = FullScreen(hud, "speedlimit_flash", new Color(1f, 1f, 1f, 0.85f));
        var blue = FullScreen(hud, "blue_flash", new Color(0.1f, 0.3f, 1f, 0.35f));
        var red = FullScreen(hud, "red_flash", new Color(1f, 0.1f, 0.1f, 0.35f));
        var photo = Panel(hud, "cooldriver_dialog", TopRight, new Vector2(-36f, -160f), new Vector2(300f, 200f), Color.white, 8f);
        var photoInner = Panel(photo.transform, "Photo", Center, new Vector2(0f, 14f), new Vector2(270f, 150f), new Color(0.25f, 0.3f, 0.35f), 4f);
        photoInner.gameObject.AddComponent<Image>();
        photo.gameObject.SetActive(false);

        // ---- panels ----
        var panels = Canvas(PanelsName, sortingOrder: 30).transform;
        var final = FullScreen(panels, "Final_Panel", new Color(0f, 0f, 0f, 0.55f));
        final.GetComponent<Image>()!.raycastTarget = true;

        // continue
        var cont = Panel(final.transform, "panel_continue", Center, new Vector2(0f, 20f), new Vector2(760f, 470f), Card, 30f);
        Caption(cont.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(700f, 90f), WordIDs.rAdsContinue_TX, 78f, TextAlignment.MiddleCenter, Gold, bold: true);
        var barFrame = Panel(cont.transform, "ContinueBarFrame", Center, new Vector2(0f, 30f), new Vector2(620f, 34f), new Color(1f, 1f, 1f, 0.15f), 17f);
        var barFill = Rect(barFrame.transform, "continue_bar", Left, Vector2.Zero, new Vector2(620f, 34f));
        barFill.gameObject.AddComponent<Image>(i => { i.color = Accent; i.shape = UiShape.RoundedRect; i.cornerRadius = 17f; i.raycastTarget = false; });
        var revive = Panel(cont.transform, "revive_shiny", Center, new Vector2(0f, -110f), new Vector2(400f, 130f), new Color(1f, 0.9f, 0.4f, 0.35f), 30f);
        revive.raycastTarget = false;
        revive.gameObject.AddComponent<UiAnimator>(a =>
        {
            a.Clip(new UiClip { name = "glow", scaleFrom = 0.95f, scaleTo = 1.08f, fadeFrom = 0.9f, fadeTo = 0.3f, duration = 0.8f, loop = true, ease = UiEase.EaseInOut });
            a.playOnEnable = "glow";
            a.unscaledTime = true;
        });
        var watch = WordButton(cont.transform, "Button_Continue_Video", Center, new Vector2(0f, -110f), new Vector2(360f, 110f), WordIDs.rAdsGet_BT, () => Manager.Instance?.StartWatchingVideoAd(), ButtonGreen, 56f);
        PlayIcon(watch.transform, new Vector2(-130f, 0f));
        CloseButton(cont.transform, "Button_Skip_Continue", () => Manager.Instance?.SkipContinue());
        cont.gameObject.SetActive(false);

        // extra time
        var add = Panel(panels, "panel_addtime", Center, Vector2.Zero, new Vector2(800f, 560f), Card, 30f);
        Caption(add.transform, "RunOut", Top, new Vector2(0f, -28f), new Vector2(740f, 80f), WordIDs.rAddextraTimerunout_TX, 64f, TextAlignment.MiddleCenter, new Color(1f, 0.4f, 0.3f), bold: true);
        Caption(add.transform, "AddExtra", Top, new Vector2(0f, -110f), new Vector2(740f, 70f), WordIDs.rAddextraAddextra_TX, 50f, TextAlignment.MiddleCenter, Color.white);
        var addValue = Strong(add.transform, "addTime_Value", Center, new Vector2(-70f, 20f), new Vector2(220f, 140f), "+20", 120f, TextAlignment.MiddleRight);
        Caption(add.transform, "Seconds", Center, new Vector2(140f, 4f), new Vector2(260f, 70f), WordIDs.rAddextraSeconds_TX, 44f, TextAlignment.MiddleLeft, Muted);
        var addWatch = WordButton(add.transform, "Button_AddTime_Video", Bottom, new Vector2(0f, 50f), new Vector2(360f, 110f), WordIDs.rAdsGet_BT, () => Manager.Instance?.Panel_AddTime_RV_Button(), ButtonGreen, 56f);
        PlayIcon(addWatch.transform, new Vector2(-130f, 0f));
        CloseButton(add.transform, "Button_AddTime_Back", () => Manager.Instance?.Panel_AddTime_Back_Button());
        add.gameObject.SetActive(false);

        // results
        var results = Panel(final.transform, "panel_results", Center, new Vector2(0f, 0f), new Vector2(980f, 900f), Card, 34f);
        var title = Strong(results.transform, "Results_Title", Top, new Vector2(0f, -26f), new Vector2(900f, 96f), Localization.GetText(WordIDs.rResultsTitle_TX), 80f, TextAlignment.MiddleCenter, Gold);
        var rows = new (WordIDs word, string name, float size, Color color)[]
        {
            (WordIDs.rResultsDistance_TX, "distanceObject", 46f, Color.white),
            (WordIDs.rResultsScore_TX, "Final_SCORE_txt", 46f, Color.white),
            (WordIDs.rResultsBonus_TX, "Final_BONUS_txt", 46f, Green),
            (WordIDs.rResultsTotal_TX, "Final_TOTALMONEY_txt", 58f, Gold),
            (WordIDs.rResultsMoney_TX, "Final_MONEY_txt", 54f, Green),
        };
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -150f - i * 84f;
            var row = Panel(results.transform, "Row_" + rows[i].name, Top, new Vector2(0f, y), new Vector2(860f, 72f), new Color(1f, 1f, 1f, i % 2 == 0 ? 0.06f : 0.02f), 14f);
            row.raycastTarget = false;
            Caption(row.transform, "Caption", Left, new Vector2(24f, 0f), new Vector2(420f, 66f), rows[i].word, 42f, TextAlignment.MiddleLeft, Muted);
            values[i] = Strong(row.transform, rows[i].name, Right, new Vector2(-24f, 0f), new Vector2(400f, 68f), "", rows[i].size, TextAlignment.MiddleRight, rows[i].color);
        }
        var bestCombo = Panel(results.transform, "BestCombo", Top, new Vector2(0f, -570f), new Vector2(860f, 60f), new Color(0.55f, 0.12f, 0.9f, 0.35f), 14f);
        Caption(bestCombo.transform, "Caption", Left, new Vector2(24f, 0f), new Vector2(420f, 56f), WordIDs.rGuiCombo_TX, 38f, TextAlignment.MiddleLeft, Muted);
        var bestComboText = Strong(bestCombo.transform, "BestComboText", Right, new Vector2(-24f, 0f), new Vector2(300f, 56f), "x0", 44f, TextAlignment.MiddleRight, Gold);
        bestCombo.gameObject.SetActive(false);

        // experience bar
        var xp = Rect(results.transform, "XP_Level", Top, new Vector2(0f, -650f), new Vector2(860f, 90f));
        Caption(xp.transform, "LevelCaption", TopLeft, new Vector2(0f, 0f), new Vector2(200f, 36f), WordIDs.mMenuLevel_TX, 30f, TextAlignment.MiddleLeft, Muted);
        var lvlCur = Strong(xp.transform, "Level_current_txt", Left, new Vector2(0f, -14f), new Vector2(80f, 56f), "0", 48f, TextAlignment.MiddleCenter, Gold);
        var lvlNext = Strong(xp.transform, "Level_next_txt", Right, new Vector2(0f, -14f), new Vector2(80f, 56f), "1", 48f, TextAlignment.MiddleCenter, Color.white);
        var xpFrame = Panel(xp.transform, "Progress_Bar_Limits", Center, new Vector2(0f, -14f), new Vector2(660f, 30f), new Color(1f, 1f, 1f, 0.14f), 15f);
        var xpFill = new GameObject("Level_Current_bar", xpFrame.transform);
        var xpFillRect = xpFill.AddComponent<RectTransform>();
        xpFillRect.Stretch(0f, 4f, 0f, 4f);
        xpFill.AddComponent<Image>(i => { i.color = new Color(0.3f, 0.85f, 1f); i.shape = UiShape.RoundedRect; i.cornerRadius = 11f; i.raycastTarget = false; });
        var lvlScore = Strong(xp.transform, "Level_current_score_txt", TopRight, new Vector2(-210f, 2f), new Vector2(220f, 34f), "0", 28f, TextAlignment.MiddleRight, Color.white);
        var lvlNextScore = Strong(xp.transform, "Level_next_score_txt", TopRight, new Vector2(-80f, 2f), new Vector2(130f, 34f), "/ 200", 28f, TextAlignment.MiddleLeft, Muted);
        var shine = Panel(xp.transform, "ShinnyEffect", Left, new Vector2(40f, -14f), new Vector2(140f, 140f), new Color(1f, 0.9f, 0.4f, 0.6f), 70f);
        shine.raycastTarget = false;
        shine.gameObject.SetActive(false);

        var restartBtn = WordButton(results.transform, "Button_Results_Restart", Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), WordIDs.rResultsRestart_BT, () => Manager.Instance?.restart(), ButtonGreen, 52f);
        var nextBtn = WordButton(results.transform, "Button_Results_NextLevel", Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), WordIDs.rResultsNextLevel_BT, () => Manager.Instance?.Button_Next_Level(), ButtonGreen, 46f);
        var trophyBtn = WordButton(results.transform, "Button_Results_GetTrophy", Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), WordIDs.rResultsGetTrophy_BT, () => Manager.Instance?.garage(), new Color(0.85f, 0.62f, 0.1f, 0.96f), 46f);
        WordButton(results.transform, "Button_Results_Menu", Bottom, new Vector2(220f, 40f), new Vector2(380f, 110f), WordIDs.rPauseMainMenu_BT, () => Manager.Instance?.garage(), ButtonDark, 46f);
        nextBtn.gameObject.SetActive(false);
        trophyBtn.gameObject.SetActive(false);
        results.gameObject.SetActive(false);

        // skip level
        var skip = Panel(panels, "Skip_Level_Panel", Center, Vector2.Zero, new Vector2(820f, 520f), Card, 30f);
        Caption(skip.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(760f, 80f), WordIDs.rResultsSkipLevelTitle_TXT, 60f, TextAlignment.MiddleCenter, Gold, bold: true);
        Caption(skip.transform, "Text", Top, new Vector2(0f, -120f), new Vector2(740f, 100f), WordIDs.rResultsSkipLevelText_TXT, 40f, TextAlignment.MiddleCenter, Color.white);
        var skipCur = Strong(skip.transform, "skipLevelCurrentID", Center, new Vector2(-110f, -10f), new Vector2(150f, 110f), "1", 90f, TextAlignment.MiddleCenter, Muted);
        Strong(skip.transform, "Arrow", Center, new Vector2(0f, -10f), new Vector2(80f, 110f), "›", 90f, TextAlignment.MiddleCenter, Muted);
        var skipNext = Strong(skip.transform, "skipLevelNextID", Center, new Vector2(110f, -10f), new Vector2(150f, 110f), "2", 90f, TextAlignment.MiddleCenter, Green);
        var skipWatch = WordButton(skip.transform, "Button_SkipLevel_Video", Bottom, new Vector2(0f, 40f), new Vector2(360f, 110f), WordIDs.rAdsGet_BT, () => Manager.Instance?.Watch_RV_Skip_Level(), ButtonGreen, 56f);
        PlayIcon(skipWatch.transform, new Vector2(-130f, 0f));
        CloseButton(skip.transform, "Button_SkipLevel_Dismiss", () => Manager.Instance?.Dismiss_Skip_Level_Panel());
        skip.gameObject.SetActive(false);

        // level failed label
        var failed = Strong(panels, "LevelFailed", Top, new Vector2(0f, -60f), new Vector2(800f, 100f), Localization.GetText(WordIDs.rResultsFailed_TX), 80f, TextAlignment.MiddleCenter, new Color(1f, 0.35f, 0.3f));
        failed.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rResultsFailed_TX);
        failed.gameObject.SetActive(false);

        // pause
        var pausePanel = FullScreen(panels, "optionsPanel", new Color(0.02f, 0.03f, 0.05f, 0.72f));
        pausePanel.GetComponent<Image>()!.raycastTarget = true;
        var pauseCard = Panel(pausePanel.transform, "PauseCard", Center, Vector2.Zero, new Vector2(640f, 640f), Card, 30f);
        Caption(pauseCard.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(600f, 90f), WordIDs.rPausePaused_TX, 78f, TextAlignment.MiddleCenter, Gold, bold: true);
        var pauseButtons = Rect(pauseCard.transform, "buttons_paused_parent", Center, new Vector2(0f, -20f), new Vector2(600f, 460f));
        WordButton(pauseButtons.transform, "Button_Resume", Center, new Vector2(0f, 150f), new Vector2(460f, 100f), WordIDs.rPauseContinue_BT, () => Manager.Instance?.closeOptionsPanel(), ButtonGreen, 48f);
        WordButton(pauseButtons.transform, "Button_Pause_Restart", Center, new Vector2(0f, 35f), new Vector2(460f, 100f), WordIDs.rPauseRestart_BT, () => Manager.Instance?.restart(), ButtonDark, 44f);
        WordButton(pauseButtons.transform, "Button_Pause_Menu", Center, new Vector2(0f, -80f), new Vector2(460f, 100f), WordIDs.rPauseMainMenu_BT, () => Manager.Instance?.garage(), ButtonDark, 44f);
        var settingsBtn = WordButton(pauseButtons.transform, "Button_Pause_Settings", Center, new Vector2(0f, -195f), new Vector2(460f, 100f), WordIDs.rPauseSettings_BT, () => Manager.Instance?.Open_Pause_Settings(), ButtonDark, 44f);
        var settingsPanel = Panel(pausePanel.transform, "panel_settings", Center, Vector2.Zero, new Vector2(700f, 460f), Card, 30f);
        Caption(settingsPanel.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(640f, 80f), WordIDs.rPauseSettings_TX, 62f, TextAlignment.MiddleCenter, Gold, bold: true);
        Caption(settingsPanel.transform, "Sensitivity", Top, new Vector2(0f, -130f), new Vector2(640f, 60f), WordIDs.rPauseSettingsSens_TX, 40f, TextAlignment.MiddleCenter, Color.white);
        float[] sens = [0.2f, 0.5f, 1f];
        for (int i = 0; i < sens.Length; i++)
        {
            float v = sens[i];
            Button(settingsPanel.transform, "Button_Sensitivity_" + i, Center, new Vector2(-200f + 200f * i, -40f), new Vector2(170f, 90f),
                v.ToString(System.Globalization.CultureInfo.InvariantCulture), () => SettingsStore.SetFloat(Keys.SteerSensitivity, v), ButtonDark, 44f);
        }
        CloseButton(settingsPanel.transform, "Button_Pause_Settings_Exit", () => Manager.Instance?.Exit_Pause_Settings());
        settingsPanel.gameObject.SetActive(false);
        pausePanel.SetActive(false);

        // loading and the tutorial's end fade
        var fade = FullScreen(panels, "ImageFadeTutorialEnd", Color.black);
        fade.AddComponent<UiAnimator>(a => { a.Fade("fade", 1f, 0f, 0.9f); a.playOnEnable = "fade"; });
        fade.SetActive(false);
        var loading = FullScreen(panels, "loadingScreen", new Color(0.04f, 0.05f, 0.07f, 1f));
        loading.GetComponent<Image>()!.raycastTarget = true;
        Caption(loading.transform, "Text", Center, Vector2.Zero, new Vector2(800f, 100f), WordIDs.mMenuLoading_TX, 64f, TextAlignment.MiddleCenter, Color.white, bold: true);
        loading.SetActive(false);
        final.SetActive(false);

        BuildSponsorBreak();

        // ---- close passes on every traffic car; the tutorial cars ----
        var pool = GameObject.Find("TrafficPool", true);
        if (pool) foreach (var car in pool!.transform.children) AddClosePassVolumes(car.gameObject);
        var tutorialParent = new GameObject("CP_Tutorial_Cars");

        // ---- the manager, its sounds and the combo counter ----
        var managerObj = new GameObject(ManagerName);
        var audioS = managerObj.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; });
        var audioUi = new GameObject("audioUi", managerObj.transform).AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false; a.spatialBlend = 0f; a.bus = AudioBus.Ui; a.ignoreListenerVolume = true; a.ignoreListenerPause = true;
        });
        AudioSource Source(string name, bool loop = false) =>
            new GameObject(name, managerObj.transform).AddComponent<AudioSource>(a => { a.playOnAwake = false; a.loop = loop; a.spatialBlend = 0f; });
        var scream = Source("audioScream");
        var voices = Source("audioVoices");
        var metal = Source("audioMetalHit");
        var horn = Source("audioSource_horn", loop: true);
        horn.clip = SoundBank.Horn;
        var cpScream = Source("audioClosePassScream");
        var detector = Source("aSp_detector");
        new GameObject("RideMusic", managerObj.transform).AddComponent<RideMusic>();
        var endMusicObj = new GameObject("aS_endmusic", managerObj.transform);
        var endMusic = endMusicObj.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; a.volume = 0.7f; a.bus = AudioBus.Music; });
        var themes = GameObject.FindObjectOfType<levelThemes>(true);
        var bike = GameObject.FindWithTag(Tags.Bike);

        managerObj.AddComponent<Manager>(m =>
        {
            m.Themes = themes;
            m.gameUI = gameUI;
            m.distanceText = distance;
            m.scoreText = score;
            m.BonusPoints_TXT_OBJ = bonus.gameObject;
            m.Bonus_Points_GUI_txt = bonusText;
            m.ClosePass_Points_GUI_txt = points.gameObject;
            m.ClosePass_Points_GUI_label = pointsText;
            m.ClosePass_Points_anim = pointsAnim;
            m.label_start = start;
            m.label_start_anim = startAnim;
            m.Goal_Panel = goalPanel;
            m.Goal_Content = goalContent;
            m.Goal_TimeTrial_TXT = goalTT;
            m.Goal_ClosePass_TXT = goalCP;
            m.ribbon_Goal_Anim = goalAnim;
            m.ribbonAnim_Goal_header = goalHeaderAnim;
            m.ClosePassDialog_OBJ = goal.gameObject;
            m.ClosePass_TXT = goalText;
            m.ClosePassYellow_OBJ = goalYellow.gameObject;
            m.TimeTrialYellow_OBJ = timerYellow.gameObject;
            m.optionsPanel = pausePanel;
            m.panel_settings = settingsPanel.gameObject;
            m.button_settings = settingsBtn.gameObject;
            m.buttons_paused_parent = pauseButtons.gameObject;
            m.speedCameraFlare = flare;
            m.speedlimit_flash = photoFlash;
            m.cooldriver_dialog = photo.gameObject;
            m.blue_flash = blue;
            m.red_flash = red;
            m.label_restartcounter = counter;
            m.label_restartin_obj = restartIn;
            m.label_restartcounter_txt = counterText;
            m.label_restartcounterGO_obj = go;
            m.panel_continue = cont.gameObject;
            m.continue_bar = barFill.transform;
            m.revive_shiny_switcher = revive.gameObject;
            m.panel_addtime = add.gameObject;
            m.addTime_Value_TMP = addValue;
            m.Final_Panel_OBJ = final;
            m.panel_results = results.gameObject;
            m.results_title = title;
            m.distanceObject = values[0];
            m.Final_SCORE_txt = values[1];
            m.Final_BONUS_txt = values[2];
            m.Final_TOTALMONEY_txt = values[3];
            m.Final_MONEY_txt = values[4];
            m.buttonResultsRestart = restartBtn.gameObject;
            m.buttonResultsNextLevel = nextBtn.gameObject;
            m.buttonResultsGetTrophy = trophyBtn.gameObject;
            m.Skip_Level_Panel = skip.gameObject;
            m.skipLevelCurrentID = skipCur;
            m.skipLevelNextID = skipNext;
            m.LevelFailed_OBJ = failed.gameObject;
            m.loadingScreen = loading;
            m.ImageFadeTutorialEnd = fade;
            m.PoliceBustedPlace = GameObject.Find(PoliceSetup.BustPlaceName, true);
            m.DefaultCamera = GameObject.Find("Main Camera", true);
            // The five cars are made only for a ride that runs the tutorial.
            m.makeTutorialCars = () =>
            {
                var cars = new moveObjectCPTutorial?[5];
                for (int i = 0; i < 5; i++) cars[i] = TutorialCar(tutorialParent.transform, i);
                return cars;
            };
            m.label_cp_tut_good = tutGood;
            m.label_cp_tut_good_anim = tutGoodAnim;
            m.label_cp_tut_tryagain = tutTry;
            m.label_cp_tut_tryagain_anim = tutTryAnim;
            m.label_cp_tut_done = tutDone;
            m.label_cp_tut_done_anim = tutDoneAnim;
            m.cp_tutorial_hint = tutHint.gameObject;
            m.crashProtectionShield = shield.gameObject;
            m.audioS = audioS;
            m.audioUi = audioUi;
            m.audioScream = scream;
            m.audioVoices = voices;
            m.audioMetalHit = metal;
            m.audioSource_horn = horn;
            m.audioClosePassScream = cpScream;
            m.aSp_detector = detector;
            m.aS_endmusic = endMusicObj;
            m.audio_endmusic = endMusic;
            m.sound_ui_07_beep = SoundBank.UiBeep07;
            m.sound_ui_07_click = SoundBank.UiClick;
            m.sound_ui_15_beep = SoundBank.UiBeep15;
            m.sound_ui_16_beep = SoundBank.UiBeep16;
            m.sound_combohit = SoundBank.ComboHit;
            m.sound_countscore = SoundBank.CountTick;
            m.sound_countmoney = SoundBank.CashRegister;
            m.sound_fireworks = SoundBank.Fireworks;
            m.sound_timerTick = SoundBank.TimerTick;
            m.sound_slowdown = SoundBank.Slowdown;
            m.sound_cinematic_boom = SoundBank.CinematicBoom;
            m.sound_shiny = SoundBank.Shiny;
            m.sound_plop = SoundBank.Plop;
            m.sound_photo = SoundBank.UiClick;
            m.sound_police_horn = SoundBank.PoliceHorn;
            m.police_detector = SoundBank.DetectorBeep;
            m.sound_thunders = SoundBank.Thunders;
            m.sound_closepass_screams = SoundBank.Shouts;
            m.sound_metal_hit = SoundBank.MetalHits;
            m.sound_screams_female = SoundBank.ScreamsFemale;
            m.sound_screams_male = SoundBank.ScreamsMale;
            m.sound_voices_female = SoundBank.Shouts;
            m.sound_voices_male = SoundBank.Shouts;
            m.endmusic_default = SoundBank.LevelUp;
            m.endmusic_failed = SoundBank.Slowdown;
            if (bike)
            {
                for (int k = 1; k <= 9; k++)
                {
                    var light = bike!.transform.FindDeep("moto" + k + "_light");
                    if (light != null) m.moto_lights[k - 1] = light.gameObject;
                }
            }
        });
        new GameObject("ComboHit").AddComponent<ComboHit>(c =>
        {
            c.comboDialog = comboText;
            c.comboDialog_Parent_OBJ = combo.gameObject;
            c.comboEffects = comboEffect.gameObject;
            c.comboEndScreenOBJs = bestCombo.gameObject;
            c.comboEndScreenScoreTXT = bestComboText;
        });

        // The experience bar of the results belongs to the experience bookkeeping of this scene (the one the
        // menu left behind is gone by now, though its Instance still names it until this scene's wakes up).
        var xpManager = GameObject.FindObjectOfType<XPManager>(true);
        if (xpManager != null)
        {
            xpManager.XP_Level_OBJ = xp.gameObject;
            xpManager.Progress_Bar_Limits = xpFrame.gameObject;
            xpManager.Level_Current_bar = xpFillRect;
            xpManager.Level_current_txt = lvlCur;
            xpManager.Level_next_txt = lvlNext;
            xpManager.Level_current_score_txt = lvlScore;
            xpManager.Level_next_score_txt = lvlNextScore;
            xpManager.ShinnyEffect_OBJ = shine.gameObject;
            xpManager.xMarginLeft = 0f;
            xpManager.xMarginRight = 0f;
        }
    }

    /// <summary>Both side volumes of a traffic car score close passes.</summary>
    public static void AddClosePassVolumes(GameObject car)
    {
        foreach (var side in new[] { "ClosePassLeft", "ClosePassRight" })
        {
            var slot = car.transform.Find(side);
            if (slot != null && slot.gameObject.GetComponent<ClosePass>() == null) slot.gameObject.AddComponent<ClosePass>();
        }
    }

    static readonly float[] TutorialLaneZ = [6f, 2f, 6f, 2f, 6f];

    static moveObjectCPTutorial TutorialCar(Transform parent, int i)
    {
        var kinds = new[] { VehicleKind.Sedan, VehicleKind.Hatchback, VehicleKind.Suv, VehicleKind.Van, VehicleKind.Sedan };
        var car = TrafficModels.Build(kinds[i], TrafficModels.Paints[(i * 4 + 3) % TrafficModels.Paints.Length], Color.white, "CP_Tutorial_Car_" + i, parent);
        car.tag = Tags.Untagged;
        var traffic = car.GetComponent<MoveObject>();
        if (traffic != null) GameObject.Destroy(traffic);
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        car.transform.position = new Vector3(0f, 0f, TutorialLaneZ[i]);
        var marker = new GameObject("TutorialMarker", car.transform);
        marker.transform.localPosition = new Vector3(0f, 3.4f, 0f);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Box(0.7f, 0.7f, 0.7f);
            r.sharedMaterial = Kit.GlowOf("TutorialMarker", Gold);
        });
        marker.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.785f, 0.615f, 0f);
        AddClosePassVolumes(car);
        var tutorial = car.AddComponent<moveObjectCPTutorial>(t =>
        {
            t.trafficSpeed = 45;
            t.sameDirection = true;
            t.tutorial_sprite = marker;
            t.frontLights = car.transform.Find("FrontLights")?.gameObject;
            t.rearLights = car.transform.Find("RearLights")?.gameObject;
        });
        car.SetActive(false);
        return tutorial;
    }

    // ---- small builders ----

    static Text Caption(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, WordIDs word, float fontSize = 30f,
        TextAlignment align = TextAlignment.MiddleLeft, Color? color = null, bool bold = false)
    {
        var t = Label(parent, name, anchor, pos, size, Localization.GetText(word), fontSize, color ?? Muted, align);
        t.bold = bold;
        t.outline = bold;
        t.wordWrap = size.Y > fontSize * 1.6f;
        t.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        return t;
    }

    static Text Strong(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize,
        TextAlignment align, Color? color = null)
    {
        var t = Label(parent, name, anchor, pos, size, text, fontSize, color ?? Color.white, align);
        t.bold = true;
        t.outline = true;
        t.wordWrap = false;
        return t;
    }

    static Button WordButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, WordIDs word, Action onClick, Color color, float fontSize)
    {
        var b = Button(parent, name, anchor, pos, size, Localization.GetText(word), onClick, color, fontSize);
        var caption = b.transform.Find("Text");
        if (caption != null) caption.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        return b;
    }

    static void CloseButton(Transform parent, string name, Action onClick, Vector2? at = null)
    {
        var b = Button(parent, name, TopRight, at ?? new Vector2(-18f, -18f), new Vector2(72f, 72f), "", onClick, new Color(1f, 1f, 1f, 0.12f));
        var icon = Rect(b.transform, "X", Center, Vector2.Zero, new Vector2(44f, 44f));
        icon.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = new Sprite("CloseX").Line(0.15f, 0.15f, 0.85f, 0.85f, 0.12f).Line(0.15f, 0.85f, 0.85f, 0.15f, 0.12f);
            i.raycastTarget = false;
        });
    }

    static void PlayIcon(Transform parent, Vector2 at)
    {
        var icon = Rect(parent, "PlayIcon", Center, at, new Vector2(50f, 50f));
        icon.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = new Sprite("Play").Triangle(0.2f, 0.1f, 0.2f, 0.9f, 0.9f, 0.5f);
            i.raycastTarget = false;
        });
    }

    static GameObject FullScreen(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>(i => { i.color = color; i.raycastTarget = false; });
        go.SetActive(false);
        return go;
    }

    /// <summary>A banner that slides in from the left ("left") and out to the right ("right").</summary>
    static GameObject Ribbon(Transform parent, string name, Vector2 pos, Vector2 size, Color color, out UiAnimator anim)
    {
        var r = Panel(parent, name, Center, pos, size, color, size.Y * 0.3f);
        r.raycastTarget = false;
        anim = r.gameObject.AddComponent<UiAnimator>(a =>
        {
            a.unscaledTime = true;
            a.Slide("left", new Vector2(-1500f, 0f), Vector2.Zero, 0.4f, UiEase.BackOut);
            a.Slide("right", Vector2.Zero, new Vector2(1500f, 0f), 0.35f, UiEase.EaseIn);
        });
        r.gameObject.SetActive(false);
        return r.gameObject;
    }
}
