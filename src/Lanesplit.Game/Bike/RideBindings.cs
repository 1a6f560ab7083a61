using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>What the player can do on the bike; each has two keys and a gamepad button.</summary>
public enum RideAction
{
    Throttle, Brake, SteerLeft, SteerRight, HandBrake, Boost, Horn, Lights, CameraView, Pause, GearUp, GearDown, PoliceLights,
}

/// <summary>One action's keys: a main key, a second key (may be none) and a gamepad button.</summary>
public record struct Binding(Key Key, Key Key2, Key Pad)
{
    public readonly bool Uses(Key k) => k != Key.None && (Key == k || Key2 == k || Pad == k);
}

/// <summary>
/// The ride's keys and buttons: the defaults, the player's changes saved in the settings store (one key per
/// action, "Key|Key2|Pad"), and the stick's dead zone. A saved binding that does not read back as one falls back
/// to the default with a line in the log.
/// </summary>
public sealed class RideBindings
{
    public static readonly IReadOnlyList<RideAction> Actions = Enum.GetValues<RideAction>();

    public static Binding Default(RideAction a) => a switch
    {
        RideAction.Throttle => new(Key.W, Key.Up, Key.PadRightTrigger),
        RideAction.Brake => new(Key.S, Key.Down, Key.PadLeftTrigger),
        RideAction.SteerLeft => new(Key.A, Key.Left, Key.PadLeft),
        RideAction.SteerRight => new(Key.D, Key.Right, Key.PadRight),
        RideAction.HandBrake => new(Key.Space, Key.None, Key.PadX),
        RideAction.Boost => new(Key.LeftShift, Key.RightShift, Key.PadA),
        RideAction.Horn => new(Key.H, Key.None, Key.PadLeftStick),
        RideAction.Lights => new(Key.L, Key.None, Key.PadY),
        RideAction.CameraView => new(Key.C, Key.None, Key.PadBack),
        RideAction.Pause => new(Key.P, Key.None, Key.PadStart),
        RideAction.GearUp => new(Key.E, Key.None, Key.PadRightShoulder),
        RideAction.GearDown => new(Key.Q, Key.None, Key.PadLeftShoulder),
        RideAction.PoliceLights => new(Key.K, Key.None, Key.PadRightStick),
        _ => new(Key.None, Key.None, Key.None),
    };

    /// <summary>Keys the game keeps for itself: the back key, full screen, the menus' Enter.</summary>
    public static bool Reserved(Key k) => k is Key.Escape or Key.F11 or Key.Enter or Key.PadB;

    public static bool IsPad(Key k) => k >= Key.PadA;

    /// <summary>The key's name as the screens show it.</summary>
    public static string Name(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Space => "SPACE",
        Key.Tab => "TAB",
        Key.Backspace => "BACKSPACE",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadLeftTrigger => "LT",
        Key.PadRightTrigger => "RT",
        Key.PadStart => "START",
        Key.PadBack => "BACK",
        Key.PadLeftStick => "L3",
        Key.PadRightStick => "R3",
        Key.PadUp => "D-PAD UP",
        Key.PadDown => "D-PAD DOWN",
        Key.PadLeft => "D-PAD LEFT",
        Key.PadRight => "D-PAD RIGHT",
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>The keys of an action as a prompt shows them: "W / UP".</summary>
    public string KeysText(RideAction a)
    {
        var b = this[a];
        return b.Key2 == Key.None ? Name(b.Key) : b.Key == Key.None ? Name(b.Key2) : Name(b.Key) + " / " + Name(b.Key2);
    }

    public const float DefaultDeadZone = 0.2f;

    readonly Binding[] _b = new Binding[Actions.Count];
    /// <summary>The stick's dead zone, 0 … 0.9.</summary>
    public float deadZone = DefaultDeadZone;

    public RideBindings()
    {
        foreach (var a in Actions) _b[(int)a] = Default(a);
    }

    public Binding this[RideAction a]
    {
        get => _b[(int)a];
        set => _b[(int)a] = value;
    }

    /// <summary>The bindings as the store holds them (defaults where nothing or nothing valid is saved).</summary>
    public static RideBindings Load()
    {
        var r = new RideBindings();
        foreach (var a in Actions)
        {
            string key = Keys.Binding(a.ToString());
            if (!SettingsStore.HasKey(key)) continue;
            string text = SettingsStore.GetString(key);
            if (TryParse(text, out var b)) r._b[(int)a] = b;
            else Log.Warn($"controls: the saved keys of {a} ('{text}') are not keys; using the default {Format(Default(a))}");
        }
        if (SettingsStore.HasKey(Keys.StickDeadZone))
        {
            float dz = SettingsStore.GetFloat(Keys.StickDeadZone);
            if (float.IsFinite(dz) && dz >= 0f && dz <= 0.9f) r.deadZone = dz;
            else Log.Warn($"controls: the saved stick dead zone {dz} is out of 0 … 0.9; using {DefaultDeadZone}");
        }
        return r;
    }

    /// <summary>Writes every binding that differs from its default; a default one leaves no key.</summary>
    public void Save()
    {
        foreach (var a in Actions)
        {
            string key = Keys.Binding(a.ToString());
            if (_b[(int)a] == Default(a)) SettingsStore.DeleteKey(key);
            else SettingsStore.SetString(key, Format(_b[(int)a]));
        }
        if (deadZone == DefaultDeadZone) SettingsStore.DeleteKey(Keys.StickDeadZone);
        else SettingsStore.SetFloat(Keys.StickDeadZone, deadZone);
    }

    public void ResetToDefaults()
    {
        foreach (var a in Actions) _b[(int)a] = Default(a);
        deadZone = DefaultDeadZone;
    }

    public static string Format(Binding b) => $"{b.Key}|{b.Key2}|{b.Pad}";

    /// <summary>"Key|Key2|Pad": the two keys are keyboard keys (or None), the last a gamepad button (or None).</summary>
    public static bool TryParse(string text, out Binding b)
    {
        b = default;
        var parts = text.Split('|');
        if (parts.Length != 3) return false;
        var k = new Key[3];
        for (int i = 0; i < 3; i++)
        {
            if (!Enum.TryParse(parts[i].Trim(), false, out k[i]) || !Enum.IsDefined(k[i]) || int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
            if (k[i] == Key.None) continue;
            if (Reserved(k[i]) || IsPad(k[i]) != (i == 2)) return false;
        }
        b = new Binding(k[0], k[1], k[2]);
        return true;
    }

    /// <summary>The action other than <paramref name="except"/> that already uses <paramref name="k"/>, if any.</summary>
    public RideAction? UsedBy(Key k, RideAction except)
    {
        foreach (var a in Actions)
            if (a != except && _b[(int)a].Uses(k)) return a;
        return null;
    }

    public bool Held(RideAction a, InputState s)
    {
        var b = _b[(int)a];
        return (b.Key != Key.None && s.GetKey(b.Key)) || (b.Key2 != Key.None && s.GetKey(b.Key2)) || (b.Pad != Key.None && s.GetKey(b.Pad));
    }

    public bool Pressed(RideAction a, InputState s)
    {
        var b = _b[(int)a];
        return (b.Key != Key.None && s.GetKeyDown(b.Key)) || (b.Key2 != Key.None && s.GetKeyDown(b.Key2)) || (b.Pad != Key.None && s.GetKeyDown(b.Pad));
    }

    /// <summary>Held by a keyboard key (not the gamepad).</summary>
    public bool HeldByKeyboard(RideAction a, InputState s)
    {
        var b = _b[(int)a];
        return (b.Key != Key.None && s.GetKey(b.Key)) || (b.Key2 != Key.None && s.GetKey(b.Key2));
    }

    /// <summary>A pulled trigger bound to the action gives its analogue value; a button 1 while held.</summary>
    public float Amount(RideAction a, InputState s)
    {
        var b = _b[(int)a];
        float v = (b.Key != Key.None && s.GetKey(b.Key)) || (b.Key2 != Key.None && s.GetKey(b.Key2)) ? 1f : 0f;
        if (b.Pad == Key.PadRightTrigger) v = MathF.Max(v, Trigger(s.GetAxis(Axes.PadRightTrigger)));
        else if (b.Pad == Key.PadLeftTrigger) v = MathF.Max(v, Trigger(s.GetAxis(Axes.PadLeftTrigger)));
        else if (b.Pad != Key.None && s.GetKey(b.Pad)) v = 1f;
        return v;
    }

    float Trigger(float v) => v <= deadZone * 0.5f ? 0f : GameMath.Clamp01(v);

    /// <summary>The stick across past the dead zone, rescaled so the edge of the dead zone is 0.</summary>
    public float Stick(InputState s)
    {
        float x = s.GetAxis(Axes.PadStickX);
        float m = MathF.Abs(x);
        if (m <= deadZone) return 0f;
        return MathF.Sign(x) * GameMath.Clamp01((m - deadZone) / (1f - deadZone));
    }
}
