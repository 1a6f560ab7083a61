#pragma warning disable CS8981 // the game's analytics entry point keeps its lower-case name
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// The single analytics call of the game. There is no analytics server: an event that passes the gates is kept
/// in <see cref="Sent"/>, written to the log and, when the player accepted the privacy terms and allows analytics,
/// appended as one JSON line (event name, time, parameters) to analytics.log beside the settings file.
/// </summary>
public partial class cloud_init : Behaviour
{
    /// <summary>
    /// The services have started; events before that are dropped. The local services need no start-up of their
    /// own, so they count as started from the beginning of the run.
    /// </summary>
    public static bool isCloudInit = true;

    /// <summary>Every event sent in this run, in order.</summary>
    public static readonly List<string> Sent = new();

    /// <summary>Events written to analytics.log in this run.</summary>
    public static int EventsWritten;

    static bool _writeFailureLogged;

    // The log is read by people and tools, not a web page: keep "+" and accents as they are.
    static readonly JsonSerializerOptions LineFormat = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const string LogFileName = "analytics.log";

    public static void Loganal(string name)
    {
        if (name.Length >= 40) name = "x_" + name[..37];
        if (!isCloudInit) return;
        Send(name, null);
    }

    /// <summary>An event with named parameters (texts and numbers), sent as it stands.</summary>
    public static void Loganal(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (!isCloudInit) return;
        Send(name, parameters);
    }

    static void Send(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        Sent.Add(name);
        Log.Info($"analytics: {name}");
        AppendToFile(name, parameters);
    }

    /// <summary>The player accepted the privacy terms and has analytics switched on.</summary>
    public static bool AnalyticsAllowed =>
        SettingsStore.HasKey(Core.Keys.GdprAccept) && SettingsStore.GetInt(Core.Keys.GdprAnalytics) == 1;

    /// <summary>analytics.log beside the settings file; none for a settings store in memory.</summary>
    public static string? AnalyticsPath
    {
        get
        {
            var settings = SettingsStore.Current?.FilePath;
            if (settings == null) return null;
            var dir = Path.GetDirectoryName(Path.GetFullPath(settings));
            return dir == null ? null : Path.Combine(dir, LogFileName);
        }
    }

    static void AppendToFile(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var path = AnalyticsPath;
        if (path == null || !AnalyticsAllowed) return;
        try
        {
            var line = parameters == null
                ? JsonSerializer.Serialize(new { @event = name, time = Device.Now.ToString("o") }, LineFormat)
                : JsonSerializer.Serialize(new { @event = name, time = Device.Now.ToString("o"), parameters }, LineFormat);
            File.AppendAllText(path, line + "\n");
            EventsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            Log.Warn($"{LogFileName} could not be written ({e.Message}); events of this run stay in the game's log only");
        }
    }

    internal static void ResetStatics()
    {
        isCloudInit = true;
        Sent.Clear();
        EventsWritten = 0;
        _writeFailureLogged = false;
        ValuesApplied = 0;
        Applies = 0;
        RemoteConfigService.ResetStatics();
        LocalAchievements.ResetStatics();
    }
}
