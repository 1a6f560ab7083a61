/*
 * Takes a ride from a crash to a respawn, a continue or the results, and runs the extra-time and
 * skip-level offers and the scene changes that leave the ride. Crash calls Panel_Continue, which
 * picks by mode and police state between the continue offer, the restart countdown and the
 * results. ContinueBarStep drains timeLeft and opens the results when it is empty, while
 * ContinueAfterWatchVideo refills it and puts the rider back. StartWatchingVidAd, adWatched and
 * countContinues carry the state of the offer between these calls. Panel_Results is where the
 * paths that end the ride meet, and isPanelResults then turns later crash and continue calls away.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// A ride interrupted: the crash, the continue offer paid by a sponsor break, the automatic respawn of the
// timed modes, the extra-time offer, the skip-level offer after a failed career level, and leaving the ride.
public partial class Manager
{
    /// <summary>Fill of the continue bar, 1 (full) to 0 (empty).</summary>
    public float timeLeft = 1f;
    /// <summary>
    /// A continue video has been asked for and is not settled yet. While this is true an empty bar
    /// does not end the ride, and a second request is refused.
    /// </summary>
    public bool StartWatchingVidAd;
    /// <summary>The second continue has been used; no further continue is offered.</summary>
    public bool adWatched;
    public int countContinues;
    /// <summary>
    /// Keeps the reward event out of the log when a continue is granted without a video;
    /// ContinueAfterWatchVideo clears it again.
    /// </summary>
    public bool continueRVshow_failed;
    public int crashCount;
    public bool doOncePerRace;
    public bool countdownRestart;
    public float countdownRestartTime = 3.5f;
    public GameObject? label_restartcounter, label_restartin_obj, label_restartcounterGO_obj;
    public Text? label_restartcounter_txt;
    public Vector2 label_restartcounter_pos;
    /// <summary>
    /// Seconds the extra-time offer grants when the settings store has no value under
    /// Keys.RconfAdcontinueAddtimeValue.
    /// </summary>
    public int defaultAddExtraTimeValue = 20;
    public GameObject? panel_continue, panel_addtime, Final_Panel_OBJ, panel_results, LevelFailed_OBJ, Skip_Level_Panel,
        revive_shiny_switcher, Loading_ProgressBar, loadingScreen;
    public Transform? continue_bar;
    public Text? addTime_Value_TMP, skipLevelCurrentID, skipLevelNextID;
    public GameObject? aS_endmusic;
    public AudioSource? audio_endmusic;
    public AudioClip? endmusic_failed, endmusic_default;

    public const string ContinuePlacement = LocalRewardedVideos.Continue, SkipLevelPlacement = LocalRewardedVideos.SkipLevel;
    /// <summary>Seconds a continue adds to a Time Trial.</summary>
    public const float ContinueTimeTrialSeconds = 20f;

    public bool isPanelContinue => panel_continue.Alive() && panel_continue.activeSelf;
    public bool isPanelSkipLevel => Skip_Level_Panel.Alive() && Skip_Level_Panel.activeSelf;

    /// <summary>
    /// Modes with a countdown. Getaway has none, so its crashes go the way of Race: the continue offer, and the
    /// results when it is not taken.
    /// </summary>
    static bool Timed => VelocityManager.gameMode is GameModes.Demolition or GameModes.TimeTrial or GameModes.ClosePass;

    static VelocityManager? Level => VelocityManager.Instance;
    /// <summary>
    /// Reads 0 when there is no level too, so a test for an empty clock also holds without a
    /// VelocityManager.
    /// </summary>
    static float TimerValue => Level ? Level!.timeRemaining : 0f;
    static bool TimerHasTime => Level.Alive() && Level.timeRemaining > 0f;
    /// <summary>
    /// The cast gives null when the resolved service is not an IRewardedVideos, and callers handle
    /// that like having no service.
    /// </summary>
    static IRewardedVideos? Videos => Resolve<IRewardedVideoLevelFlow>() as IRewardedVideos;

    // ---- crash ----

    /// <summary>The bike reports a crash (once per crash).</summary>
    public void Crash()
    {
        if (isPanelResults || isPanelAddTime) return;
        gameOver = true;
        Audio_Crash_Scream();
        Panel_Continue();
        Level?.Set_Crashed_Screen(true);
        if (SettingsStore.HasKey(Keys.Switch1)) Resolve<IRaceCamera>()?.Hide_Head();
        crashCount++;
        SettingsStore.SetInt(Keys.GlobalCrashNumber, SettingsStore.GetInt(Keys.GlobalCrashNumber) + 1);
        // With a limit of 3 the first two crashes leave the countdown that Panel_Continue started,
        // and the third opens the results, which also stop that countdown. After a bust
        // Panel_Continue has already scheduled the results, so they are not opened early here.
        if (Getaway && crashCount >= getawayCrashLimit && !CaughtByPolice) Panel_Results();
    }

    /// <summary>Crashes a Getaway survives; the next one ends it.</summary>
    public int getawayCrashLimit = 3;

    /// <summary>
    /// Getaway has neither clock nor goal, and the rider puts the bike back after every crash, so a Getaway
    /// ends when the police bust the rider or at its third crash.
    /// </summary>
    static bool Getaway => VelocityManager.gameMode == GameModes.Getaway;

    public void Panel_Continue()
    {
        bool caught = CaughtByPolice;
        // Getaway never reaches the continue offer below: a bust leads to the delayed results, any
        // other crash to the restart countdown.
        if (Getaway)
        {
            if (caught) { Panel_Results_Delayed(); return; }
            Set_GameUI(false);
            Label_Restart_Counter();
            return;
        }
        // After the second continue no offer opens. Race returns here with nothing started and is
        // ended by ContinueBarStep, which sees adWatched; a timed mode still gets its countdown,
        // or the delayed results after a bust.
        if (adWatched)
        {
            if (!Timed) return;
            if (caught) { Panel_Results_Delayed(); return; }
            Label_Restart_Counter();
            return;
        }
        Hud.Show(panel_results, false);
        Set_GameUI(false);
        // Race gets the continue offer. A timed mode with time left and no bust gets no offer and
        // goes on to the countdown at the end of the method. With a bust or an empty clock it gets
        // the offer as well, and its clock is paused.
        if (!Timed)
        {
            ShowContinuePanel();
        }
        else if (!caught && TimerHasTime)
        {
            Panel_Results_Delayed();
        }
        else
        {
            ShowContinuePanel();
            Level?.TimerPause();
        }
        if (!doOncePerRace)
        {
            // Set before the distance test, so only the first crash to get this far can be logged,
            // even if that one was too far along the road. A distance of 1.27 is logged as
            // "crash_distance_1_3".
            doOncePerRace = true;
            if (cloud_init.isCloudInit && distance <= 3f)
            {
                string d = Math.Round(distance, 1, MidpointRounding.ToEven).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', '_').Replace(',', '_');
                cloud_init.Loganal("crash_distance_" + d);
            }
        }
        if (Timed && !caught) Label_Restart_Counter();
    }

    void ShowContinuePanel()
    {
        Hud.Show(Final_Panel_OBJ, true);
        Hud.Show(panel_continue, true);
        Hud.Show(revive_shiny_switcher, false);
        Hud.Show(revive_shiny_switcher, true);
        Audio_Shiny();
    }

    /// <summary>The continue bar drains while the rider lies crashed; an empty bar ends the ride.</summary>
    void ContinueBarStep()
    {
        if (isPanelResults) return;
        // At 0.166 a second a full bar lasts about 6 seconds of game time.
        timeLeft = GameMath.Approach(timeLeft, 0f, 0.166f * Time.deltaTime);
        if (continue_bar != null) continue_bar.localScale = new Vector3(timeLeft, 1f, 1f);
        // A video request under way keeps an empty bar waiting for its outcome: the reward refills
        // the bar, while AdSkippedRace clears the request and lets the next step end the ride
        // here.
        if (timeLeft <= 0f && !adWatched && !StartWatchingVidAd) { Panel_Results(); return; }
        bool caught = CaughtByPolice;
        // Once the second continue is used the bar no longer decides. A mode without a clock goes
        // to the results, at once or after the bust delay. A timed ride ends here only when its
        // clock reads 0, as Panel_Results_Delayed does nothing for a timed mode without a bust.
        if (adWatched)
        {
            if (!Timed || !caught)
            {
                if (TimerValue == 0f) Panel_Results();
                else Panel_Results_Delayed();
            }
            else if (TimerValue == 0f) Panel_Results();
        }
        else if (Timed && TimerValue == 0f && !isPanelAddTime)
        {
            // Before the second continue, an empty clock ends a timed ride even with some of the
            // bar left, unless the extra-time offer is open.
            Panel_Results();
        }
    }

    /// <summary>
    /// A bust waits 3 seconds before the results and a mode without a clock gets them at once. A
    /// timed mode without a bust gets nothing, so its ride goes on.
    /// </summary>
    public void Panel_Results_Delayed()
    {
        if (CaughtByPolice)
        {
            Set_GameUI(false);
            // ContinueBarStep can call this on many steps in a row; the test leaves the first
            // pending call in place instead of queueing more.
            if (!IsInvoking(Panel_Results)) Invoke(Panel_Results, 3f);
        }
        else if (!Timed)
        {
            Panel_Results();
        }
    }

    // ---- the restart counter of the timed modes ----

    public void Label_Restart_Counter()
    {
        // An open continue offer wins over the countdown: Panel_Continue calls this right after
        // opening the offer for a timed mode whose clock is empty.
        if (isPanelResults || isPanelContinue) return;
        Set_GameUI(false);
        Hud.Show(label_restartcounter, true);
        countdownRestart = true;
    }

    void RestartCounterStep()
    {
        if (!countdownRestart) return;
        countdownRestartTime -= Time.deltaTime;
        // The count starts at 3.5 and is lowered before this test, so rounding shows 3, 2 and 1
        // for about a second each; from 0.5 down the final label takes over.
        if (countdownRestartTime > 0.5f)
        {
            if (label_restartcounter_txt) { var r = Hud.Rect(label_restartcounter_txt!.gameObject); if (r != null) r.anchoredPosition = label_restartcounter_pos; }
            Hud.Show(label_restartin_obj, true);
            Hud.SetText(label_restartcounter_txt, MathF.Round(countdownRestartTime).ToString("0", CultureInfo.InvariantCulture));
            return;
        }
        // Lowered first so that the closing part runs once. Label_Restart_Counter_Off puts the
        // time back to 3.5 a second later, ready for the next crash.
        countdownRestart = false;
        Hud.Show(label_restartin_obj, false);
        Hud.SetText(label_restartcounter_txt, "");
        if (label_restartcounter_txt) { var r = Hud.Rect(label_restartcounter_txt!.gameObject); if (r != null) r.anchoredPosition = Vector2.Zero; }
        Hud.Show(label_restartcounterGO_obj, true);
        if (!isPanelResults && !isPanelAddTime) Audio_UI_07_Beep();
        Invoke(Label_Restart_Counter_Off, 1f);
    }

    public void Label_Restart_Counter_Off()
    {
        Hud.Show(label_restartcounter, false);
        Hud.Show(label_restartcounterGO_obj, false);
        countdownRestart = false;
        countdownRestartTime = 3.5f;
        // A patrol still waiting ahead gets its detector back (the crash switched the police labels off).
        Resolve<IRacePolice>()?.Check_to_Restore_PoliceDetector();
    }

    // ---- continue paid by a sponsor break ----

    public void StartWatchingVideoAd()
    {
        // Refuses a repeated press while a video is pending, and any request after the second
        // continue.
        if (adWatched || StartWatchingVidAd) return;
        StartWatchingVidAd = true;
        int mode = VelocityManager.gameMode;
        cloud_init.Loganal(VelocityManager.isCareerMode ? "rv_continue_career_mode_" + mode + "_button" : "rv_continue_mode_" + mode + "_button");
        var videos = Videos;
        if (videos != null) videos.ShowRewardedVideo(ContinuePlacement);
        else
        {
            // No advert service at all: the same as a video that fails to show.
            continueRVshow_failed = true;
            ContinueAfterWatchVideo();
        }
    }

    public void ContinueAfterWatchVideo()
    {
        // With adWatched set by the second continue, a third reward changes nothing; a reward that
        // arrives after the results have opened is dropped too.
        if (adWatched || isPanelResults) return;
        gameOver = false;
        countContinues++;
        // The request is settled by the reward: the close that follows must not count it as skipped.
        StartWatchingVidAd = false;
        // The first continue brings countContinues to 1 and leaves adWatched false, so a later
        // crash can be offered another. The second brings it to 2 and sets adWatched, which closes
        // the offer for the rest of the ride.
        if (countContinues < 2)
        {
            timeLeft = 1f;
            if (!continueRVshow_failed) cloud_init.Loganal("ad_rewardedReward_continue_1");
        }
        else
        {
            adWatched = true;
            timeLeft = 1f;
            if (!continueRVshow_failed) cloud_init.Loganal("ad_rewardedReward_continue_2");
        }
        continueRVshow_failed = false;
        Set_GameUI(true);
        Hud.Show(panel_continue, false);
        Hud.Show(Final_Panel_OBJ, false);
        var police = Resolve<IRacePolice>();
        police?.All_Police_Labels_Off();
        police?.TurnOff_PoliceCar();
        Level?.Set_Crashed_Screen(false);
        if (audioScream.Alive()) audioScream.Stop();
        // The police labels were switched off just above; the detector check follows a second
        // later, when the rider has been put back.
        Invoke(Restore_Police_Detector, 1f);
        if (Resolve<IRaceRider>() is { } rider) rider.isHitOngoing = false;
        Resolve<IRaceBike>()?.StopPointEventsWhenCrash();
        Resolve<IRaceRider>()?.RespawnBikeFaster();
        Handle_Inside_Cam();
        // A Time Trial gains 20 seconds on a continue, except after a bust, when its clock just
        // resumes. Close Pass resumes its clock with no time added.
        if (VelocityManager.gameMode == GameModes.TimeTrial)
        {
            if (CaughtByPolice) Level?.TimerResume();
            else Level?.TimerAddExtraTime(ContinueTimeTrialSeconds);
        }
        else if (VelocityManager.gameMode == GameModes.ClosePass)
        {
            Level?.TimerResume();
        }
        police?.Disable_Police_Chase();
        Resolve<IBackButtonTracker>()?.GSV_ImInGamePlay();
        continueEvents++;
    }

    /// <summary>Counts continues granted, for tests of the at-most-twice rule.</summary>
    public int continueEvents;

    public void Restore_Police_Detector() => Resolve<IRacePolice>()?.Check_to_Restore_PoliceDetector();

    /// <summary>A continue video was closed without its reward.</summary>
    public void AdSkippedRace()
    {
        // The three values together meet the first end test in ContinueBarStep, so its next step
        // opens the results. With adWatched left true that test would be skipped.
        timeLeft = 0f;
        StartWatchingVidAd = false;
        adWatched = false;
    }

    /// <summary>
    /// Only empties the bar; ContinueBarStep then ends the ride, or waits if a video is still
    /// pending.
    /// </summary>
    public void SkipContinue() => timeLeft = 0f;

    /// <summary>The rider is back on the road.</summary>
    public void Respawn_Bike_After_Crash()
    {
        if (isPanelResults) return;
        gameOver = false;
        // A respawn while the extra-time offer is open must not bring the ride's display back over
        // it; Panel_AddTime_Continue_After_RV does that once the time is granted.
        if (!isPanelAddTime)
        {
            timeLeft = 1f;
            StartWatchingVidAd = false;
            Set_GameUI(true);
        }
        Resolve<IRacePolice>()?.All_Police_Labels_Off();
        Handle_Inside_Cam();
    }

    public void Handle_Inside_Cam()
    {
        var cam = Resolve<IRaceCamera>();
        if (SettingsStore.HasKey(Keys.Switch1))
        {
            cam?.CullPlayerObject();
            cam?.CullHandsObject_Off();
        }
        cam?.Show_Head();
    }

    public void Reset_Crashed_Screen() => Level?.Set_Crashed_Screen(false);

    // ---- extra time ----

    public int Get_ExtraTimeContinue_Value_from_RCONF() =>
        SettingsStore.HasKey(Keys.RconfAdcontinueAddtimeValue) ? SettingsStore.GetInt(Keys.RconfAdcontinueAddtimeValue) : defaultAddExtraTimeValue;

    public void Panel_AddTime()
    {
        if (isPanelAddTime || isPanelResults) return;
        isPanelAddTime = true;
        Set_GameUI(false);
        Hud.SetText(addTime_Value_TMP, "<color=#00FF5E>" + Get_ExtraTimeContinue_Value_from_RCONF() + "</color>");
        Hud.Show(panel_addtime, true);
        // Drops a restart countdown in progress and resets its time, so that it can't go on after
        // the offer closes and the next one starts from 3.5.
        Hud.Show(label_restartcounter, false);
        countdownRestart = false;
        countdownRestartTime = 3.5f;
        var bike = Resolve<IRaceBike>();
        bike?.Enable_CrashProtection();
        bike?.StopPointEventsWhenCrash();
        var police = Resolve<IRacePolice>();
        police?.All_Police_Labels_Off();
        if (police?.startChase ?? false)
        {
            police.TurnOff_PoliceCar();
            police.StopChaseTimer();
            police.Disable_Police_Chase();
        }
        // Without a bike to ask, gameOver tells whether the rider is down and needs putting back.
        if (bike?.crash ?? gameOver) Resolve<IRaceRider>()?.RespawnBikeFaster();
        bike?.Disable_Engine_Sound();
        PlayEndMusic(endmusic_failed);
        // Stops game time while the offer is open, so any way out of it has to set the scale back
        // to 1, as the back button, the granted continue and Panel_Results do.
        Time.timeScale = 0f;
    }

    public void Panel_AddTime_RV_Button()
    {
        cloud_init.Loganal("rv_addtime_mode" + VelocityManager.gameMode + "_button");
        var videos = Videos;
        // With no service or no video ready nothing happens, and the offer stays open for the back
        // button.
        if (videos != null && videos.IsRewardedVideoAvailable()) videos.ShowRewardedVideo(LocalRewardedVideos.AddTime);
    }

    public void Panel_AddTime_Back_Button()
    {
        // Once the offer is closed a second press does nothing, so the level isn't failed twice.
        if (!isPanelAddTime) return;
        Time.timeScale = 1f;
        isPanelAddTime = false;
        Hud.Show(panel_addtime, false);
        Resolve<IRaceBike>()?.Enable_Engine_Sound();
        StopEndMusic();
        Level?.LevelFailed();
        cloud_init.Loganal("rv_addtime_mode" + VelocityManager.gameMode + "_backbutton");
    }

    public void Panel_AddTime_Continue_After_RV()
    {
        // A reward that arrives after the offer was closed adds no time.
        if (!isPanelAddTime) return;
        Time.timeScale = 1f;
        Resolve<IRaceBike>()?.Enable_Engine_Sound();
        StopEndMusic();
        isPanelAddTime = false;
        Hud.Show(panel_addtime, false);
        Set_GameUI(true);
        Invoke(Restore_Police_Detector, 1f);
        if (Resolve<IRaceRider>() is { } rider) rider.isHitOngoing = false;
        Resolve<IRaceBike>()?.Enable_CrashProtection();
        Resolve<IRaceBike>()?.StopPointEventsWhenCrash();
        Handle_Inside_Cam();
        gameOver = false;
        Level?.TimerAddExtraTime(Get_ExtraTimeContinue_Value_from_RCONF());
        cloud_init.Loganal("ad_rewardedReward_addtime");
    }

    public void Show_LevelFailed_TMP()
    {
        if (!CaughtByPolice) Hud.Show(LevelFailed_OBJ, true);
    }

    public void Hide_LevelFailed_TMP() => Hud.Show(LevelFailed_OBJ, false);

    public void TimeTrial_Timer_Finished()
    {
        // Records the reason without opening the results. FinishTrigger and Panel_Results also use
        // ??=, so "timeout" stays and selects the results title.
        rideEnd ??= "timeout";
        gameOver = true;
    }

    /// <summary>The ride reached its finish line or its goal.</summary>
    public void FinishTrigger()
    {
        if (isPanelResults) return;
        // Finishing with the extra-time offer still open goes through LevelFailed, which has to
        // run before the next line reads the failed flag.
        if (isPanelAddTime) Level?.LevelFailed();
        rideEnd ??= levelFailedNow ? "timeout" : "finish";
        // Set before the results open, because Panel_Results reads it to pause a timed mode's
        // clock; it also stops further close passes from counting.
        finishTrigger = true;
        Panel_Results();
    }

    static bool levelFailedNow => Level.Alive() && Level.levelFailed;

    void PlayEndMusic(AudioClip? clip)
    {
        if (!audio_endmusic || clip == null) return;
        Hud.Show(aS_endmusic, true);
        audio_endmusic!.clip = clip;
        audio_endmusic.loop = false;
        audio_endmusic.Play();
    }

    void StopEndMusic()
    {
        if (audio_endmusic.Alive()) audio_endmusic.Stop();
    }

    // ---- skip level ----

    public void Show_Skip_Level_Panel()
    {
        int level = VelocityManager.currentLevelID;
        Hud.SetText(skipLevelCurrentID, level.ToString(CultureInfo.InvariantCulture));
        Hud.SetText(skipLevelNextID, (level + 1).ToString(CultureInfo.InvariantCulture));
        // Failures are counted only with the feature's key present, below level 50 and while the
        // next level is still locked.
        if (!SettingsStore.HasKey(Keys.SkipLevelEnabled) || level >= 50 || SettingsStore.HasKey(Keys.UnlockedLevel(level + 1))) return;
        string key = Keys.FailsCounterLevelPrefix + level.ToString(CultureInfo.InvariantCulture);
        int fails = SettingsStore.HasKey(key) ? SettingsStore.GetInt(key) + 1 : 1;
        SettingsStore.SetInt(key, fails);
        // The first failure stores 1 and shows nothing; from the second on the panel follows after
        // 1.2 seconds.
        if (fails > 1) Invoke(Enable_Skip_Level_Panel, 1.2f);
    }

    public void Enable_Skip_Level_Panel()
    {
        cloud_init.Loganal("rv_skip_level_panel");
        // Asked only now, after the delay, so the panel isn't shown without a video to play.
        if (Videos?.IsRewardedVideoAvailable() ?? false) Hud.Show(Skip_Level_Panel, true);
    }

    public void Dismiss_Skip_Level_Panel()
    {
        Hud.Show(Skip_Level_Panel, false);
        cloud_init.Loganal("rv_skip_level_dismissed");
    }

    public void Watch_RV_Skip_Level()
    {
        cloud_init.Loganal("rv_skip_level_" + VelocityManager.currentLevelID);
        Videos?.ShowRewardedVideo(SkipLevelPlacement);
    }

    public void Watch_RV_Skip_Level_Completed()
    {
        // The level is finished as a success first, since garage then leaves the scene.
        Level?.Finish_Race(true);
        Hud.Show(Skip_Level_Panel, false);
        garage();
    }

    // ---- leaving the ride ----

    bool _leaving;

    public void restart()
    {
        // restart, garage and Button_Next_Level share this flag, so a second press, or a press on
        // another of these buttons, can't start a second scene load.
        if (_leaving) return;
        _leaving = true;
        Time.timeScale = 1f;
        // A free ride has its settings prepared again; a career level keeps the ones it was
        // started with.
        if (!VelocityManager.isCareerMode) Level?.Preapre_Default_Game_Settings();
        distance = 0f;
        scorePoints = 0f;
        AudioListener.volume = StoredVolume();
        // A house card between rides holds the restart until the player closes it.
        Services.Adverts.HouseCard.Show_Interstitial(VelocityManager.GameModeAsString());
        Services.Adverts.HouseCard.AfterCard(() => Invoke(Restart_Load, 0.05f));
        int mode = VelocityManager.gameMode;
        bool failed = levelFailedNow;
        cloud_init.Loganal(VelocityManager.isCareerMode
            ? "career_lvl_" + VelocityManager.currentLevelID + "_restart"
            : "gamemode_" + mode + (failed ? "_restart_failed" : "_restart_success"));
    }

    /// <summary>The results' next-level button: the next career level (already unlocked by the finish) starts at once.</summary>
    public void Button_Next_Level()
    {
        // Stops at the last career level, where there is no entry for the id plus one.
        if (_leaving || !VelocityManager.isCareerMode || VelocityManager.currentLevelID >= Data.CareerLevels.Count) return;
        var next = Data.CareerLevels.Get(VelocityManager.currentLevelID + 1);
        VelocityManager.currentLevelID = next.Id;
        Level?.Game_Prepare(next.GameMode, next.Distance, next.TimeLeft, next.ClosePassGoal, next.TrafficLevel, next.Weather,
            next.PoliceChance, next.Theme, next.Checkpoints.ToArray());
        _leaving = true;
        Time.timeScale = 1f;
        distance = 0f;
        scorePoints = 0f;
        cloud_init.Loganal("career_lvl_" + next.Id + "_next");
        // Loads directly, without the card that restart waits for.
        Invoke(Restart_Load, 0.05f);
    }

    public void Restart_Load()
    {
        Hud.Show(loadingScreen, true);
        // Reloads the scene in play for a restart and for the next level alike; what the new ride
        // is depends on the VelocityManager settings made beforehand.
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().name);
    }

    public void garage()
    {
        if (_leaving) return;
        _leaving = true;
        Time.timeScale = 1f;
        distance = 0f;
        scorePoints = 0f;
        AudioListener.volume = StoredVolume();
        Services.Adverts.LocalAdverts.Hide_Banner_QVN();
        Hud.Show(loadingScreen, true);
        SceneManager.LoadSceneAsync(LanesplitGame.Garage);
        int mode = VelocityManager.gameMode;
        bool failed = levelFailedNow;
        // The outcome is logged only when leaving from the results; a ride left earlier has none
        // and sends just the event below.
        if (isPanelResults)
            cloud_init.Loganal(VelocityManager.isCareerMode
                ? "career_lvl_" + VelocityManager.currentLevelID + (failed ? "_exit_failed" : "_exit_success")
                : "exit_gamemode_" + mode + (failed ? "_after_fail" : "_after_success"));
        // Without a tracker to ask, the manager's own pause flag decides.
        bool paused = Resolve<IBackButtonTracker>()?.isPausedPanelOpen ?? isPanelPause;
        cloud_init.Loganal("exit_gamemode_" + mode + (paused ? "_backtomenu_pause" : "_backtomenu_endscreen"));
    }
}
