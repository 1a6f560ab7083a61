using System.Numerics;
using Lanesplit.Game.Content.Scenes.MainMap;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The attract-mode rider of the city (--demo): rides the street grid in the right-hand lanes and turns at the
/// edge of the town, where the open ground outside gives a wide turn room (a bike at speed turns wider than a
/// junction of the inner streets), slowing down for the turns and backing out when something stops it. Like the
/// highway autopilot it is the ride's input source while it is on.
/// </summary>
public sealed class StreetAutopilot : Behaviour, IRideInputSource
{
    public BikeCamera? bikeCamera;
    /// <summary>Cruising speed (the game's unit) between junctions.</summary>
    public float cruise = 75f;
    /// <summary>Distance from the centre line to the line the bike holds (between its direction's two lanes).</summary>
    public float laneOffset = 4f;
    /// <summary>Chance of turning at a junction where going straight on is possible (0: only at the edge).</summary>
    public float turnChance;
    /// <summary>Speed (the game's unit) to be down to when a turn begins.</summary>
    public float turnSpeed = 30f;

    // The street being ridden: along x (axis 0) or z (axis 1), its centre line across, and the direction.
    int _axis;
    float _line;
    int _sign = -1;
    float _decidedAt = float.NaN;
    // A turn decided ahead: taken when the junction is reached.
    bool _turnPending;
    int _nextSign;
    float _turnAt;
    float _stuck, _reversing;
    RideInput _wish;
    readonly System.Random _random = new(7);

    public override void Start()
    {
        bikeCamera ??= BikeCamera.Instance;
        if (bikeCamera != null) bikeCamera.inputSource = this;
        var bike = bikeCamera?.bikeScript;
        if (bike != null) PickStreet(bike.transform.position, bike.transform.forward);
    }

    public override void OnEnable() { if (bikeCamera != null) bikeCamera.inputSource = this; }

    public override void OnDisable()
    {
        if (bikeCamera != null && ReferenceEquals(bikeCamera.inputSource, this)) bikeCamera.inputSource = null;
    }

    public void ReadInput(BikeControl bike, ref RideInput input) => input = _wish;

    /// <summary>Takes the street nearest the bike whose direction is closest to where the bike points.</summary>
    void PickStreet(Vector3 pos, Vector3 forward)
    {
        _axis = MathF.Abs(forward.X) >= MathF.Abs(forward.Z) ? 0 : 1;
        float along = _axis == 0 ? forward.X : forward.Z;
        _sign = along >= 0f ? 1 : -1;
        _line = NearestLine(_axis == 0 ? pos.Z : pos.X);
        _decidedAt = float.NaN;
    }

    static float NearestLine(float across)
    {
        float best = CityLayout.StreetLine(0);
        for (int i = 1; i <= CityLayout.Blocks; i++)
        {
            float l = CityLayout.StreetLine(i);
            if (MathF.Abs(l - across) < MathF.Abs(best - across)) best = l;
        }
        return best;
    }

    public override void Update()
    {
        var cam = bikeCamera;
        var bike = cam?.bikeScript;
        if (cam == null || bike == null || bike.rigid == null) return;
        if (bike.crash) { Send(cam, 0f, 0f, 0f); _stuck = 0f; return; }

        var pos = bike.transform.position;
        float alongPos = _axis == 0 ? pos.X : pos.Z;
        MaybeTurn(alongPos);

        // Aim at a point on the held line a little ahead of the bike.
        var dir = _axis == 0 ? new Vector3(_sign, 0f, 0f) : new Vector3(0f, 0f, _sign);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var onLine = _axis == 0 ? new Vector3(pos.X, 0f, _line) : new Vector3(_line, 0f, pos.Z);
        var target = onLine + right * laneOffset + dir * 14f;
        var to = target - pos;
        float wantYaw = MathF.Atan2(to.X, to.Z) * GameMath.Rad2Deg;
        float err = GameMath.AngleDiff(bike.transform.eulerAngles.Y, wantYaw);
        float yawRate = bike.rigid.angularVelocity.Y * GameMath.Rad2Deg;
        float predicted = err - yawRate * 0.35f - bike.steer * 2f;
        float steer = predicted > 1f ? 1f : predicted < -1f ? -1f : 0f;

        // Stopped by something: back out for a moment with the bars the other way, then go on.
        if (_reversing > 0f)
        {
            _reversing -= Time.deltaTime;
            Send(cam, 0f, -steer, -1f);
            return;
        }
        _stuck = bike.speed < 4f ? _stuck + Time.deltaTime : 0f;
        if (_stuck > 2.5f) { _stuck = 0f; _reversing = 1.5f; return; }

        float absErr = MathF.Abs(err);
        bool ease = bike.speed > (_turnPending ? turnSpeed : cruise) || (absErr > 25f && bike.speed > 35f);
        bool brake = (absErr > 60f && bike.speed > 30f) || (_turnPending && bike.speed > turnSpeed + 15f);
        Send(cam, ease || brake ? 0f : 1f, steer, brake ? -1f : 0f);
    }

    /// <summary>
    /// Some way before a junction, decides once whether to turn into the crossing street there (always at the
    /// edge of the town); the turn itself begins when the junction is reached.
    /// </summary>
    void MaybeTurn(float alongPos)
    {
        if (_turnPending)
        {
            if ((_turnAt - alongPos) * _sign > 4f) return;
            float oldLine = _line;
            _axis = 1 - _axis;
            _line = _turnAt;
            _sign = _nextSign;
            _turnPending = false;
            // the junction just taken is now behind on the new street
            _decidedAt = oldLine;
            return;
        }
        // the next crossing street ahead
        float? next = null;
        for (int i = 0; i <= CityLayout.Blocks; i++)
        {
            float l = CityLayout.StreetLine(i);
            float ahead = (l - alongPos) * _sign;
            if (ahead > -2f && (next == null || ahead < (next.Value - alongPos) * _sign)) next = l;
        }
        if (next == null) { _sign = -_sign; return; }
        float crossing = next.Value;
        float distance = (crossing - alongPos) * _sign;
        if (distance > 40f || !float.IsNaN(_decidedAt) && _decidedAt == crossing) return;
        _decidedAt = crossing;
        bool atEdge = MathF.Abs(crossing) >= CityLayout.Half - 1f;
        if (!atEdge && _random.NextDouble() >= turnChance) return;
        // Into the crossing street, towards the middle of the town when the street we leave is an edge one.
        _nextSign = MathF.Abs(_line) >= CityLayout.Half - 1f ? (_line > 0f ? -1 : 1) : (_random.Next(2) == 0 ? -1 : 1);
        _turnAt = crossing;
        _turnPending = true;
    }

    void Send(BikeCamera cam, float throttle, float steer, float back)
    {
        _wish.Throttle = throttle;
        _wish.Steer = steer * MathF.Abs(cam.amount_prefs);
        _wish.Brake = -back;
    }
}
