using System.Numerics;

namespace Lanesplit.Platform;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. Cameras draw in order of <see cref="depth"/> (lowest first); each shows only the
/// layers in its <see cref="cullingMask"/>, and a layer with a cull distance above 0 disappears beyond it.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    RenderWorld? _world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public bool orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Layers shown (bit i = layer i).</summary>
    public int cullingMask = LayerMask.Everything;

    /// <summary>Per-layer draw distances; 0 means the far clip plane.</summary>
    public float[] layerCullDistances = new float[32];

    /// <summary>Cull by distance from the camera (true) or by depth along its view (false).</summary>
    public bool layerCullSpherical = true;

    /// <summary>Draw order: higher depths draw later, over lower ones.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The part of the window drawn into, as fractions (x, y from the bottom-left, width, height).</summary>
    public Vector4 rect = new(0f, 0f, 1f, 1f);

    /// <summary>The enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderWorld.Current.Cameras)
                if (c.isActiveAndEnabled && c.gameObject.tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object, in draw order.</summary>
    public static Camera[] allCameras =>
        RenderWorld.Current.Cameras.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();

    public static int allCamerasCount => RenderWorld.Current.Cameras.Count(c => c.isActiveAndEnabled);

    public int pixelWidth => Math.Max(1, (int)MathF.Round(Input.State.ScreenSize.X * rect.Z));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(Input.State.ScreenSize.Y * rect.W));
    public float aspect => (float)pixelWidth / pixelHeight;

    public void SetLayerCulled(int layer, bool culled)
    {
        if ((uint)layer > 31) return;
        if (culled) cullingMask &= ~(1 << layer); else cullingMask |= 1 << layer;
    }

    public bool ShowsLayer(int layer) => LayerMask.Contains(cullingMask, layer);

    /// <summary>World to camera space (row vectors): the camera looks along +z, up is +y, right +x. Scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    /// <summary>
    /// Where a world point shows in this camera's view: x, y in [0, 1] across the camera's rect (y up),
    /// z = distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float x, y;
        if (orthographic)
        {
            x = p.X / (orthographicSize * aspect);
            y = p.Y / orthographicSize;
        }
        else
        {
            float th = MathF.Tan(fieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            x = p.X / (z * th * aspect);
            y = p.Y / (z * th);
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, p.Z);
    }

    /// <summary>A world point in window pixels (x right, y down, as the pointer), z = distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var screen = Input.State.ScreenSize;
        float px = (rect.X + v.X * rect.Z) * screen.X;
        float py = (1f - (rect.Y + v.Y * rect.W)) * screen.Y;
        return new Vector3(px, py, v.Z);
    }

    /// <summary>The distance beyond which objects on <paramref name="layer"/> are not drawn.</summary>
    public float CullDistanceFor(int layer)
    {
        float d = (uint)layer < 32 && layerCullDistances != null && layer < layerCullDistances.Length ? layerCullDistances[layer] : 0f;
        return d > 0f ? MathF.Min(d, farClipPlane) : farClipPlane;
    }

    /// <summary>
    /// Whether a renderer on <paramref name="layer"/> with world box <paramref name="worldBounds"/> is drawn by
    /// this camera: its layer is shown, it is within the layer's cull distance, and its bounding sphere
    /// touches the view. <paramref name="aspect"/> is the view's width over height.
    /// </summary>
    public bool IsVisible(Bounds worldBounds, int layer, float aspect) => PrepareCulling(aspect).IsVisible(worldBounds, layer);

    /// <summary>The camera's view, worked out once for testing many boxes against it in one frame.</summary>
    public CameraCulling PrepareCulling(float aspect) => new(this, aspect);

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        _world = RenderWorld.Current;
        _world.Cameras.Add(this);
    }

    internal override void OnDetachedInternal()
    {
        base.OnDetachedInternal();
        if (_world != null) _world.Cameras.Remove(this);
        _world = null;
    }

    protected internal override void OnCloned(Component original)
    {
        layerCullDistances = (float[])layerCullDistances.Clone();
    }
}

/// <summary>A camera's view at one moment, for culling many renderers cheaply.</summary>
public readonly struct CameraCulling
{
    readonly Camera _camera;
    readonly Matrix4x4 _view;
    readonly Vector3 _position;
    readonly float _near, _far, _tanX, _tanY, _secX, _secY, _halfW, _halfH;
    readonly bool _ortho, _spherical;

    public CameraCulling(Camera camera, float aspect)
    {
        _camera = camera;
        _view = camera.worldToCameraMatrix;
        _position = camera.transform.position;
        _near = MathF.Max(0.01f, camera.nearClipPlane);
        _far = camera.farClipPlane;
        _ortho = camera.orthographic;
        _spherical = camera.layerCullSpherical;
        _tanY = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        // A sphere touches a side plane when its centre lies within radius / cos of the plane's angle.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _halfH = camera.orthographicSize;
        _halfW = _halfH * aspect;
    }

    public bool IsVisible(in Bounds worldBounds, int layer)
    {
        if (!_camera.ShowsLayer(layer)) return false;
        float radius = worldBounds.extents.Length();
        var c = Vector3.Transform(worldBounds.center, _view);
        float d = _spherical ? Vector3.Distance(worldBounds.center, _position) : c.Z;
        if (d - radius > _camera.CullDistanceFor(layer)) return false;
        return SphereInView(c, radius);
    }

    /// <summary>Whether a sphere (a light's reach, say) is at least partly inside the view, whatever its layer.</summary>
    public bool IsVisible(Vector3 center, float radius) => SphereInView(Vector3.Transform(center, _view), radius);

    bool SphereInView(Vector3 c, float radius)
    {
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        if (_ortho) return MathF.Abs(c.X) - radius <= _halfW && MathF.Abs(c.Y) - radius <= _halfH;
        return MathF.Abs(c.X) - radius * _secX <= c.Z * _tanX && MathF.Abs(c.Y) - radius * _secY <= c.Z * _tanY;
    }
}
