/*
 * Plays the ride's sound effects from sources and clips held in public fields. Short cues go
 * through PlayOn, which lays them over whatever the source is already playing. Thunder, screams
 * and voices instead put a clip chosen by Pick on their source and start it. The saved skin
 * decides whether crash screams and voices come from the female or the male set. Interface beeps
 * use the source returned by Ui.
 */
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// The scene's sound cues: each plays once on its source; a missing clip or source skips the cue.
public partial class Manager
{
    /// <summary>The interface's own sounds (the pause panel's plop, the beeps): heard while the pause holds the rest down.</summary>
    public AudioSource? audioUi;
    public AudioSource? audioS, audioScream, audioVoices, audioMetalHit, audioSource_horn, audioClosePassScream, aSp_detector;
    public AudioClip? sound_ui_07_beep, sound_ui_07_click, sound_ui_15_beep, sound_ui_16_beep;
    public AudioClip? sound_combohit, sound_countscore, sound_countmoney, sound_fireworks, sound_timerTick, sound_slowdown;
    public AudioClip? sound_cinematic_boom, sound_shiny, sound_plop, sound_photo, sound_police_horn, police_detector;
    public AudioClip?[] sound_thunders = [];
    public AudioClip?[] sound_closepass_screams = [];
    public AudioClip?[] sound_metal_hit = [];
    public AudioClip?[] sound_screams_female = [], sound_screams_male = [];
    public AudioClip?[] sound_voices_female = [], sound_voices_male = [];
    /// <summary>Rider skins that are women (their screams and voices are female).</summary>
    public int[] femaleSkins = [1, 4, 10, 11];

    /// <summary>
    /// PlayOneShot leaves the source's own clip alone and mixes with sounds in progress, so the
    /// many cues that share audioS can overlap without cutting each other off.
    /// </summary>
    static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (!source || clip == null) return;
        source!.PlayOneShot(clip);
    }

    /// <summary>
    /// Without an interface source the beeps still sound, through audioS.
    /// </summary>
    AudioSource? Ui => audioUi ? audioUi : audioS;

    /// <summary>
    /// An empty set gives null, which callers take as no cue. Otherwise the index runs from 0 to
    /// Length - 1, so three clips give 0, 1 or 2.
    /// </summary>
    static AudioClip? Pick(AudioClip?[] set) => set.Length == 0 ? null : set[ShowRandom.Range(0, set.Length)];

    public void Audio_UI_07_Beep() => PlayOn(Ui, sound_ui_07_beep);
    public void Audio_UI_07_Click() => PlayOn(Ui, sound_ui_07_click);
    public void Audio_UI_15_Beep() => PlayOn(Ui, sound_ui_15_beep);
    public void Audio_UI_16_Beep() => PlayOn(Ui, sound_ui_16_beep);
    public void ComboHitPlayEffectsound() => PlayOn(audioS, sound_combohit);
    public void Audio_Tutorial() => PlayOn(audioS, sound_combohit);
    public void CountScorePlayEffectsound() => PlayOn(audioS, sound_countscore);
    public void CashregisterPlayEffectsound() => PlayOn(audioS, sound_countmoney);
    public void FireworksPlayEffectsound() => PlayOn(audioS, sound_fireworks);
    public void TimerTickPlayEffectsound() => PlayOn(audioS, sound_timerTick);
    public void TimerFinishedPlayEffectsound() => PlayOn(audioS, sound_slowdown);
    public void Audio_CinematicBoom() => PlayOn(audioS, sound_cinematic_boom);
    public void Audio_Photo() => PlayOn(audioS, sound_photo);

    public void Audio_Shiny()
    {
        if (SettingsStore.HasKey(Keys.RconfReviveShiny)) PlayOn(audioS, sound_shiny);
    }

    /// <summary>
    /// Thunder becomes the clip of audioS itself, so a second call replaces the first one.
    /// </summary>
    public void Audio_Random_Thunder()
    {
        var clip = Pick(sound_thunders);
        if (!audioS || clip == null) return;
        audioS!.clip = clip;
        audioS.Play();
    }

    /// <summary>
    /// A scream still in progress is left to finish, so several close passes in a row give one
    /// scream and not a chain of cut-off starts.
    /// </summary>
    public void Audio_ClosePass_Scream()
    {
        if (!audioClosePassScream || audioClosePassScream!.isPlaying) return;
        var clip = Pick(sound_closepass_screams);
        if (clip == null) return;
        audioClosePassScream.clip = clip;
        audioClosePassScream.Play();
    }

    public void Audio_Metal_Hit() => PlayOn(audioMetalHit, Pick(sound_metal_hit));

    /// <summary>
    /// Looks for the saved skin number in femaleSkins: skin 4 is found and gives true, skin 5 is
    /// not and gives false.
    /// </summary>
    bool RiderIsFemale() => Array.IndexOf(femaleSkins, SettingsStore.GetInt(Keys.SelectedSkin)) >= 0;

    public void Audio_Crash_Scream()
    {
        if (!audioScream) return;
        bool female = RiderIsFemale();
        var clip = Pick(female ? sound_screams_female : sound_screams_male);
        if (clip == null) return;
        // Inside minDistance a source plays at full level and beyond it fades, so male screams (4)
        // carry farther than female ones (1.5).
        audioScream!.minDistance = female ? 1.5f : 4f;
        audioScream.clip = clip;
        audioScream.Play();
    }

    public void Audio_Voices()
    {
        if (!audioVoices) return;
        bool female = RiderIsFemale();
        var clip = Pick(female ? sound_voices_female : sound_voices_male);
        if (clip == null) return;
        audioVoices!.minDistance = female ? 1.5f : 4f;
        // The female voices are also played at half volume, which the crash screams are not.
        audioVoices.volume = female ? 0.5f : 1f;
        audioVoices.clip = clip;
        audioVoices.Play();
    }

    public void Audio_Police_Detector_Beep() => PlayOn(aSp_detector, police_detector);

    /// <summary>Music on or off while the rider lies crashed (the rider calls it).</summary>
    public void Set_Mute_Music(bool mute)
    {
        if (audio_endmusic.Alive()) audio_endmusic.mute = mute;
    }
}
