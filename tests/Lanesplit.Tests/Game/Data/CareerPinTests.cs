/*
 * Checks that a career level reaches the ride whole. Each level is copied onto a PrepareGame pin
 * by ApplyTo, Prepare_Game_Mode then writes the pin's values into VelocityManager, and the test
 * compares those with the table.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Data;

public class CareerPinTests
{
    [Fact]
    public void Every_level_prepared_on_a_pin_in_the_garage_writes_its_whole_ride()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        // VelocityManager keeps ride values in static fields, which outlive a host, so statics are
        // reset before the game registers.
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        host.RunFrames(2);
        Assert.NotNull(VelocityManager.Instance);
        var pin = new GameObject("Pin").AddComponent<PrepareGame>();
        host.RunFrames(1);
        foreach (var level in CareerLevels.All)
        {
            // One pin serves all levels in turn, so a value left over from the previous level
            // shows up as a mismatch.
            level.ApplyTo(pin);
            pin.Prepare_Game_Mode();
            Assert.Equal(level.GameMode, VelocityManager.gameMode);
            Assert.Equal(level.Distance, VelocityManager.totalDistance);
            Assert.Equal(level.TimeLeft, VelocityManager.timeLeft);
            Assert.Equal(level.ClosePassGoal, VelocityManager.closePassesGoal);
            Assert.Equal(level.TrafficLevel, VelocityManager.trafficLevel);
            Assert.Equal(level.Theme, VelocityManager.levelTheme);
            Assert.Equal(level.Tier, VelocityManager.Instance!.currentTier);
            // No fixed patrol or checkpoint of the table is dropped for lying too near the finish.
            Assert.Equal(level.PolicePatrols.Count, VelocityManager.policePatrolLocation.Count);
            // Checkpoints are compared by position and value, and only for Time Trials.
            if (level.GameMode == 2) Assert.Equal(level.Checkpoints, VelocityManager.temp_checkpoints);
        }
    }
}
