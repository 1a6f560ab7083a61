namespace Lanesplit.Platform;

/// <summary>
/// A sound made in code: interleaved float samples in [-1, 1] at a sample rate. Clips are shared data (copies
/// of objects share them); the desktop host uploads each clip to the sound device once, and again only after
/// <see cref="SetData"/> changes it.
/// </summary>
public sealed class AudioClip
{
    float[] _data;

    public string name { get; set; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Bumped by every <see cref="SetData"/>, so players know to upload the samples again.</summary>
    public int version { get; private set; }

    public AudioClip(string name, float[] data, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length % channels != 0) throw new ArgumentException("the sample count must be a multiple of the channel count", nameof(data));
        this.name = name ?? "";
        this.frequency = frequency;
        this.channels = channels;
        _data = data;
    }

    /// <summary>An empty (silent) clip of a number of sample frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, new float[Math.Max(0, lengthSamples) * channels], frequency, channels);

    /// <summary>The clip's samples, interleaved by channel. Read only: change them through <see cref="SetData"/>.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>The same samples as <see cref="Data"/>, in a form a mixer can hold on to between blocks.</summary>
    public ReadOnlyMemory<float> Memory => _data;

    /// <summary>Copies samples out, starting at a sample frame.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        int n = Math.Min(into.Length, _data.Length - start);
        Array.Copy(_data, start, into, 0, n);
        return true;
    }

    /// <summary>Writes samples in, starting at a sample frame; values are kept in [-1, 1] and NaN becomes 0.</summary>
    public bool SetData(ReadOnlySpan<float> from, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        int n = Math.Min(from.Length, _data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float s = from[i];
            _data[start + i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        version++;
        return true;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";
}
