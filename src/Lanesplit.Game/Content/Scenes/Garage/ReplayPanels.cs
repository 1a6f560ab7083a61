/*
 * Builds the replays dialog on a canvas of its own and, if the mode choice exists, the button
 * there that opens it. ReplaysPanel holds the behaviour: Build gives it the labels to write, the
 * list to fill and a makeRow function that draws one row, and wires the buttons to its methods.
 * Layout thus stays here while the panel decides what is shown and when. The mode choice panel
 * must already be stored in g.levelChoosePanel when Build runs, otherwise the dialog is built
 * without that button.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Replays;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The replays button of the mode choice, and its dialog: kept rides, ride codes, the ride of the day, the ghost.</summary>
public static class ReplayPanels
{
    public static void Build(MenuCanvases ui, garage g)
    {
        // its own canvas, over the menu's dialogs and buttons (free cash included), under the splash and the loading
        var canvas = Canvas("ReplaysCanvas", sortingOrder: 25);
        var shade = Modal(canvas.transform, "ReplaysDialog", new Vector2(1400f, 900f), out var card);
        // The component lives on the shade itself, the object that Modal returned, and keeps it in
        // its dialog field so that it can show and hide the whole dialog.
        var panel = shade.AddComponent<ReplaysPanel>(p => p.dialog = shade);
        shade.SetActive(false);

        GameText(card, "ReplaysTitle", Top, new Vector2(0f, -55f), new Vector2(800f, 80f), GameTexts.ReplaysTitle, 56f, null, TextAlignment.MiddleCenter, true);
        var close = TextButton(card, "Button_ReplaysClose", TopLeft, new Vector2(30f, -30f), new Vector2(90f, 90f), "", panel.Close, Card);
        Icon(close.transform, "Icon", Center, Vector2.Zero, 56f, Back);

        // The height follows ReplaysPanel.Rows at 70 units a row, the same pitch that makeRow uses
        // below. Change both together.
        var list = Rect(card, "ReplayList", Top, new Vector2(0f, -120f), new Vector2(1320f, ReplaysPanel.Rows * 70f));
        list.pivot = new Vector2(0.5f, 1f);
        panel.list = list.transform;
        // Lies inside the list area and is handed to the panel as the text for a list without
        // rides.
        panel.emptyText = GameText(list.transform, "ReplayNone", Top, new Vector2(0f, -60f), new Vector2(1200f, 60f), GameTexts.ReplayNone, 32f, TextDim);
        // Called by the panel for a row: i sets the vertical position and the object names, best
        // adds the gold tag, and watch is what the row's button runs. Rows are 62 high at a pitch
        // of 70, which leaves 8 units between them.
        panel.makeRow = (parent, i, caption, best, watch) =>
        {
            var row = CardPanel(parent, "ReplayRow" + i, Top, new Vector2(0f, -i * 70f - 32f), new Vector2(1320f, 62f), InkSoft);
            if (best)
            {
                var tag = Panel(row.transform, "Best", Left, new Vector2(16f, 0f), new Vector2(130f, 44f), Gold, 10f);
                tag.rectTransform!.pivot = new Vector2(0f, 0.5f);
                GameText(tag.transform, "Text", Center, Vector2.Zero, new Vector2(120f, 40f), GameTexts.ReplayBest, 26f, new Color(0.15f, 0.1f, 0.02f), TextAlignment.MiddleCenter, true);
            }
            // With the tag, the caption starts at 164 to clear the tag's end at 146; without it,
            // at 24. The widths are chosen so that both variants end at 1094.
            var text = Value(row.transform, "Caption", Left, new Vector2(best ? 164f : 24f, 0f), new Vector2(best ? 930f : 1070f, 54f), caption, 28f, Color.white, TextAlignment.MiddleLeft, false);
            text.rectTransform!.pivot = new Vector2(0f, 0.5f);
            GameTextButton(row.transform, "Button_Watch" + i, Right, new Vector2(-90f, 0f), new Vector2(170f, 52f), GameTexts.ReplayWatch, watch, Accent, 28f);
        };

        // ride codes: the box, the button, what went wrong (a rect's pivot is its anchor: positions are of that corner or edge)
        var codes = CardPanel(card, "RideCodeBox", Bottom, new Vector2(0f, 200f), new Vector2(1320f, 110f), InkSoft);
        GameText(codes.transform, "RideCodeTitle", Left, new Vector2(30f, 0f), new Vector2(200f, 44f), GameTexts.RideCodeTitle, 28f, TextDim);
        var field = Panel(codes.transform, "RideCodeField", Left, new Vector2(250f, 0f), new Vector2(720f, 64f), new Color(0f, 0f, 0f, 0.45f), 10f);
        // This is a label and not an input control, so the code appears here only when other code
        // writes it through panel.codeText.
        panel.codeText = Value(field.transform, "RideCodeText", Center, Vector2.Zero, new Vector2(700f, 60f), "", 32f, Color.white, TextAlignment.MiddleCenter, true);
        GameTextButton(codes.transform, "Button_RideCode", Right, new Vector2(-30f, 0f), new Vector2(280f, 72f), GameTexts.RideCodeGo, panel.Button_RideCode, Green, 32f);
        // Starts empty and takes no visible space until the panel reports something about a ride
        // code.
        panel.messageText = Value(card, "RideCodeMessage", Bottom, new Vector2(0f, 140f), new Vector2(1300f, 44f), "", 28f, Accent, TextAlignment.MiddleCenter, false);

        // the ride of the day and the ghost's switch
        GameTextButton(card, "Button_DailyRide", BottomLeft, new Vector2(40f, 40f), new Vector2(400f, 80f), GameTexts.DailyRide, panel.Button_DailyRide, Accent, 32f);
        panel.dailyText = Value(card, "DailyCode", BottomLeft, new Vector2(460f, 55f), new Vector2(420f, 50f), "", 26f, TextDim, TextAlignment.MiddleLeft, false);
        // The button's own caption is empty because the text depends on the ghost setting; the
        // panel rewrites the separate ghostText label instead.
        var ghost = TextButton(card, "Button_Ghosts", BottomRight, new Vector2(-40f, 40f), new Vector2(460f, 80f), "", panel.Button_Ghosts, Grey, 26f);
        panel.ghostText = Value(ghost.transform, "GhostsText", Center, Vector2.Zero, new Vector2(440f, 70f), "", 26f, Color.white, TextAlignment.MiddleCenter, true);

        // the way in: a button of the mode choice
        if (g.levelChoosePanel is { } modes && modes)
            GameTextButton(modes.transform, "Button_Replays", TopLeft, new Vector2(200f, -300f), new Vector2(320f, 90f), GameTexts.ReplaysTitle, panel.Open, Card, 34f);
    }
}
