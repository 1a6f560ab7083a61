using System.Collections;

namespace Lanesplit.Platform;

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float ResumeAt;
    internal int YieldFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool isDone { get; internal set; }
}

/// <summary>Waits the given seconds of game time (frozen at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Waits the given seconds of real time, even while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Waits until the end of the current frame (after LateUpdate).</summary>
public sealed class WaitForEndOfFrame { }

public sealed class WaitUntil(Func<bool> predicate)
{
    public readonly Func<bool> Predicate = predicate;
}

public sealed class WaitWhile(Func<bool> predicate)
{
    public readonly Func<bool> Predicate = predicate;
}

/// <summary>Something a routine can wait on until it reports done (scene loads, for one).</summary>
public interface IYieldWait
{
    bool keepWaiting { get; }
}

internal sealed class CoroutineRunner
{
    readonly List<Coroutine> _running = new();
    readonly Engine _engine;

    public CoroutineRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"Coroutine could not start: '{owner.name}' is inactive");
            co.isDone = true;
            return co;
        }
        _running.Add(co);
        Advance(co); // the first step runs at once, as the caller expects
        return co;
    }

    public void Stop(Coroutine co) => co.isDone = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.isDone = true;
    }

    public void StopAllOnObject(GameObject go)
    {
        foreach (var c in _running) if (c.Owner.IsAttached && c.Owner.gameObject == go) c.isDone = true;
    }

    /// <summary>Resumes every routine whose wait is over. <paramref name="phase"/>: 0 frame, 1 fixed step, 2 end of frame.</summary>
    public void Tick(int phase)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.isDone) continue;
            if (co.Owner.destroyed) { co.isDone = true; continue; }
            if (Ready(co, phase)) Advance(co);
        }
        if (phase == 0) _running.RemoveAll(c => c.isDone);
    }

    bool Ready(Coroutine co, int phase)
    {
        // A routine never resumes in the frame it yielded in, except for the fixed-step and end-of-frame waits.
        if (phase == 0 && co.YieldFrame == Time.frameCount) return false;
        switch (co.Waiting)
        {
            case null: return phase == 0;
            case WaitForFixedUpdate: return phase == 1;
            case WaitForEndOfFrame: return phase == 2;
            case WaitForSeconds: return phase == 0 && Time.time >= co.ResumeAt;
            case WaitForSecondsRealtime: return phase == 0 && Time.unscaledTime >= co.ResumeAt;
            case WaitUntil u: return phase == 0 && u.Predicate();
            case WaitWhile w: return phase == 0 && !w.Predicate();
            case Coroutine other: return phase == 0 && other.isDone;
            case IYieldWait y: return phase == 0 && !y.keepWaiting;
            default: return phase == 0;
        }
    }

    void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.ReportException(co.Owner, "coroutine", e);
                co.isDone = true;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { co.Stack.Push(nested); continue; }
            co.Waiting = y;
            co.YieldFrame = Time.frameCount;
            if (y is WaitForSeconds ws) co.ResumeAt = Time.time + ws.Seconds;
            else if (y is WaitForSecondsRealtime wr) co.ResumeAt = Time.unscaledTime + wr.Seconds;
            return;
        }
        co.isDone = true;
    }

    public void Clear() => _running.Clear();
}
