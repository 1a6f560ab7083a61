using System.Diagnostics;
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
/// fade-in and the gap is counted; a machine so busy that this keeps happening gets longer blocks (up to 170 ms),
/// trading a little delay for sound that holds.
/// </summary>
internal sealed unsafe class StreamOutput : IDisposable
{
    public const int Rate = 48000;
    /// <summary>Frames per stream buffer at the start; the stream queues two.</summary>
    public const int BufferFrames = 2048;
    const int MaxBufferFrames = 8192;

    readonly SoftwareMixer _mixer;
    AudioStream _stream;
    int _frames = BufferFrames;
    readonly float[] _block = new float[MaxBufferFrames * 2];
    readonly GCHandle _pin;
    readonly Thread _thread;
    volatile bool _stop;
    int _underruns;
    readonly Queue<long> _recent = new();

    /// <summary>Times the stream ran dry (the output thread was held up for longer than the queued sound).</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    public StreamOutput(SoftwareMixer mixer)
    {
        _mixer = mixer;
        _pin = GCHandle.Alloc(_block, GCHandleType.Pinned);
        Open(BufferFrames);
        _thread = new Thread(Run) { Name = "sound output", IsBackground = true, Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    void Open(int frames)
    {
        _frames = frames;
        Raylib.SetAudioStreamBufferSizeDefault(frames);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.SetAudioStreamVolume(_stream, 1f);
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++) Push();
        Raylib.PlayAudioStream(_stream);
    }

    void Push()
    {
        _mixer.Render(_block.AsSpan(0, _frames * 2));
        Raylib.UpdateAudioStream(_stream, (void*)_pin.AddrOfPinnedObject(), _frames);
    }

    void Run()
    {
        RaisePriority();
        try
        {
            while (!_stop)
            {
                if (Raylib.IsAudioStreamProcessed(_stream))
                {
                    Push();
                    // Still a spent buffer after filling one: both had run out and the card played silence.
                    // The sound comes back with a fade-in from the next block on.
                    if (Raylib.IsAudioStreamProcessed(_stream)) RanDry();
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

    void RanDry()
    {
        _mixer.FadeInNext();
        Interlocked.Increment(ref _underruns);
        long now = Stopwatch.GetTimestamp();
        _recent.Enqueue(now);
        while (_recent.Count > 0 && Stopwatch.GetElapsedTime(_recent.Peek(), now).TotalSeconds > 20) _recent.Dequeue();
        if (_recent.Count < 3 || _frames >= MaxBufferFrames) return;
        // Three gaps in 20 s: this machine cannot keep a short queue full. Start again with blocks twice as long.
        _recent.Clear();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Open(_frames * 2);
        Log.Info($"sound: the output ran dry three times; its blocks are now {_frames * 1000 / Rate} ms");
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    static extern int SetPriority(int which, int who, int prio);

    [DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();

    /// <summary>On Linux the thread's own nice value (the runtime's priority does not reach the scheduler there); refused without the right, which is fine.</summary>
    static void RaisePriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetPriority(0, GetTid(), -10); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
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
