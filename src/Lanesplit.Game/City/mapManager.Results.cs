using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Services;
using Lanesplit.Platform;
using Lanesplit.Game.World;

namespace Lanesplit.Game.City;

/// <summary>The police bust with its results count-up, the banking of the ride's points and leaving the ride.</summary>
public partial class mapManager
{
    public bool countScore, countBonus, countTotal, countMoney;
    public float shownScore, shownBonus, shownTotal, shownMoney;
    public bool soundScoreDoOnce, soundBonusDoOnce, soundTotalDoOnce, soundMoneyDoOnce;
    public Text? Final_SCORE_txt, Final_BONUS_txt, Final_TOTALMONEY_txt, Final_MONEY_txt;

    /// <summary>The ride's points have reached the stored totals (once per ride).</summary>
    public bool pointsBanked;

    public bool bustedShown => busted_panel.Alive() && busted_panel.activeSelf;

    /// <summary>The bust scene once the rider's caught sequence has ended: fade, bust place, the busted panel and its results.</summary>
    public void Police_Busted_Place()
    {
        if (bustedShown) return;
        busts++;
        Hud.Show(ImageFadeBusted, true);
        Hud.Show(PoliceBustedPlace, true);
        Hud.Show(DefaultCamera, false);
        Screen_Flash();
        Audio_CinematicBoom();
        Hud.Show(busted_panel, true);
        ShowGameGui(false);
        if (train_UI.Alive() && train_UI.activeSelf) train_UI.SetActive(false);
        Invoke(Refresh_Final_Panel_OBJ, 0.9f);
        if (SettingsStore.HasKey(Keys.WeatherRain)) weatherController.Instance?.Stop_Rain_Weather_Busted();
    }

    /// <summary>Truncates and banks the ride's points once, then counts the figures up on the busted panel.</summary>
    public void Refresh_Final_Panel_OBJ()
    {
        foreach (var t in new[] { Final_SCORE_txt, Final_BONUS_txt, Final_TOTALMONEY_txt, Final_MONEY_txt }) Hud.SetText(t, "");
        BankPoints();
        if (bustedShown)
        {
            shownScore = shownBonus = shownTotal = shownMoney = 0f;
            countScore = true;
        }
    }

    /// <summary>
    /// Stored score, money and experience grow by this ride's points exactly once, however often the ride is left
    /// (a bust followed by restart, a double press on the garage button).
    /// </summary>
    void BankPoints()
    {
        bonusPoints = MathF.Truncate(bonusPoints);
        Manager.scorePoints = MathF.Truncate(Manager.scorePoints);
        totalPoints = bonusPoints + Manager.scorePoints;
        if (pointsBanked) return;
        pointsBanked = true;
        int total = (int)totalPoints;
        SettingsStore.SetInt(Keys.ScorePoints, SettingsStore.GetInt(Keys.ScorePoints) + total);
        if (!convertMoneyOnce)
        {
            convertMoneyOnce = true;
            scoreToMoneyRatio = SettingsStore.HasKey(Keys.ScoreToMoneyRatio) ? SettingsStore.GetFloat(Keys.ScoreToMoneyRatio) : Keys.DefaultScoreToMoneyRatio;
            money = MathF.Truncate(total * scoreToMoneyRatio);
            SettingsStore.SetInt(Keys.Money, SettingsStore.GetInt(Keys.Money) + (int)money);
        }
        XPManager.currentScore += total;
        var xp = XPManager.Instance;
        if (xp) xp!.Get_Smooth_XP_Refresh_part(total);
    }

    /// <summary>Frame step of the count-up: score, bonus, total and money in turn.</summary>
    void CountUpStep()
    {
        if (countScore && Count(Manager.scorePoints, ref shownScore, ref soundScoreDoOnce, Final_SCORE_txt, false)) { countScore = false; countBonus = true; }
        else if (countBonus && Count(bonusPoints, ref shownBonus, ref soundBonusDoOnce, Final_BONUS_txt, false)) { countBonus = false; countTotal = true; }
        else if (countTotal && StartXPBarOnce() && Count(totalPoints, ref shownTotal, ref soundTotalDoOnce, Final_TOTALMONEY_txt, false)) { countTotal = false; countMoney = true; }
        else if (countMoney && Count(money, ref shownMoney, ref soundMoneyDoOnce, Final_MONEY_txt, true)) { countMoney = false; CashregisterPlayEffectsound(); }
    }

    /// <summary>The experience bar animates from the first frame of the total's count; always true.</summary>
    bool StartXPBarOnce()
    {
        if (soundTotalDoOnce) return true;
        var xp = XPManager.Instance;
        if (xp) xp!.Start_XP_Update_Animation();
        return true;
    }

    /// <summary>One frame of one figure; true when it has reached its target.</summary>
    bool Count(float target, ref float shown, ref bool soundDone, Text? label, bool isMoney)
    {
        if (!soundDone)
        {
            soundDone = true;
            CountScorePlayEffectsound();
        }
        string Show(float v) => isMoney ? Data.MoneyFormat.Added((int)v) : ((int)v).ToString(CultureInfo.InvariantCulture);
        if ((int)target == 0 || shown >= target)
        {
            Hud.SetText(label, Show(target));
            return true;
        }
        shown += Time.deltaTime * Get_Ratio_for_DeltaTime(target);
        if (shown >= target)
        {
            Hud.SetText(label, Show(target));
            return true;
        }
        Hud.SetText(label, Show(shown));
        return false;
    }

    public static float Get_Ratio_for_DeltaTime(float maxVal)
    {
        float r = maxVal / 90f / 0.017f;
        return maxVal < 50f ? r * 2f : r;
    }

    // ---- leaving the ride ----

    /// <summary>Banks the ride's points without a display (the ride ends without the busted panel).</summary>
    public void Bank_Points_Silently()
    {
        if (!bustedShown) Refresh_Final_Panel_OBJ();
    }

    public void restartMap()
    {
        Time.timeScale = 1f;
        if (!bustedShown) Refresh_Final_Panel_OBJ();
        AudioListener.volume = SettingsStore.HasKey(Keys.Volume) ? SettingsStore.GetFloat(Keys.Volume) : 1f;
        Show_Interstitial("City_Restart");
        // A card between rides holds the reload until the player closes it.
        Services.Adverts.HouseCard.AfterCard(() => Invoke(Reload_Map, 0.15f));
        cloud_init.Loganal("restart_city");
    }

    public void Reload_Map()
    {
        Hud.Show(loadingScreenMap, true);
        SceneManager.ReloadActiveScene();
    }

    public void garageMap()
    {
        Time.timeScale = 1f;
        Hud.Show(loadingScreenMap, true);
        Hide_Banner_QVN();
        if (!bustedShown) Refresh_Final_Panel_OBJ();
        Manager.scorePoints = 0f;
        AudioListener.volume = SettingsStore.HasKey(Keys.Volume) ? SettingsStore.GetFloat(Keys.Volume) : 1f;
        SceneManager.LoadSceneAsync(SceneIndex.Menu);
        cloud_init.Loganal("backtomenu_city");
    }
}
