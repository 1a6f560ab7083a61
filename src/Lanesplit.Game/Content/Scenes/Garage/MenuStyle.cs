/*
 * Supplies the shared colours, widget factories and shape-drawn icons that the panel builders
 * combine. The text helpers differ in who writes the text: Caption and GameText attach a
 * LocalizedLabel, while Value leaves the text to the caller. The button helpers put such a label
 * inside a plain button, and Modal, Tick and GlowFrame return objects whose visible state other
 * code switches. The colours and sprites are static and shared by the whole menu, so changing one
 * changes each place that uses it. WeatherSprites builds a new array on each read, but its entries
 * are the same shared sprites.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>
/// The look of the menu, in one place: colours, captions that follow the language, buttons, panels and
/// small icons drawn from shapes. The panel builders use only these.
/// </summary>
public static class MenuStyle
{
    /// <summary>
    /// The fourth number is opacity. Panel colours below 1 let the garage behind the menu show
    /// through.
    /// </summary>
    public static readonly Color Ink = new(0.07f, 0.08f, 0.11f, 0.88f);
    public static readonly Color InkSoft = new(0.1f, 0.11f, 0.15f, 0.78f);
    /// <summary>
    /// Also the colour CardPanel falls back to when the caller passes none.
    /// </summary>
    public static readonly Color Card = new(0.13f, 0.14f, 0.19f, 0.94f);
    /// <summary>
    /// The button helpers fall back to this colour. Their parameter is a nullable Color resolved
    /// with ??, because a static readonly field cannot be a default parameter value.
    /// </summary>
    public static readonly Color Accent = new(0.98f, 0.37f, 0.37f, 1f);
    public static readonly Color AccentDark = new(0.7f, 0.18f, 0.2f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.25f, 1f);
    public static readonly Color Green = new(0.27f, 0.78f, 0.45f, 1f);
    public static readonly Color Grey = new(0.28f, 0.3f, 0.36f, 0.95f);
    public static readonly Color TextDim = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Glow = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>A label whose text is the word <paramref name="word"/>, rewritten when the language changes.</summary>
    public static Text Caption(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, WordIDs word,
        float fontSize = 36f, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter, bool bold = true)
    {
        // Created empty because the text comes from the LocalizedLabel added below. Text written
        // here by a caller would be lost at the next language change; use Value for that. The
        // object name matters too: MenuBindings binds labels whose name is a key of
        // MultiLanguage.LabelWords.
        var t = Label(parent, name, anchor, pos, size, "", fontSize, color, align);
        t.bold = bold;
        // Translations differ in length, so the font may shrink to keep the words inside the given
        // size.
        t.autoShrink = true;
        t.shadow = true;
        t.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        return t;
    }

    /// <summary>A label with one of the game's own texts (<see cref="GameTexts"/>), rewritten when the language changes.</summary>
    public static Text GameText(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string key,
        float fontSize = 36f, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var t = Label(parent, name, anchor, pos, size, "", fontSize, color, align);
        t.bold = bold;
        t.autoShrink = true;
        t.shadow = true;
        // Passes a function instead of a word: the label calls it with a language, and it looks up
        // the captured key at that moment. The text therefore follows the language without a
        // WordIDs entry.
        t.gameObject.AddComponent<LocalizedLabel>(l => l.byLanguage = language => GameTexts.Get(key, language));
        return t;
    }

    /// <summary>A button whose caption is one of the game's own texts.</summary>
    public static Button GameTextButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string key,
        Action onClick, Color? color = null, float fontSize = 38f)
    {
        // The button's own caption stays empty, and the visible text is the child label added
        // next, since that one carries the LocalizedLabel.
        var b = Button(parent, name, anchor, pos, size, "", onClick, color ?? Accent, fontSize);
        var cap = GameText(b.transform, "Text", Center, Vector2.Zero, size - new Vector2(24f, 10f), key, fontSize, null, TextAlignment.MiddleCenter, true);
        // Ties the label to the button's edges with insets of 12 at the sides and 5 above and
        // below. That matches the 24 by 10 subtracted from the size, and the label keeps these
        // margins if the button is resized.
        cap.rectTransform!.Stretch(12f, 5f, 12f, 5f);
        return b;
    }

    /// <summary>Plain text (numbers, names the code writes).</summary>
    public static Text Value(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text,
        float fontSize = 36f, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter, bool bold = true)
    {
        // No LocalizedLabel is attached, so the text stays as given until code assigns a new one,
        // and a language change does not touch it.
        var t = Label(parent, name, anchor, pos, size, text, fontSize, color, align);
        t.bold = bold;
        t.autoShrink = true;
        t.shadow = true;
        return t;
    }

    /// <summary>A button whose caption is a word.</summary>
    public static Button WordButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, WordIDs word,
        Action onClick, Color? color = null, float fontSize = 38f)
    {
        // Built like GameTextButton, with an empty button under a stretched label, but the label
        // is a Caption and so takes its text from a WordIDs entry.
        var b = Button(parent, name, anchor, pos, size, "", onClick, color ?? Accent, fontSize);
        var cap = Caption(b.transform, "Text", Center, Vector2.Zero, size - new Vector2(24f, 10f), word, fontSize);
        cap.rectTransform!.Stretch(12f, 5f, 12f, 5f);
        return b;
    }

    /// <summary>A button with a plain caption (symbols, numbers).</summary>
    public static Button TextButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string caption,
        Action onClick, Color? color = null, float fontSize = 38f) =>
        Button(parent, name, anchor, pos, size, caption, onClick, color ?? Accent, fontSize);

    /// <summary>A dark rounded card.</summary>
    public static Image CardPanel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null) =>
        Panel(parent, name, anchor, pos, size, color ?? Card, 22f);

    /// <summary>A full-screen dim layer that holds a dialog and swallows clicks on what is behind it.</summary>
    public static GameObject Modal(Transform canvas, string name, Vector2 size, out Transform card, float dim = 0.6f)
    {
        // The returned object is this shade, with the card as its child, so one SetActive call
        // shows or hides the dim layer and the dialog together. Callers put their content into the
        // card, not into the shade.
        var shade = Fill(canvas, name);
        shade.gameObject.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, dim));
        card = CardPanel(shade.transform, "Card", Center, Vector2.Zero, size).transform;
        // The animator sits on the card, so the dim layer stays still while the card grows from
        // 85% to full size in a quarter of a second. Being playOnEnable, the clip is tied to the
        // dialog being shown, and callers need not start it.
        var anim = card.gameObject.AddComponent<UiAnimator>();
        anim.Scale("Open", 0.85f, 1f, 0.25f);
        anim.playOnEnable = "Open";
        // Hidden from the start; the caller has to activate the returned object to open the
        // dialog.
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>A tick box: its colour shows on (green) or off (grey), and the mark shows while on.</summary>
    public static Image Tick(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        var box = Panel(parent, name, anchor, pos, new Vector2(64f, 64f), Grey, 14f);
        // A tick usually lies on a button. With raycasts off on box and mark, the press reaches
        // that button.
        box.raycastTarget = false;
        // Shape coordinates run from 0 to 1 with y pointing up. The short stroke goes down to
        // (0.42, 0.28), and the long one rises from the same point, which joins them into one
        // mark.
        var mark = new Sprite("tick").Line(0.2f, 0.5f, 0.42f, 0.28f, 0.13f).Line(0.42f, 0.28f, 0.82f, 0.74f, 0.13f);
        var m = Rect(box.transform, "Mark", Center, Vector2.Zero, new Vector2(52f, 52f));
        m.gameObject.AddComponent<Image>(i => { i.sprite = mark; i.raycastTarget = false; });
        return box;
    }

    /// <summary>An icon drawn from a sprite of shapes.</summary>
    public static Image Icon(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, Sprite sprite, Color? color = null)
    {
        // The icon area is square, and preserveAspect keeps the drawing from being stretched.
        // Raycasts are off so that an icon on a button does not take its clicks.
        var r = Rect(parent, name, anchor, pos, new Vector2(size, size));
        return r.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color ?? Color.white; i.raycastTarget = false; i.preserveAspect = true; });
    }

    /// <summary>A glow frame behind an option, shown while it is chosen.</summary>
    public static GameObject GlowFrame(Transform button)
    {
        // A sibling drawn before the button, 8 units larger on every side, so it reads as a halo around it.
        var r = button.gameObject.GetComponent<RectTransform>()!;
        // Parented to the button's parent, because a child would be drawn on top of the button
        // instead of behind it.
        var g = new GameObject("Glow_" + button.gameObject.name, button.parent);
        var gr = g.AddComponent<RectTransform>(x =>
        {
            x.anchorMin = r.anchorMin; x.anchorMax = r.anchorMax; x.pivot = r.pivot;
            x.sizeDelta = r.sizeDelta + new Vector2(16f, 16f);
            // Growing a rectangle by 16 moves its edges unevenly unless the pivot is central, and
            // this shift evens that out. With pivot (0, 0.5), x = 14 and width 76, the glow gets x
            // = 14 + 0 - 8 = 6 and width 92, so it spans 6 to 98 around the button's 14 to 90. A
            // central pivot gives a shift of zero.
            x.anchoredPosition = r.anchoredPosition + 16f * r.pivot - new Vector2(8f, 8f);
        });
        g.AddComponent<Image>(i => { i.shape = UiShape.RoundedRect; i.cornerRadius = 24f; i.color = Glow; i.raycastTarget = false; });
        // First among the siblings means drawn first, so the frame lies behind its button and
        // behind the neighbouring buttons too.
        g.transform.SetAsFirstSibling();
        g.SetActive(false);
        return g;
    }

    // ---- icons ----
    public static readonly Sprite Padlock = new Sprite("lock").Ring(0.5f, 0.62f, 0.2f, 0.35f).RoundedRect(0.22f, 0.08f, 0.56f, 0.46f, 0.08f).Circle(0.5f, 0.3f, 0.06f, new Color(0.1f, 0.1f, 0.12f));
    /// <summary>
    /// Shapes are painted in the order they are added: the rim, the darker face over it, then the
    /// bright bar on top.
    /// </summary>
    public static readonly Sprite Coin = new Sprite("coin").Circle(0.5f, 0.5f, 0.46f, new Color(1f, 0.78f, 0.25f)).Circle(0.5f, 0.5f, 0.34f, new Color(0.95f, 0.65f, 0.15f)).Rect(0.44f, 0.28f, 0.12f, 0.44f, new Color(1f, 0.9f, 0.5f));
    /// <summary>
    /// Two overlapping triangles make the five points: a tall one gives the top and both feet, a
    /// flat inverted one gives the two arms.
    /// </summary>
    public static readonly Sprite Star = new Sprite("star").Triangle(0.5f, 0.95f, 0.2f, 0.05f, 0.8f, 0.05f).Triangle(0.05f, 0.62f, 0.95f, 0.62f, 0.5f, 0.28f);
    public static readonly Sprite Play = new Sprite("play").Triangle(0.25f, 0.1f, 0.25f, 0.9f, 0.9f, 0.5f);
    public static readonly Sprite Video = new Sprite("video").RoundedRect(0.05f, 0.2f, 0.62f, 0.6f, 0.1f).Triangle(0.67f, 0.5f, 0.95f, 0.25f, 0.95f, 0.75f);
    /// <summary>
    /// The two crossed bars reach past the ring on four sides and read as teeth.
    /// </summary>
    public static readonly Sprite Gear = new Sprite("gear").Ring(0.5f, 0.5f, 0.3f, 0.45f).Rect(0.44f, 0.02f, 0.12f, 0.96f).Rect(0.02f, 0.44f, 0.96f, 0.12f);
    public static readonly Sprite Sun = new Sprite("sun").Circle(0.5f, 0.5f, 0.24f, new Color(1f, 0.85f, 0.3f)).Ring(0.5f, 0.5f, 0.42f, 0.15f, new Color(1f, 0.85f, 0.3f));
    /// <summary>
    /// The second circle is not a hole but a dark disc over the upper right, leaving a crescent.
    /// Its colour is close to the Card colour, so on a bright background the disc would be visible.
    /// </summary>
    public static readonly Sprite Moon = new Sprite("moon").Circle(0.5f, 0.5f, 0.38f, new Color(0.85f, 0.88f, 1f)).Circle(0.66f, 0.62f, 0.3f, new Color(0.12f, 0.14f, 0.2f));
    public static readonly Sprite Rain = new Sprite("rain").Circle(0.38f, 0.62f, 0.2f, new Color(0.75f, 0.8f, 0.9f)).Circle(0.6f, 0.66f, 0.24f, new Color(0.75f, 0.8f, 0.9f))
        .Line(0.3f, 0.3f, 0.24f, 0.12f, 0.05f, new Color(0.4f, 0.7f, 1f)).Line(0.5f, 0.3f, 0.44f, 0.12f, 0.05f, new Color(0.4f, 0.7f, 1f)).Line(0.7f, 0.3f, 0.64f, 0.12f, 0.05f, new Color(0.4f, 0.7f, 1f));
    /// <summary>
    /// The dark rectangle covers the sun up to its centre at 0.35, and the thin bright strip over
    /// that edge forms the horizon. The order of the shapes matters.
    /// </summary>
    public static readonly Sprite Sunset = new Sprite("sunset").Circle(0.5f, 0.35f, 0.3f, new Color(1f, 0.55f, 0.25f)).Rect(0f, 0f, 1f, 0.35f, new Color(0.12f, 0.14f, 0.2f)).Rect(0.05f, 0.33f, 0.9f, 0.05f, new Color(1f, 0.7f, 0.4f));
    public static readonly Sprite Dice = new Sprite("random").RoundedRect(0.1f, 0.1f, 0.8f, 0.8f, 0.15f, new Color(0.9f, 0.9f, 0.95f)).Circle(0.32f, 0.68f, 0.08f, new Color(0.1f, 0.1f, 0.12f)).Circle(0.5f, 0.5f, 0.08f, new Color(0.1f, 0.1f, 0.12f)).Circle(0.68f, 0.32f, 0.08f, new Color(0.1f, 0.1f, 0.12f));
    /// <summary>A podium of three bars: the leaderboards.</summary>
    public static readonly Sprite Podium = new Sprite("podium").Rect(0.08f, 0.1f, 0.26f, 0.45f).Rect(0.37f, 0.1f, 0.26f, 0.7f).Rect(0.66f, 0.1f, 0.26f, 0.3f);
    public static readonly Sprite Trophy = new Sprite("trophy").RoundedRect(0.25f, 0.45f, 0.5f, 0.45f, 0.15f).Rect(0.45f, 0.2f, 0.1f, 0.3f).Rect(0.3f, 0.08f, 0.4f, 0.12f).Ring(0.2f, 0.7f, 0.12f, 0.4f).Ring(0.8f, 0.7f, 0.12f, 0.4f);
    /// <summary>
    /// Points left; ArrowRight is the same triangle mirrored around x = 0.5.
    /// </summary>
    public static readonly Sprite Arrow = new Sprite("arrow").Triangle(0.7f, 0.1f, 0.7f, 0.9f, 0.2f, 0.5f);
    public static readonly Sprite ArrowRight = new Sprite("arrow right").Triangle(0.3f, 0.1f, 0.3f, 0.9f, 0.8f, 0.5f);
    public static readonly Sprite Back = new Sprite("back").Triangle(0.45f, 0.2f, 0.45f, 0.8f, 0.1f, 0.5f).Rect(0.4f, 0.42f, 0.5f, 0.16f);

    /// <summary>The weather icons by weather code: random, day, night, sunset, rain.</summary>
    public static Sprite[] WeatherSprites => [Dice, Sun, Moon, Sunset, Rain];
}
