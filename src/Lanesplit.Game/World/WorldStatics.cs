/*
 * Clears the shared instance references of the world's components, so one test's objects don't
 * reach the next.
 */
namespace Lanesplit.Game.World;

/// <summary>Program-start values of the world's statics (tests).</summary>
public static class WorldStatics
{
    public static void Reset()
    {
        CarSpawner.Instance = null;
        EnvironmentSpawner.Instance = null;
        instantFinder.Instance = null;
        playerPosition.Instance = null;
        weatherController.Instance = null;
    }
}
