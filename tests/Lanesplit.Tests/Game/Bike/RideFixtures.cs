#pragma warning disable CS0108 // the stand-in race manager hides the real manager's members on purpose
using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>The real "Desert" scene with the chosen bike, ridden through the camera's entry points.</summary>
sealed class Ride : IDisposable
{
    public readonly GameHost Host;
    public BikeControl Bike => BikeControl.Instance ?? throw new InvalidOperationException("no bike in the scene");
    public BikeCamera Cam => BikeCamera.Instance ?? throw new InvalidOperationException("no ride camera in the scene");
    public RaceStandIn? Race;

    /// <param name="traffic">Traffic percentage; the physics checks ride an empty road.</param>
    public Ride(int mode = 0, int bike = 4, bool race = false, Action? settings = null, int traffic = 0)
    {
        Host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.Desert });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(Host);
        FirstRides.AllSeen();
        VelocityManager.gameMode = mode;
        VelocityManager.trafficLevel = traffic;
        // The race manager ends a timed ride whose clock is empty; these rides need time on it.
        VelocityManager.timeLeft = 600f;
        // A first Close Pass ride would open with the close-pass tutorial (the bike protected from crashes).
        SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
        SettingsStore.SetInt("selectedBike", bike);
        settings?.Invoke();
        if (race)
        {
            void Once(Scene s, LoadSceneMode m) { SceneManager.sceneLoaded -= Once; Race = RaceStandIn.Add(); }
            SceneManager.sceneLoaded += Once;
        }
        Host.RunFrames(1);
        // An empty road also means no obstacles dropped into the lanes on a long ride.
        if (traffic == 0 && Lanesplit.Game.World.EnvironmentSpawner.Instance is { } scenery) scenery.enabled = false;
        // Let the bike settle on its springs before a test starts.
        Host.RunSeconds(1f);
    }

    public float Seconds(float s) { Host.RunSeconds(s); return s; }

    public bool Until(Func<bool> cond, float maxSeconds) => Host.RunUntil(cond, maxSeconds);

    /// <summary>Fills the wheelie ring so a boost press is accepted.</summary>
    public void FillNitroRing()
    {
        var v = VelocityManager.Instance!;
        v.Nitro_Ring_Charge(v.nitroRingChargeDivider * 2f);
        Assert.True(v.wheelieActive);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A race manager that counts the crashes reported to it and holds the game over until the respawn.</summary>
class RaceStandIn : Manager, IRaceManagerRide
{
    public int crashes, respawns;
    public readonly List<string> Calls = new();

    public override void Awake()
    {
        Instance = this;
        ProvideRoles();
    }

    public bool cp_tutorial_start => false;
    public bool motoLight_blinks { get; set; }
    public void Crash() { crashes++; gameOver = true; Calls.Add("Crash"); }
    public void Respawn_Bike_After_Crash() { respawns++; gameOver = false; Calls.Add("Respawn"); }
    public void WheelieEnabled() => Calls.Add("WheelieEnabled");
    public void WheelieDisabled() => Calls.Add("WheelieDisabled");
    public void BlinkSpeedCameraFlare() { }
    public void CoolDriverFake() => Calls.Add("CoolDriverFake");
    public void Set_Mute_Music(bool mute) { }
    public void Audio_Metal_Hit() { }
    public void CameraUIshake() { }
    public void startAnim_Ribbon() { }
    public void endAnim_Ribbon() { }
    public void startAnim_Ribbon_HS_Panel() => Calls.Add("HS on");
    public void endAnim_Ribbon_HS_Panel() => Calls.Add("HS off");
    public void Enable_Crash_Protection_Shield() { }
    public void Disable_Crash_Protection_Shield() { }
    public void SetLongMotoHorn(bool on) { }
    public void openOptionsPanel() { }
    public void ClosePassPoints_UI_Anim_Off() { }

    public static RaceStandIn Add() => new GameObject("RaceStandIn").AddComponent<RaceStandIn>();
}
