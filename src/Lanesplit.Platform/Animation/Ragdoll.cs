namespace Lanesplit.Platform;

/// <summary>
/// Switches a jointed figure between animated and thrown: animated, its bones' bodies are kinematic (the
/// animator moves them) and their colliders off; thrown, the bodies are simulated and the colliders on. The
/// animator itself is the caller's to switch, since the game decides when the rider is handed back to it.
/// </summary>
public static class Ragdoll
{
    /// <summary>Every rigid body under <paramref name="root"/> gets kinematic = !<paramref name="simulated"/>, every collider enabled = <paramref name="simulated"/> (inactive parts too).</summary>
    public static void SetSimulated(GameObject root, bool simulated)
    {
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(includeInactive: true)) rb.isKinematic = !simulated;
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) c.enabled = simulated;
    }
}
