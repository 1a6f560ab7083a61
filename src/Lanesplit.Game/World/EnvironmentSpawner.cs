using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.World;

/// <summary>
/// Places roadside scenery ahead of the player: an opening row, then waves of buildings, parks and a stadium
/// alternating between the two roadsides, now and then an obstacle or coins, rarely a bridge, tram line or
/// road addition. Pieces well behind the player are removed, and the world shift carries the placed pieces
/// and the spacing records along, so a ride of any length keeps its scenery coming.
/// </summary>
public sealed class EnvironmentSpawner : Behaviour
{
    public static EnvironmentSpawner? Instance;

    public int minObjectsPerWave = 3, maxObjectsPerWave = 8;
    public float minSpawnWait = 20f, maxSpawnWait = 40f;
    public float minWaveWait = 0.5f, maxWaveWait = 2f;
    public Vector3 spawnPos1 = new(-300f, 0f, 19f), spawnPos2 = new(-300f, 0f, -19f);
    public Vector3[] spawnStartPos = Array.Empty<Vector3>();
    public float randomSpawnRange;
    public GameObject?[] objects = Array.Empty<GameObject?>();
    public int[] objectsExcluder = new int[22];
    public GameObject? bridge, tramWay, roadAddon, bridgeDoubleNew;
    /// <summary>
    /// The scenery templates of each level theme (index theme − 1), 22 draw slots each: once the ride's theme is
    /// shown the scenery draws pick from its slots instead of the first 22 entries of <see cref="objects"/>. An
    /// empty slot leaves open land at that draw; a theme without slots draws from <see cref="objects"/>.
    /// </summary>
    public GameObject?[]?[] sceneryByTheme = [];
    /// <summary>The theme whose scenery is placed (0 while the scene's own list is used).</summary>
    public int theme;
    public Vector3 spawnPos1New, spawnPos2New;
    public Vector3 lastSpawnPos1, lastSpawnPos2;
    public Vector3 randomPos, spawnPos;
    public int objectsPerWave;
    public float spawnWait, waveWait;

    /// <summary>Placed pieces whose x lies this far behind the player are removed.</summary>
    public float removeBehind = 90f;

    /// <summary>Copies placed and still alive, oldest first.</summary>
    public readonly List<GameObject> placed = new();
    readonly List<GameObject> _placedFrom = new();
    readonly Dictionary<GameObject, Stack<GameObject>> _spare = new();

    /// <summary>Copies put back for reuse after they fell behind.</summary>
    public int spareCount { get; private set; }
    public int placedTotal { get; private set; }

    public const int SceneryCount = 22;
    public const int FirstObstacle = 22, ObstacleEnd = 28;

    static readonly string[] SideFacing =
    {
        "Building_Bank(Clone)", "Building_OldSmall_A(Clone)", "Building_Shop_1_B(Clone)", "Building_Shop_1_D(Clone)",
        "Building_Shop_1_C(Clone)", "Building_NewHouse_B(Clone)", "Building_Shop_2_D(Clone)", "Building_NewHouse_A(Clone)",
        "Building_NewFlat_Large(Clone)",
    };
    static readonly string[] FacingRoadSide1 = { "Building_Motel_A(Clone)", "Building_GasStation_A(Clone)", "Building_Cafe(Clone)" };
    static readonly string[] FacingRoadSide2 = { "Building_Shop_1_A(Clone)", "Building_NewLarge(Clone)", "Shop_A(Clone)", "Building_OldLarge_A(Clone)" };

    int _attempts;
    float _timer;
    int _sweep;
    bool _openingPlaced;

    Action<float>? _hook;

    public override void Awake()
    {
        Instance = this;
        _hook = ResetPos_FloatingPrecision_Scenery;
    }
    public override void OnEnable() => FloatingOrigin.Register(ShiftOrder.Scenery, _hook!);
    public override void OnDisable() { if (_hook != null) FloatingOrigin.Unregister(_hook); }

    public override void Start()
    {
        objectsPerWave = 0;
        _attempts = 0;
        _timer = 0f;
        PrepareSpares();
        SpawnStart();
        _openingPlaced = true;
    }

    /// <summary>
    /// Places the scenery of a level theme from now on. When the opening row already stands (the theme was
    /// chosen after the spawner started), that row is taken away and placed again from the theme's scenery, so a
    /// ride never starts among another theme's buildings.
    /// </summary>
    public void Use_Theme(int id)
    {
        if (id < 1 || id == theme) return;
        var before = ThemeSet;
        theme = id;
        var set = ThemeSet;
        if (!_openingPlaced || set == before) return;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            if (placed[i]) Retire(placed[i], _placedFrom[i]);
            placed.RemoveAt(i);
            _placedFrom.RemoveAt(i);
        }
        _sweep = 0;
        foreach (var t in set ?? objects[..Math.Min(SceneryCount, objects.Length)])
            if (t != null) AddSpares(t, buildingSpares);
        SpawnStart();
    }

    /// <summary>Spare copies made at the start for each building (and fewer for the obstacles and large pieces).</summary>
    public int buildingSpares = 4, obstacleSpares = 2, largePieceSpares = 1;

    /// <summary>
    /// Makes the copies a ride usually needs before it starts, switched off and ready, so placing scenery during
    /// the ride seldom has to make a new one.
    /// </summary>
    void PrepareSpares()
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] is { } t) AddSpares(t, i < SceneryCount ? buildingSpares : obstacleSpares);
        foreach (var t in new[] { bridge, tramWay, roadAddon, bridgeDoubleNew })
            if (t != null) AddSpares(t, largePieceSpares);
    }

    void AddSpares(GameObject template, int count)
    {
        if (!_spare.TryGetValue(template, out var stack)) _spare[template] = stack = new Stack<GameObject>();
        while (stack.Count < count)
        {
            var copy = NewCopy(template, template.transform.position, template.transform.rotation);
            copy.SetActive(false);
            stack.Push(copy);
            spareCount++;
        }
    }

    /// <summary>A new copy of a template; copies are known by the template's name with "(Clone)" after it.</summary>
    static GameObject NewCopy(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = GameObject.Instantiate(template, position, rotation);
        copy.name = template.name + "(Clone)";
        return copy;
    }

    float PlayerX => playerPosition.Instance != null ? playerPosition.Instance.playerPosXstatic : 0f;

    /// <summary>How many scenery templates the draws pick from (the 22 of the level, fewer when the list is short).</summary>
    int SceneryTemplates => ThemeSet is { } set ? Math.Min(SceneryCount, set.Length)
        : Math.Min(objectsExcluder.Length, Math.Min(SceneryCount, objects.Length));

    /// <summary>The slots of the theme being placed, or null while the scene's own list is used.</summary>
    GameObject?[]? ThemeSet => theme >= 1 && theme <= sceneryByTheme.Length ? sceneryByTheme[theme - 1] : null;

    GameObject? SceneryTemplate(int index) => ThemeSet is { } set ? set[index] : objects[index];

    public override void Update()
    {
        _timer -= Time.deltaTime;
        int guard = 0;
        while (_timer <= 0f && guard++ < 8)
        {
            if (_attempts < objectsPerWave)
            {
                if (GameRandom.Range(0, 300) < 299) Spawn();
                else SpawnLargePiece();
                _attempts++;
                float speed = (Resolve<IRideSpeed>()?.rideSpeed ?? 0f);
                spawnWait = GameRandom.Range(minSpawnWait, maxSpawnWait) * (speed > 0f ? 1f / speed : float.PositiveInfinity) * 0.1f;
                if (spawnWait > 8f || float.IsNaN(spawnWait)) spawnWait = 3f;
                _timer += spawnWait;
            }
            else
            {
                objectsPerWave = GameRandom.Range(minObjectsPerWave, maxObjectsPerWave);
                _attempts = 0;
                waveWait = GameRandom.Range(minWaveWait, maxWaveWait);
                _timer += waveWait;
            }
        }
        SweepBehind();
    }

    // ---- the opening row ----

    public void SpawnStart()
    {
        int n = SceneryTemplates;
        if (n == 0) return;
        for (int i = 0; i < objects.Length; i++)
        {
            // One opening piece per entry of the list of positions; a shorter list places fewer pieces.
            if (i >= spawnStartPos.Length) break;
            var p = spawnStartPos[i];
            float r = GameRandom.Range(-randomSpawnRange, randomSpawnRange);
            var template = SceneryTemplate(GameRandom.Range(0, n));
            if (template == null) continue;
            var copy = Copy(template, p, template.transform.rotation);
            string name = copy.name;
            if (name == "Building_Stadium(Clone)") copy.transform.position = p + SideOffset(p.Z, r, 40f);
            else if (name is "Building_Skyscraper_A(Clone)" or "Building_Skyscraper_B(Clone)") copy.transform.position = p + SideOffset(p.Z, r, 10f);
            else copy.transform.position = p + new Vector3(0f, r, 0f);
            TurnBySide(copy, SideOf(copy.transform.position.Z));
        }
    }

    static Vector3 SideOffset(float z, float r, float d) =>
        z == 19f ? new Vector3(0f, r, d) : z == -19f ? new Vector3(0f, r, -d) : Vector3.Zero;

    static int SideOf(float z) => z == 19f ? 1 : z == -19f ? 2 : 0;

    static void TurnBySide(GameObject copy, int side)
    {
        string name = copy.name;
        float turn = 0f;
        if (side == 1)
        {
            if (Array.IndexOf(FacingRoadSide1, name) >= 0) turn = 180f;
            else if (Array.IndexOf(SideFacing, name) >= 0) turn = -90f;
        }
        else if (side == 2)
        {
            if (Array.IndexOf(SideFacing, name) >= 0) turn = 90f;
            else if (Array.IndexOf(FacingRoadSide2, name) >= 0) turn = 180f;
        }
        if (turn != 0f) copy.transform.Rotate(0f, turn, 0f, true);
    }

    // ---- waves ----

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public void Spawn()
    {
        bool side1 = GameRandom.Range(0, 2) == 0;
        float px = PlayerX;
        if (side1) { spawnPos1New = spawnPos1 with { X = spawnPos1.X + px }; randomPos = spawnPos1New; }
        else { spawnPos2New = spawnPos2 with { X = spawnPos2.X + px }; randomPos = spawnPos2New; }
        float r = GameRandom.Range(-randomSpawnRange, randomSpawnRange);
        spawnPos = randomPos + new Vector3(0f, r, 0f);
        int n = SceneryTemplates;
        int sceneryIndex = GameRandom.Range(0, Math.Max(n, 1));
        int obstacleIndex = GameRandom.Range(FirstObstacle, ObstacleEnd);

        if (Same(lastSpawnPos1, spawnPos1New) || !(randomPos.X < lastSpawnPos1.X - 10f)
            || Same(lastSpawnPos2, spawnPos2New) || !(randomPos.X < lastSpawnPos2.X - 10f)) return;

        int draw = GameRandom.Range(0, 20);
        lastSpawnPos1 = spawnPos1New;
        lastSpawnPos2 = spawnPos2New;
        if (draw == 18)
        {
            if (VelocityManager.gameMode == GameModes.Demolition) return;
            var obstacle = obstacleIndex < objects.Length ? objects[obstacleIndex] : null;
            if (obstacle == null) return;
            var copy = Copy(obstacle, spawnPos, obstacle.transform.rotation);
            PlaceObstacle(copy);
            return;
        }
        if (n == 0) return;
        var template = SceneryTemplate(sceneryIndex);
        if (template == null) return;
        var piece = Copy(template, spawnPos, template.transform.rotation);
        PlaceScenery(piece);
        TurnBySide(piece, side1 ? 1 : 2);
    }

    void PlaceScenery(GameObject copy)
    {
        float z = randomPos.Z;
        if (z != 19f && z != -19f) return;
        bool s1 = z == 19f;
        var S = spawnPos;
        switch (copy.name)
        {
            case "Building_Skyscraper_A(Clone)": copy.transform.position = S + new Vector3(0f, 0.03f, s1 ? 10f : -10f); break;
            case "Building_Skyscraper_B(Clone)": copy.transform.position = S + new Vector3(0f, 0.04f, s1 ? 40f : -40f); break;
            case "Park_Small_A_race(Clone)": copy.transform.position = S + new Vector3(0f, 0.05f, s1 ? 10f : -60f); break;
            case "Building_Stadium(Clone)": copy.transform.position = S + new Vector3(0f, 0.06f, s1 ? 50f : -50f); break;
            default: copy.transform.position = S; break;
        }
    }

    void PlaceObstacle(GameObject copy)
    {
        float z = randomPos.Z;
        if (z != 19f && z != -19f) return;
        bool s1 = z == 19f;
        var S = spawnPos;
        var t = copy.transform;
        switch (copy.name)
        {
            case "Obstacle_RoadRepair(Clone)": t.position = S + new Vector3(0f, 1f, s1 ? -19f : 15f); break;
            case "Prop_ConcreteBarrier(Clone)": t.position = S + new Vector3(0f, 1f, s1 ? -11.5f : 11.5f); break;
            case "Prop_Garbage(Clone)": t.position = S + new Vector3(0f, 1f, s1 ? -11.38f : 11.38f); break;
            case "FiretruckObj(Clone)":
            case "PoliceObj(Clone)":
                if (s1) t.position = S + new Vector3(0f, 1f, copy.name == "FiretruckObj(Clone)" ? -18.28f : -18.907f);
                else
                {
                    t.position = S + new Vector3(0f, 1f, 19f);
                    var sc = t.localScale;
                    t.localScale = sc with { X = sc.X - 2f };
                    t.Rotate(0f, 180f, 0f, true);
                }
                break;
            case "coinPrefab(Clone)":
                bool first = GameRandom.Range(0, 2) == 0;
                t.position = S + new Vector3(0f, 2.7f, s1 ? (first ? -13.16f : -16.92f) : (first ? 17.13f : 12.9f));
                break;
        }
    }

    // ---- large pieces ----

    public void SpawnLargePiece()
    {
        int draw = GameRandom.Range(0, 5);
        float r = GameRandom.Range(-randomSpawnRange, randomSpawnRange);
        float px = PlayerX;
        GameObject? template = null;
        switch (draw)
        {
            case 0: template = bridge; if (template != null) template.transform.position = new Vector3(px - 330f, 0f, 0f); break;
            case 1:
                if (VelocityManager.gameMode == GameModes.Demolition) return;
                template = tramWay; if (template != null) template.transform.position = new Vector3(px - 300f, 0f, 0f); break;
            case 2: template = roadAddon; if (template != null) template.transform.position = new Vector3(px - 300f, -0.56f, 0f); break;
            case 3: template = bridgeDoubleNew; if (template != null) template.transform.position = new Vector3(px - 350f, r, r); break;
        }
        if (template == null) return;
        Copy(template, template.transform.position, template.transform.rotation);
    }

    /// <summary>
    /// A fresh copy of the template at a pose: a copy that fell behind earlier is taken back when there is one
    /// (it is the same tree as a new copy, so nothing tells them apart), otherwise a new copy is made.
    /// </summary>
    GameObject Copy(GameObject template, Vector3 position, Quaternion rotation)
    {
        GameObject? copy = null;
        if (_spare.TryGetValue(template, out var stack))
            while (stack.Count > 0 && copy == null)
            {
                var c = stack.Pop();
                spareCount--;
                if (c) copy = c;
            }
        if (copy != null)
        {
            var t = copy.transform;
            t.SetPositionAndRotation(position, rotation);
            t.localScale = template.transform.localScale;
        }
        else copy = NewCopy(template, position, rotation);
        copy.SetActive(true);
        placed.Add(copy);
        _placedFrom.Add(template);
        placedTotal++;
        return copy;
    }

    // ---- keeping the count bounded ----

    /// <summary>Removes pieces that fell far behind (a few per frame) and forgets those destroyed by the overlap rule.</summary>
    void SweepBehind()
    {
        if (placed.Count == 0) return;
        float px = PlayerX;
        for (int k = 0; k < 4 && placed.Count > 0; k++)
        {
            if (_sweep >= placed.Count) _sweep = 0;
            var go = placed[_sweep];
            if (!go) { placed.RemoveAt(_sweep); _placedFrom.RemoveAt(_sweep); continue; }
            if (go.transform.position.X - px > removeBehind)
            {
                Retire(go, _placedFrom[_sweep]);
                placed.RemoveAt(_sweep);
                _placedFrom.RemoveAt(_sweep);
                continue;
            }
            _sweep++;
        }
    }

    /// <summary>A piece behind the player is switched off and kept for the next copy of its template (a few per template).</summary>
    void Retire(GameObject go, GameObject template)
    {
        if (!_spare.TryGetValue(template, out var stack)) _spare[template] = stack = new Stack<GameObject>();
        if (stack.Count >= 6) { GameObject.Destroy(go); return; }
        go.SetActive(false);
        stack.Push(go);
        spareCount++;
    }

    /// <summary>Alive placed pieces.</summary>
    public int aliveCount
    {
        get
        {
            int n = 0;
            foreach (var go in placed) if (go) n++;
            return n;
        }
    }

    public void CleanSpawnerFor_FloatPrecision()
    {
        randomPos = spawnPos = lastSpawnPos1 = lastSpawnPos2 = spawnPos1New = spawnPos2New = Vector3.Zero;
    }

    /// <summary>
    /// World shift: the placed pieces and every recorded position move with the world, so the spacing rule
    /// compares the new candidates with where the last pieces now stand and scenery keeps coming.
    /// </summary>
    public void ResetPos_FloatingPrecision_Scenery(float shift)
    {
        var d = new Vector3(shift, 0f, 0f);
        foreach (var go in placed)
            if (go) go.transform.position += d;
        randomPos += d; spawnPos += d;
        lastSpawnPos1 += d; lastSpawnPos2 += d;
        spawnPos1New += d; spawnPos2New += d;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
