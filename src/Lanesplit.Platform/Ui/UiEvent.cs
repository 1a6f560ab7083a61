using System.Collections;

namespace Lanesplit.Platform;

/// <summary>
/// The listeners of a button or slider event. Listeners run in the order added; one that throws is logged and
/// the rest still run. Copies of an object get their own list (with the same listeners).
/// </summary>
public sealed class UiEvent : IEnumerable<Action>, ICloneable
{
    List<Action> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    /// <summary>For collection initialisers: <c>onClick = { Button_Play }</c>.</summary>
    public void Add(Action a) => AddListener(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => Invoke(null);

    internal void Invoke(Behaviour? source)
    {
        // A listener may add or remove listeners: run over the list as it was (clicks are rare, the copy is cheap).
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Engine.Current.ReportException(source, "UI event " + a.Method.Name, e); }
        }
    }

    public object Clone() => new UiEvent { _listeners = new List<Action>(_listeners) };
    public IEnumerator<Action> GetEnumerator() => _listeners.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The listeners of an event with a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T> : IEnumerable<Action<T>>, ICloneable
{
    List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void Add(Action<T> a) => AddListener(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value) => Invoke(value, null);

    internal void Invoke(T value, Behaviour? source)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var a in snapshot)
        {
            try { a(value); }
            catch (Exception e) { Engine.Current.ReportException(source, "UI event " + a.Method.Name, e); }
        }
    }

    public object Clone() => new UiEvent<T> { _listeners = new List<Action<T>>(_listeners) };
    public IEnumerator<Action<T>> GetEnumerator() => _listeners.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
