using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// A short bar of the ride's current keys (or gamepad buttons, when the gamepad rode last) at the start of a
/// ride and while it is paused, so a new player sees what does what.
/// </summary>
public sealed class RidePrompts : Behaviour
{
    public GameObject? bar;
    public Text? text;
    public RideControls? controls;
    /// <summary>Seconds the bar shows at the start of a ride.</summary>
    public float showAtStart = 8f;

    string _shownFor = "";

    public override void Start()
    {
        controls ??= GameObject.FindObjectOfType<RideControls>();
        Update();
    }

    public override void Update()
    {
        var c = controls;
        bool paused = Resolve<IRaceManagerLevelFlow>() is { isPanelPause: true } || Resolve<ICityManagerRide>() is City.mapManager { isPaused: true };
        bool show = c != null && c.enabled && (Time.timeSinceLevelLoad < showAtStart || paused);
        if (bar != null && bar.activeSelf != show) bar.SetActive(show);
        if (!show || text == null || c == null) return;
        bool pad = c.lastDevice == RideDevice.Gamepad;
        string key = (pad ? "pad " : "keys ") + Localization.GetCurrentLanguage();
        if (key == _shownFor) return;
        _shownFor = key;
        text.text = Line(c.bindings, pad);
    }

    /// <summary>"W / UP  GAS   S / DOWN  BRAKE …" for the keyboard, the gamepad's buttons for the gamepad.</summary>
    public static string Line(RideBindings b, bool pad)
    {
        string K(RideAction a) => pad ? RideBindings.Name(b[a].Pad) : b.KeysText(a);
        string steer = pad ? "STICK" : b.KeysText(RideAction.SteerLeft) + "  " + b.KeysText(RideAction.SteerRight);
        static string Item(string keys, string what) => "<color=#FFD040>" + keys + "</color> " + DeviceTexts.Get(what);
        return string.Join("     ", [
            Item(K(RideAction.Throttle), "PromptThrottle"),
            Item(K(RideAction.Brake), "PromptBrake"),
            Item(steer, "PromptSteer"),
            Item(K(RideAction.Boost), "PromptBoost"),
            Item(K(RideAction.Pause), "PromptPause"),
            Item(K(RideAction.CameraView), "PromptView"),
        ]) + "     <color=#FFFFFFA0>" + DeviceTexts.Get("PromptRebind") + "</color>";
    }
}
