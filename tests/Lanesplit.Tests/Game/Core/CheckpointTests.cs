/*
 * Tests time-trial checkpoints and the finish by running real scenes in a headless host and
 * reading the level's state after a chosen number of frames. Level settings are static, so the
 * shared helper writes them in the callback that LevelFlow.Start runs after its reset and before
 * the first frame. Progress is the static Manager.distance, in kilometres; RecordingRace does no
 * frame work of its own, so most tests write the distance by hand and count the calls it recorded.
 * The ride test at the end derives progress from a moving body instead, which joins flag spawning,
 * triggers, the world shift and the finish in one run.
 */
using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

public class CheckpointTests
{
    /// <summary>A Time Trial in the real desert scene with a bike at x = 0 and a race manager listening.</summary>
    static (VelocityManager Level, RecordingRace Race, GameObject Bike) TimeTrial(GameHost host, float length, float[] checks, bool career = false)
    {
        // The first callback runs before the scene's first frame, the second once the scene is
        // built. The race manager added there makes itself Manager.Instance in Awake, which is why
        // the cast on return holds.
        var level = LevelFlow.Start(host, () =>
        {
            VelocityManager.gameMode = GameModes.TimeTrial;
            VelocityManager.totalDistance = length;
            VelocityManager.timeLeft = 120f;
            VelocityManager.isCareerMode = career;
            // A career finish unlocks the level after this one, so the tests look for 13.
            VelocityManager.currentLevelID = career ? 12 : 0;
            VelocityManager.temp_checkpoints.AddRange(checks);
        }, () => RecordingRace.Add());
        // The level gets its bike only after its first frame. Flags are placed relative to this
        // bike, so x = 0 makes their expected positions plain offsets.
        var bike = new GameObject("Motorbike1") { tag = "bike" };
        level.Get_Active_Bike(bike);
        return (level, (RecordingRace)Manager.Instance!, bike);
    }

    /// <summary>
    /// The spacing is (length − 300) / (n + 1), with one gap before each checkpoint and one after
    /// the last: 2000 m with 3 gives 1700 / 4 = 425, and 1200 m with 4 gives 900 / 5 = 180. A count
    /// of zero or less yields an empty list.
    /// </summary>
    [Theory]
    [InlineData(2000f, 3, new[] { 425f, 850f, 1275f })]
    [InlineData(1200f, 4, new[] { 180f, 360f, 540f, 720f })]
    [InlineData(2900f, 1, new[] { 1300f })]
    [InlineData(1000f, 0, new float[0])]
    [InlineData(1000f, -2, new float[0])]
    public void Generated_checkpoints_are_evenly_spaced_before_the_last_300_metres(float length, int n, float[] expected)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        VelocityManager.gameMode = GameModes.TimeTrial;
        VelocityManager.totalDistance = length;
        vm.Prepare_Checkpoints_Location(n);
        Assert.Equal(expected, VelocityManager.temp_checkpoints);
    }

    [Fact]
    public void Only_a_time_trial_generates_checkpoints()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        VelocityManager.gameMode = GameModes.ClosePass;
        VelocityManager.totalDistance = 2000f;
        vm.Prepare_Checkpoints_Location(3);
        Assert.Empty(VelocityManager.temp_checkpoints);
    }

    /// <summary>
    /// The limit is 1200 − 32 = 1168 m and is itself dropped, so 1167.9 is the closest kept case.
    /// Zero is a valid position, while a negative one or one equal to the length is not.
    /// </summary>
    [Theory]
    [InlineData(1180f, false)]
    [InlineData(1168f, false)]
    [InlineData(1167.9f, true)]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    [InlineData(1200f, false)]
    public void A_checkpoint_within_32_metres_of_the_finish_is_dropped(float position, bool kept)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, _, _) = TimeTrial(host, 1200f, [position]);
        Assert.Equal(kept, level.checkpoints.Contains(position));
        // A kept checkpoint is either still waited for or already spawned, depending on how near
        // it is to the start, so either state counts.
        Assert.Equal(kept, level.watchForCheckpoints || level.currentCheckpoint > 0);
    }

    [Fact]
    public void Positions_at_or_past_the_length_are_not_even_prepared()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        VelocityManager.totalDistance = 1200f;
        // The result keeps the order given and is not sorted: 300 stays ahead of 100, while 1200
        // (equal to the length) and 1500 fall away.
        vm.Set_TEST_Checkpoint_Location([300f, 1200f, 1500f, 100f]);
        Assert.Equal([300f, 100f], VelocityManager.temp_checkpoints);
    }

    [Fact]
    public void Flags_are_spawned_399_units_ahead_when_their_position_is_300_metres_away()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, _, bike) = TimeTrial(host, 1200f, [180f, 600f]);
        host.RunFrames(1);
        // 180 m is within reach from the start.
        Assert.Single(level.ActiveCheckpointFlags);
        var first = level.ActiveCheckpointFlags[0];
        Assert.Equal(-399f, first.transform.position.X, 0.01f);
        Assert.True(first.activeInHierarchy);
        Assert.Equal(1, level.currentCheckpoint);

        // Moving the bike does not change the progress here, since the recording manager never
        // updates it. Position and distance are therefore set separately: the first decides where
        // a flag lands, the second when it appears.
        bike.transform.position = new Vector3(-300f, 0f, 0f);
        Manager.distance = 0.2999f; // 299.9 m: 600 − 299.9 > 300
        host.RunFrames(1);
        Assert.Single(level.ActiveCheckpointFlags);
        // Exactly 300 m remain to the checkpoint at 600 m, so the limit is inclusive; a tenth of a
        // metre earlier nothing came.
        Manager.distance = 0.3f;
        host.RunFrames(1);
        Assert.Equal(2, level.ActiveCheckpointFlags.Count);
        // The flag is placed from the bike's current x, −300 − 399 = −699, and not from the
        // checkpoint's own position in metres.
        Assert.Equal(-300f - 399f, level.ActiveCheckpointFlag!.transform.position.X, 0.01f);
        // Both checkpoints are spawned, so the level stops watching for them; the finish is still
        // 900 m away and must not be set yet.
        Assert.False(level.watchForCheckpoints);
        Assert.False(level.setFinishline);

        Manager.distance = 0.901f; // 1200 − 901 < 300: the finish flag comes
        host.RunFrames(1);
        Assert.True(level.setFinishline);
        Assert.NotNull(level.FinishFlag);
        Assert.Equal("Finish_Line", level.FinishFlag!.name);
    }

    [Fact]
    public void Two_flags_closer_than_the_spawn_distance_are_both_shifted_and_each_adds_its_time_once()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        // Both positions are under 300 m from the start, so both flags stand on the road at the
        // same time.
        var (level, race, _) = TimeTrial(host, 1500f, [100f, 250f]);
        host.RunFrames(2);
        Assert.Equal(2, level.ActiveCheckpointFlags.Count);
        var (a, b) = (level.ActiveCheckpointFlags[0], level.ActiveCheckpointFlags[1]);
        float ax = a.transform.position.X, bx = b.transform.position.X;

        // 3600 is the distance by which the world jumps back toward the origin. Every flag on the
        // road has to move with it, not just the latest one.
        level.Checkpoint_Flag_Move_after_Reset();
        Assert.Equal(ax + 3600f, a.transform.position.X, 0.01f);
        Assert.Equal(bx + 3600f, b.transform.position.X, 0.01f);

        // No frame runs between this reading and the check below, so the countdown cannot blur the
        // 15 seconds.
        float before = level.timeRemaining;
        var triggerA = a.GetComponentInChildren<triggerCheckpointLine>()!;
        var wheel = TouchCollider.Make("bike");
        var body = TouchCollider.Make("bike");
        triggerA.OnTriggerEnter(wheel);
        triggerA.OnTriggerEnter(body); // the bike's second collider
        Assert.Equal(before + 15f, level.timeRemaining, 0.001f);
        Assert.Equal(1, race.Count("Click"));
        Assert.Equal("+15s", level.checkPointAddTime_TXT!.text);
        Assert.True(level.checkPointGenerated); // the other flag is still on the road
        host.RunFrames(1);
        // A destroyed object converts to false, so this checks that the flag is gone although the
        // variable still refers to it. It is read after a frame, which gives the removal time to
        // happen.
        Assert.False(a); // gone from the road
        Assert.True(b);

        // The same collider earns again at the second flag, so the once-only rule belongs to each
        // flag and not to the body touching it.
        b.GetComponentInChildren<triggerCheckpointLine>()!.OnTriggerEnter(wheel);
        Assert.False(level.checkPointGenerated);
    }

    [Theory]
    [InlineData("bike", 15f)]
    [InlineData("traffic_car", 0f)]
    public void A_body_riding_through_a_checkpoint_gate_earns_its_time_only_when_it_is_the_bike(string tag, float earned)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, _, bike) = TimeTrial(host, 1500f, [100f]);
        host.RunFrames(1);
        var gate = level.ActiveCheckpointFlags[0];
        var body = new GameObject("Body") { tag = tag };
        // The body starts 20 units before the gate and covers 30 × 1.5 = 45 units, ending about 25
        // beyond it. The physics step has to report the contact here; the test never calls the
        // trigger itself.
        body.transform.position = new Vector3(gate.transform.position.X + 20f, 1f, 2f);
        body.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1.2f, 0.6f));
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(-30f, 0f, 0f);
        // With the countdown stopped, any change in the remaining time comes from the gate alone.
        level.TimerPause();
        float before = level.timeRemaining;
        host.RunSeconds(1.5f);
        // The bike's gate is removed, which satisfies the first half. For another body the gate
        // stays, and the position proves that it really went through instead of stopping short.
        Assert.True(!gate || body.transform.position.X < gate.transform.position.X - 10f);
        Assert.Equal(before + earned, level.timeRemaining, 0.001f);
        Assert.Equal(earned == 0f, (bool)gate);
    }

    [Theory]
    [InlineData("traffic_car")]
    [InlineData("Untagged")]
    [InlineData("policeCar")]
    public void A_flag_touched_by_anything_but_the_bike_does_nothing(string tag)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, race, _) = TimeTrial(host, 1200f, [100f], career: true);
        // At 950 m only 250 m remain, so the finish flag is on the road too and both triggers can
        // be tried with the same collider.
        Manager.distance = 0.95f;
        host.RunFrames(1);
        var flag = level.ActiveCheckpointFlags[0];
        float before = level.timeRemaining;
        var other = TouchCollider.Make(tag);
        flag.GetComponentInChildren<triggerCheckpointLine>()!.OnTriggerEnter(other);
        level.FinishFlag!.GetComponentInChildren<triggerFinishLine>()!.OnTriggerEnter(other);
        host.RunFrames(1);
        Assert.True(flag);
        // One frame has run since the reading, so exactly one frame of countdown is missing and no
        // bonus was added.
        Assert.Equal(before - GameHost.HeadlessFrame, level.timeRemaining, 0.001f);
        Assert.Equal(0, race.Count("FinishTrigger"));
        Assert.False(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_13"));
    }

    [Fact]
    public void A_checkpoint_bonus_of_ten_seconds_shows_its_own_pop_up_and_the_fixed_checkpoint_text()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, _, _) = TimeTrial(host, 1200f, [100f]);
        host.RunFrames(1);
        var trigger = level.ActiveCheckpointFlags[0].GetComponentInChildren<triggerCheckpointLine>()!;
        // Any bonus but the usual 15 shows which display follows the trigger's value: the pop-up
        // does, while the checkpoint text reads \"+15s\" regardless.
        trigger.timeToAdd = 10;
        float before = level.timeRemaining;
        trigger.OnTriggerEnter(TouchCollider.Make("bike"));
        Assert.Equal(before + 10f, level.timeRemaining, 0.001f);
        Assert.True(level.AddedExtra_Time_OBJ!.activeSelf);
        Assert.Equal("+10 s", level.AddedExtra_Time_OBJ.GetComponentInChildren<Text>()!.text);
        Assert.Equal("+15s", level.checkPointAddTime_TXT!.text);
        // The two displays end at different times: the pop-up is gone by 1.3 s, the text is still
        // there then and is blank by 1.3 + 0.8 = 2.1 s.
        host.RunSeconds(1.3f);
        Assert.False(level.AddedExtra_Time_OBJ.activeSelf);
        Assert.Equal("+15s", level.checkPointAddTime_TXT.text);
        host.RunSeconds(0.8f);
        Assert.Equal("", level.checkPointAddTime_TXT.text);
    }

    /// <summary>
    /// The limit is 1200 × 1.01 = 1212 m and must be exceeded: 1.212 km does not finish, 1.2121 km
    /// does. No flag is touched here, so the distance alone ends the level.
    /// </summary>
    [Theory]
    [InlineData(1.2119f, false)]
    [InlineData(1.212f, false)]
    [InlineData(1.2121f, true)]
    [InlineData(1.5f, true)]
    public void Riding_past_the_finish_by_more_than_one_percent_finishes_once(float km, bool finished)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, race, _) = TimeTrial(host, 1200f, [], career: true);
        Manager.distance = km;
        // Several frames pass beyond the limit, so a finish that repeated each frame would be
        // counted more than once.
        host.RunFrames(3);
        Assert.Equal(finished ? 1 : 0, race.Count("FinishTrigger"));
        Assert.Equal(finished, SettingsStore.HasKey("UNLOCKED_LEVEL_ID_13"));
        Assert.Equal(finished, level.currentSuccessStatus);
    }

    [Fact]
    public void The_finish_flag_finishes_a_career_level_once_and_lights_up_at_night()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, race, _) = TimeTrial(host, 1200f, [], career: true);
        // Set before the finish flag appears, so that the flag's light can take the night into
        // account when it is spawned.
        race.night = true;
        Manager.distance = 1.0f;
        host.RunFrames(2);
        var trigger = level.FinishFlag!.GetComponentInChildren<triggerFinishLine>()!;
        Assert.True(trigger.finishLight!.activeSelf);
        var bike = TouchCollider.Make("bike");
        trigger.OnTriggerEnter(bike);
        trigger.OnTriggerEnter(bike);
        Assert.Equal(1, race.Count("FinishTrigger"));
        Assert.Equal(13, SettingsStore.GetInt(Keys.UnlockedCareerLevel));

        Manager.distance = 1.3f; // the failsafe has nothing left to do
        // Closing the results panel rules it out as the reason why no second finish comes; 1.3 km
        // is well past the 1212 m limit.
        race.resultsOpen = false;
        host.RunFrames(2);
        Assert.Equal(1, race.Count("FinishTrigger"));
    }

    [Fact]
    public void An_open_extra_time_offer_lets_the_finish_count_but_unlocks_nothing()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, race, _) = TimeTrial(host, 1200f, [], career: true);
        Manager.distance = 1.0f;
        host.RunFrames(1);
        // The flag has to be on the road before the offer opens; the touch then still reports the
        // finish, but no key for level 13 is written.
        race.addTimeOpen = true;
        level.FinishFlag!.GetComponentInChildren<triggerFinishLine>()!.OnTriggerEnter(TouchCollider.Make("bike"));
        Assert.Equal(1, race.Count("FinishTrigger"));
        Assert.False(SettingsStore.HasKey("UNLOCKED_LEVEL_ID_13"));
    }

    [Fact]
    public void The_world_shift_moves_the_finish_flag_and_the_bar_follows_progress()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var (level, _, _) = TimeTrial(host, 1000f, [500f]);
        Assert.True(level.updateProgress);
        Assert.Equal(720f - 2f, level.PBarTotalLenght);
        // The marker is found by name among the active children, taking the last one, because
        // other objects of that name may be present.
        var marker = level.ProgressBar_OBJ!.transform.children.Select(t => t.gameObject).Last(g => g.name == "PB_CheckpointMarker" && g.activeSelf);
        Assert.Equal(0.5f * level.partProgress * 100f, marker.GetComponent<RectTransform>()!.anchoredPosition.X, 0.01f);

        Manager.distance = 0.75f;
        host.RunFrames(1);
        float x = level.FinishFlag!.transform.position.X;
        level.Finish_Flag_Move_after_Reset();
        Assert.Equal(x + 3600f, level.FinishFlag.transform.position.X, 0.01f);

        // The bar fills in proportion to progress: 718 × 750 / 1000 = 538.5. The icon moves right
        // by that amount, and the bar's right inset shrinks by it.
        float a = level.PBarTotalLenght * VelocityManager.Distance_Round_Down() / 1000f;
        Assert.Equal(level.icoPos.X + a, level.PB_motoIco!.GetComponent<RectTransform>()!.anchoredPosition.X, 0.01f);
        Assert.Equal(level.xPosR - a, -level.ProgressBar!.GetComponent<RectTransform>()!.offsetMax.X, 0.01f);
    }

    [Fact]
    public void Progress_is_truncated_to_hundredths_of_a_metre()
    {
        // 1234.5678 m tells truncation from rounding, which would give 1234.57.
        Manager.distance = 1.2345678f;
        Assert.Equal(1234.56f, VelocityManager.Distance_Round_Down(), 0.001f);
        // The distance is static and no host is started here, so the value would otherwise outlive
        // this test.
        Manager.distance = 0f;
    }
}

/// <summary>
/// Rides a physics body through a whole career level, with no trigger called by hand, so the flags,
/// the shift and the timer have to work together.
/// </summary>
public class TimeTrialRideTests
{
    /// <summary>Counts progress from the body's travel toward −x, as the race manager does from the bike's speed.</summary>
    sealed class ProgressFromTravel : Behaviour
    {
        public float travelled, lastX;
        /// <summary>
        /// Taking the start position here keeps the initial x of −3400 from counting as distance
        /// travelled.
        /// </summary>
        public override void Start() => lastX = transform.position.X;
        public override void Update()
        {
            float x = transform.position.X;
            // Movement toward +x adds nothing, so progress never falls.
            if (x < lastX) travelled += lastX - x;
            lastX = x;
            Lanesplit.Game.Race.Manager.distance = travelled / VelocityManager.WorldUnitsPerMetre / 1000f;
        }

        /// <summary>
        /// Moves the remembered position along with the world. Without it the next frame would look
        /// like a jump backward, and the travel of that frame would be lost.
        /// </summary>
        public void Shifted(float dx) => lastX += dx;
    }

    [Fact]
    public void A_career_time_trial_ridden_through_its_gates_across_a_world_shift_earns_every_checkpoint_and_finishes_once()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () =>
        {
            VelocityManager.gameMode = GameModes.TimeTrial;
            VelocityManager.totalDistance = 700f;
            VelocityManager.timeLeft = 40f;
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = 20;
            VelocityManager.temp_checkpoints.AddRange([150f, 250f]);
        }, () =>
        {
            RecordingRace.Add();
            // the stand-in body below rides instead of the scene's own bike
            GameObject.FindWithTag("bike")?.SetActive(false);
        });
        var race = (RecordingRace)Lanesplit.Game.Race.Manager.Instance!;

        var bike = new GameObject("Motorbike1") { tag = "bike" };
        // Both checkpoints are within 300 m at the start, so their flags land about 399 units
        // ahead, near −3799. That is beyond the shift point at −3600, and the shift therefore
        // happens with the gates still to be reached.
        bike.transform.position = new Vector3(-3400f, 1f, 2f);
        bike.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1.2f, 0.6f));
        var body = bike.AddComponent<Rigidbody>();
        body.useGravity = false;
        var progress = bike.AddComponent<ProgressFromTravel>();
        level.Get_Active_Bike(bike);
        // One frame at rest lets the progress counter record its start position before the body
        // moves.
        host.RunFrames(1);
        body.velocity = new Vector3(-45f, 0f, 0f);

        bool shifted = false;
        float lowestTime = float.MaxValue;
        // Stops at the first finish and gives up after 1800 frames, so a ride that never finishes
        // fails the checks below instead of hanging.
        for (int frame = 0; frame < 60 * 30 && race.Count("FinishTrigger") == 0; frame++)
        {
            host.RunFrames(1);
            lowestTime = MathF.Min(lowestTime, level.timeRemaining);
            if (!shifted && bike.transform.position.X <= -3600f)
            {
                // The bike controller's floating origin: the bike goes back by 3600, everything follows.
                shifted = true;
                bike.transform.position += new Vector3(3600f, 0f, 0f);
                // The physics body is given the new position as well, so that it agrees with the
                // moved transform.
                body.position = bike.transform.position;
                progress.Shifted(3600f);
                Lanesplit.Game.Bike.FloatingOrigin.Shift(3600f);
            }
        }

        Assert.True(shifted);
        Assert.Equal(1, race.Count("FinishTrigger"));
        Assert.Equal(2, race.Count("Click"));
        // The upper bound is 700 × 1.01 = 707 m, beyond which the distance alone would end the
        // level.
        Assert.InRange(VelocityManager.Distance_Round_Down(), 600f, 707f); // the gate, not the failsafe
        Assert.True(level.currentSuccessStatus);
        Assert.Equal(21, SettingsStore.GetInt(Keys.UnlockedCareerLevel));
        // The list may still hold destroyed flags; each entry must convert to false, meaning that
        // none is left on the road.
        Assert.DoesNotContain(level.ActiveCheckpointFlags, f => f);
        // 700 m at about 34 m/s is some 21 s: the two checkpoints' 30 s keep the timer well above zero.
        Assert.True(level.timeRemaining > 40f + 30f - 22f, $"time left {level.timeRemaining}, lowest {lowestTime}");
        Assert.False(level.levelFailed);
    }
}
