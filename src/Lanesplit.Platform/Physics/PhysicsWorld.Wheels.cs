namespace Lanesplit.Platform;

internal sealed partial class PhysicsWorld
{
    void StepWheels(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ComputeStep(this, dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplyStep();
    }

    public void AddJoint(PhysicsJoint j) { if (!_joints.Contains(j)) { _joints.Add(j); j.Dirty = true; } }
    public void RemoveJoint(PhysicsJoint j) { j.Release(this); _joints.Remove(j); }
}
