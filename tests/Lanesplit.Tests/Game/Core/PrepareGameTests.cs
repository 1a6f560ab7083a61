/*
 * Presses the garage's mode buttons and career pins in a headless host and checks which ride they
 * leave in VelocityManager's static fields. A test creates the host, lets LevelFlow.Start bring up
 * the scene, and only then looks up buttons or adds a RecordingGarage, whose Calls list and
 * currentPanelMove show what a press asked of the garage. Later tests go on to the career start,
 * the menu's clean-up, the placement names and the generated free rides. Settings and leftover
 * state that a start must see are written in the callback handed to LevelFlow.Start.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

public class PrepareGameTests
{
    /// <summary>
    /// Neither lookup is checked here: a wrong name or a missing component ends the test with a
    /// null reference instead of a failed assertion.
    /// </summary>
    static PrepareGame Button(GameHost host, string name) => host.Find(name)!.GetComponent<PrepareGame>()!;

    [Fact]
    public void Tapping_race_while_the_panel_shows_time_trial_reopens_it_for_race()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        var garage = RecordingGarage.AddTo(host);
        // A panel move of 0 is the open panel and 1 the closed one, so this tap opens it for Time
        // Trial.
        Button(host, "Button_TimeTrial").Button_Prepare_TimeTrial();
        Assert.Equal(0f, garage.currentPanelMove);
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        // Emptied so that the exact list below holds the calls of the Race tap alone.
        garage.Calls.Clear();

        Button(host, "Button_Race").Button_Prepare_Race();
        Assert.Equal(["Close", "Glow(0)", "FirstTap(race)"], garage.Calls);
        // The tap closes the panel at once but leaves the old mode in place; the new mode is
        // prepared when the panel opens again.
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        // The two waits bracket the reopening: still closed 0.5 s after the tap, open for Race by
        // 0.65 s.
        host.RunSeconds(0.5f);
        Assert.Equal(1f, garage.currentPanelMove);
        host.RunSeconds(0.15f);
        Assert.Equal(0f, garage.currentPanelMove);
        Assert.Equal(GameModes.Race, VelocityManager.gameMode);
        Assert.Contains("Traffic(True)", garage.Calls);
        Assert.Contains("Tutorial3", garage.Calls);
        Assert.Contains("DefaultGameplay", garage.Calls);
    }

    [Fact]
    public void The_mode_buttons_are_pressed_on_screen()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        var garage = RecordingGarage.AddTo(host);
        // The press goes through the host by button name instead of calling the component's
        // method, so the button's wiring is tested as well.
        Assert.True(host.Click("Button_TimeTrial"));
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        Assert.Equal(0f, garage.currentPanelMove);
        // A second press for the mode already showing closes the panel.
        Assert.True(host.Click("Button_TimeTrial"));
        Assert.Equal(1f, garage.currentPanelMove);
    }

    [Fact]
    public void Tapping_city_twice_opens_then_closes()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        var garage = RecordingGarage.AddTo(host);
        var city = Button(host, "Button_City");
        city.Button_Prepare_City();
        Assert.Equal(0f, garage.currentPanelMove);
        Assert.Equal(GameModes.City, VelocityManager.gameMode);
        Assert.Contains("Scenery(False)", garage.Calls);
        city.Button_Prepare_City();
        Assert.Equal(1f, garage.currentPanelMove);
        // One second outlasts the delay after which a tap for another mode reopens the panel
        // (under 0.65 s), so a reopening wrongly queued by the closing tap would show.
        host.RunSeconds(1f);
        Assert.Equal(1f, garage.currentPanelMove); // no second opening
        // The closing tap reports its first-tap call too, hence two and not one.
        Assert.Equal(2, garage.Calls.Count(c => c == "FirstTap(city)"));
    }

    /// <summary>
    /// While the panel is moving a press may not change the mode or move the panel. It still
    /// switches allowSaveWeather off and, except for Demolition, still reports its first tap.
    /// </summary>
    [Theory]
    [InlineData("Button_Race")]
    [InlineData("Button_Demolition")]
    [InlineData("Button_TimeTrial")]
    [InlineData("Button_ClosePass")]
    [InlineData("Button_City")]
    public void A_tap_while_the_panel_slides_changes_only_the_weather_saving(string button)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        // With Close Pass unlocked beforehand, its button takes the same path as the others and
        // does not offer the unlock.
        LevelFlow.Start(host, () => SettingsStore.SetString(Keys.ClosePassUnlocked, Keys.ClosePassUnlockedToken));
        var garage = RecordingGarage.AddTo(host);
        garage.isPanelAnimating = true;
        // Set by hand so that a press which still prepares its mode would overwrite it and be
        // noticed.
        VelocityManager.gameMode = 7;
        // The method name comes from the garage's own button table, so the test calls what the
        // scene assigns to that button.
        var press = Array.Find(Game.Content.Scenes.Garage.LevelFlowSetup.ModeButtons, b => b.Name == button).Press;
        typeof(PrepareGame).GetMethod(press)!.Invoke(Button(host, button), null);
        host.RunSeconds(1f);
        Assert.False(garage.allowSaveWeather);
        Assert.Equal(7, VelocityManager.gameMode);
        Assert.All(garage.Calls, c => Assert.StartsWith("FirstTap", c));
        Assert.Equal(button == "Button_Demolition" ? 0 : 1, garage.Calls.Count);
    }

    /// <summary>
    /// With a video ready the tap shows the unlock panel, stores no key and prepares nothing. With
    /// none ready it stores the unlock at once and prepares the ride in the same tap.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_first_close_pass_tap_offers_the_unlock_when_a_video_is_ready(bool video, bool unlocked, bool prepared)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host, () => Services.Install(video));
        var garage = RecordingGarage.AddTo(host);
        Button(host, "Button_ClosePass").Button_Prepare_ClosePass();
        Assert.Equal(unlocked, SettingsStore.HasKey(Keys.ClosePassUnlocked));
        Assert.Equal(!unlocked, garage.Calls.Contains("ClosePassUnlockPanel"));
        Assert.Equal(prepared, VelocityManager.gameMode == GameModes.ClosePass);
        Assert.Contains("FirstTap(closepass)", garage.Calls);
    }

    /// <summary>
    /// No RecordingGarage is added here, so the button has to prepare the ride without one. The
    /// values are drawn at random, which is why ranges are checked and not exact numbers.
    /// </summary>
    [Fact]
    public void Without_a_garage_a_mode_button_prepares_a_generated_free_ride()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        Button(host, "Button_TimeTrial").Button_Prepare_TimeTrial();
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        Assert.InRange(VelocityManager.totalDistance, 1200f, 2900f);
        Assert.InRange(VelocityManager.temp_checkpoints.Count, 1, 4);
        Assert.InRange(VelocityManager.levelTheme, 1, 3);
    }

    [Fact]
    public void A_career_pin_prepares_its_ride_keeps_the_previous_tier_at_zero_and_drops_late_patrols()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        var garage = RecordingGarage.AddTo(host);
        // Builds a pin whose number sits in a child Text, the place Get_level_ID_child reads it
        // from. The two pins differ in number, tier and patrols alone.
        PrepareGame Pin(string number, int tier, float[] patrols)
        {
            var pin = new GameObject("Pin" + number).AddComponent<PrepareGame>(p =>
            {
                p.gameMode = GameModes.TimeTrial; p.distance = 2000f; p.timeLeft = 95f; p.closePassGoal = 0; p.trafficLevel = 45;
                p.weather = WeatherCodes.Night; p.policeChance = 30f; p.themeSelected = LevelThemes.Green;
                p.Checks = [500f, 1000f, 2500f]; p.policePatrols = patrols; p.tier = tier;
            });
            new GameObject("Label", pin.transform).AddComponent<Text>().text = number;
            return pin;
        }
        var first = Pin("12", 3, [400f]);
        var second = Pin("13", 0, [600f, 1700f, 2000f, 2400f]);
        host.RunFrames(1);

        first.Get_Pin_Position();
        Assert.Equal(12, VelocityManager.currentLevelID);
        Assert.Equal(3, vm.currentTier);
        second.Get_Pin_Position();
        Assert.Equal(13, VelocityManager.currentLevelID);
        // The second pin has tier 0, which does not overwrite the 3 left by the first.
        Assert.Equal(3, vm.currentTier);
        // Patrols are stored as x positions, not distances. With a 2000 m ride the limit is 1700
        // m, and a patrol exactly on it is dropped as well, so 600 alone remains. The first pin's
        // 400 must be gone too.
        Assert.Equal([VelocityManager.DistanceToXChange(600f)], VelocityManager.policePatrolLocation); // 1700 is within 300 m of the finish
        // Checkpoints stay plain distances; 2500 lies beyond the 2000 m finish and is left out.
        Assert.Equal([500f, 1000f], VelocityManager.temp_checkpoints);
        Assert.Equal(2000f, VelocityManager.totalDistance);
        Assert.Equal(95f, VelocityManager.timeLeft);
        Assert.Equal(45, VelocityManager.trafficLevel);
        // The pin's weather goes to two places: the level's careerWeather and a stored settings
        // key.
        Assert.Equal(WeatherCodes.Night, vm.careerWeather);
        Assert.True(SettingsStore.HasKey(Keys.WeatherNight));
        Assert.Contains("Description_Panel_Relocate", garage.Calls);
    }

    /// <summary>
    /// Spaces around the number are ignored, and a label that is empty or not a number gives 0
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData(" 42 ", 42)]
    [InlineData("LVL", 0)]
    [InlineData("", 0)]
    public void The_pin_number_comes_from_its_label(string label, int id)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        var pin = new GameObject("Pin").AddComponent<PrepareGame>();
        new GameObject("Label", pin.transform).AddComponent<Text>().text = label;
        Assert.Equal(id, pin.Get_level_ID_child());
    }

    [Fact]
    public void A_locked_level_does_not_start_and_an_unlocked_one_loads_the_desert()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host);
        VelocityManager.currentLevelID = 4;
        vm.Game_Start();
        // Long enough for a scene change to happen, as the same wait after the unlock shows.
        host.RunSeconds(0.5f);
        Assert.False(VelocityManager.isCareerMode);
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);

        vm.CareerUnlockLevel(4);
        vm.Game_Start();
        // The flag is set within Game_Start, before the scene changes; the last check makes sure
        // the desert's start keeps it.
        Assert.True(VelocityManager.isCareerMode);
        host.RunSeconds(0.5f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        Assert.True(VelocityManager.isCareerMode);
    }

    [Fact]
    public void The_menu_start_clears_the_career_flag_and_the_prepared_lists()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        // Leftovers of a career ride, put in place before the desert starts, for the garage to
        // clear.
        LevelFlow.Start(host, () =>
        {
            VelocityManager.isCareerMode = true;
            VelocityManager.currentLevelID = 3;
            VelocityManager.trafficLevel = 90;
            VelocityManager.temp_checkpoints.Add(200f);
            VelocityManager.policePatrolLocation.Add(800f);
        });
        // Held to prove that the list is emptied in place: code that keeps a reference to it must
        // see the clearing, which a new list would break.
        var list = VelocityManager.temp_checkpoints;
        host.LoadScene(LanesplitGame.Garage);
        host.RunFrames(2);
        Assert.False(VelocityManager.isCareerMode);
        Assert.Empty(VelocityManager.temp_checkpoints);
        Assert.Empty(VelocityManager.policePatrolLocation);
        Assert.Same(list, VelocityManager.temp_checkpoints);
        Assert.Equal(Game.Content.Scenes.Garage.LevelFlowSetup.MenuTrafficPercent, VelocityManager.trafficLevel);
        Assert.False(VelocityManager.isCity);
    }

    /// <summary>
    /// The name is the scene's prefix, then Career_ in career mode, then the mode. Demolition and
    /// Getaway add no mode part, so a desert free ride in either ends at the underscore.
    /// </summary>
    [Theory]
    [InlineData(LanesplitGame.Garage, false, GameModes.Race, "Menu_Race")]
    [InlineData(LanesplitGame.Desert, true, GameModes.TimeTrial, "Desert_Career_TimeTrial")]
    [InlineData(LanesplitGame.Desert, false, GameModes.Demolition, "Desert_")]
    [InlineData(LanesplitGame.Desert, false, GameModes.Getaway, "Desert_")]
    [InlineData(LanesplitGame.Desert, false, GameModes.ClosePass, "Desert_ClosePass")]
    [InlineData(LanesplitGame.MainMap, false, GameModes.City, "City_City")]
    public void Placement_names_of_scene_career_and_mode(string scene, bool career, int mode, string name)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(scene));
        LevelFlow.Start(host, () => { VelocityManager.isCareerMode = career; VelocityManager.gameMode = mode; });
        Assert.Equal(name, VelocityManager.GameModeAsString());
    }

    [Theory]
    [InlineData(GameModes.ClosePass, 10, 25)]
    [InlineData(GameModes.TimeTrial, 60, 100)]
    public void Generated_free_rides_stay_within_their_ranges(int mode, float minTime, float maxTime)
    {
        // Thirty fixed seeds sample the random choices yet keep a failure repeatable. A fresh host
        // per seed stops one ride's settings from reaching the next.
        for (int seed = 1; seed <= 30; seed++)
        {
            using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.Garage, Seed = seed });
            var vm = LevelFlow.Start(host);
            VelocityManager.gameMode = mode;
            vm.Preapre_Default_Game_Settings();
            Assert.InRange(VelocityManager.levelTheme, 1, 3);
            // Exactly one weather key may be set: none or two would fail.
            Assert.Single(Keys.WeatherKeys, SettingsStore.HasKey);
            if (mode == GameModes.ClosePass)
            {
                Assert.Contains(VelocityManager.closePassesGoal, new[] { 10, 15, 20, 25 });
                // Eight seconds are given per pass, so a goal of 10 gives 80 s and a goal of 25
                // gives 200 s.
                Assert.Equal(8f * VelocityManager.closePassesGoal, VelocityManager.timeLeft);
            }
            else
            {
                Assert.InRange(VelocityManager.timeLeft, minTime, maxTime);
                // Time Trial times come in whole tens, from 60 to 100.
                Assert.Equal(0f, VelocityManager.timeLeft % 10f);
                Assert.InRange(VelocityManager.totalDistance, 1200f, 2900f);
                Assert.InRange(VelocityManager.temp_checkpoints.Count, 1, 4);
            }
        }
    }

    [Fact]
    public void Remote_values_replace_the_close_pass_multiplier_and_the_extra_time()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        var vm = LevelFlow.Start(host, () =>
        {
            SettingsStore.SetFloat(Keys.RconfClosePassMultiplier, 6f);
            SettingsStore.SetFloat(Keys.RconfTimeTrialExtraTime, 15f);
        });
        VelocityManager.gameMode = GameModes.ClosePass;
        vm.Preapre_Default_Game_Settings();
        // At 6 s per pass a goal of 10 now gives 60 s, where the default gives 80 s.
        Assert.Equal(6f * VelocityManager.closePassesGoal, VelocityManager.timeLeft);
        VelocityManager.gameMode = GameModes.TimeTrial;
        vm.Preapre_Default_Game_Settings();
        // The generated time is a multiple of ten before the extra is added, so 15 leaves a
        // remainder of 5: 60 + 15 = 75.
        Assert.Equal(5f, VelocityManager.timeLeft % 10f);
    }
}
