/*
 * Plays the city's sounds and logs events for its props. The named cues hand one clip to Cue,
 * while the random ones draw a clip from an array through Pick; both stay silent when the source
 * or clip is missing. Named cues and thunder share audioSmap, whereas screams, metal hits and
 * voices have sources of their own.
 */
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>The city's sound cues and the analytics of its props.</summary>
public partial class mapManager
{
    void Cue(AudioClip? clip)
    {
        if (clip != null && audioSmap != null) audioSmap.PlayOneShot(clip);
    }

    /// <summary>
    /// An empty array gives null, which callers must test; the arrays start empty, so one that is
    /// not filled is simply silent.
    /// </summary>
    static AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[GameRandom.Range(0, clips.Length)];

    public void Audio_Air() => Cue(sound_air);
    public void Audio_AirStop() => Cue(sound_airstop);
    public void Audio_Record() => Cue(sound_record);
    public void Audio_Firering() => Cue(sound_firering);
    public void Audio_Trampoline() => Cue(sound_trampoline);
    public void Audio_Challenge_Confirm() => Cue(sound_challenge_confirm);
    public void Audio_Challenge_Error() => Cue(sound_challenge_error);
    public void Audio_Challenge_Typing() => Cue(sound_challenge_typing);
    public void CountScorePlayEffectsound() => Cue(sound_countscore);
    public void CashregisterPlayEffectsound() => Cue(sound_countmoney);
    public void FireworksPlayEffectsound() => Cue(sound_fireworks);
    public void Audio_CinematicBoom() => Cue(sound_cinematic_boom);
    public void Audio_PlopMap() => Cue(sound_plopMap);

    public void Audio_Random_Thunder()
    {
        // Thunder is set as the source's own clip and started with Play, so a later thunder takes
        // the place of the earlier one.
        if (audioSmap == null || Pick(sound_thunders) is not { } clip) return;
        audioSmap.clip = clip;
        audioSmap.Play();
    }

    public void Audio_ClosePass_Scream()
    {
        // A scream still playing blocks the next, so close passes in quick succession do not pile
        // up.
        if (audioClosePassScream == null || audioClosePassScream.isPlaying || bustedShown) return;
        if (Pick(sound_closepass_screams) is { } clip) audioClosePassScream.PlayOneShot(clip);
    }

    public bool isAudioMetalHitPlaying => audioMetalHit != null && audioMetalHit.isPlaying;

    public void Audio_Metal_Hit()
    {
        // No isPlaying test here, so hits can overlap; a caller can check isAudioMetalHitPlaying
        // first.
        if (audioMetalHit == null || bustedShown) return;
        if (Pick(sound_metal_hit) is { } clip) audioMetalHit.PlayOneShot(clip);
    }

    public void Audio_Crash_Scream()
    {
        if (audioScream != null && Pick(sound_crash_screams) is { } clip) audioScream.PlayOneShot(clip);
    }

    public void Audio_Voices()
    {
        if (audioVoices != null && Pick(sound_voices) is { } clip) audioVoices.PlayOneShot(clip);
    }

    // ---- analytics of the props ----

    static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void zCloud_Wyskocznia() => cloud_init.Loganal("ramp_city");
    /// <summary>
    /// The number is appended as it comes: "3" logs "ramp_city3".
    /// </summary>
    public void zCloud_Wyskocznia_nmb(string number) => cloud_init.Loganal("ramp_city" + number);
    public void zCloud_Firering(string number) => cloud_init.Loganal("firering_city" + number);
    public void zCloud_Trampoline(string number) => cloud_init.Loganal("trampoline_city" + number);
    public void zCloud_TrainOn() => cloud_init.Loganal("train_on_city");
    public void zCloud_TrainOff() => cloud_init.Loganal("train_off_city");
    public void zCloud_PoliceChaseBusted() => cloud_init.Loganal("chase_busted_city");

    internal static string Number(int n) => N(n);
}
