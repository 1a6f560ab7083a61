using Lanesplit.Game.Riding;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

// What the city asks of the other parts of the game. Each part takes part by implementing its interface; while
// a part is absent from the scene (or not built yet) the call is skipped and a reading gives the safe default.

/// <summary>The advert service as the city uses it: banner, interstitials, one rewarded video.</summary>
public interface ICityAdverts
{
    bool IsInterstitialReady();
    void RequestInterstitial();
    void ShowInterstitial(string placement);
    void ShowBanner();
    void HideBanner();
    bool BannerFailedToLoad { get; }
    void LoadBanner();
    void ShowRewardedVideo(string placement);
}

/// <summary>The police chase's side: the player has been caught.</summary>
public interface ICityPolice
{
    bool catchedByPolice { get; }
}

/// <summary>The platform review prompt.</summary>
public interface ICityReview
{
    void RatePanel_prepare();
}

/// <summary>Finds the other side of each link among the loaded objects, or the service registered for the run.</summary>
public static class CityLinks
{
    /// <summary>Services that outlive scenes register here.</summary>
    public static ICityAdverts? Adverts;
    public static ICityReview? Review;
    /// <summary>Set once per run by the garage when the review prompt has been offered (shared with the menu).</summary>
    public static bool rateOncePerSession;

    static T? Find<T>() where T : class => GameObject.FindObjectOfType<T>();

    public static ICityAdverts? Ads => Adverts ?? Find<ICityAdverts>();
    public static BikeControl? Bike => BikeControl.Instance ? BikeControl.Instance : null;
    public static bool CaughtByPolice => Find<ICityPolice>()?.catchedByPolice ?? false;

    public static float BikeSpeed => Bike?.speed ?? WorldLinks.BikeSpeed;
    public static bool Wheelie => Bike?.wheelieOngoing ?? false;
    public static void ClearBikeRequests() => Bike?.StopPointEventsWhenCrash();

    public static void StopRainForBust() => weatherController.Instance?.Stop_Rain_Weather_Busted();

    public static void PrepareReview() => (Review ?? Find<ICityReview>())?.RatePanel_prepare();

    internal static void ResetStatics()
    {
        mapManager.ResetStatics();
        TouchCamera.Instance = null;
        Adverts = null;
        Review = null;
        rateOncePerSession = false;
    }
}
