using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.PlaceholderScene;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>
/// The highway level: the main camera (the bike's camera takes it over), the level flow, the world with its
/// road, traffic, scenery, sun and weather, and the bike.
/// </summary>
public static class DesertScene
{
    public static void Build(Scene scene)
    {
        MainCamera(new Vector3(10f, 2.6f, 2f), 8f, 270f, 60f);
        Desert.LevelFlowSetup.Build(scene);
        Desert.WorldSetup.Build(scene);
        Desert.BikeSetup.Build(scene);
        Garage.RideSceneMenuHooks.Build(scene, backKey: true);
        Desert.PoliceSetup.Build(scene);
        Desert.RaceSetup.Build(scene);
        Desert.RaceButtonsSetup.Build(scene);
        Desert.FirstDialogSetup.Build(scene);
        AdvertViews.Build();
    }
}
