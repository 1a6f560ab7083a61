using Lanesplit.Game.Bike;
using Lanesplit.Game.City;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// What the player is doing this frame, for the run report and the benchmarks: in the menu, riding, down after
/// a crash (waiting for the respawn or the continue offer), or looking at the results. Each answer is one of
/// the constant strings below, so asking every frame costs nothing. A frame that loaded a scene is a
/// <see cref="Loading"/> frame, whatever the new scene then shows (the hosts see the load; this class does not).
/// </summary>
public static class RunPhase
{
    public const string Menu = "menu", Riding = "riding", Crashed = "crashed", Results = "results", Paused = "paused", Loading = "loading";

    public static string Current()
    {
        int scene = SceneManager.GetActiveScene().buildIndex;
        if (scene == SceneIndex.Desert) return OnHighway();
        if (scene == SceneIndex.City) return InCity();
        return Menu;
    }

    static string OnHighway()
    {
        switch (RideStates.Current())
        {
            case RideState.Results:
            case RideState.Finished:
            case RideState.Failed:
                return Results;
            case RideState.CrashedRespawning:
            case RideState.ContinueOffered:
                return Crashed;
            case RideState.Paused:
            case RideState.ExtraTimeOffered:
                return Paused;
            default:
                return BikeDown() ? Crashed : Riding;
        }
    }

    static string InCity()
    {
        var city = mapManager.Instance;
        if (city != null && city.bustedShown) return Results;
        if (city != null && city.isPaused) return Paused;
        return (city != null && city.gameOver) || BikeDown() ? Crashed : Riding;
    }

    static bool BikeDown() => BikeCamera.Instance?.bikeScript is { } bike && bike.crash;
}
