using System.Numerics;

namespace Lanesplit.Platform;

internal sealed partial class PhysicsWorld
{
    float[] _shares = new float[8];

    void StepWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        if (_shares.Length < _wheels.Count) _shares = new float[_wheels.Count * 2];
        ComputeShares();
        // Every wheel is worked out from the same state before any of them pushes the body.
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ComputeStep(this, dt, _shares[i]);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplyStep();
    }

    /// <summary>
    /// Each wheel's share of its body's weight: the smallest shares that add up to the whole body and balance
    /// about its centre of mass (two wheels in a line: the lever rule).
    /// </summary>
    void ComputeShares()
    {
        for (int i = 0; i < _wheels.Count; i++) _shares[i] = -1f;
        for (int i = 0; i < _wheels.Count; i++)
        {
            if (_shares[i] >= 0f) continue;
            var owner = _wheels[i].State?.Owner;
            if (owner?.State == null) { _shares[i] = 0f; continue; }
            var com = owner.CenterOfMassField;
            // Sums over the wheels of this body, positions in the body frame about the centre of mass.
            double n = 0, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
            for (int k = i; k < _wheels.Count; k++)
            {
                var w = _wheels[k];
                if (w.State?.Owner != owner) continue;
                var p = WheelPoint(w, owner) - com;
                n++; sx += p.X; sz += p.Z; sxx += p.X * p.X; szz += p.Z * p.Z; sxz += p.X * p.Z;
            }
            Solve(n, sx, sz, sxx, szz, sxz, out double a, out double bx, out double bz);
            double total = 0;
            for (int k = i; k < _wheels.Count; k++)
            {
                var w = _wheels[k];
                if (w.State?.Owner != owner) continue;
                var p = WheelPoint(w, owner) - com;
                double s = Math.Max(0, a + bx * p.X + bz * p.Z);
                _shares[k] = (float)s;
                total += s;
            }
            for (int k = i; k < _wheels.Count; k++)
                if (_wheels[k].State?.Owner == owner) _shares[k] = total > 1e-9 ? (float)(_shares[k] / total) : (float)(1.0 / n);
        }
    }

    static Vector3 WheelPoint(WheelCollider w, Rigidbody owner)
    {
        PhysicsWorldAccess.Relative(w, owner, out var rp, out var rr);
        return rp + Vector3.Transform(w.center, rr);
    }

    /// <summary>s = a + bx·x + bz·z with Σs = 1, Σs·x = 0, Σs·z = 0; dimensions without spread drop out.</summary>
    static void Solve(double n, double sx, double sz, double sxx, double szz, double sxz, out double a, out double bx, out double bz)
    {
        a = 1 / n; bx = 0; bz = 0;
        double vx = sxx - sx * sx / n, vz = szz - sz * sz / n, cxz = sxz - sx * sz / n;
        bool hasX = vx > 1e-6, hasZ = vz > 1e-6;
        if (hasX && hasZ && vx * vz - cxz * cxz > 1e-9)
        {
            // Centred sums: the balance conditions decouple from the total.
            double det = vx * vz - cxz * cxz;
            double mx = -sx / n, mz = -sz / n;   // Σs·x = 0 with s = 1/n + bx(x − x̄) + bz(z − z̄)
            bx = (mx * vz - mz * cxz) / det;
            bz = (mz * vx - mx * cxz) / det;
        }
        else if (hasZ) bz = -(sz / n) / vz;
        else if (hasX) bx = -(sx / n) / vx;
        // Express in raw coordinates: s = 1/n + bx(x − x̄) + bz(z − z̄).
        a = 1 / n - bx * sx / n - bz * sz / n;
    }

    readonly Dictionary<PhysicsJoint, (ulong, ulong)> _jointPairs = new();
    readonly HashSet<(ulong, ulong)> _ignoredPairs = new();

    /// <summary>Joined bodies do not collide with each other unless the joint says so.</summary>
    public void SetPairIgnored(PhysicsJoint j, Jitter2.Dynamics.RigidBody? a, Jitter2.Dynamics.RigidBody? b)
    {
        if (_jointPairs.Remove(j, out var old))
        {
            _ignoredPairs.Clear();
            foreach (var p in _jointPairs.Values) _ignoredPairs.Add(p);
        }
        if (a == null || b == null) return;
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        _jointPairs[j] = key;
        _ignoredPairs.Add(key);
    }

    bool PairIgnored(Jitter2.Collision.IDynamicTreeProxy pa, Jitter2.Collision.IDynamicTreeProxy pb)
    {
        if (_ignoredPairs.Count == 0) return false;
        if (pa is not Jitter2.Collision.Shapes.RigidBodyShape sa || pb is not Jitter2.Collision.Shapes.RigidBodyShape sb) return false;
        if (sa.RigidBody == null || sb.RigidBody == null) return false;
        ulong x = sa.RigidBody.RigidBodyId, y = sb.RigidBody.RigidBodyId;
        return _ignoredPairs.Contains(x < y ? (x, y) : (y, x));
    }

    public void AddJoint(PhysicsJoint j) { if (!_joints.Contains(j)) { _joints.Add(j); j.Dirty = true; } }
    public void RemoveJoint(PhysicsJoint j) { j.Release(this); _joints.Remove(j); }
}
