/*
 * Checks how AudioMixer turns the game's audio sources into voices on a device, using a fake
 * device that records every start. Scene builds a listener and a looping source and puts a mixer
 * over the fake; Frame then steps the game once and updates the mixer once. That pairing matters,
 * since a mixer update without a game frame before it counts as the game standing still. Tests
 * change the source or listener, run Frame and read what the voice was told.
 */
using System.Numerics;
using Lanesplit.Desktop.Audio;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Keeps the last values the mixer sent. Stop only sets a flag, so a stopped voice can still be
    /// inspected.
    /// </summary>
    sealed class FakeVoice(AudioClip clip, bool loop, float start) : IDeviceVoice
    {
        public readonly AudioClip Clip = clip;
        public readonly float StartedAt = start;
        public float Gain, Pitch, Pan;
        public bool Paused, Stopped;
        public bool Looping => loop;
        public void Set(float gain, float pitch, float pan) { Gain = gain; Pitch = pitch; Pan = pan; }
        public void SetPaused(bool paused) => Paused = paused;
        public void Stop() => Stopped = true;
    }

    sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Voices are never removed, so the count also reveals an unwanted restart.
        /// </summary>
        public readonly List<FakeVoice> Started = new();
        public bool Fail;
        public IDeviceVoice Start(AudioClip clip, bool loop, float startSeconds)
        {
            if (Fail) throw new InvalidOperationException("device gone");
            var v = new FakeVoice(clip, loop, startSeconds);
            Started.Add(v);
            return v;
        }
        public void Tick() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Silent samples at 1000 per second, so the length in seconds is s; only timing matters here.
    /// </summary>
    static AudioClip Clip(float s) => new("c", new float[(int)(s * 1000)], 1000);

    /// <summary>
    /// The source sits 10 from the listener with a minimum distance of 5, so its starting gain is 5
    /// / 10 = 0.5. It begins to play without a call to Play.
    /// </summary>
    static (AudioSource src, AudioMixer mixer, FakeDevice dev) Scene(GameHost host)
    {
        AudioSource? src = null;
        SceneManager.Register("MixTest", 0, _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            var go = new GameObject("Bike");
            go.transform.position = new Vector3(0, 0, 10);
            src = go.AddComponent<AudioSource>(s => { s.clip = Clip(1f); s.loop = true; s.spatialBlend = 1f; s.minDistance = 5f; });
        });
        host.LoadScene("MixTest");
        var dev = new FakeDevice();
        return (src!, new AudioMixer(dev), dev);
    }

    void Frame(GameHost host, AudioMixer m) { host.RunFrames(1); m.Update(); }

    [Fact]
    public void A_looping_source_starts_one_device_loop_that_follows_its_volume_pitch_and_place()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (src, mixer, dev) = Scene(host);
        Frame(host, mixer);
        // A second frame with nothing changed must reuse the running voice, which Assert.Single
        // then confirms.
        Frame(host, mixer);
        var v = Assert.Single(dev.Started);
        Assert.True(v.Looping);
        Assert.Equal(0.5f, v.Gain, 3);                   // 10 away, full volume within 5
        src.pitch = 1.7f;
        src.volume = 0.5f;
        // At distance 3 the source is inside its minimum of 5, so distance no longer lowers the
        // gain and only the volume of 0.5 remains.
        src.transform.position = new Vector3(-3, 0, 0);  // left of the listener
        Frame(host, mixer);
        Assert.Equal(1.7f, v.Pitch);
        Assert.Equal(0.5f, v.Gain, 3);
        Assert.True(v.Pan < 0f);
        // Beyond what the device is given: the mixer must cap the pitch before passing it on.
        src.pitch = 9f;
        Frame(host, mixer);
        Assert.Equal(AudioMixer.MaxDevicePitch, v.Pitch);
        src.enabled = false;
        Frame(host, mixer);
        Assert.True(v.Stopped);
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void One_shots_play_once_and_stop_on_the_device_when_their_clip_is_over()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (src, mixer, dev) = Scene(host);
        // Ends the loop before the first mixer update, so the one-shot is the only voice the
        // device ever starts.
        src.Stop();
        src.PlayOneShot(Clip(0.1f), 0.5f);
        Frame(host, mixer);
        var shot = Assert.Single(dev.Started);
        Assert.False(shot.Looping);
        // Volume scale 0.5 times the distance factor 0.5.
        Assert.Equal(0.25f, shot.Gain, 3);
        for (int i = 0; i < 10; i++) Frame(host, mixer);
        Assert.True(shot.Stopped);
        Assert.Single(dev.Started);                      // never restarted
    }

    [Fact]
    public void Listener_pause_holds_device_voices_and_master_volume_scales_them()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (src, mixer, dev) = Scene(host);
        Frame(host, mixer);
        var v = dev.Started[0];
        AudioListener.pause = true;
        AudioListener.volume = 0.5f;
        Frame(host, mixer);
        Assert.True(v.Paused);
        // The distance factor 0.5 times the master volume 0.5; the gain is updated even while the
        // voice is paused.
        Assert.Equal(0.25f, v.Gain, 3);
        AudioListener.pause = false;
        Frame(host, mixer);
        Assert.False(v.Paused);
        Assert.False(v.Stopped);
    }

    [Fact]
    public void Sound_holds_while_the_host_stops_stepping_the_game()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (src, mixer, dev) = Scene(host);
        Frame(host, mixer);
        var v = dev.Started[0];
        mixer.Update();                                  // no game frame in between: the window lost focus
        mixer.Update();
        // The voice is paused rather than stopped, so the next game frame can resume it without a
        // second start.
        Assert.True(v.Paused);
        Assert.False(v.Stopped);
        Frame(host, mixer);
        Assert.False(v.Paused);
        Assert.Single(dev.Started);
    }

    [Fact]
    public void Switching_looping_off_restarts_the_sound_as_a_single_play_from_where_it_is()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (src, mixer, dev) = Scene(host);
        // Lets the loop get about a third of a second into its 1 s clip, so a restart from the
        // beginning would fall outside the range checked below.
        for (int i = 0; i < 20; i++) Frame(host, mixer);
        src.loop = false;
        Frame(host, mixer);
        Assert.Equal(2, dev.Started.Count);
        Assert.True(dev.Started[0].Stopped);
        Assert.False(dev.Started[1].Looping);
        Assert.InRange(dev.Started[1].StartedAt, 0.3f, 0.4f);
    }

    [Fact]
    public void A_device_that_refuses_a_sound_does_not_stop_the_frame()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var (src, mixer, dev) = Scene(host);
        // Start now throws. The mixer must swallow this, count nothing as playing, and try the
        // same source again on a later update.
        dev.Fail = true;
        Frame(host, mixer);
        Assert.Equal(0, mixer.PlayingCount);
        dev.Fail = false;
        Frame(host, mixer);
        Assert.Equal(1, mixer.PlayingCount);
    }
}
