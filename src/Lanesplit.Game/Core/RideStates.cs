using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// The life of a ride in the desert scene. No single field holds it: the states are read from the level
/// component's <c>timerIsRunning</c> and <c>levelFailed</c>, the static <c>Manager.gameOver</c> and the race
/// manager's <c>isPanelResults</c>, <c>isPanelAddTime</c>, <c>isPanelPause</c>, <c>finishTrigger</c>,
/// <c>adWatched</c> and <c>StartWatchingVidAd</c>. Each state says when it is entered, what runs, and when it is left.
/// </summary>
public enum RideState
{
    /// <summary>Scene loaded: the level component's start-up runs; the race manager resets distance, score and
    /// gameOver. Left in the same frame.</summary>
    Starting,

    /// <summary>The mode's first-run dialog key is missing: the game display is hidden and the timer waits (modes
    /// 1–4). Left when the player dismisses it: the key is written, the display returns and the timer resumes
    /// (not in Close Pass, whose timer starts at the end of the close-pass tutorial).</summary>
    FirstRunDialog,

    /// <summary>Distance and score accumulate; the timer counts down in modes 1, 2 and 3. Left at a crash, pause,
    /// time up, finish or goal.</summary>
    Running,

    /// <summary>Pause button (never while gameOver): game time stopped, so the timer stands; sound muted. Left
    /// with the resume button.</summary>
    Paused,

    /// <summary>A crash in modes 1–4 with time still on the timer and the police not holding the player:
    /// gameOver set, the timer keeps running, the bike is put back on the road after about 3 s while the
    /// continue bar drains. Left when the bike is back (gameOver cleared) or, with no respawn before the bar
    /// empties (about 6 s), to the results.</summary>
    CrashedRespawning,

    /// <summary>A crash in Race, or in another mode with the timer at 0 or the player caught: the continue panel
    /// with a draining bar; timer paused. Left by a watched rewarded video (at most two continues per ride) or
    /// when the bar empties: results.</summary>
    ContinueOffered,

    /// <summary>The timer reached 0 with a rewarded video for "Rewarded_AddTime" available and not capped: game
    /// time stopped, offer panel shown. A rewarded video restarts the timer with the extra seconds (back to
    /// Running); refusing it is LevelFailed.</summary>
    ExtraTimeOffered,

    /// <summary>LevelFailed: levelFailed and gameOver set, the timer at 0. Next frame: results.</summary>
    Failed,

    /// <summary>Finish line or finish failsafe (Time Trial), or the close-pass goal (Close Pass): the race manager's
    /// FinishTrigger, which counts an open extra-time offer as a failure first; finishTrigger set. Results at once.</summary>
    Finished,

    /// <summary>Results panel, money conversion and saving. Left by restart (the scene loads again) or the menu.</summary>
    Results,
}

public static class RideStates
{
    /// <summary>The state of the ride in the current scene, read from the flags that hold it.</summary>
    public static RideState Current()
    {
        var level = VelocityManager.Instance;
        var race = SceneServices.Resolve<IRaceManagerLevelFlow>();
        if (!level || level!.startedSceneIndex < 0) return RideState.Starting;
        if (race?.isPanelResults ?? false) return RideState.Results;
        if (race?.finishTrigger ?? false) return RideState.Finished;
        if (level.levelFailed) return RideState.Failed;
        if (race?.isPanelAddTime ?? false) return RideState.ExtraTimeOffered;
        if (Manager.gameOver)
        {
            bool timed = VelocityManager.gameMode is >= GameModes.Demolition and <= GameModes.Getaway;
            return timed && level.timerIsRunning && level.timeRemaining > 0f ? RideState.CrashedRespawning : RideState.ContinueOffered;
        }
        if (race?.isPanelPause ?? false) return RideState.Paused;
        if (SceneServices.Resolve<IFirstRunDialogLevelFlow>()?.Check_Any_Active_FirstPanel() ?? false) return RideState.FirstRunDialog;
        return RideState.Running;
    }
}
