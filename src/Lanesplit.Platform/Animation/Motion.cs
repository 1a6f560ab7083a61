using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>What an animator state plays: a keyframed clip, a pose function or a blend of motions.</summary>
public abstract class Motion
{
    public string name { get; set; } = "";

    /// <summary>Seconds of one cycle (never below a millisecond, so normalised time is always defined).</summary>
    public abstract float length { get; }

    /// <summary>Whether the motion wraps round after its length; otherwise it holds its last pose.</summary>
    public bool loop { get; set; }

    /// <summary>Adds this motion's pose at <paramref name="time"/> seconds into the pose being built.</summary>
    internal abstract void Sample(Pose pose, float time);
}

/// <summary>
/// Writes one weighted pose into the animator's pose buffer. Bones are named as they are found under the
/// animator's object: a plain name is searched for anywhere below it, a path ("Hips/Spine") is followed from it,
/// "" is the animator's own object.
/// </summary>
public readonly struct Pose
{
    readonly PoseBuffer _buffer;
    readonly float _weight;

    internal Pose(PoseBuffer buffer, float weight) { _buffer = buffer; _weight = weight; }

    /// <summary>The animator being posed (for pose functions that read its parameters).</summary>
    public Animator animator => _buffer.Animator;

    internal float weight => _weight;
    internal PoseBuffer buffer => _buffer;
    internal Pose WithWeight(float w) => new(_buffer, w);

    public void LocalPosition(string bone, Vector3 value) => _buffer.AddPosition(_buffer.Bone(bone), value, _weight);
    public void LocalRotation(string bone, Quaternion value) => _buffer.AddRotation(_buffer.Bone(bone), value, _weight);
    public void LocalEuler(string bone, Vector3 degrees) => LocalRotation(bone, GameMath.EulerRotation(degrees));
    public void LocalEuler(string bone, float x, float y, float z) => LocalRotation(bone, GameMath.EulerRotation(x, y, z));
    public void LocalScale(string bone, Vector3 value) => _buffer.AddScale(_buffer.Bone(bone), value, _weight);

    /// <summary>A named float of a component on the bone that takes animated values (UI alpha, fill and the like).</summary>
    public void Float(string bone, string property, float value) => _buffer.AddFloat(_buffer.FloatChannel(bone, property), value, _weight);
}

/// <summary>A pose computed by code from the time into the state (and, through the pose, the animator's parameters).</summary>
public delegate void PoseFunction(Pose pose, float time);

/// <summary>A state motion made by a pose function.</summary>
public sealed class PoseMotion : Motion
{
    readonly PoseFunction _pose;
    readonly float _length;

    public PoseMotion(string name, float length, bool loop, PoseFunction pose)
    {
        this.name = name;
        _length = Math.Max(0.001f, length);
        this.loop = loop;
        _pose = pose;
    }

    public override float length => _length;

    internal override void Sample(Pose pose, float time) => _pose(pose, time);
}

/// <summary>How a curve moves between two keys.</summary>
public enum KeyInterpolation { Linear, Smooth, Step }

/// <summary>
/// Keyframed local positions, rotations, scales and named floats of bones. Build one in code:
/// <c>new AnimationClip("scale_up", 0.3f).Scale("Panel", KeyInterpolation.Smooth, (0, Vector3.Zero), (0.3f, Vector3.One))</c>.
/// Keys are in seconds; the clip's length is the given length or the last key.
/// </summary>
public sealed class AnimationClip : Motion
{
    enum Channel { Position, Rotation, Scale, Float }

    sealed class Curve
    {
        public required string Bone;
        public string Property = "";
        public required Channel Kind;
        public required KeyInterpolation Interp;
        public required float[] Times;
        public Vector4[] Values = [];
    }

    readonly List<Curve> _curves = new();
    float _length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        _length = length;
        this.loop = loop;
    }

    public override float length => Math.Max(0.001f, _length);

    public AnimationClip Position(string bone, params (float time, Vector3 value)[] keys) => Position(bone, KeyInterpolation.Linear, keys);
    public AnimationClip Position(string bone, KeyInterpolation interp, params (float time, Vector3 value)[] keys) =>
        Add(bone, "", Channel.Position, interp, keys.Select(k => (k.time, new Vector4(k.value, 0f))).ToArray());

    public AnimationClip Scale(string bone, params (float time, Vector3 value)[] keys) => Scale(bone, KeyInterpolation.Linear, keys);
    public AnimationClip Scale(string bone, KeyInterpolation interp, params (float time, Vector3 value)[] keys) =>
        Add(bone, "", Channel.Scale, interp, keys.Select(k => (k.time, new Vector4(k.value, 0f))).ToArray());

    /// <summary>Rotation keys as euler angles in degrees (roll, then pitch, then yaw, as everywhere in the game).</summary>
    public AnimationClip Euler(string bone, params (float time, Vector3 degrees)[] keys) => Euler(bone, KeyInterpolation.Linear, keys);
    public AnimationClip Euler(string bone, KeyInterpolation interp, params (float time, Vector3 degrees)[] keys) =>
        Rotation(bone, interp, keys.Select(k => (k.time, GameMath.EulerRotation(k.degrees))).ToArray());

    public AnimationClip Rotation(string bone, KeyInterpolation interp, params (float time, Quaternion value)[] keys) =>
        Add(bone, "", Channel.Rotation, interp, keys.Select(k => (k.time, new Vector4(k.value.X, k.value.Y, k.value.Z, k.value.W))).ToArray());

    public AnimationClip Float(string bone, string property, params (float time, float value)[] keys) => Float(bone, property, KeyInterpolation.Linear, keys);
    public AnimationClip Float(string bone, string property, KeyInterpolation interp, params (float time, float value)[] keys) =>
        Add(bone, property, Channel.Float, interp, keys.Select(k => (k.time, new Vector4(k.value, 0f, 0f, 0f))).ToArray());

    AnimationClip Add(string bone, string property, Channel kind, KeyInterpolation interp, (float time, Vector4 value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"clip {name}: a curve of {bone} needs at least one key");
        var sorted = keys.OrderBy(k => k.time).ToArray();
        foreach (var k in sorted)
            if (!float.IsFinite(k.time) || k.time < 0f) throw new ArgumentException($"clip {name}: key times must be finite and not negative");
        // Rotation keys take the short way round between neighbours.
        if (kind == Channel.Rotation)
            for (int i = 1; i < sorted.Length; i++)
                if (Vector4.Dot(sorted[i].value, sorted[i - 1].value) < 0f) sorted[i].value = -sorted[i].value;
        _curves.Add(new Curve
        {
            Bone = bone,
            Property = property,
            Kind = kind,
            Interp = interp,
            Times = sorted.Select(k => k.time).ToArray(),
            Values = sorted.Select(k => k.value).ToArray(),
        });
        _length = Math.Max(_length, sorted[^1].time);
        return this;
    }

    internal override void Sample(Pose pose, float time)
    {
        var buf = pose.buffer;
        float w = pose.weight;
        foreach (var c in _curves)
        {
            var v = Evaluate(c, time);
            switch (c.Kind)
            {
                case Channel.Position: buf.AddPosition(buf.Bone(c.Bone), new Vector3(v.X, v.Y, v.Z), w); break;
                case Channel.Scale: buf.AddScale(buf.Bone(c.Bone), new Vector3(v.X, v.Y, v.Z), w); break;
                case Channel.Rotation: buf.AddRotation(buf.Bone(c.Bone), Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)), w); break;
                default: buf.AddFloat(buf.FloatChannel(c.Bone, c.Property), v.X, w); break;
            }
        }
    }

    static Vector4 Evaluate(Curve c, float t)
    {
        var ts = c.Times;
        if (t <= ts[0]) return c.Values[0];
        if (t >= ts[^1]) return c.Values[^1];
        int hi = Array.BinarySearch(ts, t);
        if (hi >= 0) return c.Values[hi];
        hi = ~hi;
        int lo = hi - 1;
        float span = ts[hi] - ts[lo];
        float u = span > 0f ? (t - ts[lo]) / span : 1f;
        u = c.Interp switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Smooth => u * u * (3f - 2f * u),
            _ => u,
        };
        if (c.Kind == Channel.Rotation)
        {
            var a = c.Values[lo]; var b = c.Values[hi];
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(c.Values[lo], c.Values[hi], u);
    }
}

/// <summary>
/// Blends motions by one float parameter (the rider's lean from "right", a walk-to-run by "speed"): the two
/// motions whose thresholds surround the value share the weight; outside the range the end motion plays alone.
/// All children run at the same phase.
/// </summary>
public sealed class BlendTree1D : Motion
{
    readonly (float threshold, Motion motion)[] _children;
    readonly float _length;

    public string parameter { get; }

    public BlendTree1D(string name, string parameter, bool loop, params (float threshold, Motion motion)[] children)
    {
        if (children.Length == 0) throw new ArgumentException($"blend {name} needs at least one motion");
        this.name = name;
        this.parameter = parameter;
        this.loop = loop;
        _children = children.OrderBy(c => c.threshold).ToArray();
        _length = _children.Max(c => c.motion.length);
    }

    public override float length => _length;

    internal override void Sample(Pose pose, float time)
    {
        float phase = time / length;
        float v = pose.animator.GetFloat(parameter);
        if (float.IsNaN(v)) v = 0f;
        int n = _children.Length;
        if (n == 1 || v <= _children[0].threshold) { SampleChild(pose, 0, phase, 1f); return; }
        if (v >= _children[n - 1].threshold) { SampleChild(pose, n - 1, phase, 1f); return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _children[i].threshold, b = _children[i + 1].threshold;
            if (v < a || v > b) continue;
            float u = b > a ? (v - a) / (b - a) : 0f;
            if (u < 1f) SampleChild(pose, i, phase, 1f - u);
            if (u > 0f) SampleChild(pose, i + 1, phase, u);
            return;
        }
    }

    void SampleChild(Pose pose, int i, float phase, float w)
    {
        var m = _children[i].motion;
        m.Sample(pose.WithWeight(pose.weight * w), phase * m.length);
    }
}
