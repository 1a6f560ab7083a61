using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

internal sealed partial class PhysicsWorld
{
    readonly Action<Arbiter> _onBegin, _onEnd;

    struct BeginRecord
    {
        public Arbiter Arbiter;
        public Vector3 V1, V2;
    }

    // Sized for a busy ride up front: growing them mid-ride would make garbage at the first busy moment.
    const int EventRoom = 256;
    readonly List<BeginRecord> _begins = new(EventRoom);
    readonly List<(Collider A, Collider B)> _ends = new(EventRoom);
    readonly Dictionary<(Collider, Collider), int> _contactCounts = new(EventRoom);
    readonly Dictionary<(Collider, Collider), Vector3> _contactVelocity = new(EventRoom);

    HashSet<(Collider Trigger, Collider Other)> _triggersNow = new(EventRoom), _triggersPrev = new(EventRoom);

    struct PendingEvent
    {
        public int Kind; // 0 trigger enter, 1 trigger exit, 2 collision enter, 3 collision exit, 4 trigger stay
        public Collider Self, Other;
        public Collision? Collision;
    }

    readonly List<PendingEvent> _events = new(EventRoom);

    const float FastSpeed = 10f;

    /// <summary>One physics step outside the frame loop (benchmarks).</summary>
    internal void StepOnce(float dt) => Step(dt);

    /// <summary>One physics step: game changes in, wheels, the simulation, poses out, callbacks.</summary>
    void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _stepping = true;
        try
        {
            CheckHierarchy();
            SyncTopology();
            UpdateCompoundPoses();
            SyncTopology();
            World.Gravity = Gravity;
            for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt);
            for (int i = 0; i < _colliders.Count; i++) FollowOrMove(_colliders[i]);
            StepWheels(dt);
            _triggersNow.Clear();
            _begins.Clear();
            _ends.Clear();
            World.Step(dt, false);
            StepCount++;
            for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i], dt);
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(dt);
            FindTriggersWithoutDynamicBodies();
            CollectTriggerEvents();
            CollectContactEvents();
        }
        finally
        {
            _stepping = false;
            long took = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            _stepTicks += took;
            // The first steps of a scene pay for compiling; the worst case counts from the tenth step on.
            if (StepCount > 10 && took > _stepTicksMax) _stepTicksMax = took;
        }
        Dispatch();
    }

    void PreStep(BodyState s, float dt)
    {
        var rb = (Rigidbody)s.Body.Tag!;
        var body = s.Body;
        var t = rb.transform;
        s.FollowingTransform = false;
        s.SnapAfter = false;
        bool moved = MovedByCode(s, t);
        var com = s.LastCom;
        if (body.MotionType == MotionType.Kinematic)
        {
            Vector3? tp = null; Quaternion? tr = null;
            if (moved) { tp = t.position; tr = t.rotation; s.FollowingTransform = true; RememberSeen(s, t); }
            if (s.MoveTarget.HasValue) tp = s.MoveTarget;
            if (s.RotateTarget.HasValue) tr = s.RotateTarget;
            s.MoveTarget = null; s.RotateTarget = null;
            if (tp.HasValue || tr.HasValue)
            {
                var curRot = (Quaternion)body.Orientation;
                var curPos = (Vector3)body.Position - Vector3.Transform(com, curRot);
                var targetPos = tp ?? curPos;
                var targetRot = tr ?? curRot;
                var delta = targetPos - curPos;
                var dq = targetRot * Quaternion.Conjugate(curRot);
                if (dq.W < 0) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                // A body placed before its first step (a copy put at its spawn point, a pooled car switched on)
                // jumps there; only moves of a running body sweep.
                if (s.Steps == 0 || delta.Length() / dt > rb.maxKinematicSweepSpeed || angle / dt > 60f)
                {
                    body.Orientation = targetRot;
                    body.Position = targetPos + Vector3.Transform(com, targetRot);
                    s.PrevPos = s.CurPos = targetPos; s.PrevRot = s.CurRot = targetRot;
                }
                else
                {
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    float sin = axis.Length();
                    var w = sin > 1e-7f ? axis / sin * (angle / dt) : Vector3.Zero;
                    // Sweep there within the step, so what it meets is pushed with the right speed.
                    body.Velocity = s.UserVelocity + delta / dt + Vector3.Cross(w, Vector3.Transform(com, curRot));
                    body.AngularVelocity = s.UserAngularVelocity + w;
                    s.FollowPos = targetPos; s.FollowRot = targetRot;
                    s.SnapAfter = true;
                }
                if (!body.IsActive) body.SetActivationState(true);
            }
            else if (s.UserVelocity != Vector3.Zero || s.UserAngularVelocity != Vector3.Zero)
            {
                body.Velocity = s.UserVelocity;
                body.AngularVelocity = s.UserAngularVelocity;
            }
        }
        else
        {
            if (moved)
            {
                var r = t.rotation;
                body.Orientation = r;
                body.Position = t.position + Vector3.Transform(com, r);
                s.PrevPos = s.CurPos = t.position; s.PrevRot = s.CurRot = r;
                RememberSeen(s, t);
                body.SetActivationState(true);
            }
            if (s.MoveTarget.HasValue || s.RotateTarget.HasValue)
            {
                var r = s.RotateTarget ?? (Quaternion)body.Orientation;
                var p = s.MoveTarget ?? ((Vector3)body.Position - Vector3.Transform(com, (Quaternion)body.Orientation));
                body.Orientation = r;
                body.Position = p + Vector3.Transform(com, r);
                s.MoveTarget = null; s.RotateTarget = null;
                body.SetActivationState(true);
            }
            LockRotation(rb, body);
            var av = (Vector3)body.AngularVelocity;
            float maxW = rb.maxAngularVelocity;
            if (maxW > 0f && av.LengthSquared() > maxW * maxW) body.AngularVelocity = av * (maxW / av.Length());
            float ld = 1f - 1f / (1f + rb.drag * dt), ad = 1f - 1f / (1f + rb.angularDrag * dt);
            if (ld != s.AppliedLinearDamping || ad != s.AppliedAngularDamping)
            {
                body.Damping = (Math.Clamp(ld, 0f, 1f), Math.Clamp(ad, 0f, 1f));
                s.AppliedLinearDamping = ld; s.AppliedAngularDamping = ad;
            }
        }
        // Fast dynamic bodies sweep (speculative contacts): below 10 m/s a step moves too little to pass through
        // anything. Parts held to others by joints (a tumbling rider's limbs) are not swept unless they ask:
        // each is kept near its neighbours by its joint, and sweeping every part of a crash against every road
        // triangle near it costs more than the rest of the step. Kinematic bodies sweep only when they ask;
        // otherwise the dynamic body's sweep meets them.
        bool dynamic = body.MotionType == MotionType.Dynamic;
        bool fast = dynamic && ((Vector3)body.Velocity).LengthSquared() > FastSpeed * FastSpeed;
        bool ccd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete
            ? !dynamic || fast
            : fast && body.Constraints.Count == 0;
        if (ccd != s.CcdOn) { body.EnableCcd = ccd; s.CcdOn = ccd; }
        if (body.AffectedByGravity != rb.useGravity) body.AffectedByGravity = rb.useGravity;
    }

    /// <summary>Removes the spin about locked axes of the body's own frame.</summary>
    static void LockRotation(Rigidbody rb, RigidBody body)
    {
        var c = rb.constraints & RigidbodyConstraints.FreezeRotation;
        if (c == 0) return;
        var q = (Quaternion)body.Orientation;
        var w = Vector3.Transform((Vector3)body.AngularVelocity, Quaternion.Conjugate(q));
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        body.AngularVelocity = Vector3.Transform(w, q);
    }

    /// <summary>Triggers follow their body; scenery moved by game code moves its collider.</summary>
    void FollowOrMove(Collider c)
    {
        var st = c.State;
        if (st?.OwnBody == null) return;
        var body = st.OwnBody;
        var t = c.transform;
        if (t.version == st.SeenVersion) return;
        st.SeenVersion = t.version;
        var p = t.position; var r = t.rotation;
        if (p == st.SeenPos && r == st.SeenRot) return;
        if (!Near(t.lossyScale, st.RelScale)) { _dirtyColliders.Add(c); return; }
        st.SeenPos = p; st.SeenRot = r;
        // Only the trigger scans near where it was or now is need to ask the tree again.
        if (body.Shapes.Count > 0) _fixedMoved.Add((body, MergedBox(body)));
        body.Position = p;
        body.Orientation = r;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    void PostStep(BodyState s, float dt)
    {
        var rb = (Rigidbody)s.Body.Tag!;
        var body = s.Body;
        s.Steps++;
        if (s.SnapAfter)
        {
            // The sweep ends on the target up to rounding; only a real miss is corrected (moving a body is not free).
            var want = s.FollowPos + Vector3.Transform(s.LastCom, s.FollowRot);
            var gotRot = (Quaternion)body.Orientation;
            if (Vector3.DistanceSquared((Vector3)body.Position, want) > 1e-8f || MathF.Abs(Quaternion.Dot(gotRot, s.FollowRot)) < 0.9999999f)
            {
                body.Orientation = s.FollowRot;
                body.Position = want;
            }
            body.Velocity = s.UserVelocity;
            body.AngularVelocity = s.UserAngularVelocity;
        }
        var rot = Quaternion.Normalize(body.Orientation);
        var pos = (Vector3)body.Position - Vector3.Transform(s.LastCom, rot);
        var t = rb.transform;
        if (s.FollowingTransform)
        {
            // Game code owns this pose; nothing to write.
            s.PrevPos = s.CurPos = pos; s.PrevRot = s.CurRot = rot;
            return;
        }
        s.PrevPos = s.CurPos; s.PrevRot = s.CurRot;
        s.CurPos = pos; s.CurRot = rot;
        if (s.PrevPos == pos && s.PrevRot == rot && !s.ShowingBlend && t.version == s.SeenVersion) return;
        t.SetPositionAndRotation(pos, rot);
        RememberSeen(s, t);
        s.ShowingBlend = false;
    }

    // ================= filters =================

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a == b) return false;
        int la = a.gameObject.layer, lb = b.gameObject.layer;
        if ((CollisionMask[la] & (1 << lb)) == 0) return false;
        if (PairIgnored(proxyA, proxyB)) return false;
        bool ta = a.isTrigger, tb = b.isTrigger;
        if (!ta && !tb)
        {
            // Two bodies that nothing pushes (scenery, kinematic traffic) have no contact to solve.
            var ma = (proxyA as RigidBodyShape)?.RigidBody?.MotionType ?? MotionType.Static;
            var mb = (proxyB as RigidBodyShape)?.RigidBody?.MotionType ?? MotionType.Static;
            return ma == MotionType.Dynamic || mb == MotionType.Dynamic;
        }
        if (ta && tb) return false;
        var trigger = ta ? a : b;
        var other = ta ? b : a;
        var to = trigger.State?.Owner; var oo = other.State?.Owner;
        if (to != null && to == oo) return false;
        if (to == null && oo == null) return false;
        // Triangles of scenery meshes count by their bounding boxes: cheap, and a road is a road.
        if ((ta ? proxyB : proxyA) is OwnedTriangle) { _triggersNow.Add((trigger, other)); return false; }
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = OwnerOf(shapeA);
        var b = OwnerOf(shapeB);
        if (a != null && b != null && (a.isTrigger || b.isTrigger))
        {
            if (penetration >= 0f)
            {
                if (a.isTrigger) _triggersNow.Add((a, b));
                else _triggersNow.Add((b, a));
            }
            return false;
        }
        if (shapeA is TriangleShape || shapeB is TriangleShape)
            return _edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    // ================= events =================

    void OnBeginCollide(Arbiter arb)
    {
        for (int i = 0; i < _begins.Count; i++) if (_begins[i].Arbiter == arb) return;
        _begins.Add(new BeginRecord { Arbiter = arb, V1 = arb.Body1.Velocity, V2 = arb.Body2.Velocity });
    }

    void OnEndCollide(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        var key = data.Key;
        if (!_shapeOwners.TryGetValue(key.Key1, out var a) || !_shapeOwners.TryGetValue(key.Key2, out var b)) return;
        for (int i = 0; i < _ends.Count; i++) if (_ends[i] == (a, b)) return;
        _ends.Add((a, b));
    }

    static (Collider, Collider) PairKey(Collider a, Collider b) => a.Id < b.Id ? (a, b) : (b, a);

    void CollectContactEvents()
    {
        foreach (var rec in _begins)
        {
            var arb = rec.Arbiter;
            if (arb.Body1 == null || arb.Body2 == null) continue;
            ref var data = ref arb.Handle.Data;
            var key = data.Key;
            if (!_shapeOwners.TryGetValue(key.Key1, out var c1) || !_shapeOwners.TryGetValue(key.Key2, out var c2)) continue;
            if (c1.isTrigger || c2.isTrigger) continue;
            var pk = PairKey(c1, c2);
            _contactCounts.TryGetValue(pk, out int n);
            _contactCounts[pk] = n + 1;
            if (n > 0) continue;
            // Which collider sits on Body1?
            bool c1OnBody1 = BodyOf(c1) == arb.Body1;
            var onB1 = c1OnBody1 ? c1 : c2;
            var onB2 = c1OnBody1 ? c2 : c1;
            var v1 = c1OnBody1 ? rec.V1 : rec.V2;
            var v2 = c1OnBody1 ? rec.V2 : rec.V1;
            if (BodyOf(onB1) != arb.Body1) { v1 = rec.V1; v2 = rec.V2; }
            int count = 0;
            for (int k = 0; k < 4; k++)
                if ((data.UsageMask & (1u << k)) != 0 || (data.UsageMask & (1u << (k + 4))) != 0) count++;
            var col1 = RentCollision(onB2, onB1, v2 - v1, count);
            var col2 = RentCollision(onB1, onB2, v1 - v2, count);
            Vector3 impulse = Vector3.Zero;
            var p1 = (Vector3)arb.Body1.Position;
            int at = 0;
            for (int k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (1u << k)) == 0 && (data.UsageMask & (1u << (k + 4))) == 0) continue;
                var ct = k == 0 ? data.Contact0 : k == 1 ? data.Contact1 : k == 2 ? data.Contact2 : data.Contact3;
                var n1 = (Vector3)ct.Normal;
                var point = p1 + (Vector3)ct.RelativePosition1;
                // Jitter's normal points from body 1 toward body 2; each receiver gets it pointing at itself.
                col1.contacts[at] = new ContactPoint { point = point, normal = -n1, thisCollider = onB1, otherCollider = onB2 };
                col2.contacts[at] = new ContactPoint { point = point, normal = n1, thisCollider = onB2, otherCollider = onB1 };
                at++;
                impulse += n1 * ct.Impulse;
            }
            col1.impulse = -impulse;
            col2.impulse = impulse;
            _contactVelocity[pk] = v1 - v2;
            _events.Add(new PendingEvent { Kind = 2, Self = onB1, Other = onB2, Collision = col1 });
            _events.Add(new PendingEvent { Kind = 2, Self = onB2, Other = onB1, Collision = col2 });
        }
        foreach (var (a, b) in _ends)
        {
            var pk = PairKey(a, b);
            if (!_contactCounts.TryGetValue(pk, out int n)) continue;
            if (n > 1) { _contactCounts[pk] = n - 1; continue; }
            _contactCounts.Remove(pk);
            _contactVelocity.Remove(pk);
            _events.Add(new PendingEvent { Kind = 3, Self = a, Other = b, Collision = RentCollision(b, a, Vector3.Zero, 0) });
            _events.Add(new PendingEvent { Kind = 3, Self = b, Other = a, Collision = RentCollision(a, b, Vector3.Zero, 0) });
        }
    }

    // Contact reports are handed to the game only for the length of its callbacks (nothing keeps one), so
    // they are reused: a crash into traffic makes new ones every step otherwise.
    readonly List<Collision> _collisionPool = new();
    int _collisionsRented;

    Collision RentCollision(Collider other, Collider self, Vector3 relativeVelocity, int contacts)
    {
        if (_collisionsRented == _collisionPool.Count) _collisionPool.Add(new Collision());
        var c = _collisionPool[_collisionsRented++];
        c.collider = other;
        c.thisCollider = self;
        c.relativeVelocity = relativeVelocity;
        c.impulse = Vector3.Zero;
        c.contacts = c.ContactArray(contacts);
        return c;
    }

    static RigidBody? BodyOf(Collider c)
    {
        var st = c.State;
        if (st == null) return null;
        if (st.OwnBody != null) return st.OwnBody;
        return st.Owner?.State?.Body;
    }

    readonly List<IDynamicTreeProxy> _triggerCandidates = new(EventRoom);
    readonly List<BodyState> _kinematicScan = new(EventRoom);

    /// <summary>Bumped whenever a fixed shape appears, goes or moves: every kinematic body's list of fixed shapes near it is then asked again.</summary>
    int _fixedVersion;

    /// <summary>Fixed bodies moved by game code this step, with the box each had before.</summary>
    readonly List<(RigidBody Body, JBoundingBox Was)> _fixedMoved = new(EventRoom);

    /// <summary>
    /// The solver only looks at pairs with a dynamic body, so trigger volumes meeting kinematic traffic or
    /// scenery are found here, for each moving kinematic body: against the fixed shapes near it (kept from a
    /// query of the tree with a box a little larger than the body's, asked again only when the body leaves
    /// that box or a fixed shape changes) and against the other kinematic bodies, whose boxes are compared
    /// directly since they move every step.
    /// </summary>
    void FindTriggersWithoutDynamicBodies()
    {
        // Every kinematic body with shapes and its box, in order along x (the road runs along x).
        var kinematic = _kinematicScan;
        kinematic.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            if (s.Body.MotionType != MotionType.Kinematic || s.Body.Shapes.Count == 0) continue;
            s.StepBox = MergedBox(s.Body);
            kinematic.Add(s);
        }
        for (int i = 1; i < kinematic.Count; i++)
        {
            // insertion sort: the order changes little from one step to the next
            var s = kinematic[i];
            int j = i - 1;
            while (j >= 0 && kinematic[j].StepBox.Min.X > s.StepBox.Min.X) { kinematic[j + 1] = kinematic[j]; j--; }
            kinematic[j + 1] = s;
        }
        for (int m = 0; m < _fixedMoved.Count; m++)
        {
            var (moved, was) = _fixedMoved[m];
            if (moved.Shapes.Count > 0) JBoundingBox.CreateMerged(was, MergedBox(moved), out was);
            _fixedMoved[m] = (moved, was);
        }
        for (int i = 0; i < kinematic.Count; i++)
        {
            var s = kinematic[i];
            var body = s.Body;
            if (!body.IsActive) continue;
            var box = s.StepBox;
            bool stale = s.ScanVersion != _fixedVersion || !Contains(s.ScanBox, box);
            for (int m = 0; m < _fixedMoved.Count && !stale; m++) stale = !JBoundingBox.Disjoint(s.ScanBox, _fixedMoved[m].Was);
            // How far it went since the last step (traffic is moved by its code, so its velocity says nothing).
            var centre = (Vector3)(box.Min + box.Max) * 0.5f;
            float travel = s.ScanLastCentre is { } last ? Vector3.Distance(centre, last) : 0f;
            s.ScanLastCentre = centre;
            if (stale)
            {
                // Room for about eight steps of travel before the tree is asked again.
                float margin = 0.25f + travel * 8f;
                var grown = box;
                grown.Min -= new JVector(margin, margin, margin);
                grown.Max += new JVector(margin, margin, margin);
                s.ScanBox = grown;
                s.ScanVersion = _fixedVersion;
                s.ScanFixed.Clear();
                _triggerCandidates.Clear();
                World.DynamicTree.Query(_triggerCandidates, grown);
                foreach (var proxy in _triggerCandidates)
                    if (proxy is RigidBodyShape fixedShape && fixedShape.RigidBody is { } rb && rb != body && rb.MotionType == MotionType.Static)
                        s.ScanFixed.Add(fixedShape);
                _triggerCandidates.Clear();
            }
            var near = s.ScanFixed;
            for (int k = 0; k < near.Count; k++)
            {
                var other = near[k];
                if (other.RigidBody == null || other.RigidBody == body || other.RigidBody.MotionType != MotionType.Static) continue;
                if (JBoundingBox.Disjoint(box, other.WorldBoundingBox)) continue;
                TriggerPairs(body, other);
            }
            // the kinematic bodies whose boxes reach this one along x, then the full test
            for (int j = 0; j < kinematic.Count; j++)
            {
                var o = kinematic[j];
                if (o.StepBox.Min.X > box.Max.X) break;
                if (o.StepBox.Max.X < box.Min.X) continue;
                if (o == s || JBoundingBox.Disjoint(box, o.StepBox)) continue;
                foreach (var other in o.Body.Shapes) TriggerPairs(body, other);
            }
        }
        kinematic.Clear();
        _fixedMoved.Clear();
    }

    static JBoundingBox MergedBox(RigidBody body)
    {
        var box = body.Shapes[0].WorldBoundingBox;
        for (int k = 1; k < body.Shapes.Count; k++) JBoundingBox.CreateMerged(box, body.Shapes[k].WorldBoundingBox, out box);
        return box;
    }

    static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>The trigger pairs between a kinematic body's shapes and one shape of a body the solver does not look at.</summary>
    void TriggerPairs(RigidBody body, RigidBodyShape other)
    {
        var oc = OwnerOf(other);
        if (oc == null) return;
        foreach (var mine in body.Shapes)
        {
            var mc = OwnerOf(mine);
            if (mc == null || mc.isTrigger == oc.isTrigger) continue;
            var trigger = mc.isTrigger ? mc : oc;
            var touched = mc.isTrigger ? oc : mc;
            if (_triggersNow.Contains((trigger, touched))) continue;
            if ((CollisionMask[trigger.gameObject.layer] & (1 << touched.gameObject.layer)) == 0) continue;
            if (JBoundingBox.Disjoint(mine.WorldBoundingBox, other.WorldBoundingBox)) continue;
            bool overlap = other is TriangleShape || mine is TriangleShape
                || NarrowPhase.Overlap(mine, other, body.Orientation, other.RigidBody!.Orientation, body.Position, other.RigidBody.Position);
            if (overlap) _triggersNow.Add((trigger, touched));
        }
    }

    void CollectTriggerEvents()
    {
        // A pair that was touching stays touching while neither side is awake to test it again.
        foreach (var pair in _triggersPrev)
        {
            if (_triggersNow.Contains(pair)) continue;
            if (pair.Trigger.State == null || pair.Other.State == null) continue;
            var bt = BodyOf(pair.Trigger); var bo = BodyOf(pair.Other);
            bool asleep = (bt == null || !bt.IsActive) && (bo == null || !bo.IsActive);
            if (asleep) _triggersNow.Add(pair);
        }
        foreach (var pair in _triggersNow)
            if (!_triggersPrev.Contains(pair))
            {
                _events.Add(new PendingEvent { Kind = 0, Self = pair.Trigger, Other = pair.Other });
                _events.Add(new PendingEvent { Kind = 0, Self = pair.Other, Other = pair.Trigger });
            }
            else
            {
                // Still inside: only objects that listen for it hear about it every step.
                if (ListensForStay(pair.Trigger)) _events.Add(new PendingEvent { Kind = 4, Self = pair.Trigger, Other = pair.Other });
                if (ListensForStay(pair.Other)) _events.Add(new PendingEvent { Kind = 4, Self = pair.Other, Other = pair.Trigger });
            }
        foreach (var pair in _triggersPrev)
            if (!_triggersNow.Contains(pair) && pair.Trigger.State != null && pair.Other.State != null)
            {
                _events.Add(new PendingEvent { Kind = 1, Self = pair.Trigger, Other = pair.Other });
                _events.Add(new PendingEvent { Kind = 1, Self = pair.Other, Other = pair.Trigger });
            }
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
    }

    static readonly Dictionary<Type, bool> StayListenerTypes = new();

    static bool ListensForStay(Collider c)
    {
        if (!c.IsAttached) return false;
        if (HasStayListener(c.gameObject)) return true;
        var owner = c.State?.Owner;
        return owner != null && owner.gameObject != c.gameObject && HasStayListener(owner.gameObject);
    }

    // Whether an object has a behaviour that hears OnTriggerStay, kept on the object until its components
    // change: asked for every touching pair in every step.
    static bool HasStayListener(GameObject go)
    {
        if (go.StayAnswerVersion != go.ComponentsVersion)
        {
            go.StayListens = FindStayListener(go);
            go.StayAnswerVersion = go.ComponentsVersion;
        }
        return go.StayListens;
    }

    static bool FindStayListener(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            var t = b.GetType();
            bool listens;
            lock (StayListenerTypes)
            {
                if (!StayListenerTypes.TryGetValue(t, out listens))
                {
                    var m = t.GetMethod(nameof(Behaviour.OnTriggerStay), new[] { typeof(Collider) });
                    listens = m != null && m.DeclaringType != typeof(Behaviour);
                    StayListenerTypes[t] = listens;
                }
            }
            if (listens) return true;
        }
        return false;
    }

    // Switching pooled traffic off purges its pairs every few frames: one predicate and one list, kept.
    Collider? _purging;
    Predicate<(Collider Trigger, Collider Other)>? _purgeMatch;
    readonly List<(Collider, Collider)> _purgeGone = new();

    void PurgeTriggers(Collider c)
    {
        if (_triggersPrev.Count == 0 && _triggersNow.Count == 0) return;
        _purging = c;
        _purgeMatch ??= p => p.Trigger == _purging || p.Other == _purging;
        _triggersPrev.RemoveWhere(_purgeMatch);
        _triggersNow.RemoveWhere(_purgeMatch);
        _purging = null;
    }

    void PurgeContacts(Collider c)
    {
        if (_contactCounts.Count == 0) return;
        var gone = _purgeGone;
        gone.Clear();
        foreach (var k in _contactCounts.Keys) if (k.Item1 == c || k.Item2 == c) gone.Add(k);
        foreach (var k in gone) { _contactCounts.Remove(k); _contactVelocity.Remove(k); }
        gone.Clear();
    }

    void PurgeContacts(RigidBody body)
    {
        for (int i = _begins.Count - 1; i >= 0; i--)
            if (_begins[i].Arbiter.Body1 == body || _begins[i].Arbiter.Body2 == body) _begins.RemoveAt(i);
        foreach (var sh in body.Shapes) if (_shapeOwners.TryGetValue(sh.ShapeId, out var c)) PurgeContacts(c);
    }

    readonly List<PendingEvent> _dispatching = new(EventRoom);

    void Dispatch()
    {
        if (_events.Count == 0) { _collisionsRented = 0; return; }
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        _events.Clear();
        foreach (var ev in _dispatching)
        {
            var self = ev.Self;
            if (!self.IsAttached || self.destroyed) continue;
            var go = self.gameObject;
            Send(go, ev);
            var rbGo = self.State?.Owner?.gameObject ?? (self.State == null ? self.FindOwner()?.gameObject : null);
            if (rbGo != null && rbGo != go) Send(rbGo, ev);
        }
        _dispatching.Clear();
        // Events of this step have been heard: their reports can be used again (a step the callbacks started
        // themselves has already handed its own out by now).
        _collisionsRented = 0;
    }

    void Send(GameObject go, in PendingEvent ev)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var list = go.ComponentList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed || !b.Awoken) continue;
            try
            {
                switch (ev.Kind)
                {
                    case 0: b.OnTriggerEnter(ev.Other); break;
                    case 1: b.OnTriggerExit(ev.Other); break;
                    case 4: b.OnTriggerStay(ev.Other); break;
                    case 2: b.OnCollisionEnter(ev.Collision!); break;
                    default: b.OnCollisionExit(ev.Collision!); break;
                }
            }
            catch (Exception e)
            {
                string what = ev.Kind switch { 0 => "OnTriggerEnter", 1 => "OnTriggerExit", 2 => "OnCollisionEnter", 4 => "OnTriggerStay", _ => "OnCollisionExit" };
                Engine.ReportException(b, what, e);
            }
        }
    }
}
