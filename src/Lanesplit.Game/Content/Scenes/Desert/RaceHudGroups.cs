/*
 * Builds the highway ride's screen elements and sound sources in code, then wires them into a
 * Manager. Each Build method creates its objects under parents the caller passes in and returns a
 * record of references, and the FillFrom overload for that record's type copies them onto the
 * Manager, so a group has to be built before it can be filled. Parts used as occasional pop-ups
 * are mostly switched off after building and appear when their object is activated, which also
 * starts any clip named in playOnEnable. Apart from the sensitivity choices, button presses look
 * up Manager.Instance at the moment of the press. The combo and experience-bar members stay in
 * their records for the caller, because no FillFrom overload copies them.
 */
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

// The highway ride's display, one builder per group (ride HUD, tutorial, alerts, offers, results, pause,
// sounds); each returns a small record that the race manager's fields are filled from.
public static partial class RaceSetup
{
    // ---- one builder per group of the display; each returns the parts the manager is filled from ----

    /// <summary>The ride's heads-up display: distance and score, bonus, combo, close-pass goal, points pop-up, start and goal ribbons, pause button, crash shield.</summary>
    sealed record RideHud(Text? distanceText, Text? scoreText, GameObject? BonusPoints_TXT_OBJ, Text? Bonus_Points_GUI_txt, GameObject? ClosePass_Points_GUI_txt, Text? ClosePass_Points_GUI_label, UiAnimator? ClosePass_Points_anim, GameObject? label_start, UiAnimator? label_start_anim, GameObject? Goal_Panel, GameObject? Goal_Content, GameObject? Goal_TimeTrial_TXT, GameObject? Goal_ClosePass_TXT, UiAnimator? ribbon_Goal_Anim, UiAnimator? ribbonAnim_Goal_header, GameObject? ClosePassDialog_OBJ, Text? ClosePass_TXT, GameObject? ClosePassYellow_OBJ, GameObject? TimeTrialYellow_OBJ, GameObject? crashProtectionShield, Text? comboDialog, GameObject? comboDialog_Parent, GameObject? comboEffects);

    /// <summary>The close-pass tutorial's labels and hint.</summary>
    sealed record TutorialHud(GameObject? label_cp_tut_good, UiAnimator? label_cp_tut_good_anim, GameObject? label_cp_tut_tryagain, UiAnimator? label_cp_tut_tryagain_anim, GameObject? label_cp_tut_done, UiAnimator? label_cp_tut_done_anim, GameObject? cp_tutorial_hint);

    /// <summary>The restart counter, the speed-camera and police flashes and the cool-driver photo.</summary>
    sealed record AlertsHud(GameObject? speedCameraFlare, GameObject? speedlimit_flash, GameObject? cooldriver_dialog, GameObject? blue_flash, GameObject? red_flash, GameObject? label_restartcounter, GameObject? label_restartin_obj, Text? label_restartcounter_txt, GameObject? label_restartcounterGO_obj);

    /// <summary>The offers after a crash and when the clock runs out: continue and extra time.</summary>
    sealed record ContinuePanels(GameObject? panel_continue, Transform? continue_bar, GameObject? revive_shiny_switcher, GameObject? panel_addtime, Text? addTime_Value_TMP);

    /// <summary>The results with their experience bar and buttons, the skip-level offer and the level-failed label.</summary>
    sealed record ResultsPanels(GameObject? panel_results, Text? results_title, Text? distanceObject, Text? Final_SCORE_txt, Text? Final_BONUS_txt, Text? Final_TOTALMONEY_txt, Text? Final_MONEY_txt, GameObject? buttonResultsRestart, GameObject? buttonResultsNextLevel, GameObject? buttonResultsGetTrophy, GameObject? Skip_Level_Panel, Text? skipLevelCurrentID, Text? skipLevelNextID, GameObject? LevelFailed_OBJ, GameObject? comboEndScreen, Text? comboEndScreenScore, GameObject? XP_Level, GameObject? Progress_Bar_Limits, RectTransform? Level_Current_bar, Text? Level_current_txt, Text? Level_next_txt, Text? Level_current_score_txt, Text? Level_next_score_txt, GameObject? ShinnyEffect);

    /// <summary>The pause panel with its settings, the tutorial's end fade and the loading screen.</summary>
    sealed record PausePanels(GameObject? optionsPanel, GameObject? panel_settings, GameObject? button_settings, GameObject? buttons_paused_parent, GameObject? loadingScreen, GameObject? ImageFadeTutorialEnd);

    /// <summary>The race manager's sound sources and the end music.</summary>
    sealed record RaceSounds(AudioSource? audioS, AudioSource? audioUi, AudioSource? audioScream, AudioSource? audioVoices, AudioSource? audioMetalHit, AudioSource? audioSource_horn, AudioSource? audioClosePassScream, AudioSource? aSp_detector, GameObject? aS_endmusic, AudioSource? audio_endmusic);

    /// <summary>
    /// Lays the ride display out by fixed offsets from screen corners and edges, so neighbouring
    /// blocks depend on each other's sizes. For example, the stats panel starts 32 down and is 168
    /// tall, ending at 200, and the bonus panel and the shield both start at 212. Making the stats
    /// panel taller means moving those two as well.
    /// </summary>
    static RideHud BuildRideHud(Transform ui)
    {
        // ---- distance and score, top left ----
        var stats = Panel(ui, "RideStats", TopLeft, new Vector2(36f, -32f), new Vector2(400f, 168f), Chip, 22f);
        // Caption is given a WordIDs entry, while Strong is given finished text. That is why fixed
        // wording goes through Caption and changing numbers go through Strong.
        Caption(stats.transform, "DistanceCaption", TopLeft, new Vector2(26f, -12f), new Vector2(220f, 40f), WordIDs.rGuiDistance_TX);
        // The reference is kept because the ride rewrites this value; the text given here is just
        // what shows before the first update.
        var distance = Strong(stats.transform, "distanceText", TopLeft, new Vector2(26f, -44f), new Vector2(360f, 44f), "0.00 KM", 42f, TextAlignment.MiddleLeft);
        Caption(stats.transform, "ScoreCaption", TopLeft, new Vector2(26f, -90f), new Vector2(220f, 36f), WordIDs.rGuiScore_TX);
        var score = Strong(stats.transform, "scoreText", TopLeft, new Vector2(26f, -118f), new Vector2(360f, 46f), "0", 46f, TextAlignment.MiddleLeft, Gold);

        // ---- bonus pop-up under the score ----
        var bonus = Panel(ui, "BonusPoints", TopLeft, new Vector2(36f, -212f), new Vector2(230f, 66f), Chip, 18f);
        var bonusText = Strong(bonus.transform, "Bonus_Points_GUI_txt", Center, Vector2.Zero, new Vector2(220f, 60f), "+ 0", 44f, TextAlignment.MiddleCenter, Green);
        // The clip is tied to activation, so switching the panel off and on again replays the
        // growth from 0.6 to full size. Changing the text of a panel that is already active does
        // not restart it.
        bonus.gameObject.AddComponent<UiAnimator>(a => { a.Scale("scale_up", 0.6f, 1f, 0.25f); a.playOnEnable = "scale_up"; });

        // ---- combo, right side ----
        var combo = Rect(ui, "ComboDialog", TopRight, new Vector2(-36f, -150f), new Vector2(260f, 130f));
        // With raycastTarget off, the purple box does not take touches meant for something else at
        // that spot. The other decorative images below turn it off for the same reason.
        combo.gameObject.AddComponent<Image>(i => { i.color = new Color(0.55f, 0.12f, 0.9f, 0.85f); i.shape = UiShape.RoundedRect; i.cornerRadius = 24f; i.raycastTarget = false; });
        Caption(combo.transform, "ComboCaption", Top, new Vector2(0f, -8f), new Vector2(240f, 40f), WordIDs.rGuiCombo_TX, 34f, TextAlignment.MiddleCenter, Color.white);
        var comboText = Strong(combo.transform, "comboDialog", Bottom, new Vector2(0f, 6f), new Vector2(240f, 80f), "", 76f, TextAlignment.MiddleCenter, Gold);
        // Starts oversized at 1.35 and settles to 1, so the counter appears to land. As with the
        // bonus, it runs on activation and not on a text change.
        combo.gameObject.AddComponent<UiAnimator>(a => { a.Scale("pop", 1.35f, 1f, 0.25f); a.playOnEnable = "pop"; });
        // At 300 by 170 this is 20 units wider than the 260 by 130 combo box on each side, and 20
        // taller above and below, so the glow shows around the box's edge.
        var comboEffect = Rect(combo.transform, "ComboEffect", Center, Vector2.Zero, new Vector2(300f, 170f));
        comboEffect.gameObject.AddComponent<Image>(i => { i.shape = UiShape.RoundedRect; i.cornerRadius = 30f; i.color = new Color(1f, 0.85f, 0.3f, 0.5f); i.raycastTarget = false; });
        comboEffect.gameObject.AddComponent<UiAnimator>(a =>
        {
            // The burst grows from 0.9 to 1.25 while fading out over 0.45 seconds. Because
            // activeAtEnd is false, the object ends up inactive, so the next SetActive(true) is a
            // real activation and plays the burst again.
            a.Clip(new UiClip { name = "burst", scaleFrom = 0.9f, scaleTo = 1.25f, fadeFrom = 0.8f, fadeTo = 0f, duration = 0.45f, activeAtEnd = false });
            a.playOnEnable = "burst";
        });
        // Switched off only after the animator is set up, so the first burst waits for a combo to
        // activate it.
        comboEffect.gameObject.SetActive(false);

        // ---- close-pass goal, under the timer ----
        var goal = Panel(ui, "ClosePassGoal", Top, new Vector2(0f, -140f), new Vector2(300f, 70f), Chip, 18f);
        Caption(goal.transform, "GoalCaption", Left, new Vector2(20f, 0f), new Vector2(120f, 60f), WordIDs.rGuiGoal_TX, 34f, TextAlignment.MiddleLeft, Muted);
        var goalText = Strong(goal.transform, "ClosePass_TXT", Right, new Vector2(-20f, 0f), new Vector2(150f, 64f), "0/0", 46f, TextAlignment.MiddleRight);
        // Has the same size and corner radius as the goal panel, so it tints the whole panel. Its
        // alpha of 0.45 leaves the count readable through it. Change both sizes together.
        var goalYellow = Panel(goal.transform, "ClosePassYellow", Center, Vector2.Zero, new Vector2(300f, 70f), new Color(1f, 0.85f, 0.2f, 0.45f), 18f);
        goalYellow.raycastTarget = false;
        goalYellow.gameObject.SetActive(false);
        // The panel and its yellow tint have separate active flags. Showing the goal therefore
        // does not show the tint, which has to be switched on by itself.
        goal.gameObject.SetActive(false);
        // A highlight for the timer, which is not built in this method. It spans 36 to 128 below
        // the top edge, and the close-pass goal starts at 140, so the two do not touch. If the
        // timer moves, this rectangle has to follow it.
        var timerYellow = Panel(ui, "TimeTrialYellow", Top, new Vector2(0f, -36f), new Vector2(250f, 92f), new Color(1f, 0.85f, 0.2f, 0.4f), 20f);
        timerYellow.raycastTarget = false;
        timerYellow.gameObject.SetActive(false);

        // ---- points pop-up beside the bike ----
        var pointsAnchor = Rect(ui, "ClosePassPointsAnchor", Center, new Vector2(0f, -150f), new Vector2(10f, 10f));
        // Sits at the centre of a small anchor object, so the pop-up can be scaled while the
        // anchor holds its place on the screen. Only the pop-up is returned; the anchor is
        // reachable as its parent.
        var points = Rect(pointsAnchor.transform, "ClosePass_Points_GUI", Center, Vector2.Zero, new Vector2(200f, 80f));
        var pointsText = points.gameObject.AddComponent<Text>(t => { t.text = "+20"; t.fontSize = 62f; t.bold = true; t.outline = true; t.outlineWidth = 3f; t.color = Gold; t.wordWrap = false; });
        // No clip is named in playOnEnable here, unlike the bonus and combo animators. The
        // animator is returned so that the caller can start "scale_up" itself for each close pass.
        var pointsAnim = points.gameObject.AddComponent<UiAnimator>(a =>
            a.Clip(new UiClip { name = "scale_up", scaleFrom = 0.5f, scaleTo = 1.15f, fadeFrom = 1f, fadeTo = 0.2f, duration = 0.85f, ease = UiEase.EaseOut }));
        points.gameObject.SetActive(false);

        // ---- start ribbon, goal ribbon ----
        var start = Ribbon(ui, "label_start", new Vector2(0f, 170f), new Vector2(820f, 130f), Accent, out var startAnim);
        // The ribbon supplies the coloured band and its animator; the caption is its child, so it
        // moves, scales and hides with the band. It is 20 narrower and 10 shorter than the 820 by
        // 130 ribbon.
        Caption(start.transform, "StartText", Center, Vector2.Zero, new Vector2(800f, 120f), WordIDs.rRibbonStart_TX, 84f, TextAlignment.MiddleCenter, Color.white, bold: true);

        // Parent of both goal ribbons, so one SetActive call shows or hides the header and the
        // content together, while each ribbon keeps its own animator.
        var goalPanel = Rect(ui, "Goal_Panel", Center, new Vector2(0f, 120f), new Vector2(1000f, 220f)).gameObject;
        var goalHeader = Ribbon(goalPanel.transform, "Goal_Header", new Vector2(0f, 60f), new Vector2(420f, 90f), Accent, out var goalHeaderAnim);
        Caption(goalHeader.transform, "GoalHeaderText", Center, Vector2.Zero, new Vector2(400f, 80f), WordIDs.rGuiGoal_TX, 60f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var goalContent = Ribbon(goalPanel.transform, "Goal_Content", new Vector2(0f, -45f), new Vector2(1000f, 100f), Card, out var goalAnim);
        // This text and the close-pass one below have the same position and size, and both are
        // left active. Whoever opens the goal panel has to leave just the one for the current mode
        // on, or the two lines print over each other.
        var goalTT = Caption(goalContent.transform, "Goal_TimeTrial_TXT", Center, Vector2.Zero, new Vector2(980f, 90f), WordIDs.mCareerTimetrialTitle_TX, 48f, TextAlignment.MiddleCenter, Gold).gameObject;
        var goalCP = Caption(goalContent.transform, "Goal_ClosePass_TXT", Center, Vector2.Zero, new Vector2(980f, 90f), WordIDs.mCareerClosepassTitle_TX, 48f, TextAlignment.MiddleCenter, Gold).gameObject;
        goalPanel.SetActive(false);

        // ---- pause button ----
        var pause = Button(ui, "Button_Pause", TopRight, new Vector2(-36f, -32f), new Vector2(100f, 100f), "", () => Manager.Instance?.openOptionsPanel(), Chip);
        // Draws the pause symbol as two bars, since the button's own label is empty. Bars 14 wide
        // centred at -14 and 14 cover -21 to -7 and 7 to 21, which leaves a gap of 14, equal to
        // one bar. They ignore touches so that presses land on the button beneath.
        foreach (float x in new[] { -14f, 14f })
        {
            var bar = Rect(pause.transform, "PauseBar", Center, new Vector2(x, 0f), new Vector2(14f, 46f));
            bar.gameObject.AddComponent<Image>(i => { i.shape = UiShape.RoundedRect; i.cornerRadius = 4f; i.raycastTarget = false; });
        }

        // ---- crash-protection shield, under the stats ----
        var shield = Rect(ui, "CrashProtectionShield", TopLeft, new Vector2(290f, -212f), new Vector2(66f, 66f));
        shield.gameObject.AddComponent<Image>(i =>
        {
            // The rectangle continues the triangle's wide edge: both start at 0.12, and 0.12 +
            // 0.76 gives 0.88, the triangle's other corner. The shapes must share that edge and
            // colour to read as one shield, with the white line drawn over them.
            i.sprite = new Sprite("Shield").Triangle(0.12f, 0.72f, 0.88f, 0.72f, 0.5f, 0.04f, new Color(0.3f, 0.85f, 1f))
                .Rect(0.12f, 0.72f, 0.76f, 0.2f, new Color(0.3f, 0.85f, 1f)).Line(0.5f, 0.2f, 0.5f, 0.85f, 0.06f, Color.white);
            i.raycastTarget = false;
        });
        shield.gameObject.AddComponent<UiAnimator>(a =>
        {
            // Loops between full and 0.4 alpha for as long as the shield is active, so hiding the
            // object is what ends the pulse.
            a.Clip(new UiClip { name = "pulse", fadeFrom = 1f, fadeTo = 0.4f, duration = 0.5f, loop = true, ease = UiEase.EaseInOut });
            a.playOnEnable = "pulse";
        });
        shield.gameObject.SetActive(false);

        // The arguments are matched to the record by position, and many neighbours share a type,
        // so a swap would still compile. Note that goalAnim, from the content ribbon, comes before
        // goalHeaderAnim, although the header ribbon is built first.
        return new(
            distance,
            score,
            bonus.gameObject,
            bonusText,
            points.gameObject,
            pointsText,
            pointsAnim,
            start,
            startAnim,
            goalPanel,
            goalContent,
            goalTT,
            goalCP,
            goalAnim,
            goalHeaderAnim,
            goal.gameObject,
            goalText,
            goalYellow.gameObject,
            timerYellow.gameObject,
            shield.gameObject,
            comboText,
            combo.gameObject,
            comboEffect.gameObject);
    }

    /// <summary>
    /// Builds three verdict ribbons at the same spot, 200 above the centre, so they are meant to be
    /// shown one at a time. Each is returned with its own animator, while the hint at the bottom of
    /// the screen is a plain panel with none.
    /// </summary>
    static TutorialHud BuildTutorialHud(Transform hud)
    {
        // ---- tutorial labels ----
        var tutGood = Ribbon(hud, "label_cp_tut_good", new Vector2(0f, 200f), new Vector2(560f, 110f), Green, out var tutGoodAnim);
        Caption(tutGood.transform, "Text", Center, Vector2.Zero, new Vector2(540f, 100f), WordIDs.rTutorialClose_Good, 72f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var tutTry = Ribbon(hud, "label_cp_tut_tryagain", new Vector2(0f, 200f), new Vector2(620f, 110f), new Color(0.85f, 0.25f, 0.2f), out var tutTryAnim);
        Caption(tutTry.transform, "Text", Center, Vector2.Zero, new Vector2(600f, 100f), WordIDs.rTutorialClose_TryAgain, 72f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var tutDone = Ribbon(hud, "label_cp_tut_done", new Vector2(0f, 200f), new Vector2(720f, 120f), Accent, out var tutDoneAnim);
        Caption(tutDone.transform, "Text", Center, Vector2.Zero, new Vector2(700f, 110f), WordIDs.rTutorialClose_Done, 80f, TextAlignment.MiddleCenter, Color.white, bold: true);
        var tutHint = Panel(hud, "CP_Tutorial_Hint", Bottom, new Vector2(0f, 250f), new Vector2(1000f, 80f), Chip, 20f);
        Caption(tutHint.transform, "Text", Center, Vector2.Zero, new Vector2(980f, 74f), WordIDs.rTutorialCloseDescription_TX, 40f, TextAlignment.MiddleCenter, Color.white);
        // The hint sits apart from the verdict ribbons, so it can stay up while they change. It
        // starts hidden and is switched on through the returned reference.
        tutHint.gameObject.SetActive(false);

        return new(
            tutGood,
            tutGoodAnim,
            tutTry,
            tutTryAnim,
            tutDone,
            tutDoneAnim,
            tutHint.gameObject);
    }

    /// <summary>
    /// Groups the notices that interrupt the ride. The flashes are separate full-screen objects, so
    /// each can be toggled without touching the others, and the restart countdown is one parent
    /// with three parts inside.
    /// </summary>
    static AlertsHud BuildAlertsHud(Transform hud)
    {
        // ---- restart counter ----
        var counter = Rect(hud, "label_restartcounter", Center, new Vector2(0f, 120f), new Vector2(600f, 300f)).gameObject;
        var restartIn = Caption(counter.transform, "label_restartin", Top, new Vector2(0f, 0f), new Vector2(600f, 70f), WordIDs.rRibbonRestartIn_TX, 52f, TextAlignment.MiddleCenter, Color.white, bold: true).gameObject;
        // The number overlaps the "go" word built next, since both are near the counter's centre.
        // The countdown therefore has to hide this text before it shows the other.
        var counterText = Strong(counter.transform, "label_restartcounter_txt", Center, new Vector2(0f, -40f), new Vector2(300f, 180f), "3", 170f, TextAlignment.MiddleCenter, Gold);
        var go = Caption(counter.transform, "label_restartcounterGO", Center, Vector2.Zero, new Vector2(500f, 200f), WordIDs.rRibbonRestartGo_TX, 170f, TextAlignment.MiddleCenter, Green, bold: true).gameObject;
        // Has its own active flag besides the parent's. Activating the counter shows the "restart
        // in" line and the number but not this word, and after a countdown it must be switched off
        // again before the counter is reused.
        go.SetActive(false);
        counter.SetActive(false);

        // ---- flashes ----
        var flare = FullScreen(hud, "speedCameraFlare", new Color(1f, 1f, 1f, 0.55f));
        // A second white overlay, at 0.85 alpha against 0.55 for the camera flare, so it hides
        // more of the view. It is a separate object because the manager has a field for each.
        var photoFlash = FullScreen(hud, "speedlimit_flash", new Color(1f, 1f, 1f, 0.85f));
        var blue = FullScreen(hud, "blue_flash", new Color(0.1f, 0.3f, 1f, 0.35f));
        var red = FullScreen(hud, "red_flash", new Color(1f, 0.1f, 0.1f, 0.35f));
        var photo = Panel(hud, "cooldriver_dialog", TopRight, new Vector2(-36f, -160f), new Vector2(300f, 200f), Color.white, 8f);
        var photoInner = Panel(photo.transform, "Photo", Center, new Vector2(0f, 14f), new Vector2(270f, 150f), new Color(0.25f, 0.3f, 0.35f), 4f);
        photoInner.gameObject.AddComponent<Image>();
        photo.gameObject.SetActive(false);

        // Four full-screen overlays and the photo panel share the GameObject type, so this order
        // decides which flash the manager gets. The photo panel goes third, between the white
        // flashes and the coloured ones.
        return new(
            flare,
            photoFlash,
            photo.gameObject,
            blue,
            red,
            counter,
            restartIn,
            counterText,
            go);
    }

    /// <summary>
    /// The two offers have different parents: the continue panel hangs under final, the extra-time
    /// panel under panels. The continue panel can therefore be visible only while final is active
    /// too, whereas the extra-time panel does not depend on it.
    /// </summary>
    static ContinuePanels BuildContinuePanels(Transform panels, GameObject final)
    {
        // continue
        var cont = Panel(final.transform, "panel_continue", Center, new Vector2(0f, 20f), new Vector2(760f, 470f), Card, 30f);
        Caption(cont.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(700f, 90f), WordIDs.rAdsContinue_TX, 78f, TextAlignment.MiddleCenter, Gold, bold: true);
        var barFrame = Panel(cont.transform, "ContinueBarFrame", Center, new Vector2(0f, 30f), new Vector2(620f, 34f), new Color(1f, 1f, 1f, 0.15f), 17f);
        // The fill has the frame's full 620 by 34 size, so the bar starts out full. Its transform
        // is what gets returned, because the countdown changes the bar itself and not just its
        // visibility.
        var barFill = Rect(barFrame.transform, "continue_bar", Left, Vector2.Zero, new Vector2(620f, 34f));
        barFill.gameObject.AddComponent<Image>(i => { i.color = Accent; i.shape = UiShape.RoundedRect; i.cornerRadius = 17f; i.raycastTarget = false; });
        // A glow behind the button that follows, created first so the button comes later among the
        // siblings. It is 400 by 130 against 360 by 110, and even at its smallest scale, 0.95, it
        // measures 380 by 123.5, so it still shows all round.
        var revive = Panel(cont.transform, "revive_shiny", Center, new Vector2(0f, -110f), new Vector2(400f, 130f), new Color(1f, 0.9f, 0.4f, 0.35f), 30f);
        revive.raycastTarget = false;
        revive.gameObject.AddComponent<UiAnimator>(a =>
        {
            a.Clip(new UiClip { name = "glow", scaleFrom = 0.95f, scaleTo = 1.08f, fadeFrom = 0.9f, fadeTo = 0.3f, duration = 0.8f, loop = true, ease = UiEase.EaseInOut });
            a.playOnEnable = "glow";
            // Runs the glow on unscaled time, so it keeps moving if the game's time scale is set
            // to zero while the offer is up.
            a.unscaledTime = true;
        });
        // The manager is looked up inside the handler, so it need not exist while the display is
        // being built. If there is no instance at the time of the press, the press does nothing.
        var watch = WordButton(cont.transform, "Button_Continue_Video", Center, new Vector2(0f, -110f), new Vector2(360f, 110f), WordIDs.rAdsGet_BT, () => Manager.Instance?.StartWatchingVideoAd(), ButtonGreen, 56f);
        PlayIcon(watch.transform, new Vector2(-130f, 0f));
        CloseButton(cont.transform, "Button_Skip_Continue", () => Manager.Instance?.SkipContinue());
        cont.gameObject.SetActive(false);

        // extra time
        var add = Panel(panels, "panel_addtime", Center, Vector2.Zero, new Vector2(800f, 560f), Card, 30f);
        Caption(add.transform, "RunOut", Top, new Vector2(0f, -28f), new Vector2(740f, 80f), WordIDs.rAddextraTimerunout_TX, 64f, TextAlignment.MiddleCenter, new Color(1f, 0.4f, 0.3f), bold: true);
        Caption(add.transform, "AddExtra", Top, new Vector2(0f, -110f), new Vector2(740f, 70f), WordIDs.rAddextraAddextra_TX, 50f, TextAlignment.MiddleCenter, Color.white);
        // Aligned right so that a longer value grows to the left, away from the word for seconds
        // beside it. The text is returned so that the manager can put in the amount on offer.
        var addValue = Strong(add.transform, "addTime_Value", Center, new Vector2(-70f, 20f), new Vector2(220f, 140f), "+20", 120f, TextAlignment.MiddleRight);
        Caption(add.transform, "Seconds", Center, new Vector2(140f, 4f), new Vector2(260f, 70f), WordIDs.rAddextraSeconds_TX, 44f, TextAlignment.MiddleLeft, Muted);
        var addWatch = WordButton(add.transform, "Button_AddTime_Video", Bottom, new Vector2(0f, 50f), new Vector2(360f, 110f), WordIDs.rAdsGet_BT, () => Manager.Instance?.Panel_AddTime_RV_Button(), ButtonGreen, 56f);
        PlayIcon(addWatch.transform, new Vector2(-130f, 0f));
        CloseButton(add.transform, "Button_AddTime_Back", () => Manager.Instance?.Panel_AddTime_Back_Button());
        // Hidden by its own flag, since its parent also holds other panels that are shown at other
        // times.
        add.gameObject.SetActive(false);

        return new(
            cont.gameObject,
            barFill.transform,
            revive.gameObject,
            add.gameObject,
            addValue);
    }

    /// <summary>
    /// Stacks the results from the top down: title, five value rows, best combo, experience bar,
    /// then buttons fixed to the bottom edge. The results card goes under final, while the skip
    /// offer and the failed label go under panels, so those two can appear without the card.
    /// </summary>
    static ResultsPanels BuildResultsPanels(Transform panels, GameObject final)
    {
        // results
        var results = Panel(final.transform, "panel_results", Center, new Vector2(0f, 0f), new Vector2(980f, 900f), Card, 34f);
        // Strong takes finished text, so the word is looked up here, in the language in force when
        // the display is built. The label is also returned, which lets the manager put another
        // title in its place.
        var title = Strong(results.transform, "Results_Title", Top, new Vector2(0f, -26f), new Vector2(900f, 96f), Localization.GetText(WordIDs.rResultsTitle_TX), 80f, TextAlignment.MiddleCenter, Gold);
        // The order matters twice: it is the order on screen, and the return statement below reads
        // values[0] to values[4] by index. Moving a row without changing those indexes would send,
        // say, the bonus to the score's field.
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
            // Rows are 84 apart and 72 tall, leaving 12 between them. Row 0 starts at -150 and row
            // 4 at -486, so the last one ends at -558, just above the best-combo line at -570. A
            // sixth row would land on that line.
            float y = -150f - i * 84f;
            // Even rows get 0.06 alpha and odd rows 0.02, so rows 0, 2 and 4 stand out slightly
            // and the eye can follow a caption across to its value.
            var row = Panel(results.transform, "Row_" + rows[i].name, Top, new Vector2(0f, y), new Vector2(860f, 72f), new Color(1f, 1f, 1f, i % 2 == 0 ? 0.06f : 0.02f), 14f);
            row.raycastTarget = false;
            Caption(row.transform, "Caption", Left, new Vector2(24f, 0f), new Vector2(420f, 66f), rows[i].word, 42f, TextAlignment.MiddleLeft, Muted);
            // The value starts empty and is returned for the manager to write, so nothing
            // misleading shows before the results are known. The same name labels the value object
            // and, with "Row_" in front, its row.
            values[i] = Strong(row.transform, rows[i].name, Right, new Vector2(-24f, 0f), new Vector2(400f, 68f), "", rows[i].size, TextAlignment.MiddleRight, rows[i].color);
        }
        var bestCombo = Panel(results.transform, "BestCombo", Top, new Vector2(0f, -570f), new Vector2(860f, 60f), new Color(0.55f, 0.12f, 0.9f, 0.35f), 14f);
        Caption(bestCombo.transform, "Caption", Left, new Vector2(24f, 0f), new Vector2(420f, 56f), WordIDs.rGuiCombo_TX, 38f, TextAlignment.MiddleLeft, Muted);
        var bestComboText = Strong(bestCombo.transform, "BestComboText", Right, new Vector2(-24f, 0f), new Vector2(300f, 56f), "x0", 44f, TextAlignment.MiddleRight, Gold);
        // Hidden until there is a combo to report. The line keeps its reserved space between the
        // rows and the experience bar, so showing it moves nothing else.
        bestCombo.gameObject.SetActive(false);

        // experience bar
        var xp = Rect(results.transform, "XP_Level", Top, new Vector2(0f, -650f), new Vector2(860f, 90f));
        Caption(xp.transform, "LevelCaption", TopLeft, new Vector2(0f, 0f), new Vector2(200f, 36f), WordIDs.mMenuLevel_TX, 30f, TextAlignment.MiddleLeft, Muted);
        var lvlCur = Strong(xp.transform, "Level_current_txt", Left, new Vector2(0f, -14f), new Vector2(80f, 56f), "0", 48f, TextAlignment.MiddleCenter, Gold);
        var lvlNext = Strong(xp.transform, "Level_next_txt", Right, new Vector2(0f, -14f), new Vector2(80f, 56f), "1", 48f, TextAlignment.MiddleCenter, Color.white);
        // At 660 wide inside the 860 group, the frame leaves 100 on each side. The level numbers
        // take 80 of that, which leaves a gap of 20. The frame is returned as well, so that the
        // fill can be measured against it.
        var xpFrame = Panel(xp.transform, "Progress_Bar_Limits", Center, new Vector2(0f, -14f), new Vector2(660f, 30f), new Color(1f, 1f, 1f, 0.14f), 15f);
        var xpFill = new GameObject("Level_Current_bar", xpFrame.transform);
        var xpFillRect = xpFill.AddComponent<RectTransform>();
        // Stretches to the frame's full width, inset by 4 above and below, so the bar looks full
        // until its width is set. The frame is 30 tall, which leaves 22, and the corner radius of
        // 11 below is half of that, giving round ends.
        xpFillRect.Stretch(0f, 4f, 0f, 4f);
        xpFill.AddComponent<Image>(i => { i.color = new Color(0.3f, 0.85f, 1f); i.shape = UiShape.RoundedRect; i.cornerRadius = 11f; i.raycastTarget = false; });
        var lvlScore = Strong(xp.transform, "Level_current_score_txt", TopRight, new Vector2(-210f, 2f), new Vector2(220f, 34f), "0", 28f, TextAlignment.MiddleRight, Color.white);
        // Starts exactly where the current score ends: 80 + 130 is 210 from the right edge, the
        // same 210 used as the offset above. The right-aligned score and this left-aligned target
        // thus read as one, such as "0 / 200". Move both together.
        var lvlNextScore = Strong(xp.transform, "Level_next_score_txt", TopRight, new Vector2(-80f, 2f), new Vector2(130f, 34f), "/ 200", 28f, TextAlignment.MiddleLeft, Muted);
        // The corner radius of 70 is half of the 140 side, which turns the square panel into a
        // disc.
        var shine = Panel(xp.transform, "ShinnyEffect", Left, new Vector2(40f, -14f), new Vector2(140f, 140f), new Color(1f, 0.9f, 0.4f, 0.6f), 70f);
        shine.raycastTarget = false;
        shine.gameObject.SetActive(false);

        // The restart, next-level and trophy buttons share one position and size, as alternatives
        // for the same slot. Restart is the one left active here, so showing either of the others
        // also means hiding it.
        var restartBtn = WordButton(results.transform, "Button_Results_Restart", Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), WordIDs.rResultsRestart_BT, () => Manager.Instance?.restart(), ButtonGreen, 52f);
        var nextBtn = WordButton(results.transform, "Button_Results_NextLevel", Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), WordIDs.rResultsNextLevel_BT, () => Manager.Instance?.Button_Next_Level(), ButtonGreen, 46f);
        var trophyBtn = WordButton(results.transform, "Button_Results_GetTrophy", Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), WordIDs.rResultsGetTrophy_BT, () => Manager.Instance?.garage(), new Color(0.85f, 0.62f, 0.1f, 0.96f), 46f);
        // Its reference is not kept, because this button stays on whatever the outcome. The trophy
        // button calls the same garage() method and differs in its label and colour.
        WordButton(results.transform, "Button_Results_Menu", Bottom, new Vector2(220f, 40f), new Vector2(380f, 110f), WordIDs.rPauseMainMenu_BT, () => Manager.Instance?.garage(), ButtonDark, 46f);
        nextBtn.gameObject.SetActive(false);
        trophyBtn.gameObject.SetActive(false);
        results.gameObject.SetActive(false);

        // skip level
        var skip = Panel(panels, "Skip_Level_Panel", Center, Vector2.Zero, new Vector2(820f, 520f), Card, 30f);
        Caption(skip.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(760f, 80f), WordIDs.rResultsSkipLevelTitle_TXT, 60f, TextAlignment.MiddleCenter, Gold, bold: true);
        Caption(skip.transform, "Text", Top, new Vector2(0f, -120f), new Vector2(740f, 100f), WordIDs.rResultsSkipLevelText_TXT, 40f, TextAlignment.MiddleCenter, Color.white);
        // The two level numbers are returned so that the manager can fill in the real ones. The
        // arrow between them never changes, so its reference is dropped.
        var skipCur = Strong(skip.transform, "skipLevelCurrentID", Center, new Vector2(-110f, -10f), new Vector2(150f, 110f), "1", 90f, TextAlignment.MiddleCenter, Muted);
        Strong(skip.transform, "Arrow", Center, new Vector2(0f, -10f), new Vector2(80f, 110f), "›", 90f, TextAlignment.MiddleCenter, Muted);
        var skipNext = Strong(skip.transform, "skipLevelNextID", Center, new Vector2(110f, -10f), new Vector2(150f, 110f), "2", 90f, TextAlignment.MiddleCenter, Green);
        var skipWatch = WordButton(skip.transform, "Button_SkipLevel_Video", Bottom, new Vector2(0f, 40f), new Vector2(360f, 110f), WordIDs.rAdsGet_BT, () => Manager.Instance?.Watch_RV_Skip_Level(), ButtonGreen, 56f);
        PlayIcon(skipWatch.transform, new Vector2(-130f, 0f));
        CloseButton(skip.transform, "Button_SkipLevel_Dismiss", () => Manager.Instance?.Dismiss_Skip_Level_Panel());
        skip.gameObject.SetActive(false);

        // level failed label
        var failed = Strong(panels, "LevelFailed", Top, new Vector2(0f, -60f), new Vector2(800f, 100f), Localization.GetText(WordIDs.rResultsFailed_TX), 80f, TextAlignment.MiddleCenter, new Color(1f, 0.35f, 0.3f));
        // Strong was given plain text, so the word's id is attached here as well. The id must
        // match the one used for the text above.
        failed.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rResultsFailed_TX);
        failed.gameObject.SetActive(false);

        // Five value texts follow the title in a row, all of one type, so the compiler cannot
        // catch a wrong index. Total is values[3] and money is values[4], in the order of the rows
        // table.
        return new(
            results.gameObject,
            title,
            values[0],
            values[1],
            values[2],
            values[3],
            values[4],
            restartBtn.gameObject,
            nextBtn.gameObject,
            trophyBtn.gameObject,
            skip.gameObject,
            skipCur,
            skipNext,
            failed.gameObject,
            bestCombo.gameObject,
            bestComboText,
            xp.gameObject,
            xpFrame.gameObject,
            xpFillRect,
            lvlCur,
            lvlNext,
            lvlScore,
            lvlNextScore,
            shine.gameObject);
    }

    /// <summary>
    /// The pause card and the settings panel are siblings inside the full-screen pause panel.
    /// Either can be hidden without the other, and closing the pause panel hides both.
    /// </summary>
    static PausePanels BuildPausePanels(Transform panels)
    {
        // pause
        var pausePanel = FullScreen(panels, "optionsPanel", new Color(0.02f, 0.03f, 0.05f, 0.72f));
        // Makes the dark backdrop catch touches, so that ride controls behind it cannot be pressed
        // while paused. The null-forgiving operator relies on FullScreen adding an Image; without
        // one, building would stop here with a null reference.
        pausePanel.GetComponent<Image>()!.raycastTarget = true;
        var pauseCard = Panel(pausePanel.transform, "PauseCard", Center, Vector2.Zero, new Vector2(640f, 640f), Card, 30f);
        Caption(pauseCard.transform, "Title", Top, new Vector2(0f, -30f), new Vector2(600f, 90f), WordIDs.rPausePaused_TX, 78f, TextAlignment.MiddleCenter, Gold, bold: true);
        // The buttons have a parent of their own, apart from the title, so they can be hidden as a
        // group while settings are open. Steps of 115 for buttons 100 tall leave gaps of 15. The
        // lowest reaches 265 below the card's centre, and the card ends at 320, so a fifth button
        // would not fit.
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
            // Copies the value into a variable that is new on each pass, because the click handler
            // runs long after the loop. A handler using sens[i] would see the loop's final i,
            // which is 3 and past the end of the array.
            float v = sens[i];
            // Centres come out at -200, 0 and 200, which leaves 30 between buttons 170 wide. The
            // invariant culture keeps the label as "0.2" where the system language would write a
            // decimal comma. The handler stores the choice directly and does not go through the
            // manager.
            Button(settingsPanel.transform, "Button_Sensitivity_" + i, Center, new Vector2(-200f + 200f * i, -40f), new Vector2(170f, 90f),
                v.ToString(System.Globalization.CultureInfo.InvariantCulture), () => SettingsStore.SetFloat(Keys.SteerSensitivity, v), ButtonDark, 44f);
        }
        CloseButton(settingsPanel.transform, "Button_Pause_Settings_Exit", () => Manager.Instance?.Exit_Pause_Settings());
        // Has its own flag so that opening the pause panel shows the card alone. Leaving settings
        // has to clear it again, or the panel would reappear at the next pause.
        settingsPanel.gameObject.SetActive(false);
        pausePanel.SetActive(false);

        // loading and the tutorial's end fade
        var fade = FullScreen(panels, "ImageFadeTutorialEnd", Color.black);
        // Activating the object starts the fade from solid black to clear over 0.9 seconds, so no
        // separate call to the animator is needed. It is switched off next, so the fade does not
        // run at the start of the ride.
        fade.AddComponent<UiAnimator>(a => { a.Fade("fade", 1f, 0f, 0.9f); a.playOnEnable = "fade"; });
        fade.SetActive(false);
        var loading = FullScreen(panels, "loadingScreen", new Color(0.04f, 0.05f, 0.07f, 1f));
        // Blocks touches as the pause backdrop does, so nothing underneath can be pressed while
        // the next scene loads.
        loading.GetComponent<Image>()!.raycastTarget = true;
        Caption(loading.transform, "Text", Center, Vector2.Zero, new Vector2(800f, 100f), WordIDs.mMenuLoading_TX, 64f, TextAlignment.MiddleCenter, Color.white, bold: true);
        loading.SetActive(false);

        // The loading screen goes before the fade here, the reverse of the order they were built
        // in. Both are plain GameObjects, so a swap would compile and show the wrong one.
        return new(
            pausePanel,
            settingsPanel.gameObject,
            settingsBtn.gameObject,
            pauseButtons.gameObject,
            loading,
            fade);
    }

    /// <summary>
    /// Puts one source on the manager's own object and the rest on child objects, so they share its
    /// lifetime. The sources have playOnAwake off, so they stay silent until told to play, and a
    /// spatialBlend of 0 makes them sound the same wherever the listener is.
    /// </summary>
    static RaceSounds BuildSounds(GameObject managerObj)
    {
        // ---- the manager, its sounds and the combo counter ----
        var audioS = managerObj.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; });
        // Interface sounds have to be heard while the ride's audio is paused or turned down, so
        // this source ignores the listener's volume and pause state and goes out on the Ui bus.
        var audioUi = new GameObject("audioUi", managerObj.transform).AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false; a.spatialBlend = 0f; a.bus = AudioBus.Ui; a.ignoreListenerVolume = true; a.ignoreListenerPause = true;
        });
        // Creates a named child with the common settings. Looping is off unless asked for, which
        // suits short effects that end by themselves.
        AudioSource Source(string name, bool loop = false) =>
            new GameObject(name, managerObj.transform).AddComponent<AudioSource>(a => { a.playOnAwake = false; a.loop = loop; a.spatialBlend = 0f; });
        var scream = Source("audioScream");
        var voices = Source("audioVoices");
        var metal = Source("audioMetalHit");
        // Loops so that the horn can sound for as long as it is wanted, which means it goes on
        // until something stops it. It is also the one source here that gets its clip at build
        // time.
        var horn = Source("audioSource_horn", loop: true);
        horn.clip = SoundBank.Horn;
        var cpScream = Source("audioClosePassScream");
        var detector = Source("aSp_detector");
        // Not part of the returned record: the component is only attached to a child object, and
        // the manager gets no reference to it from here.
        new GameObject("RideMusic", managerObj.transform).AddComponent<RideMusic>();
        // Both the object and its source are returned, because the manager has a field for each:
        // one to switch the object, the other to control playback.
        var endMusicObj = new GameObject("aS_endmusic", managerObj.transform);
        var endMusic = endMusicObj.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; a.volume = 0.7f; a.bus = AudioBus.Music; });

        return new(
            audioS,
            audioUi,
            scream,
            voices,
            metal,
            horn,
            cpScream,
            detector,
            endMusicObj,
            endMusic);
    }

    /// <summary>
    /// The overload is picked by the record's type, so each group is filled by its own call. Values
    /// are copied without checks, so a null member overwrites whatever the field held. The last
    /// three members, comboDialog, comboDialog_Parent and comboEffects, are not copied here.
    /// </summary>
    static void FillFrom(Manager m, RideHud p)
    {
        m.distanceText = p.distanceText;
        m.scoreText = p.scoreText;
        m.BonusPoints_TXT_OBJ = p.BonusPoints_TXT_OBJ;
        m.Bonus_Points_GUI_txt = p.Bonus_Points_GUI_txt;
        m.ClosePass_Points_GUI_txt = p.ClosePass_Points_GUI_txt;
        m.ClosePass_Points_GUI_label = p.ClosePass_Points_GUI_label;
        m.ClosePass_Points_anim = p.ClosePass_Points_anim;
        m.label_start = p.label_start;
        m.label_start_anim = p.label_start_anim;
        m.Goal_Panel = p.Goal_Panel;
        m.Goal_Content = p.Goal_Content;
        m.Goal_TimeTrial_TXT = p.Goal_TimeTrial_TXT;
        m.Goal_ClosePass_TXT = p.Goal_ClosePass_TXT;
        m.ribbon_Goal_Anim = p.ribbon_Goal_Anim;
        m.ribbonAnim_Goal_header = p.ribbonAnim_Goal_header;
        m.ClosePassDialog_OBJ = p.ClosePassDialog_OBJ;
        m.ClosePass_TXT = p.ClosePass_TXT;
        m.ClosePassYellow_OBJ = p.ClosePassYellow_OBJ;
        m.TimeTrialYellow_OBJ = p.TimeTrialYellow_OBJ;
        m.crashProtectionShield = p.crashProtectionShield;
    }

    /// <summary>
    /// Each label travels with its animator, and the two must come from the same ribbon, or the
    /// manager would show one label and animate another.
    /// </summary>
    static void FillFrom(Manager m, TutorialHud p)
    {
        m.label_cp_tut_good = p.label_cp_tut_good;
        m.label_cp_tut_good_anim = p.label_cp_tut_good_anim;
        m.label_cp_tut_tryagain = p.label_cp_tut_tryagain;
        m.label_cp_tut_tryagain_anim = p.label_cp_tut_tryagain_anim;
        m.label_cp_tut_done = p.label_cp_tut_done;
        m.label_cp_tut_done_anim = p.label_cp_tut_done_anim;
        m.cp_tutorial_hint = p.cp_tutorial_hint;
    }

    /// <summary>
    /// The counter's parent and its three parts are handed over separately, since the countdown
    /// switches between them while the parent stays on.
    /// </summary>
    static void FillFrom(Manager m, AlertsHud p)
    {
        m.speedCameraFlare = p.speedCameraFlare;
        m.speedlimit_flash = p.speedlimit_flash;
        m.cooldriver_dialog = p.cooldriver_dialog;
        m.blue_flash = p.blue_flash;
        m.red_flash = p.red_flash;
        m.label_restartcounter = p.label_restartcounter;
        m.label_restartin_obj = p.label_restartin_obj;
        m.label_restartcounter_txt = p.label_restartcounter_txt;
        m.label_restartcounterGO_obj = p.label_restartcounterGO_obj;
    }

    /// <summary>
    /// Copies the whole group. The bar arrives as a Transform and the others as objects or text,
    /// matching how each is changed during the offer.
    /// </summary>
    static void FillFrom(Manager m, ContinuePanels p)
    {
        m.panel_continue = p.panel_continue;
        m.continue_bar = p.continue_bar;
        m.revive_shiny_switcher = p.revive_shiny_switcher;
        m.panel_addtime = p.panel_addtime;
        m.addTime_Value_TMP = p.addTime_Value_TMP;
    }

    /// <summary>
    /// Copies the members up to LevelFailed_OBJ. The ten after it, covering the best-combo line and
    /// the experience bar, are not copied, so code that needs them has to take them from the
    /// record.
    /// </summary>
    static void FillFrom(Manager m, ResultsPanels p)
    {
        m.panel_results = p.panel_results;
        m.results_title = p.results_title;
        m.distanceObject = p.distanceObject;
        m.Final_SCORE_txt = p.Final_SCORE_txt;
        m.Final_BONUS_txt = p.Final_BONUS_txt;
        m.Final_TOTALMONEY_txt = p.Final_TOTALMONEY_txt;
        m.Final_MONEY_txt = p.Final_MONEY_txt;
        m.buttonResultsRestart = p.buttonResultsRestart;
        m.buttonResultsNextLevel = p.buttonResultsNextLevel;
        m.buttonResultsGetTrophy = p.buttonResultsGetTrophy;
        m.Skip_Level_Panel = p.Skip_Level_Panel;
        m.skipLevelCurrentID = p.skipLevelCurrentID;
        m.skipLevelNextID = p.skipLevelNextID;
        m.LevelFailed_OBJ = p.LevelFailed_OBJ;
    }

    /// <summary>
    /// The settings panel, its button and the button group are separate fields, so that opening
    /// settings can swap one for another inside the same pause panel.
    /// </summary>
    static void FillFrom(Manager m, PausePanels p)
    {
        m.optionsPanel = p.optionsPanel;
        m.panel_settings = p.panel_settings;
        m.button_settings = p.button_settings;
        m.buttons_paused_parent = p.buttons_paused_parent;
        m.loadingScreen = p.loadingScreen;
        m.ImageFadeTutorialEnd = p.ImageFadeTutorialEnd;
    }

    /// <summary>
    /// aS_endmusic and audio_endmusic refer to the same child: the first is the object, the second
    /// the AudioSource on it. They have to be replaced together.
    /// </summary>
    static void FillFrom(Manager m, RaceSounds p)
    {
        m.audioS = p.audioS;
        m.audioUi = p.audioUi;
        m.audioScream = p.audioScream;
        m.audioVoices = p.audioVoices;
        m.audioMetalHit = p.audioMetalHit;
        m.audioSource_horn = p.audioSource_horn;
        m.audioClosePassScream = p.audioClosePassScream;
        m.aSp_detector = p.aSp_detector;
        m.aS_endmusic = p.aS_endmusic;
        m.audio_endmusic = p.audio_endmusic;
    }
}
