using Lanesplit.Platform;

namespace Lanesplit.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args);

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
        return new DesktopApp(options).Run();
    }
}
