/*
 * Takes the bike and race manager, without traffic, through a crash and a respawn to check that
 * the detector label returns while its patrol is still ahead. Each mode rides until the label
 * shows, crashes, waits three seconds and respawns, then allows up to three more for the label.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Police;
using Lanesplit.Game.Race;
using Lanesplit.Platform;
using Lanesplit.Tests.RaceScene;

namespace Lanesplit.Tests.PoliceTests;

public class DetectorTests
{
    [Theory]
    [InlineData(GameModes.Demolition)]
    [InlineData(GameModes.TimeTrial)]
    [InlineData(GameModes.ClosePass)]
    public void A_patrol_still_ahead_gets_its_detector_back_after_a_crash_and_respawn(int mode)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, bike) = Ride.Start(host, mode, () => VelocityManager.timeLeft = 120f, kmh: 40f, traffic: false);
        var display = PoliceDisplay.Instance!;
        level.Deploy_PolicePatrol_on_Coordinates(-(bike.transform.position.X - 400f));
        Assert.True(host.RunUntil(() => display.label_policedetector!.activeInHierarchy, 30f), "the detector never came on");

        // Down and back up: the crash takes the police labels off, the respawn brings the detector back.
        bike.crashed = true;
        race.Crash();
        host.RunSeconds(3f);
        bike.RespawnBike();
        // The label is still hidden straight after RespawnBike returns; it takes further frames to
        // bring it back, hence the wait that follows.
        Assert.False(display.label_policedetector!.activeInHierarchy);
        Assert.True(host.RunUntil(() => display.label_policedetector.activeInHierarchy, 3f), "the detector stayed off after the respawn");
        Assert.True(display.detectingPolice);
        Assert.False(policeChaseManager.Instance!.startChase);
    }
}
