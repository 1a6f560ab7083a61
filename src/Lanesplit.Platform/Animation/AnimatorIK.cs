using System.Numerics;

namespace Lanesplit.Platform;

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

public enum AvatarIKHint { LeftKnee, RightKnee, LeftElbow, RightElbow }

/// <summary>
/// The names of the limb bones an animator's IK moves: for each goal the upper bone, the middle (elbow or knee)
/// bone and the end (hand or foot), plus the head for the look-at. The bend direction says where the elbow or
/// knee points when the limb is straight and no hint is given (in the animator object's local axes).
/// </summary>
public sealed class AvatarRig
{
    public sealed record Chain(string upper, string middle, string end, Vector3 bend);

    public Chain LeftHand = new("LeftUpperArm", "LeftLowerArm", "LeftHand", new Vector3(-0.3f, -0.5f, -1f));
    public Chain RightHand = new("RightUpperArm", "RightLowerArm", "RightHand", new Vector3(0.3f, -0.5f, -1f));
    public Chain LeftFoot = new("LeftUpperLeg", "LeftLowerLeg", "LeftFoot", new Vector3(-0.2f, 0.3f, 1f));
    public Chain RightFoot = new("RightUpperLeg", "RightLowerLeg", "RightFoot", new Vector3(0.2f, 0.3f, 1f));
    public string Head = "Head";
    /// <summary>The head's looking direction in its own axes.</summary>
    public Vector3 HeadForward = Vector3.UnitZ;

    /// <summary>The usual bone names (a rider built with them needs no rig of its own).</summary>
    public static readonly AvatarRig Humanoid = new();

    public Chain For(AvatarIKGoal g) => g switch
    {
        AvatarIKGoal.LeftHand => LeftHand,
        AvatarIKGoal.RightHand => RightHand,
        AvatarIKGoal.LeftFoot => LeftFoot,
        _ => RightFoot,
    };
}

public sealed partial class Animator
{
    struct Goal
    {
        public Vector3 Position; public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    struct Hint { public Vector3 Position; public float Weight; }

    Goal[] _goals = new Goal[4];
    Hint[] _hints = new Hint[4];
    // Bones the last IK pass turned, with their pose before it: put back before the next pass, so IK always
    // works from the animated pose and a partial weight does not creep further each frame on bones no state animates.
    List<(Transform bone, Quaternion local)> _ikTouched = new();
    Vector3 _lookAt;
    float _lookWeight, _lookHeadWeight = 1f, _lookClamp = 0.5f;

    /// <summary>Bone names for the IK goals and the look-at.</summary>
    public AvatarRig rig = AvatarRig.Humanoid;

    void ResetIK()
    {
        _goals = new Goal[4];
        _hints = new Hint[4];
        _lookWeight = 0f;
        _ikTouched = new List<(Transform, Quaternion)>();
    }

    void UndoIK()
    {
        for (int i = _ikTouched.Count - 1; i >= 0; i--)
        {
            var (bone, local) = _ikTouched[i];
            if (bone) bone.localRotation = local;
        }
        _ikTouched.Clear();
    }

    void Touch(Transform bone)
    {
        foreach (var (b, _) in _ikTouched) if (b == bone) return;
        _ikTouched.Add((bone, bone.localRotation));
    }

    /// <summary>Where a hand or foot should be, in world space (used with a position weight above 0).</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => _goals[(int)goal].Position = worldPosition;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => _goals[(int)goal].Rotation = worldRotation;
    /// <summary>0 leaves the animated limb; 1 puts the hand or foot on its goal (as near as the limb reaches).</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = GameMath.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = GameMath.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    /// <summary>A point the elbow or knee bends toward, in world space.</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 worldPosition) => _hints[(int)hint].Position = worldPosition;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hints[(int)hint].Weight = GameMath.Clamp01(weight);

    public void SetLookAtPosition(Vector3 worldPosition) => _lookAt = worldPosition;

    /// <summary>How much the head turns toward the look-at point; <paramref name="clampWeight"/> 0 lets it turn fully, 1 not at all (0.5: up to 90°).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = GameMath.Clamp01(weight);
        _lookHeadWeight = GameMath.Clamp01(headWeight);
        _lookClamp = GameMath.Clamp01(clampWeight);
    }

    /// <summary>A bone of this animator by name (as clips name them), or null.</summary>
    public Transform? GetBone(string boneName)
    {
        _pose ??= new PoseBuffer(this);
        return _pose.BoneTransform(boneName);
    }

    void RunIK()
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IAnimatorIK ik || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { ik.OnAnimatorIK(0); }
            catch (Exception e) { Engine.Current.ReportException(c as Behaviour ?? this, "OnAnimatorIK", e); }
        }
        for (int g = 0; g < 4; g++)
        {
            var goal = _goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) continue;
            var chain = rig.For((AvatarIKGoal)g);
            var upper = GetBone(chain.upper); var mid = GetBone(chain.middle); var end = GetBone(chain.end);
            if (upper == null || mid == null || end == null || upper.destroyed || mid.destroyed || end.destroyed) continue;
            Touch(upper); Touch(mid); Touch(end);
            // Goal g pairs with hint: feet → knees, hands → elbows (same order).
            var hint = _hints[g];
            Vector3 bend = Vector3.TransformNormal(chain.bend, transform.localToWorldMatrix);
            if (goal.PositionWeight > 0f)
            {
                var target = Vector3.Lerp(end.position, goal.Position, goal.PositionWeight);
                Vector3? hintPos = hint.Weight > 0f ? hint.Position : null;
                TwoBoneIK.Solve(upper, mid, end, target, hintPos, hint.Weight, bend);
            }
            // A goal whose rotation was never given (all zeros) has nothing to turn to: turning to it would make
            // the hand or foot NaN for good.
            if (goal.RotationWeight > 0f && goal.Rotation.LengthSquared() > 1e-12f)
                end.rotation = Quaternion.Slerp(end.rotation, Quaternion.Normalize(goal.Rotation), goal.RotationWeight);
        }
        if (_lookWeight > 0f) LookAtHead();
    }

    void LookAtHead()
    {
        var head = GetBone(rig.Head);
        if (head == null || head.destroyed) return;
        Touch(head);
        var fwd = Vector3.Transform(rig.HeadForward, head.rotation);
        var to = _lookAt - head.position;
        if (to.LengthSquared() < 1e-8f) return;
        var full = TwoBoneIK.FromTo(fwd, Vector3.Normalize(to));
        float maxDeg = 180f * (1f - _lookClamp);
        float angle = GameMath.Angle(Quaternion.Identity, full);
        float w = _lookWeight * _lookHeadWeight;
        if (angle > maxDeg && angle > 1e-3f) w *= maxDeg / angle;
        head.rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, full, w) * head.rotation);
    }
}

/// <summary>Analytic two-bone IK: turns an upper and a middle bone so the end reaches a target (or points at it, fully stretched).</summary>
public static class TwoBoneIK
{
    /// <summary>The shortest rotation turning direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var a = from / lf; var b = to / lt;
        float d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>
    /// Solves the chain upper → middle → end for <paramref name="target"/>. The bend plane comes from the hint
    /// (by its weight), else from the current bend of the limb, else from <paramref name="defaultBend"/>.
    /// Bone lengths never change; a target out of reach leaves the limb stretched straight toward it.
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3? hint, float hintWeight, Vector3 defaultBend)
    {
        var a = upper.position; var b = middle.position; var c = end.position;
        float l1 = (b - a).Length(), l2 = (c - b).Length();
        if (l1 < 1e-6f || l2 < 1e-6f) return;
        var toT = target - a;
        float dist = toT.Length();
        if (dist < 1e-6f) return;
        var axis = toT / dist;
        float minD = MathF.Abs(l1 - l2) + 1e-4f, maxD = l1 + l2 - 1e-4f;
        float d = Math.Clamp(dist, minD, Math.Max(minD, maxD));

        // Bend direction: perpendicular to the axis, toward the elbow/knee.
        var current = b - a;
        var bendDir = Perp(current, axis);
        if (hint.HasValue && hintWeight > 0f)
        {
            var hd = Perp(hint.Value - a, axis);
            if (hd.LengthSquared() > 1e-10f)
                bendDir = bendDir.LengthSquared() > 1e-10f ? Vector3.Lerp(Vector3.Normalize(bendDir), Vector3.Normalize(hd), hintWeight) : hd;
        }
        if (bendDir.LengthSquared() < 1e-10f) bendDir = Perp(defaultBend, axis);
        if (bendDir.LengthSquared() < 1e-10f) bendDir = Perp(Vector3.UnitY, axis);
        if (bendDir.LengthSquared() < 1e-10f) bendDir = Perp(Vector3.UnitX, axis);
        bendDir = Vector3.Normalize(bendDir);

        float x = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - x * x));
        var newB = a + axis * x + bendDir * h;
        var reach = a + axis * d;

        upper.rotation = Quaternion.Normalize(FromTo(b - a, newB - a) * upper.rotation);
        var b2 = middle.position; var c2 = end.position;
        middle.rotation = Quaternion.Normalize(FromTo(c2 - b2, reach - b2) * middle.rotation);
    }

    static Vector3 Perp(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
}
