namespace Lanesplit.Platform;

/// <summary>One stored value with its kind, as a copy of the save holds it.</summary>
public readonly record struct StoredValue(string Key, SettingKind Kind, int Int, float Float, string? Text);

public sealed partial class SettingsStore
{
    /// <summary>Every value held now, in key order (a ride recording keeps the save as the ride began).</summary>
    public List<StoredValue> Snapshot()
    {
        var keys = _values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var list = new List<StoredValue>(keys.Length);
        foreach (var k in keys)
            if (TryGet(k, out var v)) list.Add(new StoredValue(k, v.Kind, v.I, v.F, v.S));
        return list;
    }

    /// <summary>A memory store holding exactly these values (a replay plays on a copy, never on the player's save).</summary>
    public static SettingsStore FromSnapshot(IEnumerable<StoredValue> values)
    {
        var s = InMemory();
        s.LoadSnapshot(values);
        return s;
    }

    /// <summary>Replaces everything this store holds by these values.</summary>
    public void LoadSnapshot(IEnumerable<StoredValue> values)
    {
        RemoveAll();
        foreach (var v in values)
        {
            switch (v.Kind)
            {
                case SettingKind.Int: WriteInt(v.Key, v.Int); break;
                case SettingKind.Float: WriteFloat(v.Key, v.Float); break;
                default: WriteString(v.Key, v.Text ?? ""); break;
            }
        }
    }
}
