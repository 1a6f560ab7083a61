using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The ears of the scene, usually on the camera, plus the game's master volume and the global pause of sound.
/// When no listener is active, the main camera stands in (or <see cref="Fallback"/>, when set).
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float _volume = 1f;
    static readonly List<AudioListener> Active = new();

    static AudioListener()
    {
        // Master volume and pause belong to one run of the game: a fresh engine starts at full volume.
        Engine.EngineRestarted += _ => { _volume = 1f; pause = false; Active.Clear(); };
    }

    /// <summary>Master volume, 0 … 1; every source is scaled by it.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, every source (except those that ignore it) holds its place and is silent.</summary>
    public static bool pause { get; set; }

    /// <summary>Where sound is heard from when no listener component is active; null: the main camera.</summary>
    public static Func<Transform?>? Fallback { get; set; }

    /// <summary>The most recently enabled active listener, or null.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = Active.Count - 1; i >= 0; i--)
            {
                var l = Active[i];
                if (l && l.isActiveAndEnabled) return l;
                Active.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>The pose sound is heard from: the current listener, else the fallback (the main camera); false when there is neither.</summary>
    public static bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        Transform? t = Current?.transform;
        if (t == null)
        {
            var f = Fallback != null ? Fallback() : Camera.main?.transform;
            if (f != null && !f.destroyed) t = f;
        }
        if (t == null) { position = default; rotation = Quaternion.Identity; return false; }
        position = t.position;
        rotation = t.rotation;
        return true;
    }

    public override void OnEnable() { Active.Remove(this); Active.Add(this); }
    public override void OnDisable() => Active.Remove(this);
}
