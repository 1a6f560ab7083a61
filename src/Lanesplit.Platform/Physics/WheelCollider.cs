using System.Numerics;
using Jitter2.Dynamics;

namespace Lanesplit.Platform;

/// <summary>
/// A wheel with suspension and tyre grip for the body above it (the bike's two wheels, cars). Each physics step
/// it casts a ray along the body's down direction from the wheel's top point (its transform plus
/// <see cref="center"/>) over the suspension travel plus the radius. On the ground, a spring-damper pushes the
/// body at the contact and the tyre pushes along the ground by the friction curves; the wheel's spin is
/// integrated from the motor torque, the brake torque and the tyre's reaction.
/// <para>
/// Slip, as reported in <see cref="WheelHit"/> and fed to the curves:
/// <list type="bullet">
/// <item><c>forwardSlip</c> is the longitudinal slip ratio (v − ω·r) / max(|v|, |ω·r|, 1 m/s), where v is the
/// contact's ground speed along the wheel's rolling direction and ω·r the tyre's surface speed: 0 = rolling
/// freely, positive = braking (−1 … +1; +1 = locked and sliding), negative = driving (−1 = spinning on the spot).</item>
/// <item><c>sidewaysSlip</c> is the slip angle in radians, atan(vₛ / max(|v|, 1 m/s)), vₛ being the contact's
/// speed toward the wheel's right: positive when the tyre slides to its right. 0.5 is about 29°.</item>
/// </list>
/// The friction force is the curve's value at |slip| × the wheel's load (its suspension force) × the curve's
/// stiffness, opposite to the slip, never more than it takes to end the slip within the step.
/// </para>
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Wheel radius (m).</summary>
    public float radius = 0.5f;
    /// <summary>Wheel mass (kg): with the radius it gives the spin inertia ½·m·r².</summary>
    public float mass = 20f;
    /// <summary>Suspension travel (m).</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Top of the suspension in the object's frame (the wheel's centre when fully compressed).</summary>
    public Vector3 center;
    /// <summary>Spring (N/m), damper (N·s/m) and rest point of the suspension (0.5 = halfway along the travel).</summary>
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    /// <summary>Spin damping of the axle (N·m·s).</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Driving torque on the axle (N·m, positive drives forward).</summary>
    public float motorTorque;
    /// <summary>Braking torque (N·m, not negative): it slows the spin toward standstill.</summary>
    public float brakeTorque;
    /// <summary>Steering angle in degrees about the body's up axis; positive turns right.</summary>
    public float steerAngle;

    float _omega;       // rad/s
    float _spinAngle;   // rad, for the drawn pose
    float _extension;   // m from full compression
    bool _grounded;
    WheelHit _hit;
    float _sprungMass;

    // Results of the step's computation, applied once every wheel has been computed.
    bool _apply;
    Vector3 _impulse, _impulsePoint;
    RigidBody? _groundBody;

    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm => _omega * 60f / (2f * MathF.PI);

    public bool isGrounded => _grounded && isActiveAndEnabled;

    /// <summary>Mass this wheel carries at rest (its share of the body).</summary>
    public float sprungMass => _sprungMass;

    /// <summary>The ground under the wheel in the last step, if it touched.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return isGrounded;
    }

    /// <summary>The wheel's centre and rotation (steer and spin) as last simulated, for drawing it.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var rb = State?.Owner;
        Quaternion frame;
        Vector3 top;
        if (rb?.State is { } bs)
        {
            var rot = (Quaternion)bs.Body.Orientation;
            var objPos = (Vector3)bs.Body.Position - Vector3.Transform(bs.LastCom, rot);
            PhysicsWorldAccess.Relative(this, rb, out var rp, out var rr);
            frame = rot * rr;
            top = objPos + Vector3.Transform(rp + Vector3.Transform(center, rr), rot);
        }
        else
        {
            frame = transform.rotation;
            top = transform.TransformPoint(center);
        }
        var up = Vector3.Transform(Vector3.UnitY, frame);
        float ext = _grounded ? _extension : MathF.Max(0f, suspensionDistance);
        pos = top - up * ext;
        quat = frame * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        _omega = 0f; _spinAngle = 0f; _grounded = false; _hit = default; _apply = false; _groundBody = null;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _grounded = false;
        _apply = false;
        // A wheel switched off is no longer driven or rolled: it does not go on reporting its last speed.
        _omega = 0f;
    }

    float Inertia => MathF.Max(0.5f * MathF.Max(mass, 0.001f) * radius * radius, 1e-4f);

    /// <summary>Reads the state and works out this step's push on the body (applied in <see cref="ApplyStep"/>).</summary>
    internal void ComputeStep(PhysicsWorld world, float dt, float share)
    {
        _apply = false;
        _groundBody = null;
        var rb = State?.Owner;
        if (rb?.State is not { } bs || !float.IsFinite(radius) || radius <= 0f) { _grounded = false; return; }
        var body = bs.Body;
        var rot = (Quaternion)body.Orientation;
        var objPos = (Vector3)body.Position - Vector3.Transform(bs.LastCom, rot);
        PhysicsWorldAccess.Relative(this, rb, out var rp, out var rr);
        var frame = rot * rr;
        var top = objPos + Vector3.Transform(rp + Vector3.Transform(center, rr), rot);
        var up = Vector3.Transform(Vector3.UnitY, frame);
        float travel = MathF.Max(0f, suspensionDistance);
        float inertia = Inertia;
        float tMotor = float.IsFinite(motorTorque) ? motorTorque : 0f;
        float tBrake = float.IsFinite(brakeTorque) ? MathF.Abs(brakeTorque) : 0f;
        _sprungMass = share * rb.mass;

        // The axle turns under the motor, whatever the tyre touches.
        _omega += tMotor / inertia * dt;
        _omega -= wheelDampingRate * _omega / inertia * dt;

        int mask = world.CollisionMask[gameObject.layer] & Physics.DefaultRaycastLayers;
        if (!world.Raycast(top, -up, travel + radius, mask, QueryTriggerInteraction.Ignore, rb, out var ray))
        {
            _grounded = false;
            _hit = default;
            _extension = travel;
            Brake(tBrake, inertia, dt);
            return;
        }
        _grounded = true;
        var n = ray.normal;
        float x = ray.distance - radius;                     // extension now (may be below 0 when bottomed)
        _extension = Math.Clamp(x, 0f, travel);
        var p = ray.point;
        var ground = ray.collider.attachedRigidbody?.State?.Body;
        _groundBody = ground != null && ground.MotionType == MotionType.Dynamic ? ground : null;
        var vGround = ground != null ? (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, p - (Vector3)ground.Position) : Vector3.Zero;
        var vTop = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, top - (Vector3)body.Position);
        var vContact = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, p - (Vector3)body.Position) - vGround;

        // Suspension: the wheel's share of the weight at the rest point, spring and damper about it.
        var sp = suspensionSpring;
        float rest = Math.Clamp(sp.targetPosition, 0f, 1f) * travel;
        float weight = share * rb.mass * world.Gravity.Length();
        // How fast the top closes on the ground: along the ground's normal, so riding fast over flat ground
        // with a little pitch is not mistaken for a bump.
        float compressionSpeed = -Vector3.Dot(vTop - vGround, ray.normal) / MathF.Max(Vector3.Dot(up, ray.normal), 0.2f);
        float force = weight + sp.spring * (rest - x) + sp.damper * compressionSpeed;
        if (x < 0f) force += sp.spring * 10f * -x;           // bump stop when the travel is used up
        if (!float.IsFinite(force) || force < 0f) force = 0f;

        // Tyre frame along the ground.
        var steer = Quaternion.CreateFromAxisAngle(up, (float.IsFinite(steerAngle) ? steerAngle : 0f) * MathF.PI / 180f);
        var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, frame), steer);
        var fDir = fwd - n * Vector3.Dot(fwd, n);
        if (fDir.LengthSquared() < 1e-8f) fDir = Vector3.Cross(Vector3.Transform(Vector3.UnitX, frame), n);
        fDir = Vector3.Normalize(fDir);
        var sDir = Vector3.Normalize(Vector3.Cross(n, fDir));
        float vLong = Vector3.Dot(vContact, fDir);
        float vLat = Vector3.Dot(vContact, sDir);
        // The brake acts first; what it can still hold back keeps a locked wheel from being spun up by the road.
        float before = _omega;
        Brake(tBrake, inertia, dt);
        float slack = _omega == 0f ? MathF.Max(0f, tBrake / inertia * dt - MathF.Abs(before)) * radius : 0f;
        float surf = _omega * radius;

        float load = force;
        float sh = MathF.Max(share, 0.05f);
        float invLong = PhysicsWorld.InverseEffectiveMass(body, p, fDir) / sh;
        float invLat = PhysicsWorld.InverseEffectiveMass(body, p, sDir) / sh;
        // Each force is solved with the slip it leaves behind at the end of the step (a light wheel under a
        // big torque would otherwise flip between gripping and spinning), and never more than ends the slip
        // (this wheel moves its share of the body).
        float denomS = MathF.Max(MathF.Abs(vLong), 1f);
        float u = vLong - surf;
        float kLat = dt * invLat;
        float stiffF = MathF.Max(0f, forwardFriction.stiffness), stiffS = MathF.Max(0f, sidewaysFriction.stiffness);
        float kw = radius * radius / inertia * dt;
        float fxMag = SolveGrip(vLong, surf, invLong * dt, kw, slack, load * stiffF, forwardFriction);
        float fyMag = SolveGrip(MathF.Abs(vLat), kLat, load * stiffS, sidewaysFriction, denomS);
        float fx = -MathF.Sign(u) * fxMag;
        float fy = -MathF.Sign(vLat) * fyMag;
        // One tyre cannot give its full grip both ways at once.
        float mx = MathF.Max(forwardFriction.extremumValue, forwardFriction.asymptoteValue) * stiffF * load;
        float my = MathF.Max(sidewaysFriction.extremumValue, sidewaysFriction.asymptoteValue) * stiffS * load;
        if (mx > 0f && my > 0f)
        {
            float k = (fx / mx) * (fx / mx) + (fy / my) * (fy / my);
            if (k > 1f) { float sc = 1f / MathF.Sqrt(k); fx *= sc; fy *= sc; }
        }
        float vLatAfter = vLat + fy * kLat;
        float vAfter = vLong + fx * invLong * dt, surfAfter = SurfAfter(surf, fx, kw, slack);
        float slipF = (vAfter - surfAfter) / MathF.Max(MathF.Max(MathF.Abs(vAfter), MathF.Abs(surfAfter)), 1f);
        float slipS = MathF.Atan(vLatAfter / denomS);

        // The tyre's push on the ground turns back on the axle.
        _omega = surfAfter / radius;

        var total = n * force + fDir * fx + sDir * fy;
        _impulse = total * dt;
        _impulsePoint = p;
        // A sleeping (or brand-new) body gets no gravity this step, so it gets no wheel push either; the motor wakes it.
        if (!body.IsActive && (tMotor != 0f || MathF.Abs(vLong) > 0.05f)) body.SetActivationState(true);
        _apply = body.MotionType == MotionType.Dynamic && body.IsActive && bs.Steps > 0;
        _hit = new WheelHit
        {
            point = p,
            normal = n,
            forwardDir = fDir,
            sidewaysDir = sDir,
            force = force,
            forwardSlip = slipF,
            sidewaysSlip = slipS,
            collider = ray.collider,
        };
    }

    /// <summary>
    /// The grip force F ≥ 0 for a slip speed <paramref name="slipSpeed"/> that F reduces by F·k within the step:
    /// F = curve(slip left) × load, found by bisection; at most what ends the slip.
    /// </summary>
    static float SolveGrip(float slipSpeed, float k, float load, in WheelFrictionCurve curve, float denom)
    {
        if (slipSpeed <= 0f || load <= 0f) return 0f;
        float hi = k > 0f ? slipSpeed / k : float.MaxValue;
        float peak = MathF.Max(curve.extremumValue, curve.asymptoteValue) * load;
        if (hi > peak) hi = peak;
        float lo = 0f;
        float SlipAt(float f) => MathF.Atan(MathF.Max(0f, slipSpeed - f * k) / denom);
        if (hi - curve.Evaluate(SlipAt(hi)) * load <= 0f) return hi;
        for (int i = 0; i < 14; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (mid - curve.Evaluate(SlipAt(mid)) * load < 0f) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <summary>The longitudinal grip: the slip ratio left at the end of the step is measured between the
    /// body's speed and the tyre's, both after this force (<paramref name="kv"/>, <paramref name="kw"/>: their change per newton).</summary>
    static float SolveGrip(float v, float surf, float kv, float kw, float slack, float load, in WheelFrictionCurve curve)
    {
        float u = v - surf;
        if (u == 0f || load <= 0f) return 0f;
        float sign = -MathF.Sign(u);
        // The force that ends the slip: with a held wheel only the body's speed changes until the brake gives.
        float hi = kv > 0f ? MathF.Abs(u) / kv : float.MaxValue;
        if (hi * kw > slack) hi = (MathF.Abs(u) + slack) / (kv + kw);
        float peak = MathF.Max(curve.extremumValue, curve.asymptoteValue) * load;
        if (hi > peak) hi = peak;
        float lo = 0f;
        float SlipAt(float f)
        {
            float va = v + sign * f * kv, sa = SurfAfter(surf, sign * f, kw, slack);
            return (va - sa) / MathF.Max(MathF.Max(MathF.Abs(va), MathF.Abs(sa)), 1f);
        }
        // h(F) = F − curve(slip left)·load: below zero at 0; at the upper end either the slip is gone or the
        // curve's peak is reached, so h ≥ 0 there (or the whole range grips less than asked).
        if (hi - curve.Evaluate(SlipAt(hi)) * load <= 0f) return hi;
        for (int i = 0; i < 14; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (mid - curve.Evaluate(SlipAt(mid)) * load < 0f) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <summary>Tyre surface speed after the road's push <paramref name="fx"/> on the body (its reaction turns the
    /// wheel), less what a holding brake still absorbs.</summary>
    static float SurfAfter(float surf, float fx, float kw, float slack)
    {
        float d = -fx * kw;
        if (slack > 0f) d = MathF.Sign(d) * MathF.Max(0f, MathF.Abs(d) - slack);
        return surf + d;
    }

    void Brake(float torque, float inertia, float dt)
    {
        float d = torque / inertia * dt;
        if (MathF.Abs(_omega) <= d) _omega = 0f;
        else _omega -= MathF.Sign(_omega) * d;
        if (!float.IsFinite(_omega)) _omega = 0f;
    }

    internal void ApplyStep()
    {
        if (!_apply) return;
        var body = State?.Owner?.State?.Body;
        if (body == null) return;
        Jitter2.LinearMath.JVector imp = _impulse, at = _impulsePoint;
        body.ApplyImpulse(imp, at, true);
        if (_groundBody != null)
        {
            Jitter2.LinearMath.JVector neg = -_impulse;
            _groundBody.ApplyImpulse(neg, at, true);
        }
    }

    internal void AfterStep(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.Tau || _spinAngle < -MathF.Tau) _spinAngle %= MathF.Tau;
    }
}

/// <summary>Relative pose helper shared by the world and its wheels.</summary>
internal static class PhysicsWorldAccess
{
    public static void Relative(Collider c, Rigidbody owner, out Vector3 pos, out Quaternion rot)
    {
        pos = Vector3.Zero; rot = Quaternion.Identity;
        var bodyT = owner.transform;
        for (var t = c.transform; t != null && t != bodyT; t = t.parent)
        {
            pos = t.localPosition + Vector3.Transform(t.localScale * pos, t.localRotation);
            rot = t.localRotation * rot;
        }
        pos *= bodyT.lossyScale;
    }
}
