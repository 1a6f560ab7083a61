using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Adverts;

/// <summary>
/// The house card between rides: a full-screen card with a tip, the next bike to buy or the next career goal.
/// Its close button appears after <see cref="closableAfter"/> seconds of real time (it also counts while the
/// game is stopped). A scene change waits for the card: whatever was to happen next runs when it closes.
/// </summary>
public sealed class HouseCard : Behaviour
{
    public static HouseCard? Instance;

    public GameObject? panel, closeButton;
    public Text? titleText, bodyText, countdownText;
    public float closableAfter = 2f;

    public float shownFor { get; private set; }
    public bool showing { get; private set; }
    readonly List<Action> _afterClose = new();

    public override void Awake()
    {
        Instance = this;
        if (panel.Alive()) panel.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (showing) LocalAdverts.Instance?.InterstitialClosed();
    }

    public void Show(HouseCardContent card)
    {
        showing = true;
        shownFor = 0f;
        if (titleText.Alive()) titleText.text = card.Title;
        if (bodyText.Alive()) bodyText.text = card.Text;
        if (panel.Alive()) panel.SetActive(true);
        if (closeButton.Alive()) closeButton.SetActive(false);
        Draw();
    }

    public override void Update()
    {
        if (!showing) return;
        shownFor += Time.unscaledDeltaTime;
        Draw();
    }

    void Draw()
    {
        bool closable = shownFor >= closableAfter;
        if (closeButton.Alive() && closeButton.activeSelf != closable) closeButton.SetActive(closable);
        if (countdownText.Alive()) countdownText.text = closable ? "" : MathF.Ceiling(closableAfter - shownFor).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The card's close button; before the card may be closed it does nothing.</summary>
    public void Button_Close_Card()
    {
        if (!showing || shownFor < closableAfter) return;
        showing = false;
        if (panel.Alive()) panel.SetActive(false);
        LocalAdverts.Instance?.InterstitialClosed();
        var next = _afterClose.ToArray();
        _afterClose.Clear();
        foreach (var a in next) a();
    }

    /// <summary>Runs <paramref name="next"/> now, or when the card on screen is closed.</summary>
    public static void AfterCard(Action next)
    {
        var card = Instance;
        if (card.Alive() && card.showing) card._afterClose.Add(next);
        else next();
    }

    /// <summary>
    /// A scene's interstitial moment: a card for <paramref name="placement"/> unless the tuning switches
    /// interstitials off or none is ready.
    /// </summary>
    public static void Show_Interstitial(string placement)
    {
        if (SettingsStore.HasKey(LocalAdverts.RconfNoInterstitial)) return;
        var ads = LocalAdverts.Ensure();
        if (ads.IsInterstitialReady()) ads.ShowInterstitial(placement);
    }

    /// <summary>After a card, the scene prepares the next one 2 s later if none is ready.</summary>
    public static void Preload_Interstitial()
    {
        var ads = LocalAdverts.Ensure();
        if (!ads.IsInterstitialReady()) ads.RequestInterstitial();
    }
}

/// <summary>The banner: a thin strip across the top of the screen with one line from the game.</summary>
public sealed class MenuBanner : Behaviour
{
    public static MenuBanner? Instance;

    public GameObject? strip;
    public Text? line;
    /// <summary>Moves down by the strip's height while it shows (the menu's status bar), so nothing hides under it.</summary>
    public RectTransform? pushDown;
    public float height = 56f;
    Vector2 _pushStart;
    bool _pushed;

    public override void Awake()
    {
        Instance = this;
        if (pushDown) _pushStart = pushDown!.anchoredPosition;
        if (strip.Alive()) strip.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        var ads = LocalAdverts.Instance;
        if (ads != null && ads.bannerVisible) Show(true);
    }

    public bool visible => strip.Alive() && strip.activeSelf;

    public void Show(bool on)
    {
        if (on && line) line!.text = BannerLine();
        if (strip.Alive()) strip.SetActive(on);
        if (pushDown && on != _pushed)
        {
            pushDown!.anchoredPosition = on ? _pushStart - new Vector2(0f, height) : _pushStart;
            _pushed = on;
        }
    }

    /// <summary>One tip, or with personalised adverts now and then the next bike within reach.</summary>
    static string BannerLine()
    {
        var ads = LocalAdverts.Ensure();
        var card = HouseCardContent.Make(SettingsStore.GetInt(Keys.HouseCardsShown) + 1, ads.personalised, LocalAdverts.Draws.Next(Menu.GameTexts.Tips.Length));
        return "<color=#FFD040>" + card.Title + "</color>   " + card.Text;
    }
}
