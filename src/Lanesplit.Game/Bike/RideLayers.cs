using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>The object layers the ride uses (the engine names them).</summary>
public static class RideLayers
{
    /// <summary>The player's bike body and wheels.</summary>
    public const int Bike = Layers.Bike;
    /// <summary>The rider's body, hidden in the rider's-eye view.</summary>
    public const int PlayerObject = Layers.playerObject;
    /// <summary>The first-person hands, shown only in the rider's-eye view.</summary>
    public const int HandsObject = Layers.handsObject;
    /// <summary>The thrown rider's limbs.</summary>
    public const int Ragdoll = Layers.Ragdoll;
    /// <summary>The road surface and its rails.</summary>
    public const int Road = Layers.Road;

    public static void Name() { }

    /// <summary>The road's guard rails: solid, and a crash when ridden into.</summary>
    public const int Rails = Layers.Props;

    /// <summary>What the crash ray never hits: the bike, its rider, the hands, the ragdoll and the road surface.</summary>
    public const int CrashRayIgnore = (1 << Bike) | (1 << PlayerObject) | (1 << HandsObject) | (1 << Ragdoll) | (1 << Road) | (1 << Layers.IgnoreRaycast);
}
