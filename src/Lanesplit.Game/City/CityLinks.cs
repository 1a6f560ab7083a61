using Lanesplit.Game.Bike;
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
    /// <summary>The review prompt has been offered in this run (the garage's flag, shared with the menu).</summary>
    public static bool rateOncePerSession { get => Menu.garage.rateOncePerSession; set => Menu.garage.rateOncePerSession = value; }

    static T? Find<T>() where T : class => GameObject.FindObjectOfType<T>();

    public static ICityAdverts? Ads => Adverts ?? Find<ICityAdverts>();
    public static BikeControl? Bike => BikeControl.Instance ? BikeControl.Instance : null;
    public static bool CaughtByPolice => Find<ICityPolice>()?.catchedByPolice ?? false;

    public static float BikeSpeed => Bike?.speed ?? WorldLinks.BikeSpeed;
    public static bool Wheelie => Bike?.wheelieOngoing ?? false;
    public static void ClearBikeRequests() => Bike?.StopPointEventsWhenCrash();

    public static void StopRainForBust() => weatherController.Instance?.Stop_Rain_Weather_Busted();

    /// <summary>The platform review: a registered prompt, else the game's own count of asked reviews.</summary>
    public static void PrepareReview()
    {
        var review = Review ?? Find<ICityReview>();
        if (review != null) review.RatePanel_prepare();
        else Services.ReviewPrompt.Requested++;
    }

    internal static void ResetStatics()
    {
        mapManager.ResetStatics();
        TouchCamera.Instance = null;
        Adverts = null;
        Review = null;
    }
}
