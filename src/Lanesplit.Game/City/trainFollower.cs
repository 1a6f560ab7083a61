#pragma warning disable CS8981
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>A train car that follows the car in front along the trail it has left, a fixed distance behind.</summary>
public sealed class trainFollower : Behaviour
{
    public Transform? leader;
    /// <summary>Distance along the track between the two cars' centres.</summary>
    public float gap = 15f;

    readonly List<Vector3> _trail = new();

    public override void Start()
    {
        if (leader == null) return;
        // start with a straight trail behind the leader, so the car stands where it was placed
        _trail.Add(leader.position - leader.forward * gap);
        _trail.Add(leader.position);
    }

    public override void LateUpdate()
    {
        if (leader == null) return;
        var head = leader.position;
        if (_trail.Count == 0 || Vector3.DistanceSquared(_trail[^1], head) > 0.25f) _trail.Add(head);

        // walk back along the trail by the gap
        float left = gap;
        var p = head;
        for (int i = _trail.Count - 1; i >= 0; i--)
        {
            float d = Vector3.Distance(p, _trail[i]);
            if (d >= left)
            {
                var at = p + (_trail[i] - p) * (left / MathF.Max(d, 1e-5f));
                var look = head - at;
                transform.position = at;
                if (look.LengthSquared() > 1e-4f) transform.rotation = GameMath.LookRotation(look, Vector3.UnitY);
                // forget what lies far behind
                if (i > 8) _trail.RemoveRange(0, i - 8);
                return;
            }
            left -= d;
            p = _trail[i];
        }
    }
}
