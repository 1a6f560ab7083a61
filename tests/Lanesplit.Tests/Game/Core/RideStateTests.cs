/*
 * Checks how RideStates.Current reduces separate flags to one state, and how the level component
 * deals with dialogs, the wheelie ring, the close pass pop-up and scene loading. The flags live in
 * different places: Manager's static gameOver, the race recorder's fields and the level itself.
 * Small test doubles for the dialog and the bike implement just the interface the level talks to.
 * The last test covers the menu's money label.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

/// <summary>
/// One long test, because the later states depend on flags left by the earlier steps.
/// </summary>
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
        // Game over without a failed level counts as a crash that will respawn.
        Manager.gameOver = true;
        Assert.Equal(RideState.CrashedRespawning, RideStates.Current());
        Manager.gameOver = false;
        // A ready video makes the timeout offer extra time instead of failing the ride; 5.5 s
        // outlasts the 5 s on the clock.
        Services.Install(true);
        host.RunSeconds(5.5f);
        Assert.Equal(RideState.ExtraTimeOffered, RideStates.Current());
        // The offer is closed by hand first, so that the failure is what remains to be reported.
        race.addTimeOpen = false;
        level.LevelFailed();
        Assert.Equal(RideState.Failed, RideStates.Current());
        // The level is still failed at this point, so open results take precedence over the
        // failure.
        race.resultsOpen = true;
        Assert.Equal(RideState.Results, RideStates.Current());
    }
}

public class LevelComponentTests
{
    /// <summary>
    /// A first-run dialog whose open state the test controls. It registers itself under the
    /// interface in Awake, which is how the level comes to ask it.
    /// </summary>
    sealed class OpenDialog : Behaviour, IFirstRunDialogLevelFlow
    {
        public bool open = true;
        public override void Awake() => Provide<IFirstRunDialogLevelFlow>(this);
        public bool Check_Any_Active_FirstPanel() => open;
    }

    /// <summary>
    /// Keeps the last reverse speed it was given and lets the test decide whether a wheelie is
    /// going on. It is not registered like the dialog; Get_Active_Bike hands it to the level.
    /// </summary>
    sealed class Bike : Behaviour, IBikeLevelFlow
    {
        public bool wheelie;
        public float reverse;
        public bool wheelieOngoing => wheelie;
        public void SetReverseSpeed(float backSpeed) => reverse = backSpeed;
    }

    [Fact]
    public void An_open_first_run_dialog_keeps_the_timer_waiting_until_it_resumes()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        OpenDialog dialog = null!;
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.TimeTrial; VelocityManager.timeLeft = 45f; },
            () =>
            {
                // The stand-in takes the place of the scene's own dialogs.
                GameObject.DestroyImmediate(GameObject.Find("firstDialog")!);
                dialog = new GameObject("FirstDialog").AddComponent<OpenDialog>();
            });
        host.RunSeconds(1f);
        Assert.False(level.timerIsRunning);
        // The full 45 s must remain after a second of waiting.
        Assert.Equal(45f, level.timeRemaining);
        Assert.Equal(RideState.FirstRunDialog, RideStates.Current());
        dialog.open = false;
        // Closing the dialog is followed by an explicit resume; one second later about 44 s are
        // left, give or take a few frames.
        level.TimerResume();
        host.RunSeconds(1f);
        Assert.InRange(level.timeRemaining, 43.9f, 44.1f);
    }

    [Fact]
    public void The_wheelie_ring_arms_when_full_and_stays_armed_while_a_wheelie_is_under_way()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        var level = LevelFlow.Start(host);
        var bike = new GameObject("Motorbike1") { tag = "bike" }.AddComponent<Bike>();
        level.Get_Active_Bike(bike.gameObject);
        // 25000 fills half the ring, so a full ring takes 50000. The next charge brings the sum to
        // 65000, or 1.3 rings, and the fill has to stop at 1.
        level.Nitro_Ring_Charge(25000f);
        Assert.Equal(0.5f, level.NitroRing_IMG!.fillAmount, 0.001f);
        Assert.False(level.wheelieActive);
        level.Nitro_Ring_Charge(40000f);
        Assert.Equal(1f, level.NitroRing_IMG.fillAmount);
        Assert.True(level.wheelieActive);

        // The fill is lowered directly, and the small negative charges then make the level decide
        // again whether the ring stays armed: yes during a wheelie, no once it has ended.
        level.NitroRing_IMG.fillAmount = 0.4f;
        bike.wheelie = true;
        level.Nitro_Ring_Charge(-100f);
        Assert.True(level.wheelieActive);
        bike.wheelie = false;
        level.Nitro_Ring_Charge(-100f);
        Assert.False(level.wheelieActive);

        // Dividing by zero here could put NaN into the fill.
        level.nitroRingChargeDivider = 0;
        level.Nitro_Ring_Charge(1000f);
        Assert.False(float.IsNaN(level.NitroRing_IMG.fillAmount));

        level.SetReverseSpeedForCity(10f);
        Assert.Equal(10f, bike.reverse);
    }

    [Fact]
    public void The_new_close_pass_pop_up_shows_plus_one_and_hides_after_a_moment()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        // A first Close Pass ride: its clock waits for the tutorial, so nothing stops the game meanwhile.
        var level = LevelFlow.Start(host, () => { VelocityManager.gameMode = GameModes.ClosePass; FirstRides.NoneSeen(); });
        Assert.False(level.NewClosePassAdded_OBJ!.activeSelf);
        level.Show_New_ClosePass_Added();
        host.RunSeconds(1f);
        level.Show_New_ClosePass_Added(); // a second pass restarts the wait
        host.RunSeconds(1f);
        Assert.True(level.NewClosePassAdded_OBJ.activeSelf);
        Assert.Equal("+1", level.NewClosePassAdded_TXT!.text);
        // The wait counts from the second call. The pop-up is still up 1 s after it and gone by
        // 1.3 s; without the restart it would have vanished before the check above.
        host.RunSeconds(0.3f);
        Assert.False(level.NewClosePassAdded_OBJ.activeSelf);
    }

    [Fact]
    public void Set_game_mode_hands_the_loading_to_the_garage_or_loads_the_ride_itself()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        var garage = RecordingGarage.AddTo(host);
        vm.Set_Game_Mode(GameModes.City, 0f, 0f, 0, 30, 1, 0f, 0, null);
        // With a garage present the level asks it once to load the ride.
        Assert.Equal(1, garage.raceLevelCalls);
        Assert.Equal(0, vm.careerWeather);
        GameObject.Destroy(garage.gameObject);
        // Gives Destroy a frame to take effect, so that the next call finds no garage and loads
        // the city scene itself.
        host.RunFrames(1);
        vm.Set_Game_Mode(GameModes.City, 0f, 0f, 0, 30, 2, 0f, 0, null);
        host.RunSeconds(0.5f);
        Assert.Equal(LanesplitGame.MainMap, host.ActiveSceneName);
        Assert.True(VelocityManager.isCity);
    }

    [Fact]
    public void The_menu_money_label_shows_the_stored_money()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        var xp = XPManager.Instance!;
        xp.Current_Money_TXT_Menu = new GameObject("Money").AddComponent<Text>();
        // Written straight to the settings, so the label and currentMoney can show it only if the
        // refresh reads the stored value again.
        SettingsStore.SetInt(Keys.Money, 1234);
        xp.Refresh_Current_Money();
        Assert.Equal(1234, xp.currentMoney);
        Assert.Equal(Lanesplit.Game.Data.MoneyFormat.Dollars(1234), xp.Current_Money_TXT_Menu.text);
    }
}
