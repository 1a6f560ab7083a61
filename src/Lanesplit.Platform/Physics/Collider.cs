namespace Lanesplit.Platform;

// Placeholder shapes of the physics types the lifecycle names; the physics layer fills these in.

/// <summary>A collision shape on an object.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>A contact reported to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public System.Numerics.Vector3 relativeVelocity;
}
