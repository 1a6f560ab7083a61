using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The keys and gamepad page of the settings: every ride action with its two keys and its gamepad button.
/// Pressing one waits for the new key or button; one already used elsewhere asks before the two swap. A reset
/// puts the defaults back. The stick's dead zone and the steering sensitivity sit on the same page. Every change
/// is saved at once and the next ride reads it.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public RideBindings bindings = new();

    /// <summary>The page itself (shown over the settings), the waiting card and the swap question.</summary>
    public GameObject? page, capturePanel, conflictPanel;
    public Text? captureAction, captureText, conflictText, deadZoneText, sensitivityText, onScreenText, messageText;
    /// <summary>The captions of the binding buttons, by action and slot (0 key, 1 second key, 2 gamepad).</summary>
    public Text?[][] cells = Array.Empty<Text?[]>();
    public Button?[][] buttons = Array.Empty<Button?[]>();
    public Button? swapButton, cancelButton;
    public Selectable? openedFrom;

    /// <summary>The binding waiting for a key (slot −1: none).</summary>
    public RideAction captureFor;
    public int captureSlot = -1;
    /// <summary>A key that another action uses, waiting for the answer to the swap question.</summary>
    public Key conflictKey;
    public RideAction conflictWith;

    public static readonly float[] SensitivitySteps = [0.2f, 0.5f, 1f];

    // The key that ended a capture is still down: the menus and the back key ignore it until it is let go.
    Key _swallow;
    readonly Func<bool> _keysTaken;
    Func<bool>? _keysTakenBefore;

    public ControlsPage() => _keysTaken = () => captureSlot >= 0 || _swallow != Key.None;

    public bool isOpen => page != null && page.activeSelf;
    public bool isCapturing => captureSlot >= 0;

    public void Open_Controls_Page()
    {
        bindings = RideBindings.Load();
        openedFrom = UiSystem.Current.Focused;
        page?.SetActive(true);
        capturePanel?.SetActive(false);
        conflictPanel?.SetActive(false);
        captureSlot = -1;
        SetMessage("");
        Refresh();
        var first = buttons.Length > 0 ? buttons[0][0] : null;
        first?.Select();
        returnButton.Instance?.SetBackHandler(OnBack);
    }

    public void Close_Controls_Page()
    {
        EndCapture();
        page?.SetActive(false);
        returnButton.Instance?.SetBackHandler(null);
        if (openedFrom != null && openedFrom) openedFrom.Select();
    }

    /// <summary>The back key on this page: cancels a wait or the question, else closes the page.</summary>
    bool OnBack()
    {
        if (_swallow == Key.Escape || _swallow == Key.PadB) { _swallow = Key.None; return true; }
        if (isCapturing) { EndCapture(); return true; }
        if (conflictPanel != null && conflictPanel.activeSelf) { Cancel_Swap(); return true; }
        Close_Controls_Page();
        return true;
    }

    public void Begin_Capture(RideAction action, int slot)
    {
        captureFor = action;
        captureSlot = slot;
        // the key that pressed the button (Enter, pad A) is not the new key
        _captureFrame = Time.frameCount;
        SetMessage("");
        if (captureAction != null) captureAction.text = ActionName(action);
        if (captureText != null) captureText.text = DeviceTexts.Get(slot == 2 ? "PressButton" : "PressKey");
        capturePanel?.SetActive(true);
        var ui = UiSystem.Current;
        if (ui.KeysTaken != _keysTaken) { _keysTakenBefore = ui.KeysTaken; ui.KeysTaken = _keysTaken; }
    }

    void EndCapture()
    {
        captureSlot = -1;
        capturePanel?.SetActive(false);
    }

    public override void Update()
    {
        var s = Input.State;
        if (_swallow != Key.None && !s.GetKey(_swallow)) _swallow = Key.None;
        if (!isCapturing && _swallow == Key.None)
        {
            var ui = UiSystem.Current;
            if (ui.KeysTaken == _keysTaken) { ui.KeysTaken = _keysTakenBefore; _keysTakenBefore = null; }
            return;
        }
        if (!isCapturing || Time.frameCount == _captureFrame) return;
        foreach (var k in s.KeysDown)
        {
            if (k == Key.Escape || k == Key.PadB) { _swallow = k; EndCapture(); return; }
            if (k == Key.Backspace)
            {
                _swallow = k;
                int cleared = captureSlot;
                EndCapture();
                Assign(captureFor, cleared, Key.None);
                return;
            }
            if (RideBindings.IsPad(k) != (captureSlot == 2)) continue;
            _swallow = k;
            var action = captureFor;
            int slot = captureSlot;
            EndCapture();
            if (RideBindings.Reserved(k)) { SetMessage(string.Format(DeviceTexts.Get("KeyReserved"), RideBindings.Name(k))); return; }
            var other = bindings.UsedBy(k, action);
            if (other is RideAction o)
            {
                conflictKey = k; conflictWith = o; captureFor = action; captureSlot = -1; _conflictSlot = slot;
                if (conflictText != null) conflictText.text = string.Format(DeviceTexts.Get("Conflict"), RideBindings.Name(k), ActionName(o));
                conflictPanel?.SetActive(true);
                swapButton?.Select();
                return;
            }
            Assign(action, slot, k);
            return;
        }
    }

    int _conflictSlot, _captureFrame = -1;

    /// <summary>The swap question's yes: the key moves here and the other action takes this one's old key.</summary>
    public void Confirm_Swap()
    {
        conflictPanel?.SetActive(false);
        var mine = bindings[captureFor];
        var theirs = bindings[conflictWith];
        Key old = Slot(mine, _conflictSlot);
        // the other action gives up the key in whichever of its slots holds it, and takes this one's old key there
        bindings[conflictWith] = Replace(theirs, conflictKey, old);
        bindings[captureFor] = With(bindings[captureFor], _conflictSlot, conflictKey);
        Save();
        FocusCell(captureFor, _conflictSlot);
    }

    public void Cancel_Swap()
    {
        conflictPanel?.SetActive(false);
        FocusCell(captureFor, _conflictSlot);
    }

    void Assign(RideAction action, int slot, Key k)
    {
        var mine = bindings[action];
        // the same action's other slot may hold the key already: the two slots trade
        if (k != Key.None) mine = Replace(mine, k, Slot(mine, slot));
        bindings[action] = With(mine, slot, k);
        Save();
        FocusCell(action, slot);
    }

    public void Reset_Defaults()
    {
        bindings.ResetToDefaults();
        Save();
    }

    public void Dead_Zone_Step(int step)
    {
        bindings.deadZone = GameMath.Clamp(MathF.Round((bindings.deadZone + 0.05f * step) * 20f) / 20f, 0f, 0.6f);
        Save();
    }

    public void Dead_Zone_Down() => Dead_Zone_Step(-1);
    public void Dead_Zone_Up() => Dead_Zone_Step(1);

    /// <summary>Steps the steering sensitivity through its three values (the settings' own key and slider values).</summary>
    public void Sensitivity_Next()
    {
        float now = SettingsStore.GetFloat(Keys.SteerSensitivity);
        if (now == 0f) now = 1f;
        int i = Array.IndexOf(SensitivitySteps, now);
        float next = SensitivitySteps[(i + 1) % SensitivitySteps.Length];
        SettingsStore.SetFloat(Keys.SteerSensitivity, next);
        BikeCamera.Instance?.Steer_Sensitivity();
        Refresh();
    }

    public void OnScreen_Next()
    {
        OnScreenControls.Set((OnScreenMode)(((int)OnScreenControls.Stored() + 1) % 3));
        Refresh();
    }

    void Save()
    {
        bindings.Save();
        Refresh();
    }

    void FocusCell(RideAction a, int slot)
    {
        if ((int)a < buttons.Length && buttons[(int)a][slot] is { } b) b.Select();
    }

    void SetMessage(string text)
    {
        if (messageText != null) messageText.text = text;
    }

    public void Refresh()
    {
        foreach (var a in RideBindings.Actions)
        {
            if ((int)a >= cells.Length) break;
            var b = bindings[a];
            var row = cells[(int)a];
            if (row[0] != null) row[0]!.text = RideBindings.Name(b.Key);
            if (row[1] != null) row[1]!.text = RideBindings.Name(b.Key2);
            if (row[2] != null) row[2]!.text = RideBindings.Name(b.Pad);
        }
        if (deadZoneText != null) deadZoneText.text = bindings.deadZone.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        if (sensitivityText != null)
        {
            float v = SettingsStore.GetFloat(Keys.SteerSensitivity);
            int step = v == 0.2f ? 1 : v == 0.5f ? 2 : 3;
            sensitivityText.text = new string('|', step * 2) + "  " + step;
        }
        if (onScreenText != null)
            onScreenText.text = DeviceTexts.Get(OnScreenControls.Stored() switch { OnScreenMode.On => "OnScreenOn", OnScreenMode.Off => "OnScreenOff", _ => "OnScreenAuto" });
    }

    public static string ActionName(RideAction a) => DeviceTexts.Get(a.ToString());

    static Key Slot(Binding b, int slot) => slot switch { 0 => b.Key, 1 => b.Key2, _ => b.Pad };

    static Binding With(Binding b, int slot, Key k) => slot switch
    {
        0 => b with { Key = k },
        1 => b with { Key2 = k },
        _ => b with { Pad = k },
    };

    static Binding Replace(Binding b, Key from, Key to) => new(b.Key == from ? to : b.Key, b.Key2 == from ? to : b.Key2, b.Pad == from ? to : b.Pad);

    public override void OnDisable()
    {
        var ui = UiSystem.Current;
        if (ui.KeysTaken == _keysTaken) ui.KeysTaken = _keysTakenBefore;
    }
}
