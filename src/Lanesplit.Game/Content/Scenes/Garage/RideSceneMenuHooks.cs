using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>
/// What the menu side puts into the ride scenes: the back key (race scene), the outfit of the rider, the ride
/// counter and the play-time counter.
/// </summary>
public static class RideSceneMenuHooks
{
    public static void Build(Scene scene, bool backKey)
    {
        if (backKey) new GameObject("returnButton").AddComponent<returnButton>();
        new GameObject("skinsControllerLevel").AddComponent<skinsControllerLevel>();
        new GameObject("playedGamesCounter").AddComponent<playedGamesCounter>();
        new GameObject("timeInGame").AddComponent<timeInGame>();
    }
}
