using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Data;

/// <summary>The sky of a weather preset (the same in every place).</summary>
public sealed class WeatherSky
{
    public float Thickness { get; init; } = 1f;
    public float[] Ground { get; init; } = [0.5f, 0.5f, 0.5f];
    public float[] Tint { get; init; } = [0.5f, 0.5f, 0.5f];
    public float SunSize { get; init; }
    /// <summary>How tight the sun's glow is; left as it was when not given.</summary>
    public float? Convergence { get; init; }
    public float Exposure { get; init; } = 1f;
}

public sealed class WeatherSun
{
    public float Intensity { get; init; } = 1f;
    public float[] Rotation { get; init; } = [50f, 0f, 0f];
    public float[] Color { get; init; } = [1f, 1f, 1f];
}

/// <summary>Linear fog from <see cref="Start"/> to <see cref="End"/>, or exponential squared when <see cref="Density"/> is given.</summary>
public sealed class WeatherFog
{
    public float[] Color { get; init; } = [1f, 1f, 1f];
    public float? Density { get; init; }
    public float Start { get; init; }
    public float End { get; init; } = 300f;
}

/// <summary>The sun's lens flare: on or off; in the menu also its angle and which flare ("day" or "sunset").</summary>
public sealed class WeatherFlare
{
    public bool On { get; init; }
    public float[]? Rotation { get; init; }
    public string? Kind { get; init; }
}

/// <summary>The lights a preset switches; each left as it is when not given.</summary>
public sealed class WeatherLights
{
    public bool? NightGlows { get; init; }
    public bool? NightLights { get; init; }
    public bool? CityNightLights { get; init; }
    public bool? DustRain { get; init; }
    public bool? Garage { get; init; }
    /// <summary>"day" or "night": the window light rays of the garage.</summary>
    public string? LightRay { get; init; }
    public bool? ShadowWall { get; init; }
}

/// <summary>What a preset sets in one place (any part may be missing: the next more general entry gives it).</summary>
public sealed class WeatherPlace
{
    public WeatherSun? Sun { get; init; }
    public float[]? Ambient { get; init; }
    public WeatherFog? Fog { get; init; }
    public WeatherFlare? Flare { get; init; }
    public WeatherLights? Lights { get; init; }
}

/// <summary>One weather preset: its sky, and its look for the preset as a whole, for rides and for each place.</summary>
public sealed class WeatherPreset
{
    public string Name { get; init; } = "";
    public WeatherSky Sky { get; init; } = new();
    public WeatherSun? Sun { get; init; }
    public float[]? Ambient { get; init; }
    public WeatherFog? Fog { get; init; }
    public WeatherFlare? Flare { get; init; }
    public WeatherLights? Lights { get; init; }
    public Dictionary<string, WeatherPlace> Places { get; init; } = new();

    /// <summary>The entries a place reads, most particular first: the place, "Ride" for the highway and the city, the preset.</summary>
    IEnumerable<WeatherPlace> Chain(string place)
    {
        if (Places.TryGetValue(place, out var p)) yield return p;
        if (place != WeatherLooks.Menu && Places.TryGetValue(WeatherLooks.Ride, out var r)) yield return r;
        yield return new WeatherPlace { Sun = Sun, Ambient = Ambient, Fog = Fog, Flare = Flare, Lights = Lights };
    }

    public WeatherSun? SunAt(string place) => Chain(place).Select(p => p.Sun).FirstOrDefault(x => x != null);
    public float[]? AmbientAt(string place) => Chain(place).Select(p => p.Ambient).FirstOrDefault(x => x != null);
    public WeatherFog? FogAt(string place) => Chain(place).Select(p => p.Fog).FirstOrDefault(x => x != null);
    public WeatherFlare? FlareAt(string place) => Chain(place).Select(p => p.Flare).FirstOrDefault(x => x != null);
    public WeatherLights? LightsAt(string place) => Chain(place).Select(p => p.Lights).FirstOrDefault(x => x != null);

    /// <summary>What is wrong with the preset, or null: every place must get a sun, an ambient colour and a fog that make sense.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Name)) return "a preset has no name";
        if (Colour(Sky.Ground) is string g) return $"{Name}: sky ground {g}";
        if (Colour(Sky.Tint) is string t) return $"{Name}: sky tint {t}";
        if (Sky.Thickness < 0f || Sky.Exposure <= 0f || Sky.SunSize < 0f) return $"{Name}: sky thickness, exposure or sun size out of range";
        foreach (var place in Places.Keys)
            if (!WeatherLooks.PlaceNames.Contains(place)) return $"{Name}: unknown place '{place}'";
        foreach (var place in WeatherLooks.LookPlaces)
        {
            var sun = SunAt(place);
            if (sun == null) return $"{Name}: no sun for {place}";
            if (sun.Intensity < 0f || sun.Rotation.Length != 3 || Colour(sun.Color) is not null) return $"{Name}: the sun for {place} is not an intensity, a rotation and a colour";
            if (Colour(AmbientAt(place)) is string a) return $"{Name}: ambient for {place} {a}";
            var fog = FogAt(place);
            if (fog == null) return $"{Name}: no fog for {place}";
            if (Colour(fog.Color) is string f) return $"{Name}: fog for {place} {f}";
            if (fog.Density is float d ? d <= 0f || d > 1f : fog.Start < 0f || fog.End <= fog.Start) return $"{Name}: fog for {place} has no density and no start before its end";
            var flare = FlareAt(place);
            if (flare != null && (flare.Kind is not (null or "day" or "sunset") || flare.Rotation is { Length: not 3 })) return $"{Name}: flare for {place} is not a day or sunset flare with a rotation";
            if (LightsAt(place)?.LightRay is not (null or "day" or "night")) return $"{Name}: light ray for {place} is not day or night";
        }
        return null;
    }

    static string? Colour(float[]? c) =>
        c == null ? "is missing" : c.Length is not (3 or 4) ? "is not [r, g, b]" : c.Any(v => v < 0f || v > 1f || float.IsNaN(v)) ? "is outside 0..1" : null;

    public static Color ToColor(float[] c) => new(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
    public static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
}

/// <summary>
/// The weather presets, read from weather.json: what day, night, sunset and rain look like in the menu, on the
/// highway and in the city. A table that cannot be read, or a preset with a problem, leaves the plain preset below.
/// </summary>
public static class WeatherLooks
{
    public const string ResourceName = "weather.json";
    public const string Menu = "Menu", Desert = "Desert", City = "City", Ride = "Ride";
    public static readonly string[] PresetNames = ["Day", "Night", "Sunset", "Rain"];
    /// <summary>The places a scene can be in.</summary>
    public static readonly string[] LookPlaces = [Menu, Desert, City];
    internal static readonly string[] PlaceNames = [Menu, Desert, City, Ride];

    static IReadOnlyDictionary<string, WeatherPreset>? _all;

    public static IReadOnlyDictionary<string, WeatherPreset> All => _all ??= Parse(DataResource.ReadText(ResourceName), ResourceName);

    /// <summary>The preset of that name, or a plain daylight one (with a log line) when the table lacks it.</summary>
    public static WeatherPreset Get(string name) => All.TryGetValue(name, out var p) ? p : Plain(name);

    sealed class WeatherFile
    {
        public List<WeatherPreset>? Presets { get; set; }
    }

    /// <summary>Reads a weather table (exposed for tests of damaged tables).</summary>
    internal static IReadOnlyDictionary<string, WeatherPreset> Parse(string? json, string source)
    {
        var file = DataResource.Parse<WeatherFile>(json, source);
        var result = new Dictionary<string, WeatherPreset>();
        foreach (var preset in file?.Presets ?? new List<WeatherPreset>())
        {
            if (preset == null) continue;
            if (preset.Problem() is string problem) { Log.Warn($"Game data '{source}': {problem}; a plain preset replaces it."); continue; }
            if (!result.TryAdd(preset.Name, preset)) Log.Warn($"Game data '{source}': preset {preset.Name} is listed twice; the first entry is kept.");
        }
        foreach (var name in PresetNames)
            if (!result.ContainsKey(name))
            {
                if (file != null) Log.Warn($"Game data '{source}': preset {name} is missing; a plain one stands in.");
                result[name] = Plain(name);
            }
        return result;
    }

    /// <summary>A plain preset: a grey sky, a white sun, light fog.</summary>
    internal static WeatherPreset Plain(string name) => new()
    {
        Name = name,
        Sun = new WeatherSun(),
        Ambient = [0.5f, 0.5f, 0.5f],
        Fog = new WeatherFog { Color = [0.8f, 0.8f, 0.8f], Start = 50f, End = 300f },
    };
}
