/*
 * Records the input of one keyboard ride through the camera's InputRead event, then feeds the list
 * to a second ride through inputSource and expects the same end position. That works only if input
 * is read once per physics step and both rides run for the same time. The other tests cover
 * letting go of held keys and sharing the keyboard with a dialog.
 */
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

/// <summary>The ride's one input seam: one source per step, read once, swappable, heard by a recorder.</summary>
public class RideInputSeamTests
{
    /// <summary>A ride played back from a list of steps (what a replay does).</summary>
    sealed class Playback(IReadOnlyList<RideInput> steps) : IRideInputSource
    {
        /// <summary>
        /// Index of the next step to hand out, so also the number already used. Once the list is
        /// spent it stays put and the bike gets RideInput.None.
        /// </summary>
        public int next;
        public void ReadInput(BikeControl bike, ref RideInput input) => input = next < steps.Count ? steps[next++] : RideInput.None;
    }

    [Fact]
    public void One_source_writes_each_step_a_recorder_hears_every_step_and_a_played_back_ride_rides_the_same()
    {
        var recorded = new List<RideInput>();
        float playerX, playerZ;
        using (var ride = new Ride())
        {
            var cam = ride.Cam;
            cam.InputRead += recorded.Add;
            // Baseline for the step count, taken as the recorder starts listening; earlier steps
            // are not in the list.
            long steps0 = Engine.Current.FixedStepCount;
            ride.Host.Input.SetKey(Key.W, true);
            ride.Seconds(3f);
            ride.Host.Input.SetKey(Key.D, true);
            ride.Seconds(0.3f);
            ride.Host.Input.SetKey(Key.D, false);
            ride.Seconds(1f);
            Assert.Equal(Engine.Current.FixedStepCount - steps0, recorded.Count);
            Assert.Contains(recorded, i => i.Throttle == 1f);
            Assert.Contains(recorded, i => i.Steer > 0f);
            Assert.Equal(cam.input, recorded[^1]);
            playerX = ride.Bike.transform.position.X;
            playerZ = ride.Bike.transform.position.Z;
        }

        using (var ride = new Ride())
        {
            var cam = ride.Cam;
            var playback = new Playback(recorded);
            cam.inputSource = playback;
            // the player's keys do not reach the bike while another source rides
            ride.Host.Input.SetKey(Key.A, true);
            ride.Host.Input.SetKey(Key.S, true);
            // Left steer joins the held A and S keys, so any of them getting through would pull
            // the ride away from the recorded end position.
            cam.BikeSteer(-1f);
            // 3 + 0.3 + 1 s, the length of the recorded ride, so playback uses up the whole list.
            ride.Seconds(4.3f);
            Assert.Equal(recorded.Count, playback.next);
            // The float third argument is an absolute tolerance, not a number of decimals.
            Assert.Equal(playerX, ride.Bike.transform.position.X, 0.05f);
            Assert.Equal(playerZ, ride.Bike.transform.position.Z, 0.05f);

            // given back, the player rides again: the held brake now reaches the bike
            cam.inputSource = null;
            // S has been held since before the playback, so no new press is needed.
            ride.Host.RunFrames(2);
            Assert.Equal(-1f, ride.Bike.accelBack);
        }
    }

    [Fact]
    public void A_clear_lets_go_of_held_keys_until_they_are_pressed_again()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        ride.Host.Input.SetKey(Key.W, true);
        ride.Host.RunFrames(2);
        Assert.Equal(1f, bike.accelFwd);
        // W is still down here, and the three frames that follow show that holding it does not
        // open the throttle again.
        bike.StopPointEventsWhenCrash();
        ride.Host.RunFrames(3);
        Assert.Equal(0f, bike.accelFwd);
        ride.Host.Input.SetKey(Key.W, false);
        // The release needs a frame of its own to be seen; only then does the next SetKey count as
        // a new press.
        ride.Host.RunFrames(1);
        ride.Host.Input.SetKey(Key.W, true);
        ride.Host.RunFrames(2);
        Assert.Equal(1f, bike.accelFwd);
    }

    [Fact]
    public void The_first_rides_dialog_takes_enter_while_the_ride_has_the_arrows()
    {
        using var ride = new Ride(mode: Lanesplit.Game.Core.GameModes.Race, settings: FirstRides.NoneSeen);
        var dialog = GameObject.FindObjectOfType<Lanesplit.Game.Race.firstDialog>()!.raceDialog!;
        Assert.True(dialog.activeInHierarchy);
        ride.Host.Input.SetKey(Key.Up, true);
        // Neither the held Up nor this tap may close the dialog; Up must still reach the throttle
        // while it is open.
        ride.Host.Input.Tap(Key.Down);
        ride.Seconds(0.5f);
        Assert.True(dialog.activeInHierarchy);
        Assert.True(ride.Bike.accelFwd > 0f);
        ride.Host.Input.Tap(Key.Enter);
        ride.Seconds(0.3f);
        Assert.False(dialog.activeInHierarchy);
    }
}
