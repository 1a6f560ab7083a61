/*
 * Takes one headless timed ride through its states in a fixed order and asks RideStates.Current()
 * after each change; the flags are static or sit on the one race, so each step starts from what
 * the step before it left.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Scenes;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

public class RideStateTests
{
    [Fact]
    public void The_state_follows_the_flags_through_a_timed_ride()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.Demolition; VelocityManager.timeLeft = 5f; });
        var race = RecordingRace.AddTo(host);
        Assert.Equal(RideState.Running, RideStates.Current());
        race.paused = true;
        Assert.Equal(RideState.Paused, RideStates.Current());
        race.paused = false;
        Manager.gameOver = true;
        Assert.Equal(RideState.CrashedRespawning, RideStates.Current());
        Manager.gameOver = false;
        Services.Install(true);
        // 5.5 s outlasts the 5 s given to timeLeft, so the clock runs out on its own.
        host.RunSeconds(5.5f);
        Assert.Equal(RideState.ExtraTimeOffered, RideStates.Current());
        race.addTimeOpen = false;
        level.LevelFailed();
        Assert.Equal(RideState.Failed, RideStates.Current());
        race.resultsOpen = true;
        Assert.Equal(RideState.Results, RideStates.Current());
    }
}
