using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// Hands the race manager the ride's own on-screen steering arrows (as one group it shows and hides), the
/// wheelie button with its picture and the nitro ring around it, and the results' best-combo line to the combo
/// counter, so what the ride shows and hides of them acts on what is on screen.
/// </summary>
public static class RaceButtonsSetup
{
    public const string ArrowsGroupName = "buttonsArrows";

    public static void Build(Scene scene)
    {
        var race = GameObject.FindObjectOfType<Manager>(true);
        if (race != null)
        {
            race.buttonsArrows = Group("Button_Left", "Button_Right");
            var wheelie = GameObject.Find("Button_Wheelie", true);
            race.button_wheelie = wheelie;
            race.button_wheelie_image = wheelie?.GetComponent<Image>();
            race.button_wheelieRing_image = GameObject.Find("NitroRing", true)?.GetComponent<Image>();
        }
        // One results panel serves every highway mode: its best-combo line is the race's line too.
        var combo = GameObject.FindObjectOfType<ComboHit>(true);
        if (combo != null)
        {
            combo.comboEndScreenOBJs_race = combo.comboEndScreenOBJs;
            combo.comboEndScreenScoreTXT_race = combo.comboEndScreenScoreTXT;
        }
    }

    /// <summary>Puts the two steering buttons under one switch, where they stand.</summary>
    static GameObject? Group(string a, string b)
    {
        var first = GameObject.Find(a, true);
        var second = GameObject.Find(b, true);
        if (first == null || second == null) return first ?? second;
        var group = new GameObject(ArrowsGroupName, first.transform.parent);
        group.AddComponent<RectTransform>().Stretch();
        first.transform.SetParent(group.transform, false);
        second.transform.SetParent(group.transform, false);
        return group;
    }
}
