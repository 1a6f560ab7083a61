using System.Numerics;
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The rider's crash body: carried by the animation while seated (no bodies, colliders off), thrown as a
/// ragdoll on a crash — hips, torso, head, upper and lower arms and legs, each a body joined to the next by a
/// ball joint with a swing cone and a twist range. The bodies exist only while thrown, so a seated rider
/// always sits exactly where the bike carries it.
/// </summary>
public sealed class RiderRagdoll : Behaviour
{
    public RiderFigure? figure;
    /// <summary>Mass of the whole rider, kilograms.</summary>
    public float riderMass = 80f;

    public Rigidbody? hips;

    /// <summary>Adds the bodies and shapes; called once by the scene builder.</summary>
    public void Build()
    {
        if (figure == null || hips != null) return;
        var f = figure;
        foreach (var b in f.Bones) b.gameObject.layer = RideLayers.PlayerObject;
        Box(f.Hips, new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.18f, 0.26f));
        Box(f.Spine, new Vector3(0f, RiderFigureBuilder.TorsoLength * 0.5f, 0f), new Vector3(0.38f, RiderFigureBuilder.TorsoLength, 0.26f));
        f.Head.gameObject.AddComponent<SphereCollider>(c => { c.center = new Vector3(0f, 0.17f, 0f); c.radius = 0.15f; c.enabled = false; });
        foreach (var (bone, len) in new[] { (f.LeftUpperArm, RiderFigureBuilder.UpperArm), (f.RightUpperArm, RiderFigureBuilder.UpperArm),
                     (f.LeftLowerArm, RiderFigureBuilder.LowerArm), (f.RightLowerArm, RiderFigureBuilder.LowerArm),
                     (f.LeftUpperLeg, RiderFigureBuilder.UpperLeg), (f.RightUpperLeg, RiderFigureBuilder.UpperLeg),
                     (f.LeftLowerLeg, RiderFigureBuilder.LowerLeg), (f.RightLowerLeg, RiderFigureBuilder.LowerLeg) })
            bone.gameObject.AddComponent<CapsuleCollider>(c => { c.center = new Vector3(0f, -len * 0.5f, 0f); c.radius = 0.07f; c.height = len + 0.1f; c.direction = 1; c.enabled = false; });
    }

    /// <summary>Thrown (jointed bodies starting with <paramref name="velocity"/>) or seated (no bodies); returns the hips body.</summary>
    public Rigidbody? SetSimulated(bool on, Vector3 velocity)
    {
        if (figure == null) return null;
        var f = figure;
        if (on)
        {
            if (hips != null && !hips.destroyed) return hips;
            SaveRest();
            hips = Body(f.Hips, 14f, velocity);
            var spine = Body(f.Spine, 24f, velocity);
            Joint(spine, hips, Vector3.UnitY, 25f, -15f, 15f);
            Joint(Body(f.Head, 6f, velocity), spine, Vector3.UnitY, 40f, -50f, 50f);
            foreach (var (upper, lower) in new[] { (f.LeftUpperArm, f.LeftLowerArm), (f.RightUpperArm, f.RightLowerArm) })
            {
                var u = Body(upper, 3f, velocity);
                Joint(u, spine, -Vector3.UnitY, 80f, -60f, 60f);
                Joint(Body(lower, 2f, velocity), u, -Vector3.UnitY, 70f, -10f, 10f);
            }
            foreach (var (upper, lower) in new[] { (f.LeftUpperLeg, f.LeftLowerLeg), (f.RightUpperLeg, f.RightLowerLeg) })
            {
                var u = Body(upper, 9f, velocity);
                Joint(u, hips, -Vector3.UnitY, 60f, -30f, 30f);
                Joint(Body(lower, 6f, velocity), u, -Vector3.UnitY, 70f, -10f, 10f);
            }
            return hips;
        }
        foreach (var j in f.Root.GetComponentsInChildren<PhysicsJoint>(true)) GameObject.Destroy(j);
        foreach (var rb in f.Root.GetComponentsInChildren<Rigidbody>(true)) GameObject.Destroy(rb);
        RestoreRest();
        hips = null;
        return null;
    }

    readonly List<(Transform Bone, Vector3 Pos, Quaternion Rot)> _rest = new();

    void SaveRest()
    {
        if (_rest.Count > 0 || figure == null) return;
        foreach (var b in figure.Bones) _rest.Add((b, b.localPosition, b.localRotation));
    }

    void RestoreRest()
    {
        foreach (var (b, p, r) in _rest) { b.localPosition = p; b.localRotation = r; }
    }

    Rigidbody Body(Transform bone, float kg, Vector3 velocity)
    {
        float share = kg / 84f * riderMass;
        var rb = bone.gameObject.AddComponent<Rigidbody>(r =>
        {
            r.mass = share;
            r.angularDrag = 0.8f;
            r.drag = 0.05f;
            r.interpolation = RigidbodyInterpolation.Interpolate;
        });
        rb.velocity = velocity;
        return rb;
    }

    static void Joint(Rigidbody child, Rigidbody parent, Vector3 along, float swing, float twistLow, float twistHigh)
    {
        child.gameObject.AddComponent<CharacterJoint>(j =>
        {
            j.connectedBody = parent;
            j.anchor = Vector3.Zero;
            j.axis = along;
            j.swing1Limit = new SoftJointLimit { limit = swing };
            j.swing2Limit = new SoftJointLimit { limit = swing };
            j.lowTwistLimit = new SoftJointLimit { limit = twistLow };
            j.highTwistLimit = new SoftJointLimit { limit = twistHigh };
        });
    }

    static void Box(Transform bone, Vector3 centre, Vector3 size) =>
        bone.gameObject.AddComponent<BoxCollider>(c => { c.center = centre; c.size = size; c.enabled = false; });
}
