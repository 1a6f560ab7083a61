using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// Achievements kept on this machine: an unlocked one is a flag in the settings store ("ACH_" + id), so it
/// survives restarts and is only ever added.
/// </summary>
public static class LocalAchievements
{
    public const string Prefix = "ACH_";

    public static bool IsUnlocked(string id) => SettingsStore.HasKey(Prefix + id);

    public static void Unlock(string id)
    {
        if (string.IsNullOrEmpty(id) || IsUnlocked(id)) return;
        SettingsStore.SetString(Prefix + id, "ach");
        Log.Info($"achievement unlocked: {id}");
    }
}
