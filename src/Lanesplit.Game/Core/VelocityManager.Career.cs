using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// Preparing a ride from the menu, generated free rides, and career outcomes and unlocks.
public partial class VelocityManager
{
    /// <summary>Highest value "UNLOCKED_CAREER_LEVEL_ID" takes: finishing the last level stores one past it.</summary>
    public const int CareerLevelCount = 50;

    /// <summary>Writes a complete ride into the level settings and applies its weather.</summary>
    public void Game_Prepare(int mode, float distance, float time, int closepass, int traffic, int weather, float policePercent, int levelThemeIn, float[]? checknts)
    {
        StoreRide(mode, distance, time, closepass, traffic, weather, policePercent, levelThemeIn, checknts);
        careerWeather = weather;
    }

    /// <summary>Like <see cref="Game_Prepare"/>, then loads the ride.</summary>
    public void Set_Game_Mode(int mode, float distance, float time, int closepass, int traffic, int weather, float policePercent, int levelThemeIn, float[]? checknts)
    {
        StoreRide(mode, distance, time, closepass, traffic, weather, policePercent, levelThemeIn, checknts);
        LoadRide();
    }

    void StoreRide(int mode, float distance, float time, int closepass, int traffic, int weather, float policePercent, int levelThemeIn, float[]? checknts)
    {
        gameMode = mode;
        totalDistance = distance;
        timeLeft = time;
        closePassesGoal = closepass;
        trafficLevel = traffic;
        policeChance = policePercent;
        levelTheme = levelThemeIn;
        Set_Weather(weather);
        if (mode == GameModes.TimeTrial) Set_TEST_Checkpoint_Location(checknts ?? []);
    }

    /// <summary>Starts the prepared career level when it is unlocked; a locked level does nothing.</summary>
    public void Game_Start()
    {
        if (!SettingsStore.HasKey(Keys.UnlockedLevel(currentLevelID))) return;
        isCareerMode = true;
        LoadRide();
    }

    /// <summary>The garage loads the ride; without one (a bare menu) the level is loaded here the same way.</summary>
    void LoadRide()
    {
        var garage = Resolve<IGarageLevelFlow>();
        if (garage != null) garage.Race_Level();
        else Invoke(LoadPreparedScene, 0.05f);
    }

    void LoadPreparedScene() => SceneManager.LoadSceneAsync(gameMode == GameModes.City ? SceneIndex.City : SceneIndex.Desert);

    /// <summary>Draws the settings of a free ride: goal and time, length and checkpoints, weather and theme.</summary>
    public void Preapre_Default_Game_Settings()
    {
        if (gameMode == GameModes.ClosePass)
        {
            int g = GameRandom.Range(2, 6);
            closePassesGoal = 5 * g;
            float multiplier = SettingsStore.HasKey(Keys.RconfClosePassMultiplier)
                ? SettingsStore.GetFloat(Keys.RconfClosePassMultiplier)
                : defaultTimeMultiplierForClosePass;
            timeLeft = multiplier * 5 * g;
        }
        else if (gameMode == GameModes.TimeTrial)
        {
            int a = GameRandom.Range(6, 11);
            float extra = SettingsStore.HasKey(Keys.RconfTimeTrialExtraTime)
                ? SettingsStore.GetFloat(Keys.RconfTimeTrialExtraTime)
                : defaultExtraTimeForTimeTrial;
            timeLeft = 10 * a + extra;
            totalDistance = 100 * GameRandom.Range(12, 30);
            Prepare_Checkpoints_Location(GameRandom.Range(1, 5));
        }
        Set_Random_Weather();
        levelTheme = GameRandom.Range(1, 4);
    }

    /// <summary>
    /// Records the outcome of a career ride. A success unlocks the next level; finishing the last level is
    /// written once and reported to the achievements. Outside a career level nothing is unlocked.
    /// </summary>
    public void Finish_Race(bool success)
    {
        currentSuccessStatus = success;
        if (!success || !isCareerMode) return;
        CareerUnlockLevel(currentLevelID + 1);
        if (currentLevelID == CareerLevelCount && !SettingsStore.HasKey(Keys.Finished50))
        {
            SettingsStore.SetString(Keys.Finished50, Keys.Finished50Token);
            Resolve<IAchievementsLevelFlow>()?.Report_Career_Finished();
        }
    }

    /// <summary>
    /// Unlocks a career level. "UNLOCKED_CAREER_LEVEL_ID" only ever rises — replaying an earlier level never
    /// lowers it — and stops one past the last level.
    /// </summary>
    public void CareerUnlockLevel(int level)
    {
        if (level <= 0)
        {
            Log.Warn(LevelUnlockError);
            return;
        }
        SettingsStore.SetString(Keys.UnlockedLevel(level), Keys.UnlockedLevelToken);
        int highest = SettingsStore.GetInt(Keys.UnlockedCareerLevel);
        int value = Math.Min(level, CareerLevelCount + 1);
        if (value > highest) SettingsStore.SetInt(Keys.UnlockedCareerLevel, value);
    }
}
