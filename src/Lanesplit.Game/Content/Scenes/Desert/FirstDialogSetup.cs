/*
 * Builds one card per ride mode under a shared canvas and wires each to a firstDialog component.
 * Build walks the Dialogs table, has Dialog make an inactive root for each row, and pairs it with
 * the firstDialog method that its start button calls. The finished roots then go into the
 * component's fields by index, so the table, the dismiss array and those assignments share one
 * order. Captions and body text are stored as functions of the language, which LocalizedLabel
 * components hold.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// The first-ride dialogs of the highway's five modes: a card over the dimmed ride with the mode's name, what the
/// mode is about and a start button, in the player's language.
/// </summary>
public static class FirstDialogSetup
{
    public const string CanvasName = "FirstDialogs";

    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.94f);
    static readonly Color Gold = new(1f, 0.82f, 0.29f);
    static readonly Color ButtonGreen = new(0.16f, 0.62f, 0.3f, 0.96f);

    /// <summary>Each mode's dialog: object name, its caption and its text (a word of the lists, or the game's own lines).</summary>
    public static readonly (string Name, Func<Language, string> Caption, Func<Language, string> Text)[] Dialogs =
    [
        ("RaceDialog", Word(WordIDs.mModeRace_BT), Word(WordIDs.rTutorialRace_TX)),
        ("DemolitionDialog", Localization.DemolitionCaption, Localization.DemolitionDialogText),
        ("TimeTrialDialog", Word(WordIDs.mModeTimetrial_BT), Word(WordIDs.rTutorialTime_TX)),
        ("ClosePassDialog", Word(WordIDs.mModeClosepass_BT), Word(WordIDs.rTutorialClose_TX)),
        ("GatewayDialog", Localization.GetawayCaption, Localization.GetawayDialogText),
    ];

    /// <summary>
    /// Wraps a word ID so it fits the table's function type. The language argument is ignored, and
    /// GetText runs at each call rather than when the table is built, so the text is not frozen at
    /// start-up.
    /// </summary>
    static Func<Language, string> Word(WordIDs word) => _ => Localization.GetText(word);

    public static void Build(Scene scene)
    {
        // Order 30 puts the dialogs above the level display (10) and the police display (12).
        var canvas = Canvas(CanvasName, sortingOrder: 30).transform;
        var made = new GameObject[Dialogs.Length];
        // The component has to exist before the dismiss array, because the method references below
        // are bound to this instance.
        var dialogs = new GameObject("firstDialog").AddComponent<firstDialog>();
        // Entry i closes the dialog of Dialogs[i]. A new or moved row needs the same change here
        // and in the field assignments below, or a start button would close another mode's card.
        Action[] dismiss =
        [
            dialogs.TurnOffRaceDialog, dialogs.TurnOffDemolitionDialog, dialogs.TurnOffTimeTrialDialog,
            dialogs.TurnOffClosePassDialog, dialogs.TurnOffGatewayDialog,
        ];
        for (int i = 0; i < Dialogs.Length; i++) made[i] = Dialog(canvas, Dialogs[i].Name, Dialogs[i].Caption, Dialogs[i].Text, dismiss[i]);
        dialogs.raceDialog = made[0];
        dialogs.demolitionDialog = made[1];
        dialogs.timeTrialDialog = made[2];
        dialogs.closePassDialog = made[3];
        dialogs.gatewayDialog = made[4];
    }

    /// <summary>
    /// Makes one full-screen root with the card inside it and returns the root, so switching that
    /// single object shows or hides the dim, the card and the button together.
    /// </summary>
    static GameObject Dialog(Transform canvas, string name, Func<Language, string> caption, Func<Language, string> text, Action ok)
    {
        // The dim covers the ride's own buttons, so the first press goes to the dialog.
        var root = new GameObject(name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>(i => i.color = Dim);
        var card = Panel(root.transform, "Card", Center, new Vector2(0f, 40f), new Vector2(980f, 560f), Card, 34f);
        var title = Label(card.transform, "Title", Top, new Vector2(0f, -40f), new Vector2(900f, 110f), "", 84f, Gold);
        title.bold = true;
        title.outline = true;
        // The title is created empty, and its wording comes from this function through the
        // LocalizedLabel. The body text works the same way.
        title.gameObject.AddComponent<LocalizedLabel>(l => l.byLanguage = caption);
        var body = Label(card.transform, "Text", Center, new Vector2(0f, 10f), new Vector2(860f, 240f), "", 46f, Color.white);
        body.wordWrap = true;
        body.gameObject.AddComponent<LocalizedLabel>(l => l.byLanguage = text);
        var button = Button(card.transform, "Button_" + name + "_Start", Bottom, new Vector2(0f, 44f), new Vector2(420f, 120f),
            Localization.GetText(WordIDs.rTutorialStart_BT), ok, ButtonGreen, 60f);
        // The button gets its caption once at creation, and this label ties it to the word ID as
        // well. If the button has no child called "Text", the step is skipped and the first
        // caption stays.
        button.transform.Find("Text")?.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rTutorialStart_BT);
        root.SetActive(false);
        return root;
    }
}
