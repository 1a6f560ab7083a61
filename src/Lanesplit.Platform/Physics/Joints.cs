using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

/// <summary>
/// Ties the body on this object to <see cref="connectedBody"/> (or to the world when that is null) at
/// <see cref="anchor"/>. The joint is laid down from the bodies' poses at the moment both are simulated, so a
/// ragdoll switched from animation to physics keeps the pose it had.
/// </summary>
public abstract class PhysicsJoint : Component
{
    Rigidbody? _connectedBody;
    internal bool Dirty = true;
    internal List<Constraint> Parts = new();
    bool _registered;

    /// <summary>The other body (null: the joint holds this body to the world).</summary>
    public Rigidbody? connectedBody { get => _connectedBody; set { _connectedBody = value; Dirty = true; } }

    /// <summary>Joint point in this object's frame.</summary>
    public Vector3 anchor;
    /// <summary>Main axis in this object's frame (the twist axis of a character joint, the hinge axis).</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision;

    internal Rigidbody? OwnBody => IsAttached ? gameObject.GetComponent<Rigidbody>() : null;

    internal bool Uses(Rigidbody rb) => rb == _connectedBody || (IsAttached && rb.gameObject == gameObject);

    internal override void OnAttachedInternal()
    {
        if (gameObject.activeInHierarchy) Register();
    }

    internal override void OnActiveChangedInternal(bool active)
    {
        if (active) Register();
        else Unregister();
    }

    internal override void OnDetachedInternal() => Unregister();

    internal override void ResetForCopy()
    {
        _registered = false;
        Dirty = true;
        // The copy builds its own constraints.
        Parts = new();
    }

    protected internal override void OnCloned(Component original)
    {
        Parts.Clear();
        Dirty = true;
    }

    void Register()
    {
        if (_registered) return;
        _registered = true;
        PhysicsWorld.Current.AddJoint(this);
    }

    void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        PhysicsWorld.Existing?.RemoveJoint(this);
    }

    internal void Release(PhysicsWorld w)
    {
        foreach (var c in Parts) if (c.IsValid) w.World.Remove(c);
        Parts.Clear();
        w.SetPairIgnored(this, null, null);
        Dirty = true;
    }

    internal void Build(PhysicsWorld w)
    {
        Release(w);
        Dirty = false;
        var own = OwnBody;
        if (own?.State == null) { Dirty = true; return; }
        RigidBody b1 = own.State.Body;
        RigidBody b2;
        if (_connectedBody != null)
        {
            if (_connectedBody.State == null) { Dirty = true; return; }
            b2 = _connectedBody.State.Body;
        }
        else b2 = w.World.NullBody;
        if (b1 == b2) return;
        var t = transform;
        var worldAnchor = t.TransformPoint(anchor);
        var a = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var worldAxis = Vector3.Normalize(t.TransformDirection(a));
        Create(w, b1, b2, worldAnchor, worldAxis);
        if (!enableCollision) w.SetPairIgnored(this, b1, b2);
    }

    internal abstract void Create(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldAxis);
}

/// <summary>
/// A ball-and-socket joint with a swing cone about <see cref="PhysicsJoint.axis"/> and a twist range about it
/// (a ragdoll's shoulders, hips, neck).
/// </summary>
public sealed class CharacterJoint : PhysicsJoint
{
    /// <summary>Swing axis in this object's frame (kept for scene set-up; the cone is round, of the larger swing limit).</summary>
    public Vector3 swingAxis = Vector3.UnitY;
    public SoftJointLimit lowTwistLimit = new() { limit = -20f };
    public SoftJointLimit highTwistLimit = new() { limit = 70f };
    public SoftJointLimit swing1Limit = new() { limit = 40f };
    public SoftJointLimit swing2Limit = new() { limit = 40f };

    internal override void Create(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var socket = w.World.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(worldAnchor);
        Parts.Add(socket);
        float swing = Math.Clamp(MathF.Max(MathF.Abs(swing1Limit.limit), MathF.Abs(swing2Limit.limit)), 0f, 177f);
        var cone = w.World.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, swing));
        Parts.Add(cone);
        float lo = Math.Clamp(MathF.Min(lowTwistLimit.limit, highTwistLimit.limit), -177f, 177f);
        float hi = Math.Clamp(MathF.Max(lowTwistLimit.limit, highTwistLimit.limit), -177f, 177f);
        var twist = w.World.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(lo, hi));
        Parts.Add(twist);
    }
}

/// <summary>A hinge about <see cref="PhysicsJoint.axis"/> through the anchor, with optional limits (knees, elbows, doors).</summary>
public sealed class HingeJoint : PhysicsJoint
{
    public bool useLimits;
    /// <summary>Range in degrees when <see cref="useLimits"/> is set.</summary>
    public JointLimits limits = new() { min = -90f, max = 90f };

    Jitter2.Dynamics.Constraints.HingeJoint? _hinge;

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        _hinge = null;
    }

    /// <summary>The hinge's angle in degrees (0 where it was laid down).</summary>
    public float angle => _hinge != null && _hinge.HingeAngle.IsValid ? (float)_hinge.HingeAngle.Angle.Degree : 0f;

    internal override void Create(PhysicsWorld w, RigidBody b1, RigidBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var limit = useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(limits.min, limits.max), -179f, 179f), Math.Clamp(MathF.Max(limits.min, limits.max), -179f, 179f))
            : AngularLimit.Full;
        _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w.World, b1, b2, worldAnchor, worldAxis, limit, JointDrive.None);
        Parts.Add(_hinge.HingeAngle);
        Parts.Add(_hinge.BallSocket);
    }
}
