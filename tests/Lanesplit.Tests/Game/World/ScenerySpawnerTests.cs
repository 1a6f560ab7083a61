/*
 * Checks what EnvironmentSpawner puts along the highway: its templates, the scenery of each theme,
 * spacing, set-back, obstacles, large pieces and the removal of overlaps; a last test covers the
 * choice of bike. Each test starts the desert scene through Highway.Start, which swaps the bike
 * for a plain rider reference. Some then let Highway.Ride move that rider and watch new pieces
 * arrive, while others call the spawner directly after overwriting its spacing records. The rider
 * travels toward −x, so a smaller x lies further ahead.
 */
using System.Numerics;
using Lanesplit.Game.Content.Models.Scenery;
using Lanesplit.Game.Core;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

public class ScenerySpawnerTests
{
    /// <summary>
    /// Looked up on each use, because each test builds its own scene and must not hold on to an
    /// earlier spawner.
    /// </summary>
    static EnvironmentSpawner Spawner => EnvironmentSpawner.Instance!;

    [Fact]
    public void The_highway_holds_the_28_templates_each_its_own_model()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        Assert.Equal(28, Spawner.objects.Length);
        Assert.Equal("Building_Stadium", Spawner.objects[0]!.name);
        // The 28 slots are 22 pieces of scenery followed by these six, and the order matters
        // because the spawner tells obstacles by their index.
        Assert.Equal(new[] { "Obstacle_RoadRepair", "Prop_ConcreteBarrier", "Prop_Garbage", "FiretruckObj", "PoliceObj", "coinPrefab" },
            Spawner.objects[22..].Select(o => o!.name));
        var meshes = Spawner.objects[..22].Select(o => o!.GetComponent<MeshRenderer>()!.mesh!).ToList();
        Assert.Equal(22, meshes.Distinct().Count());
        // Distinct mesh objects could still share a shape, so vertex count and size together must
        // differ as well.
        Assert.Equal(22, meshes.Select(m => (m.vertexCount, m.bounds.size)).Distinct().Count());
        Assert.All(Spawner.objects, o => Assert.False(o!.activeSelf));
        // Copies are found by their exact names.
        Assert.All(Spawner.placed, g => Assert.EndsWith("(Clone)", g.name));
        Assert.NotNull(GameObject.Find(Spawner.placed[0].name));
    }

    [Theory]
    [InlineData(LevelThemes.City)]
    [InlineData(LevelThemes.Desert)]
    [InlineData(LevelThemes.Green)]
    public void Each_theme_starts_and_rides_among_its_own_scenery(int theme)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        // The callback runs after Highway.Start has chosen the city theme and before the first
        // frame, so the scene starts with the theme under test.
        Highway.Start(host, settings: () => VelocityManager.levelTheme = theme);
        // Themes count from 1, hence the index theme - 1. A null entry means the theme has no list
        // of its own and may use all the building names.
        var allowed = (Lanesplit.Game.Content.Scenes.Desert.WorldSetup.SceneryByTheme[theme - 1] ?? Buildings.Names)
            .Where(n => n != null).Select(n => n + "(Clone)").ToHashSet();
        var seen = new HashSet<string>();
        void Look()
        {
            // The "or" belongs to the name pattern, so both halves still demand a live, active
            // piece. Bridges, tram lines and obstacles match neither half and are not held against
            // the theme's list.
            foreach (var g in Spawner.placed)
                if (g && g.activeSelf && g.name.StartsWith("Building") || g && g.activeSelf && g.name is "Shop_A(Clone)" or "Park_Small_A_race(Clone)")
                    seen.Add(g.name);
        }
        Look();
        Assert.NotEmpty(seen);
        // At 120 the rider covers 120 / 2.7 × 60, about 2667 units, enough to meet pieces beyond
        // the opening ones.
        Highway.Ride(host, 120f, 60f, Look);
        Assert.Equal(theme, GameObject.FindObjectOfType<levelThemes>()!.shown);
        Assert.True(GameObject.Find(ThemeSets.Names[theme - 1], true)!.activeSelf);
        Assert.All(seen, n => Assert.Contains(n, allowed));
        Assert.True(seen.Count >= 3, $"only {string.Join(", ", seen)} along the ride");
    }

    [Fact]
    public void Placements_keep_their_spacing_on_both_roadsides()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        int opening = Spawner.placed.Count;
        var sides = new List<float>();
        var xs = new List<float>();
        // The ride covers 50 / 2.7 × 120, about 2222 units. From a start at x = 0 that stays short
        // of the −3600 where Highway.Ride shifts the world, so the recorded x values can be
        // compared with each other.
        int seen = opening;
        // At this pace the spawner makes at most one attempt a frame, so each new piece shows its attempt's point.
        Highway.Ride(host, 50f, 120f, () =>
        {
            if (seen == Spawner.placedTotal) return;
            seen = Spawner.placedTotal;
            string n = Spawner.placed[^1].name;
            // Large pieces are placed by the rider's position, so randomPos does not describe
            // them. Obstacle_RoadRepair begins with "Obstacle" and is still counted.
            if (n.StartsWith("Bridge") || n.StartsWith("Tram") || n.StartsWith("Road")) return;
            sides.Add(MathF.Sign(Spawner.randomPos.Z));
            xs.Add(Spawner.randomPos.X);
        });
        Assert.True(sides.Count > 20, $"{sides.Count} placements in two minutes");
        // Each placement lies more than 10 units beyond the last one, and both roadsides get their share.
        for (int i = 1; i < sides.Count; i++) Assert.True(xs[i] < xs[i - 1] - 10f, $"placement {i} at {xs[i]} after {xs[i - 1]}");
        int side1 = sides.Count(v => v > 0);
        // Integer division sets the limits: 21 placements, the fewest allowed here, need between 6
        // and 14 on the positive side.
        Assert.InRange(side1, sides.Count * 3 / 10, sides.Count * 7 / 10);
    }

    [Fact]
    public void Named_pieces_are_set_back_and_turned_to_the_road_by_their_side()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var s = Spawner;
        // Each row gives a template, the z of its roadside, the extra set-back and the yaw. The
        // stadium drawn at 19 must stand at 69 and the one at −19 at −69, while the bank keeps its
        // z and only turns, to 270 or 90.
        foreach (var (name, z, dz, yaw) in new (string, float, float, float)[]
        {
            ("Building_Stadium", 19f, 50f, 0f), ("Building_Stadium", -19f, -50f, 0f),
            ("Park_Small_A_race", -19f, -60f, 0f), ("Building_Skyscraper_B", 19f, 40f, 0f),
            ("Building_Motel_A", 19f, 0f, 180f), ("Building_Bank", 19f, 0f, 270f), ("Building_Bank", -19f, 0f, 90f),
            ("Shop_A", -19f, 0f, 180f), ("Shop_A", 19f, 0f, 0f),
        })
        {
            // One scenery template only, placed through the spawner's own rules (the obstacle slots keep their
            // obstacles: a wave that draws an obstacle places one of those, and the loop goes on).
            var only = s.objects.Select((o, i) => i >= EnvironmentSpawner.FirstObstacle || o!.name == name ? o : s.objects.First(t => t!.name == name)).ToArray();
            var saved = s.objects;
            s.objects = only;
            // The last placement goes far behind and the other record far ahead, so spacing cannot
            // be what turns an attempt down. Spawn moves these records, so they are set again
            // before each try.
            s.lastSpawnPos1 = s.lastSpawnPos2 = new Vector3(1e6f, 0f, 0f);
            s.spawnPos1New = s.spawnPos2New = new Vector3(-1e6f, 0f, 0f);
            int before = s.placedTotal;
            // Goes on until the latest attempt placed the wanted piece on the wanted side. As
            // "before" is renewed in each round, an equal total means that this attempt placed
            // nothing. After 200 tries the checks below report the mismatch.
            for (int tries = 0; tries < 200 && (s.placedTotal == before || MathF.Sign(s.randomPos.Z) != MathF.Sign(z) || s.placed[^1].name != name + "(Clone)"); tries++)
            {
                s.lastSpawnPos1 = s.lastSpawnPos2 = new Vector3(1e6f, 0f, 0f);
                s.spawnPos1New = s.spawnPos2New = new Vector3(-1e6f, 0f, 0f);
                before = s.placedTotal;
                s.Spawn();
            }
            // The next row looks its template up by name in the full list; in the reduced one
            // First would find no match and throw.
            s.objects = saved;
            var piece = s.placed[^1];
            Assert.Equal(name + "(Clone)", piece.name);
            Assert.Equal(z + dz, piece.transform.position.Z, 3);
            Assert.Equal(yaw, piece.transform.eulerAngles.Y, 1);
        }
    }

    [Fact]
    public void Obstacles_land_on_the_road_and_demolition_places_none()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var s = Spawner;
        var obstacles = new List<GameObject>();
        int made = 0;
        for (int i = 0; i < 4000 && obstacles.Count < 6; i++)
        {
            s.lastSpawnPos1 = s.lastSpawnPos2 = new Vector3(1e6f, 0f, 0f);
            s.spawnPos1New = s.spawnPos2New = new Vector3(-1e6f, 0f, 0f);
            int before = s.placedTotal;
            s.Spawn();
            if (s.placedTotal > before) made++;
            // Obstacles are told from scenery by their height alone, y of at least 0.99. The
            // demolition check below uses the same mark, so a change of obstacle height has to
            // reach both.
            if (s.placedTotal > before && s.placed[^1].transform.position.Y >= 0.99f) obstacles.Add(s.placed[^1]);
        }
        Assert.NotEmpty(obstacles);
        Assert.All(obstacles, o => Assert.InRange(o.transform.position.Z, -8.5f, 8.5f));

        // The mode changes only after obstacles have been seen, so their absence below comes from
        // the mode and not from a spawner that never draws them.
        VelocityManager.gameMode = 1;
        int placedBefore = s.placedTotal, attempts = 0;
        for (int i = 0; i < 2000; i++)
        {
            s.lastSpawnPos1 = s.lastSpawnPos2 = new Vector3(1e6f, 0f, 0f);
            s.spawnPos1New = s.spawnPos2New = new Vector3(-1e6f, 0f, 0f);
            s.Spawn();
            attempts++;
        }
        // The list still holds the obstacles of the first half. New pieces are added at its end,
        // so skipping all but the last placedTotal - placedBefore entries leaves those of this
        // mode.
        var demolition = s.placed.Skip(s.placed.Count - (s.placedTotal - placedBefore));
        Assert.DoesNotContain(demolition, g => g.transform.position.Y >= 0.99f);
        // Spacing records still move on an obstacle draw that places nothing.
        Assert.True(s.placedTotal - placedBefore < attempts);
    }

    [Fact]
    public void A_short_list_of_opening_positions_places_fewer_pieces_without_failing()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var s = Spawner;
        s.spawnStartPos = new[] { new Vector3(0f, 0f, 19f), new Vector3(-20f, 0f, -19f) };
        int before = s.placedTotal;
        s.SpawnStart();
        Assert.Equal(before + 2, s.placedTotal);
        // With five templates left, the obstacle slots from 22 on lie outside the array, and both
        // calls must cope with that.
        s.objects = s.objects[..5];
        s.Spawn();
        s.SpawnLargePiece();
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_building_on_a_bridge_goes_and_a_tram_line_on_a_building_goes()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var s = Spawner;
        float px = Highway.Rider.playerPosXstatic;
        // Two pairs are set up 30 units apart: bank and bridge at px - 330, shop and tram line at
        // px - 300. The survivor differs: the bridge outlasts the bank, but the shop outlasts the
        // tram line.
        var bank = GameObject.Instantiate(s.objects.First(o => o!.name == "Building_Bank")!, new Vector3(px - 330f, 0f, 19f), Quaternion.Identity);
        // Templates are inactive and so are their copies, which must be switched on to take part.
        bank.SetActive(true);
        var shop = GameObject.Instantiate(s.objects.First(o => o!.name == "Shop_A")!, new Vector3(px - 300f, 0f, -17f), Quaternion.Identity);
        shop.SetActive(true);
        var bridge = GameObject.Instantiate(s.bridge!, new Vector3(px - 330f, 0f, 0f), Quaternion.Identity);
        bridge.SetActive(true);
        var tram = GameObject.Instantiate(s.tramWay!, new Vector3(px - 300f, 0f, 0f), Quaternion.Identity);
        tram.SetActive(true);
        host.RunFrames(10);
        // The variable still holds a reference after the piece is destroyed; the object's
        // conversion to bool is what turns false.
        Assert.False(bank, "a building on the bridge stays");
        Assert.False(tram, "a tram line on a building stays");
        Assert.True(shop);
        Assert.True(bridge);
    }

    [Fact]
    public void The_large_pieces_come_ahead_of_the_player()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var s = Spawner;
        float px = Highway.Rider.playerPosXstatic;
        for (int i = 0; i < 60; i++) s.SpawnLargePiece();
        var names = s.placed.Select(g => g.name).Distinct().ToList();
        Assert.Contains("Bridge(Clone)", names);
        Assert.Contains("TramWay(Clone)", names);
        Assert.Contains("RoadAddon(Clone)", names);
        Assert.Contains("BridgeDouble(Clone)", names);
        // The rider does not move between the calls, so every bridge shares one x, 330 units
        // ahead. Testing g first skips pieces already destroyed.
        Assert.All(s.placed.Where(g => g && g.name == "Bridge(Clone)"), g => Assert.Equal(px - 330f, g.transform.position.X, 2));
        Assert.All(s.placed.Where(g => g && g.name == "RoadAddon(Clone)"), g => Assert.Equal(-0.56f, g.transform.position.Y, 3));
    }

    /// <summary>
    /// Nine models give the valid indices 0 to 8: 7 is kept, while 12 and −1 fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(12, 0)]
    [InlineData(-1, 0)]
    public void The_ride_keeps_the_chosen_bike_or_bike_0(int stored, int shown)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        SettingsStore.SetInt("selectedBike", stored);
        var holder = new GameObject("Bikes");
        var models = Enumerable.Range(0, 9).Select(i => { var m = new GameObject($"Motorbike{i + 1}", holder.transform); m.SetActive(false); return m; }).ToArray();
        var add = holder.AddComponent<AddCar>(a => a.bikeObj = models);
        host.RunFrames(2);
        Assert.Equal(shown, add.chosen);
        // All the models were made inactive, so an active one shows that AddCar switched it on.
        Assert.True(models[shown].activeSelf);
        Assert.Equal(models[shown], VelocityManager.Instance!.activeBike);
        // Only the chosen model stays under the holder; the other eight are gone after the two
        // frames.
        Assert.Single(holder.transform.children);
    }
}
