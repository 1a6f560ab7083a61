using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>
/// The city's top-down map camera: one finger drags the map, two fingers pinch to zoom about their centre.
/// On the desktop the mouse drags like one finger and the wheel zooms.
/// </summary>
public sealed class TouchCamera : Behaviour
{
    public static TouchCamera? Instance;

    /// <summary>What the map centres on when it opens (the bike).</summary>
    public Transform? target;
    public Camera? cam;
    public Vector2?[] oldTouchPositions = { null, null };
    public Vector2 oldTouchVector;
    public float oldTouchDistance;

    public const float MinSize = 100.1f, MaxSize = 300f;
    /// <summary>Where the map camera sits over its target.</summary>
    public static readonly Vector3 Offset = new(-52f, 272f, -58f);

    /// <summary>Published as soon as it is made: the map camera starts switched off, so its Awake waits for the map.</summary>
    public TouchCamera() => Instance = this;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The bike's marker on the map, kept high over the bike while the map is shown.</summary>
    public Transform? marker;
    public const float MarkerHeight = 150f;

    bool _fog;

    public override void Start() => cam ??= GetComponent<Camera>();

    // The map is read from high above: no haze while it is shown.
    public override void OnEnable()
    {
        _fog = RenderSettings.fog;
        RenderSettings.fog = false;
    }

    public override void OnDisable() => RenderSettings.fog = _fog;

    public override void LateUpdate()
    {
        if (marker == null || target == null) return;
        marker.position = new Vector3(target.position.X, MarkerHeight, target.position.Z);
        marker.rotation = Quaternion.Identity;
    }

    public void UpdateCameraPos()
    {
        if (target != null) transform.position = target.position + Offset;
    }

    public override void Update()
    {
        if (cam == null) return;
        var touches = CurrentTouches();
        if (touches.Count == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
        }
        else if (touches.Count == 1)
        {
            var p = touches[0];
            if (oldTouchPositions[0] is { } old && oldTouchPositions[1] == null)
            {
                var d = (old - p) * cam.orthographicSize / cam.pixelHeight * 2f;
                transform.position += transform.TransformDirection(new Vector3(d.X, d.Y, 0f));
            }
            oldTouchPositions[0] = p;
            oldTouchPositions[1] = null;
        }
        else
        {
            Vector2 a = touches[0], b = touches[1];
            if (oldTouchPositions[1] == null)
            {
                oldTouchPositions[0] = a;
                oldTouchPositions[1] = b;
                oldTouchVector = a - b;
                oldTouchDistance = oldTouchVector.Length();
                return;
            }
            var screen = new Vector2(cam.pixelWidth, cam.pixelHeight);
            float d = (a - b).Length();
            float s = cam.orthographicSize;
            if (s >= MinSize && s <= MaxSize)
            {
                if (d > 1e-4f) s = s * oldTouchDistance / d;
            }
            else s = s < MinSize ? MinSize : MaxSize;
            cam.orthographicSize = s;

            var before = (oldTouchPositions[0]!.Value + oldTouchPositions[1]!.Value - screen) * s / screen.Y;
            var after = (a + b - screen) * s / screen.Y;
            transform.position += transform.TransformDirection(new Vector3(before.X, before.Y, 0f));
            transform.position -= transform.TransformDirection(new Vector3(after.X, after.Y, 0f));

            oldTouchPositions[0] = a;
            oldTouchPositions[1] = b;
            oldTouchVector = a - b;
            oldTouchDistance = d;
        }

        // The mouse wheel zooms in steps, kept inside the map's range.
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && touches.Count < 2)
            cam.orthographicSize = GameMath.Clamp(cam.orthographicSize * (1f - 0.1f * wheel), MinSize, MaxSize);
    }

    readonly List<Vector2> _touches = new(2);

    /// <summary>Window pixels count y downward; the map works with y upward, as the camera's up axis does.</summary>
    static Vector2 UpFromBottom(Vector2 p) => new(p.X, Input.State.ScreenSize.Y - p.Y);

    List<Vector2> CurrentTouches()
    {
        _touches.Clear();
        for (int i = 0; i < Input.touchCount && _touches.Count < 2; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            _touches.Add(UpFromBottom(t.position));
        }
        if (_touches.Count == 0 && Input.GetMouseButton(0)) _touches.Add(UpFromBottom(Input.mousePosition));
        return _touches;
    }
}
