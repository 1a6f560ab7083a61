/*
 * Turns the command line into one options object, or into a single error message that Program.Run
 * prints before it exits with code 2. Parse hands over to ParseCore, which walks the arguments
 * once, splits off inline values, and checks and stores each option as it meets it. Rules that tie
 * two options together are checked only after that walk, so the order of the options does not
 * matter. The first problem found ends the parsing, and the half-filled object is dropped.
 * Nullable fields stay null when their option was not given, which is how later code tells "not
 * given" from a value such as 0.
 */
using System.Globalization;

namespace Lanesplit.Desktop;

/// <summary>The command line of the game, parsed. Bad options give a message and exit code 2.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// The order counts as well as the names: --scene also takes an index into this array, so
    /// "--scene 1" means Desert. The checks at the end of ParseCore compare against the literal
    /// "Desert", so a rename here must be made there too.
    /// </summary>
    public static readonly string[] SceneNames = { "Garage", "Desert", "A_MainMap" };

    /// <summary>
    /// Holds the spelling from SceneNames, not what was typed: "desert" is stored as "Desert". Code
    /// may therefore compare it exactly.
    /// </summary>
    public string? Scene;
    /// <summary>Free-ride mode of the highway (0 Race … 4 Getaway), with --scene Desert.</summary>
    public int? Mode;
    /// <summary>Traffic density of the highway in percent (0–100), with --scene Desert.</summary>
    public int? Traffic;
    /// <summary>
    /// At least 1 when set; ParseCore refuses 0.
    /// </summary>
    public int? Frames;
    public string? ScreenshotPath;
    public bool Demo;
    /// <summary>With --demo: seconds each demo ride lasts (0: until it ends on its own).</summary>
    public int? RideSeconds;
    public bool Headless;
    public string? SettingsPath;
    public int Seed = 1;
    /// <summary>
    /// Set even for "--seed 1", so a seed that was asked for can be told apart from the default of
    /// the same value.
    /// </summary>
    public bool SeedGiven;
    /// <summary>--window was given: it wins over the saved window size.</summary>
    public bool WindowGiven;
    /// <summary>
    /// After a successful parse the width lies in 320 to 16384 and the height in 240 to 16384;
    /// TryParseSize keeps these limits.
    /// </summary>
    public int WindowWidth = 1280, WindowHeight = 720;
    public bool Fullscreen;
    public string? FontPath;
    public string? ReportPath;
    /// <summary>
    /// Program.Run looks at this before Version and WriteIconsFolder, so with several of them given
    /// the help text wins.
    /// </summary>
    public bool Help;
    public bool Version;
    /// <summary>Stop with an error after the first frame, so the crash report can be checked.</summary>
    public bool ProvokeCrash;
    /// <summary>Weather forced on every scene: "day", "night", "sunset" or "rain" (for pictures and checks).</summary>
    public string? Weather;
    /// <summary>Graphics quality level (0 lowest, 1 low, 2 high) instead of the saved one.</summary>
    public int? Quality;
    /// <summary>Take the --screenshot at a moment of the ride ("crash", "results") and quit, instead of at the last frame.</summary>
    public string? ShotWhen;
    /// <summary>
    /// Typed values match these ignoring case, and the spelling here is what gets stored in
    /// Weather. ShotMoments works the same way for ShotWhen.
    /// </summary>
    public static readonly string[] WeatherNames = { "day", "night", "sunset", "rain" };
    public static readonly string[] ShotMoments = { "crash", "results" };
    /// <summary>Write the game's icon pictures into this folder and exit (used when packing a release).</summary>
    public string? WriteIconsFolder;
    /// <summary>A ride recording to play: checked headless, watched in the window.</summary>
    public string? ReplayPath;

    /// <summary>
    /// Plain text with no link to the parser: an option added to the switch in ParseCore has to be
    /// described here by hand, and so do changed ranges and defaults. The indentation of the
    /// closing quotes is cut from every line of the output.
    /// </summary>
    public const string Usage =
        """
        Lanesplit — motorbike traffic riding.

        Usage: Lanesplit [options]

          --scene NAME        start in a scene: Garage (the menu, default), Desert (the highway), A_MainMap (the city)
          --mode N            with --scene Desert: ride a free ride of mode N (0 Race, 1 Demolition,
                              2 Time Trial, 3 Close Pass, 4 Getaway) with freshly drawn settings
          --traffic PERCENT   with --scene Desert: traffic density from 0 (empty road) to 100 (full)
                              for every ride of the run (restarts and rides the menu starts too);
                              the default is drawn as the menu's medium setting draws it
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG picture (needs the window)
          --demo              the autopilot rides through the menu into a ride; uses a fresh temporary
                              save unless --settings is given, so a player's progress is never touched
          --ride-seconds N    with --demo: each demo ride lasts N seconds, then the demo goes back to
                              the garage (default 40); 0 rides until the ride ends on its own
          --headless          no window and no sound: fixed 1/60 s frames as fast as the machine runs
          --settings PATH     use this settings file instead of the player's own
          --seed N            seed every random draw (default 1)
          --window WxH        window size in pixels, e.g. 1600x900 (default 1280x720)
          --fullscreen        start in full screen (F11 toggles it)
          --font PATH         TrueType font for the on-screen text
          --report PATH       write a JSON summary of the run to PATH on exit
          --replay PATH       play a ride recording; with --headless, check that it ends with the recorded
                              score, distance, money and crashes (exit 0) or not (exit 1)
          --weather NAME      ride in this weather: day, night, sunset or rain (every scene)
          --quality N         graphics quality: 0 lowest, 1 low, 2 high (default: the saved choice)
          --shot-when MOMENT  with --screenshot: take the picture when the ride reaches MOMENT (crash: the
                              crash message is up; results: the results panel is open) and quit
          --version           print the game's version and exit
          --write-icons DIR   write the game's icon (PNG, ICO, ICNS) into DIR and exit (for packaging)
          --provoke-crash     stop with an error after the first frame, to check the crash report
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The out parameter is filled on both paths: null together with a result, a message
        // together with a null result.
        var result = ParseCore(args, out var problem);
        error = problem;
        return result;
    }

    static HostOptions? ParseCore(IReadOnlyList<string> args, out string? problem)
    {
        var o = new HostOptions();
        // A local function cannot use an out parameter of the method around it, and Flag has to
        // set the message. It goes into this local first, and each failing exit copies it to
        // problem.
        string? error = null;
        problem = null;
        // Holds names without their inline value, so "--seed=1 --seed 2" counts as a repeat. The
        // comparison is case-sensitive, like the switch below.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The index also moves inside Value, which steps over an argument it takes as a value.
        for (int i = 0; i < args.Count; i++)
        {
            string raw = args[i];
            string name = raw;
            string? inlineValue = null;
            int eq = raw.IndexOf('=');
            // Splits "--window=1600x900" at the first equals sign, so "--report=a=b.json" keeps
            // "a=b.json" as its value. The position must be above 2 so that at least one character
            // of a name is left; "--=x" stays whole and ends as an unknown option.
            if (raw.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = raw[..eq];
                inlineValue = raw[(eq + 1)..];
            }
            if (!seen.Add(name) && name != "--help")
            {
                error = $"option {name} is given more than once";
                { problem = error; return null; }
            }

            // The inline value wins, even when it is empty. Otherwise the next argument is taken
            // unless it starts with "--", so "--screenshot --demo" gives null and leaves --demo to
            // be parsed. A single dash is let through, which makes "--seed -5" work. Call it once
            // per option: a second call could swallow a further argument.
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Refuses "--demo=yes". In "--demo yes" the word is not consumed here; the next round
            // of the loop reports it as an unexpected argument.
            bool Flag()
            {
                if (inlineValue == null) return true;
                error = $"option {name} takes no value";
                return false;
            }

            switch (name)
            {
                case "--help" or "-h":
                    // Parsing goes on from here, so a bad option later on the line still gives an
                    // error instead of the help text.
                    o.Help = true;
                    break;
                case "--demo":
                    if (!Flag()) { problem = error; return null; }
                    o.Demo = true;
                    break;
                case "--version":
                    if (!Flag()) { problem = error; return null; }
                    o.Version = true;
                    break;
                case "--provoke-crash":
                    if (!Flag()) { problem = error; return null; }
                    o.ProvokeCrash = true;
                    break;
                case "--headless":
                    if (!Flag()) { problem = error; return null; }
                    o.Headless = true;
                    break;
                case "--fullscreen":
                    if (!Flag()) { problem = error; return null; }
                    o.Fullscreen = true;
                    break;
                case "--scene":
                    {
                        var v = Value();
                        if (string.IsNullOrEmpty(v)) { error = "--scene needs a scene name: " + string.Join(", ", SceneNames); { problem = error; return null; } }
                        var match = SceneNames.FirstOrDefault(s => string.Equals(s, v, StringComparison.OrdinalIgnoreCase));
                        // Tried only when no name matched. NumberStyles.None allows digits alone,
                        // with no sign or spaces, so the index cannot be negative and only the
                        // upper end needs a check.
                        if (match == null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int idx) && idx < SceneNames.Length) match = SceneNames[idx];
                        if (match == null) { error = $"unknown scene '{v}'; the scenes are " + string.Join(", ", SceneNames); { problem = error; return null; } }
                        o.Scene = match;
                        break;
                    }
                case "--ride-seconds":
                    {
                        var v = Value();
                        // A missing value is null, which fails to parse like any other bad text
                        // and shows as an empty "got ''". "-5" fails too because no sign is
                        // allowed, so 0 is the lowest value without a test for it. The other
                        // number options below rely on the same thing.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 86400)
                        { error = $"--ride-seconds needs a whole number of seconds from 0 to 86400 (got '{v}')"; { problem = error; return null; } }
                        o.RideSeconds = n;
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        { error = $"--frames needs a whole number of frames of at least 1 (got '{v}')"; { problem = error; return null; } }
                        o.Frames = n;
                        break;
                    }
                case "--mode":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int m) || m > 4)
                        { error = $"--mode needs a mode number from 0 to 4: 0 Race, 1 Demolition, 2 Time Trial, 3 Close Pass, 4 Getaway (got '{v}')"; { problem = error; return null; } }
                        o.Mode = m;
                        break;
                    }
                case "--traffic":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int t) || t > 100)
                        { error = $"--traffic needs a percentage from 0 to 100 (got '{v}')"; { problem = error; return null; } }
                        o.Traffic = t;
                        break;
                    }
                case "--weather" or "--shot-when":
                    {
                        var v = Value();
                        var names = name == "--weather" ? WeatherNames : ShotMoments;
                        var match = names.FirstOrDefault(w => string.Equals(w, v, StringComparison.OrdinalIgnoreCase));
                        // A missing value ends here as well, since null equals none of the names.
                        if (match == null) { error = $"{name} needs one of {string.Join(", ", names)} (got '{v}')"; { problem = error; return null; } }
                        if (name == "--weather") o.Weather = match; else o.ShotWhen = match;
                        break;
                    }
                case "--quality":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int q) || q > 2)
                        { error = $"--quality needs a level from 0 to 2: 0 lowest, 1 low, 2 high (got '{v}')"; { problem = error; return null; } }
                        o.Quality = q;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        // The one number option that allows a sign. Values outside the int range
                        // fail to parse and give the same message.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        { error = $"--seed needs a whole number (got '{v}')"; { problem = error; return null; } }
                        o.Seed = n;
                        o.SeedGiven = true;
                        break;
                    }
                case "--window":
                    {
                        var v = Value();
                        if (!TryParseSize(v, out int w, out int h))
                        { error = $"--window needs a size like 1280x720, at least 320x240 (got '{v}')"; { problem = error; return null; } }
                        o.WindowWidth = w;
                        o.WindowHeight = h;
                        o.WindowGiven = true;
                        break;
                    }
                case "--screenshot" or "--settings" or "--font" or "--report" or "--write-icons" or "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = $"{name} needs a file path"; { problem = error; return null; } }
                        // Which characters are refused depends on the operating system. Only
                        // --replay and --font must name an existing file at this point; the other
                        // paths may point to something not there yet.
                        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) { error = $"{name}: '{v}' is not a usable path"; { problem = error; return null; } }
                        switch (name)
                        {
                            case "--screenshot": o.ScreenshotPath = v; break;
                            case "--settings": o.SettingsPath = v; break;
                            case "--report": o.ReportPath = v; break;
                            case "--write-icons": o.WriteIconsFolder = v; break;
                            case "--replay":
                                if (!File.Exists(v)) { error = $"--replay: no recording at '{v}'"; { problem = error; return null; } }
                                o.ReplayPath = v;
                                break;
                            // This is --font, the one name of the outer case without a label of
                            // its own. A path option added above needs its own label here, or its
                            // value would be taken as a font.
                            default:
                                if (!File.Exists(v)) { error = $"--font: no font file at '{v}'"; { problem = error; return null; } }
                                o.FontPath = v;
                                break;
                        }
                        break;
                    }
                default:
                    // Shows the argument as typed, with any inline value. Everything without a
                    // leading dash lands here too, as the game takes no positional arguments.
                    error = raw.StartsWith('-') ? $"unknown option {raw}" : $"unexpected argument '{raw}'";
                    { problem = error; return null; }
            }
        }
        if (o.RideSeconds != null && !o.Demo)
        {
            error = "--ride-seconds sets how long the demo rides; use it with --demo";
            { problem = error; return null; }
        }
        // A scene that was not given is null and fails this test, so --mode alone is refused;
        // "--scene desert --mode 2" passes because the stored name is already "Desert".
        if (o.Mode != null && o.Scene != "Desert")
        {
            error = "--mode picks the ride of the highway; use it with --scene Desert";
            { problem = error; return null; }
        }
        // Stands before the --traffic check so that "--replay FILE --traffic 50" is told about the
        // replay, not advised to add --scene Desert, which a replay would refuse as well.
        if (o.ReplayPath != null && (o.Scene != null || o.Demo || o.Mode != null || o.Traffic != null))
        {
            error = "--replay plays the recorded ride as it was; it cannot be used with --scene, --demo, --mode or --traffic";
            { problem = error; return null; }
        }
        if (o.Traffic != null && o.Scene != "Desert")
        {
            error = "--traffic sets the highway's traffic; use it with --scene Desert";
            { problem = error; return null; }
        }
        if (o.ShotWhen != null && o.ScreenshotPath == null)
        {
            error = "--shot-when says when to take the --screenshot; give --screenshot PATH too";
            { problem = error; return null; }
        }
        // Together with the check above, this also rules out --shot-when with --headless, since
        // --shot-when requires --screenshot.
        if (o.Headless && o.ScreenshotPath != null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            { problem = error; return null; }
        }
        return o;
    }

    static bool TryParseSize(string? v, out int w, out int h)
    {
        // Out parameters need a value on every way out, including the early return and a failed &&
        // chain below.
        w = h = 0;
        if (string.IsNullOrEmpty(v)) return false;
        var parts = v.Split('x', 'X');
        // "1600x900" gives two parts. "1600x" leaves an empty second part that does not parse, and
        // "1x2x3" gives three. On failure w may already hold a parsed number, so the sizes count
        // only when the result is true.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 240 && w <= 16384 && h <= 16384;
    }
}
