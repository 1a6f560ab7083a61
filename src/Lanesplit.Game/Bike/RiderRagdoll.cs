using System.Numerics;
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Platform;

namespace Lanesplit.Game.Riding;

/// <summary>
/// The rider's crash body: carried by the animation while seated (no body, colliders off), thrown as a
/// tumbling body on a crash. The hips carry the body; torso, head and limbs add their shapes to it. The body
/// exists only while thrown, so a seated rider always sits exactly where the bike carries it.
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
                     (f.LeftUpperLeg, RiderFigureBuilder.UpperLeg), (f.RightUpperLeg, RiderFigureBuilder.UpperLeg),
                     (f.LeftLowerLeg, RiderFigureBuilder.LowerLeg), (f.RightLowerLeg, RiderFigureBuilder.LowerLeg) })
            bone.gameObject.AddComponent<CapsuleCollider>(c => { c.center = new Vector3(0f, -len * 0.5f, 0f); c.radius = 0.07f; c.height = len + 0.1f; c.direction = 1; c.enabled = false; });
    }

    /// <summary>Thrown (a simulated body starting with <paramref name="velocity"/>) or seated (no body).</summary>
    public Rigidbody? SetSimulated(bool on, Vector3 velocity)
    {
        if (figure == null) return null;
        var f = figure;
        if (on)
        {
            if (hips == null || hips.destroyed)
            {
                hips = f.Hips.gameObject.AddComponent<Rigidbody>(rb =>
                {
                    rb.mass = riderMass;
                    rb.angularDrag = 0.6f;
                    rb.drag = 0.05f;
                    rb.interpolation = RigidbodyInterpolation.Interpolate;
                    rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
                });
                hips.velocity = velocity;
            }
            return hips;
        }
        if (hips != null && !hips.destroyed) GameObject.Destroy(hips);
        hips = null;
        return null;
    }

    static void Box(Transform bone, Vector3 centre, Vector3 size) =>
        bone.gameObject.AddComponent<BoxCollider>(c => { c.center = centre; c.size = size; c.enabled = false; });
}
