using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

/// <summary>
/// Starts the highway straight into a free ride of a chosen mode (the desktop's --scene Desert with --mode and
/// --traffic): the mode is set and the ride's settings are drawn as the menu's default ride button draws them,
/// before the level component reads them. Without a given density the traffic is drawn as the menu's default
/// free-ride setting draws it.
/// </summary>
public static class FreeRide
{
    /// <summary>Modes a free ride on the highway can have: Race, Demolition, Time Trial, Close Pass, Getaway.</summary>
    public static bool IsHighwayMode(int mode) => mode is >= GameModes.Race and <= GameModes.Getaway;

    public static void Prepare(int mode, int? trafficPercent = null)
    {
        if (trafficPercent is < 0 or > 100) throw new ArgumentOutOfRangeException(nameof(trafficPercent), trafficPercent, "not a percentage");
        if (!IsHighwayMode(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a highway mode");
        void Once(Scene scene, LoadSceneMode loadMode)
        {
            if (scene.buildIndex != SceneIndex.Desert) return;
            SceneManager.sceneLoaded -= Once;
            VelocityManager.gameMode = mode;
            VelocityManager.isCareerMode = false;
            VelocityManager.trafficLevel = trafficPercent ?? GameRandom.Range(DefaultTrafficMin, DefaultTrafficMax);
            var level = VelocityManager.Instance ?? GameObject.FindObjectOfType<VelocityManager>(true);
            level?.Preapre_Default_Game_Settings();
            if (mode == GameModes.Demolition && VelocityManager.timeLeft <= 0f) VelocityManager.timeLeft = DemolitionSeconds;
        }
        SceneManager.sceneLoaded += Once;
        // A traffic density given for the run holds for every ride of it: a restart, and a ride the menu
        // starts later (the demo's next mode, a career level), not the first ride alone.
        if (trafficPercent is int every)
            SceneManager.sceneLoaded += (scene, _) =>
            {
                if (scene.buildIndex == SceneIndex.Desert) VelocityManager.trafficLevel = every;
            };
    }

    /// <summary>Time of a free Demolition ride: what the menu's Demolition button carries, and the command line's ride.</summary>
    public const float DemolitionSeconds = 90f;

    /// <summary>Range of the menu's default free-ride traffic density, in percent (upper bound exclusive).</summary>
    public const int DefaultTrafficMin = 40, DefaultTrafficMax = 60;
}
