using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Road;

/// <summary>
/// The highway: four lanes, two each way, 4 units apart about the centre line (z = ±2, ±6), with dashed lane
/// lines, a double centre line, edge lines, gravel shoulders and guard rails. Built as identical pieces along x.
/// </summary>
public static class RoadBuilder
{
    public const float PieceLength = 150f;
    /// <summary>
    /// A piece is drawn as this many shorter sections, so each section is lit only by the lamps and
    /// headlights near it rather than by every light along 150 m of road.
    /// </summary>
    public const int SectionsPerPiece = 6;
    public const float SectionLength = PieceLength / SectionsPerPiece;
    public const float LaneWidth = 4f;
    public const float HalfWidth = 8f;        // edge of the outer lanes
    public const float ShoulderEdge = 10.2f;  // end of the shoulder
    public const float RailZ = 10.6f;         // guard rails
    public const string RoadTag = Tags.Road;

    static readonly Color Asphalt = new(0.23f, 0.23f, 0.25f), AsphaltWorn = new(0.27f, 0.27f, 0.29f),
        Paint = new(0.92f, 0.92f, 0.88f), Yellow = new(0.95f, 0.78f, 0.18f), Shoulder = new(0.55f, 0.47f, 0.36f),
        Rail = new(0.72f, 0.74f, 0.77f), Post = new(0.45f, 0.46f, 0.48f);

    static Mesh? _mesh;
    static Material? _material;

    /// <summary>One section's mesh, centred on its origin along x (shared by every section of every piece).</summary>
    public static Mesh SectionMesh()
    {
        if (_mesh != null) return _mesh;
        var b = new MeshBuilder();
        float L = SectionLength;
        // asphalt, with a slightly worn strip in each lane where the wheels run
        b.Add(MeshBuilder.Box(L, 0.2f, HalfWidth * 2f), new Vector3(0f, -0.1f, 0f), Asphalt);
        foreach (float lane in new[] { -6f, -2f, 2f, 6f })
            b.Add(MeshBuilder.Box(L, 0.01f, 1.4f), new Vector3(0f, 0.002f, lane), AsphaltWorn);
        // shoulders
        for (int s = -1; s <= 1; s += 2)
            b.Add(MeshBuilder.Box(L, 0.2f, ShoulderEdge - HalfWidth + 1.5f), new Vector3(0f, -0.115f, s * (HalfWidth + (ShoulderEdge - HalfWidth + 1.5f) / 2f)), Shoulder);
        // edge lines and the double centre line
        for (int s = -1; s <= 1; s += 2)
        {
            b.Add(MeshBuilder.Box(L, 0.012f, 0.2f), new Vector3(0f, 0.006f, s * (HalfWidth - 0.25f)), Paint);
            b.Add(MeshBuilder.Box(L, 0.012f, 0.12f), new Vector3(0f, 0.006f, s * 0.16f), Yellow);
        }
        // dashed lane lines: 3 m of paint, then a gap, three to a section so the rhythm runs on unbroken
        float dash = L / 3f;
        for (float x = -L / 2f + dash / 2f; x < L / 2f; x += dash)
            for (int s = -1; s <= 1; s += 2)
                b.Add(MeshBuilder.Box(3f, 0.012f, 0.15f), new Vector3(x, 0.006f, s * LaneWidth), Paint);
        // guard rails on posts
        for (int s = -1; s <= 1; s += 2)
        {
            b.Add(MeshBuilder.Box(L, 0.32f, 0.06f), new Vector3(0f, 0.62f, s * RailZ), Rail);
            b.Add(MeshBuilder.Box(L, 0.05f, 0.1f), new Vector3(0f, 0.80f, s * RailZ), Rail * 0.9f);
            for (float x = -L / 2f + L / 12f; x < L / 2f; x += L / 6f)
                b.Add(MeshBuilder.Box(0.1f, 0.78f, 0.1f), new Vector3(x, 0.39f, s * (RailZ + 0.08f)), Post);
        }
        _mesh = b.ToMesh("road section");
        return _mesh;
    }

    static Material SharedMaterial() => _material ??= new Material(Color.white, "road");

    /// <summary>A road piece centred at <paramref name="x"/>: drawn, with a solid surface and rails.</summary>
    public static GameObject Piece(Transform parent, float x, int index)
    {
        var go = new GameObject("RoadPiece" + index, parent);
        go.tag = RoadTag;
        go.layer = RideLayers.Road;
        go.transform.position = new Vector3(x, 0f, 0f);
        for (int k = 0; k < SectionsPerPiece; k++)
        {
            // the drawn surface is the "Street" the sunset weather gives its road look
            var section = new GameObject("Section" + k, go.transform) { tag = Tags.Street };
            section.layer = RideLayers.Road;
            section.transform.localPosition = new Vector3((k + 0.5f) * SectionLength - PieceLength / 2f, 0f, 0f);
            section.AddComponent<MeshRenderer>(r => { r.mesh = SectionMesh(); r.sharedMaterial = SharedMaterial(); });
        }
        // the surface: a thick slab whose top is the road (y = 0) across the lanes, and one for each gravel
        // shoulder out to under the rails, tagged as sand so the tyres raise dust there
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, -0.5f, 0f); c.size = new Vector3(PieceLength, 1f, HalfWidth * 2f); });
        const float shoulderWidth = ShoulderEdge + 1.5f - HalfWidth;
        for (int s = -1; s <= 1; s += 2)
        {
            var shoulder = new GameObject(s < 0 ? "ShoulderLeft" : "ShoulderRight", go.transform) { tag = Tags.Sand };
            shoulder.layer = RideLayers.Road;
            shoulder.transform.localPosition = new Vector3(0f, -0.5f, s * (HalfWidth + shoulderWidth / 2f));
            shoulder.AddComponent<BoxCollider>(c => c.size = new Vector3(PieceLength, 1f, shoulderWidth));
        }
        for (int s = -1; s <= 1; s += 2)
        {
            var rail = new GameObject(s < 0 ? "RailLeft" : "RailRight", go.transform);
            rail.tag = RoadTag;
            rail.layer = RideLayers.Rails;
            rail.transform.localPosition = new Vector3(0f, 0.5f, s * RailZ);
            rail.AddComponent<BoxCollider>(c => c.size = new Vector3(PieceLength, 1f, 0.3f));
        }
        return go;
    }
}

/// <summary>
/// Keeps road under the bike for a ride of any length: pieces that fall behind are moved to the front, and
/// all of them follow the world when it is shifted back toward the origin.
/// </summary>
public sealed class RoadPieces : Behaviour
{
    public Transform? target;
    public int count = 9;
    /// <summary>How far behind the bike a piece may end before it is moved ahead.</summary>
    public float behind = 120f;

    public readonly List<Transform> pieces = new();

    public override void Awake()
    {
        if (pieces.Count > 0) return;
        float x0 = (target != null ? target.position.X : 0f) + behind - RoadBuilder.PieceLength / 2f;
        for (int i = 0; i < count; i++)
            pieces.Add(RoadBuilder.Piece(transform, x0 - i * RoadBuilder.PieceLength, i).transform);
    }

    public override void OnEnable() => FloatingOrigin.Register(ShiftOrder.Scenery, OnWorldShift);
    public override void OnDisable() => FloatingOrigin.Unregister(OnWorldShift);

    void OnWorldShift(float dx)
    {
        foreach (var p in pieces) p.position += new Vector3(dx, 0f, 0f);
    }

    public override void Update()
    {
        if (target == null || pieces.Count == 0) return;
        float bikeX = target.position.X;
        float half = RoadBuilder.PieceLength / 2f;
        // The ride goes toward −x: "behind" is larger x, "ahead" smaller.
        for (int guard = 0; guard < pieces.Count; guard++)
        {
            Transform last = pieces[0], front = pieces[0];
            foreach (var p in pieces)
            {
                if (p.position.X > last.position.X) last = p;
                if (p.position.X < front.position.X) front = p;
            }
            if (last.position.X - half <= bikeX + behind) break;
            last.position = new Vector3(front.position.X - RoadBuilder.PieceLength, 0f, 0f);
        }
        // a bike that turned round still finds road behind it
        for (int guard = 0; guard < pieces.Count; guard++)
        {
            Transform last = pieces[0], front = pieces[0];
            foreach (var p in pieces)
            {
                if (p.position.X > last.position.X) last = p;
                if (p.position.X < front.position.X) front = p;
            }
            if (last.position.X + half >= bikeX + behind) break;
            front.position = new Vector3(last.position.X + RoadBuilder.PieceLength, 0f, 0f);
        }
    }

    /// <summary>The x range the road covers now.</summary>
    public (float Min, float Max) Extent()
    {
        float min = float.MaxValue, max = float.MinValue, half = RoadBuilder.PieceLength / 2f;
        foreach (var p in pieces) { min = MathF.Min(min, p.position.X - half); max = MathF.Max(max, p.position.X + half); }
        return (min, max);
    }
}
