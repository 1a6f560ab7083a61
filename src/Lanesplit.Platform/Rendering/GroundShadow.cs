using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Keeps a blob shadow on the ground under its target: it follows the target's position and heading, sits a
/// hair above whatever the ground ray finds below, grows fainter and wider as the target rises (a wheelie, a
/// jump) and hides when there is no ground within reach.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    public Transform? target;

    /// <summary>Layers the ground ray hits (leave the target's own layers out).</summary>
    public int groundMask = Physics.DefaultRaycastLayers;

    /// <summary>How far below the target the ground is looked for, metres.</summary>
    public float reach = 4f;

    /// <summary>Height at which the shadow has faded away.</summary>
    public float fadeHeight = 3f;

    MeshRenderer? _renderer;
    Color _baseColor;

    public override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null && _renderer.sharedMaterial != null) _baseColor = _renderer.sharedMaterial.color;
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        var p = target.position;
        bool ground = Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, reach + 0.5f, groundMask, QueryTriggerInteraction.Ignore);
        if (_renderer != null) _renderer.enabled = ground;
        if (!ground) return;
        float height = MathF.Max(0f, p.Y - hit.point.Y);
        var f = target.forward;
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        transform.position = new Vector3(p.X, hit.point.Y + 0.03f, p.Z);
        transform.rotation = GameMath.EulerRotation(0f, yaw, 0f);
        float k = GameMath.Clamp01(height / MathF.Max(0.1f, fadeHeight));
        transform.localScale = Vector3.One * (1f + 0.5f * k);
        if (_renderer != null && _renderer.sharedMaterial != null) _renderer.material.color = _baseColor.WithAlpha(_baseColor.a * (1f - k));
    }
}
