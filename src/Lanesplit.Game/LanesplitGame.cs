/*
 * Connects the game to its host: Register pairs the three scene names with their numbers and build
 * functions, then sets up the saved-value rules, reports and ride recorder. AttachDemo adds the
 * autopilots and is not called by Register. ResetStatics hands the work to the reset method of
 * each class or area, so a new static field has to be cleared in one of those.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Registers the game's scenes and services on a host.</summary>
public static class LanesplitGame
{
    public const string Garage = "Garage", Desert = "Desert", MainMap = "A_MainMap";

    public static void Register(GameHost host)
    {
        SceneManager.Register(Garage, 0, Content.Scenes.GarageScene.Build);
        SceneManager.Register(Desert, 1, Content.Scenes.DesertScene.Build);
        SceneManager.Register(MainMap, 2, Content.Scenes.MainMapScene.Build);
        Core.SavedValueRules.Define();
        Menu.SaveNotice.Attach();
        Core.RideReport.Register();
        Core.RideLog.Register();
        Services.ServicesReport.Register();
        Replays.RideRecorder.Attach(host);
    }

    /// <summary>The attract-mode autopilot attaches here.</summary>
    public static void AttachDemo(GameHost host)
    {
        Bike.RideAutopilot.AttachToRides();
        Menu.MenuAutopilot.Attach();
    }

    /// <summary>Puts every static of the game back to its program-start value (tests only).</summary>
    public static void ResetStatics()
    {
        Core.VelocityManager.ResetStatics();
        Core.DisplaySettings.Reset();
        Core.XPManager.ResetStatics();
        Core.RideReport.ResetStatics();
        Core.RideLog.ResetStatics();
        Menu.SaveNotice.ResetStatics();
        Race.Manager.ResetRideStatics();
        Services.cloud_init.ResetStatics();
        Bike.RideStatics.Reset();
        // Also empties the LanguageChanged event, so a page enabled before this call no longer
        // refreshes on a language change.
        Menu.Localization.Reset();
        World.WorldStatics.Reset();
        Menu.MenuStatics.Reset();
        City.CityStatics.Reset();
        Police.PoliceStatics.Reset();
        Replays.RideRecorder.ResetStatics();
        Replays.RideLibrary.ResetStatics();
        Replays.ReplayDirector.ResetStatics();
    }
}
