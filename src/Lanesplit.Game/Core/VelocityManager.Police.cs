using Lanesplit.Game.Police;
using Lanesplit.Game.Bike;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// Police patrols of a ride: random patrols drawn now and then ahead of the bike, or the fixed patrols of a
// career level, and the timer of a running chase. The chase itself is the police chase manager's.
public partial class VelocityManager
{
    /// <summary>Patrol distances (metres of progress) prepared in the menu; converted when the ride starts.</summary>
    public static readonly List<float> tempPoliceLocation = new();
    /// <summary>Fixed patrol positions of a career level as world x distances, ascending.</summary>
    public static readonly List<float> policePatrolLocation = new();

    /// <summary>How far ahead of the bike a drawn patrol stands.</summary>
    public float deployPoliceDistance = 300f;
    /// <summary>Range of the wait before a patrol draw, in whole seconds (upper bound not reached).</summary>
    public int drawTimeMin = 10, drawTimeMax = 40;
    /// <summary>World x of the current patrol.</summary>
    public float policePoxX;
    /// <summary>The patrol is shown by the road.</summary>
    public bool policeActive;
    /// <summary>A career patrol is deployed.</summary>
    public bool fixedPoliceEnabled;
    /// <summary>Index of the next career patrol.</summary>
    public int currentPolicePatrolActive;
    public bool isTutorialPoliceDisabled;
    public float timePoliceRemaining;
    public bool timerPoliceIsRunning;
    public Text? TimeLeftPoliceTXT;

    // World shifts of this ride so far: fixed patrols count their place from the start.
    int _worldShifts;
    Action<float>? _policeShiftHook;

    // A chase seen running in an earlier frame; when it has ended the detector is set up again.
    bool _chaseMarkedActive;

    static policeChaseManager? Chase => policeChaseManager.Instance ? policeChaseManager.Instance : null;
    static PoliceDisplay? Detector => PoliceDisplay.Instance;

    /// <summary>
    /// Takes a career level's patrol distances; those at or past the level length are dropped. The previous
    /// pin's patrols go, so tapping several pins never piles their patrols up.
    /// </summary>
    public void Set_PolicePatrol_Location(float[]? patrols)
    {
        tempPoliceLocation.Clear();
        policePatrolLocation.Clear();
        if (patrols == null) return;
        foreach (var d in patrols)
        {
            if (d < totalDistance) Add_PolicePatrol(d);
        }
    }

    /// <summary>Adds one patrol distance as a world x, keeping the list sorted; too near the finish is ignored.</summary>
    public void Add_PolicePatrol(float d)
    {
        if (d < 0f || d >= totalDistance - 300f) return;
        float x = DistanceToXChange(d);
        int i = policePatrolLocation.BinarySearch(x);
        policePatrolLocation.Insert(i < 0 ? ~i : i, x);
    }

    /// <summary>Metres of progress to world units, as a whole number.</summary>
    public static float DistanceToXChange(float d) => MathF.Floor(d * 1.333f);

    static void ClearPatrolLists()
    {
        tempPoliceLocation.Clear();
        policePatrolLocation.Clear();
    }

    /// <summary>Police set-up at the start of a ride (fixed patrols or the first patrol draw).</summary>
    void PoliceSceneStart()
    {
        _policeShiftHook ??= PoliceWorldShift;
        FloatingOrigin.Register(ShiftOrder.LevelFlags, _policeShiftHook);
        foreach (var d in tempPoliceLocation.ToArray()) Add_PolicePatrol(d);
        if (isCareerMode)
        {
            ShowPatrol(false);
            Prepare_Fixed_PolicePatrol();
        }
        else Get_PoliceChance_from_RCONF();
    }

    /// <summary>The chase timer's step in every frame of a ride.</summary>
    void PoliceFrameStep()
    {
        if (timerPoliceIsRunning) Timer_Police_ContinueCountdown();
        var chase = Chase;
        bool running = chase != null && chase.startChase;
        if (running) _chaseMarkedActive = true;
        else if (_chaseMarkedActive)
        {
            _chaseMarkedActive = false;
            if (fixedPoliceEnabled || policeActive) Detector?.Check_to_Restore_PoliceDetector();
        }
    }

    // ---- random patrols ----

    /// <summary>The police chance of a free ride: remote configuration, or every draw places a patrol.</summary>
    public void Get_PoliceChance_from_RCONF()
    {
        if (ReadPoliceChance() && policeChance != 0f) Delay_PolicePatrol_Draw();
    }

    // False when the police is kept away for the close-pass tutorial.
    bool ReadPoliceChance()
    {
        if (isTutorialPoliceDisabled || (gameMode == GameModes.ClosePass && !SettingsStore.HasKey(Keys.ClosePassDialogOK)))
        {
            Disable_Police_for_Tutorial();
            return false;
        }
        if (!isCareerMode)
        {
            policeChance = SettingsStore.HasKey(Keys.RconfPoliceEnabler)
                ? Math.Clamp(SettingsStore.GetInt(Keys.RconfPoliceChance), 0, 100)
                : 100f;
        }
        return true;
    }

    /// <summary>Schedules the next patrol draw after 10 to 39 whole seconds.</summary>
    public void Delay_PolicePatrol_Draw()
    {
        CancelInvoke(Generate_PolicePatrol_inTime);
        int lo = drawTimeMin, hi = Math.Max(drawTimeMin + 1, drawTimeMax);
        Invoke(Generate_PolicePatrol_inTime, GameRandom.Range(lo, hi));
    }

    /// <summary>Draws whether a patrol stands ahead; a miss waits for the next draw.</summary>
    public void Generate_PolicePatrol_inTime()
    {
        if (!Positive_PolicePatrol())
        {
            Delay_PolicePatrol_Draw();
            ShowPatrol(false);
            return;
        }
        float bikeX = PlayerX;
        policePoxX = bikeX - deployPoliceDistance;
        MovePatrolTo(policePoxX);
        var detector = Detector;
        if (!isCity && detector != null) detector.skipDetectorAudioReset = false;
        ShowPatrol(true);
        if (!isCity) detector?.Prepare_PoliceDetector();
    }

    /// <summary>One draw of 0 to 99: a patrol comes when the chance is at least that number.</summary>
    public bool Positive_PolicePatrol() => policeChance >= GameRandom.Range(0, 100);

    // ---- career patrols ----

    /// <summary>Deploys the next fixed patrol of the career level, if one is left.</summary>
    public void Prepare_Fixed_PolicePatrol()
    {
        if (currentPolicePatrolActive >= 0 && currentPolicePatrolActive < policePatrolLocation.Count)
        {
            Deploy_PolicePatrol_on_Coordinates(policePatrolLocation[currentPolicePatrolActive]);
            currentPolicePatrolActive++;
            fixedPoliceEnabled = true;
        }
        else fixedPoliceEnabled = false;
    }

    public void Delay_Prepare_Fixed_PolicePatrol()
    {
        CancelInvoke(Prepare_Fixed_PolicePatrol);
        Invoke(Prepare_Fixed_PolicePatrol, 2f);
    }

    /// <summary>
    /// Puts the patrol at its distance, world x = −<paramref name="x"/> as seen from the start (the world
    /// shifts since the start are taken off), and starts the detector on it.
    /// </summary>
    public void Deploy_PolicePatrol_on_Coordinates(float x)
    {
        MovePatrolTo(-x + _worldShifts * partLenght);
        var detector = Detector;
        if (detector != null) detector.skipDetectorAudioReset = false;
        var patrol = PatrolObject;
        policePoxX = patrol ? patrol!.transform.position.X : -x;
        detector?.Prepare_PoliceDetector();
        if (!isCity) ShowPatrol(true);
    }

    // ---- the chase timer ----

    public void Timer_Police_Initilize(float duration)
    {
        timePoliceRemaining = duration;
        Hud.SetText(TimeLeftPoliceTXT, DisplayTime(timePoliceRemaining));
        timerPoliceIsRunning = duration > 0f;
    }

    public void Timer_Police_ContinueCountdown()
    {
        if (timePoliceRemaining > 0f)
        {
            timePoliceRemaining -= Time.deltaTime;
            _policeTimerText.Show(TimeLeftPoliceTXT, MathF.Max(0f, timePoliceRemaining));
            return;
        }
        timePoliceRemaining = 0f;
        timerPoliceIsRunning = false;
        Chase?.TimerFinished();
    }

    // ---- the detector's distance and the tutorial ----

    /// <summary>How far the patrol still is ahead of the bike (negative once passed).</summary>
    public float Calculate_Distance_to_Police() => PlayerX - policePoxX;

    /// <summary>The bike's x as the traffic sees it (held at the crash spot while crashed).</summary>
    static float PlayerX => playerPosition.Instance != null ? playerPosition.Instance.playerPosXstatic : 0f;

    public void Disable_Police_for_Tutorial()
    {
        policeChance = 0f;
        isTutorialPoliceDisabled = true;
        ShowPatrol(false);
        Detector?.Stop_PoliceDetector();
    }

    public void Enable_Police_after_Tutorial()
    {
        isTutorialPoliceDisabled = false;
        if (ReadPoliceChance() && policeChance != 0f) Delay_PolicePatrol_Draw();
    }

    // ---- world shift ----

    public void PolicePatrol_Move_after_Reset()
    {
        var patrol = PatrolObject;
        if (!patrol) return;
        patrol!.transform.position += new System.Numerics.Vector3(partLenght, 0f, 0f);
    }

    public void Adjust_Police_Detector_after_Reset()
    {
        if (MathF.Abs(policePoxX) >= partLenght) policePoxX += partLenght;
    }

    /// <summary>The level's part of the world shift: the patrol while shown, then the detector's target.</summary>
    void PoliceWorldShift(float shift)
    {
        if (!this) return;
        _worldShifts++;
        if (policeActive) PolicePatrol_Move_after_Reset();
        Adjust_Police_Detector_after_Reset();
    }

    // ---- the patrol object ----

    static GameObject? PatrolObject
    {
        get
        {
            var chase = Chase;
            return chase != null && chase.PolicePatrol_OBJ ? chase.PolicePatrol_OBJ : null;
        }
    }

    static void MovePatrolTo(float x)
    {
        var patrol = PatrolObject;
        if (!patrol) return;
        var p = patrol!.transform.position;
        patrol.transform.position = new System.Numerics.Vector3(x, p.Y, p.Z);
    }

    /// <summary>Hides the patrol by the road.</summary>
    public void HidePolicePatrol() => ShowPatrol(false);

    void ShowPatrol(bool show)
    {
        policeActive = show;
        Hud.Show(PatrolObject, show);
    }
}
