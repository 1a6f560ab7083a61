/*
 * Tests AudioSource as a model of playing sounds, without a device: its voices list, playback
 * time, gain and pan. Scene loads one object with a source configured by the arguments, and the
 * tests then play, pause or move it while the headless host advances the clock. A voice lives from
 * its start until its clip has run out or the source is stopped. Master volume and pause are
 * static on AudioListener, so they act on all sources at once and must be reset when a new host is
 * created.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times rate, so the clip's length comes out as the requested
    /// seconds; the samples are silent.
    /// </summary>
    static AudioClip Tone(float seconds, int rate = 8000) => new("tone", new float[(int)(seconds * rate)], rate);

    /// <summary>Builds a one-object scene with a source and loads it.</summary>
    static AudioSource Scene(GameHost host, AudioClip clip, bool loop = false, bool playOnAwake = false)
    {
        AudioSource? src = null;
        SceneManager.Register("AudioTest", 0, _ =>
        {
            var go = new GameObject("Speaker");
            // The fields are set in the callback because playOnAwake has to be known, with its
            // clip, by the time the component wakes.
            src = go.AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; s.playOnAwake = playOnAwake; });
        });
        host.LoadScene("AudioTest");
        return src!;
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]    // plain
    [InlineData(0f, 1f, 0.5f)]    // a frozen game keeps its sounds: they run on the real clock
    [InlineData(1f, 2f, 0.25f)]   // twice the pitch, half the time
    public void A_non_looping_clip_stops_playing_when_it_has_played_through(float timeScale, float pitch, float expectedSeconds)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(0.5f));
        src.pitch = pitch;
        Time.timeScale = timeScale;
        src.Play();
        Assert.True(src.isPlaying);
        // Stops 0.05 s short of the expected end, and the next run goes 0.05 s past it. src.time
        // counts clip seconds, not real ones: at pitch 2, 0.2 s of running puts it near 0.4.
        host.RunSeconds(expectedSeconds - 0.05f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, expectedSeconds * pitch - 0.1f, expectedSeconds * pitch);
        host.RunSeconds(0.1f);
        Assert.False(src.isPlaying);
        Assert.Empty(src.voices);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_time()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(0.3f), loop: true, playOnAwake: true);
        Assert.True(src.isPlaying);   // played on awake
        host.RunSeconds(2f);
        Assert.True(src.isPlaying);
        // Two seconds is more than six rounds of the 0.3 s clip, so the time must have wrapped.
        Assert.InRange(src.time, 0f, 0.3f);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_each_other_and_stop_with_the_source()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(2f), loop: true);
        var bang = Tone(0.2f);
        src.PlayOneShot(bang, 0.5f);
        Assert.True(src.isPlaying);
        host.RunSeconds(0.1f);
        src.PlayOneShot(bang);
        src.Play();
        // Two one-shots and the main clip: starting the main clip must not cut off the shots.
        Assert.Equal(3, src.voices.Count);
        Assert.Contains(src.voices, v => v.oneShot && v.volumeScale == 0.5f);
        // The first shot is now 0.25 s old and the second 0.15 s, against a length of 0.2 s.
        host.RunSeconds(0.15f);                          // the first shot is over, the second is not
        Assert.Equal(2, src.voices.Count);
        host.RunSeconds(0.1f);
        Assert.Single(src.voices);
        Assert.False(src.voices[0].oneShot);
        src.PlayOneShot(bang);
        src.Stop();
        Assert.False(src.isPlaying);
        // A flood of one-shots keeps the newest few and the main clip.
        src.Play();
        // Each shot gets its own volume scale, which serves as a label: the last one, 49 / 50,
        // must be the newest survivor at the end of the list.
        for (int i = 0; i < 50; i++) src.PlayOneShot(bang, i / 50f);
        Assert.Equal(AudioSource.MaxOneShots + 1, src.voices.Count);
        // The main clip stays at index 0 and is not counted against MaxOneShots.
        Assert.False(src.voices[0].oneShot);
        Assert.Equal(49 / 50f, src.voices[^1].volumeScale);
    }

    [Fact]
    public void Each_start_is_a_new_voice_so_the_host_restarts_the_sound()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(1f));
        src.Play();
        long first = src.voices[0].id;
        host.RunFrames(3);
        src.Play();
        // Replaying the same clip must give a new id, as the id is what tells this start from the
        // one before.
        Assert.NotEqual(first, src.voices[0].id);
        Assert.Equal(0f, src.time);
        src.clip = Tone(1f);                             // a new clip stops the old one
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_comes_back_with_its_clip_when_it_plays_on_awake()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(1f), loop: true, playOnAwake: true);
        Assert.Contains(src, AudioSystem.Current.Sources);
        src.enabled = false;
        Assert.False(src.isPlaying);
        Assert.DoesNotContain(src, AudioSystem.Current.Sources);
        // While the source is disabled, neither Play nor PlayOneShot may start anything.
        src.Play();
        src.PlayOneShot(Tone(0.1f));
        Assert.False(src.isPlaying);
        // The object is switched off before the source is enabled, to show that both must be on
        // before the clip starts again.
        src.gameObject.SetActive(false);
        src.enabled = true;
        Assert.False(src.isPlaying);                     // the object is still off
        src.gameObject.SetActive(true);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_the_listener_pause_freezes_every_source()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(1f));
        src.Play();
        host.RunSeconds(0.3f);
        src.Pause();
        Assert.False(src.isPlaying);
        // Read while paused; this position must come back unchanged after the wait.
        float at = src.time;
        host.RunSeconds(0.5f);
        src.UnPause();
        Assert.True(src.isPlaying);
        Assert.Equal(at, src.time, 3);
        AudioListener.pause = true;
        host.RunSeconds(2f);
        // A listener pause freezes the time but leaves isPlaying true, unlike Pause on the source
        // itself, which makes it false.
        Assert.True(src.isPlaying);
        Assert.Equal(at, src.time, 3);
        AudioListener.pause = false;
        // About 0.7 s of the clip is left, so one more second plays it out.
        host.RunSeconds(1f);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// Gain falls as minimum distance over distance, and the blend mixes that with full volume.
    /// With a minimum of 5, distance 10 gives 0.5, and a blend of 0.5 gives halfway between 1 and
    /// 0.5, so 0.75. Past the maximum of 500 it stays at 5 / 500 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]     // a 2D source ignores distance
    [InlineData(1f, 3f, 1f)]      // inside the minimum distance
    [InlineData(1f, 10f, 0.5f)]   // twice the minimum distance: half as loud
    [InlineData(1f, 1000f, 0.01f)] // beyond the maximum (500) the fade stops
    [InlineData(0.5f, 10f, 0.75f)]
    public void Loudness_falls_with_distance_by_the_spatial_blend(float blend, float distance, float expected)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(1f));
        src.spatialBlend = blend;
        src.minDistance = 5f;
        src.transform.position = new Vector3(0, 0, distance);
        src.GetGainAndPan(true, Vector3.Zero, Quaternion.Identity, out float gain, out float pan);
        Assert.Equal(expected, gain, 3);
        Assert.Equal(0f, pan, 3);                        // straight ahead
    }

    [Fact]
    public void Master_volume_mute_and_side_set_gain_and_pan()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(1f));
        src.spatialBlend = 1f;
        src.volume = 0.8f;
        src.transform.position = new Vector3(1, 0, 0);   // to the listener's right (+x)
        AudioListener.volume = 0.5f;
        src.GetGainAndPan(true, Vector3.Zero, Quaternion.Identity, out float gain, out float pan);
        // Source volume 0.8 times master volume 0.5; at distance 1 nothing more is lost.
        Assert.Equal(0.4f, gain, 3);
        Assert.True(pan > 0.5f);
        // Facing the riding direction (−x, yaw 270°) the right is +z, the left −z.
        var riding = GameMath.EulerRotation(0, 270, 0);
        src.transform.position = new Vector3(0, 0, 1);
        src.GetGainAndPan(true, Vector3.Zero, riding, out _, out pan);
        // Pan depends on the listener's rotation, not on world axes: the source is at x = 0 here
        // and is still heard on the right.
        Assert.True(pan > 0.5f);
        src.transform.position = new Vector3(0, 0, -1);
        src.GetGainAndPan(true, Vector3.Zero, riding, out _, out pan);
        Assert.True(pan < -0.5f);
        src.mute = true;
        src.GetGainAndPan(true, Vector3.Zero, Quaternion.Identity, out gain, out _);
        Assert.Equal(0f, gain);
        // Master volume is clamped when set, so 7 reads back as 1.
        AudioListener.volume = 7f;
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void A_new_host_starts_at_full_master_volume()
    {
        // The inner block disposes the first host before the second is created, leaving the
        // changed static values behind for the new host to reset.
        using (var first = GameHost.CreateHeadless(new GameHostOptions()))
        {
            AudioListener.volume = 0.2f;
            AudioListener.pause = true;
        }
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void A_copy_of_a_playing_source_plays_its_own_sound()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var src = Scene(host, Tone(1f), loop: true, playOnAwake: true);
        host.RunSeconds(0.5f);
        var copy = GameObject.Instantiate(src.gameObject).GetComponent<AudioSource>()!;
        Assert.True(copy.isPlaying);
        Assert.NotEqual(src.voices[0].id, copy.voices[0].id);
        // The copy starts its clip from the beginning, although the original is already half a
        // second in.
        Assert.Equal(0f, copy.time);
        src.Stop();
        Assert.True(copy.isPlaying);
    }

    [Fact]
    public void Clip_data_is_kept_in_range()
    {
        // Four samples per channel in two channels make 8 floats, but the length counts samples
        // per channel: 4 / 100 = 0.04 s.
        var clip = AudioClip.Create("c", 4, 2, 100);
        Assert.Equal(4, clip.samples);
        Assert.Equal(0.04f, clip.length, 5);
        // The offset also counts samples per channel, so 1 skips two floats. Then 2 is clamped to
        // 1, -3 to -1, and NaN becomes 0.
        clip.SetData(new[] { 2f, -3f, float.NaN, 0.5f }, 1);
        Assert.Equal(new[] { 0f, 0f, 1f, -1f, 0f, 0.5f, 0f, 0f }, clip.Data.ToArray());
        // Three floats cannot be divided evenly between two channels, so the constructor must
        // refuse them.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 100, 2));
    }
}

/// <summary>
/// Covers the one-call way to play a sound in space, where the source's object is created for the
/// sound and must vanish with it.
/// </summary>
public class PlayClipAtPointTests
{
    [Fact]
    public void A_sound_played_at_a_point_removes_its_object_when_it_is_over()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        SceneManager.Register("PointTest", 0, _ => { });
        host.LoadScene("PointTest");
        // 800 samples at 8000 per second last 0.1 s, well under the half second run below.
        var src = AudioSource.PlayClipAtPoint(new AudioClip("coin", new float[800], 8000), new Vector3(5, 0, 0))!;
        Assert.True(src.isPlaying);
        Assert.Equal(1f, src.spatialBlend);
        host.RunSeconds(0.5f);
        // A destroyed object converts to false, so this checks removal and not just silence.
        Assert.False(src.gameObject);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }
}
