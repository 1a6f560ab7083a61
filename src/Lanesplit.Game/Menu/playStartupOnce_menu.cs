#pragma warning disable CS8981 // the start-up sound's component keeps its lower-case name
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The menu's start-up sound: it plays by itself with the first menu of a run only. When the component is
/// switched off (the menu is left) it clears the source's play-on-awake, and later menus of the run find it so.
/// </summary>
public sealed class playStartupOnce_menu : Behaviour
{
    /// <summary>The start-up sound has had its turn in this run.</summary>
    public static bool played;

    AudioSource? _source;

    // One run, one start-up sound: a new engine is a new run.
    static playStartupOnce_menu() => Engine.EngineRestarted += _ => played = false;

    public override void Awake()
    {
        _source = GetComponent<AudioSource>();
        if (played && _source != null)
        {
            _source.playOnAwake = false;
            _source.Stop();
        }
    }

    public override void OnDisable() => Done();

    public override void OnDestroy() => Done();

    void Done()
    {
        if (_source != null) _source.playOnAwake = false;
        played = true;
    }
}
