/*
 * Builds the garage's bike choice view under the menu canvas and hands the parts that change to
 * the garage object. Build does it in one pass: it creates the panel, wires the buttons to methods
 * of g, stores labels, icons and buttons in g's fields, and leaves the panel hidden. Let and Pivot
 * are chaining helpers that CareerPanels uses too.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The garage view: the bike's name and number, its stats card, the arrows, buy or choose, and back.</summary>
public static class BikePanels
{
    public static void Build(MenuCanvases ui, garage g)
    {
        var panel = Fill(ui.Menu, "BikeChoicePanel");
        g.bikeChoicePanel = panel.gameObject;
        var p = panel.transform;

        TextButton(p, "Button_BikeBack", TopLeft, new Vector2(40f, -150f), new Vector2(96f, 96f), "", g.BackButton_BikeToMenu, Card)
            .transform.Let(b => Icon(b, "Icon", Center, Vector2.Zero, 60f, Back));

        var nameCard = CardPanel(p, "BikeNameCard", Top, new Vector2(0f, -140f), new Vector2(760f, 130f), Ink);
        var name = Value(nameCard.transform, "BikeName", Center, new Vector2(0f, 20f), new Vector2(700f, 70f), "", 56f);
        g.bikeNameLabel = name.gameObject.AddComponent<LocalizedLabel>();
        g.motoNumberText = Value(nameCard.transform, "BikeNumber", Bottom, new Vector2(0f, 18f), new Vector2(200f, 32f), "1/9", 28f, TextDim);

        // ←/→ (and the d-pad) switch bikes in this view; up and down move the focus
        var left = TextButton(p, "Button_BikeLeft", Left, new Vector2(110f, 40f), new Vector2(110f, 150f), "", g.left, Ink);
        left.shortcutKeys = [Key.Left, Key.PadLeft];
        // Let returns the transform it was called on, not the icon made inside the step, so
        // leftButton holds the whole button and hiding it takes the arrow away too.
        g.leftButton = left.transform.Let(b => Icon(b, "Icon", Center, Vector2.Zero, 70f, Arrow)).gameObject;
        var right = TextButton(p, "Button_BikeRight", Right, new Vector2(-110f, 40f), new Vector2(110f, 150f), "", g.right, Ink);
        right.shortcutKeys = [Key.Right, Key.PadRight];
        Icon(right.transform, "Icon", Center, Vector2.Zero, 70f, ArrowRight);
        g.rightButton = right.gameObject;

        // Stats card: class, top speed and acceleration with their units.
        var stats = CardPanel(p, "BikeStats", BottomLeft, new Vector2(60f, 60f), new Vector2(520f, 300f), Ink);
        // With the pivot at zero the position names the card's lower left corner, so it sits 60
        // units in from the left and bottom edges.
        stats.rectTransform!.pivot = Vector2.Zero;
        var s = stats.transform;
        Caption(s, "mBikeTier", TopLeft, new Vector2(30f, -30f), new Vector2(195f, 50f), WordIDs.mBikeTier_TX, 32f, TextDim, TextAlignment.MiddleLeft).Pivot(0f, 1f);
        g.tierText = Value(s, "TierValue", TopRight, new Vector2(-30f, -26f), new Vector2(220f, 56f), "", 30f, TextDim, TextAlignment.MiddleRight).Pivot(1f, 1f);
        Caption(s, "mBikeMaxspeed", TopLeft, new Vector2(30f, -115f), new Vector2(195f, 50f), WordIDs.mBikeMaxspeed_TX, 32f, TextDim, TextAlignment.MiddleLeft).Pivot(0f, 1f);
        // The value ends 140 units from the card's right edge and its unit box, 104 wide and
        // ending at 30, starts at 134, so number and unit stay 6 units apart.
        g.maxSpeedText = Value(s, "MaxSpeedValue", TopRight, new Vector2(-140f, -110f), new Vector2(150f, 60f), "", 48f, Color.white, TextAlignment.MiddleRight).Pivot(1f, 1f);
        g.bikeMaxSpeed_units_TMP = Value(s, "MaxSpeedUnits", TopRight, new Vector2(-30f, -120f), new Vector2(104f, 44f), "KM/H", 26f, TextDim, TextAlignment.MiddleLeft).Pivot(1f, 1f);
        Caption(s, "mBikeAccelleration", TopLeft, new Vector2(30f, -200f), new Vector2(195f, 50f), WordIDs.mBikeAcceleration_TX, 32f, TextDim, TextAlignment.MiddleLeft).Pivot(0f, 1f);
        g.accelerationText = Value(s, "AccelerationValue", TopRight, new Vector2(-140f, -195f), new Vector2(150f, 60f), "", 48f, Color.white, TextAlignment.MiddleRight).Pivot(1f, 1f);
        g.bikeAcceleration_units_TMP = Value(s, "AccelerationUnits", TopRight, new Vector2(-30f, -205f), new Vector2(104f, 44f), "(0-100)", 24f, TextDim, TextAlignment.MiddleLeft).Pivot(1f, 1f);

        // Price and the buy / choose buttons.
        g.lockIcon = Icon(p, "BikeLock", Bottom, new Vector2(0f, 190f), 80f, Padlock, Gold).gameObject;
        var buy = TextButton(p, "Button_BuyBike", Bottom, new Vector2(0f, 60f), new Vector2(420f, 110f), "", g.Buy_Bike_Button, Green);
        Icon(buy.transform, "Coin", Left, new Vector2(30f, 0f), 60f, Coin);
        g.priceText = Value(buy.transform, "BikePrice", Center, new Vector2(30f, 0f), new Vector2(300f, 80f), "", 50f);
        g.buyButton = buy.gameObject;
        // Buy and choose share one position and size, so they are alternatives: whoever shows the
        // panel has to leave just one of them visible. Build hides neither.
        g.chooseButton = WordButton(p, "Button_ChooseBike", Bottom, new Vector2(0f, 60f), new Vector2(420f, 110f), WordIDs.mBikeChoose_BT, g.Button_ChooseBike, Accent, 46f).gameObject;

        panel.gameObject.SetActive(false);
    }

    /// <summary>Runs a small step on a value and hands it back (keeps the builders to one line per element).</summary>
    internal static T Let<T>(this T value, Action<T> step)
    {
        step(value);
        return value;
    }

    /// <summary>
    /// Sets which point of the text's box its position refers to: with TopRight, (-30, -26) and
    /// Pivot(1, 1), the box's upper right corner lies 30 left of and 26 below the parent's corner.
    /// It returns the same text, so the call can end a chain whose result is stored in g.
    /// </summary>
    internal static Text Pivot(this Text t, float x, float y)
    {
        t.rectTransform!.pivot = new Vector2(x, y);
        return t;
    }
}
