using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

/// <summary>The real "Desert" scene with a rider reference that the test moves down the road.</summary>
static class Highway
{
    public static void Start(GameHost host, int traffic = 100, Action? settings = null)
    {
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        FirstRides.AllSeen();
        VelocityManager.trafficLevel = traffic;
        // The city's roadside: these tests place the scene's own list of buildings (the other themes draw fewer).
        VelocityManager.levelTheme = LevelThemes.City;
        settings?.Invoke();
        host.RunFrames(1);
        // These tests move a plain reference down the road; the scene's own bike stands aside.
        if (GameObject.FindWithTag("bike") is { } bike)
        {
            bike.SetActive(false);
            new GameObject("PlayerReference").AddComponent<playerPosition>();
        }
        // The level flow may draw its own settings at start; the world reads the percentage afterwards too.
        VelocityManager.trafficLevel = traffic;
        if (CarSpawner.Instance is { } s) s.probability = traffic;
    }

    public static playerPosition Rider => playerPosition.Instance ?? throw new InvalidOperationException("no player reference");

    /// <summary>Moves the rider toward −x at <paramref name="speed"/> (the game's unit, m/s × 2.7) and shifts the world as the bike does.</summary>
    public static void Ride(GameHost host, float speed, float seconds, Action? everyFrame = null)
    {
        int frames = (int)MathF.Ceiling(seconds / GameHost.HeadlessFrame);
        var t = Rider.transform;
        for (int i = 0; i < frames; i++)
        {
            t.position += new Vector3(-speed / 2.7f * GameHost.HeadlessFrame, 0f, 0f);
            if (t.position.X <= -3600f)
            {
                t.position += new Vector3(3600f, 0f, 0f);
                FloatingOrigin.Shift(3600f);
            }
            host.Step(GameHost.HeadlessFrame);
            everyFrame?.Invoke();
        }
    }

    public static IEnumerable<MoveObject> Pool() =>
        CarSpawner.Instance!.carsPooling.Select(c => c.GetComponent<MoveObject>()!);

    public static IEnumerable<MoveObject> Driving() => Pool().Where(m => m.gameObject.activeSelf);

    /// <summary>Switches a pooled vehicle on by hand at a spot, as the spawner does.</summary>
    public static MoveObject Place(Vector3 at, bool sameDirection)
    {
        var m = Pool().First(v => !v.gameObject.activeSelf);
        m.transform.position = at;
        m.sameDirection = sameDirection;
        m.gameObject.SetActive(true);
        return m;
    }
}
