using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Bench;

/// <summary>
/// The ride as the player rides it: the game's own scene, built by the game with everything on it (the bike,
/// the rider, the camera and dashboard, the road, scenery, traffic at the given density, police where the mode
/// has them, the race manager and its HUD), ridden by the game's autopilot through the controls a player uses.
/// On the highway the results' restart button starts the next ride, as a player would press it, so a long run
/// rides, crashes, reads the results and rides again.
/// </summary>
public sealed class RealRide : IDisposable
{
    /// <summary>What can be ridden: the five highway modes and the city.</summary>
    public static readonly string[] Rides = ["Race", "Demolition", "TimeTrial", "ClosePass", "Getaway", "City"];

    public readonly GameHost Host;
    public readonly string Name;
    readonly bool _city;
    float _waitSeconds;
    int _loads;

    /// <summary>The phase of the last frame (<see cref="RunPhase"/>; a frame that loaded a scene is "loading").</summary>
    public string Phase { get; private set; } = RunPhase.Loading;

    public RealRide(string ride, int seed = 1, int traffic = 100)
    {
        int index = Array.IndexOf(Rides, ride);
        if (index < 0) throw new ArgumentException($"no ride called {ride}; rides: {string.Join(", ", Rides)}", nameof(ride));
        Name = ride;
        _city = ride == "City";
        LanesplitGame.ResetStatics();
        // as the game does at start: every sound made on a worker, none on the frame that first plays it
        Lanesplit.Game.Content.Sounds.SoundBank.WarmUpAsync();
        Host = GameHost.CreateHeadless(new GameHostOptions
        {
            Settings = SettingsStore.InMemory(),
            Seed = seed,
            StartScene = _city ? LanesplitGame.MainMap : LanesplitGame.Desert,
        });
        LanesplitGame.Register(Host);
        if (_city) VelocityManager.gameMode = GameModes.City;
        else FreeRide.Prepare(index, traffic);
        RideAutopilot.AttachToRides();
    }

    /// <summary>
    /// One frame of 1/60 s. Three seconds into the results the ride is started again; an offer of extra time
    /// (the game stopped, waiting for an answer) is turned down after three seconds, as a player who wants to
    /// ride on would.
    /// </summary>
    public void Frame()
    {
        Host.Step(GameHost.HeadlessFrame);
        int loads = Host.ScenesVisited.Count;
        Phase = loads != _loads ? RunPhase.Loading : RunPhase.Current();
        _loads = loads;
        if (Phase != RunPhase.Results && Phase != RunPhase.Paused) { _waitSeconds = 0f; return; }
        _waitSeconds += GameHost.HeadlessFrame;
        if (_waitSeconds < 3f || _city) return;
        _waitSeconds = 0f;
        if (Phase == RunPhase.Results) Host.Click("Button_Results_Restart");
        else if (!Host.Click("Button_AddTime_Back")) Host.Click("Button_Resume");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Dispose() => Host.Dispose();
}
