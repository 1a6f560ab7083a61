namespace Lanesplit.Platform;

/// <summary>
/// Timed calls by method name: after a delay in game time, once or repeating. A call is matched by its
/// delegate (same object, same method) and its name is looked up only when a call is cancelled or asked for
/// by name, so scheduling makes no garbage beyond the caller's delegate.
/// </summary>
internal sealed class Scheduler
{
    sealed class Entry
    {
        public Behaviour Target = null!;
        public Action Method = null!;
        string? _name;
        public string Name => _name ??= Method.Method.Name;
        public void Set(Action method) { Method = method; _name = null; }
        public float Due, Repeat;
        public bool Cancelled;
    }

    readonly List<Entry> _entries = new();
    readonly Stack<Entry> _free = new();

    public int Count => _entries.Count;

    public void Add(Behaviour target, Action method, float delay, float repeat)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = target;
        e.Set(method);
        e.Due = Time.time + MathF.Max(0f, delay);
        e.Repeat = repeat;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Behaviour target, Action method)
    {
        foreach (var e in _entries)
            if (e.Target == target && e.Method.Equals(method)) e.Cancelled = true;
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (e.Target == target && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour target, Action method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method.Equals(method)) return true;
        return false;
    }

    public bool IsPending(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    public void CancelAllOf(Behaviour target) => Cancel(target, (string?)null);

    /// <summary>Runs every call that is due; a call scheduled while running waits for the next tick.</summary>
    public void Tick(Engine engine)
    {
        float now = Time.time;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.destroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat; else e.Cancelled = true;
            try { e.Method(); }
            catch (Exception x) { engine.ReportException(e.Target, e.Name, x); }
        }
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) { e.Target = null!; e.Set(null!); _free.Push(e); continue; }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }

    public void Clear()
    {
        _entries.Clear();
    }
}
