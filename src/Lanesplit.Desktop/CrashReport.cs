using System.Globalization;
using System.Text;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// What the game leaves behind when it stops on an error nothing else caught: one text file in the log folder
/// with the version, the system, the last lines of the log and the error's stack, so a player can send it.
/// The save is never touched here: every value the player earned was written the moment it changed.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that stopped on an error.</summary>
    public const int ExitCode = 3;

    /// <summary>Writes the report and returns its path (null when even that failed; the text then goes to stderr).</summary>
    public static string? Write(Exception error, string? folder = null)
    {
        string text = Compose(error);
        folder ??= SettingsStore.StateFolder();
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"crash-{stamp}.txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, text, Encoding.UTF8);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"lanesplit: the crash report could not be written to {folder}: {e.Message}");
            Console.Error.WriteLine(text);
            return null;
        }
    }

    /// <summary>The report's text: what happened, on which build and system, what the log said last.</summary>
    public static string Compose(Exception error)
    {
        var b = new StringBuilder();
        b.AppendLine("Lanesplit stopped because of an error.");
        b.AppendLine(CultureInfo.InvariantCulture, $"Time: {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Version: {Device.VersionLine}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        var lines = Log.Recent;
        b.AppendLine(CultureInfo.InvariantCulture, $"The last {lines.Count} lines of the log:");
        foreach (var line in lines) b.AppendLine(line);
        return b.ToString();
    }

    /// <summary>
    /// Tells a player at the window where the report is: a small window of its own (the game's window is
    /// closed by then) that stays until a key, a click or closing it, or 60 seconds.
    /// </summary>
    public static void ShowInWindow(string? reportPath)
    {
        try
        {
            if (DisplayCheck.Problem() != null) return;
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(760, 240, "Lanesplit — error");
            if (!Raylib.IsWindowReady()) return;
            Raylib.SetTargetFPS(30);
            string[] text =
            {
                "Lanesplit stopped because of an error. Your progress is saved.",
                reportPath != null ? "A report was written to:" : "The report could not be written; it went to the console.",
                reportPath ?? "",
                "Press any key to close.",
            };
            var start = DateTime.UtcNow;
            while (!Raylib.WindowShouldClose() && (DateTime.UtcNow - start).TotalSeconds < 60)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 34, 255));
                int y = 40;
                foreach (var line in text)
                {
                    Raylib.DrawText(line, 30, y, line == reportPath ? 16 : 20, new Raylib_cs.Color(235, 235, 240, 255));
                    y += 44;
                }
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"lanesplit: the error window could not be shown: {e.Message}");
        }
    }
}
