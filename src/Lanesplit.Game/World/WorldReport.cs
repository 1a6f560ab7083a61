/*
 * Register hands Collect to the run report under the key "world", and Collect reads the current
 * scene state when it is called. Spawners, weather or themes that are absent give zero, null or
 * "none" instead of failing the report.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>The world's section of the run report: traffic, scenery and object counts, weather and theme.</summary>
public static class WorldReport
{
    public static void Register() => GameReport.Register("world", Collect);

    public static Dictionary<string, object?> Collect()
    {
        var spawner = CarSpawner.Instance;
        var scenery = EnvironmentSpawner.Instance;
        var themes = GameObject.FindObjectOfType<levelThemes>();
        // No theme component gives 0, which falls through to "none" below.
        int theme = themes?.ActiveTheme() ?? 0;
        return new Dictionary<string, object?>
        {
            ["activeTraffic"] = spawner?.activeTraffic ?? 0,
            ["maxActiveTraffic"] = spawner?.maxActiveTraffic ?? 0,
            ["sceneryObjects"] = scenery?.aliveCount ?? 0,
            ["objectCount"] = CountObjects(),
            ["weather"] = weatherController.Instance?.preset,
            ["theme"] = theme switch { 1 => "city", 2 => "desert", 3 => "green", _ => "none" },
        };
    }

    /// <summary>Every object in the loaded scenes, active or not, children included.</summary>
    public static int CountObjects()
    {
        // Walks down from the root objects of each loaded scene, so the cost grows with the size
        // of the scenes.
        int n = 0;
        for (int i = 0; i < SceneManager.sceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).rootObjects) n += Count(root.transform);
        return n;
    }

    static int Count(Transform t)
    {
        // Starts at 1 for the object itself: a parent with two childless children gives 3.
        int n = 1;
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) n += Count(kids[i]);
        return n;
    }
}
