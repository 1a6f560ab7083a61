/*
 * Tests the ride's countdown: its text, its red tint and ticking, its pauses, and what happens
 * when it runs out. A test puts the mode and timeLeft into VelocityManager in LevelFlow.Start's
 * callback, because the level takes them over while it starts. It then steps the host and reads
 * the level's timer fields. A RecordingRace serves as race manager and counts ticks, extra-time
 * panels and finished timers. It must be in the scene before the start when the very first step
 * matters.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

public class TimerTests
{
    /// <summary>
    /// Length of one headless step, added to a time so that the step brings it back to the wanted
    /// value.
    /// </summary>
    const float Frame = GameHost.HeadlessFrame;

    /// <summary>
    /// One second is added and the fraction cut off: 59.5 becomes 60.5 and shows 01:00, while 0
    /// still shows 00:01. Just below zero, -0.01 becomes 0.99 and shows 00:00, and lower values
    /// stay there instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(60f, "01:01")]
    [InlineData(59.5f, "01:00")]
    [InlineData(65f, "01:06")]
    [InlineData(25f, "00:26")]
    [InlineData(0.5f, "00:01")]
    [InlineData(0f, "00:01")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(-30f, "00:00")]
    public void DisplayTime_shows_minutes_and_seconds_of_the_time_plus_one(float t, string shown)
    {
        Assert.Equal(shown, VelocityManager.DisplayTime(t));
    }

    // Each row: the time on the timer after one frame, the tick switch before it, the colour's green/blue
    // (1 = white) and whether a tick sounds.
    [Theory]
    [InlineData(30f, false, 1f, false)]
    [InlineData(25.01f, false, 1f, false)]
    [InlineData(24f, false, 0.95f, false)]
    [InlineData(15f, false, 0.5f, false)]
    [InlineData(11.5f, false, 0.325f, false)]
    [InlineData(10.9f, false, 0.295f, true)]
    [InlineData(10.9f, true, 1f, false)]
    [InlineData(10f, false, 0.25f, true)]
    [InlineData(9.5f, true, 1f, true)]
    [InlineData(9.5f, false, 1f, false)]
    [InlineData(4f, false, 0f, true)]
    public void The_timer_tints_towards_red_below_25_and_blinks_with_a_tick_from_10(float after, bool switchBefore, float greenBlue, bool ticks)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.TimeTrial; VelocityManager.timeLeft = 60f; });
        var race = RecordingRace.AddTo(host);
        // The step subtracts its own length before the colour is chosen, so the level sees the
        // row's time.
        level.timeRemaining = after + Frame;
        level.timerSoundSwitcher = switchBefore;
        // Starting from white means that a row expecting 1 without a tick shows that the step left
        // no tint.
        level.TimeLeftTXT!.color = Color.white;
        race.Calls.Clear();

        host.RunFrames(1);

        var c = level.TimeLeftTXT.color;
        Assert.Equal(1f, c.r);
        // The tint follows (t - 5) / 20, held between 0 and 1: 15 s gives 0.5, 10.9 s gives 0.295,
        // and 4 s gives 0.
        Assert.Equal(greenBlue, c.g, 0.01f);
        Assert.Equal(c.g, c.b);
        // In the rows below 11 s a tick needs the switch to match the whole second: off for an
        // even one (10.9, 10, 4), on for an odd one (9.5). That keeps one second from ticking on
        // every frame.
        Assert.Equal(ticks ? 1 : 0, race.Count("Tick"));
        Assert.Equal(VelocityManager.DisplayTime(level.timeRemaining), level.TimeLeftTXT.text);
    }

    [Fact]
    public void The_first_tick_sounds_as_the_whole_seconds_left_reach_ten()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.TimeTrial; VelocityManager.timeLeft = 12f; });
        var race = RecordingRace.AddTo(host);
        race.Calls.Clear();
        Assert.True(host.RunUntil(() => race.Count("Tick") > 0, 3f), "no tick");
        // The tick comes as the clock drops below 11, when the whole seconds become 10. The text
        // adds one and therefore shows 11.
        Assert.InRange(level.timeRemaining, 10f, 11f);
        Assert.Equal("00:11", level.TimeLeftTXT!.text);
    }

    [Fact]
    public void The_last_ten_seconds_blink_once_a_second()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.Demolition; VelocityManager.timeLeft = 10.5f; });
        var race = RecordingRace.AddTo(host);
        race.Calls.Clear();
        host.RunSeconds(5.5f); // from about 10.5 s down to about 5 s: ticks at 10, 9, 8, 7, 6 (and 5 on the edge)
        int ticks = race.Count("Tick");
        // The upper bound catches a tick that sounds on each frame instead of once a second.
        Assert.InRange(ticks, 5, 6);
    }

    [Fact]
    public void A_red_threshold_of_five_seconds_colours_fully_red_without_dividing_by_zero()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.TimeTrial; VelocityManager.timeLeft = 60f; });
        // The tint divides by the threshold minus 5, which is 20 for the usual 25 but zero here.
        level.timeStartRedColor = 5f;
        level.timeRemaining = 4.5f;
        host.RunFrames(1);
        var c = level.TimeLeftTXT!.color;
        Assert.False(float.IsNaN(c.g));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), c);
        // Below the threshold the tint must be exactly 0, meaning full red, and not NaN.
        Assert.Equal(0f, level.RedTint(3f));
    }

    /// <summary>
    /// Extra time is offered if a video is ready and the cap is not reached; otherwise the ride
    /// fails on the same step.
    /// </summary>
    [Theory]
    [InlineData(GameModes.TimeTrial, false, false, "failed")]
    [InlineData(GameModes.ClosePass, false, false, "failed")]
    [InlineData(GameModes.TimeTrial, true, false, "offer")]
    [InlineData(GameModes.TimeTrial, true, true, "failed")]
    public void A_zero_starting_time_shows_0001_and_times_out_on_the_first_step(int mode, bool video, bool capped, string outcome)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () =>
        {
            VelocityManager.gameMode = mode;
            VelocityManager.timeLeft = 0f;
            // Marks the Close Pass dialog as accepted, so that its row's clock runs instead of
            // waiting.
            SettingsStore.SetString(Keys.ClosePassDialogOK, Keys.DialogOKToken);
            // The recorder goes in through the scene callback because the timeout happens inside
            // Start; added afterwards, it would miss the calls.
            Services.Install(video).capped = capped;
        }, () => RecordingRace.Add());
        var race = (RecordingRace)Manager.Instance!;
        // The first frame already ran the first step.
        Assert.False(level.timerIsRunning);
        if (outcome == "offer")
        {
            Assert.Equal(1, race.Count("Panel_AddTime"));
            Assert.True(level.extraTimeOffered);
            // An offer stops the clock but must not end the ride, since the player may still gain
            // time.
            Assert.False(level.levelFailed);
            Assert.False(Manager.gameOver);
        }
        else
        {
            Assert.Equal(0, race.Count("Panel_AddTime"));
            Assert.True(level.levelFailed);
            Assert.True(Manager.gameOver);
            Assert.Equal(1, race.Count("TimerFinished"));
            // The time is set to exactly zero on a failure, not left slightly negative by the last
            // step.
            Assert.Equal(0f, level.timeRemaining);
        }
    }

    [Fact]
    public void Without_a_race_manager_a_timeout_still_ends_the_ride()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        // A video is ready, yet with the scene's Manager removed there is nothing to show the
        // offer, so the timeout must go straight to failure.
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.TimeTrial; VelocityManager.timeLeft = 0.5f; Services.Install(true); },
            inScene: () => GameObject.DestroyImmediate(GameObject.Find("Manager")));
        Assert.Equal("00:01", level.TimeLeftTXT!.text);
        host.RunSeconds(1f);
        Assert.True(level.levelFailed);
        Assert.True(Manager.gameOver);
        Assert.False(level.extraTimeOffered);
    }

    [Theory]
    [InlineData(GameModes.Race, false, false)]
    [InlineData(GameModes.Demolition, true, true)]
    [InlineData(GameModes.TimeTrial, true, true)]
    [InlineData(GameModes.ClosePass, true, true)]
    [InlineData(GameModes.Getaway, false, false)]
    public void Each_mode_sets_up_its_timer(int mode, bool shown, bool running)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () =>
        {
            VelocityManager.gameMode = mode;
            VelocityManager.timeLeft = 40f;
            // Without the finished tutorial the Close Pass clock would wait and its row could not
            // be running.
            SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
        });
        Assert.Equal(running, level.timerIsRunning);
        // A Getaway ride leaves the timer and the bar as the scene has them: out of sight.
        Assert.Equal(shown, level.TimeLeft_OBJ!.activeSelf);
        // The progress bar belongs to Time Trial alone, both as a flag and as a visible object.
        Assert.Equal(mode == GameModes.TimeTrial, level.progressBarEnabled);
        Assert.Equal(mode == GameModes.TimeTrial, level.ProgressBar_OBJ!.activeSelf);
        // The start has already run a step or so, which the 0.1 s of slack allows for.
        if (running) Assert.InRange(level.timeRemaining, 39.9f, 40f);
    }

    [Fact]
    public void Close_pass_before_its_tutorial_leaves_the_timer_waiting()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.ClosePass; VelocityManager.timeLeft = 40f; FirstRides.NoneSeen(); });
        Assert.False(level.timerIsRunning);
        // The 40 s are not taken over while the tutorial is pending, so the remaining time is
        // still 0.
        Assert.Equal(0f, level.timeRemaining);
    }

    [Fact]
    public void Pause_resume_and_extra_time()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.Demolition; VelocityManager.timeLeft = 30f; });
        level.TimerPause();
        // Read after the pause, so the start's own steps do not disturb the comparison.
        float kept = level.timeRemaining;
        host.RunSeconds(1f);
        Assert.Equal(kept, level.timeRemaining);
        level.TimerResume();
        host.RunSeconds(1f);
        Assert.InRange(level.timeRemaining, kept - 1.05f, kept - 0.95f);
        level.TimerPause();
        level.TimerAddExtraTime(20f);
        // Adding time also restarts a paused clock. One second was used and 20 added, which gives
        // about 19 more than the kept value.
        Assert.True(level.timerIsRunning);
        Assert.InRange(level.timeRemaining, kept + 18.9f, kept + 19.1f);
    }

    [Fact]
    public void The_report_tells_the_time_left_and_whether_extra_time_was_offered()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.TimeTrial; VelocityManager.timeLeft = 30f; });
        var ride = (Dictionary<string, object?>)GameReport.Collect()[RideReport.Key]!;
        // No frame runs between collecting the report and this check, so the two times must match
        // exactly.
        Assert.Equal(level.timeRemaining, (float)ride["timeRemaining"]!);
        Assert.Equal(false, ride["extraTimeOffered"]);
    }
}
