namespace Lanesplit.Platform;

/// <summary>
/// Sections of the run report that the host writes on exit (<c>--report</c>): each contributor adds one named
/// object made of plain values, lists and dictionaries.
/// </summary>
public static class GameReport
{
    static readonly Dictionary<string, Func<object?>> Contributors = new();

    public static void Register(string key, Func<object?> contributor)
    {
        lock (Contributors) Contributors[key] = contributor;
    }

    public static void Unregister(string key)
    {
        lock (Contributors) Contributors.Remove(key);
    }

    /// <summary>Every contributor's current object; a failing contributor reports its error text instead.</summary>
    public static Dictionary<string, object?> Collect()
    {
        var result = new Dictionary<string, object?>();
        KeyValuePair<string, Func<object?>>[] items;
        lock (Contributors) items = Contributors.ToArray();
        foreach (var (k, f) in items)
        {
            try { result[k] = f(); }
            catch (Exception e) { result[k] = $"error: {e.Message}"; }
        }
        return result;
    }
}
