using System.Text.Json;
using Lanesplit.Game.Data;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The localisation layer: every text the player reads, by word id, in the current language. The texts live in
/// Data/Texts/&lt;Language&gt;.json; the current language is kept in the settings store under "LanguageSaveFile"
/// and read again whenever a new engine (and with it a new store) starts.
/// </summary>
public static class Localization
{
    public const string LanguageKey = Keys.LanguageSaveFile;
    /// <summary>Backup of the stored language while the language panel tries the device's.</summary>
    public const string SavedLanguageKey = Keys.SavedLanguageSaveFile;
    /// <summary>The one-time language panel has been shown ("done").</summary>
    public const string NewLanguagePanelShownKey = Keys.NewLanguagePanelShown;
    public const string SettingsResource = "Texts/LocalizationSettingsData.json";

    static readonly Language[] AllLanguages = { Language.English, Language.Indonesian, Language.Polish, Language.Portuguese, Language.Spanish };

    static Dictionary<Language, string[]>? _texts;
    static Language[] _supported = AllLanguages;
    static Language _default = Language.English;
    static Language _current;
    static bool _currentKnown;

    static Localization()
    {
        Engine.EngineRestarted += _ => ForgetCurrentLanguage();
    }

    /// <summary>Raised after the current language changed, with the new language, so labels can refresh.</summary>
    public static event Action<Language>? LanguageChanged;

    /// <summary>The languages the player can cycle through, in cycling order.</summary>
    public static IReadOnlyList<Language> SupportedLanguages => _supported;

    /// <summary>The language's name as the game writes it in its settings and events ("English", "Polish", …).</summary>
    public static string LanguageName(Language language) => language.ToString();

    public static bool IsSupported(Language language) => Array.IndexOf(_supported, language) >= 0;

    /// <summary>The word in the current language.</summary>
    public static string GetText(WordIDs word) => GetText(word, GetCurrentLanguage());

    /// <summary>The word in <paramref name="language"/>; a word the language lacks is given in English.</summary>
    public static string GetText(WordIDs word, Language language)
    {
        var texts = Texts;
        int i = (int)word;
        if (i < 0 || i >= WordCount)
        {
            Log.Warn($"Word id {i} does not exist.");
            return "";
        }
        if (texts.TryGetValue(language, out var words) && !string.IsNullOrEmpty(words[i])) return words[i];
        return texts[Language.English][i];
    }

    public static string GetText(int wordId) => GetText((WordIDs)wordId);

    /// <summary>The Demolition mode's name, which has no word of its own in the word lists.</summary>
    public static string DemolitionCaption(Language language) => language switch
    {
        Language.Polish => "DEMOLKA",
        Language.Spanish => "DEMOLICIÓN",
        Language.Portuguese => "DEMOLIÇÃO",
        Language.Indonesian => "PENGHANCURAN",
        _ => "DEMOLITION",
    };

    /// <summary>The Getaway mode's name (the word lists have none).</summary>
    public static string GetawayCaption(Language language) => language switch
    {
        Language.Polish => "UCIECZKA",
        Language.Spanish => "HUIDA",
        Language.Portuguese => "FUGA",
        Language.Indonesian => "PELARIAN",
        _ => "GETAWAY",
    };

    /// <summary>What the first Demolition ride's dialog says (the word lists have no text for it).</summary>
    public static string DemolitionDialogText(Language language) => language switch
    {
        Language.Polish => "Liczą się tylko punkty bonusowe: mijaj auta na styk i buduj kombo, zanim skończy się czas!",
        Language.Spanish => "¡Solo cuentan los puntos extra: pasa rozando los coches y encadena combos antes de que se acabe el tiempo!",
        Language.Portuguese => "Só contam os pontos de bônus: passe rente aos carros e faça combos antes que o tempo acabe!",
        Language.Indonesian => "Hanya poin bonus yang dihitung: salip mobil sedekat mungkin dan buat kombo sebelum waktu habis!",
        _ => "Only bonus points count: pass cars as close as you dare and build combos before the time runs out!",
    };

    /// <summary>What the first Getaway ride's dialog says.</summary>
    public static string GetawayDialogText(Language language) => language switch
    {
        Language.Polish => "Policja depcze ci po piętach! Uciekaj przed patrolami i nie daj się złapać. Trzy kraksy kończą ucieczkę.",
        Language.Spanish => "¡La policía te pisa los talones! Escapa de las patrullas y que no te atrapen. Tres choques terminan la huida.",
        Language.Portuguese => "A polícia está na sua cola! Fuja das patrulhas e não seja pego. Três batidas encerram a fuga.",
        Language.Indonesian => "Polisi mengejarmu! Kabur dari patroli dan jangan sampai tertangkap. Tiga tabrakan mengakhiri pelarian.",
        _ => "The police are on your tail! Outrun the patrols and don't get busted. Three crashes end the getaway.",
    };

    public static Language GetCurrentLanguage()
    {
        if (!_currentKnown)
        {
            _current = StoredLanguage();
            _currentKnown = true;
        }
        return _current;
    }

    /// <summary>Makes <paramref name="language"/> current and stores it, so it holds at the next start.</summary>
    public static void SetCurrentLanguage(Language language)
    {
        if (!IsSupported(language))
        {
            Log.Warn($"Language {(int)language} is not supported; keeping {LanguageName(GetCurrentLanguage())}.");
            return;
        }
        SettingsStore.SetInt(LanguageKey, (int)language);
        Switch(language);
    }

    /// <summary>Moves to the next supported language (after the last comes the first) without storing it.</summary>
    public static Language NextLanguage() => Step(+1);

    /// <summary>Moves to the previous supported language without storing it.</summary>
    public static Language PreviousLanguage() => Step(-1);

    static Language Step(int direction)
    {
        int i = Array.IndexOf(_supported, GetCurrentLanguage());
        int n = _supported.Length;
        var next = _supported[((i < 0 ? 0 : i + direction) % n + n) % n];
        Switch(next);
        return next;
    }

    static void Switch(Language language)
    {
        bool changed = !_currentKnown || _current != language;
        _current = language;
        _currentKnown = true;
        if (changed) LanguageChanged?.Invoke(language);
    }

    // ---- device language ----

    /// <summary>The device's language when the game speaks it, else <paramref name="fallback"/>.</summary>
    public static Language GetDeviceLanguage(Language fallback)
    {
        string name = Device.SystemLanguage;
        foreach (var language in _supported)
            if (string.Equals(LanguageName(language), name, StringComparison.OrdinalIgnoreCase)) return language;
        return fallback;
    }

    /// <summary>True when the device speaks a language the game has, other than English.</summary>
    public static bool Check_If_Device_Language_Available() => GetDeviceLanguage(Language.English) != Language.English;

    /// <summary>
    /// Reloads the language settings (all five languages, the default language) and switches to the device's
    /// language, or the default when the device speaks none of them. The choice is stored at once, so a caller
    /// that cleared "LanguageSaveFile" beforehand does not lose it at the next start.
    /// </summary>
    public static void UpdateToDeviceLanguage()
    {
        LoadSettings();
        SetCurrentLanguage(GetDeviceLanguage(_default));
    }

    /// <summary>Copies the stored language into its backup (when one is stored).</summary>
    public static void Save_Previous_Language()
    {
        if (SettingsStore.HasKey(LanguageKey)) SettingsStore.SetInt(SavedLanguageKey, SettingsStore.GetInt(LanguageKey));
    }

    /// <summary>Puts the backed-up language back, deletes the backup and speaks that language again.</summary>
    public static void Restore_Previous_Language()
    {
        if (!SettingsStore.HasKey(SavedLanguageKey)) return;
        SettingsStore.SetInt(LanguageKey, SettingsStore.GetInt(SavedLanguageKey));
        SettingsStore.DeleteKey(SavedLanguageKey);
        Switch(StoredLanguage());
    }

    /// <summary>Word of a bike's name: 54..61 for bikes 0..7 and 127 for bike 8; null for other indices.</summary>
    public static WordIDs? BikeNameWord(int bikeIndex) => Bikes.IsValidIndex(bikeIndex) ? Bikes.NameWord(bikeIndex) : null;

    /// <summary>Word of an outfit's name: 64..76 for outfits 0..12; null for other ids.</summary>
    public static WordIDs? SkinNameWord(int skinId) => Skins.IsValidId(skinId) ? Skins.NameWord(skinId) : null;

    // ---- loading ----

    /// <summary>Number of word ids (0..163).</summary>
    public static readonly int WordCount = Enum.GetValues<WordIDs>().Max(w => (int)w) + 1;

    static Dictionary<Language, string[]> Texts => _texts ??= LoadAll();

    /// <summary>The language in the store, English when none or an unknown one is stored.</summary>
    static Language StoredLanguage()
    {
        if (!SettingsStore.HasKey(LanguageKey)) return _default;
        int stored = SettingsStore.GetInt(LanguageKey);
        if (Enum.IsDefined(typeof(Language), stored) && IsSupported((Language)stored)) return (Language)stored;
        Log.Warn($"Stored language {stored} is not one the game speaks; using {LanguageName(_default)}.");
        return _default;
    }

    /// <summary>Forgets the current language so the next lookup reads the store again (new engine, tests).</summary>
    public static void ForgetCurrentLanguage()
    {
        _currentKnown = false;
        _current = _default;
    }

    sealed class SettingsFile
    {
        public string? DefaultLanguage { get; set; }
        public List<string>? Languages { get; set; }
    }

    static void LoadSettings()
    {
        var file = DataResource.Parse<SettingsFile>(DataResource.ReadText(SettingsResource), SettingsResource);
        _default = Enum.TryParse<Language>(file?.DefaultLanguage, out var d) ? d : Language.English;
        // Every language the game has texts for is offered, in the fixed cycling order.
        _supported = AllLanguages;
    }

    static Dictionary<Language, string[]> LoadAll()
    {
        var all = new Dictionary<Language, string[]>();
        foreach (var language in AllLanguages)
        {
            string source = $"Texts/{LanguageName(language)}.json";
            all[language] = ParseWords(DataResource.ReadText(source), source);
        }
        // English is the last resort: a word missing there shows its id name, never an empty label.
        var english = all[Language.English];
        for (int i = 0; i < WordCount; i++)
            if (string.IsNullOrEmpty(english[i])) english[i] = Enum.IsDefined(typeof(WordIDs), i) ? ((WordIDs)i).ToString() : "#" + i;
        return all;
    }

    /// <summary>Reads one language's words by id name; missing and unknown names are logged.</summary>
    internal static string[] ParseWords(string? json, string source)
    {
        var words = new string[WordCount];
        var map = DataResource.Parse<Dictionary<string, JsonElement>>(json, source);
        if (map == null) return words;
        var unknown = new List<string>();
        foreach (var (name, value) in map)
        {
            if (!Enum.TryParse<WordIDs>(name, out var id) || int.TryParse(name, out _)) { unknown.Add(name); continue; }
            if (value.ValueKind == JsonValueKind.String) words[(int)id] = value.GetString() ?? "";
            else unknown.Add(name);
        }
        int missing = words.Count(string.IsNullOrEmpty);
        if (unknown.Count > 0) Log.Warn($"Game data '{source}': ignored {unknown.Count} unknown or non-text word(s): {string.Join(", ", unknown.Take(5))}.");
        if (missing > 0) Log.Warn($"Game data '{source}': {missing} word(s) have no text; English stands in.");
        return words;
    }

    /// <summary>Program-start state: texts reloaded on next use, language read again from the store.</summary>
    public static void Reset()
    {
        _texts = null;
        _supported = AllLanguages;
        _default = Language.English;
        ForgetCurrentLanguage();
        LanguageChanged = null;
    }
}
