/*
 * Composes two loops out of MIDI note tables and synthesised drums. Garage and Ride work alike:
 * they fill separate pad, bass, melody and drum buffers of exactly the loop's length, filter some
 * of them, mix them, cut the lowest rumble and set the peak level. Everything is written with
 * wrap-around indexes, and FilterLoop treats the buffer as a circle, so each step has to keep the
 * loop closed. The buffer length comes from the bar count, while the chord loops cover a fixed 32
 * beats, so the two must agree.
 */
using static Lanesplit.Game.Content.Sounds.Synth;

namespace Lanesplit.Game.Content.Sounds;

/// <summary>
/// The two music loops: a relaxed one for the garage and a driving one for the ride. Each is a whole number
/// of bars; notes that ring past the end are folded round to the start, so the loop point is inaudible.
/// </summary>
internal static class Music
{
    static float[] Kick()
    {
        var b = new float[N(0.35f)];
        Partial(b, 0f, 115f, 1f, 0.12f, 0.001f, 45f);
        var click = Filter(WhiteNoise(N(0.01f), 201), 'b', 3000f);
        Mix(b, click, 0.15f);
        return FadeEnds(b, 0.0005f, 0.05f);
    }

    static float[] Snare()
    {
        var b = Filter(WhiteNoise(N(0.2f), 202), 'b', 1900f, 0.6f);
        Envelope(b, t => MathF.Exp(-t / 0.05f) * 0.6f);
        Partial(b, 0f, 190f, 0.5f, 0.05f, 0.001f);
        return FadeEnds(b, 0.0005f, 0.03f);
    }

    static float[] Hat(bool open)
    {
        // The open hat lasts 0.2 s with a 70 ms decay, the closed one 0.05 s with 15 ms. About 6%
        // and 4% of the level is left at the cut, which the end fade takes away.
        var b = Filter(WhiteNoise(N(open ? 0.2f : 0.05f), open ? 204 : 203), 'h', 7000f);
        float d = open ? 0.07f : 0.015f;
        Envelope(b, t => MathF.Exp(-t / d) * 0.35f);
        return FadeEnds(b, 0.0005f, 0.01f);
    }

    static void AddWrapped(float[] into, float[] sound, float atSeconds, float gain)
    {
        // The start time must not be negative, or the index would be. In a 15 s loop, a 0.35 s
        // sound placed at 14.9 s puts its last 0.25 s at the beginning.
        int at = N(atSeconds);
        for (int i = 0; i < sound.Length; i++) into[(at + i) % into.Length] += sound[i] * gain;
    }

    /// <summary>Filters a loop as if it had always been playing, so the filter leaves no seam.</summary>
    static void FilterLoop(float[] buf, char kind, float cutoff, float q = 0.707f)
    {
        var f = new Biquad(kind, cutoff, q);
        // The first pass throws its output away and only brings the filter to the state it has at
        // the loop's end. The second then starts from there instead of from silence.
        foreach (var v in buf) f.Step(v);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Step(buf[i]);
    }

    static void Chord(float[] buf, float at, float dur, int[] notes, float amp)
    {
        foreach (var m in notes)
        {
            // Two voices a hair apart in pitch beat slowly against each other, which widens the
            // chord.
            Note(buf, at, dur, MidiHz(m), amp, 'w', 0.25f, 0.6f, wrap: true);
            Note(buf, at, dur, MidiHz(m), amp, 'w', 0.25f, 0.6f, wrap: true, detune: 0.005f);
        }
    }

    public static float[] Garage()
    {
        const float bpm = 92f, beat = 60f / bpm;
        const int bars = 8;
        // 32 beats of 60/92 s, about 20.9 s.
        int n = N(bars * 4 * beat);
        var pad = new float[n];
        var keys = new float[n];
        var bass = new float[n];
        var drums = new float[n];
        // Am7 – Fmaj7 – C – G, two bars each
        int[][] chords = { new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 60, 64, 67 }, new[] { 55, 59, 62, 67 } };
        int[] roots = { 45, 41, 48, 43 };
        for (int c = 0; c < 4; c++)
        {
            float at = c * 8 * beat;
            Chord(pad, at, 8 * beat - 0.3f, chords[c], 0.08f);
            for (int b = 0; b < 8; b++)
            {
                float t = at + b * beat;
                // Even beats are held and odd ones are short. The eighth beat goes up seven
                // semitones to the fifth: over the first chord, 45 - 12 + 7 = 40.
                Note(bass, t, beat * (b % 2 == 0 ? 0.9f : 0.45f), MidiHz(roots[c] - 12 + (b == 7 ? 7 : 0)), 0.5f, 't', 0.01f, 0.15f, wrap: true);
                // A soft electric-piano arpeggio on the off-beats
                int m = chords[c][(b * 3) % 4] + 12;
                // (b * 3) % 4 runs 0, 3, 2, 1, so after the lowest note the figure steps down from
                // the top of the chord.
                Note(keys, t + beat * 0.5f, beat * 0.4f, MidiHz(m), 0.14f, 's', 0.005f, 0.5f, wrap: true);
                Note(keys, t + beat * 0.5f, beat * 0.4f, MidiHz(m) * 2f, 0.03f, 's', 0.005f, 0.25f, wrap: true);
            }
        }
        var kick = Kick(); var snare = Snare(); var hat = Hat(false);
        for (int b = 0; b < bars * 4; b++)
        {
            float t = b * beat;
            if (b % 4 == 0 || b % 4 == 2) AddWrapped(drums, kick, t, 0.55f);
            // True for b = 6, 14, 22 and 30: an extra soft kick half a beat after the third beat
            // of every second bar.
            if (b % 4 == 2 && b % 8 == 6) AddWrapped(drums, kick, t + beat * 0.5f, 0.3f);
            if (b % 4 == 1 || b % 4 == 3) AddWrapped(drums, snare, t, 0.3f);
            AddWrapped(drums, hat, t + beat * 0.5f, 0.35f);
        }
        FilterLoop(pad, 'l', 1400f);
        FilterLoop(bass, 'l', 500f);
        var mix = new float[n];
        Mix(mix, pad, 1f); Mix(mix, keys, 1f); Mix(mix, bass, 1f); Mix(mix, drums, 1f);
        FilterLoop(mix, 'h', 30f);
        // The peak of the summed parts is not known beforehand, so the level is set last.
        return Normalize(mix, 0.7f);
    }

    public static float[] Ride()
    {
        const float bpm = 128f, beat = 60f / bpm;
        const int bars = 8;
        // 32 beats of 60/128 s, exactly 15 s.
        int n = N(bars * 4 * beat);
        var pad = new float[n];
        var lead = new float[n];
        var bass = new float[n];
        var drums = new float[n];
        // Em – C – G – D, two bars each
        int[][] chords = { new[] { 52, 55, 59, 64 }, new[] { 48, 52, 55, 60 }, new[] { 50, 55, 59, 62 }, new[] { 50, 54, 57, 62 } };
        int[] roots = { 40, 36, 43, 38 };
        // Positions within the chord, up and part of the way back; eight steps fill two beats.
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int c = 0; c < 4; c++)
        {
            float at = c * 8 * beat;
            Chord(pad, at, 8 * beat - 0.2f, chords[c], 0.05f);
            for (int e = 0; e < 16; e++)   // eighth notes
            {
                float t = at + e * beat * 0.5f;
                // The seventh of every eight notes (e = 6 and 14) jumps up an octave.
                Note(bass, t, beat * 0.38f, MidiHz(roots[c] - (e % 4 == 3 ? 0 : 0) + (e % 8 == 6 ? 12 : 0)), 0.45f, 'w', 0.004f, 0.05f, wrap: true);
            }
            for (int s = 0; s < 32; s++)   // sixteenths
            {
                float t = at + s * beat * 0.25f;
                int m = chords[c][arp[s % 8]] + 12;
                float accent = s % 4 == 0 ? 1f : 0.65f;
                Note(lead, t, beat * 0.18f, MidiHz(m), 0.11f * accent, 'q', 0.003f, 0.08f, wrap: true);
            }
        }
        var kick = Kick(); var snare = Snare(); var hat = Hat(false); var open = Hat(true);
        for (int b = 0; b < bars * 4; b++)
        {
            float t = b * beat;
            AddWrapped(drums, kick, t, 0.7f);
            if (b % 2 == 1) AddWrapped(drums, snare, t, 0.45f);
            // The closed hat is silent at s = 2, leaving the half beat to the open hat below.
            for (int s = 0; s < 4; s++) AddWrapped(drums, hat, t + s * beat * 0.25f, s == 2 ? 0f : 0.3f);
            AddWrapped(drums, open, t + beat * 0.5f, 0.3f);
        }
        FilterLoop(pad, 'l', 1800f);
        FilterLoop(bass, 'l', 700f, 1.1f);
        FilterLoop(lead, 'l', 3200f);
        var mix = new float[n];
        Mix(mix, pad, 1f); Mix(mix, lead, 1f); Mix(mix, bass, 1f); Mix(mix, drums, 1f);
        FilterLoop(mix, 'h', 30f);
        return Normalize(mix, 0.7f);
    }
}
