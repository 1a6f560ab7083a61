/*
 * Builds the skin shop's panel under the menu canvas and shares its parts between two owners. The
 * garage gets the panel object and handles the back and choose buttons, while the skins controller
 * gets the labels, arrows, lock, price and both action buttons, and handles browsing and buying.
 * Build only lays out and wires; the controller must exist beforehand, because its fields are
 * filled as the parts are made.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The skin shop: the outfit's name and number, the arrows, price and lock, buy or choose, back.</summary>
public static class SkinPanels
{
    public static void Build(MenuCanvases ui, garage g, skinsController shop)
    {
        var panel = Fill(ui.Menu, "SkinsPanel");
        g.skinsPanel = panel.gameObject;
        var p = panel.transform;
        var back = TextButton(p, "Button_SkinsBack", TopLeft, new Vector2(40f, -150f), new Vector2(96f, 96f), "", g.BackButton_SkinsToMenu, Card);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 60f, Back);
        Caption(p, "mSkinsTitle", TopLeft, new Vector2(160f, -150f), new Vector2(700f, 96f), WordIDs.mSkinsTitle_TX, 56f, null, TextAlignment.MiddleLeft).Pivot(0f, 1f);

        var card = CardPanel(p, "SkinCard", Right, new Vector2(-80f, 0f), new Vector2(520f, 560f), Ink);
        // With the pivot on the card's right edge, the -80 offset is a margin: the card covers 80
        // to 600 units in from the panel's right side.
        card.rectTransform!.pivot = new Vector2(1f, 0.5f);
        var c = card.transform;
        var name = Value(c, "SkinName", Top, new Vector2(0f, -70f), new Vector2(460f, 80f), "", 50f);
        shop.skinName = name.gameObject.AddComponent<LocalizedLabel>();
        shop.skinNumber = Value(c, "SkinNumber", Top, new Vector2(0f, -135f), new Vector2(200f, 40f), "1/13", 30f, TextDim);
        // The left arrow calls the shop's Up_Arrow and the right one its Down_Arrow, so "up" means
        // the previous skin here.
        shop.upButton = TextButton(c, "Button_SkinPrev", Left, new Vector2(70f, 40f), new Vector2(100f, 130f), "", shop.Up_Arrow, Card)
            .transform.Let(b => Icon(b, "Icon", Center, Vector2.Zero, 64f, Arrow)).gameObject;
        var next = TextButton(c, "Button_SkinNext", Right, new Vector2(-70f, 40f), new Vector2(100f, 130f), "", shop.Down_Arrow, Card);
        Icon(next.transform, "Icon", Center, Vector2.Zero, 64f, ArrowRight);
        shop.downButton = next.gameObject;
        shop.skinLock = Icon(c, "SkinLock", Center, new Vector2(0f, 60f), 110f, Padlock, Gold).gameObject;
        var buy = TextButton(c, "Button_BuySkin", Bottom, new Vector2(0f, 60f), new Vector2(420f, 110f), "", shop.Buy_Skin_Button, Green);
        Icon(buy.transform, "Coin", Left, new Vector2(30f, 0f), 60f, Coin);
        shop.currentSkinPrice = Value(buy.transform, "SkinPrice", Center, new Vector2(30f, 0f), new Vector2(300f, 80f), "", 50f);
        shop.buy_button = buy.gameObject;
        // Choose has the same anchor, offset and size as the buy button above, so the two would
        // cover each other if shown together. The shop holds both objects and can switch between
        // them.
        shop.select_button = WordButton(c, "Button_ChooseSkin", Bottom, new Vector2(0f, 60f), new Vector2(420f, 110f), WordIDs.mBikeChoose_BT, g.Button_ChooseSkin, Accent, 46f).gameObject;
        panel.gameObject.SetActive(false);
    }
}
