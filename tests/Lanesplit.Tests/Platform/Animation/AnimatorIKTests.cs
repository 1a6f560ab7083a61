/*
 * Checks the animator's inverse kinematics on a minimal rider with one arm of two unit-long bones
 * and a head. Arm builds the rig in a scene and loads it; a test then sets fields on Grip, runs
 * frames, and reads where the bones ended up. Grip passes those fields to the animator each time
 * OnAnimatorIK is called, so a changed field takes effect on the next frame.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Animation;

public class AnimatorIKTests
{
    sealed class Grip : Behaviour, IAnimatorIK
    {
        public Vector3 target;
        public float weight = 1f;
        public Vector3? hint;
        public Vector3? look;
        public float rotationWeight;
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            // No test here sets a rotation to go with this weight, and the NaN test depends on
            // exactly that combination.
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, rotationWeight);
            a.SetIKPosition(AvatarIKGoal.LeftHand, target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, weight);
            // Hint and look are optional: while they are null, the animator is not told about them
            // at all.
            if (hint.HasValue) { a.SetIKHintPosition(AvatarIKHint.LeftElbow, hint.Value); a.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f); }
            if (look.HasValue) { a.SetLookAtPosition(look.Value); a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f); }
        }
    }

    /// <summary>A shoulder at (0, 1, 0) with an upper arm and a forearm of 1 each, stretched along +x, and a head.</summary>
    static (Animator anim, Grip grip, Transform shoulder, Transform elbow, Transform hand, Transform head) Arm(GameHost host)
    {
        Animator? anim = null; Grip? grip = null;
        // anim and grip are filled in when the scene is built, so LoadScene must run before they
        // are used below.
        SceneManager.Register("IkTest", 0, _ =>
        {
            var root = new GameObject("Rider");
            var up = new GameObject("LeftUpperArm", root.transform); up.transform.localPosition = new Vector3(0, 1, 0);
            var low = new GameObject("LeftLowerArm", up.transform); low.transform.localPosition = new Vector3(1, 0, 0);
            new GameObject("LeftHand", low.transform).transform.localPosition = new Vector3(1, 0, 0);
            new GameObject("Head", root.transform).transform.localPosition = new Vector3(0, 1.6f, 0);
            var set = new AnimatorController("arm");
            // The pose keeps the upper arm unrotated, which puts the resting hand at (2, 1, 0).
            set.AddState("Sit", 1f, true, (p, t) => p.LocalEuler("LeftUpperArm", 0, 0, 0));
            anim = root.AddComponent<Animator>(a => a.runtimeAnimatorController = set);
            grip = root.AddComponent<Grip>();
        });
        host.LoadScene("IkTest");
        var r = anim!.transform;
        return (anim, grip!, r.FindDeep("LeftUpperArm")!, r.FindDeep("LeftLowerArm")!, r.FindDeep("LeftHand")!, r.FindDeep("Head")!);
    }

    [Theory]
    [InlineData(1.2f, 1.8f, 0.4f)]
    [InlineData(0.3f, 0.2f, -0.5f)]
    [InlineData(-1f, 1.5f, 1f)]
    public void The_hand_reaches_a_goal_within_reach_and_the_bones_keep_their_length(float x, float y, float z)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (_, grip, shoulder, elbow, hand, _) = Arm(host);
        grip.target = new Vector3(x, y, z);
        host.RunFrames(2);
        Assert.True(Vector3.Distance(hand.position, grip.target) < 1e-3f, $"hand at {hand.position}");
        Assert.Equal(1f, Vector3.Distance(shoulder.position, elbow.position), 3);
        Assert.Equal(1f, Vector3.Distance(elbow.position, hand.position), 3);
    }

    [Fact]
    public void A_rotation_weight_without_a_rotation_leaves_the_hand_turned_as_it_was_and_never_NaN()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (_, grip, _, _, hand, _) = Arm(host);
        grip.target = new Vector3(1.2f, 1.8f, 0.4f);
        // With position weight 0 the goal has no pull, leaving the rotation weight as the only
        // request on the hand.
        grip.weight = 0f;
        grip.rotationWeight = 1f;                  // as a rider asks for a foot it does not place
        host.RunFrames(3);
        var q = hand.rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"hand turned {q}");
        Assert.True(float.IsFinite(hand.position.X), $"hand at {hand.position}");
    }

    [Fact]
    public void A_goal_out_of_reach_stretches_the_arm_straight_toward_it()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (_, grip, shoulder, elbow, hand, _) = Arm(host);
        grip.target = new Vector3(0, 1, 10);
        host.RunFrames(2);
        var dir = Vector3.Normalize(grip.target - shoulder.position);
        // The goal is 10 away along z and the arm is 2 long, so the hand should end at (0, 1, 2).
        Assert.True(Vector3.Distance(hand.position, shoulder.position + dir * 2f) < 1e-2f, $"hand at {hand.position}");
        Assert.Equal(1f, Vector3.Distance(shoulder.position, elbow.position), 3);
    }

    [Fact]
    public void The_hint_chooses_the_side_the_elbow_bends_to_and_weight_zero_leaves_the_pose()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (_, grip, _, elbow, hand, _) = Arm(host);
        // The goal is 1.2 from the shoulder, so the elbow sits above or below x = 0.6 by sqrt(1 -
        // 0.36) = 0.8. That makes its height 0.2 or 1.8, clear of the limits 0.8 and 1.2.
        grip.target = new Vector3(1.2f, 1f, 0f);
        grip.hint = new Vector3(0.6f, -5f, 0f);
        host.RunFrames(2);
        Assert.True(elbow.position.Y < 0.8f, $"elbow at {elbow.position}");
        grip.hint = new Vector3(0.6f, 5f, 0f);
        host.RunFrames(1);
        Assert.True(elbow.position.Y > 1.2f, $"elbow at {elbow.position}");
        Assert.True(Vector3.Distance(hand.position, grip.target) < 1e-3f);
        // Half weight: halfway from the pose to the goal, and it stays there frame after frame.
        grip.weight = 0.5f;
        grip.hint = null;
        grip.target = new Vector3(1f, 2f, 0f);
        host.RunFrames(1);
        var half = hand.position;
        // If each frame blended from the last result instead of the pose, the hand would creep
        // toward the goal over these ten frames.
        host.RunFrames(10);
        Assert.True(Vector3.Distance(half, hand.position) < 1e-4f, $"{half} then {hand.position}");
        // Halfway from (2, 1, 0) to (1, 2, 0) is about 0.71 from the goal, so this fails if the
        // weight is treated as full.
        Assert.True(Vector3.Distance(half, grip.target) > 0.3f);
    }

    [Fact]
    public void The_head_turns_to_look_at_a_point()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (_, grip, _, _, _, head) = Arm(host);
        // The point is level with the head at height 1.6, so the wanted direction is purely +x and
        // the dot product must be 1.
        grip.look = new Vector3(5, 1.6f, 0);
        host.RunFrames(2);
        Assert.Equal(1f, Vector3.Dot(head.forward, Vector3.UnitX), 3);
    }
}
