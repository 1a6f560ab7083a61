/*
 * Builds two canvases in code, a full-screen card over a dark shade and a thin strip along the
 * top, and hands their parts to the HouseCard and MenuBanner components. Build calls
 * LocalAdverts.Ensure first, then makes each widget before the component that stores it. Title,
 * body and strip line start empty, and nothing here shows, hides or fills them.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>The house card between rides and the banner strip, built the same in every scene.</summary>
public static class AdvertViews
{
    /// <summary>Builds both; <paramref name="pushDown"/> is what the banner moves down while it shows (the menu's status bar).</summary>
    public static void Build(RectTransform? pushDown = null)
    {
        LocalAdverts.Ensure();

        var cardCanvas = Canvas("HouseCardCanvas", sortingOrder: 58).transform;
        var shade = Fill(cardCanvas, "HouseCardPanel");
        // The shade takes pointer hits, so while it shows, a press beside the card does not reach
        // the canvases sorted below 58.
        shade.gameObject.AddComponent<Image>(i => { i.color = new Color(0.02f, 0.03f, 0.06f, 0.94f); i.raycastTarget = true; });
        var card = CardPanel(shade.transform, "Card", Center, Vector2.Zero, new Vector2(1200f, 640f), Ink);
        var stripe = Panel(card.transform, "Stripe", Top, Vector2.Zero, new Vector2(1200f, 150f), new Color(0.98f, 0.37f, 0.37f, 0.95f), 22f);
        stripe.raycastTarget = false;
        var title = Value(stripe.transform, "CardTitle", Center, Vector2.Zero, new Vector2(1100f, 120f), "", 72f);
        title.outline = true;
        var body = Value(card.transform, "CardText", Center, new Vector2(0f, -30f), new Vector2(1060f, 260f), "", 44f, Color.white, TextAlignment.MiddleCenter, false);
        body.lineSpacing = 1.2f;
        Value(card.transform, "CardBrand", Bottom, new Vector2(0f, 40f), new Vector2(600f, 60f), "LANE<color=#FA5E5E>SPLIT</color>", 40f, TextDim);
        var countdown = Value(card.transform, "CardCountdown", TopRight, new Vector2(-60f, -210f), new Vector2(80f, 80f), "2", 48f, TextDim);
        // The handler looks up HouseCard.Instance at the moment of the press, because the
        // component is added only after this button; with no instance the press does nothing.
        var close = GameTextButton(card.transform, "Button_Close_Card", Bottom, new Vector2(0f, 120f), new Vector2(360f, 100f), GameTexts.CardClose,
            () => HouseCard.Instance?.Button_Close_Card(), Green, 40f);
        new GameObject("HouseCard", cardCanvas).AddComponent<HouseCard>(h =>
        {
            h.panel = shade.gameObject;
            h.titleText = title;
            h.bodyText = body;
            h.countdownText = countdown;
            h.closeButton = close.gameObject;
        });

        var bannerCanvas = Canvas("BannerCanvas", sortingOrder: 25, navigation: false).transform;
        var strip = Panel(bannerCanvas, "BannerStrip", Top, Vector2.Zero, new Vector2(1920f, 56f), new Color(0.05f, 0.05f, 0.08f, 0.92f));
        // With the pivot on its top edge and a zero offset, the strip hangs from the top of the
        // canvas and covers its first 56 units.
        strip.rectTransform!.pivot = new Vector2(0.5f, 1f);
        strip.raycastTarget = false;
        var line = Value(strip.transform, "BannerLine", Center, Vector2.Zero, new Vector2(1860f, 48f), "", 26f, Color.white, TextAlignment.MiddleCenter, false);
        new GameObject("MenuBanner", bannerCanvas).AddComponent<MenuBanner>(b =>
        {
            b.strip = strip.gameObject;
            b.line = line;
            // Stays null when the caller has nothing to move.
            b.pushDown = pushDown;
        });
    }
}
