/*
 * Covers the way from the player's controls to the bike, and what the camera, the police lights
 * and the rider's moves do in return. Most tests build a Ride, send input by key, by on-screen
 * button or straight through the camera's methods, run frames, and read the bike or the scene.
 * Requests sent straight to the camera can be checked at once, while keys and buttons need frames
 * before the bike sees them. Stored preferences matter throughout: steering strength, tilt mode
 * and the chosen view are all kept in SettingsStore.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RidingTests;

public class ControlsAndCameraTests
{
    /// <summary>
    /// With nothing stored, or with zero, the steering falls back to full strength, so the buttons
    /// can't go dead. Otherwise the size of the stored value is used and the button gives the sign:
    /// -0.5 steers right at +0.5.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 0.5f)] // a negative stored value must not swap left and right
    public void The_steering_buttons_send_the_stored_sensitivity_left_negative_and_right_positive(float? stored, float expected)
    {
        using var ride = new Ride(settings: () => { if (stored is float v) SettingsStore.SetFloat("Steer_Sensitivity", v); });
        ride.Cam.BikeSteer(1f);
        Assert.Equal(expected, ride.Bike.steerAmount);
        ride.Cam.BikeSteer(-1f);
        Assert.Equal(-expected, ride.Bike.steerAmount);
        ride.Cam.BikeSteer(0f);
        Assert.Equal(0f, ride.Bike.steerAmount);
    }

    [Fact]
    public void Keys_and_on_screen_buttons_reach_the_bike_through_the_same_entry_points()
    {
        // the on-screen buttons kept on (they otherwise wait for a press on the screen)
        using var ride = new Ride(settings: () => OnScreenControls.Set(OnScreenMode.On));
        var bike = ride.Bike;
        ride.Host.Input.SetKey(Key.W, true);
        ride.Host.RunFrames(2);
        Assert.Equal(1f, bike.accelFwd);
        ride.Host.Input.SetKey(Key.W, false);
        ride.Host.Input.SetKey(Key.D, true);
        ride.Host.RunFrames(2);
        // The throttle key went up in the same step as the steering key went down, so this also
        // shows that letting go clears the request.
        Assert.Equal(0f, bike.accelFwd);
        // the keys' steering is assisted: a request to the right, sized to the speed (a touch at a standstill)
        Assert.InRange(bike.steerAmount, 0.0001f, 1f);
        ride.Host.Input.SetKey(Key.D, false);
        ride.Host.Input.SetKey(Key.Space, true);
        ride.Host.RunFrames(2);
        Assert.True(bike.brake);
        ride.Host.Input.SetKey(Key.Space, false);
        ride.Host.RunFrames(2);
        Assert.False(bike.brake);

        Assert.True(ride.Host.Press("Button_Throttle"));
        ride.Host.RunFrames(1);
        Assert.Equal(1f, bike.accelFwd);
        Assert.True(ride.Host.Release("Button_Throttle"));
        ride.Host.RunFrames(1);
        Assert.Equal(0f, bike.accelFwd);
        Assert.True(ride.Host.Press("Button_Left"));
        ride.Host.RunFrames(1);
        // Unlike the assisted key, the on-screen button sends the full stored sensitivity, here
        // the default of 1, even at a standstill.
        Assert.Equal(-1f, bike.steerAmount);
        ride.Host.Release("Button_Left");
        Assert.True(ride.Host.Press("Button_Brake"));
        ride.Host.RunFrames(1);
        // Braking arrives as a negative backward request, the same sign the reverse gear uses.
        Assert.Equal(-1f, bike.accelBack);
        ride.Host.Release("Button_Brake");
        ride.Host.RunFrames(1);
        Assert.Equal(0f, bike.accelBack);
    }

    [Fact]
    public void Tilt_steering_stays_within_full_lock_however_hard_the_device_is_tilted()
    {
        using var ride = new Ride(settings: () => SettingsStore.SetString("Steer_Tilt", "3"));
        var bike = ride.Bike;
        // Confirms that the stored setting really selected tilt; otherwise the limits below would
        // hold without testing it.
        Assert.Equal(ControlMode.tilt, bike.controlMode);
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed > 150f, 60f));
        ride.Host.Input.Acceleration = new Vector3(1f, 0f, 0f);
        float most = 0f, lean = 0f;
        // Two seconds of full sideways tilt at speed, keeping the largest steer and lean of either
        // sign.
        for (int i = 0; i < 120; i++)
        {
            ride.Host.RunFrames(1);
            most = MathF.Max(most, MathF.Abs(bike.steer));
            lean = MathF.Max(lean, MathF.Abs(bike.MotorRotation));
        }
        Assert.True(most <= 1f, $"steer {most}");
        // The lean may not exceed the steering angle at full lock times the turn factor; the 0.01
        // only absorbs rounding.
        Assert.True(lean <= bike.bikeSetting.maxSteerAngle * bike.bikeSetting.maxTurn + 0.01f, $"lean {lean}");
    }

    [Fact]
    public void Field_of_view_chase_distance_and_the_high_speed_banner_follow_the_speed()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        var cam = ride.Cam;
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed >= 99.5f, 40f));
        ride.Cam.BikeAccelForward(0f);
        // The speed may coast through 99 or already have passed 100 when the throttle closes, so
        // either outcome is accepted.
        Assert.True(ride.Until(() => MathF.Floor(bike.speed) == 99f, 5f) || bike.speed >= 100f);
        ride.Host.RunFrames(1);
        // Checked only if the camera's own speed is below 100, as the banner may rightly be on
        // otherwise.
        if (cam.currentSpeed < 100) Assert.False(cam.isHighSpeed);
        ride.Cam.BikeAccelForward(1f);
        Assert.True(ride.Until(() => bike.speed >= 120f, 40f));
        ride.Host.RunFrames(1);
        Assert.True(cam.isHighSpeed);
        // about speed 120: field of view 80 and the chase distance 4.5
        float f = cam.cam!.fieldOfView;
        Assert.Equal(bike.speed / 6f + 60f, f, 0.5f);
        // By the same formula, this range matches speeds from 117 to 132, the room left for
        // overshooting 120.
        Assert.InRange(f, 79.5f, 82f);
        Assert.InRange(cam.distance, 4.35f, 4.52f);
        // The banner's objects are read some time after the flag, not in the frame that sets it.
        ride.Seconds(0.6f);
        Assert.True(cam.HighSpeed_Panel!.activeSelf);
        Assert.True(cam.HighSpeed_Content!.activeSelf);
        Assert.StartsWith("<mspace=5.5>", cam.HighSpeedDialog!.text);
        Assert.StartsWith("<mspace=6.5>", cam.BikeUI.speedText!.text);
        Assert.EndsWith(" KM/H", cam.BikeUI.speedText.text);
    }

    [Theory]
    [InlineData(4000, 26, false)]
    [InlineData(4770, 31, true)]
    [InlineData(0, 0, false)]
    public void The_bar_tachometer_counts_steps_of_the_up_shift_speed_and_turns_red_above_thirty(int rpm, int bars, bool red)
    {
        // One bar stands for 4000 / 26, about 153.8 rpm: 4000 gives 26, and 4770 gives 31.005,
        // rounded to 31, the first count shown in red.
        int n = (int)MathF.Round(rpm / (4000f / 26f), MidpointRounding.ToEven);
        Assert.Equal(bars, n);
        var text = BikeCamera.TachoBar(n);
        Assert.Equal(bars, text.Count(c => c == '|'));
        Assert.Equal(red, text.StartsWith("<color=#B50202>"));
    }

    /// <summary>
    /// Tenths are cut off, not rounded: 12.37 shows 12.3, and 9.99 stays at 9.9 instead of jumping
    /// to 10.0.
    /// </summary>
    [Theory]
    [InlineData(12.37f, "12.3")]
    [InlineData(0f, "0.0")]
    [InlineData(9.99f, "9.9")]
    public void Banner_time_shows_whole_seconds_and_tenths(float t, string shown) => Assert.Equal(shown, BikeCamera.FormatTime(t));

    [Fact]
    public void Riding_slowly_off_the_road_direction_turns_the_bike_back_to_its_lane()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        var rb = bike.rigid!;
        var p = bike.transform.position;
        // Puts the bike 3 units off its lane, and the next line turns it to 330, which is 60
        // degrees away from the road's heading of 270.
        rb.position = new Vector3(p.X, p.Y, 7f);
        rb.rotation = GameMath.EulerRotation(0f, 330f, 0f);
        ride.Cam.transform.eulerAngles = new Vector3(20f, 330f, 0f);
        ride.Host.RunFrames(3);
        Assert.Equal(270f, bike.transform.eulerAngles.Y, 1f);
        // The whole-number argument means decimal places, whereas the 1f above is a tolerance in
        // degrees.
        Assert.Equal(4f, bike.transform.position.Z, 1);
        Assert.Equal(310f, ride.Cam.transform.eulerAngles.Y, 30f);
    }

    [Fact]
    public void The_view_button_cycles_chase_and_rider_view_and_remembers_the_choice()
    {
        using var ride = new Ride();
        var cam = ride.Cam;
        Assert.Equal(0, cam.Switch);
        cam.CameraSwitch();
        Assert.Equal(1, cam.Switch);
        // The choice is kept as the presence of a key named after the view, so setting one must
        // remove the other.
        Assert.True(SettingsStore.HasKey("Switch_1"));
        Assert.False(SettingsStore.HasKey("Switch_0"));
        // The rider view hides the layer holding the player's own bike and rider; going back to
        // the chase view must show it again.
        Assert.False(cam.cam!.ShowsLayer(RideLayers.PlayerObject));
        ride.Cam.BikeAccelForward(1f);
        ride.Seconds(2f);
        Assert.True(GameObject.Find("BikeCubeSpeedometer", true)!.activeSelf);
        Assert.StartsWith("<size=40>", cam.speedometerTxt!.text);
        Assert.StartsWith("GEAR\n", cam.gearTxt!.text);
        cam.CameraSwitch();
        Assert.Equal(0, cam.Switch);
        Assert.True(SettingsStore.HasKey("Switch_0"));
        Assert.True(cam.cam.ShowsLayer(RideLayers.PlayerObject));
    }

    [Fact]
    public void The_police_bike_flashes_red_then_blue_and_its_switch_turns_lights_and_siren_off_on_the_second_press()
    {
        using var ride = new Ride(bike: 2);
        var lights = ride.Bike.GetComponent<PoliceLights>()!;
        Assert.True(lights.activeLight);
        bool redSeen = false, blueSeen = false;
        // Forty frames are two thirds of a second, within which both colours must have lit, though
        // never in the same frame.
        for (int i = 0; i < 40; i++)
        {
            ride.Host.RunFrames(1);
            redSeen |= lights.Redlights.Any(l => l.activeSelf);
            blueSeen |= lights.Bluelights.Any(l => l.activeSelf);
            Assert.False(lights.Redlights.Any(l => l.activeSelf) && lights.Bluelights.Any(l => l.activeSelf));
        }
        Assert.True(redSeen && blueSeen);
        // The lights start on, yet the first press leaves them on; only the second turns them off.
        ride.Cam.PoliceLightSwitch();
        Assert.True(lights.activeLight);
        ride.Cam.PoliceLightSwitch();
        ride.Host.RunFrames(2);
        Assert.False(lights.activeLight);
        Assert.DoesNotContain(lights.Redlights.Concat(lights.Bluelights), l => l.activeSelf);
        Assert.True(lights.policeAudioSource!.mute);
    }

    [Fact]
    public void Punches_and_kicks_on_one_limb_always_end_and_clear_the_hit_flag()
    {
        using var ride = new Ride();
        var rider = BikeAnimation.Instance!;
        var bike = ride.Bike;
        rider.Punch_Left();
        // The flag is static, shared by every move, so it may clear only once both the hand and
        // the foot are done.
        Assert.True(BikeAnimation.isHitOngoing);
        ride.Host.RunFrames(3);
        rider.Punch_Left(); // a second move on the same hand while the first is out
        rider.Kick_Right();
        Assert.True(ride.Until(() => !BikeAnimation.isHitOngoing, 3f), "the moves never ended");
        // The interrupted punch must bring the hand back to its exact rest position, with no
        // offset left from the restart.
        Assert.Equal(rider.lHandStartPos, rider.lHand!.localPosition);
        Assert.Equal(rider.rFootStartPos, rider.rFoot!.localPosition);
        _ = bike;
    }

    [Fact]
    public void Boost_press_without_a_full_ring_is_ignored_and_release_always_clears_it()
    {
        using var ride = new Ride();
        ride.Cam.BikeShift(true);
        Assert.False(ride.Bike.shift_wheelie);
        ride.FillNitroRing();
        ride.Cam.BikeShift(true);
        Assert.True(ride.Bike.shift_wheelie);
        // Clears the manager's flag by hand, so the release is tested with that flag already off.
        VelocityManager.Instance!.wheelieActive = false;
        ride.Cam.BikeShift(false);
        Assert.False(ride.Bike.shift_wheelie);
    }
}

public class SensitivitySliderTests
{
    /// <summary>
    /// Slider positions count from 0 and labels from 1; position 1 stores 0.5 and shows "2".
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, "1")]
    [InlineData(1, 0.5f, "2")]
    [InlineData(2, 1.0f, "3")]
    public void Each_slider_step_stores_its_sensitivity_and_the_camera_reads_it_at_once(int position, float stored, string label)
    {
        using var ride = new Ride();
        var canvas = UiBuild.Canvas("Options").transform;
        var slider = UiBuild.Slider(canvas, "SteerSlider", UiBuild.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 30f), 0f, 2f, 2f, wholeNumbers: true);
        var text = UiBuild.Label(canvas, "SteerLabel", UiBuild.Center, new System.Numerics.Vector2(0f, 60f), new System.Numerics.Vector2(100f, 50f), "");
        var joy = canvas.gameObject.AddComponent<sliderSpeedRotateJoy>(j => { j.speedSlider = slider; j.speedCounter = text; });
        ride.Host.RunFrames(1);
        // The slider is built at position 2, which the component shows as "3" after its first
        // frame.
        Assert.Equal("3", text.text);
        // Moves to a neighbour that always differs from the target: for position 2 it goes to (2 +
        // 1) % 3 = 0 and then back to 2.
        slider.value = (position + 1) % 3; // a change is needed for the slider to report
        slider.value = position;
        Assert.Equal(stored, SettingsStore.GetFloat("Steer_Sensitivity"));
        Assert.Equal(label, text.text);
        // No frame runs between the slider's change and this press, so a sensitivity cached by the
        // camera at start would fail here.
        ride.Cam.BikeSteer(1f);
        Assert.Equal(stored, ride.Bike.steerAmount);
        _ = joy;
    }
}
