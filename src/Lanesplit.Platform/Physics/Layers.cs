namespace Lanesplit.Platform;

/// <summary>
/// The engine's 32 object layers by name. Cameras cull by layer, ray casts filter by layer, and the collision
/// matrix (<see cref="Physics.IgnoreLayerCollision"/>) says which layers touch.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>The player's bike body (what city props such as the contact pushers react to).</summary>
    public const int Bike = 8;
    public const int Traffic = 9;
    /// <summary>The rider's body, hidden by the inside camera view.</summary>
    public const int playerObject = 10;
    /// <summary>The rider's first-person hands, shown only by the inside camera view.</summary>
    public const int handsObject = 11;
    public const int Ragdoll = 12;
    public const int Road = 13;
    public const int Scenery = 14;
    public const int Police = 15;
    public const int Props = 16;

    /// <summary>The names the engine starts with (the game may name more through <see cref="LayerMask.SetLayerName"/>).</summary>
    internal static void NameDefaults(string[] n)
    {
        n[Bike] = "Bike";
        n[Traffic] = "Traffic";
        n[playerObject] = "playerObject";
        n[handsObject] = "handsObject";
        n[Ragdoll] = "Ragdoll";
        n[Road] = "Road";
        n[Scenery] = "Scenery";
        n[Police] = "Police";
        n[Props] = "Props";
    }

    public static string LayerToName(int layer) => LayerMask.LayerToName(layer);
    public static int NameToLayer(string layerName) => LayerMask.NameToLayer(layerName);
}
