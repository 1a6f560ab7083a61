using Lanesplit.Platform;

namespace Lanesplit.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // An error on a thread of its own (sound, saving) would end the process past every catch: leave the
        // report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error && CrashReport.Write(error) is string path)
                Console.Error.WriteLine($"lanesplit: stopped because of an error; a report was written to {path}");
        };
        return Run(args);
    }

    /// <summary>Runs the game with a command line; returns the exit code (2 for bad options).</summary>
    public static int Run(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"lanesplit: {error}");
            Console.Error.WriteLine("Try 'Lanesplit --help' for the list of options.");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"Lanesplit {Device.VersionLine}");
            return 0;
        }
        if (options.WriteIconsFolder != null)
        {
            foreach (var file in GameIcon.WriteFiles(options.WriteIconsFolder)) Console.Out.WriteLine(file);
            return 0;
        }
        // A file given to --settings that is something else (notes, a picture) is never opened, let alone moved.
        if (options.SettingsPath != null && SettingsFileProblem(options.SettingsPath) is string why)
        {
            Console.Error.WriteLine($"lanesplit: --settings {options.SettingsPath}: {why}; it is left as it is");
            return 2;
        }
        return new DesktopApp(options).Run();
    }

    static string? SettingsFileProblem(string path)
    {
        try { return Directory.Exists(path) ? "that is a folder, not a settings file" : SettingsStore.NotASave(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // the store says what it can about it
    }
}
