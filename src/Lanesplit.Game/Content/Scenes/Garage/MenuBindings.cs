using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>Connects the menu to the level flow's components and the language switcher.</summary>
public static class MenuBindings
{
    public static void Build(garage g)
    {
        var xp = GameObject.FindObjectOfType<XPManager>();
        if (xp != null) xp.Current_Money_TXT_Menu = g.moneyLabel;
        var words = new GameObject("MultiLanguage").AddComponent<MultiLanguage>(m => m.playClick = g.Audio_Play_Plop);
        // The menu's labels named after the refresher's list are bound to it by name.
        foreach (var label in GameObject.FindObjectsOfType<Text>(true))
            if (MultiLanguage.LabelWords.ContainsKey(label.gameObject.name)) words.Bind(label.gameObject.name, label);
    }
}
