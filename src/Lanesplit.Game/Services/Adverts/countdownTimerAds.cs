#pragma warning disable CS8981 // the free-money timer keeps its lower-case name
using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Adverts;

/// <summary>
/// The free-money cool-down of the menu (15 minutes unless the tuning says otherwise), on the local clock.
/// Its start is stored, so quitting and starting again does not reset it: a cool-down begun before a restart
/// ends at the same moment after it. Each second it writes the time left for the money panel's button; at the
/// end it marks free money as ready again.
/// </summary>
public sealed class countdownTimerAds : Behaviour
{
    public static countdownTimerAds? Instance;

    public const string RconfFreemoneyRVTimer = Keys.RconfFreemoneyRvTimer;

    /// <summary>Minutes of a cool-down when the tuning sets none.</summary>
    public int freemoney_default_interval = 15;
    public int intervalMinutes { get; private set; }

    /// <summary>The time left as the button shows it.</summary>
    public string livesTimerFreemoney = "";
    public bool lastMinute { get; private set; }
    public bool running { get; private set; }
    public DateTime end { get; private set; }

    public override void Awake()
    {
        Instance = this;
        Freemoney_Check_Interval();
        if (SettingsStore.HasKey(Keys.FreemoneyRVTimer) && !SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished))
        {
            if (StoredStart() is { } start)
            {
                end = start.AddMinutes(intervalMinutes);
                StartClock();
            }
            else
            {
                // An unreadable start would hold the player's free money back for ever: it counts as run out.
                Log.Warn($"Stored free-money timer '{SettingsStore.GetString(Keys.FreemoneyRVTimer)}' is not a time; free money is ready");
                Finish();
            }
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        if (!SettingsStore.HasKey(Keys.FreemoneyRVTimer) && !SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished)
            && SettingsStore.HasKey(Keys.GdprAccept))
            StartCounter_Freemoney_RV();
    }

    /// <summary>The cool-down's length: the tuning's minutes when stored and positive, else the default.</summary>
    public void Freemoney_Check_Interval()
    {
        int tuned = SettingsStore.HasKey(RconfFreemoneyRVTimer) ? SettingsStore.GetInt(RconfFreemoneyRVTimer) : 0;
        intervalMinutes = tuned > 0 ? tuned : freemoney_default_interval;
    }

    public void StartCounter_Freemoney_RV()
    {
        var now = Device.Now;
        SettingsStore.SetString(Keys.FreemoneyRVTimer, now.ToBinary().ToString(CultureInfo.InvariantCulture));
        end = now.AddMinutes(intervalMinutes);
        lastMinute = false;
        StartClock();
        garage.Instance?.Freemoney_RV_Button_Countdown_Mode();
    }

    /// <summary>After a free-money reward: a fresh cool-down from now.</summary>
    public void RestartCounter_for_FreeMoney_Animation()
    {
        SettingsStore.DeleteKey(Keys.FreemoneyRVTimer);
        SettingsStore.DeleteKey(Keys.FreemoneyRVTimerFinished);
        StartCounter_Freemoney_RV();
        lastMinute = false;
        garage.Instance?.Freemoney_RV_Button_Countdown_Mode();
    }

    void StartClock()
    {
        // A clock set back must not stretch the wait beyond one interval.
        var latest = Device.Now.AddMinutes(intervalMinutes);
        if (end > latest) end = latest;
        running = true;
        CancelInvoke(Tick);
        InvokeRepeating(Tick, 0f, 1f);
    }

    /// <summary>One second of the clock: the text of the time left, and the end of the cool-down.</summary>
    public void Tick()
    {
        var left = end - Device.Now;
        int hours = (int)Math.Floor(left.TotalHours), minutes = left.Minutes, seconds = left.Seconds;
        if (hours <= 0 && minutes <= 0 && left.TotalSeconds < 60) lastMinute = true;
        livesTimerFreemoney = lastMinute ? string.Format(CultureInfo.InvariantCulture, "{0:00} S", Math.Max(0, seconds))
            : hours > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:0} H {1:00} MIN {2:00} S", hours, minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00} MIN {1:00} S", minutes, seconds);
        garage.Instance?.TimerAdsFreemoney(livesTimerFreemoney);
        if (left.TotalSeconds >= 1) return;
        Finish();
        garage.Instance?.Freemoney_RV_Button_Ready_Mode();
        garage.Instance?.Start_FreeMoney_Avaialable_Animation();
    }

    void Finish()
    {
        CancelInvoke(Tick);
        running = false;
        SettingsStore.SetString(Keys.FreemoneyRVTimerFinished, Keys.FreemoneyRVTimerFinishedToken);
    }

    static DateTime? StoredStart()
    {
        if (!long.TryParse(SettingsStore.GetString(Keys.FreemoneyRVTimer), NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed)) return null;
        try
        {
            var start = DateTime.FromBinary(packed);
            return start > Device.Now ? Device.Now : start;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
