using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The attract mode's hands in the menu: accepts the first-start consent, opens the level choice, picks a
/// free-ride mode and rides; after a while on the road it goes back to the garage and picks the next mode.
/// It only presses the buttons a player would press.
/// </summary>
public sealed class MenuAutopilot : Behaviour
{
    /// <summary>Seconds a demo ride lasts before the demo returns to the garage.</summary>
    public static float RideSeconds = 40f;
    static int _visits;
    static Engine? _attachedTo;

    /// <summary>The buttons pressed in the garage, one every <see cref="step"/> seconds, for each visit in turn.</summary>
    static readonly string[][] Paths =
    [
        ["Button_Play", "Button_Race", "Button_Ride"],
        ["Button_Garage", "Button_BikeRight", "Button_BikeLeft", "Button_BikeBack", "Button_Play", "Button_TimeTrial", "Button_Ride"],
        ["Button_Play", "Button_Career", "Level_1", "Button_CareerStart"],
    ];

    public float step = 1.4f;
    string[] _path = [];
    int _next;
    float _t;
    bool _inRide;

    public static void Attach()
    {
        // Scene events belong to one engine: attach once per engine.
        if (_attachedTo == Engine.Current) return;
        _attachedTo = Engine.Current;
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Single) return;
            var go = new GameObject("MenuAutopilot");
            go.AddComponent<MenuAutopilot>(a => a._inRide = scene.buildIndex != SceneIndex.Menu);
        };
    }

    public override void Start()
    {
        if (_inRide) return;
        _path = Paths[_visits % Paths.Length];
        _visits++;
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_inRide)
        {
            if (_t >= RideSeconds) { _t = float.MinValue; SceneManager.LoadScene(LanesplitGame.Garage); }
            return;
        }
        if (UiSystem.Current.Click("Button_GdprAccept")) { _t = 0f; return; }
        if (Services.Adverts.HouseCard.Instance is { showing: true } card)
        {
            if (card.shownFor >= card.closableAfter + 0.5f) card.Button_Close_Card();
            return;
        }
        if (splash_screen.Instance && splash_screen.Instance!.isShowing) { _t = 0f; return; }
        if (_t < step || _next >= _path.Length) return;
        _t = 0f;
        string button = _path[_next];
        if (UiSystem.Current.Click(button)) { _next++; return; }
        // A step that cannot be taken (a locked bike, a dialog in front) is skipped; a dialog gets closed.
        foreach (var close in new[] { "Button_RateLater", "Button_WheelieOK", "Button_BuyMoneyClose", "Button_OfferDismiss", "Button_QuitBack" })
            if (UiSystem.Current.Click(close)) return;
        _next++;
    }

    internal static void ResetStatics()
    {
        _visits = 0;
        _attachedTo = null;
    }
}
