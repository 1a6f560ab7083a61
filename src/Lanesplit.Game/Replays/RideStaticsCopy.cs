/*
 * Copies the level settings from VelocityManager's static fields into a RideStatics snapshot and
 * back again. RideReplay applies a snapshot twice, as the scene begins to build and once it is
 * loaded. A new setting must go into both directions here and into RideRecording's WriteStatics
 * and ReadStatics, in matching order.
 */
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Replays;

/// <summary>Reads and writes the level settings a ride starts from, all in one place.</summary>
public static class RideStaticsCopy
{
    /// <summary>
    /// Traffic is clamped because ReadStatics refuses values outside 0–100: a live 120 is stored as
    /// 100. ToArray copies, so later changes to the live lists leave the snapshot alone.
    /// </summary>
    public static RideStatics Capture() => new()
    {
        GameMode = VelocityManager.gameMode,
        TrafficLevel = Math.Clamp(VelocityManager.trafficLevel, 0, 100),
        LevelTheme = VelocityManager.levelTheme,
        CurrentLevelId = VelocityManager.currentLevelID,
        ClosePassesGoal = VelocityManager.closePassesGoal,
        TotalDistance = VelocityManager.totalDistance,
        TimeLeft = VelocityManager.timeLeft,
        PoliceChance = VelocityManager.policeChance,
        IsCity = VelocityManager.isCity,
        IsCareerMode = VelocityManager.isCareerMode,
        Checkpoints = VelocityManager.temp_checkpoints.ToArray(),
        PolicePatrols = VelocityManager.policePatrolLocation.ToArray(),
        PendingPolice = VelocityManager.tempPoliceLocation.ToArray(),
    };

    public static void Apply(RideStatics s)
    {
        VelocityManager.gameMode = s.GameMode;
        VelocityManager.trafficLevel = s.TrafficLevel;
        VelocityManager.levelTheme = s.LevelTheme;
        VelocityManager.currentLevelID = s.CurrentLevelId;
        VelocityManager.closePassesGoal = s.ClosePassesGoal;
        VelocityManager.totalDistance = s.TotalDistance;
        VelocityManager.timeLeft = s.TimeLeft;
        VelocityManager.policeChance = s.PoliceChance;
        VelocityManager.isCity = s.IsCity;
        VelocityManager.isCareerMode = s.IsCareerMode;
        Refill(VelocityManager.temp_checkpoints, s.Checkpoints);
        Refill(VelocityManager.policePatrolLocation, s.PolicePatrols);
        Refill(VelocityManager.tempPoliceLocation, s.PendingPolice);
    }

    /// <summary>
    /// Swaps the contents but keeps the list object, so code already holding it sees the new
    /// values; an empty array empties it.
    /// </summary>
    static void Refill(List<float> list, float[] values)
    {
        list.Clear();
        list.AddRange(values);
    }
}
