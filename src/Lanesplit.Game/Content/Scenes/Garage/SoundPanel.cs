/*
 * Adds a speaker button to an existing settings row and builds the modal sound panel with its
 * three volume sliders. The garage is the hub: its methods open and close the panel and receive
 * each slider's new value, and its fields keep the panel and the sliders. The local function Row
 * makes the sliders and moves a shared height down after each one.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The sound panel over the settings: master, music and effects sliders, opened by the speaker beside the music switch.</summary>
public static class SoundPanel
{
    public static readonly Sprite Speaker = new Sprite("speaker").Rect(0.08f, 0.36f, 0.2f, 0.28f).Triangle(0.24f, 0.5f, 0.56f, 0.88f, 0.56f, 0.12f)
        .Line(0.68f, 0.36f, 0.68f, 0.64f, 0.07f).Line(0.84f, 0.24f, 0.84f, 0.76f, 0.07f);

    /// <summary>The speaker button on a settings row, and the panel it opens.</summary>
    public static void Build(MenuCanvases ui, Transform row, garage g)
    {
        var open = TextButton(row, "Button_Sound", Right, new Vector2(-110f, 0f), new Vector2(88f, 76f), "", g.Button_Sound, Card);
        Icon(open.transform, "Icon", Center, Vector2.Zero, 56f, Speaker);

        g.soundPanel = Modal(ui.Menu, "SoundPanel", new Vector2(1000f, 560f), out var card);
        GameText(card, "SoundTitle", Top, new Vector2(0f, -30f), new Vector2(700f, 80f), GameTexts.SoundTitle, 52f, null, TextAlignment.MiddleCenter, true);
        var back = TextButton(card, "Button_SoundBack", TopLeft, new Vector2(30f, -30f), new Vector2(90f, 90f), "", g.Exit_Sound_Panel, Card);
        // A top-left pivot makes the offset run to the button's corner, so it covers 30 to 120
        // units in from the card's left and top edges.
        back.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        Icon(back.transform, "Icon", Center, Vector2.Zero, 56f, Back);

        // Row captures this height and lowers it by 120 per call, giving -170, -290 and -410. The
        // order of the calls is therefore the order on screen, and 100-high rows keep 20 units
        // between them.
        float y = -170f;
        Slider Row(string name, string text, Action<float> changed)
        {
            var r = Rect(card, name, Top, new Vector2(0f, y), new Vector2(900f, 100f));
            GameText(r.transform, "Label", Left, new Vector2(10f, 0f), new Vector2(400f, 70f), text, 34f, Color.white, TextAlignment.MiddleLeft).Pivot(0f, 0.5f);
            var s = Slider(r.transform, "Slider_" + name, Right, new Vector2(-30f, 0f), new Vector2(420f, 30f), 0f, 1f, 1f, fill: Green);
            s.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0.5f);
            // The listener is attached after the slider has its starting value, so building the
            // row does not report a volume change.
            s.onValueChanged.AddListener(changed);
            y -= 120f;
            return s;
        }
        g.masterVolumeSlider = Row("Master", GameTexts.VolumeMaster, g.Master_Volume_Changed);
        g.musicVolumeSlider = Row("Music", GameTexts.VolumeMusic, g.Music_Volume_Changed);
        g.effectsVolumeSlider = Row("Effects", GameTexts.VolumeEffects, g.Effects_Volume_Changed);
    }
}
