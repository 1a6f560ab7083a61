/*
 * Takes the camera to the rider figures and back, switching the main panels on arrival as well as
 * on the button press. Button_Crew hides the start panel and raises a move flag; CameraStep calls
 * CamAction_Skins_Panel_ON once progress reaches 1. Leaving by the back key or by choosing a skin
 * starts the return move, and CamAction_Skins_Panel_OFF brings the start panel back at progress 0.
 */
#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// The garage's side of the skin shop: the camera move to the rider figures and back.
public partial class garage
{
    public GameObject? skinsPanel;
    public GameObject? garageMenu;

    public void Button_Crew()
    {
        Audio_Play_Plop();
        Move_Camera_To_Skins();
        Hud.Show(startPanel, false);
    }

    public void CamAction_Skins_Panel_ON()
    {
        skinsController.Instance?.Skin_Checker();
        Open_Skins_Panel();
    }

    public void Open_Skins_Panel()
    {
        Audio_Play_Plop();
        skinsController.Instance?.Update_Skin_Transaltion();
        Hud.Show(skinsPanel, true);
        Hud.Show(startPanelContent, false);
        Hud.Show(garageMenu, false);
        skinsController.Instance?.ShowFigures(true);
        returnButton.Instance?.GSV_ImInSkins();
        cloud_init.Loganal("panel_skins");
        FocusFirst(skinsPanel);
    }

    /// <summary>
    /// The skins panel goes at once, but returnButton keeps inSkins set until Exit_Skins_Panel runs
    /// on arrival.
    /// </summary>
    public void BackButton_SkinsToMenu()
    {
        Move_Camera_From_Skins();
        Hud.Show(skinsPanel, false);
        rotateSkins.Instance?.Restore_Skin_default_rotation();
    }

    public void Button_ChooseSkin()
    {
        var shop = skinsController.Instance;
        shop?.Select_Skin_Button();
        Move_Camera_From_Skins();
        Hud.Show(skinsPanel, false);
        rotateSkins.Instance?.Restore_Skin_default_rotation();
        // The flag is read after Select_Skin_Button, so it is as that call left it; without a shop
        // the riders still cross-fade.
        if (shop == null || !shop.skinPurchased) RidersCrossFade(MenuRider.BeingCocky, 0.1f);
    }

    public void CamAction_Skins_Panel_OFF() => Exit_Skins_Panel();

    public void Exit_Skins_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, true);
        Hud.Show(skinsPanel, false);
        returnButton.Instance?.GSV_ImInMainMenu();
        skinsController.Instance?.ShowFigures(false);
        skinsController.Instance?.Check_Skin_OnLevelStart();
        FocusFirst(startPanelContent);
    }
}
