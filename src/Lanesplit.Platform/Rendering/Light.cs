namespace Lanesplit.Platform;

public enum LightType { Spot, Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light: the sun (directional, shining along the object's forward), a lamp (point) or a cone (spot:
/// headlights, police lights). Point and spot lights reach <see cref="range"/> metres.
/// </summary>
public sealed class Light : Behaviour
{
    RenderWorld? _world;

    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    /// <summary>Full angle of a spot light's cone, degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>Kept for scenes that set it; the host draws no shadow maps (vehicles carry blob shadows).</summary>
    public LightShadows shadows = LightShadows.None;

    /// <summary>Lit and on an active object.</summary>
    public bool isLit => isActiveAndEnabled && intensity > 0f;

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        _world = RenderWorld.Current;
        _world.Lights.Add(this);
    }

    internal override void OnDetachedInternal()
    {
        base.OnDetachedInternal();
        if (_world != null) RenderWorld.Remove(_world.Lights, this);
        _world = null;
    }
}
