namespace Lanesplit.Game.World;

// The roles the world (traffic, scenery, weather) asks the scene for. The components that play them provide them
// when they wake (SceneServices); while nobody provides one, the call is skipped and a reading gives the safe
// default.

/// <summary>The highway's race manager: its night lighting, its thunder and scream sounds, the close-pass tutorial flag.</summary>
public interface IRaceManagerWorld
{
    bool cp_tutorial_done { get; }
    void Weather_Night();
    void Audio_Random_Thunder();
    void Audio_ClosePass_Scream();
}

/// <summary>The city manager's side of the same (night lighting and thunder).</summary>
public interface ICityManagerWorld
{
    void Weather_Night();
    void Audio_Random_Thunder();
    void Audio_ClosePass_Scream();
}

/// <summary>The garage's thunder in the menu.</summary>
public interface IGarageWorld
{
    void Audio_Random_Thunder();
    /// <summary>Lights the workshop for the stored weather (after the scene's weather preset).</summary>
    void ShowWorkshopWeather();
}

/// <summary>The police chase's report of a patrol car hitting traffic.</summary>
public interface IPoliceWorld
{
    void TrafficHit(MoveObject car);
}

/// <summary>How fast the player rides, in the game's unit (m/s × 2.7): the player's reference point measures it.</summary>
public interface IRideSpeed
{
    float rideSpeed { get; }
}

/// <summary>How far the ride camera looks down, in degrees: the rain leans with it.</summary>
public interface ICameraPitch
{
    float cameraPitch { get; }
}
