using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.City;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CityTests;

/// <summary>The real "A_MainMap" scene in city mode with the chosen bike, ridden through the camera's entry points.</summary>
sealed class CityRun : IDisposable
{
    public readonly GameHost Host;
    public mapManager Map => mapManager.Instance ?? throw new InvalidOperationException("no city manager in the scene");
    public BikeControl Bike => BikeControl.Instance ?? throw new InvalidOperationException("no bike in the scene");
    public BikeCamera Cam => BikeCamera.Instance ?? throw new InvalidOperationException("no ride camera in the scene");

    public CityRun(int bike = 4, Action? settings = null)
    {
        Host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.MainMap });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(Host);
        VelocityManager.gameMode = GameModes.City;
        SettingsStore.SetInt("selectedBike", bike);
        SettingsStore.SetString("Weather_Day", "wd");
        settings?.Invoke();
        Host.RunFrames(1);
        Host.RunSeconds(1f);
    }

    /// <summary>Puts the bike at a spot, facing along a yaw, rolling at a speed in m/s.</summary>
    public void Place(Vector3 at, float yaw, float metresPerSecond)
    {
        // twice, a frame apart: the drawn pose blends from the last step, and the bike keeps upright from it
        PlaceOnce(at, yaw, metresPerSecond);
        Host.RunFrames(1);
        PlaceOnce(at, yaw, metresPerSecond);
    }

    void PlaceOnce(Vector3 at, float yaw, float metresPerSecond)
    {
        var rb = Bike.GetComponent<Rigidbody>()!;
        var rot = GameMath.EulerRotation(0f, yaw, 0f);
        rb.position = at;
        rb.rotation = rot;
        rb.MoveRotation(rot);      // replaces the upright turn the bike asked for from its old heading
        Bike.transform.SetPositionAndRotation(at, rot);
        rb.velocity = Vector3.Transform(Vector3.UnitZ, rot) * metresPerSecond;
        rb.angularVelocity = Vector3.Zero;
    }

    public bool Until(Func<bool> cond, float maxSeconds) => Host.RunUntil(cond, maxSeconds);

    public void Dispose() => Host.Dispose();
}
