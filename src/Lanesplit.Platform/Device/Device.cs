using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Lanesplit.Platform;

/// <summary>What the game asks of the machine: language, memory, version, the clock, web pages and quitting.</summary>
public static class Device
{
    /// <summary>When set, the clock reads this instead of the system time (tests).</summary>
    public static DateTime? FixedNow;

    /// <summary>When set, replaces the locale's language (tests and the --language of a host).</summary>
    public static string? LanguageOverride;

    /// <summary>Addresses the game asked to open, newest last.</summary>
    public static readonly List<string> OpenedUrls = new();

    /// <summary>When false (tests, headless runs), web pages are recorded but no browser starts.</summary>
    public static bool LaunchBrowser;

    public static bool QuitRequested { get; private set; }

    internal static void Reset()
    {
        QuitRequested = false;
        OpenedUrls.Clear();
    }

    /// <summary>The system language as an English name ("English", "Polish", …), from the locale.</summary>
    public static string SystemLanguage
    {
        get
        {
            if (LanguageOverride != null) return LanguageOverride;
            string? code = Environment.GetEnvironmentVariable("LC_ALL");
            if (string.IsNullOrEmpty(code)) code = Environment.GetEnvironmentVariable("LC_MESSAGES");
            if (string.IsNullOrEmpty(code)) code = Environment.GetEnvironmentVariable("LANG");
            string two = !string.IsNullOrEmpty(code) && code.Length >= 2 && code != "C" && !code.StartsWith("C.") && code != "POSIX"
                ? code[..2].ToLowerInvariant()
                : CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return two switch
            {
                "en" => "English",
                "id" or "in" => "Indonesian",
                "pl" => "Polish",
                "pt" => "Portuguese",
                "es" => "Spanish",
                "de" => "German",
                "fr" => "French",
                "it" => "Italian",
                "ru" => "Russian",
                "tr" => "Turkish",
                _ => "Unknown",
            };
        }
    }

    /// <summary>Installed memory in megabytes.</summary>
    public static int SystemMemoryMB
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
        }
    }

    /// <summary>The game's version ("1.0.0"), from the one version the build gives every assembly.</summary>
    public static string ApplicationVersion { get; } = ReadVersion();

    /// <summary>The build number the release was made with (0 for a developer's build).</summary>
    public static int BuildNumber { get; } = ReadBuildNumber();

    /// <summary>The version with its build and the system, as the log, the report and --version show it.</summary>
    public static string VersionLine =>
        $"{ApplicationVersion} (build {BuildNumber}, {RuntimeInformation.OSDescription.Trim()} {RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}, .NET {Environment.Version})";

    static string ReadVersion()
    {
        var a = typeof(Device).Assembly;
        string? v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(v)) return v.Split('+')[0];
        var n = a.GetName().Version;
        return n == null ? "0.0.0" : $"{n.Major}.{n.Minor}.{Math.Max(0, n.Build)}";
    }

    static int ReadBuildNumber()
    {
        string? f = typeof(Device).Assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version;
        return f != null && Version.TryParse(f, out var v) && v.Revision > 0 ? v.Revision : 0;
    }

    public static DateTime Now => FixedNow ?? DateTime.Now;

    /// <summary>The local clock packed into 64 bits (ticks), as the game stores moments.</summary>
    public static long NowPacked => Now.ToBinary();

    public static DateTime Unpack(long packed) => DateTime.FromBinary(packed);

    /// <summary>Opens a web page in the player's browser; only https addresses are opened.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warn($"Refused to open '{url}': only https addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser) return true;
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"Could not open a browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }
}
