#pragma warning disable CS8981 // the garage turntable keeps its lower-case name
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The garage turntable: turns slowly on its own and follows the pointer while the player drags across the
/// 3D view (a press on a menu button does not turn it).
/// </summary>
public class rotateCar : Behaviour
{
    /// <summary>Degrees per frame at 60 frames a second, and per pixel while dragging.</summary>
    public float sensitivity = 0.25f;
    public float dragSensitivity = 0.35f;
    Vector2 _reference;
    bool _dragging;

    public override void Update() => Turn(transform, sensitivity, dragSensitivity, ref _dragging, ref _reference);

    internal static void Turn(Transform t, float idle, float drag, ref bool dragging, ref Vector2 reference)
    {
        var input = Input.State;
        if (input.PointerDown && UiSystem.Current.ControlAt(input.PointerPosition) == null)
        {
            dragging = true;
            reference = input.PointerPosition;
        }
        if (dragging && input.PointerHeld)
        {
            var d = input.PointerPosition - reference;
            t.Rotate(0f, -(d.X + d.Y) * drag, 0f);
            reference = input.PointerPosition;
            return;
        }
        dragging = false;
        t.Rotate(0f, idle * Time.deltaTime * 60f, 0f);
    }
}

/// <summary>Turns the rider figures of the skin shop like the bike turntable.</summary>
public class rotateSkins : Behaviour
{
    public static rotateSkins? Instance;
    public float sensitivity = 0.25f;
    public float dragSensitivity = 0.35f;
    Quaternion _home;
    Vector2 _reference;
    bool _dragging;

    public override void Awake()
    {
        Instance = this;
        _home = transform.localRotation;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Update() => rotateCar.Turn(transform, sensitivity, dragSensitivity, ref _dragging, ref _reference);

    public void Restore_Skin_default_rotation() => transform.localRotation = _home;
}
