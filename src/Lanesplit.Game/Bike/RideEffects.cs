using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// What the bike shows of its ride besides its own model: the boost flame at the exhaust with its glow on the
/// road, a burst of sparks and debris where it crashes and sparks while it scrapes along, and black skid marks
/// behind the rear wheel on hard braking that fade away.
/// </summary>
public sealed class RideEffects : Behaviour
{
    public BikeControl? bike;
    public ParticleSystem? flame, sparks, debris, spray;
    public Light? flameLight;
    public Transform? rearWheel;
    public SkidMarks? skids;

    /// <summary>Speed above which a braking rear wheel leaves a mark.</summary>
    public float skidSpeed = 25f;

    bool _wasCrashed;
    float _flameLight;

    public override void LateUpdate()
    {
        if (bike == null) return;
        float dt = Time.deltaTime;
        bool boosting = bike.wheelieOngoing && !bike.crash;
        if (flame != null)
        {
            if (boosting && !flame.isPlaying) flame.Play();
            else if (!boosting && flame.isPlaying) flame.Stop();
        }
        if (flameLight != null)
        {
            // The glow flickers a little while the boost burns and dies down quickly after it.
            _flameLight = GameMath.Approach(_flameLight, boosting ? 1f : 0f, dt * (boosting ? 8f : 4f));
            flameLight.enabled = _flameLight > 0.01f;
            flameLight.intensity = _flameLight * (2.2f + 0.6f * MathF.Sin(Time.time * 53f) * MathF.Sin(Time.time * 31f));
        }

        var at = bike.transform.position;
        if (bike.crash && !_wasCrashed)
        {
            // The impact: a shower of sparks and a few broken pieces flying off.
            if (sparks != null) { sparks.transform.position = at; sparks.Emit(45); }
            if (debris != null) { debris.transform.position = at + Vector3.UnitY * 0.4f; debris.Emit(14); }
        }
        _wasCrashed = bike.crash;
        if (sparks != null)
        {
            // Scraping along the road after the crash.
            bool scraping = bike.crash && bike.speed > 15f && at.Y < 1.2f;
            sparks.transform.position = at;
            sparks.emitting = scraping;
            if (scraping && !sparks.isPlaying) sparks.Play();
            else if (!scraping && sparks.isPlaying) sparks.Stop();
        }
        if (spray != null)
        {
            // In the rain the rear wheel throws up a fan of spray that thickens with speed.
            bool wet = World.weatherController.Instance is { isRaining: true };
            bool throwing = wet && !bike.crash && bike.grounded && bike.speed > 20f;
            spray.emissionRate = 160f * GameMath.Clamp01(bike.speed / 160f);
            if (throwing && !spray.isPlaying) spray.Play();
            else if (!throwing && spray.isPlaying) spray.Stop();
        }
        if (skids != null && rearWheel != null)
        {
            // The hand brake locks the rear wheel; hard braking at speed makes it slide too.
            bool hard = bike.brake || (bike.accelBack > 0.5f && bike.accelFwd < 0.1f);
            bool marking = hard && !bike.crash && bike.speed > skidSpeed && bike.grounded;
            skids.Mark(rearWheel.position, bike.transform.right, marking);
        }
    }
}

/// <summary>
/// Tyre marks on the road: a ribbon of dark strips laid while a wheel skids, each fading out over
/// <see cref="fadeSeconds"/>; the oldest are reused once <see cref="maxSegments"/> are down.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    public int maxSegments = 160;
    public float width = 0.14f;
    public float fadeSeconds = 9f;
    public float minStep = 0.35f;
    public Color color = new(0.04f, 0.04f, 0.045f, 0.7f);
    public int groundMask = Physics.DefaultRaycastLayers;

    struct Segment { public Vector3 A0, A1, B0, B1; public float Born; }

    Segment[] _segments = Array.Empty<Segment>();
    int _count, _next;
    bool _hasLast;
    Vector3 _last0, _last1, _lastCentre;
    Mesh? _mesh;
    float _rebuildAt;

    /// <summary>Segments laid and not yet faded (for the report and tests).</summary>
    public int liveSegments
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (Time.time - _segments[i].Born < fadeSeconds) n++;
            return n;
        }
    }

    public override void Awake()
    {
        _segments = new Segment[Math.Max(8, maxSegments)];
        _mesh = new Mesh("SkidMarks");
        var r = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        r.mesh = _mesh;
        r.sharedMaterial = new Material("SkidMarks", Shader.Unlit) { color = Color.white, renderQueue = 3000 };
    }

    /// <summary>Called every frame with the wheel's contact point and the bike's right: lays marks while <paramref name="skidding"/>.</summary>
    public void Mark(Vector3 wheel, Vector3 right, bool skidding)
    {
        if (!skidding) { _hasLast = false; RefreshFade(); return; }
        if (!Physics.Raycast(wheel + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, 1.5f, groundMask, QueryTriggerInteraction.Ignore)) { _hasLast = false; return; }
        var flat = Vector3.Normalize(new Vector3(right.X, 0f, right.Z) + new Vector3(0f, 0f, 1e-5f));
        // Kept in this object's own space, so the marks ride along when the world is shifted back to the origin.
        var centre = hit.point + Vector3.UnitY * 0.025f - transform.position;
        var p0 = centre - flat * (width * 0.5f);
        var p1 = centre + flat * (width * 0.5f);
        if (_hasLast && Vector3.DistanceSquared(centre, _lastCentre) < minStep * minStep) return;
        if (_hasLast && Vector3.DistanceSquared(centre, _lastCentre) < 16f)
        {
            _segments[_next] = new Segment { A0 = _last0, A1 = _last1, B0 = p0, B1 = p1, Born = Time.time };
            _next = (_next + 1) % _segments.Length;
            _count = Math.Min(_count + 1, _segments.Length);
            Rebuild();
        }
        _hasLast = true;
        _last0 = p0; _last1 = p1; _lastCentre = centre;
    }

    void RefreshFade()
    {
        if (_count == 0 || Time.time < _rebuildAt) return;
        Rebuild();
    }

    void Rebuild()
    {
        if (_mesh == null) return;
        _rebuildAt = Time.time + 0.25f;
        int live = 0;
        for (int i = 0; i < _count; i++) if (Time.time - _segments[i].Born < fadeSeconds) live++;
        var v = new Vector3[live * 4];
        var c = new Color[live * 4];
        var t = new int[live * 12];
        int k = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _segments[i];
            float age = Time.time - s.Born;
            if (age >= fadeSeconds) continue;
            float a = color.a * (1f - age / fadeSeconds);
            var col = color.WithAlpha(a);
            int b = k * 4;
            v[b] = s.A0; v[b + 1] = s.B0; v[b + 2] = s.B1; v[b + 3] = s.A1;
            c[b] = c[b + 1] = c[b + 2] = c[b + 3] = col;
            // Both windings, so the strip shows whichever way the bike was heading.
            int j = k * 12;
            t[j] = b; t[j + 1] = b + 1; t[j + 2] = b + 2; t[j + 3] = b; t[j + 4] = b + 2; t[j + 5] = b + 3;
            t[j + 6] = b; t[j + 7] = b + 2; t[j + 8] = b + 1; t[j + 9] = b; t[j + 10] = b + 3; t[j + 11] = b + 2;
            k++;
        }
        if (live == 0) _count = 0;
        _mesh.triangles = Array.Empty<int>();
        _mesh.vertices = v;
        _mesh.colors = c;
        _mesh.normals = Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray();
        _mesh.triangles = t;
        _mesh.RecalculateBounds();
    }
}
