using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes;

public static class DesertScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Main Camera");
        Desert.LevelFlowSetup.Build(scene);
    }
}
