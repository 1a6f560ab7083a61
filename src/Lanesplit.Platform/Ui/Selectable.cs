using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// A control the player can point at, press and reach with the arrow keys: buttons, sliders, toggles. Its
/// target graphic (the image on the same object unless set) is tinted by its state: pressed, focused or
/// hovered, disabled.
/// </summary>
public abstract class Selectable : Behaviour
{
    Graphic? _targetGraphic;
    bool _targetResolved;
    internal int PressCount;

    public bool interactable = true;
    /// <summary>Arrow keys and the d-pad can move the focus to it.</summary>
    public bool navigable = true;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = new(0.62f, 0.62f, 0.62f, 0.55f);

    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetResolved && IsAttached)
            {
                _targetResolved = true;
                _targetGraphic ??= gameObject.GetComponent<Graphic>();
                if (_targetGraphic != null) _targetGraphic.TintSource = this;
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            _targetResolved = true;
            if (value != null) value.TintSource = this;
        }
    }

    /// <summary>Held down by a pointer (or by <see cref="GameHost.Press"/>).</summary>
    public bool isPressed => PressCount > 0;

    /// <summary>The keyboard/gamepad focus is on it.</summary>
    public bool isFocused => UiSystem.Current.Focused == this;

    /// <summary>Puts the visible keyboard/gamepad focus on it (a menu opening picks its first button).</summary>
    public void Select() => UiSystem.Current.Select(this);

    /// <summary>The mouse is over it.</summary>
    public bool isHovered => UiSystem.Current.Hovered == this;

    /// <summary>Enabled, active, interactable, and no canvas group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>The tint its target graphic is drawn with now.</summary>
    public Color currentTint
    {
        get
        {
            if (!IsInteractable()) return disabledColor;
            if (isPressed) return pressedColor;
            var ui = UiSystem.Current;
            if ((ui.Focused == this && ui.FocusVisible) || ui.Hovered == this) return highlightedColor;
            return normalColor;
        }
    }

    public override void OnEnable()
    {
        _ = targetGraphic;
    }

    public override void OnDisable()
    {
        // A control hidden while held lets go, so a hold control never stays stuck on.
        if (PressCount > 0)
        {
            PressCount = 0;
            UiSystem.Current.ForgetPointersOn(this);
            OnReleased();
        }
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        PressCount = 0;
        _targetResolved = false;
    }

    /// <summary>A pointer went down on it (canvas point).</summary>
    internal virtual void PointerDown(Vector2 canvasPoint, UiRect rect)
    {
        PressCount++;
        if (PressCount == 1) OnPressed();
    }

    /// <summary>A pointer that went down on it moved.</summary>
    internal virtual void PointerDrag(Vector2 canvasPoint, UiRect rect) { }

    /// <summary>A pointer that went down on it came up (anywhere).</summary>
    internal virtual void PointerUp()
    {
        if (PressCount == 0) return;
        PressCount--;
        if (PressCount == 0) OnReleased();
    }

    /// <summary>Released over it: the click.</summary>
    internal virtual void PointerClick() { }

    /// <summary>Enter / pad A while focused.</summary>
    internal virtual void Submit()
    {
        PointerDown(default, default);
        PointerUp();
        PointerClick();
    }

    /// <summary>An arrow key while focused; true if the control used it (a slider moves its value).</summary>
    internal virtual bool Move(Vector2 direction) => false;

    protected virtual void OnPressed() { }
    protected virtual void OnReleased() { }
}

/// <summary>
/// A push button: <see cref="onClick"/> when pressed and released over it; <see cref="onDown"/> and
/// <see cref="onUp"/> when a press starts and ends, for hold controls (throttle, brake, steering arrows).
/// </summary>
public class Button : Selectable
{
    /// <summary>Keys that press it while it is shown on the focused canvas (the garage's arrows take ←/→).</summary>
    public Key[] shortcutKeys = Array.Empty<Key>();
    public UiEvent onClick = new();
    public UiEvent onDown = new();
    public UiEvent onUp = new();

    protected override void OnPressed() => onDown.Invoke(this);
    protected override void OnReleased() => onUp.Invoke(this);
    internal override void PointerClick() => onClick.Invoke(this);
}

/// <summary>An on/off switch; a click flips it. <see cref="graphic"/> (the tick) shows only while on.</summary>
public class Toggle : Selectable
{
    bool _isOn;
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { Refresh(); return; }
            _isOn = value;
            Refresh();
            onValueChanged.Invoke(value, this);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    void Refresh()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    public override void Awake() => Refresh();

    internal override void PointerClick() => isOn = !isOn;
}
