using Lanesplit.Game.Data;

namespace Lanesplit.Game.Menu;

/// <summary>
/// Texts of the game's own screens that the word lists have no word for (the consent dialog's choices, the
/// cards between rides, the tips switch), each in all five languages, from Data/Texts/GameTexts.json.
/// </summary>
public static class GameTexts
{
    public const string Resource = "Texts/GameTexts.json";

    public const string ConsentDecline = "ConsentDecline", ConsentChoices = "ConsentChoices", OpenAddress = "OpenAddress",
        ShowTips = "ShowTips", CardTip = "CardTip", CardNextBike = "CardNextBike", CardNextBikeText = "CardNextBikeText",
        CardCareer = "CardCareer", CardCareerText = "CardCareerText", CardCareerDone = "CardCareerDone", CardClose = "CardClose",
        LinkCommunity = "LinkCommunity", LinkVideos = "LinkVideos", LinkSubscribe = "LinkSubscribe",
        BoardBestScore = "BoardBestScore", BoardBestDistance = "BoardBestDistance", BoardBestXPLevel = "BoardBestXPLevel",
        BoardTotalScore = "BoardTotalScore", BoardBestCareerLevel = "BoardBestCareerLevel", BoardWorstDriver = "BoardWorstDriver",
        AchWheelie = "AchWheelie", AchCareer = "AchCareer", AchBike = "AchBike", AchUnlocked = "AchUnlocked",
        ScreenLeaderboards = "ScreenLeaderboards", ScreenAchievements = "ScreenAchievements",
        SoundTitle = "SoundTitle", VolumeMaster = "VolumeMaster", VolumeMusic = "VolumeMusic", VolumeEffects = "VolumeEffects",
        ReduceMotion = "ReduceMotion", Crashed = "Crashed";

    // the replays and ride codes
    public const string ReplaysTitle = "ReplaysTitle", ReplayWatch = "ReplayWatch", ReplayBest = "ReplayBest", ReplayNone = "ReplayNone",
        ReplayWatchResults = "ReplayWatchResults", RideCodeTitle = "RideCodeTitle", RideCodeHint = "RideCodeHint", RideCodeGo = "RideCodeGo",
        RideCodeTypo = "RideCodeTypo", RideCodeBad = "RideCodeBad", RideCodeBikeLocked = "RideCodeBikeLocked", DailyRide = "DailyRide",
        GhostsOn = "GhostsOn", GhostsOff = "GhostsOff";

    /// <summary>The tips a card between rides can carry.</summary>
    public static readonly string[] Tips = ["Tip1", "Tip2", "Tip3", "Tip4", "Tip5"];

    static Dictionary<string, Dictionary<string, string>>? _table;

    internal static Dictionary<string, Dictionary<string, string>> Table =>
        _table ??= DataResource.Parse<Dictionary<string, Dictionary<string, string>>>(DataResource.ReadText(Resource), Resource) ?? new();

    /// <summary>The text in <paramref name="language"/>, in English when that language lacks it, the key itself when none has it.</summary>
    public static string Get(string key, Language language)
    {
        if (!Table.TryGetValue(key, out var byLanguage)) return key;
        if (byLanguage.TryGetValue(Localization.LanguageName(language), out var text) && !string.IsNullOrEmpty(text)) return text;
        return byLanguage.TryGetValue(nameof(Language.English), out var english) ? english : key;
    }

    public static string Get(string key) => Get(key, Localization.GetCurrentLanguage());

    /// <summary>What is wrong with the table (a key the code uses that is missing, a language without a text), or null.</summary>
    public static string? Problem()
    {
        string[] used = [ConsentDecline, ConsentChoices, OpenAddress, ShowTips, CardTip, CardNextBike, CardNextBikeText,
            CardCareer, CardCareerText, CardCareerDone, CardClose, LinkCommunity, LinkVideos, LinkSubscribe,
            BoardBestScore, BoardBestDistance, BoardBestXPLevel, BoardTotalScore, BoardBestCareerLevel, BoardWorstDriver,
            AchWheelie, AchCareer, AchBike, AchUnlocked, ScreenLeaderboards, ScreenAchievements,
            SoundTitle, VolumeMaster, VolumeMusic, VolumeEffects,
            ReplaysTitle, ReplayWatch, ReplayBest, ReplayNone, ReplayWatchResults, RideCodeTitle, RideCodeHint, RideCodeGo,
            RideCodeTypo, RideCodeBad, RideCodeBikeLocked, DailyRide, GhostsOn, GhostsOff, ReduceMotion, Crashed, .. Tips];
        foreach (var key in used)
        {
            if (!Table.TryGetValue(key, out var byLanguage)) return $"text '{key}' is missing";
            foreach (var language in Enum.GetValues<Language>())
                if (!byLanguage.TryGetValue(Localization.LanguageName(language), out var t) || string.IsNullOrWhiteSpace(t))
                    return $"text '{key}' has no {Localization.LanguageName(language)} version";
        }
        return null;
    }
}
