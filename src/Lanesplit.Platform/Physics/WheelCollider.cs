namespace Lanesplit.Platform;

public sealed class WheelCollider : Collider
{
    internal override void BuildShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, System.Numerics.Vector3 pos, System.Numerics.Quaternion rot, System.Numerics.Vector3 scale) { }
    internal override (float, System.Numerics.Vector3) MassGeometry(System.Numerics.Vector3 scale) => (0f, default);
    internal void ComputeStep(PhysicsWorld w, float dt) { }
    internal void ApplyStep() { }
    internal void AfterStep() { }
}
