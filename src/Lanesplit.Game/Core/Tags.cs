using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// Every object tag the game gives or looks for. Code names tags only through here; a test reads the sources
/// and the built scenes to check that no tag is spelled out elsewhere and that every tag looked for is given
/// to some object.
/// </summary>
public static class Tags
{
    public const string Untagged = GameObject.Untagged;
    public const string MainCamera = Camera.MainCameraTag;
    /// <summary>The player's motorbike.</summary>
    public const string Bike = "bike";
    /// <summary>A drivable surface: the highway's pieces and rails, the city's streets and ramps.</summary>
    public const string Road = "road";
    /// <summary>The highway's drawn road surface, which takes the sunset road look.</summary>
    public const string Street = "Street";
    /// <summary>The highway's gravel shoulders: tyres raise dust on them.</summary>
    public const string Sand = "sand";
    /// <summary>The surface a ground entry of the bike names when its scene does not say.</summary>
    public const string DefaultGround = "street";
    /// <summary>A traffic vehicle.</summary>
    public const string TrafficCar = "traffic_car";
    /// <summary>A waiting patrol car or the police's own objects.</summary>
    public const string Police = "police";
    /// <summary>The chasing police car.</summary>
    public const string PoliceCar = "policeCar";
    /// <summary>The police cars of the bust scene.</summary>
    public const string PoliceCarBusted = "policeCarBusted";
    public const string Tram = "tram";
    public const string Coin = "coin";
    public const string Bridge = "bridge";
}
