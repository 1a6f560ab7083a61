using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The attract mode's hands: accepts the first-start consent, then rides every mode of the menu and the career in
/// turn for as long as the game runs. In the garage it presses the buttons a player would press (closing any
/// dialog in the way and stepping back to the main menu when a panel is left open); in a ride it leaves after
/// <see cref="RideSeconds"/>, or, with 0, when the ride has ended on its own and its results are shown.
/// </summary>
public sealed class MenuAutopilot : Behaviour
{
    /// <summary>Seconds a demo ride lasts before the demo returns to the garage; 0 = until the ride ends on its own.</summary>
    public static float RideSeconds = 40f;
    /// <summary>With <see cref="RideSeconds"/> 0: the longest a ride may take (a free city ride never ends on its own).</summary>
    public const float LongestRide = 180f;
    /// <summary>Seconds the results stay up before the demo presses the menu button.</summary>
    public const float ResultsSeconds = 6f;

    static int _turns;
    static Engine? _attachedTo;

    /// <summary>
    /// One turn: the buttons from the main menu into a ride. "#career" is the highest unlocked career pin; a
    /// button marked "?" is pressed only when it is there, and when it is not, the step after it is left out too.
    /// </summary>
    public static readonly (string name, string[] path)[] Turns =
    [
        ("race", ["Button_Play", "Button_Race", "Button_Ride"]),
        ("time trial", ["Button_Garage", "Button_BikeRight", "Button_BikeLeft", "Button_BikeBack", "Button_Play", "Button_TimeTrial", "Button_Ride"]),
        ("career", ["Button_Play", "Button_Career", "#career", "Button_CareerStart"]),
        ("demolition", ["Button_Play", "Button_Demolition", "Button_Ride"]),
        // Close Pass opens once: the first press offers it for a sponsor break, which the demo watches.
        ("close pass", ["Button_Play", "Button_ClosePass", "?Button_ClosePassWatch", "Button_ClosePass", "Button_Ride"]),
        ("city", ["Button_Play", "Button_City", "Button_Ride"]),
    ];

    /// <summary>Dialogs and offers the demo closes when they stand in its way, in the menu and on the road.</summary>
    static readonly string[] Closers =
    [
        "Button_RateLater", "Button_WheelieOK", "Button_BuyMoneyClose", "Button_OfferDismiss", "Button_QuitBack",
        "Button_LanguageDismiss", "Button_DescriptionClose", "Button_UnlockWheelieExit", "Button_ClosePassExit",
        "Button_VipBack", "Button_CityOK", "Button_SkipLevel_Dismiss", "Button_AddTime_Back",
    ];

    public float step = 1.4f;
    string[] _path = [];
    int _next, _misses, _restarts;
    float _t, _rideTime, _resultsTime;
    bool _inRide, _leaving;

    public static void Attach()
    {
        // Scene events belong to one engine: attach once per engine.
        if (_attachedTo == Engine.Current) return;
        _attachedTo = Engine.Current;
        // Every run of the demo starts with the first turn.
        _turns = 0;
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Single) return;
            Add(scene.buildIndex != SceneIndex.Menu);
        };
    }

    public const string ObjectName = "MenuAutopilot";

    /// <summary>The demo's hands in the scene just loaded (a replay of a demo ride puts them back into its ride).</summary>
    public static MenuAutopilot Add(bool inRide) =>
        new GameObject(ObjectName).AddComponent<MenuAutopilot>(a => a._inRide = inRide);

    /// <summary>The turn the next visit to the garage takes.</summary>
    public static int NextTurn => _turns % Turns.Length;

    public override void Start()
    {
        if (_inRide) return;
        _path = Turns[_turns % Turns.Length].path;
        _turns++;
    }

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _t += dt;
        if (_inRide) RideUpdate(dt);
        else MenuUpdate();
    }

    void RideUpdate(float dt)
    {
        if (HouseCardShowing()) return;
        if (_leaving) { Leaving(dt); return; }
        // A sponsor break pays when it has run its course: let it.
        if (BreakRunning()) return;
        _rideTime += dt;
        bool timeUp = RideSeconds > 0f ? _rideTime >= RideSeconds : _rideTime >= LongestRide;
        if (timeUp) { Leave(); return; }
        if (RideSeconds > 0f) return;
        // Until the ride ends on its own: decline the offers that would stretch it, then leave from the results.
        if (_t >= step)
        {
            _t = 0f;
            foreach (var close in Closers)
                if (UiSystem.Current.Click(close)) return;
        }
        if (GameObject.Find("Button_Results_Menu") is { activeInHierarchy: true })
        {
            _resultsTime += dt;
            if (_resultsTime >= ResultsSeconds) Leave();
        }
    }

    float _leaveTime;

    /// <summary>Leaves the ride as a player does, through the pause panel's menu button.</summary>
    void Leave()
    {
        _leaving = true;
        _leaveTime = 0f;
    }

    void Leaving(float dt)
    {
        if (_leaveTime < 0f) return;
        _leaveTime += dt;
        if (UiSystem.Current.Click("Button_Pause_Menu") || UiSystem.Current.Click("Button_Results_Menu")) { _leaveTime = -1f; return; }
        if (_leaveTime < 3f) { UiSystem.Current.Click("Button_Pause"); return; }
        // No way out on screen (a panel in front): go back to the garage as the menu button would.
        _leaveTime = -1f;
        SceneManager.LoadScene(LanesplitGame.Garage);
    }

    static bool BreakRunning() => Services.Adverts.SponsorBreak.Instance is { running: true } b && b && b.isActiveAndEnabled;

    /// <summary>A house advert card in front: closed as soon as it may be. True while one shows.</summary>
    static bool HouseCardShowing()
    {
        // Only a card of this scene counts: a run before this one may have left its last card as the instance.
        if (Services.Adverts.HouseCard.Instance is not { showing: true } card || !card || !card.isActiveAndEnabled) return false;
        if (card.shownFor >= card.closableAfter + 0.5f) card.Button_Close_Card();
        return true;
    }

    void MenuUpdate()
    {
        if (HouseCardShowing()) return;
        if (BreakRunning()) { _t = 0f; return; }
        if (UiSystem.Current.Click("Button_GdprAccept")) { _t = 0f; return; }
        if (splash_screen.Instance.Alive() && splash_screen.Instance.isShowing) { _t = 0f; return; }
        if (_t < step) return;
        _t = 0f;
        if (_next >= _path.Length)
        {
            // Every button pressed and still in the menu: the ride did not start; start the turn again.
            Restart();
            return;
        }
        string button = _path[_next] == "#career" ? CareerPin() : _path[_next].TrimStart('?');
        if (_path[_next].StartsWith('?') && !UiSystem.Current.Click(button))
        {
            _next += 2;
            return;
        }
        if (_path[_next].StartsWith('?')) { Log.Debug($"demo: {button}"); _next++; return; }
        if (UiSystem.Current.Click(button) || (_path[_next] == "#career" && UiSystem.Current.Click(button = "Level_1")))
        {
            Log.Debug($"demo: {button}");
            _next++;
            _misses = 0;
            return;
        }
        // A dialog in front gets closed; a panel left open from the last visit is stepped back from.
        foreach (var close in Closers)
            if (UiSystem.Current.Click(close)) { Log.Debug($"demo: {close}"); return; }
        if (++_misses < 3) return;
        if (_next == 0 || _misses > 6) { Restart(); return; }
        // A step that cannot be taken (a locked bike, a panel that was not needed) is skipped.
        _next++;
        _misses = 0;
    }

    void Restart()
    {
        _misses = 0;
        _next = 0;
        if (++_restarts > 3)
        {
            // This turn cannot be ridden from here (a mode still locked): go on with the next one.
            _restarts = 0;
            _path = Turns[_turns % Turns.Length].path;
            _turns++;
        }
        BackToMainMenu();
    }

    /// <summary>Steps back towards the main menu as the back key does (the main menu's own back opens the quit panel, which is closed again).</summary>
    static void BackToMainMenu()
    {
        if (GameObject.Find("Button_Play") is { activeInHierarchy: true }) return;
        returnButton.Instance?.WhereIam();
    }

    static string CareerPin()
    {
        int level = Math.Clamp(SettingsStore.GetInt(Keys.UnlockedCareerLevel), 1, VelocityManager.CareerLevelCount);
        return "Level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void ResetStatics()
    {
        _turns = 0;
        _attachedTo = null;
        RideSeconds = 40f;
    }
}
