using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// The end of a ride: the results panel banks the ride's points and money once, at the moment the ride ends,
// then counts the four figures up, updates the records and animates the experience bar.
public partial class Manager
{
    public float totalPoints;
    public float money;
    public float scoreToMoneyRatio;
    public bool convertMoneyOnce;
    public bool countScore, countBonus, countTotal, countMoney;
    public float shownScore, shownBonus, shownTotal, shownMoney;
    public bool soundScoreDoOnce, soundBonusDoOnce, soundTotalDoOnce, soundMoneyDoOnce;
    public Text? Final_SCORE_txt, Final_BONUS_txt, Final_TOTALMONEY_txt, Final_MONEY_txt;
    public Text? distanceObject;
    public Text? results_title;
    public GameObject? buttonResultsRestart, buttonResultsNextLevel, buttonResultsGetTrophy;
    public GameObject? ImageFadeBusted, PoliceBustedPlace, DefaultCamera;

    /// <summary>The ride's points and money are in the store; from here on the ride's figures do not change.</summary>
    public bool rideBanked;
    /// <summary>How the ride ended: "crash", "timeout", "finish", "goal" or "busted"; null while it goes on.</summary>
    public string? rideEnd;
    public int moneyBefore, moneyAfter, moneyEarned;

    /// <summary>Opens the results; only the first call of a ride acts.</summary>
    public void Panel_Results()
    {
        if (isPanelResults) return;
        isPanelResults = true;
        Services.Adverts.LocalAdverts.Show_Banner_QVN();
        bool caught = CaughtByPolice;
        var level = VelocityManager.Instance;
        bool failed = level.Alive() && level.levelFailed;
        rideEnd ??= caught ? "busted" : failed ? "timeout" : finishTrigger ? "finish" : "crash";
        CancelInvoke(Panel_Results);

        // An extra-time offer still open holds the game at a time scale of 0: close it, the ride is over.
        if (isPanelAddTime)
        {
            isPanelAddTime = false;
            Hud.Show(panel_addtime, false);
        }
        Time.timeScale = 1f;

        Bank();

        Hud.Show(Final_Panel_OBJ, true);
        Hud.Show(panel_results, true);
        Hud.Show(panel_continue, false);
        Hud.Show(panel_addtime, false);
        Set_GameUI(false);
        level?.Set_Crashed_Screen(false);
        // The results' own title says how the ride ended; the ride's "failed" label is not left over it.
        Hide_LevelFailed_TMP();
        Hud.Show(label_restartcounter, false);
        countdownRestart = false;
        Hud.SetText(results_title, Menu.Localization.GetText(caught ? Menu.WordIDs.rResultsBusted_TX
            : rideEnd == "timeout" ? Menu.WordIDs.rResultsTimeout_TX
            : failed ? Menu.WordIDs.rResultsFailed_TX : Menu.WordIDs.rResultsTitle_TX));

        if (failed)
        {
            PlayEndMusic(endmusic_failed);
            if (VelocityManager.isCareerMode) Show_Skip_Level_Panel();
        }
        else
        {
            PlayEndMusic(endmusic_default);
        }

        if (caught)
        {
            StopEndMusic();
            Hud.Show(ImageFadeBusted, true);
            Hud.Show(PoliceBustedPlace, true);
            Hud.Show(DefaultCamera, false);
            UI_Signal_Flash();
            Audio_CinematicBoom();
            // The money is banked already; only the count waits for the bust scene.
            Invoke(Refresh_Final_Panel_OBJ, 0.9f);
            // The bust scene is seen without the ride's rain and thunder.
            if (SettingsStore.HasKey(Keys.WeatherRain)) World.weatherController.Instance?.Stop_Rain_Weather_Busted();
            cloud_init.Loganal("policechase_busted_results");
        }
        else
        {
            Refresh_Final_Panel_OBJ();
        }

        if (Timed && (caught || failed || finishTrigger || TimerValue <= 0f)) level?.TimerPause();
        Hud.SetText(distanceObject, Convert_MPH_KMH_to_string_finalDistance(distance));

        var police = Resolve<IRacePolice>();
        if (police?.startChase ?? false)
        {
            police.All_Police_Labels_Off();
            police.TurnOff_PoliceCar();
            police.StopChaseTimer();
            police.Disable_Police_Chase();
        }

        Records();
        var bike = Resolve<IRaceBike>();
        bike?.StopPointEventsWhenCrash();
        Resolve<IBackButtonTracker>()?.GSV_ImInEndScreen();
        bike?.Enable_CrashProtection();
        bike?.Disable_Engine_Sound();

        var combo = ComboHit.Instance;
        if (combo)
        {
            combo!.Combo_Check_And_Save_Best();
            combo.Combo_Check_To_Show_BestCombo();
        }
        Report_Analytics_Endscreen();
    }

    /// <summary>
    /// Puts the ride's total into the stored score and its money into the stored balance — once per ride,
    /// before anything is shown, so leaving the panel at any moment loses nothing.
    /// </summary>
    void Bank()
    {
        if (rideBanked) return;
        rideBanked = true;
        scorePoints = MathF.Truncate(scorePoints);
        bonusPoints = MathF.Truncate(bonusPoints);
        totalPoints = scorePoints + bonusPoints;
        moneyBefore = XPManager.Get_Current_Money();
        Save_Score_Points(totalPoints);
        if (!convertMoneyOnce)
        {
            convertMoneyOnce = true;
            Convert_Score_To_Money(totalPoints);
        }
        moneyAfter = XPManager.Get_Current_Money();
        moneyEarned = moneyAfter - moneyBefore;
        XPManager.currentScore += (int)totalPoints;
        var xp = XPManager.Instance;
        if (xp.Alive()) xp.Get_Smooth_XP_Refresh_part(totalPoints);
    }

    /// <summary>Empties the figures, starts their count and sets the panel's buttons.</summary>
    public void Refresh_Final_Panel_OBJ()
    {
        Bank();
        Hud.SetText(Final_SCORE_txt, "");
        Hud.SetText(Final_BONUS_txt, "");
        Hud.SetText(Final_TOTALMONEY_txt, "");
        Hud.SetText(Final_MONEY_txt, "");
        shownScore = shownBonus = shownTotal = shownMoney = 0f;
        countScore = true;
        countBonus = countTotal = countMoney = false;

        var level = VelocityManager.Instance;
        bool success = level.Alive() && level.currentSuccessStatus && !level.levelFailed;
        if (VelocityManager.isCareerMode && success)
        {
            bool last = VelocityManager.currentLevelID >= 50;
            Hud.Show(buttonResultsRestart, false);
            Hud.Show(buttonResultsNextLevel, !last);
            Hud.Show(buttonResultsGetTrophy, last);
        }
        else
        {
            Hud.Show(buttonResultsRestart, true);
            Hud.Show(buttonResultsNextLevel, false);
            Hud.Show(buttonResultsGetTrophy, false);
        }
    }

    public void Save_Score_Points(float addPts) =>
        SettingsStore.SetInt(Keys.ScorePoints, Get_Score_Points() + (int)addPts);

    public int Get_Score_Points() => SettingsStore.GetInt(Keys.ScorePoints);

    public void Convert_Score_To_Money(float scoreSum)
    {
        float ratio = SettingsStore.HasKey(Keys.ScoreToMoneyRatio) ? SettingsStore.GetFloat(Keys.ScoreToMoneyRatio) : Keys.DefaultScoreToMoneyRatio;
        // A broken remote ratio must not take money away or overflow the balance.
        if (!float.IsFinite(ratio) || ratio < 0f || ratio > 1000f)
        {
            Log.Warn($"Score-to-money ratio {ratio} is out of range; using {Keys.DefaultScoreToMoneyRatio}");
            ratio = Keys.DefaultScoreToMoneyRatio;
        }
        scoreToMoneyRatio = ratio;
        money = (float)((double)(long)scoreSum * ratio);
        long balance = (long)Get_Money() + (long)money;
        SettingsStore.SetInt(Keys.Money, (int)Math.Clamp(balance, int.MinValue, int.MaxValue));
    }

    public int Get_Money() => SettingsStore.GetInt(Keys.Money);

    // ---- count-up ----

    public static float Get_Ratio_for_DeltaTime(float maxVal)
    {
        float r = maxVal / 90f / 0.017f;
        return maxVal < 50f ? r * 2f : r;
    }

    // The count runs on real time: results opened while the game stood still must still count up.
    void CountUpStep()
    {
        if (!isPanelResults) return;
        if (countScore) CountUpScore();
        else if (countBonus) CountUpBonus();
        else if (countTotal) CountUpTotal();
        else if (countMoney) CountUpMoney();
    }

    public void CountUpScore()
    {
        if (!soundScoreDoOnce) { soundScoreDoOnce = true; CountScorePlayEffectsound(); }
        if (Count(ref shownScore, scorePoints, Final_SCORE_txt, false)) { countScore = false; countBonus = true; }
    }

    public void CountUpBonus()
    {
        if (!soundBonusDoOnce) { soundBonusDoOnce = true; CountScorePlayEffectsound(); }
        if (Count(ref shownBonus, bonusPoints, Final_BONUS_txt, false)) { countBonus = false; countTotal = true; }
    }

    public void CountUpTotal()
    {
        if (!soundTotalDoOnce)
        {
            soundTotalDoOnce = true;
            CountScorePlayEffectsound();
            var xp = XPManager.Instance;
            if (xp.Alive()) xp.Start_XP_Update_Animation();
        }
        if (Count(ref shownTotal, totalPoints, Final_TOTALMONEY_txt, false)) { countTotal = false; countMoney = true; }
    }

    public void CountUpMoney()
    {
        if (!soundMoneyDoOnce) { soundMoneyDoOnce = true; CountScorePlayEffectsound(); }
        if (Count(ref shownMoney, money, Final_MONEY_txt, true))
        {
            countMoney = false;
            CashregisterPlayEffectsound();
            Dollar_Particle();
        }
    }

    /// <summary>One frame of a count; true when it has reached its target.</summary>
    bool Count(ref float shown, float target, Text? label, bool asMoney)
    {
        long whole = (long)target;
        if (whole == 0 || shown >= target)
        {
            Hud.SetText(label, asMoney ? Data.MoneyFormat.Added(whole) : whole.ToString(CultureInfo.InvariantCulture));
            return true;
        }
        shown += Time.unscaledDeltaTime * Get_Ratio_for_DeltaTime(target);
        if (shown >= target) shown = target;
        long v = (long)shown;
        Hud.SetText(label, asMoney ? Data.MoneyFormat.Added(v) : v.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>The results' distance: two decimals in the player's own number format, kilometres or miles.</summary>
    public string Convert_MPH_KMH_to_string_finalDistance(float distKM)
    {
        Hud.SetText(distanceText, distKM.ToString("0.00", CultureInfo.CurrentCulture) + " KM");
        if (SettingsStore.HasKey(Keys.Mph)) return (distKM * 0.621371f).ToString("0.00", CultureInfo.CurrentCulture) + " MI";
        return distKM.ToString("0.00", CultureInfo.CurrentCulture) + " KM";
    }

    void Records()
    {
        if (distance > SettingsStore.GetFloat(Keys.BestDistance)) SettingsStore.SetFloat(Keys.BestDistance, distance);
        if (totalPoints > SettingsStore.GetFloat(Keys.BestScore)) SettingsStore.SetFloat(Keys.BestScore, totalPoints);
        var xp = XPManager.Instance;
        if (xp)
        {
            int lvl = xp!.Get_Current_Level(XPManager.currentScore);
            if (SettingsStore.GetFloat(Keys.BestXPLevel) < lvl) SettingsStore.SetFloat(Keys.BestXPLevel, lvl);
        }
        GPautentication.Ride_Records_Stored();
    }

    public void Report_Analytics_Endscreen()
    {
        var level = VelocityManager.Instance;
        bool failed = level.Alive() && level.levelFailed;
        int mode = VelocityManager.gameMode;
        cloud_init.Loganal(VelocityManager.isCareerMode
            ? "career_lvl_" + VelocityManager.currentLevelID + (failed ? "_failed" : "_success")
            : "gamemode_" + mode + (failed ? "_failed" : "_success"));
        string bracket = CrashRateBracket(crashCount, distance);
        if (SettingsStore.HasKey(Keys.RconfLogBasicEvents) && bracket.Length > 0)
        {
            cloud_init.Loganal("crashrate_general_over_" + bracket);
            cloud_init.Loganal("crashrate_mode_" + mode + "_over_" + bracket);
            cloud_init.Loganal("crashrate_mode_" + mode + "_over_" + bracket + "_" + (failed ? "fail" : "success"));
        }
    }

    static readonly float[] CrashBrackets = [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 4f, 5f, 8f, 10f];

    /// <summary>The crash-rate bracket (crashes per kilometre) as "0", "0_5", … "10"; empty with no crash and no distance.</summary>
    public static string CrashRateBracket(int crashes, float km)
    {
        if (crashes == 0 && km <= 0f) return "";
        float r = km <= 0f ? float.PositiveInfinity : crashes / km;
        float start = 0f;
        foreach (var b in CrashBrackets) if (r >= b) start = b;
        return start.ToString(CultureInfo.InvariantCulture).Replace('.', '_').Replace(',', '_');
    }
}
