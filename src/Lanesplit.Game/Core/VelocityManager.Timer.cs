using System.Globalization;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// The countdown of the timed modes: display, red colouring and ticks, timeout, extra time.
public partial class VelocityManager
{
    /// <summary>One frame of the countdown: count down and redraw, or handle the timeout.</summary>
    void CountdownStep()
    {
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.deltaTime;
            ShowTime(timeRemaining);
            if (timeRemaining < timeStartRedColor) TimerRedColor();
            else Hud.SetColor(TimeLeftTXT, Color.white);
            return;
        }
        timerIsRunning = false;
        var race = Race;
        var videos = Resolve<IRewardedVideoLevelFlow>();
        // Without a race manager nobody could show the offer, so the ride is lost rather than left hanging.
        if (race != null && videos != null && videos.IsRewardedVideoAvailable() && !videos.IsPlacementCapped(ExtraTimePlacement))
        {
            extraTimeOffered = true;
            race.Panel_AddTime();
        }
        else
        {
            LevelFailed();
        }
    }

    readonly TimerText _timerText = new(), _policeTimerText = new();

    void ShowTime(float t) => _timerText.Show(TimeLeftTXT, t);

    /// <summary>
    /// A countdown label: its text changes once a second, so a new text is made only then (and when something
    /// else wrote into the label meanwhile).
    /// </summary>
    sealed class TimerText
    {
        int _seconds = int.MinValue;
        string? _text;

        public void Show(Text? label, float t)
        {
            int whole = (int)MathF.Floor(MathF.Max(0f, t + 1f));
            if (whole == _seconds && label != null && label.text == _text) return;
            _seconds = whole;
            _text = DisplayTime(t);
            Hud.SetText(label, _text);
        }
    }

    /// <summary>Minutes and seconds of t + 1 as "mm:ss", so a timer started at 60 shows 01:01 and its last second 00:01.</summary>
    public static string DisplayTime(float timeToDisplay)
    {
        float t = MathF.Max(0f, timeToDisplay + 1f);
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>
    /// Green and blue of the timer's red tint: 1 at <see cref="timeStartRedColor"/> falling to 0 at 5 s. A red
    /// threshold at or below 5 s leaves no room for the fade, so the text is fully red below it.
    /// </summary>
    public float RedTint(float t)
    {
        float r = timeStartRedColor;
        if (r <= 5f) return 0f;
        float k = 1f - (t - 5f) / (r - 5f);
        return k < 0f ? 1f : 1f - MathF.Min(k, 1f);
    }

    /// <summary>
    /// Red colouring; once the whole seconds left are 10 or fewer (from 10.99 s on) the text blinks white and red
    /// once per second with a tick, the first tick as soon as they reach 10.
    /// </summary>
    void TimerRedColor()
    {
        float t = timeRemaining;
        float b = RedTint(t);
        var tinted = new Color(1f, b, b, 1f);
        int n = (int)t;
        if (n > 10)
        {
            Hud.SetColor(TimeLeftTXT, tinted);
            return;
        }
        if (n % 2 != 0 && timerSoundSwitcher)
        {
            Hud.SetColor(TimeLeftTXT, Color.white);
            Race?.TimerTickPlayEffectsound();
            timerSoundSwitcher = false;
        }
        else if (n % 2 == 0 && !timerSoundSwitcher)
        {
            Hud.SetColor(TimeLeftTXT, tinted);
            Race?.TimerTickPlayEffectsound();
            timerSoundSwitcher = true;
        }
    }

    /// <summary>Stops the countdown; the time left is kept.</summary>
    public void TimerPause() => timerIsRunning = false;

    /// <summary>Starts the countdown again when time is left (never in Race) and flashes the Time Trial ribbon.</summary>
    public void TimerResume()
    {
        if (timeRemaining > 0f && gameMode != GameModes.Race) timerIsRunning = true;
        Race?.Update_TimeTrial_RibbonColor();
    }

    /// <summary>Adds seconds (a continue or an extra-time video) and runs the countdown.</summary>
    public void TimerAddExtraTime(float seconds)
    {
        timeRemaining += seconds;
        timerIsRunning = true;
    }

    /// <summary>
    /// Loads the ride's starting time and runs the countdown at once unless a first-run dialog is open. A
    /// starting time of 0 runs too, so its first step finds the time up instead of leaving the ride untimed.
    /// </summary>
    public void RestartTimer()
    {
        timerIsRunning = false;
        timeRemaining = timeLeft;
        ShowTime(timeRemaining);
        bool dialogOpen = Resolve<IFirstRunDialogLevelFlow>()?.Check_Any_Active_FirstPanel() ?? false;
        if (!dialogOpen && gameMode != GameModes.Race) timerIsRunning = true;
    }

    public void Set_CountdownTimer_Active(bool show)
    {
        RestartTimer();
        Hud.Show(TimeLeft_OBJ, show);
    }

    /// <summary>Ends a timed ride as lost.</summary>
    public void LevelFailed()
    {
        Race?.Show_LevelFailed_TMP();
        levelFailed = true;
        if (isCareerMode) Finish_Race(false);
        if (gameMode == GameModes.Getaway) Finish_Race(true);
        timeRemaining = 0f;
        timerIsRunning = false;
        var race = Race;
        if (race != null)
        {
            race.TimerFinishedPlayEffectsound();
            race.TimeTrial_Timer_Finished();
        }
        else
        {
            Manager.gameOver = true;
        }
    }
}
