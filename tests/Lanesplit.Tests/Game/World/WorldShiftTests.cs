/*
 * Checks that moving the world back toward its origin goes unnoticed and that a long ride doesn't
 * pile up objects. The first test records distances from the bike, performs a shift by hand and
 * compares them; the second rides for twenty minutes, lets the shifts happen by themselves and
 * samples the object count each minute.
 */
using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

public class WorldShiftTests
{
    [Fact]
    public void Everything_the_world_shift_moves_keeps_its_place_by_the_bike()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        // Ride to just short of the shift point, with one vehicle lying crashed.
        Highway.Rider.transform.position = new Vector3(-3590f, 0f, 0f);
        Highway.Ride(host, 120f, 8f);
        var crashed = Highway.Driving().First(v => !v.collisionStopEverything);
        crashed.PerformCrash();
        // A moment at walking pace lets the crash get under way before the distances are recorded.
        Highway.Ride(host, 1f, 0.1f);
        float px = Highway.Rider.playerPosStatic.X;
        // Offsets are taken from the whole pool, not just the driving vehicles, and from the same
        // px as the scenery and belts.
        var traffic = Highway.Pool().ToDictionary(v => v, v => v.transform.position.X - px);
        var scenery = EnvironmentSpawner.Instance!.placed.Where(g => g).ToDictionary(g => g, g => g.transform.position.X - px);
        var belts = GameObject.FindObjectsOfType<SceneryBelt>().SelectMany(b => b.transform.children).ToDictionary(t => t, t => t.position.X - px);
        Assert.NotEmpty(scenery);

        // The test moves the rider itself and then shifts the rest by the same 3600, so every
        // offset must come out unchanged.
        Highway.Rider.transform.position += new Vector3(3600f, 0f, 0f);
        FloatingOrigin.Shift(3600f);
        float nx = Highway.Rider.transform.position.X;
        Assert.Equal(nx, Highway.Rider.playerPosXstatic, 0.01f);
        foreach (var (v, dx) in traffic) Assert.Equal(dx, v.transform.position.X - nx, 0.01f);
        foreach (var (g, dx) in scenery) Assert.Equal(dx, g.transform.position.X - nx, 0.01f);
        foreach (var (t, dx) in belts) Assert.Equal(dx, t.position.X - nx, 0.01f);

        // The crashed vehicle is still the same distance from the bike a frame later, and scenery keeps coming.
        int placedBefore = EnvironmentSpawner.Instance.placedTotal;
        host.RunFrames(1);
        // Running a frame would expose a body that still held its old position and wrote it back.
        // The wider tolerance allows for the wreck's own motion.
        Assert.Equal(traffic[crashed], crashed.transform.position.X - nx, 0.5f);
        Highway.Ride(host, 120f, 40f);
        Assert.True(EnvironmentSpawner.Instance.placedTotal > placedBefore + 5, "scenery stopped after the shift");
        float ahead = Highway.Rider.playerPosXstatic;
        // Ahead is negative x, so this asks for a live piece at least 100 units in front.
        Assert.Contains(EnvironmentSpawner.Instance.placed, g => g && g.transform.position.X < ahead - 100f);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_twenty_minute_ride_keeps_the_object_count_bounded()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        Highway.Start(host);
        var counts = new List<int>();
        // The counter is static, so only the difference from this starting value belongs to this
        // ride.
        int shifts = FloatingOrigin.ShiftCount;
        for (int minute = 0; minute < 20; minute++)
        {
            Highway.Ride(host, 150f, 60f);
            counts.Add(WorldReport.CountObjects());
        }
        // 150 km/h for twenty minutes passes the world shift about ten times.
        Assert.True(FloatingOrigin.ShiftCount - shifts >= 9, $"{FloatingOrigin.ShiftCount - shifts} shifts");
        // Compares peaks of the first and last five minutes, which evens out normal swings. An
        // early peak of 1000 would allow up to 1150 late on.
        int early = counts.Take(5).Max(), late = counts.Skip(15).Max();
        Assert.True(late <= early * 1.15, $"objects grew from {early} to {late}: {string.Join(",", counts)}");
        Assert.True(EnvironmentSpawner.Instance!.aliveCount < 80, $"{EnvironmentSpawner.Instance.aliveCount} scenery pieces alive");
        // More than 300 placed with fewer than 80 alive shows that old pieces are removed, not
        // that few were made.
        Assert.True(EnvironmentSpawner.Instance.placedTotal > 300);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
