/*
 * Builds the two desktop pages opened from the settings, one for key and gamepad bindings and one
 * for the display. SettingsButtons builds both pages at once and points its two buttons at their
 * Open methods. Display and Controls each create a logic component first, since the handlers of
 * their controls are its methods, then build the modal and store the texts and buttons that change
 * in the component's fields. Captions go through DeviceText and follow the language; values are
 * plain texts kept in those fields.
 */
using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The settings' desktop pages: keys and gamepad, and the display; shown over the settings.</summary>
public static class DevicePanels
{
    /// <summary>A label with one of the desktop pages' texts (<see cref="DeviceTexts"/>), rewritten when the language changes.</summary>
    public static Text DeviceText(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string key,
        float fontSize = 32f, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var t = Label(parent, name, anchor, pos, size, "", fontSize, color, align);
        t.bold = bold;
        t.autoShrink = true;
        t.shadow = true;
        // The label starts empty and gets its words here, from a function of the language; the
        // function captures key, so key must be one that DeviceTexts knows.
        t.gameObject.AddComponent<LocalizedLabel>(l => l.byLanguage = language => DeviceTexts.Get(key, language));
        return t;
    }

    /// <summary>
    /// Makes the button with no text of its own and adds a DeviceText child for the caption, so the
    /// words follow the language.
    /// </summary>
    public static Button DeviceTextButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string key,
        Action onClick, Color? color = null, float fontSize = 30f)
    {
        var b = Button(parent, name, anchor, pos, size, "", onClick, color ?? Card, fontSize);
        var cap = DeviceText(b.transform, "Text", Center, Vector2.Zero, size - new Vector2(24f, 10f), key, fontSize, null, TextAlignment.MiddleCenter, true);
        cap.rectTransform!.Stretch(12f, 5f, 12f, 5f);
        return b;
    }

    /// <summary>The texts the pages use (checked against the table by a test).</summary>
    public static IEnumerable<string> UsedTexts =>
        RideBindings.Actions.Select(a => a.ToString()).Concat([
            "ControlsTitle", "ColumnKey", "ColumnKey2", "ColumnPad", "PressKey", "PressButton", "CaptureHint", "KeyReserved",
            "Conflict", "Swap", "Cancel", "ResetDefaults", "DeadZone", "Sensitivity", "OnScreen", "OnScreenAuto", "OnScreenOn",
            "OnScreenOff", "KeysButton", "DisplayButton", "DisplayTitle", "WindowSize", "FullScreen", "VSync", "FrameCap",
            "FrameCapNone", "UiScale", "PauseOnFocus"]);

    /// <summary>The two buttons in the settings that open the pages.</summary>
    public static void SettingsButtons(Transform row, MenuCanvases ui)
    {
        // The page has to be built first, as the button's handler is a method of the component it
        // returns.
        var controls = Controls(ui);
        DeviceTextButton(row, "Button_ControlsPage", Left, new Vector2(10f, 0f), new Vector2(495f, 76f), "KeysButton", controls.Open_Controls_Page, Card, 28f)
            .GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
        var display = Display(ui);
        DeviceTextButton(row, "Button_DisplayPage", Right, new Vector2(-10f, 0f), new Vector2(495f, 76f), "DisplayButton", display.Open_Display_Page, Card, 28f)
            .GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0.5f);
    }

    public static DisplayPage Display(MenuCanvases ui)
    {
        // The logic sits on an object of its own rather than inside the modal, so hiding the page
        // does not disable it.
        var logic = new GameObject("DisplayPage").AddComponent<DisplayPage>();
        var page = Modal(ui.Dialogs, "DisplayPanel", new Vector2(1120f, 760f), out var c, 0.75f);
        logic.page = page;
        DeviceText(c, "DisplayTitle", Top, new Vector2(0f, -20f), new Vector2(800f, 70f), "DisplayTitle", 48f, Color.white, TextAlignment.MiddleCenter, true);
        var back = TextButton(c, "Button_DisplayBack", TopLeft, new Vector2(30f, -25f), new Vector2(84f, 84f), "", logic.Close_Display_Page, Card);
        back.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 52f, MenuStyle.Back);
        // Row captures y and lowers it by 96 per call, so call order is screen order: the six rows
        // start at -130, and the last, at -610, ends at 686 of the card's 760.
        float y = -130f;
        Text Row(string name, string label, Action press)
        {
            // x and y are the corners the anchors name (top left, top right)
            DeviceText(c, name + "Label", TopLeft, new Vector2(60f, y), new Vector2(560f, 70f), label, 32f, Color.white, TextAlignment.MiddleLeft);
            var b = TextButton(c, "Button_" + name, TopRight, new Vector2(-60f, y), new Vector2(360f, 76f), "—", press, Card, 32f);
            // Only the first row called sets firstButton, so it is the window size button; putting
            // another row at the top changes it.
            logic.firstButton ??= b;
            y -= 96f;
            var t = b.GetComponentInChildren<Text>(true)!;
            t.autoShrink = true;
            return t;
        }
        logic.windowText = Row("WindowSize", "WindowSize", logic.Window_Next);
        logic.fullScreenText = Row("FullScreen", "FullScreen", logic.FullScreen_Switch);
        logic.vsyncText = Row("VSync", "VSync", logic.VSync_Switch);
        logic.frameCapText = Row("FrameCap", "FrameCap", logic.FrameCap_Next);
        logic.uiScaleText = Row("UiScale", "UiScale", logic.UiScale_Next);
        logic.pauseText = Row("PauseOnFocus", "PauseOnFocus", logic.Pause_Switch);
        return logic;
    }

    /// <summary>
    /// Builds the bindings table, the extra controls below it and the capture and swap dialogs, and
    /// returns the component with its fields set so that the caller can wire the button that opens
    /// it.
    /// </summary>
    public static ControlsPage Controls(MenuCanvases ui)
    {
        var logic = new GameObject("ControlsPage").AddComponent<ControlsPage>();
        var page = Modal(ui.Dialogs, "ControlsPanel", new Vector2(1500f, 1010f), out var card, 0.75f);
        logic.page = page;
        var c = card;
        DeviceText(c, "ControlsTitle", Top, new Vector2(0f, -20f), new Vector2(900f, 70f), "ControlsTitle", 48f, Color.white, TextAlignment.MiddleCenter, true);
        var back = TextButton(c, "Button_ControlsBack", TopLeft, new Vector2(30f, -25f), new Vector2(84f, 84f), "", logic.Close_Controls_Page, Card);
        back.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 52f, MenuStyle.Back);

        // columns: the action, its key, its second key, its gamepad button (x and y are the top-left corners)
        float[] xs = [640f, 920f, 1200f];
        // Columns start 280 apart and a cell is 260 - 16 = 244 wide, so 36 units separate them; a
        // row of 50 holds a button 42 high.
        const float cellW = 260f, rowH = 50f;
        string[] heads = ["ColumnKey", "ColumnKey2", "ColumnPad"];
        for (int i = 0; i < 3; i++)
            DeviceText(c, "Head" + i, TopLeft, new Vector2(xs[i], -120f), new Vector2(cellW - 16f, 40f), heads[i], 26f, TextDim, TextAlignment.MiddleCenter, true);

        int n = RideBindings.Actions.Count;
        // cells and buttons are indexed by the action's number and then the slot, 0 and 1 for keys
        // and 2 for the gamepad. They have Actions.Count entries, so the action values must lie
        // between 0 and that count less one, or the writes below throw.
        logic.cells = new Text?[n][];
        logic.buttons = new Button?[n][];
        float y = -160f;
        foreach (var a in RideBindings.Actions)
        {
            var action = a;
            DeviceText(c, "Action_" + a, TopLeft, new Vector2(60f, y), new Vector2(540f, rowH - 6f), a.ToString(), 30f, Color.white, TextAlignment.MiddleLeft);
            logic.cells[(int)a] = new Text?[3];
            logic.buttons[(int)a] = new Button?[3];
            for (int slot = 0; slot < 3; slot++)
            {
                // The handler needs its own copy of slot: a for loop has one variable for all
                // passes, so handlers capturing it would all see 3 after the loop.
                int sl = slot;
                var b = TextButton(c, $"Bind_{a}_{slot}", TopLeft, new Vector2(xs[slot], y), new Vector2(cellW - 16f, rowH - 8f), "—",
                    () => logic.Begin_Capture(action, sl), slot == 2 ? InkSoft : Card, 26f);
                var t = b.GetComponentInChildren<Text>(true)!;
                t.autoShrink = true;
                t.wordWrap = false;
                logic.cells[(int)a][slot] = t;
                logic.buttons[(int)a][slot] = b;
            }
            // Thirteen rows fit: the two control lines below then end at 160 + 650 + 20 + 72 + 60
            // = 962 of the card's 1010, while a fourteenth action would bring them to 1012.
            y -= rowH;
        }

        // the stick's dead zone, the steering sensitivity, the on-screen buttons and the reset
        y -= 20f;
        DeviceText(c, "DeadZoneLabel", TopLeft, new Vector2(60f, y), new Vector2(330f, 60f), "DeadZone", 28f, Color.white, TextAlignment.MiddleLeft);
        TextButton(c, "Button_DeadZoneDown", TopLeft, new Vector2(400f, y), new Vector2(70f, 60f), "-", logic.Dead_Zone_Down, Card, 40f);
        logic.deadZoneText = Value(c, "DeadZoneValue", TopLeft, new Vector2(480f, y), new Vector2(110f, 60f), "0.20", 32f);
        TextButton(c, "Button_DeadZoneUp", TopLeft, new Vector2(600f, y), new Vector2(70f, 60f), "+", logic.Dead_Zone_Up, Card, 40f);
        DeviceText(c, "SensitivityLabel", TopLeft, new Vector2(720f, y), new Vector2(330f, 60f), "Sensitivity", 28f, Color.white, TextAlignment.MiddleLeft);
        var sens = TextButton(c, "Button_ControlsSensitivity", TopLeft, new Vector2(1060f, y), new Vector2(300f, 60f), "3", logic.Sensitivity_Next, Card, 32f);
        logic.sensitivityText = sens.GetComponentInChildren<Text>(true);
        y -= 72f;
        DeviceText(c, "OnScreenLabel", TopLeft, new Vector2(60f, y), new Vector2(330f, 60f), "OnScreen", 28f, Color.white, TextAlignment.MiddleLeft);
        var onScreen = TextButton(c, "Button_OnScreen", TopLeft, new Vector2(400f, y), new Vector2(270f, 60f), "AUTO", logic.OnScreen_Next, Card, 30f);
        logic.onScreenText = onScreen.GetComponentInChildren<Text>(true);
        DeviceTextButton(c, "Button_ControlsReset", TopLeft, new Vector2(1000f, y), new Vector2(420f, 60f), "ResetDefaults", logic.Reset_Defaults, AccentDark, 28f);
        // Uses the space between the on-screen button, which ends at 670, and the reset button at
        // 1000, so the message has 300 units.
        logic.messageText = Value(c, "ControlsMessage", TopLeft, new Vector2(690f, y), new Vector2(300f, 60f), "", 24f, Gold);

        // waiting for a key, and the swap question
        var capture = Modal(ui.Dialogs, "CapturePanel", new Vector2(760f, 300f), out var cc, 0.55f);
        // The capture and conflict dialogs are added to the same canvas after the controls page,
        // so they come later in its child order and appear over it.
        logic.capturePanel = capture;
        logic.captureAction = Value(cc, "CaptureAction", Top, new Vector2(0f, -55f), new Vector2(700f, 60f), "", 34f, TextDim);
        logic.captureText = Value(cc, "CaptureText", Center, new Vector2(0f, 0f), new Vector2(700f, 80f), "", 50f, Gold);
        DeviceText(cc, "CaptureHint", Bottom, new Vector2(0f, 45f), new Vector2(700f, 40f), "CaptureHint", 24f, TextDim);

        var conflict = Modal(ui.Dialogs, "ConflictPanel", new Vector2(900f, 360f), out var qc, 0.55f);
        logic.conflictPanel = conflict;
        logic.conflictText = Value(qc, "ConflictText", Top, new Vector2(0f, -110f), new Vector2(820f, 150f), "", 34f, Color.white, TextAlignment.MiddleCenter, false);
        // The question wraps inside its 820 units, unlike the table cells, which stay on one line
        // and shrink.
        logic.conflictText.wordWrap = true;
        logic.swapButton = DeviceTextButton(qc, "Button_Swap", Bottom, new Vector2(-190f, 60f), new Vector2(330f, 90f), "Swap", logic.Confirm_Swap, Green, 34f);
        logic.cancelButton = DeviceTextButton(qc, "Button_SwapCancel", Bottom, new Vector2(190f, 60f), new Vector2(330f, 90f), "Cancel", logic.Cancel_Swap, Grey, 34f);
        return logic;
    }
}
