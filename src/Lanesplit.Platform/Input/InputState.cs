using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>The keys the desktop host reports. Names follow the physical key.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // gamepad, as keys so menus and rides read them the same way
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadStart, PadBack,
    PadUp, PadDown, PadLeft, PadRight,
    // the triggers pulled past half way, and the sticks pressed in
    PadLeftTrigger, PadRightTrigger, PadLeftStick, PadRightStick,
}

/// <summary>The analogue axes the host writes besides the two menu axes.</summary>
public static class Axes
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    /// <summary>The gamepad's left stick across, −1 … 1, before any dead zone.</summary>
    public const string PadStickX = "PadStickX";
    /// <summary>The gamepad's triggers, 0 (at rest) … 1 (pulled).</summary>
    public const string PadRightTrigger = "PadRightTrigger", PadLeftTrigger = "PadLeftTrigger";
}

/// <summary>One finger (or the mouse) on the screen, in window pixels.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// What the host writes every frame and the game reads: keys held and pressed this frame, the two axes, the
/// pointer and touches, tilt, scroll, and the back key.
/// </summary>
public sealed partial class InputState
{
    readonly HashSet<Key> _held = new(), _down = new(), _up = new();
    readonly Dictionary<string, float> _axes = new();
    public readonly List<Touch> Touches = new();

    /// <summary>The pointer in window pixels (y down).</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld, PointerDown, PointerUp;
    public float Scroll;

    /// <summary>Tilt of the device: x is the sideways accelerometer reading in [−1, 1].</summary>
    public Vector3 Acceleration;

    /// <summary>Window size in pixels, for turning pointer positions into canvas positions.</summary>
    public Vector2 ScreenSize = new(1920, 1080);

    public bool WindowFocused = true;

    public void SetKey(Key k, bool held)
    {
        bool was = _held.Contains(k);
        if (held && !was) { _held.Add(k); _down.Add(k); }
        else if (!held && was) { _held.Remove(k); _up.Add(k); }
    }

    /// <summary>A press and release inside one frame (a tap), as a quick key stroke would arrive.</summary>
    public void Tap(Key k) { _down.Add(k); _up.Add(k); }

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);

    public void SetAxis(string axis, float value) => _axes[axis] = GameMath.Clamp(value, -1f, 1f);
    public float GetAxis(string axis) => _axes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>The back key (Escape, the gamepad's B) went down this frame.</summary>
    public bool BackKeyDown => _down.Contains(Key.Escape) || _down.Contains(Key.PadB);

    /// <summary>The back key (Escape, the gamepad's B) came up this frame.</summary>
    public bool BackKeyUp => _up.Contains(Key.Escape) || _up.Contains(Key.PadB);

    /// <summary>Keys held now, for a rebinding page waiting for a press.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;
    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> KeysDown => _down;

    /// <summary>Forgets the per-frame edges; the host calls it after each frame.</summary>
    public void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerDown = PointerUp = false;
        Scroll = 0f;
        for (int i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) Touches.RemoveAt(i);
            else if (t.phase == TouchPhase.Began) { t.phase = TouchPhase.Stationary; Touches[i] = t; }
        }
    }

    public void Clear()
    {
        _held.Clear(); _down.Clear(); _up.Clear(); _axes.Clear(); Touches.Clear();
        PointerHeld = PointerDown = PointerUp = false;
        Acceleration = Vector3.Zero;
    }
}

/// <summary>The game's view of the current input.</summary>
public static class Input
{
    public static InputState State { get; internal set; } = new();

    public static float GetAxis(string axis) => State.GetAxis(axis);
    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);
    public static bool BackKeyDown => State.BackKeyDown;
    public static bool BackKeyUp => State.BackKeyUp;
    public static Vector3 acceleration => State.Acceleration;
    public static Vector2 mousePosition => State.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;
    public static int touchCount => State.Touches.Count;
    public static Touch GetTouch(int i) => State.Touches[i];
    public static float mouseScrollDelta => State.Scroll;
}
