using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>
/// The level flow of the menu: the level component that takes the player's choices, the experience
/// bookkeeping, and the row of five free-ride mode buttons, each carrying the ride it prepares.
/// </summary>
public static class LevelFlowSetup
{
    /// <summary>Traffic percentage of a free ride before the player picks one.</summary>
    public const int MenuTrafficPercent = 50;
    public const string ModeButtonsCanvasName = "ModeButtons";

    /// <summary>
    /// The five buttons: object name, the operation it calls, its caption word (Demolition has its own names) and
    /// the time limit the button's ride carries. Time Trial and Close Pass draw theirs when the panel opens;
    /// Demolition's panel has no length row, so its ride brings its own time.
    /// </summary>
    public static readonly (string Name, string Press, WordIDs? Word, string Caption, float Time)[] ModeButtons =
    [
        ("Button_Race", nameof(PrepareGame.Button_Prepare_Race), WordIDs.mModeRace_BT, "RACE", 0f),
        ("Button_Demolition", nameof(PrepareGame.Button_Prepare_Demolition), null, "DEMOLITION", FreeRide.DemolitionSeconds),
        ("Button_TimeTrial", nameof(PrepareGame.Button_Prepare_TimeTrial), WordIDs.mModeTimetrial_BT, "TIME TRIAL", 0f),
        ("Button_ClosePass", nameof(PrepareGame.Button_Prepare_ClosePass), WordIDs.mModeClosepass_BT, "CLOSE PASS", 0f),
        ("Button_City", nameof(PrepareGame.Button_Prepare_City), WordIDs.mModeCity_BT, "CITY", 0f),
    ];

    static readonly Vector2 ButtonSize = new(300f, 96f);
    const float Spacing = 330f;

    public static void Build(Scene scene)
    {
        new GameObject("VelocityManager").AddComponent<VelocityManager>(v => v.trafficPercent = MenuTrafficPercent);
        new GameObject("XPManager").AddComponent<XPManager>();

        var canvas = Canvas(ModeButtonsCanvasName, sortingOrder: 5).transform;
        var row = Rect(canvas, "ModeButtonsRow", Bottom, new Vector2(0f, 60f), new Vector2(Spacing * ModeButtons.Length, ButtonSize.Y));
        for (int i = 0; i < ModeButtons.Length; i++)
        {
            var (name, press, word, caption, time) = ModeButtons[i];
            float x = (i - (ModeButtons.Length - 1) / 2f) * Spacing;
            var button = Button(row.transform, name, Center, new Vector2(x, 0f), ButtonSize, caption, null, new Color(0.12f, 0.14f, 0.2f, 0.92f), 34f);
            var prepare = button.gameObject.AddComponent<PrepareGame>(p => p.timeLeft = time);
            var method = (Action)Delegate.CreateDelegate(typeof(Action), prepare, press);
            button.onClick.AddListener(method);
            var label = button.GetComponentInChildren<Text>(true);
            if (word.HasValue && label != null)
                button.gameObject.AddComponent<LocalizedLabel>(l => { l.word = word.Value; l.write = t => label.text = t; });
            else if (name == "Button_Demolition" && label != null)
                button.gameObject.AddComponent<LocalizedLabel>(l => { l.byLanguage = Localization.DemolitionCaption; l.write = t => label.text = t; });
        }
    }
}
