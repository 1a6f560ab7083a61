using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.PlaceholderScene;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>
/// The highway level: a stand-in camera, ground and road toward −x (until the bike and the road pieces bring
/// their own), then the level flow and the world with its traffic, scenery, sun and weather.
/// </summary>
public static class DesertScene
{
    public static void Build(Scene scene)
    {
        MainCamera(new Vector3(10f, 2.6f, 2f), 8f, 270f, 60f);
        RenderSettings.ambientLight = new Color(0.5661765f, 0.5661765f, 0.5661765f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.7691765f, 0.8010386f, 0.8235294f);
        RenderSettings.fogStartDistance = 54.7f;
        RenderSettings.fogEndDistance = 332.6f;
        RenderSettings.skyTopColor = new Color(0.31f, 0.53f, 0.86f);
        RenderSettings.skyHorizonColor = new Color(0.86f, 0.84f, 0.78f);
        RenderSettings.skyBottomColor = new Color(0.78f, 0.62f, 0.42f);

        var sand = new Material(new Color(0.86f, 0.66f, 0.42f), "Sand");
        var asphalt = new Material(new Color(0.22f, 0.22f, 0.24f), "Asphalt");
        var paint = new Material(new Color(0.95f, 0.95f, 0.9f), "Road paint");

        Shape("Ground", MeshBuilder.Plane(3000f, 1200f), new Vector3(-600f, -0.02f, 0f), sand);
        var road = Box("Road", new Vector3(3000f, 0.04f, 17f), new Vector3(-600f, 0f, 0f), asphalt);
        road.gameObject.tag = "road";
        // Lane lines across z, 4 units apart, dashed along the road.
        var dash = MeshBuilder.Box(3f, 0.02f, 0.15f);
        var lines = new MeshBuilder();
        for (float x = -1500f; x < 300f; x += 9f)
            foreach (float z in new[] { -4f, 4f })
                lines.Add(dash, new Vector3(x, 0f, z));
        lines.Add(MeshBuilder.Box(1800f, 0.02f, 0.15f), new Vector3(-600f, 0f, 0.15f));
        lines.Add(MeshBuilder.Box(1800f, 0.02f, 0.15f), new Vector3(-600f, 0f, -0.15f));
        lines.Add(MeshBuilder.Box(1800f, 0.02f, 0.2f), new Vector3(-600f, 0f, 8.2f));
        lines.Add(MeshBuilder.Box(1800f, 0.02f, 0.2f), new Vector3(-600f, 0f, -8.2f));
        Shape("Lane lines", lines.ToMesh("Lane lines"), new Vector3(0f, 0.03f, 0f), paint);

        Desert.LevelFlowSetup.Build(scene);
        Desert.WorldSetup.Build(scene);
        Desert.BikeSetup.Build(scene);
    }
}
