#pragma warning disable CS8981 // the game's analytics entry point keeps its lower-case name
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// The single analytics call of the game. There is no analytics server: an event that passes the gates is kept
/// in <see cref="Sent"/>, written to the log and, when the player allowed analytics, appended as a JSON line to
/// analytics.log beside the settings file.
/// </summary>
public partial class cloud_init : Behaviour
{
    /// <summary>The remote services have started; events before that are dropped. (Local stand-in: started.)</summary>
    public static bool isCloudInit = true;

    /// <summary>Every event sent in this run, in order.</summary>
    public static readonly List<string> Sent = new();

    public const string LogFileName = "analytics.log";

    public static void Loganal(string name)
    {
        if (name.Length >= 40) name = "x_" + name[..37];
        if (!isCloudInit) return;
        Sent.Add(name);
        Log.Info($"analytics: {name}");
        AppendToFile(name);
    }

    static void AppendToFile(string name)
    {
        var settings = SettingsStore.Current?.FilePath;
        if (settings == null || SettingsStore.GetInt(Lanesplit.Game.Core.Keys.GdprAnalytics) != 1) return;
        try
        {
            var path = Path.Combine(Path.GetDirectoryName(settings)!, LogFileName);
            var line = JsonSerializer.Serialize(new { time = Device.Now.ToString("o"), @event = name });
            File.AppendAllText(path, line + "\n");
        }
        catch (IOException e)
        {
            Log.Warn($"analytics.log could not be written ({e.Message}); the event stays in the game's log only");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warn($"analytics.log could not be written ({e.Message}); the event stays in the game's log only");
        }
    }

    internal static void ResetStatics()
    {
        isCloudInit = true;
        Sent.Clear();
    }
}
