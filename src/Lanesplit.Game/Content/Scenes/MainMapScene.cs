using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes;

public static class MainMapScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Main Camera");
        MainMap.LevelFlowSetup.Build(scene);
    }
}
