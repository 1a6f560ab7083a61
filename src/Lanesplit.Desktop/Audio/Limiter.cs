namespace Lanesplit.Desktop.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter with a soft knee. Peaks above the knee are bent smoothly
/// toward the ceiling, never past it; the gain falls over the look-ahead (so it is already down when a peak
/// arrives) and comes back slowly, so a crash on top of the engine ducks the mix instead of clipping it.
/// </summary>
public sealed class Limiter
{
    readonly int _look;
    readonly float _knee, _ceiling, _release;
    readonly float[] _delayL, _delayR, _boxRing;
    readonly long[] _minIdx;
    readonly float[] _minVal;
    int _minHead, _minCount;
    long _n;
    double _boxSum;
    float _r = 1f;

    /// <summary>The highest output level, linear (−1 dBFS).</summary>
    public const float Ceiling = 0.891f;
    /// <summary>Below this level the limiter does nothing (−3.5 dBFS).</summary>
    public const float Knee = 0.67f;

    /// <summary>The lowest gain applied since the last <see cref="ResetStats"/> (1 = never touched).</summary>
    public float MinGain { get; private set; } = 1f;
    /// <summary>Sample frames processed with the gain below −1 dB since the last reset.</summary>
    public long FramesLimited { get; private set; }

    public Limiter(int sampleRate, float lookaheadMs = 2.5f, float releaseMs = 150f)
    {
        _look = Math.Max(1, (int)(sampleRate * lookaheadMs / 1000f));
        _knee = Knee;
        _ceiling = Ceiling;
        _release = 1f - MathF.Exp(-1f / (sampleRate * releaseMs / 1000f));
        _delayL = new float[_look];
        _delayR = new float[_look];
        _boxRing = new float[_look];
        Array.Fill(_boxRing, 1f);
        _boxSum = _look;
        _minIdx = new long[_look + 2];
        _minVal = new float[_look + 2];
    }

    public void ResetStats() { MinGain = 1f; FramesLimited = 0; }

    /// <summary>The gain that brings a peak onto the soft curve: 1 below the knee, toward the ceiling above it.</summary>
    float Wanted(float peak)
    {
        if (!(peak > _knee)) return 1f;
        float room = _ceiling - _knee;
        float bent = _knee + room * MathF.Tanh((peak - _knee) / room);
        return bent / peak;
    }

    /// <summary>Limits interleaved stereo in place (the output is the input of a look-ahead ago).</summary>
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2, cap = _minIdx.Length, look = _look;
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float want = Wanted(MathF.Max(MathF.Abs(l), MathF.Abs(r)));

            // Sliding minimum of the wanted gain over the last look+1 frames (a queue of rising values).
            while (_minCount > 0 && _minVal[(_minHead + _minCount - 1) % cap] >= want) _minCount--;
            int slot = (_minHead + _minCount) % cap;
            _minIdx[slot] = _n; _minVal[slot] = want; _minCount++;
            long oldest = _n - look;
            while (_minCount > 1 && _minIdx[_minHead] < oldest) { _minHead = (_minHead + 1) % cap; _minCount--; }
            float m = _minVal[_minHead];

            // Down at once, back up slowly; never above the minimum.
            _r = m < _r ? m : _r + (m - _r) * _release;

            // A running mean over the look-ahead smooths the drop into a ramp that is never above what any
            // frame inside the window needs.
            int box = (int)(_n % look);
            _boxSum += _r - _boxRing[box];
            _boxRing[box] = _r;
            float g = (float)(_boxSum / look);
            if (g > 1f) g = 1f;

            int d = box;
            float dl = _delayL[d], dr = _delayR[d];
            _delayL[d] = l; _delayR[d] = r;
            float ol = dl * g, or = dr * g;
            // Rounding in the mean can leave a hair above the ceiling: the last word is a plain clamp.
            stereo[2 * f] = Math.Clamp(ol, -_ceiling, _ceiling);
            stereo[2 * f + 1] = Math.Clamp(or, -_ceiling, _ceiling);
            if (g < MinGain) MinGain = g;
            if (g < 0.891f) FramesLimited++;
            _n++;
            if ((_n & 0xFFFF) == 0) RecomputeSum();
        }
    }

    void RecomputeSum()
    {
        double s = 0;
        foreach (var v in _boxRing) s += v;
        _boxSum = s;
    }
}
