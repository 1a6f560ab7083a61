using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>When the ride's on-screen buttons show: after a touch or mouse press (auto), always, or never.</summary>
public enum OnScreenMode { Auto, On, Off }

/// <summary>
/// Shows the ride's on-screen buttons only while they are used. In auto they appear after a touch or a mouse
/// press on the ride and go again after some seconds of riding with the keyboard or a gamepad; the setting can
/// also keep them on or off.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    /// <summary>The buttons shown and hidden together.</summary>
    public List<GameObject> buttons = new();
    public RideControls? controls;
    /// <summary>Seconds of keyboard or gamepad riding after the last press on the screen before the buttons go.</summary>
    public float hideAfter = 6f;
    public OnScreenMode mode = OnScreenMode.Auto;
    public bool shown;

    public static OnScreenMode Stored()
    {
        if (!SettingsStore.HasKey(Keys.OnScreenControls)) return OnScreenMode.Auto;
        return SettingsStore.GetString(Keys.OnScreenControls) switch
        {
            Keys.OnScreenOnToken => OnScreenMode.On,
            Keys.OnScreenOffToken => OnScreenMode.Off,
            _ => OnScreenMode.Auto,
        };
    }

    public static void Set(OnScreenMode m)
    {
        if (m == OnScreenMode.Auto) SettingsStore.DeleteKey(Keys.OnScreenControls);
        else SettingsStore.SetString(Keys.OnScreenControls, m == OnScreenMode.On ? Keys.OnScreenOnToken : Keys.OnScreenOffToken);
        foreach (var c in GameObject.FindObjectsOfType<OnScreenControls>()) c.mode = m;
    }

    public override void Awake() => mode = Stored();

    public override void Start()
    {
        controls ??= GameObject.FindObjectOfType<RideControls>();
        Show(mode == OnScreenMode.On);
    }

    public override void Update()
    {
        bool want = mode switch
        {
            OnScreenMode.On => true,
            OnScreenMode.Off => false,
            _ => WantedInAuto(),
        };
        if (want != shown) Show(want);
    }

    bool WantedInAuto()
    {
        var c = controls;
        if (c == null) return false;
        float now = Time.unscaledTime;
        // a press on the screen brings them; keys or a gamepad for a while after it take them away
        return c.lastDevice == RideDevice.Pointer || now - c.lastPointerTime < hideAfter;
    }

    void Show(bool on)
    {
        shown = on;
        foreach (var b in buttons) if (b) b.SetActive(on);
    }
}
