using Lanesplit.Platform;

namespace Lanesplit.Game.Scenes;

/// <summary>
/// The race-scene manager. This file holds the ride values that outlive the scene and that the city manager
/// shares; the frame loop, scoring, crash and results live in the other Manager files.
/// </summary>
public partial class Manager : Behaviour
{
    /// <summary>Distance ridden in this ride, in kilometres of progress.</summary>
    public static float distance;
    /// <summary>Speed and event points of this ride (bonus points are kept apart).</summary>
    public static float scorePoints;
    /// <summary>The ride is stopped (crash, timeout); cleared at scene start and on continue.</summary>
    public static bool gameOver;
    /// <summary>Used by the city scene only.</summary>
    public static float carHighSpeed;
    public static Manager? Instance;

    /// <summary>Program-start values of the ride statics (tests).</summary>
    internal static void ResetRideStatics()
    {
        distance = 0f;
        scorePoints = 0f;
        gameOver = false;
        carHighSpeed = 0f;
        Instance = null;
    }
}
