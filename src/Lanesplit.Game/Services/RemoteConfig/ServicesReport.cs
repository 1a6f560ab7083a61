/*
 * Gathers the counters kept by the local services into one section of the run report. Register has
 * to run before the report is produced, because it is what hands Collect over as the callback.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>The "services" object of the run report: tuning applied, analytics written, achievements unlocked.</summary>
public static class ServicesReport
{
    public const string Key = "services";

    public static void Register()
    {
        SceneServices.ProvideForRun<Core.IAchievementsLevelFlow>(LocalGameServices.Link);
        // Collect is passed as a method and not called here, so the counters are read when the
        // report asks for them.
        GameReport.Register(Key, Collect);
    }

    public static Dictionary<string, object?> Collect() => new()
    {
        ["tuningFile"] = RemoteConfigService.ConfigPath is { } p && File.Exists(p) ? "present" : "absent",
        ["remoteValuesApplied"] = cloud_init.ValuesApplied,
        ["remoteApplies"] = cloud_init.Applies,
        ["remoteValuesFromFile"] = RemoteConfigService.ActiveFromFile,
        ["remoteValuesRefused"] = RemoteConfigService.RefusedCount,
        ["analyticsEventsSent"] = cloud_init.Sent.Count,
        ["analyticsEventsWritten"] = cloud_init.EventsWritten,
        ["achievementsUnlocked"] = LocalAchievements.UnlockedThisRun,
        ["leaderboardScoresSubmitted"] = LocalLeaderboards.SubmittedThisRun,
    };
}
