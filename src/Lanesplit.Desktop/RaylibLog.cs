using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// raylib's own messages, and those of the system's sound library under it, go to the game's log instead of
/// straight to stderr: raylib's warnings and errors as warnings and errors, the rest left out. While a step
/// that may fail noisily runs (opening the sound device), the messages are held back, so the caller can say in
/// one line what went wrong.
/// </summary>
internal static unsafe class RaylibLog
{
    static readonly object Gate = new();
    static List<string>? _held;
    static bool _attached;

    public static void Attach()
    {
        if (_attached) return;
        _attached = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylib);
        if (OperatingSystem.IsLinux()) QuietAlsa();
    }

    /// <summary>Holds back every message until <see cref="EndHold"/>.</summary>
    public static void BeginHold() { lock (Gate) _held = new List<string>(); }

    /// <summary>The messages held since <see cref="BeginHold"/>; from now on they are logged again.</summary>
    public static IReadOnlyList<string> EndHold()
    {
        lock (Gate)
        {
            var h = _held ?? new List<string>();
            _held = null;
            return h;
        }
    }

    static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (_held != null) { if (_held.Count < 100) _held.Add(text); return; }
        }
        Log.Write(level, text);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).Trim();
            var l = (TraceLogLevel)level;
            if (l < TraceLogLevel.Warning) return;
            Write(l >= TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + msg);
        }
        catch
        {
            // A message that cannot be read is not worth a crash of the native caller.
        }
    }

    // The ALSA library prints its complaints (dozens of lines on a machine without a sound card) to stderr
    // unless given a handler. Its handler is variadic; the fixed arguments are all this one reads.
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    static void QuietAlsa()
    {
        try { snd_lib_error_set_handler(&OnAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        try
        {
            string where = function != null ? new string(function) : "?";
            string what = fmt != null ? new string(fmt) : "";
            lock (Gate)
            {
                if (_held != null) { if (_held.Count < 100) _held.Add($"ALSA {where}: {what}"); return; }
            }
            Log.Debug($"ALSA {where}: {what}");
        }
        catch { }
    }
}
