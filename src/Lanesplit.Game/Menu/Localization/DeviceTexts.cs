using Lanesplit.Game.Data;

namespace Lanesplit.Game.Menu;

/// <summary>
/// Texts of the desktop's own settings (keys and gamepad, the display, the ride's prompt bar), each in the five
/// languages, from Data/Texts/DeviceTexts.json.
/// </summary>
public static class DeviceTexts
{
    public const string Resource = "Texts/DeviceTexts.json";

    static Dictionary<string, Dictionary<string, string>>? _table;

    static Dictionary<string, Dictionary<string, string>> Table =>
        _table ??= DataResource.Parse<Dictionary<string, Dictionary<string, string>>>(DataResource.ReadText(Resource), Resource) ?? new();

    /// <summary>The text in <paramref name="language"/>, in English when that language lacks it, the key itself when none has it.</summary>
    public static string Get(string key, Language language)
    {
        if (!Table.TryGetValue(key, out var byLanguage)) return key;
        if (byLanguage.TryGetValue(Localization.LanguageName(language), out var text) && !string.IsNullOrEmpty(text)) return text;
        return byLanguage.TryGetValue(nameof(Language.English), out var english) ? english : key;
    }

    public static string Get(string key) => Get(key, Localization.GetCurrentLanguage());

    /// <summary>Every key of the table.</summary>
    public static IEnumerable<string> AllKeys => Table.Keys;

    /// <summary>What is wrong with the table (a key the code uses that is missing, a language without a text), or null.</summary>
    public static string? Problem(IEnumerable<string> used)
    {
        if (Table.Count == 0) return $"{Resource} is missing or unreadable";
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
