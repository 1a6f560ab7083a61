using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.PlaceholderScene;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>The city free ride (stand-in until the city is built): blocks of towers around a crossing.</summary>
public static class MainMapScene
{
    public static void Build(Scene scene)
    {
        MainCamera(new Vector3(70f, 9f, -3f), 10f, 270f, 60f, 800f);
        Sun(new Vector3(45f, 30f, 0f), new Color(0.95f, 0.93f, 0.85f), 1.3f);
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.56f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.7f, 0.75f, 0.8f);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 420f;

        var ground = new Material(new Color(0.45f, 0.47f, 0.45f), "Pavement");
        var asphalt = new Material(new Color(0.2f, 0.2f, 0.22f), "Asphalt");
        var concrete = new Material(new Color(0.62f, 0.63f, 0.66f), "Concrete");
        var glass = new Material(new Color(0.38f, 0.55f, 0.72f), "Glass");
        glass.SetFloat("_Glossiness", 0.9f);

        Shape("Ground", MeshBuilder.Plane(1200f, 1200f), new Vector3(0f, -0.02f, 0f), ground);
        Box("Avenue", new Vector3(1200f, 0.04f, 16f), Vector3.Zero, asphalt).gameObject.tag = "road";
        Box("Cross street", new Vector3(16f, 0.04f, 1200f), Vector3.Zero, asphalt).gameObject.tag = "road";

        var rng = new Random(7);
        for (int bx = -4; bx <= 4; bx++)
            for (int bz = -4; bz <= 4; bz++)
            {
                if (bx == 0 || bz == 0) continue;
                float h = 12f + (float)rng.NextDouble() * 45f;
                float w = 14f + (float)rng.NextDouble() * 8f;
                var pos = new Vector3(bx * 34f - MathF.Sign(bx) * 8f, h / 2f, bz * 34f - MathF.Sign(bz) * 8f);
                Box($"Tower {bx},{bz}", new Vector3(w, h, w), pos, (bx + bz) % 2 == 0 ? glass : concrete);
            }
        MainMap.LevelFlowSetup.Build(scene);
        Garage.RideSceneMenuHooks.Build(scene, backKey: false);
        Title("LANESPLIT", "City");
    }
}
