/*
 * Builds the objects of a highway ride at scene setup: three canvases, the close-pass volumes, the
 * sounds and the components that run the race. Build is the entry point; it makes the ride display
 * first, then the panels and the sponsor break, and last the Manager, ComboHit and experience bar,
 * because those are handed what the earlier builders return. The traffic pool, themes, bike,
 * camera and experience manager are looked up in the scene, so they must exist before Build runs.
 * Tutorial cars are the exception: Build leaves the Manager a delegate that makes them on demand.
 * The small builders at the end give labels, buttons and panels a common look and starting state.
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

/// <summary>
/// The ride of the highway: the race manager with its heads-up display (distance, score, bonus and points
/// pop-ups, combo, close-pass goal, start and goal ribbons, restart counter, pause button), the panels
/// (continue, extra time, results, skip level, pause, loading), the close-pass volumes of every traffic car,
/// the five tutorial cars and the sponsor break.
/// </summary>
public static partial class RaceSetup
{
    /// <summary>
    /// Names of the root objects. BreakName serves twice: as the sponsor break's canvas and, with
    /// "Service" added, as the object that carries its component.
    /// </summary>
    public const string ManagerName = "Manager", HudName = "RaceHud", PanelsName = "RacePanels", BreakName = "SponsorBreak";

    /// <summary>
    /// Shared palette with components from 0 to 1. The entries with a fourth value are backgrounds
    /// and buttons, whose alpha below 1 lets a little of the scene show through.
    /// </summary>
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
        // Build has already made this call when it gets here, so Ensure must stand being called
        // twice. Repeating it lets a caller build the break alone.
        LocalRewardedVideos.Ensure();
        // Order 60 puts the break above the race panels (30) and the ride display (12), so it
        // covers both.
        var breakCanvas = Canvas(BreakName, sortingOrder: 60).transform;
        var breakPanel = FullScreen(breakCanvas, "SponsorBreakPanel", new Color(0.05f, 0.04f, 0.1f, 0.97f));
        // FullScreen makes an image that ignores the pointer. Turning it on here makes the
        // backdrop catch clicks that would otherwise reach the buttons beneath.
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
        // The instance is looked up at the click, not now, since the SponsorBreak component is
        // only added below. With no instance the click does nothing.
        CloseButton(breakPanel.transform, "Button_Close_Break", () => SponsorBreak.Instance?.Button_Close_Break(), new Vector2(-60f, -60f));
        // The component sits on its own object beside the panel. FullScreen leaves the panel
        // inactive, and a component on an inactive object would not wake up to open it.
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
        // Only the ride readouts go under this node. The tutorial and alert displays hang directly
        // from the canvas, so switching gameUI off leaves them as they are.
        var gameUI = Fill(hud, "gameUI").gameObject;
        var ui = gameUI.transform;

        var rideHud = BuildRideHud(ui);
        var tutorial = BuildTutorialHud(hud);
        var alerts = BuildAlertsHud(hud);

        // ---- panels ----
        var panels = Canvas(PanelsName, sortingOrder: 30).transform;
        // One dimmed backdrop shared by the continue offers and the results, which is why both
        // builders receive it.
        var final = FullScreen(panels, "Final_Panel", new Color(0f, 0f, 0f, 0.55f));
        final.GetComponent<Image>()!.raycastTarget = true;

        var offers = BuildContinuePanels(panels, final);
        var results = BuildResultsPanels(panels, final);
        var pause = BuildPausePanels(panels);
        // Comes after both builders that use the backdrop, so the ride starts with it hidden
        // whatever state they left it in.
        final.SetActive(false);

        BuildSponsorBreak();

        // ---- close passes on every traffic car; the tutorial cars ----
        var pool = GameObject.Find("TrafficPool", true);
        // Covers only cars already in the pool at this moment, so the pool must be filled first.
        // Without a pool the step is skipped.
        if (pool) foreach (var car in pool!.transform.children) AddClosePassVolumes(car.gameObject);
        var tutorialParent = new GameObject("CP_Tutorial_Cars");

        // ---- the manager, its sounds and the combo counter ----
        var managerObj = new GameObject(ManagerName);
        var sounds = BuildSounds(managerObj);
        var themes = GameObject.FindObjectOfType<levelThemes>(true);
        var bike = GameObject.FindWithTag(Tags.Bike);

        managerObj.AddComponent<Manager>(m =>
        {
            m.Themes = themes;
            m.gameUI = gameUI;
            m.Final_Panel_OBJ = final;
            FillFrom(m, rideHud);
            FillFrom(m, tutorial);
            FillFrom(m, alerts);
            FillFrom(m, offers);
            FillFrom(m, results);
            FillFrom(m, pause);
            FillFrom(m, sounds);
            m.PoliceBustedPlace = GameObject.Find(PoliceSetup.BustPlaceName, true);
            m.DefaultCamera = GameObject.Find("Main Camera", true);
            // The five cars are made only for a ride that runs the tutorial.
            m.makeTutorialCars = () =>
            {
                // Each call builds a new set under the shared parent. The index picks a car's
                // kind, paint and lane, and the cars come back inactive.
                var cars = new moveObjectCPTutorial?[5];
                for (int i = 0; i < 5; i++) cars[i] = TutorialCar(tutorialParent.transform, i);
                return cars;
            };
            SoundClips(m);
            if (bike)
            {
                // Names count from 1 and the array from 0: moto1_light goes to entry 0,
                // moto9_light to entry 8, so the array needs nine entries. A light the bike lacks
                // leaves its entry untouched.
                for (int k = 1; k <= 9; k++)
                {
                    var light = bike!.transform.FindDeep("moto" + k + "_light");
                    if (light != null) m.moto_lights[k - 1] = light.gameObject;
                }
            }
        });
        // Takes its dialog from the ride display and its end-screen parts from the results, so
        // both must be built by now.
        new GameObject("ComboHit").AddComponent<ComboHit>(c =>
        {
            c.comboDialog = rideHud.comboDialog;
            c.comboDialog_Parent_OBJ = rideHud.comboDialog_Parent;
            c.comboEffects = rideHud.comboEffects;
            c.comboEndScreenOBJs = results.comboEndScreen;
            c.comboEndScreenScoreTXT = results.comboEndScreenScore;
        });

        // The experience bar of the results belongs to the experience bookkeeping of this scene (the one the
        // menu left behind is gone by now, though its Instance still names it until this scene's wakes up).
        var xpManager = GameObject.FindObjectOfType<XPManager>(true);
        if (xpManager != null)
        {
            xpManager.XP_Level_OBJ = results.XP_Level;
            xpManager.Progress_Bar_Limits = results.Progress_Bar_Limits;
            xpManager.Level_Current_bar = results.Level_Current_bar;
            xpManager.Level_current_txt = results.Level_current_txt;
            xpManager.Level_next_txt = results.Level_next_txt;
            xpManager.Level_current_score_txt = results.Level_current_score_txt;
            xpManager.Level_next_score_txt = results.Level_next_score_txt;
            xpManager.ShinnyEffect_OBJ = results.ShinnyEffect;
            xpManager.xMarginLeft = 0f;
            xpManager.xMarginRight = 0f;
        }
    }

    /// <summary>The race manager's sound clips, from the game's sound bank.</summary>
    static void SoundClips(Manager m)
    {
        // Some clips fill several fields: UiClick is also the photo sound, Slowdown also the
        // failed-ride music, and Shouts the close-pass screams and both voice sets. Replacing one
        // in the bank changes each of those.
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
    }

    /// <summary>Both side volumes of a traffic car score close passes.</summary>
    public static void AddClosePassVolumes(GameObject car)
    {
        foreach (var side in new[] { "ClosePassLeft", "ClosePassRight" })
        {
            var slot = car.transform.Find(side);
            // A car lacking a side volume is passed over, and the check for an existing ClosePass
            // keeps a repeated call from adding a second one that would score the same pass again.
            if (slot != null && slot.gameObject.GetComponent<ClosePass>() == null) slot.gameObject.AddComponent<ClosePass>();
        }
    }

    /// <summary>
    /// Lane centres by car index, alternating between the two lanes on the +z half, where traffic
    /// runs the player's way. This agrees with sameDirection below.
    /// </summary>
    static readonly float[] TutorialLaneZ = [6f, 2f, 6f, 2f, 6f];

    /// <summary>
    /// Turns an ordinary traffic model into a tutorial car by removing its traffic behaviour and
    /// adding a marker, close-pass volumes and the tutorial mover. The index must be 0 to 4, the
    /// range of the kind and lane tables.
    /// </summary>
    static moveObjectCPTutorial TutorialCar(Transform parent, int i)
    {
        var kinds = new[] { VehicleKind.Sedan, VehicleKind.Hatchback, VehicleKind.Suv, VehicleKind.Van, VehicleKind.Sedan };
        // The paint index steps by four: cars 0 to 4 give 3, 7, 11, 15 and 19, and the remainder
        // wraps these to the length of the paint list.
        var car = TrafficModels.Build(kinds[i], TrafficModels.Paints[(i * 4 + 3) % TrafficModels.Paints.Length], Color.white, "CP_Tutorial_Car_" + i, parent);
        car.tag = Tags.Untagged;
        var traffic = car.GetComponent<MoveObject>();
        // Removed so that the ordinary traffic behaviour does not run alongside the
        // moveObjectCPTutorial added below.
        if (traffic != null) GameObject.Destroy(traffic);
        var body = car.GetComponent<Rigidbody>();
        // Kinematic, so forces and collisions do not push the car and its movement is left to
        // script.
        if (body != null) body.isKinematic = true;
        // Only the lane is set here. Cars 0, 2 and 4 share one spot and cars 1 and 3 another, so
        // they must be moved apart along x before being shown together.
        car.transform.position = new Vector3(0f, 0f, TutorialLaneZ[i]);
        var marker = new GameObject("TutorialMarker", car.transform);
        marker.transform.localPosition = new Vector3(0f, 3.4f, 0f);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Box(0.7f, 0.7f, 0.7f);
            r.sharedMaterial = Kit.GlowOf("TutorialMarker", Gold);
        });
        // Angles in radians: about 45 degrees of yaw and 35 of pitch, so the cube hangs tilted
        // instead of square to the road.
        marker.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.785f, 0.615f, 0f);
        // Needed here because these cars are made outside the pool, where Build's own pass over
        // the traffic does not reach them.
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
        // The label receives only finished text, so a LocalizedLabel beside it keeps the word id
        // the text came from.
        var t = Label(parent, name, anchor, pos, size, Localization.GetText(word), fontSize, color ?? Muted, align);
        t.bold = bold;
        t.outline = bold;
        // Wraps only if the box is taller than 1.6 times the font size. At size 30 the limit is
        // 48: a box 40 high stays on one line, one 60 high may wrap.
        t.wordWrap = size.Y > fontSize * 1.6f;
        t.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        return t;
    }

    /// <summary>
    /// For text given as is, such as the brand or a countdown number: no word id is attached, and
    /// wrapping is off so it stays on one line.
    /// </summary>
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
        // Relies on Button naming its caption child "Text". If that child is not found, the button
        // still works but carries no word id.
        var caption = b.transform.Find("Text");
        if (caption != null) caption.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        return b;
    }

    static void CloseButton(Transform parent, string name, Action onClick, Vector2? at = null)
    {
        // Anchored to the top right corner, so negative offsets move it inwards: 18 units by
        // default, 60 for the sponsor break. The caption is empty because the cross is drawn as an
        // icon.
        var b = Button(parent, name, TopRight, at ?? new Vector2(-18f, -18f), new Vector2(72f, 72f), "", onClick, new Color(1f, 1f, 1f, 0.12f));
        var icon = Rect(b.transform, "X", Center, Vector2.Zero, new Vector2(44f, 44f));
        icon.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = new Sprite("CloseX").Line(0.15f, 0.15f, 0.85f, 0.85f, 0.12f).Line(0.15f, 0.85f, 0.85f, 0.15f, 0.12f);
            // The icon lies over the button, so it must let the pointer through for the click to
            // land.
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

    /// <summary>
    /// Returns the panel inactive and transparent to the pointer. A caller that wants it to block
    /// what lies beneath must set raycastTarget itself, as the backdrop and sponsor break do.
    /// </summary>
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
            // Runs on unscaled time, so the banner still slides while the game's time is slowed or
            // stopped.
            a.unscaledTime = true;
            a.Slide("left", new Vector2(-1500f, 0f), Vector2.Zero, 0.4f, UiEase.BackOut);
            // Starts at the zero offset where "left" ends, so the two slides join without a jump.
            a.Slide("right", Vector2.Zero, new Vector2(1500f, 0f), 0.35f, UiEase.EaseIn);
        });
        r.gameObject.SetActive(false);
        return r.gameObject;
    }
}
