using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>Connects the menu to the level flow's components and the language switcher.</summary>
public static class MenuLinks
{
    public static void Build(garage g)
    {
        var xp = GameObject.FindObjectOfType<XPManager>();
        if (xp != null) xp.Current_Money_TXT_Menu = g.moneyLabel;
        new GameObject("MultiLanguage").AddComponent<MultiLanguage>(m => m.playClick = g.Audio_Play_Plop);
    }
}
