/*
 * Builds two garage views, the level choice and the career map, and stores the parts that change
 * in the garage object, whose methods handle the menu buttons. Build runs LevelChoice, which
 * adopts the mode buttons already in the scene and adds the settings card, then CareerMap, which
 * lays roads and pins along a wave and adds the description card. The level flow's button row must
 * exist before Build runs, or the modes are left out. Both panels start hidden. At run time
 * CareerMapScroller moves the map from the wheel and the focused pin.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>
/// The level choice (career button, the five free-ride modes with their settings panel) and the career map
/// with its fifty pins and the level description.
/// </summary>
public static class CareerPanels
{
    /// <summary>Distance between two pins on the map.</summary>
    public const float PinSpacing = 170f;

    public static void Build(MenuCanvases ui, garage g)
    {
        LevelChoice(ui, g);
        CareerMap(ui, g);
    }

    static void LevelChoice(MenuCanvases ui, garage g)
    {
        var panel = Fill(ui.Menu, "LevelChoosePanel");
        g.levelChoosePanel = panel.gameObject;
        var p = panel.transform;
        Panel(p, "Shade", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.02f, 0.03f, 0.05f, 0.45f)).raycastTarget = false;
        // below the status bar, which holds the level and the money across the top
        Caption(p, "mModeTitle", Top, new Vector2(0f, -168f), new Vector2(900f, 76f), WordIDs.mModeTitle_TX, 56f);
        var back = TextButton(p, "Button_LevelBack", TopLeft, new Vector2(40f, -150f), new Vector2(96f, 96f), "", g.BackButton_LevelToMenu, Card);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 60f, Back);
        g.gamemode_backbutton = back.gameObject;

        var career = WordButton(p, "Button_Career", Top, new Vector2(0f, -300f), new Vector2(620f, 170f), WordIDs.mModeCareer_BT, g.Career_Panel_Open, Accent, 64f);
        Icon(career.transform, "Trophy", Left, new Vector2(70f, 0f), 90f, Trophy, Gold);
        var gold = Panel(career.transform, "Gold", Center, Vector2.Zero, new Vector2(620f, 170f), new Color(1f, 0.78f, 0.25f, 0.35f), 18f);
        gold.raycastTarget = false;
        gold.gameObject.SetActive(false);
        g.careerButtonGold = gold.gameObject;

        // The mode row of the level flow moves into this panel.
        var row = GameObject.Find("ModeButtonsRow", true);
        // Without the row this block is skipped, and the mode glows, the row's transform and the
        // close pass and city buttons stay unset here.
        if (row)
        {
            // The old parent has to be read before SetParent, since afterwards the row's parent is
            // this panel; it is needed below to hide a canvas left empty.
            var oldCanvas = row!.transform.parent;
            row.transform.SetParent(p, false);
            var rt = row.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new Vector2(0f, 70f);
            g.GameModeSettings_ButtonsTransform = rt;
            var glows = new List<GameObject>();
            int count = LevelFlowSetup.ModeButtons.Length;
            for (int i = 0; i < count; i++)
            {
                var name = LevelFlowSetup.ModeButtons[i].Name;
                var b = row.transform.Find(name);
                // A missing button is skipped and adds no glow, while the others keep the places
                // their index gives them. The glow indexes match ModeButtons as long as every
                // button is found.
                if (!b) continue;
                // A tighter row, so it still fits on screen when it slides aside for the settings panel.
                var br = b!.gameObject.GetComponent<RectTransform>()!;
                br.sizeDelta = new Vector2(250f, 92f);
                // Centres the buttons on the row: with five modes i - 2 runs from -2 to 2, giving
                // x from -544 to 544. The step of 272 leaves 22 units between buttons 250 wide.
                br.anchoredPosition = new Vector2((i - (count - 1) / 2f) * 272f, 0f);
                var img = b.gameObject.GetComponent<Image>();
                if (img.Alive()) img.color = Card;
                // a long mode name ("CONTRARRELOJ") shrinks to the tighter button instead of breaking in two
                if (b.gameObject.GetComponentInChildren<Text>(true) is { } caption) caption.autoShrink = true;
                glows.Add(GlowFrame(b));
                if (name == "Button_ClosePass")
                {
                    g.closePassModeButton = b.gameObject;
                    Icon(b, "Lock", Right, new Vector2(-34f, 0f), 44f, Padlock, Gold).gameObject.SetActive(false);
                }
                if (name == "Button_City") g.cityModeButton = b.gameObject;
            }
            g.modeGlows = glows.ToArray();
            // The old canvas is switched off only when the row was its last child; anything else
            // on it stays visible.
            if (oldCanvas.Alive() && oldCanvas.childCount == 0) oldCanvas.gameObject.SetActive(false);
        }

        GameSettingsPanel(p, g);
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the card for a free ride's settings: four rows of option buttons, the ride button and
    /// two hint arrows. The local Row returns its object and its glow frames, and the frames keep
    /// the order of the options, so weatherGlows[2] belongs to rain.
    /// </summary>
    static void GameSettingsPanel(Transform p, garage g)
    {
        var card = CardPanel(p, "GameModeSettings_Panel", Center, new Vector2(130f, -110f), new Vector2(1200f, 440f), Ink);
        g.GameModeSettings_PanelTransform = card.rectTransform;
        var c = card.transform;
        (GameObject Row, GameObject[] Glows) Row(string name, WordIDs title, float y, (string Name, Sprite? Icon, WordIDs? Word, Action Press)[] options)
        {
            var row = Rect(c, name, Top, new Vector2(0f, y), new Vector2(1160f, 96f));
            Caption(row.transform, "Title", Left, new Vector2(20f, 0f), new Vector2(300f, 60f), title, 34f, TextDim, TextAlignment.MiddleLeft).Pivot(0f, 0.5f);
            var glows = new GameObject[options.Length];
            for (int i = 0; i < options.Length; i++)
            {
                var (oname, icon, word, press) = options[i];
                // Options start at 380, right of the title, in steps of 192 for buttons 180 wide.
                // Four fit: the last is at 956, while a fifth at 1148 would run past the row's
                // width of 1160.
                var pos = new Vector2(380f + i * 192f, 0f);
                var b = word.HasValue
                    ? WordButton(row.transform, oname, Left, pos, new Vector2(180f, 80f), word.Value, press, Card, 28f)
                    : TextButton(row.transform, oname, Left, pos, new Vector2(180f, 80f), "", press, Card);
                if (icon != null) Icon(b.transform, "Icon", Center, Vector2.Zero, 60f, icon);
                glows[i] = GlowFrame(b.transform);
            }
            return (row.gameObject, glows);
        }
        var scenery = Row("sceneryOBJ", WordIDs.mModeScenery_TX, -20f, [
            ("Button_Scenery_City", null, WordIDs.mCityTitle_TX, g.Button_Scenery_City),
            ("Button_Scenery_Desert", null, null, g.Button_Scenery_Desert),
            ("Button_Scenery_Forest", null, null, g.Button_Scenery_Forest)]);
        // The desert and forest options show their landscape as a picture.
        Icon(scenery.Row.transform.Find("Button_Scenery_Desert")!, "Dune", Center, Vector2.Zero, 60f,
            new Sprite("dune").Circle(0.7f, 0.72f, 0.14f, new Color(1f, 0.85f, 0.3f)).Triangle(0f, 0.1f, 0.45f, 0.6f, 0.9f, 0.1f, new Color(0.85f, 0.6f, 0.3f)).Triangle(0.4f, 0.1f, 0.75f, 0.45f, 1f, 0.1f, new Color(0.75f, 0.5f, 0.25f)));
        Icon(scenery.Row.transform.Find("Button_Scenery_Forest")!, "Trees", Center, Vector2.Zero, 60f,
            new Sprite("trees").Triangle(0.05f, 0.2f, 0.3f, 0.9f, 0.55f, 0.2f, new Color(0.2f, 0.6f, 0.3f)).Triangle(0.45f, 0.15f, 0.72f, 0.8f, 0.98f, 0.15f, new Color(0.15f, 0.5f, 0.25f)).Rect(0.27f, 0.05f, 0.06f, 0.15f, new Color(0.45f, 0.3f, 0.18f)));
        var weather = Row("weatherOBJ", WordIDs.mModeWeather_TX, -116f, [
            ("Button_Weather_Day", Sun, null, g.Button_Weather_Day),
            ("Button_Weather_Night", Moon, null, g.Button_Weather_Night),
            ("Button_Weather_Rain", Rain, null, g.Button_Weather_Rain),
            ("Button_Weather_Sunset", Sunset, null, g.Button_Weather_Sunset)]);
        var traffic = Row("trafficOBJ", WordIDs.mModeTraffic_TX, -212f, [
            ("Button_Traffic_Low", null, WordIDs.mCareerTrafficlow_TX, g.Button_Traffic_Low),
            ("Button_Traffic_Medium", null, WordIDs.mCareerTrafficmed_TX, g.Button_Traffic_Medium),
            ("Button_Traffic_High", null, WordIDs.mCareerTraffichigh_TX, g.Button_Traffic_High)]);
        // The length row has the same y as the traffic row, so the two overlap and only one of
        // them should be active at a time. Nothing here hides either; g gets both through
        // trafficOBJ and gameplayOBJ.
        var length = Row("gameplayOBJ", WordIDs.mCareerDistancedesc_TX, -212f, [
            ("Button_Gameplay_Short", null, null, g.Button_Gameplay_Short),
            ("Button_Gameplay_Medium", null, null, g.Button_Gameplay_Medium),
            ("Button_Gameplay_Long", null, null, g.Button_Gameplay_Long)]);
        string[] lengths = ["I", "II", "III"];
        for (int i = 0; i < 3; i++)
            Value(length.Row.transform.Find(new[] { "Button_Gameplay_Short", "Button_Gameplay_Medium", "Button_Gameplay_Long" }[i])!, "Text", Center, Vector2.Zero, new Vector2(160f, 70f), lengths[i], 40f);
        g.sceneryOBJ = scenery.Row; g.sceneryGlows = scenery.Glows;
        g.weatherOBJ = weather.Row; g.weatherGlows = weather.Glows;
        g.trafficOBJ = traffic.Row; g.trafficGlows = traffic.Glows;
        g.gameplayOBJ = length.Row; g.gameplayGlows = length.Glows;
        WordButton(c, "Button_Ride", Bottom, new Vector2(0f, 26f), new Vector2(420f, 96f), WordIDs.mModeRide_BT, g.Button_Ride_Free, Green, 46f)
            .transform.Let(b => Icon(b, "Icon", Right, new Vector2(-50f, 0f), 50f, Play));

        // Makes an arrow at the card's left edge that ignores the pointer. It starts inactive with
        // Pulse set as its enable clip, so activating the object is enough to start the looping
        // pulse between 0.8 and 1.15 of its size.
        GameObject Hint(string name, float y)
        {
            var hint = Rect(c, name, Left, new Vector2(-30f, y), new Vector2(60f, 60f));
            hint.gameObject.AddComponent<Image>(i => { i.sprite = ArrowRight; i.color = Glow; i.raycastTarget = false; });
            var anim = hint.gameObject.AddComponent<UiAnimator>();
            anim.Clip(new UiClip { name = "Pulse", duration = 0.6f, loop = true, scaleFrom = 0.8f, scaleTo = 1.15f, ease = UiEase.EaseInOut });
            anim.playOnEnable = "Pulse";
            hint.gameObject.SetActive(false);
            return hint.gameObject;
        }
        g.tutorial3Rows = Hint("Tutorial_3_Rows", 90f);
        g.tutorial2Rows = Hint("Tutorial_2_Rows", 140f);
    }

    static void CareerMap(MenuCanvases ui, garage g)
    {
        var panel = Fill(ui.Menu, "CareerPanel");
        g.careerPanel = panel.gameObject;
        var p = panel.transform;
        Fill(p, "Backdrop").gameObject.AddComponent<Image>(i => i.color = new Color(0.06f, 0.08f, 0.12f, 1f));
        var view = Rect(p, "CareerView", Center, new Vector2(0f, -40f), new Vector2(1920f, 760f));
        int count = CareerLevels.Count;
        // Leaves 220 units before the first pin and after the last; with fifty pins this is 220 +
        // 170 * 49 + 220 = 8770.
        float width = 220f + PinSpacing * (count - 1) + 220f;
        var map = Rect(view.transform, "Career_Menu_Background", Left, Vector2.Zero, new Vector2(width, 760f));
        // The left pivot makes the map's x the offset of its left edge, which CareerMapScroller
        // relies on when it turns a pin's place into a place in the view.
        map.pivot = new Vector2(0f, 0.5f);
        g.Career_Menu_Background = map;
        g.careerScrollFactor = -1f;
        var road = new Color(0.2f, 0.22f, 0.27f, 1f);
        // Same size, anchor and pivot as the map, so that PinAt gives the same point for road
        // pieces, which are children of the map, and for pins, which are children of this object.
        var levels = Rect(map.transform, "AllLevels_OBJ", Left, Vector2.Zero, new Vector2(width, 760f));
        levels.pivot = new Vector2(0f, 0.5f);
        g.AllLevels_OBJ = levels.gameObject;
        // Places pin i, counted from 0, on a sine wave: pin 0 is at (220, 0), pin 1 at about (390,
        // 105) and pin 3 near the crest at (730, 199). One wave takes about 11.4 pins.
        Vector2 PinAt(int i) => new(220f + i * PinSpacing, 200f * MathF.Sin(i * 0.55f));
        for (int i = 0; i < count - 1; i++)
        {
            var a = PinAt(i);
            var b = PinAt(i + 1);
            var mid = (a + b) / 2f;
            // Each road piece is placed at the midpoint of two pins and turned to their slope.
            // Between pins 0 and 1 the distance is about 200, so the piece is about 210 long at
            // some 32 degrees; the extra 10 closes gaps at the bends.
            var seg = Panel(map.transform, "Road", Left, mid, new Vector2(Vector2.Distance(a, b) + 10f, 26f), road, 13f);
            seg.raycastTarget = false;
            seg.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(b.Y - a.Y, b.X - a.X));
            // AllLevels_OBJ was added before the roads, so each piece is moved to the front of the
            // child list to be drawn under the pins.
            seg.transform.SetAsFirstSibling();
        }
        for (int n = 1; n <= count; n++)
        {
            var level = CareerLevels.Get(n);
            // Level numbers start at 1 but PinAt counts from 0, hence n - 1. The press handler is
            // null here because it belongs to the PrepareGame component, which is added to the pin
            // below.
            var pin = Button(levels.transform, "Level_" + n, Left, PinAt(n - 1), new Vector2(110f, 110f), "", null, Color.white);
            var img = pin.GetComponent<Image>()!;
            img.shape = UiShape.Circle;
            Value(pin.transform, "Number", Center, Vector2.Zero, new Vector2(100f, 80f), n.ToString(CultureInfo.InvariantCulture), 46f);
            Icon(pin.transform, "Lock", Top, new Vector2(40f, -6f), 46f, Padlock, Gold);
            var prepare = pin.gameObject.AddComponent<PrepareGame>();
            level.ApplyTo(prepare);
            pin.onClick.AddListener(prepare.Get_Pin_Position);
            if (n % 10 == 0) Icon(pin.transform, "Star", Bottom, new Vector2(0f, -30f), 44f, Star, Gold);
        }
        map.gameObject.AddComponent<CareerMapScroller>(s => { s.map = map; s.view = view; });

        var back = TextButton(p, "Button_CareerBack", TopLeft, new Vector2(40f, -150f), new Vector2(96f, 96f), "", g.BackButton_CareerToLevelchoose, Card);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 60f, Back);
        Caption(p, "mModeCareer", Top, new Vector2(0f, -60f), new Vector2(800f, 90f), WordIDs.mModeCareer_BT, 64f);
        var wheelie = CardPanel(p, "UnlockWheelie_OBJ", Bottom, new Vector2(-420f, 40f), new Vector2(760f, 80f), InkSoft);
        Caption(wheelie.transform, "mCareerUnlockWheelie", Center, Vector2.Zero, new Vector2(720f, 60f), WordIDs.mCareerUnlockwheelie_TX, 30f, Gold);
        g.UnlockWheelie_OBJ = wheelie.gameObject;
        var vip = CardPanel(p, "UnlockVIP_OBJ", Bottom, new Vector2(420f, 40f), new Vector2(760f, 80f), InkSoft);
        Caption(vip.transform, "mCareerUnlockVip", Center, Vector2.Zero, new Vector2(720f, 60f), WordIDs.mCareerUnlockVip_TX, 30f, Gold);
        g.UnlockVIP_OBJ = vip.gameObject;

        Description(p, g);
        panel.gameObject.SetActive(false);
    }

    static void Description(Transform p, garage g)
    {
        var card = CardPanel(p, "CareerDescription_OBJ", BottomLeft, new Vector2(600f, 500f), new Vector2(520f, 680f), new Color(0.13f, 0.14f, 0.19f, 1f));
        g.CareerDescription_OBJ = card.gameObject;
        var c = card.transform;
        var close = TextButton(c, "Button_DescriptionClose", TopRight, new Vector2(-16f, -16f), new Vector2(64f, 64f), "X", g.Exit_Career_Description_Panel, Grey, 34f);
        close.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 1f);
        Caption(c, "mCareerLevel", TopLeft, new Vector2(30f, -30f), new Vector2(250f, 60f), WordIDs.mCareerLevelDescr_TX, 36f, TextDim, TextAlignment.MiddleLeft).Pivot(0f, 1f);
        g.descLevelText = Value(c, "LevelNumber", TopLeft, new Vector2(290f, -24f), new Vector2(120f, 70f), "1", 56f, Gold, TextAlignment.MiddleLeft).Pivot(0f, 1f);
        // The three headings for race, time trial and close pass share one spot, so only the one
        // that fits the level should be active.
        g.descRaceCaption = Caption(c, "RaceCaption", Top, new Vector2(0f, -110f), new Vector2(460f, 60f), WordIDs.mModeRace_BT, 42f).gameObject;
        g.descTimeTrialDescription = Caption(c, "mCareerTimetrialDescr", Top, new Vector2(0f, -110f), new Vector2(460f, 60f), WordIDs.mCareerTimetrialTitle_TX, 40f).gameObject;
        g.descClosePassDescription = Caption(c, "mCareerClosepassDescr", Top, new Vector2(0f, -110f), new Vector2(460f, 60f), WordIDs.mCareerClosepassTitle_TX, 40f).gameObject;
        // Running offset from the card's top. RowValue captures it and lowers it by 62 per call,
        // so the order of the calls is the order on screen: -190, -252, -314, then traffic at -376
        // and the weather and tier line from -438.
        float y = -190f;
        Text RowValue(string name, WordIDs word)
        {
            // The caption hangs under its value, so a row without a value disappears whole.
            var v = Value(c, name + "Value", TopRight, new Vector2(-30f, y), new Vector2(200f, 50f), "", 34f, Color.white, TextAlignment.MiddleRight).Pivot(1f, 1f);
            // The value's box starts 520 - 30 - 200 = 290 units from the card's left edge, so -260
            // puts the caption at 30, in line with the traffic caption that hangs on the card
            // itself.
            Caption(v.transform, name, Left, new Vector2(-260f, 0f), new Vector2(250f, 50f), word, 30f, TextDim, TextAlignment.MiddleLeft, false).Pivot(0f, 0.5f);
            y -= 62f;
            return v;
        }
        g.descDistanceValue = RowValue("mCareerDistance", WordIDs.mCareerDistancedesc_TX);
        g.descGoalValue = RowValue("mCareerGoal", WordIDs.mCareerClosepassdesc_TX);
        g.descTimeText = RowValue("mCareerTime", WordIDs.mCareerTimedesc_TX);
        Caption(c, "mCareerTraffic", TopLeft, new Vector2(30f, y), new Vector2(260f, 50f), WordIDs.mCareerTrafficdesc_TX, 30f, TextDim, TextAlignment.MiddleLeft, false).Pivot(0f, 1f);
        // The three traffic words lie on top of each other in their own colours; the level's word
        // is chosen by which object is active, not by changing a text.
        g.descTrafficLow = Caption(c, "mCareerTrafficLow", TopRight, new Vector2(-30f, y), new Vector2(200f, 50f), WordIDs.mCareerTrafficlow_TX, 32f, Green, TextAlignment.MiddleRight).Pivot(1f, 1f).gameObject;
        g.descTrafficMed = Caption(c, "mCareerTrafficMed", TopRight, new Vector2(-30f, y), new Vector2(200f, 50f), WordIDs.mCareerTrafficmed_TX, 32f, Gold, TextAlignment.MiddleRight).Pivot(1f, 1f).gameObject;
        g.descTrafficHigh = Caption(c, "mCareerTrafficHigh", TopRight, new Vector2(-30f, y), new Vector2(200f, 50f), WordIDs.mCareerTraffichigh_TX, 32f, Accent, TextAlignment.MiddleRight).Pivot(1f, 1f).gameObject;
        y -= 62f;
        g.descWeatherIcon = Icon(c, "WeatherIcon", TopRight, new Vector2(-80f, y - 10f), 64f, Sun);
        g.Weather_Sprites = WeatherSprites;
        var tier = Rect(c, "TierWarning", TopLeft, new Vector2(30f, y), new Vector2(380f, 60f));
        tier.pivot = new Vector2(0f, 1f);
        Caption(tier.transform, "mCareerRecommended", Left, Vector2.Zero, new Vector2(300f, 56f), WordIDs.mCareerTierlow_TX, 26f, Accent, TextAlignment.MiddleLeft, false).Pivot(0f, 0.5f);
        g.descTierValue = Value(tier.transform, "TierValue", Right, Vector2.Zero, new Vector2(70f, 56f), "", 36f, Accent, TextAlignment.MiddleRight).Pivot(1f, 0.5f);
        g.descTierWarning = tier.gameObject;
        var start = WordButton(c, "Button_CareerStart", Bottom, new Vector2(0f, 40f), new Vector2(380f, 100f), WordIDs.mModeRide_BT, g.Career_Start_Button, Green, 44f);
        g.CareerStartButton = start.gameObject;
        g.careerStartButtonImage = start.GetComponent<Image>();
        card.gameObject.SetActive(false);
    }
}

/// <summary>Keeps the focused career pin in view and lets the mouse wheel scroll the map.</summary>
public sealed class CareerMapScroller : Behaviour
{
    public RectTransform? map, view;
    public float wheelStep = 120f;

    /// <summary>
    /// Works out the map's x anew each frame: wheel first, then the focused pin, then the limits.
    /// Because the pin comes after the wheel, the wheel can't push a focused pin out of the margin.
    /// </summary>
    public override void Update()
    {
        if (!map || !view) return;
        float viewWidth = view!.sizeDelta.X;
        float x = map!.anchoredPosition.X;
        // The furthest left the map may go: 1920 - 8770 = -6850 with fifty pins. Min with 0 keeps
        // a map narrower than the view at 0 and stops Clamp from throwing on a lower limit above
        // the upper one.
        float minX = Math.Min(0f, viewWidth - map.sizeDelta.X);
        if (Input.mouseScrollDelta != 0f) x += Input.mouseScrollDelta * wheelStep;
        // Follows the focus only when it is a pin, that is a direct child of AllLevels_OBJ; focus
        // on the back button or the description leaves the map alone.
        if (UiSystem.Current.Focused is { } f && f && f.transform.parent == map.transform.Find("AllLevels_OBJ") && f.GetComponent<RectTransform>() is { } pin)
        {
            // px is the pin's place in the view. The pin of level 12 lies at 2090; with x at 0
            // that is past 1920 - 160 = 1760, so x becomes -330 and the pin stops 160 from the
            // right edge.
            float px = pin.anchoredPosition.X + x;
            if (px < 160f) x += 160f - px;
            else if (px > viewWidth - 160f) x -= px - (viewWidth - 160f);
        }
        map.anchoredPosition = new Vector2(Math.Clamp(x, minX, 0f), map.anchoredPosition.Y);
    }
}
