using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.PlaceholderScene;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>The menu scene (stand-in until the garage is built): a lit showroom with a bike on a turntable.</summary>
public static class GarageScene
{
    public static void Build(Scene scene)
    {
        MainCamera(new Vector3(0f, 1.6f, -5.5f), 10f, 0f, 55f, 200f);
        Sun(new Vector3(73.7f, -13f, 0f), Color.white, 0.6f);
        RenderSettings.ambientLight = new Color(0.35f, 0.33f, 0.33f);
        RenderSettings.skyTopColor = new Color(0.12f, 0.12f, 0.14f);
        RenderSettings.skyHorizonColor = new Color(0.2f, 0.2f, 0.22f);
        RenderSettings.skyBottomColor = new Color(0.1f, 0.1f, 0.1f);

        var floor = new Material(new Color(0.3f, 0.3f, 0.32f), "Garage floor");
        floor.SetFloat("_Glossiness", 0.5f);
        var wall = new Material(new Color(0.42f, 0.43f, 0.46f), "Garage wall");
        var stand = new Material(new Color(0.12f, 0.12f, 0.13f), "Turntable");
        var frame = new Material(Color.white, "Bike paint");
        frame.SetFloat("_Glossiness", 0.7f);

        Box("Floor", new Vector3(20f, 0.2f, 20f), new Vector3(0f, -0.1f, 4f), floor);
        Box("Back wall", new Vector3(20f, 6f, 0.3f), new Vector3(0f, 3f, 8f), wall);
        Box("Left wall", new Vector3(0.3f, 6f, 20f), new Vector3(-8f, 3f, 4f), wall);
        Box("Right wall", new Vector3(0.3f, 6f, 20f), new Vector3(8f, 3f, 4f), wall);
        Shape("Turntable", MeshBuilder.Cylinder(1.6f, 0.12f, 40), new Vector3(0f, 0.06f, 0f), stand);
        Shape("Bike", BikeMesh(), new Vector3(0f, 0.12f, 0f), frame, yaw: 60f);

        foreach (var (x, c) in new[] { (-3.5f, new Color(1f, 0.85f, 0.6f)), (3.5f, new Color(0.6f, 0.8f, 1f)) })
        {
            var lamp = new GameObject("Garage lamp");
            lamp.transform.position = new Vector3(x, 3.5f, -1f);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = c; l.intensity = 1.6f; l.range = 9f; });
        }
        Garage.LevelFlowSetup.Build(scene);
        Title("LANESPLIT", "Garage");
    }

    /// <summary>A sport bike about 2.1 m long with 0.3 m wheels, from a handful of primitives.</summary>
    static Mesh BikeMesh()
    {
        var red = new Color(0.75f, 0.05f, 0.06f);
        var dark = new Color(0.08f, 0.08f, 0.09f);
        var b = new MeshBuilder();
        var wheel = MeshBuilder.Cylinder(0.3f, 0.12f, 16);
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        b.Add(wheel, new Vector3(0f, 0.3f, 0.72f), sideways, Vector3.One, dark);
        b.Add(wheel, new Vector3(0f, 0.3f, -0.72f), sideways, Vector3.One, dark);
        // Fairing profile in the y–z plane, extruded across x.
        var fairing = MeshBuilder.Extrude(new[] { new Vector2(-0.75f, 0.55f), new Vector2(0.55f, 0.45f), new Vector2(0.95f, 0.8f), new Vector2(0.5f, 1.05f), new Vector2(-0.2f, 0.95f), new Vector2(-0.85f, 0.9f) }, 0.34f);
        var toZY = Matrix4x4.CreateRotationY(-MathF.PI / 2f);
        b.Add(fairing, toZY, red);
        b.Add(MeshBuilder.Box(0.26f, 0.08f, 0.6f), new Vector3(0f, 1.0f, -0.45f), dark);
        return b.ToMesh("Stand-in bike");
    }
}
