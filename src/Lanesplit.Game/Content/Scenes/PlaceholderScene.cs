using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes;

/// <summary>
/// Small helpers for the stand-in scenes: a camera, a sun, ground and a few painted shapes, so each scene
/// shows something while its real content is being built.
/// </summary>
public static class PlaceholderScene
{
    public static Camera MainCamera(Vector3 position, float pitch, float yaw, float fieldOfView = 60f, float far = 1200f)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.rotation = GameMath.EulerRotation(pitch, yaw, 0f);
        return go.AddComponent<Camera>(c => { c.fieldOfView = fieldOfView; c.farClipPlane = far; });
    }

    public static Light Sun(Vector3 euler, Color color, float intensity)
    {
        var go = new GameObject("Directional Light");
        go.transform.rotation = GameMath.EulerRotation(euler.X, euler.Y, euler.Z);
        var sun = go.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = color; l.intensity = intensity; });
        RenderSettings.sun = sun;
        return sun;
    }

    public static MeshRenderer Shape(string name, Mesh mesh, Vector3 position, Material material, Transform? parent = null, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.transform.rotation = GameMath.EulerRotation(0f, yaw, 0f);
        return go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
    }

    public static MeshRenderer Box(string name, Vector3 size, Vector3 position, Material material, Transform? parent = null, float yaw = 0f) =>
        Shape(name, MeshBuilder.Box(size), position, material, parent, yaw);

    /// <summary>A car-sized stand-in: a body, a cabin with dark glass and four wheels, merged into one mesh.</summary>
    public static Mesh CarMesh(Color paint)
    {
        var b = new MeshBuilder();
        // Length along local z (forward), width along x: a sedan is about 4.5 × 1.8 × 1.45 m.
        b.Add(MeshBuilder.Box(1.8f, 0.7f, 4.5f), new Vector3(0f, 0.65f, 0f), paint);
        b.Add(MeshBuilder.Box(1.6f, 0.55f, 2.3f), new Vector3(0f, 1.2f, -0.2f), new Color(0.16f, 0.2f, 0.26f));
        var wheel = MeshBuilder.Cylinder(0.33f, 0.25f, 12);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-0.85f, 1.4f), (0.85f, 1.4f), (-0.85f, -1.4f), (0.85f, -1.4f) })
            b.Add(wheel, new Vector3(x, 0.33f, z), turn, Vector3.One, new Color(0.08f, 0.08f, 0.09f));
        b.Add(MeshBuilder.Box(1.5f, 0.12f, 0.05f), new Vector3(0f, 0.75f, -2.26f), Color.white, 1);
        return b.ToMesh("Stand-in car");
    }

    public static void Title(string text, string subtitle)
    {
        var canvas = UiBuild.Canvas("Placeholder Canvas");
        UiBuild.Label(canvas.transform, "Title", UiBuild.Top, new Vector2(0f, -70f), new Vector2(1400f, 110f), text, 84f, Color.white);
        UiBuild.Label(canvas.transform, "Subtitle", UiBuild.Top, new Vector2(0f, -165f), new Vector2(1400f, 60f), subtitle, 36f, new Color(1f, 1f, 1f, 0.85f));
    }
}
