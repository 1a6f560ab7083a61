/*
 * Assembles the menu scene in order of need: the world first, as it returns the garage that the
 * panel builders wire themselves to, then the canvases that hold their panels.
 */
using Lanesplit.Game.Content.Scenes.Garage;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>The menu scene: the 3D garage, the level flow, and the menu's panels and dialogs.</summary>
public static class GarageScene
{
    public static void Build(Scene scene)
    {
        var garage = GarageWorld.Build();
        Garage.LevelFlowSetup.Build(scene);
        var ui = MenuCanvases.Build();
        MainMenuPanels.Build(ui, garage);
        BikePanels.Build(ui, garage);
        CareerPanels.Build(ui, garage);
        ReplayPanels.Build(ui, garage);
        // The skins controller must already be in the scene; without one, SkinPanels would throw
        // at its first assignment to it.
        SkinPanels.Build(ui, garage, GameObject.FindObjectOfType<skinsController>()!);
        SettingsPanels.Build(ui, garage);
        DialogPanels.Build(ui, garage);
        MenuBindings.Build(garage);
        new GameObject("countdownTimerAds").AddComponent<Services.Adverts.countdownTimerAds>();
        Desert.RaceSetup.BuildSponsorBreak();
        AdvertViews.Build(garage.statusBar?.GetComponent<RectTransform>());
    }
}
