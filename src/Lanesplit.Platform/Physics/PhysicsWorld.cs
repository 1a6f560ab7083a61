using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

/// <summary>
/// The simulated world of one engine: keeps Jitter bodies in step with the objects, steps them from the
/// engine's fixed step, writes the poses back (blended between steps for drawing) and delivers trigger and
/// contact callbacks after each step.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    static PhysicsWorld? _current;

    /// <summary>The world of the current engine (made on first use).</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var e = Engine.Current;
            var c = _current;
            if (c != null && c.Engine == e) return c;
            c?.Dispose();
            _current = c = new PhysicsWorld(e);
            return c;
        }
    }

    /// <summary>The world of the current engine if one was made; null otherwise (nothing to remove from).</summary>
    public static PhysicsWorld? Existing
    {
        get { var c = _current; return c != null && c.Engine == Engine.Current ? c : null; }
    }

    public readonly Engine Engine;
    public readonly World World;

    // Settings of this world (the Physics facade reads and writes them).
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public readonly int[] CollisionMask = new int[32];
    public bool QueriesHitTriggers = true;

    readonly List<BodyState> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<WheelCollider> _wheels = new();
    readonly List<PhysicsJoint> _joints = new();
    readonly HashSet<Collider> _dirtyColliders = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    bool _bodyOrderDirty;
    bool _disposed;
    bool _stepping;

    /// <summary>True while the world is inside its step (callbacks come after it).</summary>
    public bool Stepping => _stepping;

    public long StepCount { get; private set; }

    PhysicsWorld(Engine engine)
    {
        PhysicsWarmUp.Run();
        Engine = engine;
        World = new World();
        World.SubstepCount = 1;
        World.BroadPhaseFilter = this;
        World.NarrowPhaseFilter = this;
        World.Gravity = Gravity;
        for (int i = 0; i < 32; i++) CollisionMask[i] = -1;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        GameReport.Register("physics", ReportSection);
        engine.FixedStepStartHooks.Add(RestoreSimulatedPoses);
        engine.FixedStepHooks.Add(Step);
        engine.AfterPhysicsHooks.Add(ShowBlendedPoses);
    }

    /// <summary>The run report's physics section: what is simulated and what a step costs.</summary>
    static object? ReportSection()
    {
        var w = _current;
        if (w == null || w._disposed) return null;
        return new Dictionary<string, object?>
        {
            ["steps"] = w.StepCount,
            ["bodies"] = w._bodies.Count,
            ["colliders"] = w._colliders.Count,
            ["wheels"] = w._wheels.Count,
            ["joints"] = w._joints.Count,
            ["stepMicrosecondsMean"] = w.StepCount > 0 ? Math.Round(w._stepTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / w.StepCount, 1) : 0.0,
            ["stepMicrosecondsMax"] = Math.Round(w._stepTicksMax * 1e6 / System.Diagnostics.Stopwatch.Frequency, 1),
        };
    }

    long _stepTicks, _stepTicksMax;

    void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.FixedStepStartHooks.Remove(RestoreSimulatedPoses);
        Engine.FixedStepHooks.Remove(Step);
        Engine.AfterPhysicsHooks.Remove(ShowBlendedPoses);
        foreach (var b in _bodies) if (b.Body.Tag is Rigidbody rb) rb.State = null;
        foreach (var c in _colliders) c.State = null;
        World.Dispose();
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        OwnedShape s => s.Owner,
        OwnedTriangle t => t.Owner,
        _ => null,
    };

    // ================= registration =================

    public void Register(Rigidbody rb)
    {
        if (rb.State != null || _disposed) return;
        // A body switched on again takes back the Jitter body it had (nothing new is made for pooled objects).
        var s = rb.Parked is { } parked && parked.World == this && parked.Body.IsValid ? parked : null;
        rb.Parked = null;
        RigidBody body;
        if (s != null)
        {
            s.ResetForReuse();
            body = s.Body;
            body.EnableCcd = false;
        }
        else
        {
            body = World.CreateRigidBody();
            s = new BodyState(this, body);
            body.BeginCollide += _onBegin;
            body.EndCollide += _onEnd;
        }
        rb.State = s;
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.Damping = (0f, 0f);
        var t = rb.transform;
        var p = t.position; var r = t.rotation;
        body.Orientation = r;
        body.Position = p;
        body.Velocity = rb.PendingVelocity;
        body.AngularVelocity = rb.PendingAngular;
        s.UserVelocity = rb.PendingVelocity;
        s.UserAngularVelocity = rb.PendingAngular;
        s.PrevPos = s.CurPos = p; s.PrevRot = s.CurRot = r;
        RememberSeen(s, t);
        body.SetActivationState(true);
        s.Depth = DepthOf(t);
        s.Parent = t.parent;
        _bodies.Add(s);
        _bodyOrderDirty = true;
        s.ShapesDirty = s.MassDirty = true;
        ApplyConstraintsAxes(rb, s);
        // Colliders below this body (down to the next body) now belong to it.
        _registerScratch.Clear();
        rb.gameObject.GetComponentsInChildren(_registerScratch, true);
        foreach (var c in _registerScratch) if (c.State != null) _dirtyColliders.Add(c);
        _registerScratch.Clear();
        foreach (var j in _joints) if (j.Uses(rb)) j.Dirty = true;
    }

    static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var a = t.parent; a != null; a = a.parent) depth++;
        return depth;
    }

    /// <summary>Objects moved to another parent: bodies write their poses in a new order, colliders may change body.</summary>
    void CheckHierarchy()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var t = ((Rigidbody)s.Body.Tag!).transform;
            if (t.parent == s.Parent) continue;
            s.Parent = t.parent;
            s.Depth = DepthOf(t);
            _bodyOrderDirty = true;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var st = c.State!;
            if (c.transform.parent != st.Parent) _dirtyColliders.Add(c);
        }
    }

    /// <summary>Parts of a body moved by the game (a leaning body, a suspension arm) take their new place.</summary>
    void UpdateCompoundPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var rb = (Rigidbody)s.Body.Tag!;
            var bt = rb.transform;
            bool massChanged = false;
            foreach (var c in s.Colliders)
            {
                if (c.transform == bt) continue;
                var st = c.State!;
                ComputeRelative(c, rb, out var p, out var r, out var sc);
                if (Vector3.DistanceSquared(p, st.RelPos) < 1e-10f && MathF.Abs(Quaternion.Dot(r, st.RelRot)) > 0.9999999f) continue;
                if (Vector3.DistanceSquared(sc, st.RelScale) > 1e-10f) { s.ShapesDirty = true; break; }
                st.RelPos = p; st.RelRot = r;
                foreach (var sh in st.Shapes) if (sh is OwnedShape os) os.Place(p, r, s.LastCom);
                if (!c.isTrigger) massChanged = true;
            }
            if (massChanged) s.MassDirty = true;
        }
    }

    /// <summary>
    /// Takes a body out of the simulation. Switched off (<paramref name="park"/>) it keeps its Jitter body, with no
    /// shapes and fixed in place so nothing can touch it, for when it is switched on again; destroyed, the body goes.
    /// </summary>
    public void Unregister(Rigidbody rb, bool park = false)
    {
        var s = rb.State;
        if (s == null)
        {
            if (!park && rb.Parked is { } gone)
            {
                rb.Parked = null;
                if (!_disposed && gone.World == this && gone.Body.IsValid) World.Remove(gone.Body);
            }
            return;
        }
        foreach (var c in s.Colliders) if (c.State != null) { c.State.Shapes.Clear(); c.State.Owner = null; _dirtyColliders.Add(c); }
        foreach (var c in _colliders) if (c.State != null && c.State.Owner == rb) { c.State.Owner = null; _dirtyColliders.Add(c); }
        s.Colliders.Clear();
        foreach (var j in _joints) if (j.Uses(rb)) j.Release(this);
        ForgetShapesOf(s.Body);
        PurgeContacts(s.Body);
        _bodies.Remove(s);
        rb.State = null;
        if (_disposed) return;
        if (!park)
        {
            World.Remove(s.Body);
            return;
        }
        RemoveAllShapes(s.Body);
        s.Body.Velocity = JVector.Zero;
        s.Body.AngularVelocity = JVector.Zero;
        s.Body.MotionType = MotionType.Static;
        rb.Parked = s;
    }

    public void Register(Collider c)
    {
        if (c.State != null || _disposed) return;
        c.State = c.Parked ?? new ColliderState();
        c.Parked = null;
        _colliders.Add(c);
        if (c is WheelCollider w) _wheels.Add(w);
        _dirtyColliders.Add(c);
    }

    /// <summary>Takes a collider out; switched off (<paramref name="park"/>) it keeps its state and built shapes for later.</summary>
    public void Unregister(Collider c, bool park = false)
    {
        var st = c.State;
        if (st == null)
        {
            if (!park && c.Parked is { } gone)
            {
                c.Parked = null;
                DropParkedOwnBody(gone);
            }
            return;
        }
        if (park && st.OwnBody != null && !_disposed)
        {
            // Fixed scenery switched off keeps its body, emptied, for when it is switched on again.
            var own = st.OwnBody;
            ForgetShapesOf(own);
            PurgeContacts(own);
            RemoveAllShapes(own);
            DropParkedOwnBody(st);
            st.ParkedOwnBody = own;
            st.OwnBody = null;
        }
        Detach(c);
        _colliders.Remove(c);
        if (c is WheelCollider w) _wheels.Remove(w);
        _dirtyColliders.Remove(c);
        PurgeTriggers(c);
        PurgeContacts(c);
        c.State = null;
        if (park)
        {
            st.ResetForReuse();
            c.Parked = st;
        }
    }

    public void MarkShapeDirty(Collider c) { if (c.State != null) _dirtyColliders.Add(c); }

    public void MarkBodyShapesDirty(Rigidbody rb) { if (rb.State != null) rb.State.ShapesDirty = true; }

    public void MassChanged(Rigidbody rb) { if (rb.State != null) rb.State.MassDirty = true; }

    public void KinematicChanged(Rigidbody rb)
    {
        var s = rb.State;
        if (s == null) return;
        s.Body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        s.UserVelocity = s.Body.Velocity;
        s.UserAngularVelocity = s.Body.AngularVelocity;
        if (rb.isKinematic) { s.UserVelocity = Vector3.Zero; s.UserAngularVelocity = Vector3.Zero; s.Body.Velocity = JVector.Zero; s.Body.AngularVelocity = JVector.Zero; }
        s.MassDirty = true;
        s.Body.SetActivationState(true);
        // Joints are laid down again from the pose the bodies have now (a ragdoll leaving its animation).
        foreach (var j in _joints) if (j.Uses(rb)) j.Dirty = true;
    }

    public void ConstraintsChanged(Rigidbody rb)
    {
        var s = rb.State;
        if (s == null) return;
        ApplyConstraintsAxes(rb, s);
        s.MassDirty = true;
    }

    static void ApplyConstraintsAxes(Rigidbody rb, BodyState s)
    {
        var c = rb.constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if (s.Body.AllowedMotion != axes) s.Body.AllowedMotion = axes;
    }

    public void CenterOfMassChanged(Rigidbody rb)
    {
        var s = rb.State;
        if (s == null) return;
        if (s.ShapesDirty) return;
        bool hasTriangles = false;
        foreach (var sh in s.Body.Shapes) if (sh is not OwnedShape) { hasTriangles = true; break; }
        if (hasTriangles) { s.ShapesDirty = true; return; }
        // Keep the object where it is and move the body's centre (its Jitter position) under it.
        var objPos = TransformFramePos(s, rb);
        foreach (var sh in s.Body.Shapes)
            if (sh is OwnedShape os) os.Translation = os.BaseTranslation - rb.centerOfMassRaw();
        s.Body.Position = objPos + Vector3.Transform(rb.centerOfMassRaw(), (Quaternion)s.Body.Orientation);
        s.LastCom = rb.centerOfMassRaw();
        s.MassDirty = true;
    }

    static Vector3 TransformFramePos(BodyState s, Rigidbody rb) =>
        (Vector3)s.Body.Position - Vector3.Transform(s.LastCom, (Quaternion)s.Body.Orientation);

    // ================= topology =================

    /// <summary>Puts every changed collider into its body (or into the scenery) and rebuilds changed bodies.</summary>
    public void SyncTopology()
    {
        if (_dirtyColliders.Count > 0)
        {
            var list = _scratchColliders;
            list.Clear();
            list.AddRange(_dirtyColliders);
            _dirtyColliders.Clear();
            foreach (var c in list) Place(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            if (s.ShapesDirty) RebuildBody(s);
            if (s.MassDirty) ApplyMass(s);
        }
        if (_bodyOrderDirty)
        {
            _bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _bodyOrderDirty = false;
        }
        foreach (var j in _joints) if (j.Dirty) j.Build(this);
    }

    readonly List<Collider> _scratchColliders = new();
    readonly List<Collider> _registerScratch = new();

    void Detach(Collider c)
    {
        var st = c.State!;
        if (st.Owner?.State is { } os && st.OwnBody == null)
        {
            os.Colliders.Remove(c);
            os.ShapesDirty = true;
        }
        if (st.OwnBody != null)
        {
            ForgetShapesOf(st.OwnBody);
            PurgeContacts(st.OwnBody);
            if (!_disposed) World.Remove(st.OwnBody);
            st.OwnBody = null;
            _fixedVersion++;
        }
        st.Shapes.Clear();
        st.Owner = null;
    }

    void Place(Collider c)
    {
        var st = c.State;
        if (st == null || !c.IsAttached || c.destroyed) return;
        Detach(c);
        var owner = c.FindOwner();
        st.Owner = owner;
        st.Parent = c.transform.parent;
        // A collider that no longer stands on its own has no use for a body kept from before.
        if (!c.HasShapes || (owner != null && c is not MeshCollider)) DropParkedOwnBody(st);
        if (!c.HasShapes) return;
        var t = c.transform;
        // Solid parts and trigger volumes of a body are shapes of that body (triggers carry no mass).
        if (owner != null && c is not MeshCollider)
        {
            owner.State!.Colliders.Add(c);
            owner.State.ShapesDirty = true;
            return;
        }
        if (owner != null && c is MeshCollider)
            Log.Warn($"{c.gameObject.name}: a mesh collider cannot move with a body; it stays fixed where it is");
        // Own body: fixed scenery (a static trigger volume included); one kept from before is used again.
        var body = st.ParkedOwnBody is { IsValid: true } kept ? kept : World.CreateRigidBody();
        st.ParkedOwnBody = null;
        body.Tag = c;
        body.Damping = (0f, 0f);
        var scale = t.lossyScale;
        st.RelScale = scale;
        _shapeScratch.Clear();
        if (st.CacheFits(asPart: false, scale)) _shapeScratch.AddRange(st.ShapeCache);
        else
        {
            c.BuildShapes(_shapeScratch, Vector3.Zero, Quaternion.Identity, scale);
            st.Remember(_shapeScratch, asPart: false, scale);
        }
        body.MotionType = MotionType.Static;
        body.Position = t.position;
        body.Orientation = t.rotation;
        st.SeenVersion = t.version;
        st.SeenPos = t.position; st.SeenRot = t.rotation;
        foreach (var sh in _shapeScratch)
        {
            body.AddShape(sh, MassInertiaUpdateMode.Preserve);
            st.Shapes.Add(sh);
            _shapeOwners[sh.ShapeId] = c;
        }
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        st.OwnBody = body;
        _fixedVersion++;
    }

    /// <summary>The collider's pose in its body's (unscaled) frame, from the local values up the chain.</summary>
    static void ComputeRelative(Collider c, Rigidbody owner, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        pos = Vector3.Zero; rot = Quaternion.Identity; scale = Vector3.One;
        var bodyT = owner.transform;
        for (var t = c.transform; t != null && t != bodyT; t = t.parent)
        {
            pos = t.localPosition + Vector3.Transform(t.localScale * pos, t.localRotation);
            rot = t.localRotation * rot;
            scale *= t.localScale;
        }
        var bs = bodyT.lossyScale;
        pos *= bs;
        scale *= bs;
    }

    void RebuildBody(BodyState s)
    {
        var rb = (Rigidbody)s.Body.Tag!;
        var objPos = TransformFramePos(s, rb);
        var objRot = (Quaternion)s.Body.Orientation;
        ForgetShapesOf(s.Body);
        RemoveAllShapes(s.Body);
        // Automatic centre of mass: volume-weighted centre of the solid colliders.
        float vol = 0f; Vector3 sum = Vector3.Zero;
        foreach (var c in s.Colliders)
        {
            var st = c.State!;
            ComputeRelative(c, rb, out st.RelPos, out st.RelRot, out st.RelScale);
            st.Shapes.Clear();
            if (c.isTrigger) continue;
            var (v, centre) = c.MassGeometry(st.RelScale);
            vol += v;
            sum += v * (st.RelPos + Vector3.Transform(centre, st.RelRot));
        }
        if (!rb.CenterOfMassSet) rb.SetAutoCenterOfMass(vol > 0f ? sum / vol : Vector3.Zero);
        var com = rb.centerOfMassRaw();
        float friction = 0f, bounce = 0f; int n = 0;
        foreach (var c in s.Colliders)
        {
            var st = c.State!;
            _shapeScratch.Clear();
            if (st.CacheFits(asPart: true, st.RelScale))
            {
                // The same geometry as last time: put the shapes built then where the collider sits now.
                foreach (var sh in st.ShapeCache)
                {
                    ((OwnedShape)sh).Place(st.RelPos, st.RelRot, com);
                    _shapeScratch.Add(sh);
                }
            }
            else
            {
                c.BuildShapes(_shapeScratch, st.RelPos - com, st.RelRot, st.RelScale);
                bool placeable = true;
                foreach (var sh in _shapeScratch)
                    if (sh is OwnedShape os) os.BaseTranslation += com;
                    else placeable = false;
                // only shapes that can be placed again are kept
                if (placeable) st.Remember(_shapeScratch, asPart: true, st.RelScale);
                else st.ShapeCache.Clear();
            }
            foreach (var sh in _shapeScratch)
            {
                s.Body.AddShape(sh, MassInertiaUpdateMode.Preserve);
                st.Shapes.Add(sh);
                _shapeOwners[sh.ShapeId] = c;
            }
            if (!c.isTrigger) { friction += c.Friction; bounce = MathF.Max(bounce, c.Bounciness); n++; }
        }
        s.Body.Friction = n > 0 ? friction / n : 0.6f;
        s.Body.Restitution = bounce;
        s.LastCom = com;
        s.Body.Position = objPos + Vector3.Transform(com, objRot);
        s.ShapesDirty = false;
        s.MassDirty = true;
    }

    /// <summary>Takes every shape off a body one at a time, last first (Jitter's bulk removal allocates a set and an enumerator).</summary>
    void RemoveAllShapes(RigidBody body)
    {
        if (body.MotionType == MotionType.Static && body.Shapes.Count > 0) _fixedVersion++;
        for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    void DropParkedOwnBody(ColliderState st)
    {
        if (st.ParkedOwnBody is { } b && !_disposed && b.IsValid) { World.Remove(b); _fixedVersion++; }
        st.ParkedOwnBody = null;
    }

    void ApplyMass(BodyState s)
    {
        s.MassDirty = false;
        var rb = (Rigidbody)s.Body.Tag!;
        if (s.Body.MotionType != MotionType.Dynamic) return;
        SetMassFromSolidShapes(s.Body, rb.mass);
        var c = rb.constraints;
        bool lx = (c & RigidbodyConstraints.FreezeRotationX) != 0, ly = (c & RigidbodyConstraints.FreezeRotationY) != 0, lz = (c & RigidbodyConstraints.FreezeRotationZ) != 0;
        if (lx || ly || lz)
        {
            // A rotation lock about the body's own axis: no torque or impulse can turn it about that axis.
            var inv = s.Body.InverseInertia;
            if (lx) { inv.M11 = 0; inv.M12 = 0; inv.M13 = 0; }
            if (ly) { inv.M12 = 0; inv.M22 = 0; inv.M23 = 0; }
            if (lz) { inv.M13 = 0; inv.M23 = 0; inv.M33 = 0; }
            s.Body.SetMassInertia(inv, 1f / rb.mass, true);
        }
    }

    /// <summary>Inertia of the solid shapes (trigger volumes weigh nothing), scaled to the body's mass.</summary>
    static void SetMassFromSolidShapes(RigidBody body, float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var sh in body.Shapes)
        {
            if (sh is OwnedShape os && os.Owner.isTrigger) continue;
            sh.CalculateMassInertia(out var si, out _, out float sm);
            inertia = JSymmetricMatrix.Add(inertia, si);
            total += sm;
        }
        if (total <= 1e-9f)
        {
            body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f), mass, false);
            return;
        }
        body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / total), mass, false);
    }

    void ForgetShapesOf(RigidBody body)
    {
        foreach (var sh in body.Shapes) _shapeOwners.Remove(sh.ShapeId);
    }

    // ================= poses =================

    static void RememberSeen(BodyState s, Transform t)
    {
        s.SeenVersion = t.version;
        s.SeenPos = t.position;
        s.SeenRot = t.rotation;
    }

    static bool MovedByCode(BodyState s, Transform t)
    {
        if (t.version == s.SeenVersion) return false;
        var p = t.position; var r = t.rotation;
        if (p == s.SeenPos && r == s.SeenRot) { s.SeenVersion = t.version; return false; }
        return true;
    }

    /// <summary>Puts the simulated pose back on transforms that show a blended one, so FixedUpdate reads the real pose.</summary>
    void RestoreSimulatedPoses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            if (!s.ShowingBlend) continue;
            s.ShowingBlend = false;
            var t = ((Rigidbody)s.Body.Tag!).transform;
            if (t.version != s.SeenVersion) continue;   // moved by game code since: the step takes that pose
            t.SetPositionAndRotation(s.CurPos, s.CurRot);
            RememberSeen(s, t);
        }
    }

    /// <summary>Shows each moving body between its last two simulated poses.</summary>
    void ShowBlendedPoses(float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var rb = (Rigidbody)s.Body.Tag!;
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || s.FollowingTransform) continue;
            if (s.PrevPos == s.CurPos && s.PrevRot == s.CurRot) continue;
            var t = rb.transform;
            if (t.version != s.SeenVersion) continue;
            var p = Vector3.Lerp(s.PrevPos, s.CurPos, alpha);
            var r = Quaternion.Slerp(s.PrevRot, s.CurRot, alpha);
            t.SetPositionAndRotation(p, r);
            RememberSeen(s, t);
            s.ShowingBlend = true;
        }
    }

    /// <summary>Moves a body at once (its transform too), keeping its velocity.</summary>
    public void Teleport(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var s = rb.State!;
        SyncTopology();
        s.Body.Orientation = rot;
        s.Body.Position = pos + Vector3.Transform(s.LastCom, rot);
        s.PrevPos = s.CurPos = pos; s.PrevRot = s.CurRot = rot;
        s.ShowingBlend = false;
        var t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        RememberSeen(s, t);
        s.Body.SetActivationState(true);
    }

    // ================= forces =================

    public void AddForce(Rigidbody rb, Vector3 force, Vector3? at, ForceMode mode)
    {
        var s = rb.State;
        if (s == null || s.Body.MotionType != MotionType.Dynamic) return;
        if (!float.IsFinite(force.X + force.Y + force.Z)) return;
        SyncTopology();
        float dt = Time.fixedDeltaTime;
        // Continuous forces act over one step; they are given to the body as the step's impulse right away,
        // so a force added in FixedUpdate acts in this very step.
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (rb.mass * dt),
            ForceMode.Impulse => force,
            _ => force * rb.mass,
        };
        JVector j = impulse;
        if (at.HasValue) { JVector p = at.Value; s.Body.ApplyImpulse(j, p, true); }
        else s.Body.ApplyImpulse(j, true);
    }

    public void AddTorque(Rigidbody rb, Vector3 torque, ForceMode mode)
    {
        var s = rb.State;
        if (s == null || s.Body.MotionType != MotionType.Dynamic) return;
        if (!float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        SyncTopology();
        float dt = Time.fixedDeltaTime;
        Vector3 dw;
        if (mode == ForceMode.Acceleration) dw = torque * dt;
        else if (mode == ForceMode.VelocityChange) dw = torque;
        else dw = ApplyInverseInertiaWorld(s.Body, mode == ForceMode.Force ? torque * dt : torque);
        s.Body.AngularVelocity = (Vector3)s.Body.AngularVelocity + dw;
        s.Body.SetActivationState(true);
    }

    internal static Vector3 ApplyInverseInertiaWorld(RigidBody body, Vector3 v)
    {
        var q = (Quaternion)body.Orientation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = body.InverseInertia;
        var r = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>1 / effective mass of a body at a world point along a direction (0 for an immovable body).</summary>
    internal static float InverseEffectiveMass(RigidBody body, Vector3 point, Vector3 dir)
    {
        if (body.MotionType != MotionType.Dynamic) return 0f;
        var r = point - (Vector3)body.Position;
        var rxn = Vector3.Cross(r, dir);
        var ang = ApplyInverseInertiaWorld(body, rxn);
        return 1f / body.Mass + Vector3.Dot(rxn, ang);
    }
}

internal static class RigidbodyInternals
{
    /// <summary>The centre of mass without syncing (the world's own reads).</summary>
    public static Vector3 centerOfMassRaw(this Rigidbody rb) => rb.CenterOfMassField;
}
