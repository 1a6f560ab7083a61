using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// The rides kept beside the save, in its "replays" folder: the best ride of each mode and of each career level,
/// and the last 20 rides besides. A save that lives in memory keeps them in memory.
/// </summary>
public static class RideLibrary
{
    public const int KeepLast = 20;
    const string Extension = ".ride";

    static readonly List<RideRecording> Memory = new();

    /// <summary>The folder of the recordings, or null when the save is in memory.</summary>
    public static string? Folder => FolderFor(SettingsStore.Current.FilePath);

    /// <summary>
    /// "replays" beside the player's settings.db; beside a save of another name (a --settings file) the folder
    /// carries that name, so two saves in one folder keep their rides apart.
    /// </summary>
    public static string? FolderFor(string? savePath)
    {
        if (savePath == null) return null;
        string full = Path.GetFullPath(savePath);
        string dir = Path.GetDirectoryName(full)!;
        string name = Path.GetFileNameWithoutExtension(full);
        return Path.Combine(dir, name == "settings" ? "replays" : name + "-replays");
    }

    /// <summary>The name a ride's best is kept under: "best-mode2" or "best-career14".</summary>
    public static string BestName(RideRecording r) => r.CareerLevel > 0 ? $"best-career{r.CareerLevel}" : $"best-mode{r.Mode}";

    /// <summary>Keeps a finished ride: among the last rides, and as the best of its kind when it beats the one kept.</summary>
    public static void Keep(RideRecording rec)
    {
        string? folder = Folder;
        if (folder == null)
        {
            Memory.Add(rec);
            if (Memory.Count > KeepLast + 16) Memory.RemoveAt(0);
            return;
        }
        Directory.CreateDirectory(folder);
        string stamp = rec.RecordedAtUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        rec.Save(Path.Combine(folder, $"ride-{stamp}{Extension}"));
        string best = Path.Combine(folder, BestName(rec) + Extension);
        var kept = File.Exists(best) ? RideRecording.Load(best, Device.ApplicationVersion, out _) : null;
        if (kept == null || Better(rec, kept)) rec.Save(best);
        var rides = Directory.GetFiles(folder, "ride-*" + Extension);
        Array.Sort(rides, StringComparer.Ordinal);
        for (int i = 0; i < rides.Length - KeepLast; i++)
        {
            try { File.Delete(rides[i]); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// True when <paramref name="a"/> is the better ride of the two: a finished ride beats one that was not; of two
    /// finished, the quicker; otherwise the higher score, then the longer distance.
    /// </summary>
    public static bool Better(RideRecording a, RideRecording b)
    {
        bool fa = a.Result.End is "finish" or "goal", fb = b.Result.End is "finish" or "goal";
        if (fa != fb) return fa;
        if (fa && a.Result.Frames != b.Result.Frames) return Seconds(a) < Seconds(b);
        if (!a.Result.Score.Equals(b.Result.Score)) return a.Result.Score > b.Result.Score;
        return a.Result.DistanceKm > b.Result.DistanceKm;
    }

    static float Seconds(RideRecording r) => r.FrameSeconds.Sum();

    /// <summary>The best ride kept for a mode (or a career level when above 0), or null.</summary>
    public static RideRecording? Best(int mode, int careerLevel)
    {
        string? folder = Folder;
        if (folder == null)
        {
            RideRecording? best = null;
            foreach (var r in Memory)
                if ((careerLevel > 0 ? r.CareerLevel == careerLevel : r.CareerLevel == 0 && r.Mode == mode) && (best == null || Better(r, best)))
                    best = r;
            return best;
        }
        string name = careerLevel > 0 ? $"best-career{careerLevel}" : $"best-mode{mode}";
        string path = Path.Combine(folder, name + Extension);
        return File.Exists(path) ? RideRecording.Load(path, Device.ApplicationVersion, out _) : null;
    }

    /// <summary>
    /// A kept or shared recording of the ride with this code (a friend's file put into the replays folder is
    /// raced as a ghost by anyone who rides the same code), the best of them when there are several.
    /// </summary>
    public static RideRecording? WithCode(string code)
    {
        if (code.Length == 0) return null;
        RideRecording? best = null;
        foreach (var e in List())
            if (e.Recording.Code == code && (best == null || Better(e.Recording, best))) best = e.Recording;
        return best;
    }

    /// <summary>One line of the replays list: its file (null in memory) and what it was.</summary>
    public sealed record Entry(string? Path, RideRecording Recording, bool IsBest);

    /// <summary>The kept rides, newest first; the bests first of all. Files this version cannot play are left out.</summary>
    public static List<Entry> List()
    {
        var list = new List<Entry>();
        string? folder = Folder;
        if (folder == null)
        {
            for (int i = Memory.Count - 1; i >= 0; i--) list.Add(new Entry(null, Memory[i], false));
            return list;
        }
        if (!Directory.Exists(folder)) return list;
        var files = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(files, (x, y) => string.CompareOrdinal(System.IO.Path.GetFileName(y), System.IO.Path.GetFileName(x)));
        foreach (var f in files.OrderByDescending(f => System.IO.Path.GetFileName(f).StartsWith("best-", StringComparison.Ordinal)))
        {
            var rec = RideRecording.Load(f, Device.ApplicationVersion, out _);
            if (rec != null) list.Add(new Entry(f, rec, System.IO.Path.GetFileName(f).StartsWith("best-", StringComparison.Ordinal)));
        }
        return list;
    }

    /// <summary>The mode's name as the replays list shows it.</summary>
    public static string ModeName(int mode) => mode switch
    {
        GameModes.Race => "Race",
        GameModes.Demolition => "Demolition",
        GameModes.TimeTrial => "Time Trial",
        GameModes.ClosePass => "Close Pass",
        GameModes.Getaway => "Getaway",
        GameModes.City => "City",
        _ => "Ride",
    };

    internal static void ResetStatics() => Memory.Clear();
}
