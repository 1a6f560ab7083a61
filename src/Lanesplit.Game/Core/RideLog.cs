using Lanesplit.Game.Bike;
using Lanesplit.Game.City;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// The run report's "rides": one entry for every ride started in this run (highway or city), kept up to date
/// while it runs and closed when its scene goes. A ride left before it ended on its own ends as "left".
/// </summary>
public static class RideLog
{
    public const string Key = "rides";
    /// <summary>Entries kept; a longer run keeps the first ones and counts the rest.</summary>
    public const int MaxEntries = 5000;

    public sealed class Entry
    {
        public int mode;
        public int? careerLevel;
        public string? end;
        public float seconds, distanceKm;
        public int score, bonus, total, moneyBefore, moneyAfter, closePasses, crashes, continuesUsed, originShifts;
        public int moneyEarned => moneyAfter - moneyBefore;
        internal int crashesBefore, shiftsBefore;
        internal bool open = true;

        public Dictionary<string, object?> ToReport() => new()
        {
            ["mode"] = mode,
            ["careerLevel"] = careerLevel,
            ["end"] = end,
            ["seconds"] = Math.Round(seconds, 2),
            ["distanceKm"] = Math.Round(distanceKm, 3),
            ["score"] = score,
            ["bonus"] = bonus,
            ["total"] = total,
            ["moneyBefore"] = moneyBefore,
            ["moneyAfter"] = moneyAfter,
            ["moneyEarned"] = moneyEarned,
            ["closePasses"] = closePasses,
            ["crashes"] = crashes,
            ["continuesUsed"] = continuesUsed,
            ["originShifts"] = originShifts,
        };
    }

    public static readonly List<Entry> Entries = new();
    /// <summary>Rides started in this run, including those beyond <see cref="MaxEntries"/>.</summary>
    public static int Started { get; private set; }

    /// <summary>Follows every ride scene loaded from now on and hands the list to the run report.</summary>
    public static void Register()
    {
        GameReport.Register(Key, () => Entries.Select(e => e.ToReport()).ToList());
        SceneManager.sceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Single || scene.buildIndex is not (SceneIndex.Desert or SceneIndex.City)) return;
            Started++;
            var entry = new Entry
            {
                mode = VelocityManager.gameMode,
                careerLevel = VelocityManager.isCareerMode ? VelocityManager.currentLevelID : null,
                moneyBefore = SettingsStore.GetInt(Keys.Money),
                crashesBefore = SettingsStore.GetInt(Keys.GlobalCrashNumber),
                shiftsBefore = FloatingOrigin.ShiftCount,
            };
            entry.moneyAfter = entry.moneyBefore;
            if (Entries.Count < MaxEntries) Entries.Add(entry);
            new GameObject("RideLog").AddComponent<Tracker>(t => t.entry = entry);
        };
    }

    /// <summary>Copies the ride's figures into its entry every frame (no allocation) and closes it with the scene.</summary>
    sealed class Tracker : Behaviour
    {
        public Entry? entry;

        public override void LateUpdate() => Take();

        public override void OnDestroy()
        {
            if (entry == null || !entry.open) return;
            entry.end ??= "left";
            entry.open = false;
        }

        void Take()
        {
            var e = entry;
            if (e == null || !e.open) return;
            e.seconds = Time.timeSinceLevelLoad;
            // Within one ride these only grow; leaving through the menu puts the ride values back to 0 first.
            e.distanceKm = MathF.Max(e.distanceKm, Manager.distance);
            e.score = Math.Max(e.score, (int)Manager.scorePoints);
            var race = Manager.Instance;
            var city = mapManager.Instance;
            if (race)
            {
                e.bonus = Math.Max(e.bonus, (int)race!.bonusPoints);
                e.total = Math.Max(e.total, race.rideBanked ? (int)race.totalPoints : e.score + e.bonus);
                e.continuesUsed = race.countContinues;
                e.end ??= race.rideEnd;
            }
            else if (city)
            {
                e.bonus = Math.Max(e.bonus, (int)city!.bonusPoints);
                e.total = Math.Max(e.total, city.totalPoints > 0f ? (int)city.totalPoints : e.score + e.bonus);
            }
            e.closePasses = ComboHit.Instance ? ComboHit.Instance!.closePasses : 0;
            e.moneyAfter = SettingsStore.GetInt(Keys.Money);
            e.crashes = Math.Max(0, SettingsStore.GetInt(Keys.GlobalCrashNumber) - e.crashesBefore);
            e.originShifts = Math.Max(0, FloatingOrigin.ShiftCount - e.shiftsBefore);
        }
    }

    internal static void ResetStatics()
    {
        Entries.Clear();
        Started = 0;
    }
}
