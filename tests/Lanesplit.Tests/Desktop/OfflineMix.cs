using Lanesplit.Desktop.Audio;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// The game's sound rendered with no device: after each game frame the scene's sources go to the real mixer,
/// which renders exactly the frame's length of sound, as the output thread would. A frame can also be made to
/// last longer than the game's step (a hitch): the sound then runs on without the game, as it does in the window.
/// </summary>
sealed class OfflineMix
{
    public const int Rate = 48000;
    public readonly SoftwareMixer Soft = new(Rate);
    public readonly AudioMixer Mixer;
    readonly List<float> _out = new();
    float[] _block = new float[2 * Rate / 10];
    double _owed;

    /// <summary>Sample frames during which the test said a sound must be heard (the engine running).</summary>
    public readonly List<(int from, int to)> MustSound = new();

    public OfflineMix() { Mixer = new AudioMixer(Soft); }

    public int Frames => _out.Count / 2;
    public ReadOnlySpan<float> Samples => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_out);

    /// <summary>One game frame of 1/60 s, then the sound of <paramref name="wallSeconds"/> (default: the frame).</summary>
    public void Frame(GameHost host, float wallSeconds = GameHost.HeadlessFrame, bool mustSound = false)
    {
        host.RunFrames(1);
        Mixer.Update();
        Render(wallSeconds, mustSound);
    }

    /// <summary>Sound with no game frame in between, as while the game thread is busy.</summary>
    public void Render(float seconds, bool mustSound = false)
    {
        _owed += seconds * Rate;
        int n = (int)_owed;
        _owed -= n;
        if (_block.Length < 2 * n) _block = new float[2 * n];
        var span = _block.AsSpan(0, 2 * n);
        int start = Frames;
        Soft.Render(span);
        foreach (var v in span) _out.Add(v);
        if (mustSound && n > 0) MustSound.Add((start, start + n));
    }

    public float Peak()
    {
        float p = 0f;
        foreach (var v in Samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>The longest run, in seconds, of (near) digital silence inside the stretches that must sound.</summary>
    public double LongestGap()
    {
        var s = Samples;
        int longest = 0;
        foreach (var (from, to) in Merge(MustSound))
        {
            int run = 0;
            for (int f = from; f < to; f++)
            {
                bool quiet = MathF.Abs(s[2 * f]) < 1e-4f && MathF.Abs(s[2 * f + 1]) < 1e-4f;
                run = quiet ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
        }
        return longest / (double)Rate;
    }

    static IEnumerable<(int, int)> Merge(List<(int from, int to)> spans)
    {
        int a = -1, b = -1;
        foreach (var (f, t) in spans)
        {
            if (f <= b) { b = Math.Max(b, t); continue; }
            if (a >= 0) yield return (a, b);
            (a, b) = (f, t);
        }
        if (a >= 0) yield return (a, b);
    }

    /// <summary>Level (dBFS, RMS of both channels) of a stretch of frames.</summary>
    public static double Db(ReadOnlySpan<float> stereo, int from, int count)
    {
        double sq = 0;
        for (int f = from; f < from + count; f++) sq += stereo[2 * f] * stereo[2 * f] + stereo[2 * f + 1] * stereo[2 * f + 1];
        return 10 * Math.Log10(sq / (2.0 * count) + 1e-20);
    }
}
