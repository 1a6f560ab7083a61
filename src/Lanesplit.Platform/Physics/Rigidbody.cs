using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

/// <summary>
/// A simulated body on an object: it moves the object's transform every physics step. The colliders of the
/// object and of its children (down to the next body) are its shape. A kinematic body is moved by game code
/// (its transform, <see cref="MovePosition"/>, <see cref="MoveRotation"/> or a set velocity) and pushes
/// dynamic bodies without being pushed back.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag, _angularDrag = 0.05f;
    bool _isKinematic, _useGravity = true;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    RigidbodyConstraints _constraints;
    Vector3 _pendingVelocity, _pendingAngular;

    /// <summary>What the transform shows between physics steps.</summary>
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.Interpolate;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;
    /// <summary>Largest angular speed in rad/s.</summary>
    public float maxAngularVelocity = 7f;
    /// <summary>Kinematic bodies moved faster than this (m/s) by their transform jump instead of sweeping.</summary>
    public float maxKinematicSweepSpeed = 250f;

    internal BodyState? State;
    /// <summary>The simulated body of a body switched off, kept out of every collision for when it is switched on again.</summary>
    internal BodyState? Parked;

    internal bool Registered => State != null;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"{Describe()}: mass {value} refused, kept {_mass}"); return; }
            if (_mass == value) return;
            _mass = value;
            State?.World.MassChanged(this);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by 1/(1 + drag × step) each step.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); } }

    /// <summary>Angular drag, like <see cref="drag"/> for the spin.</summary>
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); } }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (State != null) State.Body.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            State?.World.KinematicChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            State?.World.ConstraintsChanged(this);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Centre of mass in the object's frame. Until set it follows the colliders.</summary>
    public Vector3 centerOfMass
    {
        get { if (State != null) State.World.SyncTopology(); return _centerOfMass; }
        set
        {
            _centerOfMassSet = true;
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            State?.World.CenterOfMassChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        State?.World.MarkBodyShapesDirty(this);
    }

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassField => _centerOfMass;
    internal void SetAutoCenterOfMass(Vector3 c) => _centerOfMass = c;

    /// <summary>The centre of mass in the world.</summary>
    public Vector3 worldCenterOfMass => State != null ? (Vector3)State.Body.Position : transform.TransformPoint(_centerOfMass);

    /// <summary>Position of the object as simulated (the transform may show an interpolated pose).</summary>
    public Vector3 position
    {
        get
        {
            if (State == null) return transform.position;
            State.World.SyncTopology();
            return (Vector3)State.Body.Position - Vector3.Transform(_centerOfMass, (Quaternion)State.Body.Orientation);
        }
        set { if (State != null) State.World.Teleport(this, value, rotation); else transform.position = value; }
    }

    public Quaternion rotation
    {
        get => State != null ? Quaternion.Normalize(State.Body.Orientation) : transform.rotation;
        set { if (State != null) State.World.Teleport(this, position, Quaternion.Normalize(value)); else transform.rotation = value; }
    }

    public Vector3 velocity
    {
        get => State != null ? (Vector3)State.Body.Velocity : _pendingVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (State == null) { _pendingVelocity = value; return; }
            State.Body.Velocity = value;
            State.UserVelocity = value;
            if (value != Vector3.Zero) State.Body.SetActivationState(true);
        }
    }

    /// <summary>Spin in rad/s about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => State != null ? (Vector3)State.Body.AngularVelocity : _pendingAngular;
        set
        {
            if (!IsFinite(value)) return;
            if (State == null) { _pendingAngular = value; return; }
            State.Body.AngularVelocity = value;
            State.UserAngularVelocity = value;
            if (value != Vector3.Zero) State.Body.SetActivationState(true);
        }
    }

    internal Vector3 PendingVelocity => _pendingVelocity;
    internal Vector3 PendingAngular => _pendingAngular;

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (State == null) return _pendingVelocity;
        var b = State.Body;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => State?.World.AddForce(this, force, null, mode);
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => State?.World.AddForce(this, force, worldPoint, mode);

    /// <summary>A torque about the world axes (N·m for Force; rad/s² for Acceleration; …).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => State?.World.AddTorque(this, torque, mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>An outward push from a point, fading with distance up to <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var c = worldCenterOfMass;
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var d = c - from;
        float dist = d.Length();
        if (radius > 0f && dist > radius) return;
        float k = radius > 0f ? 1f - dist / radius : 1f;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForceAtPosition(dir * explosionForce * k, c, mode);
    }

    // ---- kinematic moves ----

    /// <summary>Moves the body to a position during the next physics step (a kinematic body sweeps there and pushes what it meets).</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) return;
        if (State == null) { transform.position = target; return; }
        State.MoveTarget = target;
    }

    /// <summary>Turns the body to a rotation during the next physics step (the kinematic rotation call).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (State == null) { transform.rotation = target; return; }
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-12f) return;
        State.RotateTarget = Quaternion.Normalize(target);
    }

    // ---- sleep ----

    public void Sleep() { if (State != null) { State.Body.Velocity = JVector.Zero; State.Body.AngularVelocity = JVector.Zero; State.Body.SetActivationState(false); } }
    public void WakeUp() => State?.Body.SetActivationState(true);
    public bool IsSleeping() => State != null && !State.Body.IsActive && State.Body.MotionType != MotionType.Static;

    // ---- lifecycle ----

    internal override void OnAttachedInternal()
    {
        if (gameObject.activeInHierarchy) PhysicsWorld.Current.Register(this);
    }

    internal override void OnActiveChangedInternal(bool active)
    {
        if (active) PhysicsWorld.Current.Register(this);
        else PhysicsWorld.Existing?.Unregister(this, park: true);
    }

    internal override void OnDetachedInternal() => PhysicsWorld.Existing?.Unregister(this);

    internal override void ResetForCopy()
    {
        // A copy gets its own simulated body when it is attached; it starts from the original's velocity.
        if (State != null) { _pendingVelocity = State.Body.Velocity; _pendingAngular = State.Body.AngularVelocity; }
        State = null;
        Parked = null;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    string Describe() => IsAttached ? $"{gameObject.name}.Rigidbody" : "Rigidbody";
}

/// <summary>The physics side of a registered body.</summary>
internal sealed class BodyState
{
    public readonly PhysicsWorld World;
    public readonly RigidBody Body;
    public readonly List<Collider> Colliders = new();
    public bool ShapesDirty = true;
    public bool MassDirty = true;
    public int Depth;
    public Transform? Parent;
    public int WorldIndex = -1;

    // Poses of the object's transform (not the centre of mass) after the last two steps, for interpolation.
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    public bool ShowingBlend;

    // What the transform held when physics last wrote or checked it.
    public int SeenVersion = -1;
    public Vector3 SeenPos;
    public Quaternion SeenRot = Quaternion.Identity;

    public Vector3? MoveTarget;
    public Quaternion? RotateTarget;
    public Vector3 UserVelocity, UserAngularVelocity;
    /// <summary>Set for a step in which a kinematic body follows a pose given by game code.</summary>
    public bool FollowingTransform;
    public Vector3 FollowPos;
    public Quaternion FollowRot;

    public float AppliedLinearDamping = -1f, AppliedAngularDamping = -1f;
    /// <summary>Centre of mass the Jitter body's position currently stands for.</summary>
    public Vector3 LastCom;
    /// <summary>After the step, put a kinematic body exactly on its target and give it back its own velocity.</summary>
    public bool SnapAfter;
    /// <summary>Steps this body has been through (Jitter leaves a new body out of its first one).</summary>
    public int Steps;
    public bool CcdOn;

    public BodyState(PhysicsWorld world, RigidBody body) { World = world; Body = body; }

    // The trigger scan of a kinematic body: the fixed shapes within a box around it, asked of the tree again
    // only when the body leaves that box or the fixed world changes.
    public Jitter2.LinearMath.JBoundingBox ScanBox, StepBox;
    public int ScanVersion = -1;
    public Vector3? ScanLastCentre;
    public readonly List<Jitter2.Collision.Shapes.RigidBodyShape> ScanFixed = new();

    /// <summary>Back to the state of a new body, for a body switched on again (its Jitter body is reused).</summary>
    public void ResetForReuse()
    {
        Colliders.Clear();
        ShapesDirty = MassDirty = true;
        Depth = 0;
        Parent = null;
        WorldIndex = -1;
        PrevPos = CurPos = Vector3.Zero;
        PrevRot = CurRot = Quaternion.Identity;
        ShowingBlend = false;
        SeenVersion = -1;
        SeenPos = Vector3.Zero;
        SeenRot = Quaternion.Identity;
        MoveTarget = null;
        RotateTarget = null;
        UserVelocity = UserAngularVelocity = Vector3.Zero;
        FollowingTransform = false;
        FollowPos = Vector3.Zero;
        FollowRot = Quaternion.Identity;
        AppliedLinearDamping = AppliedAngularDamping = -1f;
        LastCom = Vector3.Zero;
        SnapAfter = false;
        Steps = 0;
        CcdOn = false;
    }
}
