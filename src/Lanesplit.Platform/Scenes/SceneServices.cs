namespace Lanesplit.Platform;

/// <summary>
/// How the parts of a scene find each other: a component provides itself (or a role it plays, an interface)
/// when it comes alive, and the others resolve it by that type. A component's entry is released when it is
/// destroyed, so a scene's services go with the scene; while its object is switched off it is not found.
/// A service that is not a scene component (the advert service, a test's stand-in) is provided for the run
/// and lasts as long as the engine. Resolving a type nobody provides gives null, so a call addressed to a
/// part that is not in the scene is skipped.
/// </summary>
public static class SceneServices
{
    static ServiceRegistry Registry => Engine.Current.Services;

    /// <summary>Provides <paramref name="service"/> under <typeparamref name="T"/> while <paramref name="owner"/> lives.</summary>
    public static void Provide<T>(T service, Component owner) where T : class => Registry.Provide(service, owner);

    /// <summary>Provides <paramref name="service"/> under <typeparamref name="T"/> for the rest of the run, in place of the run's earlier one.</summary>
    public static void ProvideForRun<T>(T service) where T : class => Registry.Provide(service, null);

    /// <summary>The latest provider of <typeparamref name="T"/> that is alive and switched on, or null.</summary>
    public static T? Resolve<T>() where T : class => Registry.Resolve<T>();

    /// <summary>Takes <paramref name="service"/> back from <typeparamref name="T"/> (before its owner is gone).</summary>
    public static void Withdraw<T>(T service) where T : class => Registry.Withdraw(service);
}

/// <summary>One engine's services, by type. Lookups allocate nothing: each type has a slot number.</summary>
public sealed class ServiceRegistry
{
    readonly struct Entry(object service, Component? owner)
    {
        public readonly object Service = service;
        public readonly Component? Owner = owner;
    }

    static int _typeCount;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }

    List<Entry>?[] _byType = new List<Entry>?[16];

    List<Entry> ListOf<T>()
    {
        int i = Slot<T>.Index;
        if (i >= _byType.Length) Array.Resize(ref _byType, Math.Max(i + 1, _byType.Length * 2));
        return _byType[i] ??= new List<Entry>(2);
    }

    internal void Provide<T>(T service, Component? owner) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var list = ListOf<T>();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            // Providing again moves the entry to the end; a run service replaces the run's earlier one.
            if (ReferenceEquals(e.Service, service) || (owner == null && e.Owner == null) || Gone(e)) list.RemoveAt(i);
        }
        list.Add(new Entry(service, owner));
    }

    internal T? Resolve<T>() where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= _byType.Length || _byType[slot] is not { } list) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.Owner == null) return (T)e.Service;
            if (Gone(e)) { list.RemoveAt(i); continue; }
            if (e.Owner.IsAttached && e.Owner.gameObject.activeInHierarchy) return (T)e.Service;
        }
        return null;
    }

    internal void Withdraw<T>(T service) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= _byType.Length || _byType[slot] is not { } list) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i].Service, service)) list.RemoveAt(i);
    }

    /// <summary>Drops the entries of destroyed owners (after a scene is unloaded).</summary>
    internal void ReleaseGone()
    {
        foreach (var list in _byType) list?.RemoveAll(Gone);
    }

    /// <summary>How many live entries there are (what a scene left behind, for tests and the run report).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var list in _byType)
                if (list != null)
                    foreach (var e in list)
                        if (!Gone(e)) n++;
            return n;
        }
    }

    static bool Gone(Entry e) => e.Owner is { destroyed: true };
}
