namespace Lanesplit.Platform;

/// <summary>The three kinds of value a setting holds.</summary>
public enum SettingKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// What a known setting may hold: its kind and range, the value used when the stored one is unusable, and
/// whether an out-of-range value is moved to the nearest end of the range (money below zero becomes 0, so the
/// player keeps what can be kept) or replaced by the default (a bike index of 12 becomes bike 0).
/// A rule whose key ends in '*' covers every key that starts with the text before it.
/// </summary>
public sealed record SettingRule(string Key, SettingKind Kind, double Min, double Max, double Default, bool KeepNearest = false)
{
    public bool IsPrefix => Key.EndsWith('*');
    public string Prefix => IsPrefix ? Key[..^1] : Key;

    public static SettingRule Int(string key, int min, int max, int fallback, bool keepNearest = false) => new(key, SettingKind.Int, min, max, fallback, keepNearest);
    public static SettingRule Float(string key, float min, float max, float fallback, bool keepNearest = false) => new(key, SettingKind.Float, min, max, fallback, keepNearest);

    /// <summary>What is wrong with the rule itself, or null.</summary>
    public string? Problem()
    {
        if (Key.Length == 0 || Key == "*") return "a rule needs a key";
        if (Kind == SettingKind.String) return $"'{Key}': text settings have no range";
        if (!(Min <= Max)) return $"'{Key}': the range {Min}..{Max} is empty";
        if (!(Default >= Min && Default <= Max)) return $"'{Key}': the default {Default} lies outside {Min}..{Max}";
        if (Kind == SettingKind.Int && (Min < int.MinValue || Max > int.MaxValue)) return $"'{Key}': an int range must fit 32 bits";
        return null;
    }
}
