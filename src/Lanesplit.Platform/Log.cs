namespace Lanesplit.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log: every line goes to stderr (at or above <see cref="ConsoleLevel"/>) and, once a file is
/// attached, to the log file in the player's state folder, which is put aside at <see cref="MaxFileBytes"/>
/// with the last <see cref="KeptFiles"/> older files kept. Tests read <see cref="Recent"/>.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly Queue<string> RecentLines = new();

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static string? FilePath { get; private set; }

    /// <summary>The last 200 lines, oldest first.</summary>
    public static IReadOnlyCollection<string> Recent { get { lock (Gate) return RecentLines.ToArray(); } }

    /// <summary>The size a log file may reach before it is put aside as "lanesplit.log.1" and a new one begun.</summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;
    /// <summary>How many put-aside files are kept (".1" the newest); older ones are deleted.</summary>
    public static int KeptFiles { get; set; } = 3;

    static long _fileBytes;

    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) Rotate(path);
                OpenFile(path);
            }
            catch (Exception e)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine($"[warn] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    static void OpenFile(string path)
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = fs.Length;
        _file = new StreamWriter(fs) { AutoFlush = true };
        FilePath = path;
    }

    /// <summary>lanesplit.log → .1 → .2 …; the oldest beyond <see cref="KeptFiles"/> goes.</summary>
    static void Rotate(string path)
    {
        for (int n = KeptFiles; n >= 1; n--)
        {
            string from = n == 1 ? path : $"{path}.{n - 1}", to = $"{path}.{n}";
            if (!File.Exists(from)) continue;
            if (File.Exists(to)) File.Delete(to);
            File.Move(from, to);
        }
        if (KeptFiles < 1 && File.Exists(path)) File.Delete(path);
    }

    static void RotateOpenFile()
    {
        string path = FilePath!;
        _file!.Dispose();
        _file = null;
        try
        {
            Rotate(path);
            OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not put the file aside: go on appending to it rather than lose the lines.
            try { OpenFile(path); } catch (Exception) { FilePath = null; }
            _fileBytes = 0;
            Console.Error.WriteLine($"[warn] log file {path} cannot be rotated: {e.Message}");
        }
    }

    public static void DetachFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; FilePath = null; }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        string line = $"[{tag}] {message}";
        lock (Gate)
        {
            RecentLines.Enqueue(line);
            while (RecentLines.Count > 200) RecentLines.Dequeue();
            if (level >= ConsoleLevel) Console.Error.WriteLine(line);
            if (_file == null) return;
            string stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
            try { _file.WriteLine(stamped); }
            catch (IOException) { return; } // a full disk loses log lines, never the game
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
            if (_fileBytes >= MaxFileBytes) RotateOpenFile();
        }
    }
}
