using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// The player's best ride of this Time Trial or career level, ridden again beside them by a see-through bike:
/// it follows the recorded bike moment by moment, and at each checkpoint the HUD shows how far ahead of it
/// (green, "−1.2 s") or behind it (red, "+0.8 s") the player is.
/// </summary>
public sealed class GhostRider : Behaviour
{
    public const string ObjectName = "GhostRider";
    static readonly Color Tint = new(0.55f, 0.85f, 1f, 0.5f);

    public RideRecording? best;
    public Text? gapText;
    int _lastCheckpoint;
    float _gapHideAt = -1f;
    int _poseIndex;

    /// <summary>How far the ghost has come, in the ride's kilometres.</summary>
    public float distanceKm;

    /// <summary>The gap of the last checkpoint in seconds (negative: the player is ahead), or NaN before one.</summary>
    public float lastGap = float.NaN;

    /// <summary>Ghosts ride in Time Trials and career levels, unless the player turned them off.</summary>
    public static bool WantedFor(int mode, int careerLevel) =>
        (mode == GameModes.TimeTrial || careerLevel > 0) && SettingsStore.GetInt(Keys.GhostsOff) != 1;

    /// <summary>
    /// Puts a ghost into the ride that is starting: a recording of the same ride code when one is kept or shared
    /// (in any mode), else in a Time Trial or career level the best kept ride of it.
    /// </summary>
    internal static GhostRider? AddTo(Scene scene, int mode, int careerLevel, string code = "")
    {
        if (SettingsStore.GetInt(Keys.GhostsOff) == 1) return null;
        var rec = RideLibrary.WithCode(code);
        if (rec == null && WantedFor(mode, careerLevel)) rec = RideLibrary.Best(mode, careerLevel);
        if (rec == null || rec.Poses.Count < 2) return null;
        var root = Content.Models.Bikes.BikeModels.Build(rec.Bike, Vector3.Zero, Quaternion.Identity).Root;
        root.name = ObjectName;
        var ghostPaint = new Material(Tint, "ghost");
        ghostPaint.renderQueue = 3000;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = r.sharedMaterials;
            for (int i = 0; i < mats.Length; i++) mats[i] = ghostPaint;
            r.sharedMaterials = mats;
        }
        foreach (var l in root.GetComponentsInChildren<Light>(true)) l.enabled = false;
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        var ghost = root.AddComponent<GhostRider>(g => g.best = rec);
        ghost.gapText = MakeGapLabel();
        Log.Info($"Ghost: racing the {RideLibrary.ModeName(rec.Mode)} ride of {rec.RecordedAtUtc.ToLocalTime():yyyy-MM-dd HH:mm} ({rec.Result})");
        return ghost;
    }

    static Text? MakeGapLabel()
    {
        var timer = VelocityManager.Instance?.TimeLeft_OBJ;
        if (timer == null || !timer) return null;
        var label = UiBuild.Label(timer.transform, "GhostGap", UiBuild.Bottom, new Vector2(0f, -40f), new Vector2(360f, 56f), "", 40f);
        label.gameObject.SetActive(false);
        return label;
    }

    public override void Start() => _lastCheckpoint = VelocityManager.Instance?.currentCheckpoint ?? 0;

    public override void LateUpdate()
    {
        var rec = best;
        if (rec == null) return;
        float t = RideRecorder.GhostClock;
        var poses = rec.Poses;
        // poses come in time order: step the index along rather than search
        while (_poseIndex + 1 < poses.Count && poses[_poseIndex + 1].Time <= t) _poseIndex++;
        while (_poseIndex > 0 && poses[_poseIndex].Time > t) _poseIndex--;
        var a = poses[_poseIndex];
        var b = _poseIndex + 1 < poses.Count ? poses[_poseIndex + 1] : a;
        float k = b.Time > a.Time ? Math.Clamp((t - a.Time) / (b.Time - a.Time), 0f, 1f) : 0f;
        var pa = new Vector3(a.X, a.Y, a.Z);
        var pb = new Vector3(b.X, b.Y, b.Z);
        transform.position = Vector3.Lerp(pa, pb, k) + new Vector3(RideRecorder.OriginShift, 0f, 0f);
        distanceKm = a.DistanceKm + (b.DistanceKm - a.DistanceKm) * k;
        transform.rotation = Quaternion.Slerp(new Quaternion(a.Qx, a.Qy, a.Qz, a.Qw), new Quaternion(b.Qx, b.Qy, b.Qz, b.Qw), k);

        var level = VelocityManager.Instance;
        if (level != null && level.currentCheckpoint != _lastCheckpoint)
        {
            _lastCheckpoint = level.currentCheckpoint;
            ShowGap(t, Manager.distance);
        }
        if (_gapHideAt > 0f && Time.time >= _gapHideAt && gapText != null)
        {
            gapText.gameObject.SetActive(false);
            _gapHideAt = -1f;
        }
    }

    /// <summary>The moment the ghost had come as far as <paramref name="km"/>, or NaN when it never did.</summary>
    public float GhostTimeAt(float km)
    {
        var poses = best?.Poses;
        if (poses == null || poses.Count == 0 || poses[^1].DistanceKm < km) return float.NaN;
        int lo = 0, hi = poses.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (poses[mid].DistanceKm < km) lo = mid + 1; else hi = mid;
        }
        if (lo == 0) return poses[0].Time;
        var a = poses[lo - 1];
        var b = poses[lo];
        float k = b.DistanceKm > a.DistanceKm ? (km - a.DistanceKm) / (b.DistanceKm - a.DistanceKm) : 0f;
        return a.Time + (b.Time - a.Time) * k;
    }

    void ShowGap(float playerTime, float km)
    {
        float ghost = GhostTimeAt(km);
        lastGap = float.IsNaN(ghost) ? float.NaN : playerTime - ghost;
        if (gapText == null) return;
        if (float.IsNaN(lastGap))
        {
            Hud.SetText(gapText, "");
            return;
        }
        string sign = lastGap < 0f ? "−" : "+";
        Hud.SetText(gapText, sign + MathF.Abs(lastGap).ToString("0.00", CultureInfo.InvariantCulture) + " s");
        gapText.color = lastGap < 0f ? new Color(0.35f, 1f, 0.45f) : new Color(1f, 0.4f, 0.35f);
        gapText.gameObject.SetActive(true);
        _gapHideAt = Time.time + 3f;
    }
}
