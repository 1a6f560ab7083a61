using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Writes the keyboard, the first gamepad, the mouse and touches into the game's input state each frame:
/// arrows/WASD and the left stick drive the two axes, the gamepad's triggers throttle and brake, and tilt
/// steering reads its sideways tilt from the stick or the A/D keys.
/// </summary>
internal sealed class DesktopInput
{
    const float StickDeadZone = 0.15f;

    readonly (Key Key, KeyboardKey Raw)[] _keys;
    static readonly (Key Key, GamepadButton Raw)[] PadButtons =
    {
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadLeftStick, GamepadButton.LeftThumb), (Key.PadRightStick, GamepadButton.RightThumb),
    };

    readonly Dictionary<int, Vector2> _touches = new();
    readonly HashSet<KeyboardKey> _pressed = new();
    readonly HashSet<int> _seen = new();

    public DesktopInput()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None || k.ToString().StartsWith("Pad", StringComparison.Ordinal)) continue;
            string name = k.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal))
                name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var raw)) list.Add((k, raw));
        }
        _keys = list.ToArray();
    }

    public void Update(InputState s)
    {
        // Keys pressed since the last frame, also those already let go again (a quick tap is down and up
        // between two polls, so only the queue of presses has it).
        _pressed.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)code);
        foreach (var (k, raw) in _keys)
        {
            bool down = Raylib.IsKeyDown(raw);
            s.SetKey(k, down);
            if (!down && (Raylib.IsKeyPressed(raw) || _pressed.Contains(raw))) s.Tap(k); // pressed and let go within one frame
        }

        float stickX = 0f, stickY = 0f, rawX = 0f, throttle = 0f, brake = 0f;
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (k, raw) in PadButtons) s.SetKey(k, pad && Raylib.IsGamepadButtonDown(0, raw));
        if (pad)
        {
            rawX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            stickX = DeadZone(rawX);
            stickY = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // Triggers rest at −1 and go to +1 when pulled; pads with digital triggers report them as buttons.
            throttle = Math.Max(DeadZone((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f),
                Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) ? 1f : 0f);
            brake = Math.Max(DeadZone((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f),
                Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2) ? 1f : 0f);
        }
        // The ride reads the stick and the triggers as values (its own dead zone applies); menus read the axes.
        s.SetAxis(Axes.PadStickX, rawX);
        s.SetAxis(Axes.PadRightTrigger, throttle);
        s.SetAxis(Axes.PadLeftTrigger, brake);
        s.SetKey(Key.PadRightTrigger, throttle > 0.5f);
        s.SetKey(Key.PadLeftTrigger, brake > 0.5f);

        bool left = s.GetKey(Key.Left) || s.GetKey(Key.A) || s.GetKey(Key.PadLeft);
        bool right = s.GetKey(Key.Right) || s.GetKey(Key.D) || s.GetKey(Key.PadRight);
        bool up = s.GetKey(Key.Up) || s.GetKey(Key.W) || s.GetKey(Key.PadUp);
        bool down2 = s.GetKey(Key.Down) || s.GetKey(Key.S) || s.GetKey(Key.PadDown);
        s.SetAxis(Axes.Horizontal, (right ? 1f : 0f) - (left ? 1f : 0f) + stickX);
        s.SetAxis(Axes.Vertical, (up ? 1f : 0f) - (down2 ? 1f : 0f) - stickY + throttle - brake);
        StickAsKeys(s, stickX, stickY);

        float tilt = (s.GetKey(Key.D) ? 1f : 0f) - (s.GetKey(Key.A) ? 1f : 0f) + stickX;
        s.Acceleration = new Vector3(Math.Clamp(tilt, -1f, 1f), s.Acceleration.Y, s.Acceleration.Z);

        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        s.ScreenSize = new Vector2(Math.Max(1, sw), Math.Max(1, sh));
        var mouse = Raylib.GetMousePosition();
        s.PointerPosition = mouse;
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) s.PointerDown = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) s.PointerUp = true;
        s.PointerHeld = held;
        s.Scroll += Raylib.GetMouseWheelMove();

        UpdateTouches(s, mouse, held);
    }

    void UpdateTouches(InputState s, Vector2 mouse, bool mouseHeld)
    {
        _seen.Clear();
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            // On a desktop raylib reports the held mouse as touch 0 too; the pointer already carries it.
            if (n == 1 && mouseHeld && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            _seen.Add(id);
            var phase = !_touches.TryGetValue(id, out var old) ? TouchPhase.Began
                : Vector2.DistanceSquared(old, p) > 0.25f ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[id] = p;
            Set(s, id, p, phase);
        }
        foreach (var id in _touches.Keys.ToArray())
        {
            if (_seen.Contains(id)) continue;
            Set(s, id, _touches[id], TouchPhase.Ended);
            _touches.Remove(id);
        }
    }

    static void Set(InputState s, int id, Vector2 p, TouchPhase phase)
    {
        var t = new Touch { fingerId = id, position = p, phase = phase };
        for (int i = 0; i < s.Touches.Count; i++)
            if (s.Touches[i].fingerId == id) { s.Touches[i] = t; return; }
        s.Touches.Add(t);
    }

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    // The stick pushed well over moves the menus' focus as the d-pad does: one step per push.
    bool _stickLeft, _stickRight, _stickUp, _stickDown;

    void StickAsKeys(InputState s, float x, float y)
    {
        Edge(s, ref _stickLeft, x < -0.6f, Key.PadLeft);
        Edge(s, ref _stickRight, x > 0.6f, Key.PadRight);
        Edge(s, ref _stickUp, y < -0.6f, Key.PadUp);
        Edge(s, ref _stickDown, y > 0.6f, Key.PadDown);
    }

    static void Edge(InputState s, ref bool was, bool now, Key k)
    {
        if (now && !was && !s.GetKey(k)) s.Tap(k);
        was = now;
    }
}
