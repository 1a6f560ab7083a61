using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the physics step (mass matters).</summary>
    Force = 0,
    /// <summary>A continuous acceleration in m/s² over the physics step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An instant impulse in N·s (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange = 2,
}

/// <summary>
/// Locks of a body's motion. Position locks are along the world axes; rotation locks are about the body's own
/// axes (a locked roll stays locked however the body turns).
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What the drawn pose of a body does between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the last simulated pose.</summary>
    None = 0,
    /// <summary>The transform shows a pose blended between the last two steps (smooth at any frame rate).</summary>
    Interpolate = 1,
}

/// <summary>How hard the engine works to keep a fast body from passing through others.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Continuous (speculative) contacts switch on by themselves once the body moves fast (over 10 m/s),
    /// except for a body held to another by a joint (the parts of a ragdoll move with each other).</summary>
    Discrete = 0,
    /// <summary>Continuous contacts whenever the body moves fast, jointed or not (kinematic: always).</summary>
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicMaterial
{
    public string name = "PhysicMaterial";
    /// <summary>Friction coefficient (0 = ice, 1 = rubber on dry road).</summary>
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = keeps all its speed.</summary>
    public float bounciness;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name; }
}

/// <summary>A ray-cast or shape-cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
    public readonly GameObject gameObject => collider.gameObject;
}

/// <summary>One point of a contact.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Surface normal at the point, pointing from the other collider toward this one.</summary>
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
    /// <summary>Distance between the shapes at the point (negative when they overlap).</summary>
    public float separation;
}

/// <summary>A contact reported to OnCollisionEnter/OnCollisionExit, seen from the receiving object.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    /// <summary>The receiver's own collider of this contact.</summary>
    public Collider thisCollider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of the other body minus the receiver's, at the moment the contact began (m/s).</summary>
    public Vector3 relativeVelocity;
    public ContactPoint[] contacts = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Length;

    // The engine reuses reports between steps: one array per contact count, kept with the report.
    readonly ContactPoint[]?[] _arrays = new ContactPoint[]?[5];

    internal ContactPoint[] ContactArray(int count)
    {
        if (count <= 0) return Array.Empty<ContactPoint>();
        if (count >= _arrays.Length) return new ContactPoint[count];
        return _arrays[count] ??= new ContactPoint[count];
    }
    /// <summary>Total impulse the solver applied in the step the contact began (N·s).</summary>
    public Vector3 impulse;
    public ContactPoint GetContact(int index) => contacts[index];
}

/// <summary>A spring with a damper and a rest target (suspension, hinge springs).</summary>
public struct JointSpring
{
    /// <summary>Stiffness in N/m.</summary>
    public float spring;
    /// <summary>Damping in N·s/m.</summary>
    public float damper;
    /// <summary>For a wheel: rest point along the travel, 0 = fully compressed, 1 = fully extended.</summary>
    public float targetPosition;
}

/// <summary>
/// A tyre's grip as a function of slip: a spline from (0, 0) rising to (extremumSlip, extremumValue), then
/// falling (or rising) to (asymptoteSlip, asymptoteValue), flat beyond. The force is the value × the wheel's
/// load × <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>The curve's value at |slip| (without stiffness).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!float.IsFinite(s)) return asymptoteValue;
        if (extremumSlip <= 0f) return s <= 0f ? 0f : s < asymptoteSlip ? extremumValue : asymptoteValue;
        if (s <= extremumSlip)
        {
            // Rises from 0 with a slope of 1.5 × value/slip and arrives flat at the extremum.
            float t = s / extremumSlip;
            return extremumValue * (1.5f * t - 0.5f * t * t * t);
        }
        if (s >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue;
        {
            // Leaves the extremum flat and arrives flat at the asymptote.
            float t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            float h = t * t * (3f - 2f * t);
            return extremumValue + (asymptoteValue - extremumValue) * h;
        }
    }

    public static WheelFrictionCurve DefaultForward => new()
    { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };

    public static WheelFrictionCurve DefaultSideways => new()
    { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
}

/// <summary>What a wheel touches this step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Wheel's forward and sideways directions along the ground.</summary>
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>The suspension force pushing the body at the contact (N).</summary>
    public float force;
    /// <summary>See <see cref="WheelCollider"/>: longitudinal slip ratio (braking positive, driving negative).</summary>
    public float forwardSlip;
    /// <summary>See <see cref="WheelCollider"/>: slip angle in radians (positive when the tyre slides to its right).</summary>
    public float sidewaysSlip;
    public Collider collider;
}

/// <summary>A soft angular limit of a joint, in degrees.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;
}

/// <summary>Hinge limits in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
}
