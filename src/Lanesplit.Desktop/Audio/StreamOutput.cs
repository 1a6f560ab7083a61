using System.Runtime.InteropServices;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop.Audio;

/// <summary>
/// The sound card's side of the mix: one raylib stream, always at pitch 1, kept full by a thread of its own
/// that renders the mixer block by block. The device never waits for the game: a slow frame, a scene load or a
/// collection pause of the game thread does not reach it. The stream holds two blocks of 43 ms and the system's
/// sound server (asked for 40 ms where it is PulseAudio or PipeWire) holds more, so even this thread may miss
/// its turn for about 80 ms without a gap. Should it fall behind for longer, the sound comes back with a short
/// fade-in and the gap is counted.
/// </summary>
internal sealed unsafe class StreamOutput : IDisposable
{
    public const int Rate = 48000;
    /// <summary>Frames per stream buffer; the stream queues two.</summary>
    public const int BufferFrames = 2048;

    readonly SoftwareMixer _mixer;
    readonly AudioStream _stream;
    readonly float[] _block = new float[BufferFrames * 2];
    readonly GCHandle _pin;
    readonly Thread _thread;
    volatile bool _stop;
    int _underruns;

    /// <summary>Times the stream ran dry (the output thread was held up for longer than the queued sound).</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    public StreamOutput(SoftwareMixer mixer)
    {
        _mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        _pin = GCHandle.Alloc(_block, GCHandleType.Pinned);
        Raylib.SetAudioStreamVolume(_stream, 1f);
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++) Push();
        Raylib.PlayAudioStream(_stream);
        _thread = new Thread(Run) { Name = "sound output", IsBackground = true, Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    void Push()
    {
        _mixer.Render(_block);
        Raylib.UpdateAudioStream(_stream, (void*)_pin.AddrOfPinnedObject(), BufferFrames);
    }

    void Run()
    {
        try
        {
            while (!_stop)
            {
                if (Raylib.IsAudioStreamProcessed(_stream))
                {
                    Push();
                    // Still a spent buffer after filling one: both had run out and the card played silence.
                    // The sound comes back with a fade-in from the next block on.
                    if (Raylib.IsAudioStreamProcessed(_stream))
                    {
                        _mixer.FadeInNext();
                        Interlocked.Increment(ref _underruns);
                    }
                    continue;
                }
                Thread.Sleep(2);
            }
        }
        catch (Exception e)
        {
            Log.Error($"sound: the output thread stopped: {e.Message}");
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(500);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _pin.Free();
        if (_underruns > 0) Log.Info($"sound: the output ran dry {_underruns} time(s)");
    }
}
