using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Adverts;

/// <summary>
/// The local advert service: the game's own house cards between rides (interstitials) and the thin strip at
/// the top of the menu (the banner). Nothing is fetched and nothing is sent: what a card shows is drawn from
/// the game itself. With personalised adverts allowed a card may speak of the player's own progress (the next
/// bike within reach, the next career level); without, it only carries general riding tips. Each placement
/// shows at most <see cref="capPerWindow"/> cards in a 24-hour window, counted in the store so a restart does
/// not reset the count; the player can switch all of it off ("Show tips between rides").
/// </summary>
public sealed class LocalAdverts
{
    public static LocalAdverts? Instance;

    // The service belongs to one run of the game: a new engine starts a new one.
    static LocalAdverts() => Engine.EngineRestarted += _ => ResetStatics();

    /// <summary>The service for the run, created with the player's stored choices.</summary>
    public static LocalAdverts Ensure()
    {
        if (Instance != null) return Instance;
        Instance = new LocalAdverts();
        Instance.SetConsent(StoredPersonalAds());
        Instance.SetMetaData(DoNotSell, Instance.consent ? "false" : "true");
        return Instance;
    }

    public const string DoNotSell = "do_not_sell";

    /// <summary>The cards' own draws: never the game's shared random numbers, so a card or the banner changes no ride.</summary>
    internal static readonly Random Draws = new(4711);
    public const string RconfNoInterstitial = Keys.RconfNointerstitialAds, RconfNoBanner = Keys.RconfNobannerAds;

    /// <summary>Cards one placement may show in a 24-hour window.</summary>
    public int capPerWindow = 12;
    /// <summary>
    /// Seconds of play between two cards, and before the first one of a run: a player who has just started,
    /// or just closed a card, rides on without one.
    /// </summary>
    public float minSecondsBetweenCards = 180f;
    float _lastCardAt;
    public const float WindowMinutes = 1440f;

    // ---- consent ----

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

    /// <summary>The service runs only once the player has answered the consent dialog.</summary>
    public static bool Started => SettingsStore.HasKey(Keys.GdprAccept);

    /// <summary>The player keeps the house cards and the banner (the settings' "Show tips between rides").</summary>
    public static bool TipsOn => !SettingsStore.HasKey(Keys.HouseCardsOff);

    // ---- interstitial ----

    bool _loaded;

    /// <summary>The placement of the card on screen now, or null.</summary>
    public string? showingPlacement { get; private set; }
    /// <summary>What the last card said.</summary>
    public HouseCardContent? lastCard { get; private set; }

    public bool IsInterstitialReady() =>
        _loaded && showingPlacement == null && TipsOn && Time.unscaledTime - _lastCardAt >= minSecondsBetweenCards;

    /// <summary>Prepares the next card; with the cards switched off there is none to prepare.</summary>
    public void RequestInterstitial()
    {
        if (!Started) return;
        if (!TipsOn)
        {
            LogInit("ad_intFail_" + ErrorText("house cards switched off"));
            LogInit("ad_interstitialLoadFailed");
            return;
        }
        _loaded = true;
    }

    /// <summary>Cards of <paramref name="placement"/> shown in the current 24-hour window.</summary>
    public int ShownInWindow(string placement)
    {
        CheckWindow();
        return ReadCounts(Keys.AdCapCounts).GetValueOrDefault(placement);
    }

    /// <summary>Counts per placement kept under <paramref name="key"/> as "placement=n;placement=n"; unreadable parts count 0.</summary>
    internal static Dictionary<string, int> ReadCounts(string key)
    {
        var counts = new Dictionary<string, int>();
        foreach (var part in SettingsStore.GetString(key).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.LastIndexOf('=');
            if (eq > 0 && int.TryParse(part[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
                counts[part[..eq]] = n;
        }
        return counts;
    }

    internal static void AddCount(string key, string placement)
    {
        var counts = ReadCounts(key);
        counts[placement] = counts.GetValueOrDefault(placement) + 1;
        SettingsStore.SetString(key, string.Join(";", counts.Select(c => c.Key + "=" + c.Value.ToString(CultureInfo.InvariantCulture))));
    }

    public bool IsPlacementCapped(string placement) => ShownInWindow(placement) >= capPerWindow;

    /// <summary>Shows a card for <paramref name="placement"/> when one is ready; otherwise nothing happens.</summary>
    public void ShowInterstitial(string placement)
    {
        if (!IsInterstitialReady()) return;
        if (IsPlacementCapped(placement)) return;
        var view = HouseCard.Instance;
        if (!view)
        {
            LogInit("ad_interstitialShowFailed");
            return;
        }
        _loaded = false;
        showingPlacement = placement;
        AddCount(Keys.AdCapCounts, placement);
        int shown = SettingsStore.GetInt(Keys.HouseCardsShown) + 1;
        SettingsStore.SetInt(Keys.HouseCardsShown, shown);
        lastCard = HouseCardContent.Make(shown, personalised, Draws.Next(GameTexts.Tips.Length));
        view!.Show(lastCard);
        LogInit("ad_interstitialOpened");
    }

    /// <summary>The card was closed.</summary>
    public void InterstitialClosed()
    {
        showingPlacement = null;
        _lastCardAt = Time.unscaledTime;
    }

    /// <summary>Opens a new counting window when none is stored or the stored one has ended; a new window clears the counts.</summary>
    void CheckWindow()
    {
        var now = Device.Now;
        if (long.TryParse(SettingsStore.GetString(Keys.AdCapWindow), NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
        {
            DateTime start;
            try { start = DateTime.FromBinary(packed); }
            catch (ArgumentException) { start = DateTime.MinValue; }
            if (start <= now && now < start.AddMinutes(WindowMinutes)) return;
        }
        SettingsStore.DeleteKey(Keys.AdCapCounts);
        SettingsStore.SetString(Keys.AdCapWindow, now.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    // ---- banner ----

    public bool bannerLoaded { get; private set; }
    public bool bannerVisible { get; private set; }
    public static bool firstLoad, isBannerFailed;

    /// <summary>Prepares the banner; the first one of a run stays hidden until a scene shows it.</summary>
    public void LoadBanner()
    {
        if (!Started || SettingsStore.HasKey(RconfNoBanner)) return;
        if (!TipsOn)
        {
            isBannerFailed = true;
            LogInit("ad_banFail_" + ErrorText("house cards switched off"));
            LogInit("ad_bannerFailed");
            return;
        }
        bannerLoaded = true;
        isBannerFailed = false;
        if (!firstLoad)
        {
            firstLoad = true;
            HideBanner();
        }
        LogInit("ad_bannerOpened");
    }

    public void ShowBanner()
    {
        if (!Started || SettingsStore.HasKey(RconfNoBanner) || !TipsOn) return;
        if (!bannerLoaded) LoadBanner();
        if (!bannerLoaded) return;
        bannerVisible = true;
        MenuBanner.Instance?.Show(true);
    }

    public void HideBanner()
    {
        bannerVisible = false;
        MenuBanner.Instance?.Show(false);
    }

    /// <summary>A scene's "show banner": unless the tuning switches banners off; a banner that failed to load is asked for again.</summary>
    public static void Show_Banner_QVN()
    {
        if (SettingsStore.HasKey(RconfNoBanner)) return;
        var ads = Ensure();
        if (isBannerFailed) ads.LoadBanner();
        ads.ShowBanner();
    }

    /// <summary>A scene's "hide banner": unless the tuning switches banners off.</summary>
    public static void Hide_Banner_QVN()
    {
        if (SettingsStore.HasKey(RconfNoBanner)) return;
        Ensure().HideBanner();
    }

    /// <summary>The player switched the cards off: nothing ready, nothing on screen.</summary>
    public void TipsSwitchedOff()
    {
        _loaded = false;
        HideBanner();
        bannerLoaded = false;
    }

    static void LogInit(string name)
    {
        if (cloud_init.isCloudInit) cloud_init.Loganal(name);
    }

    static string ErrorText(string error) => error.Replace(' ', '_').Replace(":", "");

    internal static void ResetStatics()
    {
        Instance = null;
        firstLoad = isBannerFailed = false;
    }
}

/// <summary>What one house card says: its kind, title and text, all from the game itself.</summary>
public sealed record HouseCardContent(HouseCardKind Kind, string Title, string Text)
{
    /// <summary>
    /// The card for the <paramref name="shown"/>-th card of the install: personalised cards go round a tip, the
    /// next bike to buy and the next career goal (a kind with nothing to say gives way to a tip); other cards
    /// are always tips.
    /// </summary>
    public static HouseCardContent Make(int shown, bool personalised, int tipIndex)
    {
        var kind = personalised ? (HouseCardKind)(shown % 3) : HouseCardKind.Tip;
        if (kind == HouseCardKind.NextBike && NextBike() is { } bike)
        {
            string name = Localization.GetText(Bikes.NameWord(bike.Index));
            string text = string.Format(CultureInfo.InvariantCulture, GameTexts.Get(GameTexts.CardNextBikeText), name,
                MoneyFormat.Dollars(bike.Price), MoneyFormat.Dollars(XPManager.Get_Current_Money()));
            return new(HouseCardKind.NextBike, GameTexts.Get(GameTexts.CardNextBike), text);
        }
        if (kind == HouseCardKind.CareerGoal)
        {
            string text = SettingsStore.HasKey(Keys.Finished50) ? GameTexts.Get(GameTexts.CardCareerDone)
                : string.Format(CultureInfo.InvariantCulture, GameTexts.Get(GameTexts.CardCareerText), NextCareerLevel());
            return new(HouseCardKind.CareerGoal, GameTexts.Get(GameTexts.CardCareer), text);
        }
        var tips = GameTexts.Tips;
        return new(HouseCardKind.Tip, GameTexts.Get(GameTexts.CardTip), GameTexts.Get(tips[Math.Abs(tipIndex) % tips.Length]));
    }

    /// <summary>The cheapest bike the player does not own yet, or null.</summary>
    static BikeData? NextBike() =>
        Bikes.All.Where(b => b.Index > 0 && !SettingsStore.HasKey(Bikes.UnlockKey(b.Index))).OrderBy(b => b.Price).FirstOrDefault();

    /// <summary>The highest career level open to the player.</summary>
    static int NextCareerLevel()
    {
        int level = 1;
        for (int n = 2; n <= CareerLevels.Count; n++)
            if (SettingsStore.HasKey(Keys.UnlockedLevel(n))) level = n;
        return level;
    }
}

public enum HouseCardKind { Tip, NextBike, CareerGoal }
