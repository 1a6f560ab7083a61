/*
 * Checks a jointed limb (torso, upper arm, forearm) held by a shoulder joint and an elbow hinge,
 * first under a hard kick and then as a ragdoll switched from animation to physics. Both tests
 * load an empty scene into their own headless host before calling Limb, so the bones are made in
 * that scene. They then advance by whole physics steps and compare body poses with the limits and
 * anchors set in Limb.
 */
using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Tests.Physics.PhysicsFixture;

namespace Lanesplit.Tests.Physics;

public class JointTests
{
    /// <summary>A two-bone limb hanging from a fixed torso: shoulder (cone + twist) and elbow (hinge).</summary>
    static (Rigidbody Torso, Rigidbody Upper, Rigidbody Lower, GameObject Root) Limb()
    {
        var root = new GameObject("rider");
        root.transform.position = new Vector3(0, 3, 0);
        var torso = Bone("torso", root.transform, Vector3.Zero, new Vector3(0.4f, 0.6f, 0.3f));
        var upper = Bone("upperArm", torso.transform, new Vector3(0, -0.6f, 0), new Vector3(0.12f, 0.5f, 0.12f));
        var lower = Bone("foreArm", upper.transform, new Vector3(0, -0.55f, 0), new Vector3(0.1f, 0.5f, 0.1f));
        // The anchor lies 0.3 above the arm's centre: 3 − 0.6 + 0.3 = 2.7, which is the bottom
        // face of the torso box. The kick test measures the shoulder gap between these same two
        // points.
        upper.gameObject.AddComponent<CharacterJoint>(j =>
        {
            j.connectedBody = torso; j.anchor = new Vector3(0, 0.3f, 0); j.axis = Vector3.UnitY;
            j.swing1Limit = new SoftJointLimit { limit = 30f }; j.swing2Limit = new SoftJointLimit { limit = 30f };
            j.lowTwistLimit = new SoftJointLimit { limit = -10f }; j.highTwistLimit = new SoftJointLimit { limit = 10f };
        });
        // The elbow sits 0.27 above the forearm's centre, at −0.55 + 0.27 = −0.28 in the upper
        // arm's frame, inside the 0.05 gap between the two boxes.
        lower.gameObject.AddComponent<HingeJoint>(j =>
        {
            j.connectedBody = upper; j.anchor = new Vector3(0, 0.27f, 0); j.axis = Vector3.UnitX;
            j.useLimits = true; j.limits = new JointLimits { min = -5f, max = 120f };
        });
        return (torso, upper, lower, root);
    }

    static Rigidbody Bone(string name, Transform parent, Vector3 local, Vector3 size)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = local;
        g.AddComponent<BoxCollider>(c => c.size = size);
        return g.AddComponent<Rigidbody>(r => r.mass = 5f);
    }

    /// <summary>
    /// Turns the arm's local down axis into world space and measures its angle to world down, so
    /// twist about the arm does not count. The clamp matters because rounding can push the dot
    /// product just past 1, where Acos gives NaN.
    /// </summary>
    static float AngleFromDown(Rigidbody upper) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(-Vector3.UnitY, upper.rotation), -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void ShoulderConeAndElbowHingeHoldTheLimbTogetherWithinTheirLimits()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        var (torso, upper, lower, _) = Limb();
        torso.isKinematic = true;
        Steps(host, 5);
        // A hard sideways kick on the hand.
        lower.AddForce(new Vector3(0, 0, 40f), ForceMode.Impulse);
        // An impulse of 40 on 5 kg is 8 m/s along z. The maxima are taken after each step, so a
        // brief overshoot fails too.
        float worst = 0f, worstGap = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(host, 1);
            worst = MathF.Max(worst, AngleFromDown(upper));
            // The shoulder stays at the torso's socket.
            var socket = torso.transform.TransformPoint(new Vector3(0, -0.3f, 0));
            worstGap = MathF.Max(worstGap, Vector3.Distance(socket, upper.transform.TransformPoint(new Vector3(0, 0.3f, 0))));
        }
        // The cone limit is 30°; the other 6° is slack for the kick.
        Assert.True(worst < 36f, $"upper arm swung {worst}°");
        Assert.True(worst > 10f, "the kick did nothing");
        Assert.True(worstGap < 0.05f, $"shoulder opened {worstGap}");
        // The elbow only bends about its hinge axis: the forearm stays in the upper arm's x = const plane.
        var elbowAxisWorld = Vector3.Transform(Vector3.UnitX, upper.rotation);
        var forearmAxis = Vector3.Transform(Vector3.UnitY, lower.rotation);
        Assert.True(MathF.Abs(Vector3.Dot(elbowAxisWorld, forearmAxis)) < 0.1f);
    }

    [Fact]
    public void RagdollFollowsItsAnimationUntilSwitchedToPhysicsThenFalls()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        EmptyScene(host);
        Floor();
        var (torso, upper, lower, root) = Limb();
        Ragdoll.SetSimulated(root, false);
        Assert.True(torso.isKinematic && upper.isKinematic && lower.isKinematic);
        Assert.False(torso.GetComponent<BoxCollider>()!.enabled);
        // Animation moves the rider; the bones come along and nothing falls.
        for (int i = 0; i < 30; i++) { root.transform.position += new Vector3(0.05f, 0, 0); host.Step(GameHost.HeadlessFrame); }
        // The last move came through the transform, so the bodies get two more steps to reach it:
        // 30 × 0.05 = 1.5 along x. An unchanged height shows gravity is not acting.
        Steps(host, 2);
        Assert.Equal(1.5f, torso.position.X, 2);
        Assert.Equal(3f, torso.position.Y, 2);
        Ragdoll.SetSimulated(root, true);
        Assert.True(torso.GetComponent<BoxCollider>()!.enabled && !lower.isKinematic);
        Steps(host, 150);
        // Down on the road, still in one piece.
        Assert.True(torso.position.Y < 0.5f, $"torso at {torso.position.Y}");
        // Intact joints keep the centres at most 0.3 + 0.3 = 0.6 and 0.28 + 0.27 = 0.55 apart,
        // however the limb folds, so a larger distance means a joint has pulled open.
        Assert.True(Vector3.Distance(upper.position, torso.position) < 1.0f);
        Assert.True(Vector3.Distance(lower.position, upper.position) < 0.8f);
        Assert.True(lower.position.Y > 0f);
    }
}
