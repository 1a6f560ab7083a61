namespace Lanesplit.Platform;

/// <summary>Timed calls by method name: after a delay in game time, once or repeating.</summary>
internal sealed class Scheduler
{
    sealed class Entry
    {
        public Behaviour Target = null!;
        public Action Method = null!;
        public string Name = "";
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
        e.Method = method;
        e.Name = method.Method.Name;
        e.Due = Time.time + MathF.Max(0f, delay);
        e.Repeat = repeat;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (e.Target == target && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    public void CancelAllOf(Behaviour target) => Cancel(target, null);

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
            engine.Call(e.Target, e.Method, e.Name);
        }
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) { e.Target = null!; e.Method = null!; _free.Push(e); continue; }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }

    public void Clear()
    {
        _entries.Clear();
    }
}
