using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.PlaceholderScene;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>The highway level (stand-in until the ride is built): the road toward −x through the desert.</summary>
public static class DesertScene
{
    public static void Build(Scene scene)
    {
        MainCamera(new Vector3(10f, 2.6f, 2f), 8f, 270f, 60f);
        Sun(new Vector3(53.7f, 14.55f, 0f), new Color(0.7426471f, 0.7370746f, 0.5023789f), 1.55f);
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
        var rock = new Material(new Color(0.72f, 0.36f, 0.22f), "Terracotta rock");
        var cactus = new Material(new Color(0.33f, 0.52f, 0.27f), "Cactus");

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

        // Same-direction traffic faces −x (yaw 270°), oncoming traffic +x (yaw 90°).
        var colors = new[] { new Color(0.75f, 0.1f, 0.08f), new Color(0.93f, 0.93f, 0.9f), new Color(0.1f, 0.3f, 0.65f), new Color(0.95f, 0.7f, 0.1f) };
        var body = new Material(Color.white, "Car paint");
        body.SetFloat("_Glossiness", 0.6f);
        var tail = new Material(new Color(0.6f, 0.05f, 0.05f), "Tail light") { emissionColor = new Color(0.8f, 0.1f, 0.05f) };
        for (int i = 0; i < 6; i++)
        {
            float z = i % 2 == 0 ? 2f : 6f;
            bool oncoming = i >= 4;
            var car = Shape($"Car {i}", CarMesh(colors[i % colors.Length]), new Vector3(-25f - i * 28f, 0f, oncoming ? -z : z), body, yaw: oncoming ? 90f : 270f);
            car.sharedMaterials = new[] { body, tail };
            car.gameObject.tag = "traffic_car";
        }

        // Mesas and cacti beside the road.
        var mesa = MeshBuilder.Extrude(new[] { new Vector2(-30, 0), new Vector2(30, 0), new Vector2(22, 18), new Vector2(8, 24), new Vector2(-16, 22), new Vector2(-24, 12) }, 26f);
        mesa.Flatten();
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            Shape($"Mesa {i}", mesa, new Vector3(-80f - i * 110f, 0f, side * (90f + 25f * (i % 3))), rock, yaw: 20f * i);
        }
        var cactusMesh = new MeshBuilder()
            .Add(MeshBuilder.Capsule(0.35f, 4f, 8, 3), new Vector3(0f, 2f, 0f))
            .Add(MeshBuilder.Capsule(0.25f, 1.6f, 8, 3), new Vector3(0.7f, 2.6f, 0f))
            .Add(MeshBuilder.Box(0.8f, 0.3f, 0.3f), new Vector3(0.35f, 1.9f, 0f))
            .ToMesh("Cactus");
        for (int i = 0; i < 14; i++)
            Shape($"Cactus {i}", cactusMesh, new Vector3(-10f - i * 37f, 0f, (i % 2 == 0 ? 1f : -1f) * (14f + i % 4 * 5f)), cactus, yaw: 37f * i);

        Desert.LevelFlowSetup.Build(scene);
        Desert.WorldSetup.Build(scene);
    }
}
