using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Checks on Linux that an X display (X11 or XWayland) can be opened before raylib tries, since raylib
/// crashes instead of failing when there is none.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run the game in a desktop session — X11, or Wayland with XWayland — or use --headless)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "the X11 client library cannot be used";
            var xopen = (delegate* unmanaged<byte*, IntPtr>)open;
            var xclose = (delegate* unmanaged<IntPtr, int>)close;
            IntPtr d = xopen(null);
            if (d == IntPtr.Zero) return $"the display {display} cannot be opened (is the X server running, and may this user use it?)";
            xclose(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
