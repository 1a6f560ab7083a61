/*
 * Scans the game's source text for raw names and compares the tags it looks up with those found in
 * scenes it really builds. GameSources yields each line with its comments removed, and Findings
 * tests it against the pattern rules and the constants read from Keys by reflection. TagsLookedUp
 * and TagsGivenInBuiltScenes supply the two sides of the tag check. Each problem becomes one text
 * starting with file and line, and an empty list is a pass; the last test feeds planted lines
 * through the same path to prove that the scan can fail.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

/// <summary>
/// The game's names that nothing but this test checks: settings keys go only through <see cref="Keys"/>, tags only
/// through <see cref="Tags"/>, game modes and layers by their constants, and every tag the game looks for is
/// given to some object of a built scene (the garage, the highway in each theme and weather, the city in each weather).
/// It reads the game's source files, as a content linter would.
/// </summary>
public class NamesLintTests
{
    /// <summary>
    /// Ends at the opening bracket, so a rule can add what may not follow it. A quote there is a
    /// finding, a constant such as Keys.SelectedBike is not.
    /// </summary>
    const string StoreCall = @"SettingsStore\.(?:HasKey|GetInt|GetFloat|GetString|SetInt|SetFloat|SetString|DeleteKey)\(";
    const string TagLookup = @"(?:CompareTag|FindWithTag|FindGameObjectsWithTag|FindGameObjectWithTag)\(";

    /// <summary>
    /// Several patterns share a rule name because the same mistake has several spellings, such as
    /// the literal on either side of a comparison. The optional $ and @ cover interpolated and
    /// verbatim strings. Findings compares two of these names as text to exempt the defining files,
    /// so a renamed rule must be renamed there too.
    /// </summary>
    static readonly (string Rule, Regex Pattern)[] Rules =
    {
        ("raw settings key", new Regex(StoreCall + @"\s*[$@]*""")),
        ("raw settings key", new Regex(@"""(?:RCONF|GSV)_[^""]*""")),
        ("tag literal", new Regex(TagLookup + @"\s*[$@]*""")),
        ("tag literal", new Regex(@"\btag\s*(?:=|==|!=)\s*""")),
        ("tag literal", new Regex(@"""\s*(?:==|!=)\s*[\w.]*\btag\b")),
        ("game mode number", new Regex(@"\bgameMode\s*(?:==|!=|<=|>=|<|>)\s*\d")),
        ("game mode number", new Regex(@"\d\s*(?:==|!=|<=|>=|<|>)\s*[\w.]*\bgameMode\b")),
        ("layer number", new Regex(@"\blayer\s*=\s*\d")),
    };

    static string Root()
    {
        // Climbs from the test's output folder until the solution file is found, so the scan does
        // not depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lanesplit.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Lanesplit.slnx) is not above the test's folder");
    }

    /// <summary>The game's and the desktop host's sources, each line with its comments taken off.</summary>
    static IEnumerable<(string File, int Line, string Code)> GameSources()
    {
        var root = Root();
        foreach (var project in new[] { "src/Lanesplit.Game", "src/Lanesplit.Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on each platform keep the path checks here and in the tests
                // valid.
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
                int n = 0;
                // Comment lines are passed on too, emptied of their text, so the count stays equal
                // to the line number in the file.
                foreach (var line in File.ReadLines(file)) yield return (rel, ++n, Code(line));
            }
    }

    /// <summary>A line without its // comment (a "//" inside a string literal stays).</summary>
    static string Code(string line)
    {
        // Tracks whether the position is inside a string: x(\"a//b\"); // c is cut at the second
        // pair of slashes only. The state starts afresh on each line.
        bool inString = false;
        for (int i = 0; i < line.Length - 1; i++)
        {
            char c = line[i];
            // Skips the escaped character, so that \\\" does not end the string.
            if (c == '\\' && inString) { i++; continue; }
            if (c == '"') inString = !inString;
            else if (!inString && c == '/' && line[i + 1] == '/') return line[..i];
        }
        // Lines opening with a block comment mark or a star count as comment text and become
        // empty.
        var t = line.TrimStart();
        return t.StartsWith("///") || t.StartsWith("*") || t.StartsWith("/*") ? "" : line;
    }

    /// <summary>
    /// Takes only const strings, since a static readonly field has no raw constant value to read.
    /// </summary>
    static Dictionary<string, string> Constants(Type t) => t
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    /// <summary>What the source scan finds; an empty list is a pass.</summary>
    public static List<string> Findings(IEnumerable<(string File, int Line, string Code)> sources)
    {
        // Leaves out names ending in Token, which are values stored under a key and not keys, and
        // values of up to three characters, which could match ordinary strings.
        var keyValues = Constants(typeof(Keys)).Where(kv => !kv.Key.EndsWith("Token")).Select(kv => kv.Value)
            .Where(v => v.Length > 3).ToHashSet();
        var literal = new Regex(@"""((?:[^""\\]|\\.)*)""");
        var found = new List<string>();
        foreach (var (file, line, code) in sources)
        {
            if (code.Length == 0) continue;
            bool keysFile = file.EndsWith("/Core/Keys.cs"), tagsFile = file.EndsWith("/Core/Tags.cs");
            foreach (var (rule, pattern) in Rules)
            {
                // Each defining file is exempt from its own rule only: Keys.cs is still checked
                // for tag literals, and Tags.cs for raw keys.
                if (keysFile && rule == "raw settings key" || tagsFile && rule == "tag literal") continue;
                if (pattern.IsMatch(code)) found.Add($"{file}:{line}: {rule}: {code.Trim()}");
            }
            if (keysFile) continue;
            // Catches a key's text anywhere, even away from a store call, as when it is first put
            // in a variable.
            foreach (Match m in literal.Matches(code))
                if (keyValues.Contains(m.Groups[1].Value))
                    found.Add($"{file}:{line}: raw settings key \"{m.Groups[1].Value}\" (name it through Keys): {code.Trim()}");
        }
        // Two patterns of one rule can report the same line with the same text; a store call with
        // an RCONF_ literal matches both key patterns and is listed once.
        return found.Distinct().ToList();
    }

    /// <summary>The tags the game's code looks for (by lookup or as a ground surface the tyres compare).</summary>
    static HashSet<string> TagsLookedUp(IEnumerable<(string File, int Line, string Code)> sources)
    {
        var values = Constants(typeof(Tags));
        var lookup = new Regex(TagLookup + @"\s*Tags\.(\w+)|\btag\s*(?:==|!=)\s*Tags\.(\w+)|HitGround\s*\{\s*tag\s*=\s*Tags\.(\w+)");
        var used = new HashSet<string>();
        foreach (var (_, _, code) in sources)
            foreach (Match m in lookup.Matches(code))
            {
                // The pattern has one capture group per spelling, and only the one that matched
                // holds the constant's name.
                var name = m.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value;
                // A name that is no constant of Tags is kept with its prefix, so it shows up as a
                // missing tag instead of being dropped.
                used.Add(values.TryGetValue(name, out var v) ? v : "Tags." + name);
            }
        return used;
    }

    /// <summary>Every tag given to an object of the built scenes, switched on or not.</summary>
    static HashSet<string> TagsGivenInBuiltScenes()
    {
        var given = new HashSet<string>();
        void Load(string scene, int theme, string weather)
        {
            using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = scene });
            LanesplitGame.ResetStatics();
            LanesplitGame.Register(host);
            // Theme and weather are set after the static reset, which could otherwise undo them,
            // and before the first frame, in which the scene is built.
            VelocityManager.levelTheme = theme;
            SettingsStore.SetString(weather, "x");
            SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
            host.RunFrames(2);
            for (int i = 0; i < SceneManager.sceneCount; i++)
                foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
                    foreach (var t in root.GetComponentsInChildren<Transform>(true)) given.Add(t.gameObject.tag);
        }
        string[] weathers = { Keys.WeatherDay, Keys.WeatherSunset, Keys.WeatherNight, Keys.WeatherRain };
        Load(LanesplitGame.Garage, LevelThemes.Random, Keys.WeatherDay);
        foreach (var weather in weathers)
        {
            foreach (var theme in new[] { LevelThemes.City, LevelThemes.Desert, LevelThemes.Green }) Load(LanesplitGame.Desert, theme, weather);
            Load(LanesplitGame.MainMap, LevelThemes.Random, weather);
        }
        return given;
    }

    [Fact]
    public void Keys_tags_modes_and_layers_are_named_and_every_tag_looked_for_is_given_in_a_built_scene()
    {
        var sources = GameSources().ToList();
        Assert.True(sources.Count > 1000, "the game's sources were not found");
        var findings = Findings(sources);
        var given = TagsGivenInBuiltScenes();
        foreach (var tag in TagsLookedUp(sources).Where(t => !given.Contains(t)))
            findings.Add($"tag \"{tag}\" is looked for but no built scene gives it to an object");
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void The_desktop_drawing_sound_and_interface_name_only_engine_types()
    {
        var found = GameSources()
            .Where(s => s.File.StartsWith("src/Lanesplit.Desktop/Rendering/") || s.File.StartsWith("src/Lanesplit.Desktop/Ui/") || s.File.StartsWith("src/Lanesplit.Desktop/Audio/"))
            .Where(s => s.Code.Contains("Lanesplit.Game"))
            .Select(s => $"{s.File}:{s.Line}: {s.Code.Trim()}").ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_scan_catches_a_raw_key_a_tag_literal_and_a_mode_number()
    {
        var planted = new[]
        {
            ("src/Lanesplit.Game/World/Planted.cs", 1, "if (SettingsStore.HasKey(\"Weather_Day\")) x();"),
            ("src/Lanesplit.Game/World/Planted.cs", 2, "var k = \"selectedBike\";"),
            ("src/Lanesplit.Game/World/Planted.cs", 3, "if (other.CompareTag(\"bike\")) y();"),
            ("src/Lanesplit.Game/World/Planted.cs", 4, "if (VelocityManager.gameMode == 1) z();"),
            ("src/Lanesplit.Game/World/Planted.cs", 5, "SettingsStore.GetInt(Keys.SelectedBike); // \"selectedBike\" in a comment"),
        };
        var findings = Findings(planted.Select(p => (p.Item1, p.Item2, Code(p.Item3))));
        // every planted line is caught, and a key named in a comment is not
        Assert.Equal(new[] { 1, 2, 3, 4 }, findings.Select(f => int.Parse(f.Split(':')[1])).Distinct().Order());
        Assert.Contains(findings, f => f.Contains(":1: raw settings key"));
        Assert.Contains(findings, f => f.Contains(":2: raw settings key"));
        Assert.Contains(findings, f => f.Contains(":3: tag literal"));
        Assert.Contains(findings, f => f.Contains(":4: game mode number"));
    }
}
