using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Adverts;

/// <summary>
/// The local advert service: the game's own house cards between rides (interstitials) and the thin strip at
/// the top of the menu (the banner). Nothing is fetched and nothing is sent: what a card shows is drawn from
/// the game itself. With personalised adverts allowed a card may speak of the player's own progress (the next
/// bike within reach, the next career level); without, it only carries general riding tips.
/// </summary>
public sealed class LocalAdverts
{
    public static LocalAdverts? Instance;

    /// <summary>The service for the run, created with the player's stored choice.</summary>
    public static LocalAdverts Ensure()
    {
        if (Instance != null) return Instance;
        Instance = new LocalAdverts();
        Instance.SetConsent(StoredPersonalAds());
        Instance.SetMetaData(DoNotSell, Instance.consent ? "false" : "true");
        return Instance;
    }

    public const string DoNotSell = "do_not_sell";

    /// <summary>The player allows personalised adverts (the advert service's consent flag).</summary>
    public bool consent { get; private set; }

    readonly Dictionary<string, string> _metaData = new();
    public IReadOnlyDictionary<string, string> metaData => _metaData;

    /// <summary>Cards may use the player's progress: consent given and "do_not_sell" not set.</summary>
    public bool personalised => consent && !(_metaData.TryGetValue(DoNotSell, out var v) && v == "true");

    public void SetConsent(bool given) => consent = given;

    public void SetMetaData(string key, string value) => _metaData[key] = value;

    /// <summary>Personalised adverts as stored: only after the player answered the consent dialog; absent counts as allowed.</summary>
    static bool StoredPersonalAds() =>
        SettingsStore.HasKey(Keys.GdprAccept) && (!SettingsStore.HasKey(Keys.GdprPersonalAds) || SettingsStore.GetInt(Keys.GdprPersonalAds) == 1);

    internal static void ResetStatics() => Instance = null;
}
