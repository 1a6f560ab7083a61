using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

/// <summary>
/// The ride's music: its own loop on the music bus, under the engine. The music switch is its object: with the
/// music off it is never heard. It gives way (fades out) when the results and their end music come.
/// </summary>
public sealed class RideMusic : Behaviour
{
    public float volume = 0.25f;
    AudioSource? _source;
    float _level;

    public override void Awake()
    {
        _source = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.MusicRide;
            a.loop = true;
            a.volume = 0f;
            a.spatialBlend = 0f;
            a.bus = AudioBus.Music;
            a.playOnAwake = true;
        });
        if (SettingsStore.HasKey(Keys.MusicOff)) gameObject.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (_source == null) return;
        var race = Manager.Instance;
        bool giveWay = race != null && (race.isPanelResults || (race.audio_endmusic != null && race.audio_endmusic.isPlaying));
        _level = GameMath.MoveTowards(_level, giveWay ? 0f : volume, Time.unscaledDeltaTime / 1.5f);
        _source.volume = _level;
    }
}
