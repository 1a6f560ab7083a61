namespace Lanesplit.Game.City;

/// <summary>
/// The platform review prompt, as the city asks for it after a record jump. A prompt provides this to the scene
/// (SceneServices); without one the game counts the review it would have asked for.
/// </summary>
public interface ICityReview
{
    void RatePanel_prepare();
}

/// <summary>Program-start values of the city's statics (tests).</summary>
public static class CityStatics
{
    public static void Reset()
    {
        mapManager.ResetStatics();
        TouchCamera.Instance = null;
    }
}
