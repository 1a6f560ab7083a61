/*
 * Builds the stacked canvases of the menu and fills the lowest one with the status bar, the title,
 * the button column and the weather picker. The buttons call methods of the garage object, and
 * Build stores labels, panels and buttons in that object's fields for other code to show, hide or
 * rewrite. It therefore has to run before code that reads those fields, such as MenuBindings and
 * MenuLinks, which pass the money label on to XPManager. MenuLevelDisplay works differently: it
 * gets its two widgets when it is created and refreshes them itself from XPManager on each Update.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The canvases of the menu: panels, dialogs above them, the splash and the loading overlay on top.</summary>
public sealed record MenuCanvases(Transform Menu, Transform Dialogs, Transform Splash, Transform Loading)
{
    /// <summary>
    /// A higher sortingOrder is drawn on top, so the loading overlay (40) covers the splash (30),
    /// the dialogs (20) and the panels (10). ReplayPanels puts its own canvas at 25 and relies on
    /// these values to land between dialogs and splash.
    /// </summary>
    public static MenuCanvases Build() => new(
        Canvas("MenuCanvas", sortingOrder: 10).transform,
        Canvas("DialogCanvas", sortingOrder: 20).transform,
        Canvas("SplashCanvas", sortingOrder: 30).transform,
        Canvas("LoadingCanvas", sortingOrder: 40).transform);
}

/// <summary>The main menu: the title, the status bar with money and level, and the column of menu buttons.</summary>
public static class MainMenuPanels
{
    /// <summary>
    /// Expects g.menuWeatherGlows to exist already with at least four slots, because the weather
    /// loop writes into it by index. Siblings created later are drawn over earlier ones, so moving
    /// a block also changes what covers what.
    /// </summary>
    public static void Build(MenuCanvases ui, garage g)
    {
        // Status bar along the top: level on the left of the money, the money button on the right.
        var bar = Rect(ui.Menu, "StatusBar", Top, new Vector2(0f, 0f), new Vector2(1920f, 120f));
        g.statusBar = bar.gameObject;
        var money = CardPanel(bar.transform, "MoneyBox", TopRight, new Vector2(-30f, -24f), new Vector2(480f, 84f), Ink);
        Icon(money.transform, "Coin", Left, new Vector2(30f, 0f), 58f, Coin);
        // "$0" is only the starting text. MenuBindings and MenuLinks hand this label to XPManager
        // as its menu money text.
        g.moneyLabel = Value(money.transform, "MoneyText", Left, new Vector2(100f, 0f), new Vector2(270f, 70f), "$0", 44f, Color.white, TextAlignment.MiddleLeft);
        g.moneyLabel.rectTransform!.pivot = new Vector2(0f, 0.5f);
        TextButton(money.transform, "Button_Money", Right, new Vector2(-10f, 0f), new Vector2(68f, 68f), "+", g.Button_BuyMoneyPanel, Green, 52f);
        var xp = CardPanel(bar.transform, "LevelBox", TopRight, new Vector2(-530f, -24f), new Vector2(330f, 84f), Ink);
        Caption(xp.transform, "mMenuLevel", Left, new Vector2(24f, 12f), new Vector2(150f, 40f), WordIDs.mMenuLevel_TX, 28f, TextDim, TextAlignment.MiddleLeft)
            .rectTransform!.pivot = new Vector2(0f, 0.5f);
        var levelValue = Value(xp.transform, "LevelValue", Right, new Vector2(-24f, 12f), new Vector2(120f, 44f), "0", 40f, Gold, TextAlignment.MiddleRight);
        levelValue.rectTransform!.pivot = new Vector2(1f, 0.5f);
        var track = Panel(xp.transform, "LevelBar", Bottom, new Vector2(0f, 14f), new Vector2(282f, 14f), new Color(1f, 1f, 1f, 0.15f), 7f);
        var fill = Panel(track.transform, "Fill", Left, Vector2.Zero, new Vector2(282f, 14f), Gold, 7f);
        fill.rectTransform!.pivot = new Vector2(0f, 0.5f);
        // A Filled image shows the fraction given by fillAmount, so the bar keeps its full 282
        // units of width and MenuLevelDisplay changes one number between 0 and 1.
        fill.type = ImageType.Filled;
        bar.gameObject.AddComponent<MenuLevelDisplay>(d => { d.level = levelValue; d.bar = fill; });

        var added = Value(bar.transform, "AddedMoney", TopRight, new Vector2(-150f, -130f), new Vector2(300f, 60f), "", 44f, Green);
        added.outline = true;
        var addedAnim = added.gameObject.AddComponent<UiAnimator>();
        // In 1.2 seconds the label rises 40 units (y from -150 to -110) while it fades from opaque
        // to invisible. The object is hidden below, so code that announces a gain has to activate
        // it as well as write its text.
        addedAnim.Clip(new UiClip { name = "AddedMoneyAnim", duration = 1.2f, slideFrom = new Vector2(-150f, -150f), slideTo = new Vector2(-150f, -110f), fadeFrom = 1f, fadeTo = 0f, ease = UiEase.EaseOut });
        added.gameObject.SetActive(false);
        g.addedMoneyLabel = added.gameObject;

        // Start panel: title and the menu column on the left; the garage shows on the right.
        var start = Fill(ui.Menu, "StartPanel");
        g.startPanel = start.gameObject;
        var content = Fill(start.transform, "StartPanelContent");
        g.startPanelContent = content.gameObject;
        var shade = Panel(content.transform, "MenuShade", Left, Vector2.Zero, new Vector2(640f, 1080f), new Color(0.03f, 0.04f, 0.06f, 0.55f));
        shade.rectTransform!.pivot = new Vector2(0f, 0.5f);
        // The shade is decoration over the left side of the garage view, so it must not catch
        // pointer events.
        shade.raycastTarget = false;
        var title = Value(content.transform, "Title", TopLeft, new Vector2(70f, -70f), new Vector2(560f, 110f), "LANE<color=#FA5E5E>SPLIT</color>", 96f, Color.white, TextAlignment.MiddleLeft);
        title.rectTransform!.pivot = new Vector2(0f, 1f);
        title.outline = true;
        var column = Rect(content.transform, "MenuButtons", Left, new Vector2(70f, -40f), new Vector2(500f, 760f));
        column.pivot = new Vector2(0f, 0.5f);
        var size = new Vector2(500f, 104f);
        float y = 300f;
        WordButton(column.transform, "Button_Play", Top, new Vector2(0f, 0f), new Vector2(500f, 140f), WordIDs.mMenuPlay_BT, g.Button_Play, Accent, 60f);
        // First y below the taller play button. The loop places its three buttons at -165, -287
        // and -409 and leaves y at -531 for the half-width row. The step of 122 is the 104 height
        // plus a gap of 18.
        y = -165f;
        foreach (var (name, word, press, color) in new (string, WordIDs, Action, Color)[]
        {
            ("Button_Garage", WordIDs.mMenuGarage_BT, g.Button_Garage, Card),
            ("Button_Skins", WordIDs.mMenuSkins_BT, g.Button_Crew, Card),
            ("Button_Settings", WordIDs.mMenuSettings_BT, g.Button_Settings, Card),
        })
        {
            WordButton(column.transform, name, Top, new Vector2(0f, y), size, word, press, color, 42f);
            y -= 122f;
        }
        var rate = WordButton(column.transform, "Button_Rate", Top, new Vector2(-128f, y), new Vector2(244f, 96f), WordIDs.mMenuRate_BT, g.Button_Rate, Card, 34f);
        g.RateButtonMenu = rate.gameObject;
        // Has the same position and size as the rate button, so the two stack if both are active.
        // Both objects are stored in g so that their visibility can be switched.
        var shopButton = TextButton(column.transform, "Button_Shop", Top, new Vector2(-128f, y), new Vector2(244f, 96f), "$", g.Button_BuyMoneyPanel, Card, 44f);
        g.ShopButton = shopButton.gameObject;
        WordButton(column.transform, "Button_Exit", Top, new Vector2(128f, y), new Vector2(244f, 96f), WordIDs.mMenuExit_BT, g.Open_Quit_Panel, Card, 34f);
        y -= 122f;
        var vip = WordButton(column.transform, "Button_VIP", Top, new Vector2(0f, y), size, WordIDs.mVIP_BT, g.Button_VIP, Gold, 40f);
        vip.GetComponentInChildren<Text>()!.color = new Color(0.15f, 0.1f, 0.02f);
        g.vipButton = vip.gameObject;
        // Shares the slot of the VIP button at y = -653 and starts hidden, so that the two do not
        // overlap when the menu is first built.
        var wheelie = WordButton(column.transform, "Button_UnlockWheelie", Top, new Vector2(0f, y), size, WordIDs.mUnlockwheelie_TX, g.Open_UnlockWheelie_Panel, Green, 34f);
        g.unlockWheelieButton = wheelie.gameObject;
        wheelie.gameObject.SetActive(false);
        // Placed one step below the shared slot without changing y, and hidden until other code
        // activates it through g.cityMenuButton.
        var city = WordButton(column.transform, "Button_CityTeaser", Top, new Vector2(0f, y - 122f), size, WordIDs.mModeCity_BT, g.Open_City_Fake_Panel, Card, 38f);
        g.cityMenuButton = city.gameObject;
        city.gameObject.SetActive(false);

        // Menu weather, bottom right: the garage's light follows it.
        var weather = CardPanel(content.transform, "MenuWeather", BottomRight, new Vector2(-30f, 30f), new Vector2(360f, 96f), InkSoft);
        weather.rectTransform!.pivot = new Vector2(1f, 0f);
        var icons = WeatherSprites;
        // Index 0 of the icons is the random die, which has no button here, so the entries start
        // at icons[1]. The glow index is thus the weather code minus one: day 0, night 1, sunset
        // 2, rain 3.
        var buttons = new (string, Action, Sprite)[] { (Keys.WeatherDay, g.Weather_Day_Button, icons[1]), (Keys.WeatherNight, g.Weather_Night_Button, icons[2]), (Keys.WeatherSunset, g.Weather_Sunset_Button, icons[3]), (Keys.WeatherRain, g.Weather_Rain_Button, icons[4]) };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, press, icon) = buttons[i];
            var b = TextButton(weather.transform, "Button_Menu" + name, Left, new Vector2(14f + i * 86f, 0f), new Vector2(76f, 76f), "", press, Grey);
            Icon(b.transform, "Icon", Center, Vector2.Zero, 56f, icon);
            // GlowFrame copies the button's rectangle once, so it is called after the button has
            // its final position and size.
            g.menuWeatherGlows[i] = GlowFrame(b.transform);
        }
    }
}

/// <summary>The experience level and its bar in the menu's status bar.</summary>
public sealed class MenuLevelDisplay : Behaviour
{
    public Text? level;
    public Image? bar;

    public override void Update()
    {
        // No XPManager means no score to show, so the widgets keep their last values until one
        // exists.
        var xp = XPManager.Instance;
        if (xp == null) return;
        int score = XPManager.currentScore;
        int lv = xp.Get_Current_Level(score);
        if (level.Alive()) level.text = lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int range = xp.Calculate_Current_Level_Range();
        // Fills by the progress inside the current level. With a score of 1500, a level starting
        // at 1000 and a range of 2000, the result is 500 / 2000 = 0.25; the float cast prevents
        // integer division from giving 0. A range of zero or less shows a full bar, which also
        // avoids dividing by zero. The index is capped at the last entry of Levels, so a level
        // number beyond the table does not throw.
        if (bar.Alive()) bar.fillAmount = range <= 0 ? 1f : GameMath.Clamp01((score - XPManager.Levels[Math.Min(lv, XPManager.Levels.Length - 1)]) / (float)range);
    }
}
