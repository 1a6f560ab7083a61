namespace Lanesplit.Platform;

/// <summary>
/// While one is current, the engine counts the managed bytes each kind of behaviour allocates in its
/// FixedUpdate, Update and LateUpdate, and each frame section its own: for finding what allocates in a frame
/// that should allocate nothing (the ride bench's <c>--allocations</c>). Off (null) in the game.
/// </summary>
public sealed class AllocationWatch
{
    public static AllocationWatch? Current;

    static readonly string[] CallNames = ["FixedUpdate", "Update", "LateUpdate"];
    readonly Dictionary<(Type, int), long> _byCall = new();
    readonly long[] _bySection = new long[FrameSections.Count];

    internal void Add(Type type, int call, long bytes)
    {
        if (bytes <= 0) return;
        _byCall[(type, call)] = _byCall.GetValueOrDefault((type, call)) + bytes;
    }

    internal void AddSection(int section, long bytes)
    {
        if (bytes > 0) _bySection[section] += bytes;
    }

    /// <summary>Bytes by behaviour and call, most first.</summary>
    public IEnumerable<(string Call, long Bytes)> ByBehaviour() =>
        _byCall.OrderByDescending(kv => kv.Value).Select(kv => ($"{kv.Key.Item1.Name}.{CallNames[kv.Key.Item2]}", kv.Value));

    /// <summary>Bytes by frame section.</summary>
    public IEnumerable<(string Section, long Bytes)> BySection()
    {
        for (int i = 0; i < FrameSections.Count; i++) yield return (FrameSections.Names[i], _bySection[i]);
    }
}
