using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes;

public static class GarageScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Main Camera");
        Garage.LevelFlowSetup.Build(scene);
    }
}
