using System.Runtime.CompilerServices;

namespace Lanesplit.Platform;

/// <summary>
/// What one engine draws: its renderers, cameras, lights and particle systems (registered as they attach,
/// removed as they are destroyed), its render settings and quality level. A new engine starts a new world.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<Engine, RenderWorld> Worlds = new();
    static Engine? _lastEngine;
    static RenderWorld? _lastWorld;

    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly RenderSettingsData Settings = new();
    internal int QualityLevel = QualitySettings.DefaultLevel;

    RenderWorld(Engine engine)
    {
        // Lighting and fog belong to the scene: a single scene load starts from the defaults again.
        engine.ResetHooks.Add(() => Settings.Reset());
    }

    /// <summary>The world of the current engine.</summary>
    public static RenderWorld Current
    {
        get
        {
            var e = Engine.Current;
            if (ReferenceEquals(e, _lastEngine) && _lastWorld != null) return _lastWorld;
            var w = Worlds.GetValue(e, en => new RenderWorld(en));
            _lastEngine = e;
            _lastWorld = w;
            return w;
        }
    }

    internal static void Remove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        // Order does not matter for drawing; swap-remove keeps it cheap with many renderers.
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
