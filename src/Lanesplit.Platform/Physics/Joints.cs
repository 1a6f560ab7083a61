namespace Lanesplit.Platform;

public abstract class PhysicsJoint : Component
{
    internal bool Dirty;
    internal bool Uses(Rigidbody rb) => false;
    internal void Release(PhysicsWorld w) { }
    internal void Build(PhysicsWorld w) { Dirty = false; }
}
