using System.Collections;
using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Platform;
using Lanesplit.Game.Bike;

namespace Lanesplit.Game.City;

/// <summary>Air time: the timer while the bike is off the ground, the landing display, the record and the bonus.</summary>
public partial class mapManager
{
    public bool startTimer, doOnceEnable;
    public float guiTime;
    public string textTime = "", lastScore = "";
    /// <summary>The air time of the last landing.</summary>
    public float score_guitime;
    /// <summary>Running air-time text and its label, landing label and its text, new-record label.</summary>
    public Text? timerText, timerScoreText;
    public GameObject? timerAir, timerScore, newRecordTxt;

    /// <summary>The landing label is being shown (a second landing meanwhile gives nothing).</summary>
    public bool landingShown => timerScore.Alive() && timerScore.activeSelf;

    Coroutine? _landing;

    void AirTimeFrameStep()
    {
        if (!startTimer) return;
        guiTime += Time.deltaTime;
        textTime = FormatTime(guiTime);
        Hud.SetText(timerText, textTime);
        if (guiTime > 0.25f && doOnceEnable)
        {
            doOnceEnable = false;
            if (!(busted_panel.Alive() && busted_panel.activeSelf) || !(Resolve<IPoliceRide>()?.catchedByPolice ?? false))
            {
                Hud.Show(timerAir, true);
                if (audioSmap != null && sound_seconds != null)
                {
                    audioSmap.clip = sound_seconds;
                    audioSmap.loop = true;
                    audioSmap.Play();
                }
            }
        }
    }

    /// <summary>Seconds modulo 60, a point and the hundredths: 2.35 s shows "2.35", 65.2 s shows "5.20".</summary>
    public static string FormatTime(float t)
    {
        int seconds = (int)(t % 60f);
        // Rounded hundredths can reach 100 just under a whole second; carry it so the text never reads ".100".
        int hundredths = (int)Math.Round(t * 100f % 100f, MidpointRounding.ToEven);
        if (hundredths >= 100) { hundredths -= 100; seconds = (seconds + 1) % 60; }
        return string.Format(CultureInfo.InvariantCulture, "{0:0}.{1:00}", seconds, hundredths);
    }

    public void StartTimer()
    {
        if (startTimer) return;
        Hud.Show(timerAir, false);
        guiTime = 0f;
        startTimer = true;
        doOnceEnable = true;
        audioSmap?.Stop();
        Audio_Air();
    }

    public void StopTimer()
    {
        if (!startTimer) return;
        if (audioSmap != null) { audioSmap.loop = false; audioSmap.Stop(); }
        startTimer = false;
        Hud.Show(timerAir, false);
        if (landingShown || guiTime <= 0.5f) return;
        Audio_AirStop();
        jumps++;
        ShowScore();
        AirTimeAddPoints();
    }

    /// <summary>The landing display: the record check, then the air time blinking on the landing label.</summary>
    public void ShowScore()
    {
        CheckRecord();
        lastScore = textTime;
        Hud.SetText(timerScoreText, lastScore + " s");
        Hud.Show(timerScore, true);
        if (timerScoreText.Alive()) timerScoreText.enabled = false;
        if (_landing != null) StopCoroutine(_landing);
        _landing = StartCoroutine(BlinkLanding());
    }

    IEnumerator BlinkLanding()
    {
        for (int i = 0; i < 5; i++)
        {
            yield return new WaitForSeconds(0.25f);
            if (timerScoreText.Alive()) timerScoreText.enabled = i % 2 == 0;
        }
        yield return new WaitForSeconds(1.5f);
        Hud.Show(timerScore, false);
        Hud.Show(newRecordTxt, false);
        _landing = null;
    }

    public void CheckRecord()
    {
        Hud.Show(newRecordTxt, false);
        score_guitime = guiTime;
        if (score_guitime > bestAirTime) bestAirTime = score_guitime;
        if (score_guitime <= SettingsStore.GetFloat(Keys.AirTimeScore)) return;
        SettingsStore.SetFloat(Keys.AirTimeScore, score_guitime);
        Hud.Show(newRecordTxt, true);
        Audio_Record();
        BonusPointsAdd(300f, true);
        if (score_guitime > 4f && SettingsStore.HasKey(Keys.RconfInAppReview) && !Menu.garage.rateOncePerSession)
        {
            Menu.garage.rateOncePerSession = true;
            Invoke(Prepare_Review, 2f);
        }
    }

    public void Prepare_Review()
    {
        if (Resolve<ICityReview>() is { } review) review.RatePanel_prepare();
        else Services.ReviewPrompt.Requested++;
        Services.cloud_init.Loganal("panel_rate_inapp");
    }

    /// <summary>The air-time bonus of the last landing.</summary>
    public void AirTimeAddPoints()
    {
        float points = AirTimeBonus(score_guitime);
        if (points > 0f) BonusPointsAdd(points, true);
    }

    public static float AirTimeBonus(float s) => s switch
    {
        <= 1f => 0f,
        <= 2f => 40f,
        <= 3f => 60f,
        <= 4f => 80f,
        <= 5f => 100f,
        <= 6f => 150f,
        <= 10f => 200f,
        <= 20f => 500f,
        _ => 2000f,
    };
}
