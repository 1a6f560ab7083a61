/*
 * Creates the basic objects of a simple scene through independent static helpers, each of which
 * adds new GameObjects when called. Box only builds a mesh and hands over to Shape, which does the
 * placing. Sun also registers its light in RenderSettings, so a second call replaces the first
 * light there but leaves its object in the scene.
 */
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
        // The tag marks this camera as the main one for lookups by Camera.MainCameraTag.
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
        // The position is set after parenting and in world space, so the parent's own place does
        // not shift it.
        go.transform.position = position;
        go.transform.rotation = GameMath.EulerRotation(0f, yaw, 0f);
        // The material is assigned as shared, so shapes given the same one change together when it
        // is edited.
        return go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
    }

    public static MeshRenderer Box(string name, Vector3 size, Vector3 position, Material material, Transform? parent = null, float yaw = 0f) =>
        Shape(name, MeshBuilder.Box(size), position, material, parent, yaw);

    public static void Title(string text, string subtitle)
    {
        var canvas = UiBuild.Canvas("Placeholder Canvas");
        // Both lines hang from the top edge, with the subtitle 95 units below the title.
        UiBuild.Label(canvas.transform, "Title", UiBuild.Top, new Vector2(0f, -70f), new Vector2(1400f, 110f), text, 84f, Color.white);
        UiBuild.Label(canvas.transform, "Subtitle", UiBuild.Top, new Vector2(0f, -165f), new Vector2(1400f, 60f), subtitle, 36f, new Color(1f, 1f, 1f, 0.85f));
    }
}
