/*
 * Moves and zooms an orthographic map camera from touch input, polled every frame. Update compares
 * the current touches with the positions kept from the previous frame, and which of the two slots
 * are filled tells whether that frame had no, one or two fingers. UpdateCameraPos is separate from
 * the gestures: it places the camera at a fixed offset from the target when called.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Riding;

/// <summary>
/// The city's top-down map camera: drag with one finger (or the mouse) to move it, pinch with two to zoom
/// about the pinch centre.
/// </summary>
public sealed class TouchCamera : Behaviour
{
    public static TouchCamera? Instance;

    public Transform? target;
    public Camera? cam;
    public Vector2?[] oldTouchPositions = { null, null };
    public Vector2 oldTouchVector;
    public float oldTouchDistance;

    static readonly Vector3 MapOffset = new(-52f, 272f, -58f);

    public override void Awake() => Instance = this;

    public override void Start() => cam = GetComponent<Camera>();

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void UpdateCameraPos()
    {
        if (target != null) transform.position = target.position + MapOffset;
    }

    public override void Update()
    {
        if (cam == null) return;
        int n = Platform.Input.touchCount;
        if (n == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
            return;
        }
        if (n == 1)
        {
            var p = Platform.Input.GetTouch(0).position;
            // Moves only if the last frame also had exactly one finger, so lifting one finger of a
            // pinch does not make the map jump.
            if (oldTouchPositions[0] is Vector2 old && oldTouchPositions[1] == null)
            {
                // Orthographic size is half the view height, hence the factor 2: at size 200 and
                // 1000 pixels high, a 10 pixel drag moves 4 units.
                var d = (old - p) * cam.orthographicSize / cam.pixelHeight * 2f;
                // screen y grows downward in window pixels; the map moves with the finger
                var move = transform.TransformDirection(new Vector3(d.X, -d.Y, 0f));
                transform.position += move;
            }
            oldTouchPositions[0] = p;
            oldTouchPositions[1] = null;
            return;
        }
        var a = Platform.Input.GetTouch(0).position;
        var b = Platform.Input.GetTouch(1).position;
        // The first frame of a pinch only records its start, as there is no earlier distance to
        // compare with.
        if (oldTouchPositions[1] == null)
        {
            oldTouchPositions[0] = a;
            oldTouchPositions[1] = b;
            oldTouchVector = a - b;
            oldTouchDistance = oldTouchVector.Length();
            return;
        }
        float dist = (a - b).Length();
        float W = cam.pixelWidth, H = cam.pixelHeight;
        float s = cam.orthographicSize;
        // Spreading the fingers from 100 to 200 pixels halves the size, showing less of the map.
        // The result is not clamped here; a size outside the range is set to the nearer limit on
        // the next pinch frame. Zero distance skips the division.
        if (s >= 100.1f && s <= 300f)
        {
            if (dist > 0f) s = s * oldTouchDistance / dist;
        }
        else s = s < 100.1f ? 100.1f : 300f;
        cam.orthographicSize = s;
        var oldCentre = (oldTouchPositions[0]!.Value + oldTouchPositions[1]!.Value - new Vector2(W, H)) * s / H;
        var newCentre = (a + b - new Vector2(W, H)) * s / H;
        transform.position += transform.TransformDirection(new Vector3(oldCentre.X, -oldCentre.Y, 0f));
        transform.position -= transform.TransformDirection(new Vector3(newCentre.X, -newCentre.Y, 0f));
        oldTouchPositions[0] = a;
        oldTouchPositions[1] = b;
        oldTouchVector = a - b;
        oldTouchDistance = dist;
    }
}
