#pragma warning disable CS8981 // the back-key component keeps its lower-case name
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// What the back key does in the race scene, offered by the race-scene manager: pause, resume, leave the
/// results to the menu, close the pause settings.
/// </summary>
public interface IRaceBackKey
{
    /// <summary>The ride's heads-up display is showing (the back key only pauses a ride in progress).</summary>
    bool RideDisplayActive { get; }
    void openOptionsPanel();
    void closeOptionsPanel();
    /// <summary>The results panel's way back to the menu.</summary>
    void garage();
    void Exit_Pause_Settings();
}

/// <summary>
/// The back key (Esc, pad B): every screen records itself here when it becomes the visible one, and a back
/// press runs the closing operation of the current screen. The menu and the race scene each have one.
/// </summary>
public class returnButton : Behaviour, Race.IBackButtonTracker
{
    public static returnButton? Instance;

    public int currentLevelID = -1;
    public bool inMainMenu, inOffersPanel, inGarage, inLevelchoose, inCareer, inCareerDescription, inSkins, inSettings,
        inPP, inCredits, inQuit, inBuy, inRate, inVip;
    public bool inResultsPanel, inPaused, inGamePlay, inPausedSettings;

    /// <summary>The race side; found in the scene when not set (the race-scene manager by default).</summary>
    public IRaceBackKey? race;

    bool Race.IBackButtonTracker.isPausedPanelOpen => inPaused || inPausedSettings;

    public override void Awake()
    {
        Instance = this;
        Provide<Race.IBackButtonTracker>(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        currentLevelID = gameObject.scene.buildIndex;
    }

    // A page shown over the screens of this table (the settings' keys and display pages) takes the back key
    // first; it answers true when it used it.
    Func<bool>? _backHandler;

    /// <summary>Lets a page over the current screen take the back key while it is open (null gives it back).</summary>
    public void SetBackHandler(Func<bool>? handler) => _backHandler = handler;

    public override void Update()
    {
        if (!Input.BackKeyUp) return;
        if (_backHandler != null && _backHandler()) return;
        WhereIam();
    }

    void Menu(ref bool flag)
    {
        inMainMenu = inOffersPanel = inGarage = inLevelchoose = inCareer = inCareerDescription = inSkins = inSettings =
            inPP = inCredits = inQuit = inBuy = inRate = inVip = false;
        flag = true;
    }

    void RaceGroup(ref bool flag)
    {
        inResultsPanel = inPaused = inGamePlay = inPausedSettings = false;
        flag = true;
    }

    public void GSV_ImInMainMenu() => Menu(ref inMainMenu);
    public void GSV_ImInOffers() => Menu(ref inOffersPanel);
    public void GSV_ImInGarage() => Menu(ref inGarage);
    public void GSV_ImInLevelChoose() => Menu(ref inLevelchoose);
    public void GSV_ImInCareer() => Menu(ref inCareer);
    public void GSV_ImInCareerDescription() => Menu(ref inCareerDescription);
    public void GSV_ImInSkins() => Menu(ref inSkins);
    public void GSV_ImInSettings() => Menu(ref inSettings);
    public void GSV_ImInPP() => Menu(ref inPP);
    public void GSV_ImInCredits() => Menu(ref inCredits);
    public void GSV_ImInQuit() => Menu(ref inQuit);
    public void GSV_ImInBuy() => Menu(ref inBuy);
    public void GSV_ImInRate() => Menu(ref inRate);
    public void GSV_ImInVip() => Menu(ref inVip);

    public void GSV_ImInGamePlay() => RaceGroup(ref inGamePlay);
    public void GSV_ImInPaused() => RaceGroup(ref inPaused);
    public void GSV_ImInEndScreen() => RaceGroup(ref inResultsPanel);
    public void GSV_ImInPausedSettings() => RaceGroup(ref inPausedSettings);

    /// <summary>The back action of the current screen.</summary>
    public void WhereIam()
    {
        if (currentLevelID < 0) currentLevelID = gameObject.scene.buildIndex;
        if (currentLevelID == 1) RaceBack();
        else if (currentLevelID == 0) MenuBack();
    }

    void RaceBack()
    {
        var r = race ?? GameObject.FindObjectOfType<IRaceBackKey>() ?? RaceManagerBackKey.For(Race.Manager.Instance);
        if (r == null) return;
        if (inGamePlay) { if (r.RideDisplayActive) r.openOptionsPanel(); }
        else if (inPaused) r.closeOptionsPanel();
        else if (inResultsPanel) r.garage();
        else if (inPausedSettings) r.Exit_Pause_Settings();
    }

    void MenuBack()
    {
        var g = garage.Instance;
        if (g == null) return;
        if (inMainMenu) g.Open_Quit_Panel();
        else if (inOffersPanel) g.Exit_OneTime_Offer_Panel_Dismissed();
        else if (inGarage) g.BackButton_BikeToMenu();
        else if (inLevelchoose)
        {
            if (g.gamemode_backbutton.Alive() && g.gamemode_backbutton.activeInHierarchy) g.BackButton_LevelToMenu();
        }
        else if (inCareer) g.BackButton_CareerToLevelchoose();
        else if (inCareerDescription) g.Exit_Career_Description_Panel();
        else if (inSkins) g.BackButton_SkinsToMenu();
        else if (inRate) g.BackButton_RateToMenu();
        else if (inSettings) g.BackButton_SettingsToMenu();
        else if (inPP) g.Exit_PP_Panel();
        else if (inCredits) g.Exit_Credits_Panel();
        else if (inQuit) g.Exit_Quit_Panel();
        else if (inBuy) g.BackButton_BuyMoney();
        else if (inVip) g.Exit_VIP_Panel();
    }
}

/// <summary>The race-scene manager seen from the back key.</summary>
internal sealed class RaceManagerBackKey : IRaceBackKey
{
    readonly Race.Manager _m;
    RaceManagerBackKey(Race.Manager m) => _m = m;

    public static IRaceBackKey? For(Race.Manager? m) => m ? new RaceManagerBackKey(m!) : null;

    public bool RideDisplayActive => _m.gameUI.Alive() && _m.gameUI.activeInHierarchy;
    public void openOptionsPanel() => _m.openOptionsPanel();
    public void closeOptionsPanel() => _m.closeOptionsPanel();
    public void garage() => _m.garage();
    public void Exit_Pause_Settings() => _m.Exit_Pause_Settings();
}
