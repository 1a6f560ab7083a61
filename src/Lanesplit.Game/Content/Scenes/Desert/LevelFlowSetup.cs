/*
 * Assembles the ride's display and its two gate templates in code, then hands them to a
 * VelocityManager component. Build creates the panels, labels, icons and crash overlay first, has
 * Gate make the checkpoint and finish gates around their banner meshes, and fills the component's
 * fields last, when every object exists. Parts that must not show at once, and both gates, are
 * left inactive. PoliceSetup later looks the level object up by name to give it the police timer
 * text.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// The level flow of the highway: the level component, the experience bookkeeping, the countdown and its
/// pop-ups, the Time Trial progress bar, the wheelie ring, the "crashed" overlay, and the checkpoint and finish
/// gates that the level component copies onto the road.
/// </summary>
public static class LevelFlowSetup
{
    /// <summary>
    /// PoliceSetup.Build finds the level component by this name and skips the police timer hookup
    /// when it is missing, so this Build has to run first.
    /// </summary>
    public const string LevelObjectName = "VelocityManager";
    public const string HudCanvasName = "LevelFlowHud";

    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.78f);
    static readonly Color BonusGreen = new(0.45f, 1f, 0.45f);
    static readonly Color BarFill = new(1f, 0.62f, 0.12f);

    /// <summary>Half the width the gates span: the four lanes and both shoulders.</summary>
    const float GateHalfWidth = 10.5f;
    /// <summary>
    /// Posts, banner and trigger all derive from this height. At 6, the posts are centred at 3 and
    /// the 1.4-high banner at 5.3, so it spans 4.6 to 6 and ends level with the post tops.
    /// </summary>
    const float GateHeight = 6f;

    public static void Build(Scene scene)
    {
        new GameObject("XPManager").AddComponent<XPManager>();

        // Order 10 keeps this display beneath the police display (12) and the first-ride dialogs
        // (30).
        var hud = Canvas(HudCanvasName, sortingOrder: 10, navigation: false).transform;

        var timer = Panel(hud, "TimeLeft", Top, new Vector2(0f, -36f), new Vector2(250f, 92f), PanelColor, 20f);
        var timerText = Label(timer.transform, "TimeLeft_TXT", Center, Vector2.Zero, new Vector2(240f, 86f), "00:00", 66f);
        Emphasise(timerText);

        var checkpointText = Label(hud, "CheckpointAddTime_TXT", Top, new Vector2(215f, -52f), new Vector2(180f, 60f), "", 46f, BonusGreen);
        Emphasise(checkpointText);

        var extraTime = Panel(hud, "AddedExtraTime", Center, new Vector2(0f, 200f), new Vector2(320f, 110f), PanelColor, 24f);
        Emphasise(Label(extraTime.transform, "AddedExtraTime_TXT", Center, Vector2.Zero, new Vector2(300f, 100f), "", 70f, BonusGreen));

        var newClosePass = Panel(hud, "NewClosePassAdded", TopLeft, new Vector2(330f, -150f), new Vector2(120f, 70f), PanelColor, 18f);
        var newClosePassText = Label(newClosePass.transform, "NewClosePassAdded_TXT", Center, Vector2.Zero, new Vector2(110f, 64f), "+1", 50f, BonusGreen);
        Emphasise(newClosePassText);

        // Progress bar: the frame sits at x 0 of its anchor, the fill stretches inside it.
        var frame = Panel(hud, "ProgressBar_Frame", Top, new Vector2(0f, -176f), new Vector2(720f, 22f), PanelColor, 11f);
        var fill = new GameObject("ProgressBar_Fill", frame.transform);
        fill.AddComponent<RectTransform>().Stretch(0f, 4f, 0f, 4f);
        fill.AddComponent<Image>(i => { i.color = BarFill; i.shape = UiShape.RoundedRect; i.cornerRadius = 7f; i.raycastTarget = false; });
        var moto = Rect(frame.transform, "PB_MotoIcon", Center, Vector2.Zero, new Vector2(46f, 46f));
        moto.gameObject.AddComponent<Image>(i => { i.sprite = MotoIcon; i.raycastTarget = false; });
        var finishIcon = Rect(frame.transform, "PB_FinishIcon", Center, Vector2.Zero, new Vector2(40f, 40f));
        finishIcon.gameObject.AddComponent<Image>(i => { i.sprite = CheckeredIcon(); i.raycastTarget = false; });
        var marker = Rect(frame.transform, "PB_CheckpointMarker", Left, Vector2.Zero, new Vector2(6f, 34f));
        // With a centred pivot the 6-wide marker straddles the point it is placed at instead of
        // starting there.
        marker.pivot = Center;
        marker.gameObject.AddComponent<Image>(i => { i.color = new Color(0.3f, 0.85f, 1f); i.raycastTarget = false; });
        // The marker is handed over as PB_checkpoint_prefab, so it stays hidden as a template.
        marker.gameObject.SetActive(false);

        var ring = Rect(hud, "NitroRing", BottomRight, new Vector2(-300f, 60f), new Vector2(130f, 130f));
        var ringImage = ring.gameObject.AddComponent<Image>(i =>
        {
            i.shape = UiShape.Ring;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            // The ring is drawn as a radial fill, so at 0 nothing of it shows; 0.25 would draw a
            // quarter of the circle.
            i.fillAmount = 0f;
            i.color = new Color(0.3f, 0.85f, 1f, 0.9f);
            i.raycastTarget = false;
        });

        var crashed = new GameObject("CrashedScreen", hud);
        crashed.AddComponent<RectTransform>().Stretch();
        // The tint covers the whole screen, so it must not take presses meant for the controls
        // under it.
        crashed.AddComponent<Image>(i => { i.color = new Color(0.55f, 0f, 0f, 0.35f); i.raycastTarget = false; });
        var cracks = new List<GameObject>();
        for (int k = 0; k < 3; k++)
        {
            // The centres fall at x -420, 0 and 420. Each image is 360 wide, which leaves a gap of
            // 60 between neighbours.
            var crack = Rect(crashed.transform, "CrashedImage" + (k + 1), Center, new Vector2(-420f + 420f * k, 0f), new Vector2(360f, 360f));
            crack.gameObject.AddComponent<Image>(i => { i.sprite = CrackIcon; i.color = new Color(1f, 1f, 1f, 0.8f); i.raycastTarget = false; });
            cracks.Add(crack.gameObject);
        }
        // Hiding the parent hides the three cracks too, while each keeps its own active state for
        // when the overlay is switched on.
        crashed.SetActive(false);

        // Gate returns the whole gate and passes its trigger child out separately, so that each
        // gate can get its own script on the object that carries the collider.
        var checkpointGate = Gate("Checkpoint_Line", CheckpointBanner(), out var checkpointTrigger);
        checkpointTrigger.AddComponent<triggerCheckpointLine>();
        var finishGate = Gate("Finish_Line", FinishBanner(), out var finishTrigger);
        // As a child of the gate the lamp moves with it, 1.5 above the posts. It starts switched
        // off, and the finish trigger receives the reference to it.
        var finishLight = new GameObject("FinishLight", finishGate.transform);
        finishLight.transform.localPosition = new Vector3(0f, GateHeight + 1.5f, 0f);
        finishLight.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 35f; l.intensity = 2.2f; l.color = new Color(1f, 0.95f, 0.8f); });
        finishLight.SetActive(false);
        finishTrigger.AddComponent<triggerFinishLine>(t => t.finishLight = finishLight);

        // The timer and the progress bar stay hidden until the ride's mode asks for them (a Getaway ride never does).
        timer.gameObject.SetActive(false);
        frame.gameObject.SetActive(false);

        // Keep this after everything above: the fields take references to the finished objects,
        // and the cracks list is passed as it is, not copied.
        new GameObject(LevelObjectName).AddComponent<VelocityManager>(v =>
        {
            v.TimeLeft_OBJ = timer.gameObject;
            v.TimeLeftTXT = timerText;
            v.ProgressBar_OBJ = frame.gameObject;
            v.ProgressBar = fill;
            v.PB_motoIco = moto.gameObject;
            v.PB_finishFlagIco = finishIcon.gameObject;
            v.PB_checkpoint_prefab = marker.gameObject;
            v.checkPointAddTime_TXT = checkpointText;
            v.AddedExtra_Time_OBJ = extraTime.gameObject;
            v.NewClosePassAdded_OBJ = newClosePass.gameObject;
            v.NewClosePassAdded_TXT = newClosePassText;
            v.NitroRing_IMG = ringImage;
            v.CrashedScreen_OBJ = crashed;
            v.crashedScreensImages = cracks;
            v.Checkpoint_Line_Prefab = checkpointGate;
            v.Finish_Line_Prefab = finishGate;
        });
    }

    /// <summary>
    /// Wrapping is off so that short texts such as the timer stay on one line even when they
    /// outgrow their box.
    /// </summary>
    static void Emphasise(Text t)
    {
        t.bold = true;
        t.outline = true;
        t.wordWrap = false;
    }

    // ---- gates across the road ----

    /// <summary>
    /// A gate over all lanes — two posts and a banner — kept inactive as a template at x 0, with its trigger
    /// volume as a child spanning the road.
    /// </summary>
    static GameObject Gate(string name, Mesh banner, out GameObject trigger)
    {
        var gate = new GameObject(name);
        // Posts, feet and banner are merged into one mesh. The colours come with the parts, so a
        // single plain white material serves the whole gate.
        var posts = new MeshBuilder();
        var post = MeshBuilder.Cylinder(0.18f, GateHeight, 12);
        var postColor = new Color(0.85f, 0.85f, 0.88f);
        posts.Add(post, new Vector3(0f, GateHeight / 2f, -GateHalfWidth), postColor);
        posts.Add(post, new Vector3(0f, GateHeight / 2f, GateHalfWidth), postColor);
        // The feet are 0.2 high and centred at 0.1, so they rest on the ground.
        posts.Add(MeshBuilder.Box(0.6f, 0.2f, 0.6f), new Vector3(0f, 0.1f, -GateHalfWidth), new Color(0.3f, 0.3f, 0.32f));
        posts.Add(MeshBuilder.Box(0.6f, 0.2f, 0.6f), new Vector3(0f, 0.1f, GateHalfWidth), new Color(0.3f, 0.3f, 0.32f));
        posts.Add(banner, Matrix4x4.CreateTranslation(0f, GateHeight - 0.7f, 0f));
        gate.AddComponent<MeshRenderer>(r => { r.mesh = posts.ToMesh(name); r.sharedMaterial = new Material(Color.white, name); });

        trigger = new GameObject(name + "_Trigger", gate.transform);
        trigger.transform.localPosition = new Vector3(0f, GateHeight / 2f, 0f);
        // The road runs along x, so the box is 2 deep in that direction, as high as the gate and
        // 21 wide across z, reaching from post to post.
        trigger.AddComponent<BoxCollider>(c => { c.size = new Vector3(2f, GateHeight, GateHalfWidth * 2f); c.isTrigger = true; });
        // An inactive template is neither drawn nor able to trigger, so a copy has to be activated
        // before it works.
        gate.SetActive(false);
        return gate;
    }

    /// <summary>A blue banner with white chevrons pointing the way (toward −x).</summary>
    static Mesh CheckpointBanner()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(0.25f, 1.4f, GateHalfWidth * 2f), Vector3.Zero, new Color(0.1f, 0.45f, 0.95f));
        var stripe = MeshBuilder.Box(0.05f, 0.25f, 0.9f);
        // Nine chevrons at z -8.8 to 8.8 in steps of 2.2, which stays inside the banner's half
        // width of 10.5.
        for (int i = -4; i <= 4; i++)
        {
            float z = i * 2.2f;
            // At x -0.15 the 0.05-thick stripe sits flush on the banner's face at -0.125. Tilted
            // by 0.6 radians either way, the two 0.9-long stripes each shift about 0.25 at their
            // ends, so they meet near mid-height at z + 0.37 and form the chevron.
            b.Add(stripe, new Vector3(-0.15f, 0.25f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), Vector3.One, Color.white);
            b.Add(stripe, new Vector3(-0.15f, -0.25f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f), Vector3.One, Color.white);
        }
        return b.ToMesh("CheckpointBanner");
    }

    /// <summary>A chequered banner, two rows of black and white squares.</summary>
    static Mesh FinishBanner()
    {
        var b = new MeshBuilder();
        const int columns = 15;
        // 21 / 15 gives cells 1.4 wide. Two rows of 0.7 at ±0.35 add up to 1.4, the same height as
        // the checkpoint banner, so Gate can place both alike.
        float cell = GateHalfWidth * 2f / columns;
        var square = MeshBuilder.Box(0.25f, 0.7f, cell);
        for (int row = 0; row < 2; row++)
            for (int c = 0; c < columns; c++)
            {
                // Adding row and column makes the colour flip along both directions: row 0 starts
                // white, row 1 starts black.
                bool white = (row + c) % 2 == 0;
                // The half cell centres each square: column 0 lies at -9.8 and covers -10.5 to
                // -9.1, and column 14 ends at 10.5.
                float z = -GateHalfWidth + cell * (c + 0.5f);
                b.Add(square, new Vector3(0f, row == 0 ? 0.35f : -0.35f, z), white ? Color.white : new Color(0.05f, 0.05f, 0.05f));
            }
        return b.ToMesh("FinishBanner");
    }

    // ---- icons ----

    static readonly Sprite MotoIcon = new Sprite("PB_Moto")
        .Circle(0.22f, 0.3f, 0.17f, new Color(0.1f, 0.1f, 0.12f))
        .Circle(0.78f, 0.3f, 0.17f, new Color(0.1f, 0.1f, 0.12f))
        .Triangle(0.2f, 0.35f, 0.8f, 0.35f, 0.55f, 0.75f, new Color(1f, 0.62f, 0.12f))
        .Circle(0.55f, 0.82f, 0.11f, Color.white);

    /// <summary>
    /// Four lines run out from the centre and a fifth branches off close to the first. No colour is
    /// set here; the image in Build supplies the translucent white.
    /// </summary>
    static readonly Sprite CrackIcon = new Sprite("Crack")
        .Line(0.5f, 0.5f, 0.1f, 0.85f, 0.025f)
        .Line(0.5f, 0.5f, 0.9f, 0.75f, 0.02f)
        .Line(0.5f, 0.5f, 0.2f, 0.1f, 0.02f)
        .Line(0.5f, 0.5f, 0.85f, 0.15f, 0.025f)
        .Line(0.3f, 0.7f, 0.05f, 0.55f, 0.015f);

    /// <summary>
    /// Draws a pole and a flag of four by three cells. The cells start at the pole's right edge,
    /// 0.16, and reach 0.96 across and 0.98 up, so they stay within the unit square of the icon.
    /// </summary>
    static Sprite CheckeredIcon()
    {
        var s = new Sprite("PB_Finish").Rect(0.1f, 0f, 0.06f, 1f, new Color(0.85f, 0.85f, 0.85f));
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 4; c++)
                s.Rect(0.16f + c * 0.2f, 0.5f + row * 0.16f, 0.2f, 0.16f, (row + c) % 2 == 0 ? Color.white : Color.black);
        return s;
    }
}
