using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// The "ride" object of the run report: every part of the ride adds its own fields. A field may hold a
/// function, read when the report is written.
/// </summary>
public static class RideReport
{
    public const string Key = "ride";
    public static readonly Dictionary<string, object?> Fields = new();

    public static void Set(string field, object? value) => Fields[field] = value;
    public static void Provide(string field, Func<object?> value) => Fields[field] = value;

    /// <summary>Registers the object with the run report (once per run is enough).</summary>
    public static void Register() => GameReport.Register(Key, Collect);

    public static Dictionary<string, object?> Collect()
    {
        var result = new Dictionary<string, object?>();
        foreach (var (k, v) in Fields) result[k] = v is Func<object?> f ? f() : v;
        return result;
    }

    internal static void ResetStatics() => Fields.Clear();
}
