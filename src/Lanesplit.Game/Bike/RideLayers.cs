using Lanesplit.Platform;

namespace Lanesplit.Game.Riding;

/// <summary>The object layers the ride uses, named once for the whole run.</summary>
public static class RideLayers
{
    /// <summary>The player's bike body and wheels.</summary>
    public const int Bike = 8;
    /// <summary>The rider's body, hidden in the rider's-eye view.</summary>
    public const int PlayerObject = 9;
    /// <summary>The first-person hands, shown only in the rider's-eye view.</summary>
    public const int HandsObject = 10;
    /// <summary>The road surface and its barriers.</summary>
    public const int Road = 11;

    static RideLayers() => Name();

    public static void Name()
    {
        LayerMask.SetLayerName(Bike, "bike");
        LayerMask.SetLayerName(PlayerObject, "playerObject");
        LayerMask.SetLayerName(HandsObject, "handsObject");
        LayerMask.SetLayerName(Road, "road");
    }

    /// <summary>What the crash ray never hits: the bike, its rider and the first-person hands.</summary>
    public static int CrashRayIgnore => (1 << Bike) | (1 << PlayerObject) | (1 << HandsObject) | (1 << 2);
}
