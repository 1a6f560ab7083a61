using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// A strip of backdrop pieces (mesas, hills, towers, street lamps) that travels with the ride: a piece that
/// falls behind the player is moved forward by the strip's length, so the same few objects line an endless road.
/// </summary>
public sealed class SceneryBelt : Behaviour
{
    /// <summary>Length of the strip along x.</summary>
    public float span = 1000f;
    /// <summary>A piece this far behind the player moves to the front.</summary>
    public float behind = 200f;

    Action<float>? _shift;

    public override void Awake() => _shift = ShiftWorld;
    public override void OnEnable() => FloatingOrigin.Register(ShiftOrder.Scenery, _shift!);
    public override void OnDisable() { if (_shift != null) FloatingOrigin.Unregister(_shift); }

    public override void Update()
    {
        if (playerPosition.Instance == null) return;
        float px = playerPosition.Instance.playerPosXstatic;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var t = kids[i];
            var p = t.localPosition;
            if (p.X - px > behind)
            {
                float steps = MathF.Ceiling((p.X - px - behind) / span);
                t.localPosition = p with { X = p.X - steps * span };
            }
        }
    }

    public void ShiftWorld(float dx)
    {
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].localPosition += new Vector3(dx, 0f, 0f);
    }
}

/// <summary>Keeps an object level with the player along the road (ground, rain, puddles).</summary>
public sealed class FollowPlayerX : Behaviour
{
    public float offset;

    public override void LateUpdate()
    {
        if (playerPosition.Instance == null) return;
        var p = transform.position;
        transform.position = p with { X = playerPosition.Instance.playerPosStatic.X + offset };
    }
}
